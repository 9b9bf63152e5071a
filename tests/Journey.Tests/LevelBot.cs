using System.Numerics;
using Engine;

namespace Journey.Tests;

/// <summary>
/// Plays a level as a patient player. In the tutorial's tap phases it taps the planet the guide waits for (in the
/// third, the planet a hop ahead); between them it waits. Afterwards it taps the next planet in reach: standing on
/// a planet, the next one ahead once it is a hop away (a hop carries 2.5 to 3.5); on the ground, the planet ahead
/// once the jump's flight, worked out frame by frame with the planets carried on at their present speed, meets
/// one. One tap, then it lets the jump play.
/// </summary>
public sealed class LevelBot
{
    const int FramesAfterTap = 12;
    const int GroundPatience = 60;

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
            return $"[bot: {_frames} frames, {Taps} taps, {Landings} landings, score {PlayerData.Instance?.CurrentScore}; guide {set?.NewBie} phase {set?.NewBieLevelPhase}; paused {SceneObject.Pause}; toy {toy?.ActionState} at {toy?.Transform.Position} on {toy?.goAttach?.Name ?? "nothing"}; last skip: {_skip}; frames waited: {string.Join(", ", _waits.Select(w => $"{w.Key} {w.Value}"))}]";
        }
    }

    string _skip = "";
    int _groundWait;
    readonly Dictionary<string, int> _waits = new();

    void Wait(string why) => _waits[why] = _waits.GetValueOrDefault(why) + 1;
    GameObject? _lastAttach;
    int _frames;
    public int Landings { get; private set; }

    /// <summary>One frame's decision, taken before the frame runs.</summary>
    public void Act()
    {
        if (GameMain.Instance is not { toyController: { } toy } game || Camera.Main is not { } camera) return;
        _frames++;
        if (toy.goAttach != null && toy.goAttach != _lastAttach) Landings++;
        _lastAttach = toy.goAttach;
        var velocities = TrackPlanets(game);
        if (_quiet > 0) { _quiet--; return; }
        var set = PlayerData.Instance?.playerSet;
        Vector2? aim = null;
        if (set is { NewBie: true } && set.NewBieLevelPhase is 1 or 4 or 7)
        {
            // The tip points at the first planet, then the second; the third phase waits for a hop.
            var target = set.NewBieLevelPhase switch
            {
                1 => game.BallList.ElementAtOrDefault(0),
                4 => game.BallList.ElementAtOrDefault(1),
                _ => HopAhead(game, toy) ?? game.BallList.ElementAtOrDefault(2),
            };
            if (target != null)
            {
                TutorialPhasesTapped.Add(set.NewBieLevelPhase);
                aim = Flat(target.GetPosition());
            }
        }
        else if (set is not { NewBie: true, NewBieLevelPhase: < 9 } && !SceneObject.Pause && toy.AvatarSettled
                 && (toy.ActionState & ACTION_STATE.JUMP) == 0)
        {
            if (toy.goAttach != null)
            {
                _groundWait = 0;
                aim = HopAhead(game, toy) is { } hop ? Flat(hop.GetPosition()) + velocities.GetValueOrDefault(hop) : null;
                if (aim == null) Wait("on a planet, none a hop ahead");
            }
            else
            {
                aim = JumpFromGround(game, toy, velocities);
                // A player who sees no sure jump for a while jumps at the nearest planet anyway: a miss only lands
                // on the ground again, and waiting for ever loses the level.
                if (aim == null && ++_groundWait >= GroundPatience && Ahead(game, toy).FirstOrDefault() is { } near)
                    aim = Flat(near.GetPosition()) + velocities.GetValueOrDefault(near);
                if (aim == null) Wait("on the ground, no jump would land");
                else _groundWait = 0;
            }
        }
        else
        {
            _toyBefore = Flat(toy.Transform.Position);
            Wait(SceneObject.Pause ? "paused" : !toy.AvatarSettled ? "avatar not settled" : (toy.ActionState & ACTION_STATE.JUMP) != 0 ? "jumping" : "guide");
        }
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

    static Ball? HopAhead(GameMain game, ToyController toy) =>
        toy.goAttach is { } on
            ? Ahead(game, toy).FirstOrDefault(b => Vector2.Distance(Flat(on.Transform.Position), Flat(b.GetPosition())) is > 2.6f and < 3.4f)
            : null;

    /// <summary>Where to tap the planet ahead for a jump from the ground that lands on a planet; null when none would.</summary>
    Vector2? JumpFromGround(GameMain game, ToyController toy, Dictionary<Ball, Vector2> velocities)
    {
        var ahead = Ahead(game, toy).Take(3).ToList();
        var toyNow = Flat(toy.Transform.Position);
        var toyStep = toyNow - _toyBefore;
        _toyBefore = toyNow;
        Vector2 At(Ball b, int frames) => Flat(b.GetPosition()) + velocities.GetValueOrDefault(b) * frames;
        float speed = PlayerData.Instance?.JumpSpeed ?? 4.4f;
        float reach = GameMain.BallReach + ToyController.PlayerRadius - 0.25f;
        foreach (var aimAt in ahead)
        {
            // The tap lands next frame and the toy leaves at once, aimed at the planet's centre.
            var aim = At(aimAt, 1);
            var start = toyNow + toyStep;
            var dir = Vector2.Normalize(aim - start);
            var p = start;
            float s = 1.5f * Time.DeltaTime, t = 0;
            for (int n = 1; n <= 60; n++)
            {
                // The toy's own flight: a fixed launch speed plus gravity growing with the flight time.
                t += s;
                p += dir * speed * s + new Vector2(0, -0.25f) * t;
                if (p.Y < 1.0f) break;
                if (ahead.Any(b => Vector2.Distance(p, At(b, 1 + n)) < reach)) return aim;
            }
        }
        return null;
    }

    Vector2 _toyBefore;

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
