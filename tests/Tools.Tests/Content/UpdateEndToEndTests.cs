using Engine;
using LocalServer;

/// <summary>The built content's update tree, served by the update server, taken by the client's start scene.</summary>
public class UpdateEndToEndTests
{
    [Fact]
    public void A_client_installed_from_the_package_takes_the_built_update_and_then_starts_without_one()
    {
        using var content = new ContentFixture();
        Assert.True(content.Build().Ok);
        var update = Path.Combine(content.OutDir, "update");
        using var server = new UpdateServer(update);
        var data = Path.Combine(content.Root, "data");
        var (oldPackage, oldData) = (Paths.PackageRoot, Paths.DataRoot);
        Paths.PackageRoot = Path.Combine(content.OutDir, "package");
        Paths.DataRoot = data;
        // The package names the default port; this server listens on a free one, named by the hot-update copy.
        // The check clears a hot-update folder that holds no file list yet, so the copy is seeded before each start.
        void Seed()
        {
            var seed = Path.Combine(data, Paths.Platform, "config", "ServerUrl.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(seed)!);
            File.WriteAllText(seed, server.BaseAddress + "\n");
        }
        Log.EchoToConsole = false;
        try
        {
            var changed = File.ReadAllLines(Path.Combine(update, "FileList.txt")).Where(l => l.EndsWith(",2")).Select(l => l.Split(',')[0]).ToList();
            Assert.NotEmpty(changed);

            Seed();
            Assert.True(RunOnce(pressOk: true), "the update did not end in the main scene");
            foreach (var path in changed)
                Assert.Equal(File.ReadAllBytes(Path.Combine(update, path)), File.ReadAllBytes(Path.Combine(data, Paths.Platform, path)));
            Assert.Equal(File.ReadAllText(Path.Combine(update, "Version.txt")), File.ReadAllText(Path.Combine(data, Paths.Platform, "Version.txt")));

            lock (server.Requests) server.Requests.Clear();
            Seed();
            Assert.True(RunOnce(pressOk: false), "the second start did not go straight to the main scene");
            lock (server.Requests) Assert.Equal(["config/ServerUrl.txt", "Version.txt"], server.Requests);
        }
        finally
        {
            Log.EchoToConsole = true;
            (Paths.PackageRoot, Paths.DataRoot) = (oldPackage, oldData);
        }
    }

    /// <summary>One start: true when the main scene was reached within the time allowed.</summary>
    static bool RunOnce(bool pressOk)
    {
        using var host = new HeadlessHost();
        Scenes.Register(VersionCheck.MainSceneName, () => new GameObject("MainMarker"));
        StartScene.Register();
        host.LoadScene(StartScene.Name);
        var box = MessageBox.Instance!;
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < limit && Scenes.ActiveScene != VersionCheck.MainSceneName)
        {
            if (box is { IsDestroyed: false } && box.GameObject.ActiveSelf)
            {
                if (!pressOk) return false;
                box.OKButton.GetComponent<Button>()!.Click();
            }
            host.Step();
            Thread.Sleep(1);
        }
        return Scenes.ActiveScene == VersionCheck.MainSceneName;
    }
}
