using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Microsoft.Data.Sqlite;

namespace LocalServer;

/// <summary>
/// The server's state in an SQLite file (<c>state.db</c>, write-ahead log). Each account is one row holding its JSON
/// and its role's protocol bytes, each session one row, the id counters a row each. <see cref="Stage"/> takes the
/// rows a request changed (only accounts it touched, and only those that differ), and a writer thread commits what
/// was staged in one transaction while the world goes on; frames sent meanwhile wait in <see cref="Send"/> until the changes before them are in the
/// file. A committed transaction is in the log before its frames go: a killed process loses nothing it confirmed.
/// </summary>
public sealed class StateStore : IDisposable
{
    /// <summary>Marks the file as ours; any other SQLite file in its place is refused, never written into.</summary>
    const long ApplicationId = 0x5A52564F;
    const long SchemaVersion = 1;
    const long LastSeenStepMs = 10_000;

    static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    /// <summary>An account's own lists as JSON; its role goes beside it in the form it travels in, which is many times quicker to write.</summary>
    static readonly JsonSerializerOptions AccountJson = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (info.Type != typeof(Account)) return;
                    var role = info.Properties.First(p => p.Name == nameof(Account.Role));
                    info.Properties.Remove(role);
                },
            },
        },
    };

    /// <summary>A stored account: its JSON and its role's bytes (empty without a role).</summary>
    readonly record struct Row(string Body, byte[] Role)
    {
        public bool Same(Row other) => Body == other.Body && Role.AsSpan().SequenceEqual(other.Role);
    }

    static Row RowOf(Account account)
    {
        byte[] role = [];
        if (account.Role != null)
        {
            using var stream = new MemoryStream();
            ProtoBuf.Serializer.Serialize(stream, account.Role);
            role = stream.ToArray();
        }
        return new Row(JsonSerializer.Serialize(account, AccountJson), role);
    }

    readonly SqliteConnection _db;
    /// <summary>What the file holds: each account's JSON, each session's account and last-heard time, the counters.</summary>
    readonly Dictionary<string, Row> _accounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string account, long lastSeen)> _sessions = new(StringComparer.Ordinal);
    (int player, long message) _counters;

    public string Path { get; }

    /// <summary>Opens or creates the file; a damaged file, or one that is not ours, throws <see cref="InvalidDataException"/> naming it.</summary>
    public StateStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDir, "state.db"));
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        try
        {
            _db.Open();
            Prepare();
        }
        catch (SqliteException e)
        {
            _db.Dispose();
            throw new InvalidDataException($"server state '{Path}' is damaged or not an SQLite file: {e.Message}", e);
        }
        catch (InvalidDataException)
        {
            _db.Dispose();
            throw;
        }
    }

    void Prepare()
    {
        // Reading the header is what finds a file that is not a database at all.
        long app = Scalar("PRAGMA application_id");
        long tables = Scalar("SELECT count(*) FROM sqlite_schema");
        if (app != ApplicationId && (app != 0 || tables > 0))
            throw new InvalidDataException($"server state '{Path}' is a database of something else (application id {app}, {tables} objects); move it away");
        var check = Text("PRAGMA quick_check");
        if (check != "ok") throw new InvalidDataException($"server state '{Path}' is damaged: {check}");
        if (Scalar("PRAGMA user_version") > SchemaVersion)
            throw new InvalidDataException($"server state '{Path}' was written by a newer server (schema {Scalar("PRAGMA user_version")})");
        Run("PRAGMA journal_mode=WAL");
        // In WAL mode a commit is in the log file before it returns; NORMAL leaves only a power cut to fear.
        Run("PRAGMA synchronous=NORMAL");
        Run($"""
            BEGIN;
            PRAGMA application_id={ApplicationId};
            PRAGMA user_version={SchemaVersion};
            CREATE TABLE IF NOT EXISTS accounts (name TEXT PRIMARY KEY, body TEXT NOT NULL, role BLOB);
            CREATE TABLE IF NOT EXISTS sessions (uid TEXT PRIMARY KEY, account TEXT NOT NULL, last_seen INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
            COMMIT;
            """);
    }

    /// <summary>The stored state; a fresh file gives an empty one. A row that does not read is an error naming the file.</summary>
    public ServerState Load()
    {
        var state = new ServerState();
        using (var read = Command("SELECT name, body, role FROM accounts"))
        using (var rows = read.ExecuteReader())
            while (rows.Read())
            {
                string name = rows.GetString(0), body = rows.GetString(1);
                var role = rows.IsDBNull(2) ? [] : (byte[])rows.GetValue(2);
                Account? account;
                try
                {
                    account = JsonSerializer.Deserialize<Account>(body, AccountJson);
                    if (account != null && role.Length > 0) account.Role = ProtoBuf.Serializer.Deserialize<protocol.Role>(new ReadOnlyMemory<byte>(role));
                }
                catch (Exception e) when (e is JsonException or ProtoBuf.ProtoException or EndOfStreamException or InvalidOperationException)
                {
                    throw new InvalidDataException($"server state '{Path}': account '{name}' does not read: {e.Message}", e);
                }
                if (account == null || account.Name != name)
                    throw new InvalidDataException($"server state '{Path}': the row of account '{name}' holds another account");
                Repair(account);
                state.Accounts.Add(account);
                _accounts[name] = new Row(body, role);
            }
        using (var read = Command("SELECT uid, account, last_seen FROM sessions"))
        using (var rows = read.ExecuteReader())
            while (rows.Read())
            {
                var session = new SessionRecord { Uid = rows.GetString(0), Account = rows.GetString(1), LastSeen = rows.GetInt64(2) };
                state.Sessions.Add(session);
                _sessions[session.Uid] = (session.Account, session.LastSeen);
            }
        using (var read = Command("SELECT name, value FROM counters"))
        using (var rows = read.ExecuteReader())
            while (rows.Read())
            {
                if (rows.GetString(0) == "player") state.NextPlayerId = (int)Math.Clamp(rows.GetInt64(1), 1, int.MaxValue);
                else if (rows.GetString(0) == "message") state.NextMessageId = Math.Max(1, rows.GetInt64(1));
            }
        // Ids are never handed out twice, even if a counter row were lost.
        foreach (var a in state.Accounts)
            if (a.Role != null && a.Role.id >= state.NextPlayerId) state.NextPlayerId = a.Role.id + 1;
        _counters = (state.NextPlayerId, state.NextMessageId);
        return state;
    }

    /// <summary>Lists a stored account may lack (an older or hand-edited row) start empty.</summary>
    static void Repair(Account account)
    {
        account.Messages ??= new();
        account.Messages.RemoveAll(m => m == null);
        account.Friends ??= new();
        foreach (var key in account.Friends.Where(f => f.Value == null).Select(f => f.Key).ToList()) account.Friends[key] = new FriendTie();
        account.Totals ??= new();
        account.Day ??= "";
        account.SignDay ??= "";
    }

    /// <summary>
    /// Takes, under the world's lock, what differs from the file among <paramref name="accounts"/>, the sessions and
    /// the counters, into the batch the writer commits next. <paramref name="force"/> takes every session's
    /// last-heard time however little it moved (the shutdown, a lost link).
    /// </summary>
    public void Stage(ServerState state, IEnumerable<Account> accounts, bool force = false)
    {
        var rows = new Batch();
        foreach (var account in accounts)
        {
            var row = RowOf(account);
            if (_accounts.TryGetValue(account.Name, out var stored) && stored.Same(row)) continue;
            rows.Accounts[account.Name] = row;
            _accounts[account.Name] = row;
        }
        // A session's last-heard time only moves the end of its grace period: the file follows it in steps, not at
        // every frame, and the step is small beside the grace.
        int unchanged = 0;
        foreach (var s in state.Sessions)
        {
            if (_sessions.TryGetValue(s.Uid, out var had) && had.account == s.Account && (!force && Math.Abs(s.LastSeen - had.lastSeen) < LastSeenStepMs || had.lastSeen == s.LastSeen))
            {
                unchanged++;
                continue;
            }
            rows.Sessions[s.Uid] = (s.Account, s.LastSeen);
        }
        // Every stored session still live and nothing new: none can have gone (the usual request, at no cost).
        if (unchanged + rows.Sessions.Count != _sessions.Count || rows.Sessions.Count > 0)
        {
            var live = new HashSet<string>(state.Sessions.Select(s => s.Uid), StringComparer.Ordinal);
            foreach (var uid in _sessions.Keys.Where(uid => !live.Contains(uid)).ToList()) rows.Sessions[uid] = null;
        }
        foreach (var (uid, session) in rows.Sessions)
        {
            if (session is { } kept) _sessions[uid] = kept;
            else _sessions.Remove(uid);
        }
        var counters = (state.NextPlayerId, state.NextMessageId);
        if (counters != _counters) rows.Counters = _counters = counters;
        if (rows.IsEmpty) return;
        lock (_batchGate)
        {
            _open.Merge(rows);
            Monitor.PulseAll(_batchGate);
        }
    }

    /// <summary>
    /// Sends frames once everything staged before them is committed: at once when nothing waits, else with the batch
    /// that holds the changes they may speak of.
    /// </summary>
    public void Send(List<(Link link, byte[] frame)> frames)
    {
        if (frames.Count == 0) return;
        lock (_batchGate)
        {
            if (!_writing && _open.IsEmpty)
            {
                foreach (var (link, frame) in frames) link.Enqueue(frame);
                return;
            }
            _open.Frames.AddRange(frames);
            Monitor.PulseAll(_batchGate);
        }
    }

    /// <summary>Returns once everything staged so far is committed (or has failed and been logged).</summary>
    public void Flush()
    {
        lock (_batchGate)
            while (_writing || !_open.IsEmpty)
            {
                if (_writer == null) WriteBatches(untilEmpty: true);
                else Monitor.Wait(_batchGate);
            }
    }

    /// <summary>What one transaction writes: accounts' bodies, sessions (null: gone), counters, and the frames waiting for it.</summary>
    sealed class Batch
    {
        public readonly Dictionary<string, Row> Accounts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (string account, long lastSeen)?> Sessions = new(StringComparer.Ordinal);
        public (int player, long message)? Counters;
        public readonly List<(Link link, byte[] frame)> Frames = new();
        public bool HasRows => Accounts.Count > 0 || Sessions.Count > 0 || Counters != null;
        public bool IsEmpty => !HasRows && Frames.Count == 0;

        /// <summary>Takes a later batch's rows over this one's; frames keep their order.</summary>
        public void Merge(Batch later)
        {
            foreach (var (k, v) in later.Accounts) Accounts[k] = v;
            foreach (var (k, v) in later.Sessions) Sessions[k] = v;
            if (later.Counters != null) Counters = later.Counters;
            Frames.AddRange(later.Frames);
        }
    }

    readonly object _batchGate = new();
    Batch _open = new();
    bool _writing;
    bool _closing;
    Thread? _writer;

    /// <summary>Starts the thread that commits batches; without it (tests of the store alone) <see cref="Flush"/> writes.</summary>
    public void StartWriter()
    {
        _writer = new Thread(() =>
        {
            lock (_batchGate)
                while (!_closing || !_open.IsEmpty)
                {
                    if (_open.IsEmpty) Monitor.Wait(_batchGate);
                    else WriteBatches(untilEmpty: false);
                }
        }) { IsBackground = true, Name = "state writer" };
        _writer.Start();
    }

    // Called holding _batchGate; lets go of it while the transaction runs, so requests go on staging the next batch.
    void WriteBatches(bool untilEmpty)
    {
        do
        {
            var batch = _open;
            _open = new Batch();
            _writing = true;
            Exception? failed = null;
            Monitor.Exit(_batchGate);
            try
            {
                if (batch.HasRows) Write(batch);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { failed = e; }
            finally { Monitor.Enter(_batchGate); }
            _writing = false;
            if (failed == null)
                foreach (var (link, frame) in batch.Frames) link.Enqueue(frame);
            else
            {
                Log.Error($"game server: state not saved to {Path}; the links waiting for it are dropped unanswered", failed);
                // Their rows go again with the next batch, unless a later change already replaced them.
                foreach (var (k, v) in batch.Accounts) _open.Accounts.TryAdd(k, v);
                foreach (var (k, v) in batch.Sessions) _open.Sessions.TryAdd(k, v);
                _open.Counters ??= batch.Counters;
                foreach (var link in batch.Frames.Select(f => f.link).Distinct()) link.Close();
            }
            Monitor.PulseAll(_batchGate);
        } while (untilEmpty && !_open.IsEmpty);
    }

    void Write(Batch batch)
    {
        using var tx = _db.BeginTransaction();
        foreach (var (name, row) in batch.Accounts)
            Run("INSERT INTO accounts (name, body, role) VALUES ($a, $b, $c) ON CONFLICT(name) DO UPDATE SET body = excluded.body, role = excluded.role",
                tx, name, row.Body, row.Role);
        foreach (var (uid, session) in batch.Sessions)
        {
            if (session is not { } s) Run("DELETE FROM sessions WHERE uid = $a", tx, uid);
            else Run("INSERT INTO sessions (uid, account, last_seen) VALUES ($a, $b, $c) ON CONFLICT(uid) DO UPDATE SET account = excluded.account, last_seen = excluded.last_seen",
                     tx, uid, s.account, s.lastSeen);
        }
        if (batch.Counters is { } counters)
        {
            Run("INSERT INTO counters (name, value) VALUES ('player', $a) ON CONFLICT(name) DO UPDATE SET value = excluded.value", tx, (long)counters.player);
            Run("INSERT INTO counters (name, value) VALUES ('message', $a) ON CONFLICT(name) DO UPDATE SET value = excluded.value", tx, counters.message);
        }
        tx.Commit();
    }

    /// <summary>The state of an older server's <c>state.json</c>, read with care: missing or null parts are empty, nameless accounts dropped.</summary>
    public static ServerState? ReadLegacy(string path)
    {
        if (!File.Exists(path)) return null;
        ServerState? state;
        try { state = JsonSerializer.Deserialize<ServerState>(File.ReadAllText(path), Json); }
        catch (JsonException e) { throw new InvalidDataException($"server state '{path}' does not read: {e.Message}", e); }
        if (state == null) throw new InvalidDataException($"server state '{path}' holds null");
        state.Accounts = (state.Accounts ?? new()).Where(a => a != null && !string.IsNullOrEmpty(a.Name)).DistinctBy(a => a.Name).ToList();
        foreach (var a in state.Accounts) Repair(a);
        state.Sessions = (state.Sessions ?? new()).Where(s => s != null && !string.IsNullOrEmpty(s.Uid) && s.Account != null).ToList();
        return state;
    }

    readonly Dictionary<string, SqliteCommand> _prepared = new();

    SqliteCommand Command(string sql) => new(sql, _db);

    void Run(string sql)
    {
        using var c = Command(sql);
        c.ExecuteNonQuery();
    }

    void Run(string sql, SqliteTransaction tx, params object[] values)
    {
        if (!_prepared.TryGetValue(sql, out var c))
        {
            c = Command(sql);
            for (int i = 0; i < values.Length; i++) c.Parameters.Add(new SqliteParameter("$" + (char)('a' + i), null));
            c.Prepare();
            _prepared[sql] = c;
        }
        c.Transaction = tx;
        for (int i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i];
        c.ExecuteNonQuery();
    }

    long Scalar(string sql)
    {
        using var c = Command(sql);
        return Convert.ToInt64(c.ExecuteScalar());
    }

    string Text(string sql)
    {
        using var c = Command(sql);
        return Convert.ToString(c.ExecuteScalar()) ?? "";
    }

    public void Dispose()
    {
        lock (_batchGate)
        {
            _closing = true;
            Monitor.PulseAll(_batchGate);
        }
        if (_writer != null) _writer.Join();
        else Flush();
        foreach (var c in _prepared.Values) c.Dispose();
        _prepared.Clear();
        try { Run("PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException e) { Log.Warn($"server state '{Path}': closing checkpoint failed: {e.Message}"); }
        _db.Dispose();
    }
}
