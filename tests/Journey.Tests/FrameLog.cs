using System.Globalization;
using System.Text;

namespace Journey.Tests;

/// <summary>
/// The longest frame of each step of a journey. A frame over <see cref="LimitMs"/> (two frame budgets) is a hitch the
/// player feels, except in the steps that are allowed one for a named reason (a download, a level being built).
/// </summary>
public sealed class FrameLog
{
    public const double LimitMs = 66;

    public sealed class Step(string name, string? allowed)
    {
        public string Name { get; } = name;
        /// <summary>Why a long frame is expected here; null for a step held to the limit.</summary>
        public string? Allowed { get; } = allowed;
        public int Frames { get; internal set; }
        public double LongestMs { get; internal set; }
        public int LongestAtFrame { get; internal set; }
        /// <summary>What the longest frame spent its time on, as far as it is counted: glyphs rasterised, code compiled.</summary>
        public int LongestGlyphs { get; internal set; }
        public double LongestJitMs { get; internal set; }
        public int Glyphs { get; internal set; }
        public double JitMs { get; internal set; }
        public bool OverLimit => Allowed == null && LongestMs > LimitMs;
    }

    readonly List<Step> _steps = new();

    public IReadOnlyList<Step> Steps => _steps;
    public IEnumerable<Step> OverLimit => _steps.Where(s => s.OverLimit);

    public void Begin(string name, string? allowed = null) => _steps.Add(new Step(name, allowed));

    /// <summary>
    /// One frame of the current step, <paramref name="ms"/> long, numbered <paramref name="frame"/>, in which
    /// <paramref name="glyphs"/> glyphs were rasterised and the main thread compiled code for <paramref name="jitMs"/>.
    /// </summary>
    public void Record(double ms, int frame, int glyphs = 0, double jitMs = 0)
    {
        if (_steps.Count == 0) Begin("start");
        var step = _steps[^1];
        step.Frames++;
        step.Glyphs += glyphs;
        step.JitMs += jitMs;
        if (ms <= step.LongestMs) return;
        step.LongestMs = ms;
        step.LongestAtFrame = frame;
        step.LongestGlyphs = glyphs;
        step.LongestJitMs = jitMs;
    }

    public string Table()
    {
        var text = new StringBuilder();
        int width = Math.Max(4, _steps.Count == 0 ? 0 : _steps.Max(s => s.Name.Length));
        text.Append(CultureInfo.InvariantCulture,
            $"{"step".PadRight(width)}  frames  longest frame (its glyphs rasterised, its code compiled)  step's glyphs, compiling\n");
        foreach (var s in _steps)
        {
            var note = s.Allowed != null ? $"  (allowed: {s.Allowed})" : s.OverLimit ? $"  OVER {LimitMs:F0} ms" : "";
            text.Append(CultureInfo.InvariantCulture,
                $"{s.Name.PadRight(width)}  {s.Frames,6}  {s.LongestMs,7:F1} ms at frame {s.LongestAtFrame,5} ({s.LongestGlyphs,4} glyphs, {s.LongestJitMs,5:F0} ms)  {s.Glyphs,5}, {s.JitMs,5:F0} ms{note}\n");
        }
        var over = OverLimit.ToList();
        text.Append(over.Count == 0
            ? $"no step outside the allowed ones has a frame over {LimitMs:F0} ms\n"
            : $"{over.Count} step(s) with a frame over {LimitMs:F0} ms: {string.Join(", ", over.Select(s => s.Name))}\n");
        return text.ToString();
    }
}
