/*
 * Answers the social requests of a logged-in player: chat lines, friendships, messages with their
 * attachments, recommendations, positions in the city, gifts and reports on players.
 * RegisterSocial ties command numbers to handlers, and a handler parses its frame, checks the
 * request against the sender's account, changes state and sends the reply on the same link. The
 * pieces meet in an account's message list: a friend request, a chat line for an offline partner
 * and a gift notice are put there with Deliver, and OnOperateMessage later accepts, empties or
 * deletes them. Both ways to become friends, a crossing request in AskFriend and an accepted
 * message in OnOperateMessage, end in Befriend.
 */
using System.Text.Json;
using Engine;
using protocol;

namespace LocalServer;

// Chat, friends, messages and mail, gifts and interactions, recommendations, reports and the city station.
public sealed partial class World
{
    /// <summary>
    /// Sent to the client in a reply's errorId, where 0 means success. FriendNum answers a full
    /// friend list and also a request to someone who is a friend already. The handlers use two
    /// further codes as plain numbers: 10018 for a chat line of a bad length and 10001 for a
    /// request type they don't know.
    /// </summary>
    public const int MessageNone = 10010, NotFriend = 10011, FriendNum = 10012, MessageTaken = 10014, AddSelf = 10020;
    /// <summary>
    /// MaxChatLength is compared with string.Length, which counts UTF-16 units, so a character
    /// outside the basic plane, as many emoji are, uses up two of the 200.
    /// </summary>
    public const int MaxFriends = 50, MaxChatLength = 200, Recommendations = 10;

    /// <summary>
    /// Replies carry the request's number plus 1000, so 1060 is answered with 2060. A position
    /// (1066) gets no reply; its 2066 goes to the other players.
    /// </summary>
    void RegisterSocial()
    {
        _handlers[1020] = OnSendChat;
        _handlers[1060] = OnOperateFriend;
        _handlers[1061] = OnOperateMessage;
        _handlers[1064] = OnRecommendFriend;
        _handlers[1066] = OnStationLocation;
        _handlers[1067] = OnGivePresent;
        _handlers[1068] = OnAccusation;
    }

    /// <summary>
    /// World lines go to everyone online, the sender included. A private line comes back to its sender and goes to the
    /// partner, or waits for the partner's next login.
    /// </summary>
    void OnSendChat(Link link, Response frame)
    {
        var request = frame.Parse<RequestSendChat>()!;
        var account = link.Account!;
        // A request without a chat body reads as empty text of type 0, so the length test below
        // refuses it instead of a null reference failing.
        var content = request.chat?.content ?? "";
        int type = request.chat?.type ?? 0;
        int error = 0;
        if (content.Length == 0 || content.Length > MaxChatLength) error = 10018;
        else if (type == 1)
        {
            // One line object is built and sent to all links, so every reader gets the same card
            // and time stamp.
            var line = new ReportChat { chat = new Chat { type = 1, content = content }, player = Card(account.Role!), timeStamp = Now };
            foreach (var (other, otherLink) in _online)
                if (other.Role != null) otherLink.Send(2021, line);
            HeardWorldLine(account);
        }
        else if (type is 3 or 6)
        {
            var partner = FindPlayer(request.id);
            // Writing to oneself is refused with the same code as an unknown player.
            if (partner?.Role == null || partner == account) error = NoUser;
            else
            {
                // Both copies carry the writer's card in player and the partner's id in friendId:
                // when 7 writes to 9, each side receives player 7 and friendId 9. The receiver
                // therefore has to take the writer from the card, not from friendId.
                var line = new ReportChat
                {
                    chat = new Chat { type = type, content = content }, player = Card(account.Role!), timeStamp = Now, friendId = partner.Role.id,
                };
                link.Send(2021, line);
                if (IsOnline(partner)) Push(partner, 2021, line);
                else
                {
                    // An offline partner gets a message of type 999. Its content is JSON whose
                    // property names come from this anonymous object, so renaming the local
                    // variable content would change the stored format.
                    var me = account.Role!;
                    Deliver(partner, 999, JsonSerializer.Serialize(new { id = me.id, lv = me.lv, head = me.head, name = me.name, content }));
                }
                HeardPrivateLine(account, partner);
            }
        }
        else error = 10001;
        link.Send(2020, new ResponseSendChat { errorId = error });
    }

    /// <summary>Type 1 asks a player to be friends, 2 ends a friendship on both sides, 3 looks a player up.</summary>
    void OnOperateFriend(Link link, Response frame)
    {
        var request = frame.Parse<RequestOperateFriend>()!;
        var account = link.Account!;
        var me = account.Role!;
        var other = FindPlayer(request.id);
        var reply = new ResponseOperateFriend { type = request.type, id = request.id };
        // The order of the tests matters: once type and player have passed, the branches below may
        // use other.Role, and whatever is left after types 3 and 2 is a request to be friends.
        if (request.type is not (1 or 2 or 3)) reply.errorId = 10001;
        else if (other?.Role == null) reply.errorId = NoUser;
        else if (request.type == 3)
            reply.player = new FindPlayer { player = Card(other.Role), status = account.Friends.ContainsKey(request.id) ? 1 : 0, isOnline = IsOnline(other) ? 1 : 0 };
        else if (request.type == 2)
        {
            // Remove also tells whether there was a friendship, so a refusal leaves the other side
            // untouched.
            if (!account.Friends.Remove(request.id)) reply.errorId = NotFriend;
            else
            {
                other.Friends.Remove(me.id);
                Push(other, 2063, new ReportDeleteFriend { id = me.id });
                // The count is passed as a total, not as a step, so losing a friend hands over the
                // lower number.
                Progress(account, "friend", account.Friends.Count, isTotal: true);
                Progress(other, "friend", other.Friends.Count, isTotal: true);
            }
        }
        else if (other == account) reply.errorId = AddSelf;
        else if (account.Friends.ContainsKey(request.id) || account.Friends.Count >= MaxFriends) reply.errorId = FriendNum;
        else
        {
            reply.player = new FindPlayer { player = Card(other.Role), status = 0, isOnline = IsOnline(other) ? 1 : 0 };
            // The reply leaves before AskFriend runs, because AskFriend may make the friendship at
            // once and push a 2062, which then follows the 2060 it belongs to. The return keeps a
            // second reply from going out.
            link.Send(2060, reply);
            AskFriend(account, other);
            return;
        }
        if (reply.errorId == 0) Changed();
        link.Send(2060, reply);
    }

    /// <summary>
    /// A friend request reaches the other player as a message. The built-in players never log in, so they accept at
    /// once; a request already waiting from the other side is taken as the answer.
    /// </summary>
    void AskFriend(Account account, Account other)
    {
        var me = account.Role!;
        // Looks for a request the other player has already sent: if A asked B and B now asks A,
        // A's request is found in B's list and the two become friends without another message.
        var theirs = account.Messages.Find(m => m.type == 1 && RequesterOf(m) == other);
        if (other.BuiltIn || theirs != null)
        {
            if (theirs != null) account.Messages.Remove(theirs);
            // Clears the asker's own earlier request from the other side too, so no answered
            // request stays open there.
            other.Messages.RemoveAll(m => m.type == 1 && RequesterOf(m) == account);
            MakeFriends(account, other);
            return;
        }
        // A repeated request adds no second message while the first is still waiting.
        if (other.Messages.Exists(m => m.type == 1 && RequesterOf(m) == account)) return;
        // RequesterOf reads the id back from the third part, so the two must change together.
        Deliver(other, 1, $"{me.name}|{me.head}|{me.id}");
    }

    /// <summary>The requester of a friend request: its content is "name|head|id" (the client reads the first two).</summary>
    Account? RequesterOf(Message request)
    {
        // Split returns at least one part even for empty text, so parts[0] exists below.
        // "Ann|3|12" gives player 12; content with fewer parts or an id that is no number falls
        // back to the first player of that name, or null.
        var parts = (request.content ?? "").Split('|');
        if (parts.Length >= 3 && int.TryParse(parts[2], out var id)) return FindPlayer(id);
        return _byId.Values.FirstOrDefault(a => a.Role!.name == parts[0]);
    }

    /// <summary>Both become friends; each side that is online hears of the other (2062), and gets the notice line.</summary>
    void MakeFriends(Account a, Account b)
    {
        // The friendship is made before the loop, since the entries and counts sent to each side
        // are read from it.
        Befriend(a, b);
        foreach (var (self, other) in new[] { (a, b), (b, a) })
        {
            if (self.BuiltIn) continue;
            Push(self, 2062, new ReportFriend { friend = FriendEntry(self, other) });
            if (Tables.Messages.ContainsKey(2)) Deliver(self, 2, other.Role!.name!);
            Progress(self, "friend", self.Friends.Count, isTotal: true);
        }
    }

    /// <summary>Type 1 accepts a friend request or takes a mail's attachments; type 0 refuses the request or deletes the mail.</summary>
    void OnOperateMessage(Link link, Response frame)
    {
        var request = frame.Parse<RequestOperateMessage>()!;
        var account = link.Account!;
        var reply = new ResponseOperateMessage { mid = request.mid ?? "", type = request.type };
        var message = account.Messages.Find(m => m.mid == request.mid);
        if (message == null) reply.errorId = MessageNone;
        else if (request.type is not (0 or 1)) reply.errorId = 10001;
        else if (message.type == 1)
        {
            // A refusal consists of this removal alone. The requester can still be worked out
            // afterwards, as RequesterOf needs only the message itself.
            account.Messages.Remove(message);
            var requester = RequesterOf(message);
            if (request.type == 1)
            {
                if (requester?.Role == null) reply.errorId = NoUser;
                else if (account.Friends.Count >= MaxFriends) reply.errorId = FriendNum;
                else
                {
                    Befriend(account, requester);
                    // The accepting player learns of the new friend from this reply, so only the
                    // requester is pushed a 2062. MakeFriends would push one to both.
                    reply.friend = FriendEntry(account, requester);
                    Progress(account, "friend", account.Friends.Count, isTotal: true);
                    if (!requester.BuiltIn)
                    {
                        Push(requester, 2062, new ReportFriend { friend = FriendEntry(requester, account) });
                        if (Tables.Messages.ContainsKey(2)) Deliver(requester, 2, account.Role!.name!);
                        Progress(requester, "friend", requester.Friends.Count, isTotal: true);
                    }
                }
            }
        }
        else if (request.type == 0) account.Messages.Remove(message);
        else
        {
            var items = MailItems(message);
            var ledger = LedgerOf(account);
            // Status 2 marks a message whose attachments are taken, which stops a second payout.
            if (message.status == 2) reply.errorId = MessageTaken;
            else if (!ledger.Fits(items)) reply.errorId = BagFull;
            else
            {
                foreach (var (id, count) in items) Grant(account, ledger, id, count);
                message.status = 2;
                reply.item = ledger.Totals();
            }
        }
        if (reply.errorId == 0) Changed();
        link.Send(2061, reply);
    }

    /// <summary>A mail's attachments: from its JSON for a 1001 mail, from its message row otherwise.</summary>
    List<(int id, long count)> MailItems(Message message)
    {
        var items = new List<(int, long)>();
        if (message.type == 1001)
        {
            try
            {
                using var doc = JsonDocument.Parse(message.content ?? "{}");
                if (doc.RootElement.TryGetProperty("items", out var list) && list.ValueKind == JsonValueKind.Array)
                    foreach (var e in list.EnumerateArray())
                        if (e.TryGetProperty("key", out var k) && e.TryGetProperty("value", out var v) && k.TryGetInt32(out var id) && v.TryGetInt64(out var n))
                            items.Add((id, n));
            }
            catch (JsonException e) { Log.Warn($"game server: mail {message.mid} holds no readable JSON: {e.Message}"); }
        }
        else if (Tables.Messages.TryGetValue(message.type, out var row))
        {
            // Ids and counts are paired by place: "5|8" with "10|2" gives 10 of item 5 and 2 of
            // item 8. Surplus entries in the longer list are ignored.
            var ids = (row.itemid ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries);
            var nums = (row.itemnum ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < ids.Length && i < nums.Length; i++)
                if (int.TryParse(ids[i], out var id) && long.TryParse(nums[i], out var n)) items.Add((id, n));
        }
        // Drops counts of zero or less and ids missing from the item table, so the caller only
        // tests and grants real goods.
        return items.Where(i => i.Item2 > 0 && Tables.Items.ContainsKey(i.Item1)).ToList();
    }

    /// <summary>Players who are not friends yet, best first by the figure the tab asks for.</summary>
    void OnRecommendFriend(Link link, Response frame)
    {
        var request = frame.Parse<RequestRecommendFriend>()!;
        var account = link.Account!;
        // The figure serves both as sort key and as the value shown. Sorting uses the full long,
        // with equal figures ordered by lower player id; only the value sent is capped at
        // int.MaxValue. An unknown tab leaves it null and is refused.
        Func<Account, long>? figure = request.type switch
        {
            10 => a => a.Role!.missionId,
            11 => a => a.Role!.totalEndless,
            12 => a => a.Role!.lv,
            13 => a => a.Role!.roleList.Sum(r => r.allDressList.Count),
            _ => null,
        };
        var reply = new ResponseRecommendFriend { type = request.type };
        if (figure == null) reply.errorId = 10001;
        else
            reply.playerList = _byId.Values
                .Where(a => a != account && !account.Friends.ContainsKey(a.Role!.id))
                .OrderByDescending(figure).ThenBy(a => a.Role!.id).Take(Recommendations)
                .Select(a => new Recommend { player = Card(a.Role!), value = (int)Math.Min(int.MaxValue, figure(a)) }).ToList();
        link.Send(2064, reply);
    }

    /// <summary>The player's position in the city, passed on to everyone else there (2066).</summary>
    void OnStationLocation(Link link, Response frame)
    {
        var request = frame.Parse<RequestStationLocation>()!;
        var account = link.Account!;
        // A missing, infinite or NaN point is dropped without an answer, so it reaches neither the
        // stored position nor the other players.
        if (request.point == null || !double.IsFinite(request.point.x) || !double.IsFinite(request.point.y)) return;
        account.Position = new PointDouble { x = request.point.x, y = request.point.y };
        Changed();
        var move = new ReportStationLocation
        {
            passengerId = account.Role!.id, point = account.Position,
            direction = request.direction ?? new PointDouble(), speed = double.IsFinite(request.speed) ? request.speed : 0,
        };
        // Goes to all online players with a role except the mover; where they are is not checked.
        foreach (var (other, otherLink) in _online)
            if (other != account && other.Role != null) otherLink.Send(2066, move);
    }

    /// <summary>
    /// Type 1 sends the interactions named, type 3 a random one, both within <c>friend_word</c> a day per friend;
    /// type 2 gives goods, one id per unit, within <c>friend_num</c> gifts a day (goods of use kind 7 go past it).
    /// Friendliness is shared by both sides; the receiver is told by a notice line and a friend update.
    /// </summary>
    void OnGivePresent(Link link, Response frame)
    {
        var request = frame.Parse<RequestGivePresent>()!;
        var account = link.Account!;
        var me = account.Role!;
        var ledger = LedgerOf(account);
        var reply = new ResponseGivePresent { friendId = request.friendId };
        var friend = FindPlayer(request.friendId);
        var ids = request.id ?? new List<int>();
        // The tie is the giver's own record of the friendship. It holds the friendliness and the
        // day's counters, so quotas are charged to the giver, per friend.
        if (friend?.Role == null || !account.Friends.TryGetValue(request.friendId, out var tie)) { reply.errorId = NotFriend; link.Send(2067, reply); return; }
        // Filled in before the checks, so a refusal also shows the present friendliness.
        reply.value = tie.Value;
        var notices = new List<string[]>();
        if (request.type is 1 or 3)
        {
            // An empty interaction table gives an empty list and an unknown id gives a null entry;
            // the next test refuses the whole request for either.
            var chosen = request.type == 3
                ? (Tables.Interactions.Count == 0 ? new List<InteractionLine>() : [Tables.Interactions[Random.Shared.Next(Tables.Interactions.Count)]])
                : ids.Select(id => Tables.Interactions.FirstOrDefault(i => i.ID == id)).ToList()!;
            if (chosen.Count == 0 || chosen.Count > 10 || chosen.Any(c => c == null)) reply.errorId = TableError;
            else if (tie.DailyScript + chosen.Count > Tables.Decision.friend_word) reply.errorId = ItemNumError;
            else
            {
                tie.DailyScript += chosen.Count;
                reply.dailyScript = tie.DailyScript;
                foreach (var c in chosen)
                {
                    reply.single.AddRange(c.listFeel);
                    notices.Add([me.name!, c.dose ?? ""]);
                }
            }
        }
        else if (request.type == 2)
        {
            // Repeated ids become counts: [5, 5, 8] turns into two of item 5 and one of item 8, so
            // the stock test sees the full amount wanted of each.
            var units = ids.GroupBy(id => id).Select(g => (id: g.Key, count: (long)g.Count())).ToList();
            var lines = units.Select(u => Tables.Items.GetValueOrDefault(u.id)).ToList();
            if (units.Count == 0 || ids.Count > MaxUnits) reply.errorId = ItemNumError;
            else if (lines.Any(l => l == null || l.donate == 0)) reply.errorId = ItemCantUse;
            else if (units.Any(u => !ledger.Has(u.id, u.count))) reply.errorId = ItemNumError;
            else if (tie.DailyItem >= Tables.Decision.friend_num && lines.Any(l => l!.use != 7)) reply.errorId = ItemNumError;
            else
            {
                // Goods that go past a spent quota count within it, never beyond it.
                if (tie.DailyItem < Tables.Decision.friend_num || lines.Any(l => l!.use != 7)) tie.DailyItem++;
                // The counter rises by one per request, however many units it holds.
                reply.dailyItem = tie.DailyItem;
                foreach (var (id, count) in units)
                {
                    ledger.Add(id, -count);
                    // Each unit given is worth one point of friendliness, through the sum taken
                    // further down.
                    reply.single.Add((int)count);
                    notices.Add([me.name!, count.ToString(), Tables.Items[id].name ?? "", count.ToString()]);
                }
            }
        }
        else reply.errorId = 10001;
        // All checks come before the first change in their branch, so a refusal leaves counters,
        // stock and friendliness as they were.
        if (reply.errorId != 0) { link.Send(2067, reply); return; }

        int change = reply.single.Sum();
        // Interactions may lower friendliness, but not below zero: 1 with a change of -3 becomes
        // 0.
        tie.Value = Math.Max(0, tie.Value + change);
        // The other side is set to the same value rather than changed by the same amount, which
        // keeps the two records equal.
        if (friend.Friends.TryGetValue(me.id, out var theirs)) theirs.Value = tie.Value;
        reply.value = tie.Value;
        // The reply always names a stack: the gold total when nothing was spent.
        ledger.Touch(Gold);
        reply.item = ledger.Totals();
        Changed();
        link.Send(2067, reply);
        if (request.type == 2) Progress(account, "gift", 1);
        // Goods are announced with message row 3 and interactions with row 4, one message for each
        // kind of item or each interaction.
        int row = request.type == 2 ? 3 : 4;
        if (Tables.Messages.ContainsKey(row)) foreach (var args in notices) Deliver(friend, row, string.Join("|", args));
        // Carries the giver's id, because in the receiver's list the giver is the friend whose
        // value changed.
        Push(friend, 2069, new ReportUpdateFriend { id = me.id, value = tie.Value });
    }

    /// <summary>
    /// Logs a report and keeps the reported id on the reporter's account; nothing is changed on the
    /// reported player's side. A repeated report or one against oneself is not kept, yet is
    /// answered with success, and only an unknown id returns an error.
    /// </summary>
    void OnAccusation(Link link, Response frame)
    {
        var request = frame.Parse<RequestAccusation>()!;
        var account = link.Account!;
        var reported = FindPlayer(request.id);
        Log.Info($"game server: player {account.Role!.id} reported player {request.id}");
        // Kept once per player, so a client repeating a report cannot grow the account.
        if (reported != null && reported != account && !account.Reported.Contains(request.id))
        {
            account.Reported.Add(request.id);
            Changed();
        }
        link.Send(2068, new ResponseAccusation { errorId = reported == null ? NoUser : 0 });
    }
}
