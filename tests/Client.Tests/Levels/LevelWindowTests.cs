using Engine.Tests;
using System.Numerics;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>
/// The whole main scene in a window against the local game server: a new player's first level is the guide (taps
/// count only when it asks for them), then level 2 is played by hopping from planet to planet with one long jump,
/// up to the result screen. Screenshots of a level mid-run and of the result go to the test folder's "screenshots".
/// </summary>
public class LevelWindowTests
{
    sealed class Play(WindowHost host)
    {
        public readonly WindowHost Host = host;

        public void Until(Func<bool> condition, string what, int maxFrames = 600)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) Host.Frame();
            Assert.True(condition(), $"never happened: {what}");
        }

        /// <summary>A player's tap at a point of the level, through the window's input.</summary>
        public void TapWorld(Vector3 world)
        {
            var screen = Camera.Main!.WorldToScreenPoint(new Vector2(world.X, world.Y));
            Host.Script.QueueTap(new Vector2(screen.X, Graphics.ScreenHeight - screen.Y));
            Host.Frame();
            Host.Frame();
        }

        /// <summary>A tap on a control of the display, at its centre.</summary>
        public void TapControl(Component control)
        {
            var canvas = Canvas.Main!;
            var at = control.Transform.Position;
            Host.Script.QueueTap(new Vector2(at.X, at.Y) * canvas.ScaleFactor);
            Host.Frame();
            Host.Frame();
        }

        public void Shot(string name)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
            Host.ScreenshotAfter(path, Time.FrameCount + 1);
            Host.Frame();
            Host.Frame();
            Assert.True(File.Exists(path), path);
        }
    }

    static GameMain Game => GameMain.Instance!;
    static ToyController Toy => Game.toyController!;
    static PlayerSet Guide => PlayerData.Instance!.playerSet;

    /// <summary>The planet a hop reaches from the one the toy stands on, ahead of it, if any is there now.</summary>
    static Ball? HopTarget()
    {
        if (Toy.goAttach is not { } body || Toy.fakeJumpSequence) return null;
        return Game.BallList.FirstOrDefault(b =>
        {
            float d = Vector3.Distance(body.Transform.Position, b.GetPosition());
            return b.ballBody.GameObject != body && b.Transform.Position.X > Toy.Transform.Position.X && d > 2.6f && d < 3.4f;
        });
    }

    /// <summary>From the ground: the planet just overhead, low enough to reach.</summary>
    static Ball? Overhead() => Toy.controller!.IsGrounded && Toy.goAttach == null
        ? Game.BallList.FirstOrDefault(b => !b.Picked && b.Transform.Position.X - Toy.Transform.Position.X is > -0.2f and < 0.6f && b.Transform.Position.Y < 4.3f)
        : null;

    /// <summary>
    /// Plays a numbered level as a player would: hop to the next planet whenever one is in reach, jump to a planet
    /// overhead from the ground, one long jump after the sixth landing. Returns whether the result screen says won.
    /// </summary>
    static bool PlayLevel(Play play, int id, string? screenshot, int waitFirst = 0)
    {
        var root = UIRoot.Instance!;
        PlayerData.Instance!.CurrentLevelID = id;
        Network.Instance!.SendCmd(new RequestBeginMission { missionId = id });
        play.Until(() => Game.Running && Game.toyController is { AvatarSettled: true }, $"level {id} running");
        int landings = 0, longJumps = PlayerData.Instance.long_jump;
        bool shot = screenshot == null, jumped = false;
        for (int frame = 0; frame < waitFirst; frame++) play.Host.Frame();
        for (int frame = 0; frame < 2400 && !root.SettlementPanel.GameObject.ActiveSelf; frame++)
        {
            if (HopTarget() is { } next) play.TapWorld(next.Transform.Position);
            else if (Overhead() is { } above) play.TapWorld(above.Transform.Position);
            else play.Host.Frame();
            if (Game.toyController is not { } toy) continue;
            landings = toy.listBallRecord.Count(i => i >= 0);
            if (!shot && landings >= 4 && toy.goAttach != null)
            {
                play.Shot(screenshot!);
                shot = true;
            }
            if (!jumped && longJumps > 0 && landings >= 6 && toy.goAttach != null && !toy.fakeJumpSequence)
            {
                play.TapControl(root.MainPanel.Transform.Find("BigJumpButton")!.GameObject.GetComponent<Button>()!);
                Assert.Equal(longJumps - 1, PlayerData.Instance.long_jump);
                jumped = true;
            }
        }
        Assert.True(root.SettlementPanel.GameObject.ActiveSelf, $"level {id} gave no result after {landings} landings");
        Assert.True(shot && (jumped || longJumps == 0), $"level {id}: {landings} landings");
        if (!root.SettlementPanel.ImageWin.ActiveSelf) Console.WriteLine($"LOST level {id} after {landings} landings");
        return root.SettlementPanel.ImageWin.ActiveSelf;
    }

    /// <summary>
    /// The bot's taps meet planets whose arrival shifts by a frame or two with the loader's timing, so now and then
    /// it misses a level's goal: like a player, it tries again (at most eight times). A level plays out the same way
    /// for the same taps, so each try starts its taps half a second later than the one before, meeting the planets
    /// at other places.
    /// </summary>
    static bool PlayUntilWon(Play play, int id, string? screenshot)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (PlayLevel(play, id, screenshot, waitFirst: (attempt - 1) * 15)) return true;
            if (attempt == 8) return false;
            UIRoot.Instance!.SettlementPanel.SureButtonClick();
            play.Until(() => UIRoot.Instance!.SelectGameTypePanel.GameObject.ActiveSelf, $"the mode screen after a lost level {id}");
        }
    }

    [Fact]
    public void A_new_player_plays_the_guided_first_level_then_hops_and_long_jumps_through_level_2_to_the_result()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        using var window = new MainSceneWindow("levels", "levels_window", "跳跳");
        var host = window.Host;
        var play = new Play(host);
        var root = window.Root;
        Assert.True(Guide.NewBie);

        // ---- level 1: the guide ----
        PlayerData.Instance!.CurrentLevelID = 1;
        Network.Instance!.SendCmd(new RequestBeginMission { missionId = 1 });
        play.Until(() => Game.Running && Game.toyController is { AvatarSettled: true }, "level 1 running");
        Assert.NotNull(Toy.skeletonAnimation);
        play.Until(() => Guide.NewBieLevelPhase == 1, "the first stop of the guide", 900);
        var newbie = root.MainPanel.GetComponentInChildren<NewbieUI>()!;
        Assert.True(newbie.goNewBiePanel.ActiveSelf);
        play.Shot("level-guide.png");
        play.TapWorld(Game.BallList[0].Transform.Position);
        play.Until(() => Guide.NewBieLevelPhase == 3, "the landing from the ground", 120);
        play.Until(() => Guide.NewBieLevelPhase == 4, "the second stop", 300);
        play.TapWorld(Game.BallList[1].Transform.Position);
        play.Until(() => Guide.NewBieLevelPhase == 6, "the first hop's landing", 60);
        play.Until(() => Guide.NewBieLevelPhase == 7, "the third stop", 300);
        var third = HopTarget() ?? Game.BallList[2];
        play.TapWorld(third.Transform.Position);
        play.Until(() => Guide.NewBieLevelPhase == 9, "the second hop's landing", 60);
        Assert.True(Toy.listBallRecord.Count(i => i >= 0) >= 3, string.Join(",", Toy.listBallRecord));
        play.Until(() => root.SettlementPanel.GameObject.ActiveSelf, "level 1's result", 2400);
        root.SettlementPanel.SureButtonClick();
        Assert.False(Guide.NewBie);
        Assert.True(root.SelectGameTypePanel.GameObject.ActiveSelf);

        // The guide's three jumps cannot reach level 1's goal: it is played again, now without the guide, to open level 2.
        Assert.True(PlayUntilWon(play, 1, null), "level 1 was not won without the guide");
        root.SettlementPanel.SureButtonClick();

        // ---- level 2: hops, one long jump, the result ----
        Assert.True(PlayUntilWon(play, 2, "level-run.png"), "level 2 was not won");
        for (int i = 0; i < 20; i++) host.Frame();
        Assert.NotEmpty(root.SettlementPanel.list);
        Assert.NotNull(root.SettlementPanel.assembleToy!.skeletonAnimation);
        play.Shot("level-result.png");
    }
}
