using Engine;

/// <summary>
/// Starts the client in a window. Switches: --package DIR, --data DIR, --screenshot FILE --frames N
/// (render N frames, write the PNG, exit).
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
        MainScene.RegisterPlaceholder();
        Scenes.LoadNow(StartScene.Name);
        if (options.Screenshot != null) host.ScreenshotAfter(options.Screenshot, options.Frames);
        host.Run();
        Log.CloseFile();
        return 0;
    }
}

public sealed record CommandLine(string? Package, string? Data, string? Screenshot, int Frames)
{
    public static CommandLine Parse(string[] args)
    {
        string? package = null, data = null, shot = null;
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
            }
        }
        return new CommandLine(package, data, shot, frames);
    }
}
