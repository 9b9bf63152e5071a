using Engine;

/// <summary>
/// The client as one object: the folders and settings from the switches, the two scenes registered, the window
/// made and the first scene loaded. <see cref="Program"/> runs its loop; an end-to-end test steps its frames itself.
/// </summary>
public sealed class ClientApp : IDisposable
{
    public WindowHost Host { get; }

    ClientApp(WindowHost host) => Host = host;

    /// <summary>Sets up the client from <paramref name="options"/>; null (with the reason logged) when it cannot start.
    /// <paramref name="configure"/> runs once the settings are read and before the window opens.</summary>
    public static ClientApp? Start(CommandLine options, Action? configure = null)
    {
        CodeWarmup.Start(typeof(ClientApp).Assembly, typeof(Runtime).Assembly, typeof(ProtoBuf.Serializer).Assembly);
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
            return null;
        }
        configure?.Invoke();

        // A new host resets the engine, scenes included, so they are registered after it.
        var host = new WindowHost("星球跳跳", AppSettings.WindowWidth, AppSettings.WindowHeight);
        StartScene.Register();
        MainScene.Register();
        var scene = options.Scene ?? StartScene.Name;
        if (!Scenes.IsRegistered(scene))
        {
            Log.Error($"--scene: no scene named '{scene}'");
            host.Dispose();
            return null;
        }
        Scenes.LoadNow(scene);
        return new ClientApp(host);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.CloseFile();
    }
}
