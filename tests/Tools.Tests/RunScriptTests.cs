/*
 * Runs the built server and the repository's run script as child processes while a port they need
 * is occupied, then checks the exit code and the printed text. Execute starts the child and
 * returns both streams joined; the listener holding the port has to stay open until it returns.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tools.Tests;

/// <summary>Starting the local servers where their ports are already taken says so in one line and starts nothing.</summary>
public class RunScriptTests
{
    static string RepoRoot => Path.GetDirectoryName(ContentFixture.RepoContent)!;

    static (int code, string output) Execute(string file, IEnumerable<string> args, string workDir)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are read while the child runs. If they were read only after the wait, a
        // child filling a pipe would block and run into the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // The whole tree is killed because bash may have started children of its own. Assert.Fail
        // throws, so ExitCode is read only after the process has ended.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) { process.Kill(entireProcessTree: true); Assert.Fail($"{file} did not end"); }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    static TcpListener? TryHold(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        try { listener.Start(); return listener; }
        catch (SocketException) { return null; }   // someone else holds it already: the same case for the script
    }

    [Theory]
    [InlineData("update")]
    [InlineData("game")]
    public void The_local_server_names_the_port_it_cannot_take_without_a_stack_trace(string which)
    {
        // Port 0 lets the system pick an unused port, whose number is known only after Start.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int taken = ((IPEndPoint)holder.LocalEndpoint).Port;
        var data = Directory.CreateTempSubdirectory("zarvo-run").FullName;
        try
        {
            int free = LocalServer.UpdateServer.FreePort();
            // Just one of the two ports is taken, so the message has to name the right server: for
            // "game", update gets the free port and game the taken one.
            var ports = which == "update" ? (update: taken, game: free) : (update: free, game: taken);
            var (code, output) = Execute("dotnet", [Path.Combine(AppContext.BaseDirectory, "LocalServer.dll"),
                "--update-port", ports.update.ToString(), "--game-port", ports.game.ToString(), "--data", data,
                "--update-root", data, "--package", Path.GetDirectoryName(BuiltTables.PlatformDir)!], data);
            Assert.Equal(3, code);
            Assert.Contains($"cannot listen on 127.0.0.1:{taken} for the {which} server", output);
            // Stack trace lines in .NET begin with this text.
            Assert.DoesNotContain("   at ", output);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Run_refuses_to_start_beside_whatever_holds_the_game_port_and_says_why()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // A null here means the port was already held, which serves equally well; using accepts
        // null.
        using var game = TryHold(9500);
        try
        {
            var (code, output) = Execute("bash", [Path.Combine(RepoRoot, "run")], RepoRoot);
            Assert.Equal(1, code);
            Assert.Contains("port 9500 is already in use", output);
        }
        finally { game?.Stop(); }
    }
}
