using System.Numerics;
using Engine;

namespace Journey.Tests;

/// <summary>
/// Plays a level as a patient player: in the tutorial's tap phases it taps the planet the guide waits for; otherwise,
/// standing on a planet or running, it looks for a direction whose hop meets the next planet ahead (the hop's path
/// worked out frame by frame as the toy flies, the planets carried on at their present speed) and taps that way.
/// One tap, then it lets the jump play.
/// </summary>
public sealed class LevelBot
{
    const int FramesAfterTap = 12;
    const int MaxFlightFrames = 60;

    readonly WindowDriver d;
    readonly Dictionary<Ball, Vector2> _lastSeen = new();
    int _quiet;
    public int Taps { get; private set; }
    public List<int> TutorialPhasesTapped { get; } = new();

    public LevelBot(WindowDriver driver) => d = driver;

    /// <summary>What the bot saw last, for a failure message.</summary>
    public string State
    {
        get
        {
            var toy = GameMain.Instance?.toyController;
            var set = PlayerData.Instance?.playerSet;
            return $"[bot: {Taps} taps; guide {set?.NewBie} phase {set?.NewBieLevelPhase}; paused {SceneObject.Pause}; toy {toy?.ActionState} at {toy?.Transform.Position} on {toy?.goAttach?.Name ?? "nothing"}; last skip: {_skip}]";
        }
    }

    string _skip = "";

    /// <summary>One frame's decision, taken before the frame runs.</summary>
    public void Act()
    {
        if (GameMain.Instance is not { toyController: { } toy } game || Camera.Main is not { } camera) return;
        var velocities = TrackPlanets(game);
        if (_quiet > 0) { _quiet--; return; }
        var set = PlayerData.Instance?.playerSet;
        Vector2? aim = null;
        if (set is { NewBie: true } && set.NewBieLevelPhase is 1 or 4 or 7)
        {
            // The tip points at the first planet, then the second; the third phase waits for a tap on the planet ahead.
            var target = set.NewBieLevelPhase switch
            {
                1 => game.BallList.ElementAtOrDefault(0),
                4 => game.BallList.ElementAtOrDefault(1),
                _ => Ahead(game, toy).FirstOrDefault(),
            };
            if (target != null)
            {
                TutorialPhasesTapped.Add(set.NewBieLevelPhase);
                aim = Flat(target.GetPosition());
            }
        }
        else if (!SceneObject.Pause && toy.AvatarSettled && (toy.ActionState & ACTION_STATE.JUMP) == 0)
            aim = HopToward(game, toy, velocities);
        if (aim is not { } world) return;

        var pixel = camera.WorldToScreenPoint(world);
        var screen = new Vector2(pixel.X, Graphics.ScreenHeight - pixel.Y);
        if (EventSystem.Raycast(screen) is { } over)
        {
            _skip = $"tap at {screen} over {over.Name}";
            return;
        }
        d.Script.QueueTap(screen);
        var hit = Physics2D.OverlapPoint(world);
        _skip = $"last tap at {world} on {hit?.GameObject.Name ?? "no collider"} ({hit?.GameObject.Transform.Parent?.Name})";
        Taps++;
        _quiet = FramesAfterTap;
    }

    Dictionary<Ball, Vector2> TrackPlanets(GameMain game)
    {
        var velocities = new Dictionary<Ball, Vector2>();
        foreach (var ball in game.BallList)
        {
            if (ball == null || ball.IsDestroyed) continue;
            var p = Flat(ball.GetPosition());
            velocities[ball] = _lastSeen.TryGetValue(ball, out var before) ? p - before : Vector2.Zero;
            _lastSeen[ball] = p;
        }
        return velocities;
    }

    /// <summary>A point to tap so that the hop meets a planet ahead soonest; null when no direction does.</summary>
    static Vector2? HopToward(GameMain game, ToyController toy, Dictionary<Ball, Vector2> velocities)
    {
        var ahead = Ahead(game, toy).Take(3).ToList();
        if (ahead.Count == 0) return null;
        var start = Flat(toy.Transform.Position);
        float speed = PlayerData.Instance?.JumpSpeed ?? 4.4f;
        float reach = GameMain.BallReach + ToyController.PlayerRadius - 0.3f;
        int bestFrames = int.MaxValue;
        Vector2? best = null;
        for (float degrees = -10; degrees <= 85; degrees += 2.5f)
        {
            float a = degrees * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = start;
            float s = 1.5f * Time.DeltaTime, t = 0;
            for (int n = 1; n <= MaxFlightFrames && n < bestFrames; n++)
            {
                // The toy's own flight: a fixed launch speed plus gravity growing with the flight time.
                t += s;
                p += dir * speed * s + new Vector2(0, -0.25f) * t;
                if (ahead.Any(b => Vector2.Distance(p, Flat(b.GetPosition()) + velocities.GetValueOrDefault(b) * n) < reach))
                {
                    bestFrames = n;
                    best = start + dir * 1.5f;
                    break;
                }
            }
        }
        return best;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The planets ahead of the toy that it is not standing on, nearest first (planets stand at least a hop apart).</summary>
    static IEnumerable<Ball> Ahead(GameMain game, ToyController toy)
    {
        float x = toy.Transform.Position.X;
        return game.BallList
            .Where(b => b != null && !b.IsDestroyed && b.GameObject.ActiveInHierarchy && b.ballBody.GameObject != toy.goAttach && b.GetPosition().X > x + 1.0f)
            .OrderBy(b => b.GetPosition().X);
    }
}
