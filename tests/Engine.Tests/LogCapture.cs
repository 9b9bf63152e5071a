namespace Engine.Tests;

/// <summary>Collects what the engine logs while it lives: <c>using var log = new LogCapture();</c>.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogCapture() => Log.Sink = (level, message) => Lines.Add((level, message));

    public List<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
    public List<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose() => Log.Sink = null;
}
