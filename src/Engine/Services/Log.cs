namespace Engine;

/// <summary>
/// The engine's log: every line goes to the console and, once a writable folder is known, to a file in it.
/// Callers never pass request bodies, passwords or session ids here.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly HashSet<string> Once = new();

    /// <summary>Lines are also collected here when set; tests read what was logged.</summary>
    public static Action<LogLevel, string>? Sink { get; set; }

    public static bool EchoToConsole { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string message, Exception e) => Write(LogLevel.Error, $"{message}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Logs a warning the first time a key is seen, then stays quiet (a missing sound device, say).</summary>
    public static void WarnOnce(string key, string message)
    {
        lock (Gate) { if (!Once.Add(key)) return; }
        Warn(message);
    }

    static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (Gate)
        {
            if (EchoToConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
        Sink?.Invoke(level, message);
    }

    static string Tag(LogLevel level) => level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
}

public enum LogLevel { Info, Warning, Error }
