/*
 * Points file descriptors 1 and 2 at a temporary file while an action runs, then restores them and
 * returns the file's text. This catches output from native code, which Console.SetOut would miss.
 * The descriptors belong to the whole process, so output from other threads in that time is caught
 * too.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>What native code writes straight to the process's stdout and stderr while an action runs (Linux; elsewhere nothing is caught).</summary>
static partial class NativeConsole
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int from, int to);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int fflush(nint stream);

    public static string Capture(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return ""; }
        var dir = Directory.CreateTempSubdirectory("zarvo-console").FullName;
        var file = Path.Combine(dir, "out.txt");
        int savedOut = dup(1), savedErr = dup(2);
        try
        {
            using (var sink = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
            {
                // The stream still owns this descriptor, so it must stay open until both dup2
                // calls are done and is not closed by hand.
                int fd = (int)sink.SafeFileHandle.DangerousGetHandle();
                dup2(fd, 1);
                dup2(fd, 2);
                try { action(); }
                finally
                {
                    // A null stream flushes all C output buffers. This must come before the
                    // restore, or buffered text would go to the real console and be missing from
                    // the file.
                    fflush(0);
                    dup2(savedOut, 1);
                    dup2(savedErr, 2);
                }
            }
            return File.ReadAllText(file);
        }
        finally
        {
            close(savedOut);
            close(savedErr);
            Directory.Delete(dir, true);
        }
    }
}
