using System.Numerics;
using Engine;

namespace Journey.Tests;

/// <summary>
/// Plays a level as a patient player: in the tutorial's tap phases it taps the planet the guide waits for; otherwise,
/// standing on a planet, it taps the next planet ahead once it is within a hop. One tap, then it lets the jump play.
/// </summary>
public sealed class LevelBot
{
    /// <summary>Planets farther than this (world units) from the toy are not tried: a hop carries about three.</summary>
    public const float Reach = 3.6f;
    const int FramesAfterTap = 12;

    readonly WindowDriver d;
    int _quiet;
    public int Taps { get; private set; }
    public List<int> TutorialPhasesTapped { get; } = new();

    public LevelBot(WindowDriver driver) => d = driver;

    /// <summary>One frame's decision, taken before the frame runs.</summary>
    public void Act()
    {
        if (_quiet > 0) { _quiet--; return; }
        if (GameMain.Instance is not { toyController: { } toy } game || Camera.Main is not { } camera) return;
        var set = PlayerData.Instance?.playerSet;
        Ball? target = null;
        if (set is { NewBie: true } && set.NewBieLevelPhase is 1 or 4 or 7)
        {
            // The tip points at the first planet, then the second; the third phase waits for a tap on the planet ahead.
            target = set.NewBieLevelPhase switch
            {
                1 => game.BallList.ElementAtOrDefault(0),
                4 => game.BallList.ElementAtOrDefault(1),
                _ => NextAhead(game, toy),
            };
            if (target != null) TutorialPhasesTapped.Add(set.NewBieLevelPhase);
        }
        else if (toy.goAttach != null && NextAhead(game, toy) is { } next &&
                 Vector2.Distance(Flat(next.GetPosition()), Flat(toy.Transform.Position)) <= Reach)
            target = next;
        if (target == null) return;

        var pixel = camera.WorldToScreenPoint(Flat(target.GetPosition()));
        var screen = new Vector2(pixel.X, Graphics.ScreenHeight - pixel.Y);
        d.Script.QueueTap(screen);
        Taps++;
        _quiet = FramesAfterTap;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The nearest planet ahead of the toy that it is not standing on.</summary>
    static Ball? NextAhead(GameMain game, ToyController toy)
    {
        float x = toy.Transform.Position.X;
        return game.BallList
            .Where(b => b != null && !b.IsDestroyed && b.ballBody.GameObject != toy.goAttach && b.GetPosition().X > x + 0.3f)
            .OrderBy(b => b.GetPosition().X)
            .FirstOrDefault();
    }
}
