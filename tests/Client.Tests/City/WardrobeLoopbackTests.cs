/*
 * Runs the same wardrobe script twice over a loopback session, once without a display and once in
 * a real window. Each test starts a session and a host, loads the main scene, steps frames until
 * UIRoot exists, and then hands the server and a frame function to WardrobeJourney. Only the
 * windowed test passes a screenshot callback, which also switches on the script's picture steps.
 */
using Engine;
using Engine.Tests;

namespace Client.Tests.City;

/// <summary>The wardrobe journey against the local game server: headless, and in a window with screenshots.</summary>
public sealed class WardrobeLoopbackTests
{
    [Fact]
    public void A_player_tries_on_buys_saves_unlocks_a_slot_wears_it_and_switches_models_against_the_local_server()
    {
        // Declared before the host, so it is disposed after it: the scene goes away while the
        // server is still there.
        using var session = new LoopbackSession();
        using var host = new HeadlessHost();
        // A static switch shared with other tests, hence the finally that turns it back on.
        Log.EchoToConsole = false;
        try
        {
            MainScene.Register();
            host.LoadScene(MainScene.Name);
            // The server answers on its own threads: each frame gives it a moment.
            void Frame() { host.Step(); Thread.Sleep(2); }
            // The loop ends quietly at its limit; if the scene never came up, the journey fails on
            // its first use of UIRoot.
            for (int i = 0; i < 3000 && UIRoot.Instance == null; i++) Frame();
            Frame();
            new WardrobeJourney(session.Server, Frame, null).Run();
        }
        finally { Log.EchoToConsole = true; }
    }

    [Fact]
    public void In_a_window_the_fitting_room_shows_its_purchase_cart_and_the_wardrobe_its_rendered_tiles()
    {
        // When this returns false the test ends here, without running the journey.
        if (!WindowTestSupport.RequireDisplay()) return;
        using var session = new LoopbackSession();
        using var host = new WindowHost("wardrobe", 1280, 720, resizable: false);
        MainScene.Register();
        Scenes.LoadNow(MainScene.Name);
        for (int i = 0; i < 600 && UIRoot.Instance == null; i++) host.Frame();
        host.Frame();
        new WardrobeJourney(session.Server, host.Frame, name =>
        {
            var path = Path.Combine(WindowTestSupport.ScreenshotDir, name);
            // The picture is asked for one frame ahead, so two frames are run before the file is
            // looked for.
            host.ScreenshotAfter(path, Time.FrameCount + 1);
            host.Frame();
            host.Frame();
            Assert.True(File.Exists(path), path);
        }).Run();
    }
}
