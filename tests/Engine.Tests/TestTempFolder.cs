using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>
/// Every test process works under a temp folder of its own, named for the test assembly and the process, and
/// removes it when it ends: what a test leaves behind never piles up in the temp root, and two runs side by side
/// never meet in it. The process's temp path points there, so every temp folder a test makes (and every program
/// a test starts) lands inside it.
/// </summary>
public static class TestTempFolder
{
    static string? _root;

    public static string Root => _root ?? Use();

    [ModuleInitializer]
    internal static void Initialize() => Use();

    public static string Use()
    {
        if (_root != null) return _root;
        var name = typeof(TestTempFolder).Assembly.GetName().Name;
        _root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"zarvo-{name}-{Environment.ProcessId}")).FullName;
        Environment.SetEnvironmentVariable("TMPDIR", _root);
        Environment.SetEnvironmentVariable("TMP", _root);
        Environment.SetEnvironmentVariable("TEMP", _root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return _root;
    }
}
