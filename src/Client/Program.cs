using Engine;

/// <summary>
/// Starts the client in a window. Switches: --package DIR, --data DIR, --screenshot FILE --frames N
/// (render N frames, write the PNG, exit), --scene NAME (start in that scene instead of the start scene, e.g.
/// --scene Main), --demo-dialog (debug: once the main scene is up, show the city with the shared dialog and a
/// floating tip over it, to look at them).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.DemoDialog) MainScene.Ready += DemoDialog.Open;
        using var app = ClientApp.Start(options);
        if (app == null) return 1;
        if (options.Screenshot != null) app.Host.ScreenshotAfter(options.Screenshot, options.Frames);
        app.Host.Run();
        return 0;
    }
}

public sealed record CommandLine(string? Package, string? Data, string? Screenshot, int Frames, string? Scene = null, bool DemoDialog = false)
{
    public static CommandLine Parse(string[] args)
    {
        string? package = null, data = null, shot = null, scene = null;
        bool demo = false;
        int frames = 30;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--package": package = Next(); break;
                case "--data": data = Next(); break;
                case "--screenshot": shot = Next(); break;
                case "--frames": frames = int.TryParse(Next(), out var n) ? n : frames; break;
                case "--scene": scene = Next(); break;
                case "--demo-dialog": demo = true; break;
            }
        }
        return new CommandLine(package, data, shot, frames, scene, demo);
    }
}

/// <summary>Debug look at the shared pieces: the city, a two-button question over it, and a floating tip.</summary>
static class DemoDialog
{
    public static void Open()
    {
        var root = UIRoot.Instance;
        if (root == null) return;
        root.ShowCityUI();
        var box = root.MessageBox;
        box.SetButtonText("确 定", "取 消");
        box.Show("确定要花100金币开启4个格子吗?", "", _ => { }, _ => { });
        root.CreateFloatWin("购买成功");
    }
}
