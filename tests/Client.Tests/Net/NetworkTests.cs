/*
 * Drives a Network component against fake TCP clients and checks its heartbeats, request
 * buffering, reconnection and handler dispatch. The constructor swaps Network's static hooks for
 * test ones and Dispose puts the normal ones back. Each test plays the server on the newest fake:
 * it accepts, refuses, sends bytes or closes, then steps the host so that the frame step can
 * handle what arrived. Some assertions stand before a step on purpose, to show that a reaction
 * comes from the socket event itself.
 */
using Engine;
using protocol;
using ProtoBuf;

namespace Client.Tests.Net;

public class NetworkTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Network _net;
    readonly List<string> _dialogs = new();

    public NetworkTests()
    {
        // These hooks are static, so they must be in place before the component exists and
        // connects.
        FakeTcpClient.Install();
        Network.ShowDisconnectDialog = (text, _) => _dialogs.Add(text);
        Network.RoleUid = () => "session-1";
        _net = new GameObject("Network").AddComponent<Network>();
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so anything its shutdown triggers still meets the test hooks. The
        // lines after it restore the statics, which would otherwise leak into later tests.
        _host.Dispose();
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        Network.ShowDisconnectDialog = null;
        Network.RoleUid = () => PlayerData.Instance?.Role?.uid;
    }

    /// <summary>
    /// Looks up the newest client at each use, so it names another socket after every reconnection
    /// attempt. Keep the result in a local to go on working with an older one.
    /// </summary>
    FakeTcpClient Last => FakeTcpClient.Made[^1];

    FakeTcpClient ConnectFirst()
    {
        _net.CreateNet().Connect();
        Last.Accept();
        _host.Step();
        return Last;
    }

    /// <summary>
    /// Builds one wire frame: the byte 0x76, the id and the body length as four big-endian bytes
    /// each, then the protobuf body. Id 2006 becomes 00 00 07 D6; without a body the length is 0
    /// and the frame is nine bytes.
    /// </summary>
    internal static byte[] Frame(int id, object? body = null)
    {
        var ms = new MemoryStream();
        if (body != null) Serializer.NonGeneric.Serialize(ms, body);
        var b = ms.ToArray();
        var f = new byte[9 + b.Length];
        f[0] = 0x76;
        f[1] = (byte)(id >> 24); f[2] = (byte)(id >> 16); f[3] = (byte)(id >> 8); f[4] = (byte)id;
        f[5] = (byte)(b.Length >> 24); f[6] = (byte)(b.Length >> 16); f[7] = (byte)(b.Length >> 8); f[8] = (byte)b.Length;
        b.CopyTo(f, 9);
        return f;
    }

    /// <summary>
    /// Heartbeats carry id 0 and depend on how far time was stepped, so they are dropped before the
    /// order of real requests is compared.
    /// </summary>
    static int[] NonHeartbeat(FakeTcpClient c) => c.SentIds.Where(id => id != 0).ToArray();

    [Fact]
    public void Heartbeats_go_out_at_once_and_every_five_seconds_as_bare_headers()
    {
        var c = ConnectFirst();
        Assert.Equal([0], c.SentIds);
        // One heartbeat went out on connecting; ten seconds add those at 5 and 10, which makes
        // three.
        _host.Advance(10);
        Assert.Equal([0, 0, 0], c.SentIds);
        Assert.All(c.Sent, f => Assert.Equal(new byte[] { 0x76, 0, 0, 0, 0, 0, 0, 0, 0 }, f));
    }

    [Fact]
    public void Requests_given_while_down_wait_and_go_out_in_order_after_a_good_reconnection()
    {
        var first = ConnectFirst();
        first.SocketFailed();                      // closed then error of one socket
        _net.SendCmd(new RequestBuyItem { id = 1, num = 1 });
        _net.SendCmd(new RequestUseItem { id = 2, num = 1 });
        Assert.Equal(2, FakeTcpClient.Made.Count); // exactly one attempt, at once
        _host.Step();
        var second = Last;
        Assert.Equal(2, FakeTcpClient.Made.Count); // the error of the old socket made no timed attempt
        second.Accept();
        Assert.Equal([1200], second.SentIds);      // the reconnection goes first, from the connected event
        _host.Step();
        // The reply with errorId 0 is what releases the buffer; the connection alone does not.
        second.Receive(Frame(2200, new ResponseReconnection { errorId = 0 }));
        _host.Step();
        Assert.Equal([1200, 1006, 1007], NonHeartbeat(second));
        Assert.Equal(0, _net.BufferedRequestCount);
    }

    [Fact]
    public void Five_failed_attempts_then_the_dialog_and_no_sixth()
    {
        var first = ConnectFirst();
        first.PeerClosed();                        // attempt 1 at once
        for (int attempt = 1; attempt <= 5; attempt++)
        {
            Assert.Equal(1 + attempt, FakeTcpClient.Made.Count);
            Last.Refuse();
            _host.Step();                          // the frame step sees the failure
            if (attempt < 5) Assert.Empty(_dialogs);
            // 4.9 s and then 0.2 s bracket the five-second wait: no new client before it, one
            // after it. The count is the first connection plus the attempts so far.
            _host.Advance(4.9);
            if (attempt < 5) Assert.Equal(1 + attempt, FakeTcpClient.Made.Count);
            _host.Advance(0.2);
        }
        Assert.Equal(6, FakeTcpClient.Made.Count);
        Assert.Equal([Network.DisconnectText], _dialogs);
        _host.Advance(30);
        Assert.Equal(6, FakeTcpClient.Made.Count);
    }

    [Fact]
    public void A_good_attempt_ends_the_sequence_and_a_later_loss_gets_five_again()
    {
        var first = ConnectFirst();
        first.PeerClosed();
        Last.Refuse(); _host.Step(); _host.Advance(5.1);   // attempts 1 and 2
        Last.Accept(); _host.Step();                       // attempt 2 succeeds
        Last.PeerClosed();                                 // a new loss: a fresh sequence of five
        // The loss already made attempt 1, so four refusals lead to attempt 5 with no dialog yet.
        // Had the two earlier attempts still counted, the dialog would have come inside this loop.
        for (int i = 0; i < 4; i++) { Last.Refuse(); _host.Step(); _host.Advance(5.1); }
        Assert.Empty(_dialogs);
        Last.Refuse(); _host.Step();
        Assert.Single(_dialogs);
    }

    [Fact]
    public void A_failed_first_connect_starts_no_sequence_and_tells_the_login_panel()
    {
        int told = 0;
        _net.ConnectFailed += () => told++;
        _net.CreateNet().Connect();
        Last.Refuse();
        // Long enough for several five-second retries, had a sequence been started.
        _host.Advance(20);
        Assert.Single(FakeTcpClient.Made);
        Assert.Equal(1, told);
        Assert.Equal(Network.NetworkState.Disconnect, _net.State);
    }

    [Fact]
    public void Quitting_closes_the_link_and_starts_no_reconnection()
    {
        var c = ConnectFirst();
        Runtime.Quit();
        // xUnit calls this class's Dispose afterwards, so the host must accept being disposed
        // twice.
        _host.Dispose();                           // runs the quit hooks
        Assert.True(c.CloseCalled);
        Assert.Single(FakeTcpClient.Made);
    }

    [Fact]
    public void Logged_in_elsewhere_stops_every_reconnection_even_before_the_frame_is_handled()
    {
        var c = ConnectFirst();
        // Nothing steps between this frame and the close, so Network has to notice id 2101 on
        // arrival, not when the frame is dispatched.
        c.Receive(Frame(2101));
        c.PeerClosed();                            // the close comes before any frame step
        _host.Advance(20);
        Assert.Single(FakeTcpClient.Made);
        Assert.True(_net.IsForcedOut);
    }

    [Fact]
    public void A_refused_reconnection_shows_the_dialog_and_keeps_the_requests()
    {
        var c = ConnectFirst();
        c.PeerClosed();
        _net.SendCmd(new RequestBuyItem { id = 1, num = 1 });
        Last.Accept();
        _host.Step();
        Last.Receive(Frame(2200, new ResponseReconnection { errorId = 1 }));
        _host.Step();
        Assert.Equal([Network.DisconnectText], _dialogs);
        Assert.Equal(1, _net.BufferedRequestCount);
    }

    [Fact]
    public void Handlers_run_in_registration_order_once_each_and_a_throwing_one_stops_nothing()
    {
        var c = ConnectFirst();
        var calls = new List<string>();
        Network.OnResponse a = r => calls.Add($"a{r.CmdID}");
        Network.OnResponse boom = _ => throw new InvalidOperationException("x");
        Network.OnResponse b = r => calls.Add($"b{r.CmdID}");
        _net.RegisterHandler(2006, a);
        _net.RegisterHandler(2006, a);             // ignored: same receiver and method
        _net.RegisterHandler(2006, boom);
        _net.RegisterHandler(2006, b);
        _net.RegisterHandler(2007, a);
        // Three frames in one run of bytes; nothing is registered for 2999, and it must disturb
        // nothing.
        var both = Frame(2006).Concat(Frame(2007)).Concat(Frame(2999)).ToArray();
        c.Receive(both[..5]);                      // split inside the header
        c.Receive(both[5..]);
        _host.Step();
        Assert.Equal(["a2006", "b2006", "a2007"], calls);

        // One call is enough for this handler, because its second registration was never stored.
        _net.UnRegisterHandler(2006, a);
        _net.UnRegisterHandler(2006, b);
        _net.UnRegisterHandler(2006, boom);
        calls.Clear();
        c.Receive(Frame(2006));
        _host.Step();
        Assert.Empty(calls);
    }

    [Fact]
    public void An_oversized_frame_closes_the_connection_and_reconnection_follows()
    {
        var c = ConnectFirst();
        // The header announces 0x7FFFFFFF body bytes for id 2006. The length alone must close the
        // socket, without waiting for a body or a frame step.
        c.Receive([0x76, 0, 0, 0x07, 0xD6, 0x7F, 0xFF, 0xFF, 0xFF]);
        Assert.True(c.CloseCalled);
        Assert.Equal(2, FakeTcpClient.Made.Count);
    }

    [Fact]
    public void A_send_that_meets_a_lost_link_is_kept_for_the_re_send()
    {
        var c = ConnectFirst();
        c.LoseSilently();                          // lost between the state test and the send
        _net.SendCmd(new RequestBuyItem { id = 3, num = 1 });
        Assert.Equal(1, _net.BufferedRequestCount);
    }
}
