/*
 * Plays the built content in a real window and checks that layers and planets scroll and that the
 * picture is not blank. The static paths, table reader and network client are set first, because
 * the components made in Runtime.Build work from them; then a mission reply is handed straight to
 * the game and frames are run until the level is up. The test needs a display and a built package,
 * and puts the shared hooks back at the end.
 */
using Engine.Tests;
using System.Numerics;
using Client.Tests.Net;
using Engine;
using protocol;
using ZarvoAsset;

namespace Client.Tests.Levels;

/// <summary>A level of the built content in a real window: the parallax layers and the planets scroll.</summary>
public class StageWindowTests
{
    [Fact]
    public void A_built_level_shows_its_layers_and_planets_moving()
    {
        // Without a display the test ends here and counts as passed. A missing package, in
        // contrast, fails with the command that builds it.
        if (!WindowTestSupport.RequireDisplay()) return;
        var package = Paths.FindPackage(AppContext.BaseDirectory);
        Assert.True(package != null, "no build/package: run ./tools/build-content.sh");
        var oldRoot = Paths.PackageRoot;
        var oldReader = TablePool.FileReader;
        Paths.PackageRoot = package!;
        AppSettings.Load(Path.Combine(package!, "settings.json"));
        TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package!, Paths.Platform));
        EventDispatcher.Cleanup();
        FakeTcpClient.Install();
        try
        {
            using var host = new WindowHost("levels", 1280, 720, resizable: false);
            LevelStage stage = null!;
            PlayerData player = null!;
            Runtime.Build(() =>
            {
                new GameObject("AssetLoader").AddComponent<Asset>();
                new GameObject("TablePool").AddComponent<TablePool>();
                new GameObject("Network").AddComponent<Network>();
                player = new GameObject("PlayerData").AddComponent<PlayerData>();
                stage = LevelStage.Build();
            });
            // The level's toy is registered with its controller disabled and at a fixed place, so
            // nothing steers it while the scrolling is measured.
            Prefabs.Register(GameMain.ToyTemplate, parent =>
            {
                var go = new GameObject("Toy", parent);
                go.Transform.Position = new Vector3(-3.4f, 1.2f, 0);
                go.AddComponent<ToyController>().Enabled = false;
                return go;
            });
            player.Role = new Role { id = 1, lv = 1, missionId = 1 };
            player.playerSet.NewBie = false;
            player.CurrentLevelID = 3;
            for (int i = 0; i < 3; i++) host.Frame();

            var reply = new ResponseBeginMission();
            // Fourteen planets stand 3 units apart from x = -4 to 35. The remainder i * 37 % 5
            // runs 0, 2, 4, 1, 3, which spreads the heights from 2.6 to 5.4. Kinds go round from 1
            // to 6, and the planets of kind 6 carry skill 999.
            for (int i = 0; i < 14; i++)
                reply.bigBall.Add(LevelRig.Planet(-4 + i * 3f, 2.6f + (i * 37 % 5) * 0.7f, kind: 1 + i % 6, skill: i % 6 == 5 ? 999 : 0));
            stage.Game.OnNetEnterLevel(LevelRig.Reply(2010, reply));
            // The level is built over several frames, so the wait ends as soon as the game runs
            // and gives up after 200 frames.
            for (int i = 0; i < 200 && !stage.Game.Running; i++) host.Frame();
            Assert.True(stage.Game.Running, "the level was never built");
            Assert.All(stage.Scene.scrollingBackground, l => Assert.True(l.GameObject.ActiveSelf));

            float planetX = stage.Game.BallList[0].Transform.Position.X;
            float layerX = stage.Scene.scrollingBackground[5].Transform.Position.X;
            for (int i = 0; i < 60; i++) host.Frame();
            Assert.True(stage.Game.BallList[0].Transform.Position.X < planetX - 3);   // speed 2.2 for two seconds
            Assert.True(stage.Scene.scrollingBackground[5].Transform.Position.X < layerX - 2);

            var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "level-stage.png");
            // The capture is booked for the next frame, so the Frame call that follows must run
            // before the file is read.
            host.ScreenshotAfter(shot, Time.FrameCount + 1);
            host.Frame();
            var png = Texture.FromFile(shot);
            Assert.NotNull(png);
            var px = png!.ReadPixels();
            // Pixels are grouped into four bytes and compared by the first three, leaving out
            // alpha. A picture of one flat colour would give a count of 1.
            Assert.True(px.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 200, "the stage looks flat");
        }
        finally
        {
            Paths.PackageRoot = oldRoot;
            TablePool.FileReader = oldReader;
            Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
            EventDispatcher.Cleanup();
        }
    }
}
