using Engine;
using protocol;

namespace LocalServer;

/// <summary>
/// The game server's state and its rules. Every frame of every link is handled under one lock, in the order each
/// link delivered it, so handlers read and change the state freely; replies and pushes are held meanwhile. After a
/// frame that changed anything (<see cref="Changed"/>) the accounts it touched are committed to the store, and only
/// then do the held frames go out: a client never hears of a change the server could still lose.
/// </summary>
public sealed partial class World
{
    public delegate void Handler(Link link, Response frame);

    readonly object _gate = new();
    readonly Dictionary<int, Handler> _handlers = new();
    readonly StateStore _store;
    readonly TimeProvider _time;
    readonly TimeSpan _grace;
    readonly ServerState _state;
    readonly Dictionary<string, Account> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, Account> _byId = new();
    /// <summary>The link that receives an account's replies and pushes.</summary>
    readonly Dictionary<Account, Link> _online = new();
    /// <summary>The link whose frame is being handled, and the pushes to it held back until its reply is out.</summary>
    Link? _handling;
    readonly List<(int cmdId, object message)> _held = new();
    /// <summary>Accounts a request looked up or changed since the last commit: the ones the commit compares with the store.</summary>
    readonly HashSet<Account> _touched = new();
    readonly Outbox _outbox = new();
    bool _dirty;
    bool _stopped;
    long _savedAt;

    public ServerTables Tables { get; }

    public World(ServerTables tables, StateStore store, TimeProvider time, TimeSpan grace)
    {
        Tables = tables;
        _store = store;
        _time = time;
        _grace = grace;
        _state = store.Load();
        foreach (var account in _state.Accounts) Index(account);
        if (_state.Accounts.Count == 0) ImportLegacy(store);
        SeedBuiltInAccounts();
        SeedDirectory();
        RegisterLogin();
        RegisterEconomy();
        RegisterWardrobe();
        RegisterSocial();
        RegisterRooms();
        RegisterLevels();
        StartChatter();
        RegisterCity();
        if (_dirty) SaveAll();
        store.StartWriter();
    }

    /// <summary>The frames links send while a request runs wait here for its commit.</summary>
    internal Outbox Outbox => _outbox;

    // An older server kept everything in state.json: its players carry over once, and the file is kept aside.
    void ImportLegacy(StateStore store)
    {
        var legacy = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(store.Path)!, "state.json");
        var old = StateStore.ReadLegacy(legacy);
        if (old == null) return;
        _state.NextPlayerId = Math.Max(_state.NextPlayerId, old.NextPlayerId);
        _state.NextMessageId = Math.Max(_state.NextMessageId, old.NextMessageId);
        foreach (var account in old.Accounts) { _state.Accounts.Add(account); Index(account); }
        _state.Sessions.AddRange(old.Sessions);
        SaveAll();
        File.Move(legacy, legacy + ".imported", overwrite: true);
        Log.Info($"game server: {old.Accounts.Count} accounts of {legacy} moved into {store.Path}");
    }

    /// <summary>Adds or replaces the handler of a request id (other features add theirs the same way).</summary>
    public void Register(int cmdId, Handler handler)
    {
        lock (_gate) _handlers[cmdId] = handler;
    }

    /// <summary>Runs <paramref name="action"/> under the world's lock and saves what it changed (tests and other features).</summary>
    public T Locked<T>(Func<T> action)
    {
        lock (_gate)
        {
            _outbox.Hold();
            try { return action(); }
            finally
            {
                // The caller may have changed any account it holds: every one is compared with the store.
                if (_dirty) SaveAll();
                Release();
            }
        }
    }

    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();
    string Now => NowMs.ToString();
    string Today => TimeZoneInfo.ConvertTime(_time.GetUtcNow(), _time.LocalTimeZone).ToString("yyyy-MM-dd");

    public Account? FindAccount(string name) => Touched(_byName.GetValueOrDefault(name));
    public Account? FindPlayer(int id) => Touched(_byId.GetValueOrDefault(id));

    /// <summary>An account a handler got hold of may be changed by it; the commit looks at it.</summary>
    Account? Touched(Account? account)
    {
        if (account != null) lock (_touched) _touched.Add(account);
        return account;
    }
    /// <summary>Every role on the server, built-in and made-up players included (under the lock).</summary>
    public IEnumerable<Role> Roles => _byId.Values.Select(a => a.Role!);
    public bool IsOnline(Account account) => CountsOnline(account);

    internal void Receive(Link link, Response frame)
    {
        lock (_gate)
        {
            if (_stopped) return;
            if (link.Account != null) Touch(link);
            // The heartbeat only keeps the session warm.
            if (frame.CmdID == 0) { SaveIfStale(); return; }
            _outbox.Hold();
            try { Handle(link, frame); }
            finally { Release(); }
        }
    }

    void Handle(Link link, Response frame)
    {
        if (!_handlers.TryGetValue(frame.CmdID, out var handler))
        {
            Log.Warn($"game server: no handler for command {frame.CmdID} ({frame.Length} body bytes) on link {link.Id}");
            return;
        }
        // Apart from logging in, a request needs the role it acts for.
        if (frame.CmdID is not (1001 or 1002 or 1200) && link.Account?.Role == null)
        {
            Log.Warn($"game server: command {frame.CmdID} on link {link.Id} before a role is logged in; ignored");
            return;
        }
        Touched(link.Account);
        try
        {
            _handling = link;
            if (link.Account != null) RollDay(link.Account);
            handler(link, frame);
        }
        catch (MessageDecodeException e)
        {
            Log.Warn($"game server: {e.Message}; link {link.Id}");
        }
        catch (Exception e)
        {
            Log.Error($"game server: command {frame.CmdID} failed on link {link.Id}", e);
        }
        finally
        {
            SendHeldPushes();
        }
        Touched(link.Account);
        if (_dirty) Save();
    }

    /// <summary>Ends a locked operation: what it sent goes out once what it changed is committed.</summary>
    void Release()
    {
        if (_outbox.Release() is { } frames) _store.Send(frames);
    }

    internal void Closed(Link link)
    {
        lock (_gate)
        {
            if (_stopped) return;
            var account = link.Account;
            if (account == null) return;
            Touch(link);
            link.Account = null;
            _outbox.Hold();
            Touched(account);
            if (_online.GetValueOrDefault(account) == link) GoOffline(account);
            _dirty = true;
            Save(sessions: true);
            Release();
        }
    }

    /// <summary>Writes the last-heard times of the live sessions and stops handling frames.</summary>
    internal void Shutdown()
    {
        lock (_gate)
        {
            if (_stopped) return;
            foreach (var link in _online.Values) Touch(link);
            SaveAll();
            _stopped = true;
            // Everything confirmed so far reaches the file before the server lets go of it.
            _store.Dispose();
        }
    }

    void Touch(Link link)
    {
        var session = _state.Sessions.Find(s => s.Uid == link.Uid);
        if (session != null) session.LastSeen = NowMs;
    }

    // Heartbeats refresh the sessions in memory; the file follows every half minute, so a server that is killed
    // still lets its clients back in. The same pass compares every account, catching a change made to an account
    // that no handler looked up by name or id.
    void SaveIfStale()
    {
        if (NowMs - _savedAt > 30_000) SaveAll();
    }

    void SaveAll()
    {
        lock (_touched) _touched.UnionWith(_state.Accounts);
        _dirty = true;
        Save(sessions: true);
    }

    /// <summary>Stages the touched accounts, the sessions and the counters for the store's next transaction.</summary>
    void Save(bool sessions = false)
    {
        Account[] touched;
        lock (_touched)
        {
            touched = _touched.ToArray();
            _touched.Clear();
        }
        _savedAt = NowMs;
        _store.Stage(_state, touched, force: sessions);
        _dirty = false;
    }

    /// <summary>Marks that the request changed the state; the commit before its reply writes the accounts it touched.</summary>
    void Changed() => _dirty = true;

    /// <summary>Marks a change to an account the handler did not look up through <see cref="FindAccount"/> or <see cref="FindPlayer"/>.</summary>
    void Changed(Account account)
    {
        Touched(account);
        _dirty = true;
    }

    void Index(Account account)
    {
        Touched(account);
        _byName[account.Name] = account;
        if (account.Role != null) _byId[account.Role.id] = account;
    }

    Link? LinkOf(Account account) => _online.GetValueOrDefault(account);

    /// <summary>
    /// A push to the player whose request is being handled waits until the handler has sent its reply: the client
    /// reads pushes such as task progress only once the reply (the login or the role above all) has set it up.
    /// </summary>
    void Push(Account account, int cmdId, object message)
    {
        Touched(account);
        var link = LinkOf(account);
        if (link == null) return;
        if (link == _handling) _held.Add((cmdId, message));
        else link.Send(cmdId, message);
    }

    void SendHeldPushes()
    {
        var link = _handling;
        _handling = null;
        if (link != null)
            foreach (var (cmdId, message) in _held) link.Send(cmdId, message);
        _held.Clear();
    }

    Ledger LedgerOf(Account account) => new(Tables, account.Role!);

    /// <summary>The public card of a player.</summary>
    static Player Card(Role role) => new() { id = role.id, name = role.name ?? "", lv = role.lv, head = role.head, station = role.station };

    /// <summary>The outfit worn: slot 0 of the current model.</summary>
    static Part Worn(Role role)
    {
        var dress = role.roleList.Find(r => r.id == role.curRoleId);
        return Copy(dress?.cupboardList.Find(c => c.id == 0)?.partList) ?? new Part();
    }

    static Part? Copy(Part? p) => p == null ? null : new Part
    {
        part1 = p.part1, part2 = p.part2, part3 = p.part3, part4 = p.part4, part5 = p.part5,
        part6 = p.part6, part7 = p.part7, part8 = p.part8, part9 = p.part9,
    };

    static int[] Ids(Part p) => [p.part1, p.part2, p.part3, p.part4, p.part5, p.part6, p.part7, p.part8, p.part9];

    /// <summary>The friend entry <paramref name="account"/> sees for <paramref name="friend"/>.</summary>
    Friend FriendEntry(Account account, Account friend)
    {
        var tie = account.Friends.GetValueOrDefault(friend.Role!.id) ?? new FriendTie();
        return new Friend
        {
            player = Card(friend.Role),
            status = IsOnline(friend) ? 1 : 0,
            value = tie.Value,
            signature = friend.Role.signature ?? "",
            dailyItem = tie.DailyItem,
            dailyScript = tie.DailyScript,
            totalEndless = friend.Role.totalEndless,
        };
    }

    IEnumerable<Account> FriendsOf(Account account) =>
        account.Friends.Keys.Select(FindPlayer).Where(f => f?.Role != null)!;

    Passenger PassengerOf(Account account) => new()
    {
        player = Card(account.Role!),
        point = account.Position ?? new PointDouble(),
        part = Worn(account.Role!),
        roleId = account.Role!.curRoleId,
    };

    /// <summary>Tells the online friends that something of this player's card changed.</summary>
    void PushToFriends(Account account, ReportUpdateFriend report)
    {
        report.id = account.Role!.id;
        foreach (var friend in FriendsOf(account)) Push(friend, 2069, report);
    }

    /// <summary>Binds the link to the account's role: the city sees the player enter and the friends see them online.</summary>
    void GoOnline(Link link, Account account, string uid)
    {
        if (_online.TryGetValue(account, out var previous) && previous != link) previous.Account = null;
        link.Account = account;
        link.Uid = uid;
        _online[account] = link;
        var enter = new ReportInAndOutStation { type = 1, passenger = PassengerOf(account) };
        foreach (var (other, otherLink) in _online)
            if (other != account && other.Role != null) otherLink.Send(2065, enter);
        PushToFriends(account, new ReportUpdateFriend { status = 1 });
    }

    void GoOffline(Account account)
    {
        _online.Remove(account);
        if (account.Role == null) return;
        LeaveRoom(account);
        var leave = new ReportInAndOutStation { type = 2, passengerId = account.Role.id };
        foreach (var (other, otherLink) in _online)
            if (other.Role != null) otherLink.Send(2065, leave);
        PushToFriends(account, new ReportUpdateFriend { status = 0 });
    }

    /// <summary>
    /// Keeps a message for the player and pushes it when they are online. Requests and mails stay until answered;
    /// lines (offline chat, notices of a message row of type 1) are kept only while the player is away.
    /// </summary>
    Message Deliver(Account account, int type, string content)
    {
        var message = new Message { mid = "m" + _state.NextMessageId++, type = type, content = content, status = 0, timeStamp = Now };
        // The built-in players never read anything.
        if (account.BuiltIn) return message;
        bool line = type == 999 || (Tables.Messages.TryGetValue(type, out var row) && row.type == 1);
        var link = LinkOf(account);
        if (link != null) link.Send(2022, new ReportMessage { message = message });
        if (!line || link == null) account.Messages.Add(message);
        Changed(account);
        return message;
    }

    /// <summary>Sends a system line of the message table to every online player (2023).</summary>
    public void Broadcast(int messageRow, params string[] args)
    {
        lock (_gate)
        {
            var report = new ReportBroadcast { type = 0, id = messageRow, content = string.Join("|", args), timeStamp = Now };
            foreach (var (account, link) in _online)
                if (account.Role != null) link.Send(2023, report);
        }
    }
}
