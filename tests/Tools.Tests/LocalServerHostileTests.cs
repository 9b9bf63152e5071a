/*
 * Puts the server up against clients that stall, flood or exceed the link cap, against damaged or
 * outdated state files, and against being killed or told to stop. Cases about links run on
 * LocalServerHost with tightened limits, while those about state files create the data folder
 * first and start a GameServer on it. ServerProcess runs the server as a separate process where a
 * test must end it from outside and then look at what its data folder kept. Links close on the
 * server's own threads, so their effects are awaited with Eventually.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using LocalServer;
using Microsoft.Data.Sqlite;
using protocol;

namespace Tools.Tests;

/// <summary>Peers that do not play by the rules, and state files that are not what they should be.</summary>
public class LocalServerHostileTests
{
    /// <summary>
    /// Polls every 20 ms by real time, not by the host's manual clock. The last check after the
    /// deadline still counts a condition that came true during the final sleep.
    /// </summary>
    static bool Eventually(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    [Fact]
    public void A_client_that_never_reads_its_replies_is_dropped_and_the_others_play_on()
    {
        // A low queue limit lets the backlog reach the point of being dropped after fairly few
        // replies.
        using var host = new LocalServerHost(new LinkLimits { MaxQueuedBytes = 64 * 1024 });
        var (other, _) = host.NewPlayer("bob", "鲍勃");
        // The small receive buffer keeps the client's side from absorbing much of the backlog.
        // This client is not made by host.Connect, so the test disposes it itself.
        using var deaf = new FrameClient(host.Port, receiveBuffer: 4096);
        deaf.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" });
        deaf.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "安妮" });
        // Both links must be open first, or the fall to one link below would prove nothing.
        Assert.Equal(2, host.Server.LinkCount);

        // Each login answers with the whole role; nothing is read, so the replies pile up on the server's side.
        var login = CommandBuilder.Build(new RequestLogin { param = "start_ann" });
        bool dropped = false;
        for (int i = 0; i < 50_000 && !dropped; i++)
        {
            // Writing fails once the server has closed the link.
            try { deaf.SendBytes(login); }
            catch (IOException) { dropped = true; }
            // The link count is checked as well, every 200 sends, because writes can go on
            // succeeding for a while after the server has let the link go.
            if (i % 200 == 0 && host.Server.LinkCount < 2) dropped = true;
        }
        Assert.True(Eventually(() => host.Server.LinkCount == 1), $"{host.Server.LinkCount} links still open");
        Assert.Equal(0, other.Ask<ResponseBuyItem>(new RequestBuyItem { id = 4, num = 1 }).errorId);
    }

    /// <summary>
    /// Builds only a frame's header: the head byte, the command id at offset 1 and the body length
    /// at offset 5, both as four big-endian bytes. Id 1001 becomes 00 00 03 E9. No body follows, so
    /// a test can announce more than it sends.
    /// </summary>
    static byte[] Header(int cmdId, uint bodyLength)
    {
        var header = new byte[ByteBuffer.HEAD_SIZE];
        header[0] = CommandBuilder.Head;
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(1), (uint)cmdId);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(5), bodyLength);
        return header;
    }

    [Fact]
    public void A_frame_that_stops_halfway_drops_its_link_but_a_quiet_link_between_frames_stays()
    {
        // The frame timeout runs in real time, so it is kept at half a second. The host's clock is
        // not moved here.
        using var host = new LocalServerHost(new LinkLimits { FrameTimeout = TimeSpan.FromMilliseconds(500) });
        var (quiet, _) = host.NewPlayer("bob", "鲍勃");
        var half = host.Connect();
        // The header announces 1000 bytes of body and only 10 follow, so the server is left
        // waiting inside a frame.
        half.SendBytes([.. Header(1001, 1000), .. new byte[10]]);

        Assert.True(Eventually(() => host.Server.LinkCount == 1), "the half frame's link is still open");
        Assert.Null(half.Next(2001, TimeSpan.FromSeconds(1)));
        Assert.True(half.PeerClosed);
        // The other link sent nothing all that time, and still plays.
        Assert.Equal(0, quiet.Ask<ResponseBuyItem>(new RequestBuyItem { id = 4, num = 1 }).errorId);
    }

    [Fact]
    public void Links_beyond_the_cap_are_closed_as_they_arrive()
    {
        using var host = new LocalServerHost(maxLinks: 2);
        var first = host.Connect();
        var second = host.Connect();
        var third = host.Connect();
        // The third connection may succeed at first and be closed only afterwards, so the client
        // keeps trying to read until it sees the end.
        Assert.True(Eventually(() => third.Next(2001, TimeSpan.FromMilliseconds(100)) == null && third.PeerClosed));
        // A reply without a role is what a new account gets, so both earlier links are still being
        // served.
        Assert.Null(first.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role);
        Assert.Null(second.Ask<ResponseLogin>(new RequestLogin { param = "start_bob" }).role);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign")]
    [InlineData("truncated")]
    public void A_damaged_or_foreign_database_stops_the_start_with_a_message_naming_the_file(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-server").FullName;
        var file = Path.Combine(dir, "state.db");
        try
        {
            switch (kind)
            {
                case "garbage":
                    // The bytes run 0, 31, 62 and so on, which is not how an SQLite file begins.
                    File.WriteAllBytes(file, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31)).ToArray());
                    break;
                case "foreign":
                    // Without pooling the file is released at the end of the block, so it can be
                    // read and deleted afterwards.
                    using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
                    {
                        db.Open();
                        using var c = db.CreateCommand();
                        // A sound database, but one whose table belongs to another program.
                        c.CommandText = "CREATE TABLE invoices (id INTEGER PRIMARY KEY, total REAL); INSERT INTO invoices VALUES (1, 9.5);";
                        c.ExecuteNonQuery();
                    }
                    break;
                case "truncated":
                    // Opening and closing the store writes a genuine file, which is then cut to
                    // half its length and padded with 100 zero bytes.
                    using (var store = new StateStore(dir)) { }
                    var good = File.ReadAllBytes(file);
                    File.WriteAllBytes(file, good[..(good.Length / 2)].Concat(new byte[100]).ToArray());
                    break;
            }
            var before = File.ReadAllBytes(file);
            // The constructor itself must throw. Dispose is reached only if the server wrongly
            // starts, and then keeps it from holding the file.
            var e = Assert.Throws<InvalidDataException>(() =>
                new GameServer(new GameServerOptions { DataDir = dir, PlatformDir = BuiltTables.PlatformDir, Port = 0 }).Dispose());
            Assert.Contains(file, e.Message);
            // A refused start must leave the file byte for byte as it was, so that its content can
            // still be rescued.
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_older_state_file_of_the_wrong_shape_moves_in_without_its_holes()
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-server").FullName;
        try
        {
            // The holes are a null account, an account without a name, null lists and null
            // sessions. Only "ann" can be kept.
            File.WriteAllText(Path.Combine(dir, "state.json"),
                """{"NextPlayerId": 100050, "Accounts": [null, {"Name": null}, {"Name": "ann", "Messages": null, "Friends": null}], "Sessions": null}""");
            using (var server = new GameServer(new GameServerOptions { DataDir = dir, PlatformDir = BuiltTables.PlatformDir, Port = 0 }))
            {
                Assert.NotNull(server.World.FindAccount("ann"));
                using var client = new FrameClient(server.Port);
                Assert.Null(client.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role);
                var role = client.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "安妮" }).role!;
                // The id counter moves in with the accounts, so new roles do not take ids given
                // out before.
                Assert.True(role.id >= 100050);
            }
            Assert.True(File.Exists(Path.Combine(dir, "state.json.imported")));
            // The second start must find the role created after the import. Reading the old file
            // again would bring back "ann" without one.
            using (var again = new GameServer(new GameServerOptions { DataDir = dir, PlatformDir = BuiltTables.PlatformDir, Port = 0 }))
                Assert.Equal("安妮", again.World.FindAccount("ann")!.Role!.name);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Every_confirmed_purchase_survives_a_kill_during_a_burst()
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-server").FullName;
        var updateRoot = Directory.CreateDirectory(Path.Combine(dir, "update")).FullName;
        // The separate process is given the package folder, while ServerTables and GameServer take
        // the platform folder inside it.
        var package = Path.GetDirectoryName(BuiltTables.PlatformDir)!;
        var data = Path.Combine(dir, "data");
        try
        {
            // The test loads the tables itself because it counts from roles received over the
            // wire, with no access to the other process's world.
            var tables = new ServerTables(BuiltTables.PlatformDir);
            long start = 0, confirmed = 0, goldSeen = 0;
            using (var server = ServerProcess.Start(data, package, updateRoot))
            {
                using var client = new FrameClient(server.Port);
                client.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" });
                // A new role may start with some of the item already.
                start = new Ledger(tables, client.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "安妮" }).role!).Count(20);
                var buy = CommandBuilder.Build(new RequestBuyItem { id = 4, num = 1 });
                // The whole burst is on its way before the first reply is read.
                client.SendBytes(Enumerable.Range(0, 40).SelectMany(_ => buy).ToArray());
                // Only 15 of the 40 replies are read, so the kill comes while the fate of the
                // other 25 is unknown.
                for (int i = 0; i < 15; i++)
                {
                    var reply = client.Expect<ResponseBuyItem>(2006);
                    Assert.Equal(0, reply.errorId);
                    // Replies carry totals, so after the loop these two hold the state at the last
                    // confirmed purchase.
                    confirmed = (long)reply.item.First(t => t.id == 20).num;
                    goldSeen = (long)reply.item.First(t => t.id == World.Gold).num;
                }
                server.Kill();
            }
            Assert.Equal(start + 15, confirmed);
            using (var server = ServerProcess.Start(data, package, updateRoot))
            {
                using var client = new FrameClient(server.Port);
                var role = client.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" }).role!;
                var ledger = new Ledger(tables, role);
                long kept = ledger.Count(20);
                // Purchases without a read reply may or may not have been kept, but confirmed ones
                // must be. If 7 more than the confirmed were kept, the gold must be 700 below the
                // last figure seen.
                Assert.InRange(kept, confirmed, start + 40);
                // Nothing half done: every purchase kept was paid for, and only those.
                Assert.Equal(goldSeen - (kept - confirmed) * 100, ledger.Count(World.Gold));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_stop_request_shuts_the_server_down_in_order()
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-server").FullName;
        var updateRoot = Directory.CreateDirectory(Path.Combine(dir, "update")).FullName;
        var data = Path.Combine(dir, "data");
        try
        {
            using (var server = ServerProcess.Start(data, Path.GetDirectoryName(BuiltTables.PlatformDir)!, updateRoot))
            {
                using var client = new FrameClient(server.Port);
                client.Ask<ResponseLogin>(new RequestLogin { param = "start_ann" });
                client.Ask<ResponseRole>(new RequestCreate { roleId = 1, name = "安妮" });
                Assert.Equal(0, server.Terminate());
            }
            // The shutdown folded the log back into the file: nothing was left half done.
            var wal = new FileInfo(Path.Combine(data, "state.db-wal"));
            // The log may be gone or merely empty: either way its changes are in the main file.
            Assert.False(wal.Exists && wal.Length > 0, "the log still holds changes");
            using var store = new StateStore(data);
            Assert.Contains(store.Load().Accounts, a => a.Role?.name == "安妮");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>The local server as its own process, so that it can be killed outright.</summary>
    sealed class ServerProcess : IDisposable
    {
        readonly Process _process;
        public int Port { get; }

        ServerProcess(Process process, int port)
        {
            _process = process;
            Port = port;
        }

        /// <summary>
        /// Starts the server with port 0, so the system picks free ports, and reads its output
        /// until it names the game port. It returns only when clients can be told where to connect.
        /// </summary>
        public static ServerProcess Start(string data, string package, string updateRoot)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "LocalServer.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--data", data, "--package", package, "--update-root", updateRoot, "--update-port", "0", "--game-port", "0" })
                info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            // Error output is read and thrown away, because a full pipe would block the server.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                var line = process.StandardOutput.ReadLine();
                // A null line means the output has closed, so the port will not be announced any
                // more.
                if (line == null) break;
                const string Mark = "game server on 127.0.0.1:";
                if (line.StartsWith(Mark, StringComparison.Ordinal))
                    return new ServerProcess(process, int.Parse(line[Mark.Length..].Split(' ', ',')[0]));
            }
            // No ServerProcess exists yet to own the child, so it has to be ended here before the
            // exception leaves.
            process.Kill();
            throw new InvalidOperationException("the local server did not start");
        }

        /// <summary>Asks the server to stop, as ./run does on its way out; returns its exit code.</summary>
        public int Terminate()
        {
            // Process.Kill gives the server no chance to shut down, so the system's kill command
            // sends the TERM signal instead.
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])) kill.WaitForExit();
            Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(60)), "the server did not stop");
            return _process.ExitCode;
        }

        public void Kill()
        {
            _process.Kill();
            // Waits until the process is really gone, since the next one opens the same data
            // folder.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // Ends a server left running by a failed assertion. After Kill or Terminate only the
            // handle is left to release.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }
}
