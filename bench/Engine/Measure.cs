/*
 * Times an action with a stopwatch for the benchmarks and prints the result as a share of a 1/30 s
 * frame.
 */
using System.Diagnostics;

namespace Engine.Bench;

static class Measure
{
    public const double FrameBudget = 1.0 / 30;

    /// <summary>Median seconds per call over several rounds, after a warm-up.</summary>
    public static double SecondsPer(Action action, int calls, int rounds = 7)
    {
        // A quarter of a round runs untimed, at least one call: 30 calls give 7.
        for (int i = 0; i < Math.Max(1, calls / 4); i++) action();
        var samples = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) action();
            samples[r] = sw.Elapsed.TotalSeconds / calls;
        }
        Array.Sort(samples);
        // With one round this is simply that round's average.
        return samples[rounds / 2];
    }

    public static string Share(double seconds) => $"{seconds * 1000:F3} ms = {seconds / FrameBudget * 100:F2} % of the 1/30 s frame";
}
