using System.Security.Cryptography;
using Engine;
using protocol;

namespace LocalServer;

// Login, role creation, reconnection by uid, and profile changes.
public sealed partial class World
{
    public const int NoUser = 10002, TooLate = 10028, AccountError = 20000, NameTaken_ = 10016, NameError = 10017;
    public const int MaxAccountLength = 32, MaxSignatureLength = 30, MaxHead = 8;

    void RegisterLogin()
    {
        _handlers[1001] = OnLogin;
        _handlers[1002] = OnCreate;
        _handlers[1200] = OnReconnect;
        _handlers[1003] = OnSetInfo;
    }

    /// <summary>Login: no role for a new account, the full role otherwise. A link already logged in elsewhere is told it was replaced.</summary>
    void OnLogin(Link link, Response frame)
    {
        var request = frame.Parse<RequestLogin>()!;
        var param = request.param ?? "";
        var name = param.StartsWith("start_", StringComparison.Ordinal) ? param["start_".Length..] : param;
        if (name.Length == 0 || name.Length > MaxAccountLength || name.Any(char.IsControl) || name.StartsWith("builtin_", StringComparison.Ordinal))
        {
            link.Send(2001, new ResponseLogin { timeStamp = Now, errorId = AccountError });
            return;
        }
        Unbind(link);
        if (!_byName.TryGetValue(name, out var account))
        {
            account = new Account { Name = name };
            _state.Accounts.Add(account);
            Index(account);
            Changed();
        }
        if (account.Role == null)
        {
            // Nothing to take over yet: the link waits for its role creation.
            link.Account = account;
            link.Uid = null;
            link.Send(2001, new ResponseLogin { timeStamp = Now });
            return;
        }
        ReplaceOtherDevice(account, link);
        RollDay(account);
        StartSession(link, account);
        SignIn(account);
        Progress(account, "login", 1);
        link.Send(2001, new ResponseLogin { role = LoginRole(account), timeStamp = Now });
        DropDeliveredLines(account);
    }

    /// <summary>Role creation: the name must be free (10016) and at most six characters (10017).</summary>
    void OnCreate(Link link, Response frame)
    {
        var request = frame.Parse<RequestCreate>()!;
        var account = link.Account;
        if (account == null)
        {
            link.Send(2002, new ResponseRole { timeStamp = Now, errorId = NoUser });
            return;
        }
        int error = 0;
        int model = 0;
        if (account.Role != null) error = 10000;
        else if (!Tables.Roles.TryGetValue(request.roleId, out var row) || !int.TryParse(row.model, out model) || !Tables.Models.ContainsKey(model)) error = 10015;
        else if (!NameFits(request.name)) error = NameError;
        else if (NameTaken(request.name!)) error = NameTaken_;
        if (error != 0)
        {
            link.Send(2002, new ResponseRole { timeStamp = Now, errorId = error });
            return;
        }
        account.Role = NewRole(request.name!, model);
        account.Day = "";
        Index(account);
        RollDay(account);
        foreach (var builtIn in _state.Accounts.Where(a => a.BuiltIn && a.Role != null).Take(2)) Befriend(account, builtIn, value: 10);
        WelcomeMessages(account);
        StartSession(link, account);
        SignIn(account);
        Progress(account, "login", 1);
        Progress(account, "friend", account.Friends.Count, isTotal: true);
        Changed();
        link.Send(2002, new ResponseRole { role = LoginRole(account), timeStamp = Now });
        DropDeliveredLines(account);
    }

    /// <summary>Reconnection by uid, within the grace period after the session's link was last heard from.</summary>
    void OnReconnect(Link link, Response frame)
    {
        var uid = frame.Parse<RequestReconnection>()!.uid ?? "";
        var session = uid.Length == 0 ? null : _state.Sessions.Find(s => CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(s.Uid), System.Text.Encoding.ASCII.GetBytes(uid)));
        var account = session == null ? null : FindAccount(session.Account);
        if (session == null || account?.Role == null)
        {
            link.Send(2200, new ResponseReconnection { errorId = NoUser });
            return;
        }
        if (NowMs - session.LastSeen > _grace.TotalMilliseconds)
        {
            _state.Sessions.Remove(session);
            Changed();
            link.Send(2200, new ResponseReconnection { errorId = TooLate });
            return;
        }
        Unbind(link);
        // The same client coming back: its old link, if the server still holds one, is dead to it.
        if (_online.TryGetValue(account, out var old) && old != link)
        {
            old.Account = null;
            GoOffline(account);
            old.Close();
        }
        session.LastSeen = NowMs;
        GoOnline(link, account, session.Uid);
        Changed();
        link.Send(2200, new ResponseReconnection { errorId = 0 });
    }

    /// <summary>Name (priced in diamonds, same rules as at creation), signature or head number.</summary>
    void OnSetInfo(Link link, Response frame)
    {
        var request = frame.Parse<RequestSetInfo>()!;
        var account = link.Account!;
        var role = account.Role!;
        var info = request.info ?? "";
        var reply = new ResponseSetInfo();
        var report = new ReportUpdateFriend();
        switch (request.type)
        {
            case 1:
                var ledger = LedgerOf(account);
                int price = Tables.Decision.name;
                if (!NameFits(info)) reply.errorId = NameError;
                else if (info != role.name && NameTaken(info)) reply.errorId = NameTaken_;
                else if (!ledger.Has(Diamond, price)) reply.errorId = 10005;
                else
                {
                    ledger.Add(Diamond, -price);
                    role.name = info;
                    report.name = info;
                    reply.item = ledger.Totals()[0];
                }
                break;
            case 2:
                if (new System.Globalization.StringInfo(info).LengthInTextElements > MaxSignatureLength || info.Any(char.IsControl)) reply.errorId = 10018;
                else
                {
                    role.signature = info;
                    // An empty signature cannot travel in the update push; friends see it at their next login.
                    report.signature = info;
                }
                break;
            case 3:
                if (!int.TryParse(info, out var head) || head < 1 || head > MaxHead) reply.errorId = 10001;
                else { role.head = head; report.head = head; }
                break;
            default:
                reply.errorId = 10001;
                break;
        }
        if (reply.errorId == 0)
        {
            Changed();
            PushToFriends(account, report);
        }
        link.Send(2003, reply);
    }

    /// <summary>A fresh unguessable uid for this login; the account's older sessions end with it.</summary>
    void StartSession(Link link, Account account)
    {
        _state.Sessions.RemoveAll(s => s.Account == account.Name);
        var uid = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        _state.Sessions.Add(new SessionRecord { Uid = uid, Account = account.Name, LastSeen = NowMs });
        account.Role!.uid = uid;
        SettleStamina(account);
        GoOnline(link, account, uid);
        Changed();
    }

    /// <summary>The first device is told (2101) and keeps its link, which no longer acts for the account.</summary>
    void ReplaceOtherDevice(Account account, Link link)
    {
        if (!_online.TryGetValue(account, out var first) || first == link) return;
        Log.Info($"game server: account {account.Name} logged in again; link {first.Id} is replaced by link {link.Id}");
        first.Send(2101, null);
        first.Account = null;
        first.Uid = null;
        GoOffline(account);
    }

    /// <summary>A link that logs in again first stops acting for its previous account.</summary>
    void Unbind(Link link)
    {
        var previous = link.Account;
        if (previous == null) return;
        link.Account = null;
        link.Uid = null;
        if (_online.GetValueOrDefault(previous) == link) GoOffline(previous);
    }

    /// <summary>The role as the login reply carries it: friends with their live status, kept messages, the players in the city.</summary>
    Role LoginRole(Account account)
    {
        var stored = account.Role!;
        // A copy, so the lists built for this reply never reach the stored state.
        var role = ProtoBuf.Serializer.DeepClone(stored);
        role.friendList = FriendsOf(account).Select(f => FriendEntry(account, f)).ToList();
        role.messageList = account.Messages.Select(m => new Message { mid = m.mid, type = m.type, content = m.content, status = m.status, timeStamp = m.timeStamp }).ToList();
        role.passengers = _online.Keys.Where(a => a != account && a.Role != null).Select(PassengerOf).Concat(WalkersAtStation()).ToList();
        // The flag belongs to this login only.
        stored.isSign = false;
        return role;
    }

    /// <summary>Lines kept while the player was away reach the client once, with the login.</summary>
    void DropDeliveredLines(Account account)
    {
        int removed = account.Messages.RemoveAll(m => m.type == 999 || (Tables.Messages.TryGetValue(m.type, out var row) && row.type == 1));
        if (removed > 0) Changed();
    }
}
