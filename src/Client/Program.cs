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
        if (options.Package != null) Paths.PackageRoot = options.Package;
        if (options.Data != null) Paths.DataRoot = options.Data;
        Log.OpenFile(Path.Combine(Paths.DataRoot, "logs", "client.log"));

        var settingsFile = Path.Combine(Paths.PackageRoot, "settings.json");
        if (File.Exists(settingsFile)) AppSettings.Load(settingsFile);
        else Log.Warn($"no settings file at {settingsFile}; using defaults");
        try { _ = AppSettings.BundleKeyBytes; }
        catch (InvalidOperationException e)
        {
            // Bundles could not be opened with a wrong key; better to stop here than to fail on every load.
            Log.Error($"{settingsFile}: {e.Message}");
            return 1;
        }

        using var host = new WindowHost("星球跳跳", AppSettings.WindowWidth, AppSettings.WindowHeight);
        StartScene.Register();
        MainScene.Register();
        if (options.DemoDialog) MainScene.Ready += DemoDialog.Open;
        var scene = options.Scene ?? StartScene.Name;
        if (!Scenes.IsRegistered(scene))
        {
            Log.Error($"--scene: no scene named '{scene}'");
            return 1;
        }
        Scenes.LoadNow(scene);
        if (options.Screenshot != null) host.ScreenshotAfter(options.Screenshot, options.Frames);
        host.Run();
        Log.CloseFile();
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
