using System.Numerics;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>
/// A level with the game's own toy on a still field: level 3 has planets that neither scroll nor bob, and the
/// decision row lets landed planets sink without sliding, so every distance in a test is the one it sets up.
/// The toy has no avatar art, so its avatar request ends without one on the first frame.
/// </summary>
sealed class ToyField : IDisposable
{
    public const int StillLevel = 3;

    public readonly LevelRig Rig;
    public readonly List<int> Combos = new();
    public readonly List<string> Heard = new();

    public ToyField(params (float x, float y)[] planets) : this(planets.Select(p => LevelRig.Planet(p.x, p.y)).ToArray()) { }

    public ToyField(BigBall[] planets, int longJumps = 2, Action<LevelRig>? tables = null)
    {
        Rig = new LevelRig();
        Rig.Table("decision", new DecisionLine { physical_max = 100, recovery_time = 300, change_rate = "1|10" });
        Rig.Table("mission",
            new LevelLine { ID = 1, scene = 1, level_time = 60, speed_1 = 2, speed_2 = 3 },
            new LevelLine { ID = 2, scene = 1, level_time = 60, speed_1 = 2, speed_2 = 3 },
            new LevelLine { ID = StillLevel, scene = 1, level_time = 600, long_jump = longJumps, speed_1 = 0, speed_2 = 0, target_score = 100_000, exp = 12 });
        tables?.Invoke(Rig);
        Rig.Start(realToy: true);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.UpdateCombo, c => Combos.Add(c));
        foreach (var e in new[] { EventDispatcherType.LevelComplete, EventDispatcherType.RoleGainScore, EventDispatcherType.CancelNewBieTip, EventDispatcherType.ZoomOut })
            EventDispatcher.AddEventListener(e, () => Heard.Add(e.ToString()));
        Rig.BeginLevel(StillLevel, planets);
        Assert.True(Host.StepUntil(() => Toy.AvatarSettled, 5), "the avatar request never ended");
    }

    public HeadlessHost Host => Rig.Host;
    public ToyController Toy => Rig.Toy!;
    public PlayerData Player => Rig.Player;
    public List<Ball> Balls => Rig.Game.BallList;
    public Ball Ball(int i) => Rig.Game.BallList.Single(b => b.index == i);

    /// <summary>Steps until the toy runs on the ground at its leftmost place, three units inside the back bound.</summary>
    public void SettleOnGround()
    {
        Assert.True(Host.StepUntil(() => Toy.controller!.IsGrounded && Toy.Transform.Position.X <= ConstrainedCamera.RestrictBackPosition.X + 3.001f, 120),
            "the toy never settled on the ground");
    }

    /// <summary>A player's tap on planet <paramref name="i"/>, through the world tap path.</summary>
    public void Tap(int i)
    {
        var p = Ball(i).Transform.Position;
        WorldPointer.PointerDown(new Vector2(p.X, p.Y));
    }

    /// <summary>Puts the toy on planet <paramref name="i"/> as a landing would, without scoring.</summary>
    public void StandOn(int i)
    {
        var ball = Ball(i);
        Toy.goAttach = ball.ballBody.GameObject;
        Toy.ActionState = ACTION_STATE.ATTACH;
        Host.Step();
    }

    public bool StandsOn(int i) => Toy.goAttach == Ball(i).ballBody.GameObject && Toy.ActionState == ACTION_STATE.ATTACH;

    public void Dispose() => Rig.Dispose();
}
