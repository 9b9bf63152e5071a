/*
 * Runs AsyncTcpClient against a real listener on the loopback address and checks which events it
 * raises, in what order and how often. Each test starts a listener, points a Recorder at its port,
 * connects, and acts as the peer through the accepted socket. The expected arrays are the full
 * event history since the Recorder was made, not just what came last.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests;

public class TcpClientTests
{
    sealed class Recorder
    {
        /// <summary>
        /// Handlers may run on other threads than the test, hence a concurrent queue here and a
        /// lock around Bytes.
        /// </summary>
        public readonly ConcurrentQueue<string> Events = new();
        public readonly List<byte> Bytes = new();
        public readonly AsyncTcpClient Client;

        public Recorder(int port)
        {
            Client = new AsyncTcpClient(IPAddress.Loopback, port);
            Client.Connected += _ => Events.Enqueue("connected");
            // Only the first n bytes of the buffer belong to this read; they are copied out before
            // the handler returns.
            Client.DataReceived += (_, buf, n) => { lock (Bytes) Bytes.AddRange(buf.Take(n)); };
            Client.Error += (_, _) => Events.Enqueue("error");
            Client.Closed += (_, _) => Events.Enqueue("closed");
        }

        /// <summary>
        /// Returns early once enough events are in and does not throw on a timeout: the caller's
        /// comparison then fails and shows what did arrive. The extra pause lets a surplus event
        /// show up.
        /// </summary>
        public string[] WaitFor(int count, int ms = 5000)
        {
            var until = DateTime.UtcNow.AddMilliseconds(ms);
            while (Events.Count < count && DateTime.UtcNow < until) Thread.Sleep(5);
            Thread.Sleep(100);   // anything that would follow
            return Events.ToArray();
        }
    }

    static TcpListener Listen()
    {
        // Port 0 lets the system pick a free port, so Port must be asked while the listener is
        // running.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return l;
    }

    static int Port(TcpListener l) => ((IPEndPoint)l.LocalEndpoint).Port;

    [Fact]
    public void A_failed_connect_raises_error_only()
    {
        var l = Listen();
        int port = Port(l);
        // With the listener stopped, nothing answers on the port and the connect is refused.
        l.Stop();
        var r = new Recorder(port);
        r.Client.Connect();
        Assert.Equal(["error"], r.WaitFor(1));
    }

    [Fact]
    public void An_orderly_close_by_the_peer_raises_closed_only_once()
    {
        var l = Listen();
        var r = new Recorder(Port(l));
        r.Client.Connect();
        using (var peer = l.AcceptSocket()) { r.WaitFor(1); peer.Shutdown(SocketShutdown.Both); }
        Assert.Equal(["connected", "closed"], r.WaitFor(2));
        // Closing a client that the peer has already closed must not raise a second event.
        r.Client.Close();
        Assert.Equal(["connected", "closed"], r.WaitFor(2));
        l.Stop();
    }

    [Fact]
    public void A_reset_on_a_live_connection_raises_closed_then_error()
    {
        var l = Listen();
        var r = new Recorder(Port(l));
        r.Client.Connect();
        var peer = l.AcceptSocket();
        r.WaitFor(1);
        // A linger time of zero makes Close drop the connection with a reset instead of the
        // orderly ending.
        peer.LingerState = new LingerOption(true, 0);
        peer.Close();          // RST
        Assert.Equal(["connected", "closed", "error"], r.WaitFor(3));
        l.Stop();
    }

    [Fact]
    public void Sends_arrive_in_order_and_a_send_without_a_socket_fails_at_once()
    {
        var l = Listen();
        var r = new Recorder(Port(l));
        Assert.Throws<InvalidOperationException>(() => r.Client.Send([1], 0, 1));
        r.Client.Connect();
        using var peer = l.AcceptSocket();
        r.WaitFor(1);
        // Offset 1 and count 3 skip the leading i, so each send puts 0, 0, i on the wire: 600
        // bytes in all. TCP keeps no message borders, so the peer gathers bytes until it has them
        // all.
        for (byte i = 0; i < 200; i++) r.Client.Send([i, 0, 0, i], 1, 3);
        var got = new List<byte>();
        var buf = new byte[4096];
        peer.ReceiveTimeout = 3000;
        while (got.Count < 600) got.AddRange(buf.Take(peer.Receive(buf)));
        Assert.Equal(Enumerable.Range(0, 200).SelectMany(i => new[] { (byte)0, (byte)0, (byte)i }), got);

        peer.Send([9, 8, 7]);
        Thread.Sleep(200);
        lock (r.Bytes) Assert.Equal([9, 8, 7], r.Bytes);
        r.Client.Close();
        Assert.False(r.Client.IsConnected);
        // A close from this side raises closed as well, with no error.
        Assert.Equal(["connected", "closed"], r.WaitFor(2));
        l.Stop();
    }
}
