using System.Net;
using System.Net.Sockets;
using Engine;
using protocol;

/// <summary>
/// The one connection to the game server. Connection events arrive on the TCP client's worker threads;
/// complete frames cross to the main thread under <see cref="mQueueLock"/> and every handler runs in this
/// component's frame step, in registration order. <see cref="mStateLock"/> guards the state, the request
/// buffer and the reconnect sequence; the two locks are never held together.
/// </summary>
public class Network : Component
{
    public enum NetworkState { Disconnect = 0, ConnectSuccess = 1, Connected = 2, Close = 3, ReconnectFail = 4, Error = 5 }

    public delegate void OnResponse(Response response);

    public const int ReceiveBufferSize = 3_145_728;
    public const int MaxReconnectAttempts = 5;
    public const float ReconnectDelay = 5f;
    public const float HeartbeatInterval = 5f;
    public const string DisconnectText = "网络已断开,请检查网络";

    public static Network? Instance { get; private set; }

    /// <summary>Makes the connection object; tests put a fake here.</summary>
    public static Func<IPAddress, int, IAsyncTcpClient> ClientFactory { get; set; } = (ip, port) => new AsyncTcpClient(ip, port);

    /// <summary>Shows the one-button dialog with the disconnect text; the main scene points it at the shared dialog.</summary>
    public static Action<string, Action<string>>? ShowDisconnectDialog { get; set; }

    /// <summary>The role's session id for a reconnection; the player model supplies it.</summary>
    public static Func<string?> RoleUid { get; set; } = () => PlayerData.Instance?.Role?.uid;

    public string IP = "127.0.0.1";
    public int Port = 9500;

    NetworkState _state = NetworkState.Disconnect;
    public NetworkState State { get { lock (mStateLock) return _state; } }

    readonly object mStateLock = new();
    readonly object mQueueLock = new();
    IAsyncTcpClient? mClientSeesion;
    ByteBuffer mRecvBuffer = new(ReceiveBufferSize);
    readonly Queue<byte[]> mChunkQueue = new();
    readonly Queue<byte[]> mCommandList = new();
    readonly List<RequestCmd> listCmdBuffer = new();
    readonly Dictionary<int, List<OnResponse>> mResponseHandlers = new();
    bool bReconnect;
    int reconnectCount;
    volatile bool bApplicationQuit;
    // Set by the receive path as soon as it cuts a "logged in elsewhere" frame: the closed event that follows
    // can come before the main thread has seen that frame, and such a client must not come back.
    volatile bool _forcedOut;
    bool _everConnected;
    /// <summary>The first frame of the current connection, sent once from its connected event.</summary>
    RequestCmd? _opening;

    /// <summary>Raised in the frame step when a connection attempt outside a reconnect sequence failed (the login panel listens:
    /// the first connect, or a retry after a refused login).</summary>
    public event Action? ConnectFailed;

    public bool IsForcedOut => _forcedOut;
    public int BufferedRequestCount { get { lock (mStateLock) return listCmdBuffer.Count; } }
    public IAsyncTcpClient? CurrentConnection { get { lock (mStateLock) return mClientSeesion; } }

    protected override void Awake()
    {
        Instance = this;
        lock (mStateLock) _state = NetworkState.Disconnect;
    }

    protected override void Start() => RegisterHandler((int)SToC.RESPONSERECONNECTION, OnNetReconnect);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Detach(CurrentConnection);
    }

    // ---- handlers ----

    public void RegisterHandler(int CmdID, OnResponse handler)
    {
        if (!mResponseHandlers.TryGetValue(CmdID, out var list)) mResponseHandlers[CmdID] = list = new List<OnResponse>();
        if (!list.Contains(handler)) list.Add(handler);
    }

    public void UnRegisterHandler(int CmdID, OnResponse handler)
    {
        if (mResponseHandlers.TryGetValue(CmdID, out var list)) list.Remove(handler);
    }

    // ---- sending ----

    /// <summary>Sends at once while connected, else keeps the request for the re-send after a reconnection. Any thread.</summary>
    public void SendCmd(RequestCmd command)
    {
        IAsyncTcpClient? client;
        lock (mStateLock)
        {
            if (_state is not (NetworkState.ConnectSuccess or NetworkState.Connected) || mClientSeesion == null)
            {
                listCmdBuffer.Add(command);
                return;
            }
            client = mClientSeesion;
        }
        var frame = CommandBuilder.Build(command);
        try { client.Send(frame, 0, frame.Length); }
        catch (Exception e)
        {
            // The link went down between the state test and the send: keep the request for the re-send.
            Log.Warn($"send of command {command.CmdID} failed ({e.Message}); kept for the re-send");
            lock (mStateLock) listCmdBuffer.Add(command);
        }
    }

    public void SendHeartbeat() => SendCmd(new Heartbeat());

    // ---- connections ----

    /// <summary>
    /// Makes a new connection object (the previous one is detached and closed); does not connect. The
    /// <paramref name="opening"/> request (the login) is the connection's first frame, sent from its connected
    /// event before anything else, the heartbeat included, can go out on it.
    /// </summary>
    public IAsyncTcpClient CreateNet(RequestCmd? opening = null)
    {
        var client = CreateClient(IP, Port);
        client.Connected += Connected;
        client.DataReceived += DataReceived;
        client.Error += Error;
        client.Closed += Closed;
        IAsyncTcpClient? previous;
        lock (mStateLock)
        {
            previous = mClientSeesion;
            mClientSeesion = client;
            _opening = opening;
            // Each connection has its own receive buffer: bytes of a lost link never mix with the next one's.
            mRecvBuffer = new ByteBuffer(ReceiveBufferSize, (uint)Math.Clamp(AppSettings.MaxFrameBytes, 1, (int)ByteBuffer.MaxPossibleBodyLength));
        }
        Detach(previous);
        return client;
    }

    void Detach(IAsyncTcpClient? client)
    {
        if (client == null) return;
        client.Connected -= Connected;
        client.DataReceived -= DataReceived;
        client.Error -= Error;
        client.Closed -= Closed;
        try { client.Close(); } catch (Exception e) { Log.Warn($"closing an old connection: {e.Message}"); }
    }

    public static IAsyncTcpClient CreateClient(string ip, int port)
    {
        NetworkUtility.GetIpAndType(ip, port.ToString(), out var address, out _);
        return ClientFactory(IPAddress.Parse(address), port);
    }

    bool IsCurrent(IAsyncTcpClient sender)
    {
        lock (mStateLock) return ReferenceEquals(sender, mClientSeesion);
    }

    void Connected(IAsyncTcpClient sender)
    {
        if (!IsCurrent(sender)) return;
        Log.Info("Connect Success");
        RequestCmd? first;
        lock (mStateLock)
        {
            first = bReconnect ? new RequestReconnection { uid = RoleUid() ?? "" } : _opening;
            _opening = null;
            _everConnected = true;
            bReconnect = false;
        }
        if (first is RequestReconnection) Log.Info("reconnect Success");
        // The state turns "connected" only once the first frame is out: the frame step starts the heartbeat from
        // that state, and the server wants the login (or the reconnection) before anything else.
        if (first != null) SendFirst(sender, first);
        lock (mStateLock)
            if (ReferenceEquals(sender, mClientSeesion)) _state = NetworkState.ConnectSuccess;
    }

    void SendFirst(IAsyncTcpClient sender, RequestCmd first)
    {
        var frame = CommandBuilder.Build(first);
        try { sender.Send(frame, 0, frame.Length); }
        catch (Exception e) { Log.Warn($"send of command {first.CmdID} failed ({e.Message})"); }
    }

    void DataReceived(IAsyncTcpClient sender, byte[] data, int count)
    {
        ByteBuffer buffer;
        lock (mStateLock)
        {
            if (!ReferenceEquals(sender, mClientSeesion)) return;
            buffer = mRecvBuffer;
        }
        try
        {
            buffer.Push(data, (uint)count);
            if (buffer.IsOversized)
            {
                Log.Error($"frame of {buffer.GetCommandSize()} bytes is over the limit; closing the connection");
                sender.Close();
                return;
            }
            while (buffer.CheckOK())
            {
                var chunk = buffer.GetChunk()!;
                if (ReadCommandId(chunk) == (int)SToC.REPORTREPEATLOGIN) _forcedOut = true;
                lock (mQueueLock) mChunkQueue.Enqueue(chunk);
                buffer.Pop();
            }
        }
        catch (Exception e) { Log.Error($"receive: {e.Message}"); }
    }

    static int ReadCommandId(byte[] chunk) => (chunk[1] << 24) | (chunk[2] << 16) | (chunk[3] << 8) | chunk[4];

    void Error(IAsyncTcpClient sender, Exception e)
    {
        if (!IsCurrent(sender)) return;
        Log.Warn("Net Error：" + e.Message);
        lock (mStateLock) _state = NetworkState.Error;
    }

    void Closed(IAsyncTcpClient sender, string why)
    {
        if (!IsCurrent(sender)) return;
        Log.Warn("Net Closed：" + why);
        lock (mStateLock)
        {
            _state = NetworkState.Close;
            if (bApplicationQuit || _forcedOut || !_everConnected) return;
            if (!bReconnect) reconnectCount = 0;
        }
        Reconnect();
    }

    /// <summary>One connection attempt of the reconnect sequence.</summary>
    public void Reconnect()
    {
        lock (mStateLock)
        {
            if (bApplicationQuit || _forcedOut) return;
            reconnectCount++;
            bReconnect = true;
        }
        Log.Info("start reconnect");
        CreateNet().Connect();
    }

    // ---- the frame step ----

    protected override void Update()
    {
        lock (mQueueLock)
            while (mChunkQueue.Count > 0) mCommandList.Enqueue(mChunkQueue.Dequeue());

        while (mCommandList.Count > 0)
        {
            // Taken off the list before dispatch, so a failing handler can never make a frame run twice.
            var frame = mCommandList.Dequeue();
            Dispatch(frame);
        }
        StepState();
    }

    void Dispatch(byte[] frame)
    {
        Response response;
        try { response = CommandBuilder.Parse(frame); }
        catch (Exception e) { Log.Error($"frame not readable: {e.Message}"); return; }
        if (!mResponseHandlers.TryGetValue(response.CmdID, out var list) || list.Count == 0) return;
        foreach (var handler in list.ToArray())
        {
            try { handler(response); }
            catch (Exception e) { Log.Error($"handler {handler.Method.Name} of command {response.CmdID}", e); }
        }
    }

    void StepState()
    {
        bool startHeartbeat = false, stopHeartbeat = false, retry = false, giveUp = false, firstFailed = false;
        lock (mStateLock)
        {
            switch (_state)
            {
                case NetworkState.ConnectSuccess:
                    _state = NetworkState.Connected;
                    startHeartbeat = true;
                    break;
                case NetworkState.Close:
                    _state = NetworkState.Disconnect;
                    stopHeartbeat = true;
                    break;
                case NetworkState.Error:
                    _state = NetworkState.Disconnect;
                    stopHeartbeat = true;
                    if (bReconnect)
                    {
                        if (reconnectCount < MaxReconnectAttempts) retry = true;
                        else { bReconnect = false; giveUp = true; }
                    }
                    else firstFailed = true;
                    break;
            }
        }
        if (startHeartbeat) InvokeRepeating(SendHeartbeat, 0, HeartbeatInterval);
        if (stopHeartbeat) CancelInvoke(SendHeartbeat);
        if (retry) Invoke(Reconnect, ReconnectDelay);
        if (giveUp) ShowDisconnect();
        if (firstFailed) ConnectFailed?.Invoke();
    }

    void ShowDisconnect()
    {
        if (ShowDisconnectDialog != null) ShowDisconnectDialog(DisconnectText, OnForceInline);
        else Log.Error(DisconnectText);
    }

    public void OnNetReconnect(Response response)
    {
        Log.Info("OnNetReconnect");
        if (!response.TryParse<ResponseReconnection>(out var reply) || reply == null) return;
        if (reply.errorId != 0)
        {
            // The server would not take the session back: the waiting requests can never go out.
            Log.Warn($"reconnection refused ({reply.errorId})");
            ShowDisconnect();
            return;
        }
        List<RequestCmd> pending;
        lock (mStateLock)
        {
            pending = new List<RequestCmd>(listCmdBuffer);
            listCmdBuffer.Clear();
        }
        foreach (var cmd in pending) SendCmd(cmd);
    }

    public void OnForceInline(string param) => Runtime.Quit();

    protected override void OnApplicationQuit()
    {
        bApplicationQuit = true;
        var client = CurrentConnection;
        if (client is { IsConnected: true })
        {
            client.Close();
            CancelInvoke(SendHeartbeat);
        }
    }
}

/// <summary>Picks the address family of the server address; this platform always uses IPv4 numbering as given.</summary>
public static class NetworkUtility
{
    public static void GetIpAndType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        mIPType = AddressFamily.InterNetwork;
        newServerIp = serverIp;
        try
        {
            var text = GetIPv6(serverIp, serverPorts);
            if (string.IsNullOrEmpty(text)) return;
            var parts = text.Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e) { Log.Error("GetIPv6 error:" + e.Message); }
    }

    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";
}
