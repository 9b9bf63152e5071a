using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>
/// Every test process works under a temp folder of its own, named for the test assembly and the process, and
/// removes it when it ends: what a test leaves behind never piles up in the temp root, and two runs side by side
/// never meet in it. The process's temp path points there, so every temp folder a test makes (and every program
/// a test starts) lands inside it. A run that was killed before it could clean up leaves its folder behind; the
/// next run of the same assembly removes it.
/// </summary>
public static class TestTempFolder
{
    const string Done = ".done";
    static string? _root;

    public static string Root => _root ?? Use();

    [ModuleInitializer]
    internal static void Initialize() => Use();

    public static string Use()
    {
        if (_root != null) return _root;
        var name = typeof(TestTempFolder).Assembly.GetName().Name;
        var temp = Path.GetTempPath();
        RemoveLeftovers(temp, $"zarvo-{name}-");
        _root = Directory.CreateDirectory(Path.Combine(temp, $"zarvo-{name}-{Environment.ProcessId}")).FullName;
        Environment.SetEnvironmentVariable("TMPDIR", _root);
        Environment.SetEnvironmentVariable("TMP", _root);
        Environment.SetEnvironmentVariable("TEMP", _root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // The test host may be stopped soon after its tests end: the folder is first marked done (one rename),
            // so that whatever this process has no time left to delete, the next run deletes.
            var done = _root + Done;
            try
            {
                Directory.Move(_root, done);
                Directory.Delete(done, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return _root;
    }

    /// <summary>Folders of earlier runs that were marked done, or whose process has ended.</summary>
    static void RemoveLeftovers(string temp, string prefix)
    {
        foreach (var dir in Directory.EnumerateDirectories(temp, prefix + "*"))
        {
            var rest = Path.GetFileName(dir)[prefix.Length..];
            bool done = rest.EndsWith(Done, StringComparison.Ordinal);
            if (!int.TryParse(done ? rest[..^Done.Length] : rest, out int pid) || (!done && Running(pid))) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static bool Running(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
