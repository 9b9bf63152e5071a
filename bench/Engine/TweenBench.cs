/*
 * Prices a running tween by stepping two headless hosts in turn, one with 1,000 objects and one
 * with 5,000. Each host is timed first while its objects stand still and again after every object
 * has been given one looping tween. The objects are in both timings, so the difference is what the
 * tweens add.
 */
using System.Numerics;

namespace Engine.Bench;

/// <summary>Frame cost of many running tweens in the headless host, beside the same frame without them.</summary>
static class TweenBench
{
    public static void Run()
    {
        foreach (int count in new[] { 1_000, 5_000 })
        {
            using var host = new HeadlessHost();
            var root = new GameObject("root");
            var objects = new List<Transform>();
            for (int i = 0; i < count; i++) objects.Add(new GameObject("t" + i, root.Transform).Transform);
            host.Step();
            double empty = Measure.SecondsPer(() => host.Step(), 200);

            // A mix as the screens use them: slides, pulses, endless turns and ping-pongs, shakes and paths.
            for (int i = 0; i < count; i++)
            {
                var t = objects[i];
                switch (i % 5)
                {
                    case 0: t.LocalMoveXTo(-960, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: t.ScaleTo(1.3f, 0.15f).SetEase(Ease.OutExpo).SetLoops(-1, LoopType.Yoyo); break;
                    case 2: t.RotateBy(-360, 2).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); break;
                    case 3: t.ShakePosition(1, 3, 10, 90).SetLoops(-1); break;
                    default: t.PathTo([new(0, 0, 0), new(1, 0.5f, 0), new(2, 0.5f, 0), new(3, 0, 0)], 0.4f).SetLoops(-1, LoopType.Yoyo); break;
                }
            }
            // This step runs outside the timing, so work done once on the first frame after the
            // tweens start stays out of it.
            host.Step();
            double busy = Measure.SecondsPer(() => host.Step(), 200);
            // With 1,000 objects, 0.5 ms more a frame prints as 500 ns a tween.
            double tweens = busy - empty;
            Console.WriteLine($"{Tweens.ActiveCount,6} running tweens: {Measure.Share(tweens)} ({tweens / count * 1e9:F0} ns each; frame without them {empty * 1e6:F1} µs)");
        }
    }
}
