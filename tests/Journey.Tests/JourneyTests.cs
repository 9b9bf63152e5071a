using Engine;
using Engine.Tests;
using Xunit.Abstractions;

namespace Journey.Tests;

/// <summary>
/// A new player's first journey, in the real client's window against the local servers: the update at start-up,
/// login with a new account, a role, the city, the level map with the guide, level 1 through its tutorial, the
/// result, the mode screen, an endless run, back to the city, and a server restart the client reconnects through.
/// </summary>
public class JourneyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set to "strict" to fail the journey on a frame over the limit. Off by default: on a machine shared with other
    /// builds a frame can take any time, and the table is printed either way.
    /// </summary>
    public const string FrameLimitSwitch = "JOURNEY_FRAME_LIMIT";

    [Fact]
    public void A_new_player_plays_the_first_journey()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        using var world = new JourneyWorld();
        using var app = world.StartClient();
        var d = new WindowDriver(app.Host, world.Shots);
        try { Play(d, world, app); }
        finally
        {
            var table = d.FrameLog.Table();
            output.WriteLine(table);
            Console.WriteLine(table);
            File.WriteAllText(Path.Combine(world.Shots, "longest-frames.txt"), table);
        }
        if (Environment.GetEnvironmentVariable(FrameLimitSwitch) == "strict")
            Assert.True(!d.FrameLog.OverLimit.Any(), d.FrameLog.Table());
    }

    static void Play(WindowDriver d, JourneyWorld world, ClientApp app)
    {
        var play = new JourneySteps(d, world);
        play.UpdateAtStart();
        play.Login("journey" + Environment.ProcessId);
        play.CreateRole("小星星");
        play.OpenLevelMap();
        play.PlayFirstLevel();
        play.BackToModeScreen();
        play.EndlessRun(app.Host);
        play.BackToCity();
        play.ReconnectAfterRestart(app.Host);
    }
}
