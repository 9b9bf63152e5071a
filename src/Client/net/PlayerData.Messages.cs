using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Engine;

// Unread markers, recent contacts and the login replay of the messages the server kept while the
// player was away. The pieces below the replay (friend requests, mails, notices, history lines) are
// shared with the live message handlers, so a cached message and a pushed one end up alike.
public partial class PlayerData
{
    const string SystemName = "系统";
    const int FriendRequestType = 1;
    const int CachedChatType = 999;
    const int MailType = 1001;
    const int SystemLineKind = 1;
    const int MailTaken = 2;
    const int MaxNoticeParts = 5;

    // ---- unread markers ----

    public bool HaveNewMessage(string id) => listNewMessage.Contains(id);

    public void ReadMessage(string id)
    {
        listNewMessage.Remove(id);
        CheckPhoneCall();
    }

    public bool HaveNewMail() => listNewMail.Count > 0;

    public bool HaveNewMail(string id) => listNewMail.Contains(id);

    public void ReadMail(string id)
    {
        listNewMail.Remove(id);
        CheckPhoneCall();
    }

    /// <summary>Tells the city's phone to stop once nothing unread and no request is left.</summary>
    public void CheckPhoneCall()
    {
        if (listNewMail.Count == 0 && listNewMessage.Count == 0 && listAddFriendRequest.Count == 0)
            EventDispatcher.TriggerEvent(EventDispatcherType.CancelCall);
    }

    // ---- recent contacts ----

    /// <summary>Makes or refreshes a partner's entry before a private conversation opens; its lines are kept.</summary>
    public void AddRecentMessage(int id, string name, int head, int lv, int bFriend, string sign)
    {
        var entry = EntryFor(id);
        entry.id = id;
        entry.head = head;
        entry.lv = lv;
        entry.bFriend = bFriend;
        entry.name = name ?? "";
        entry.sign = sign ?? "";
        entry.date = DateTimeText(LocalNow());
    }

    /// <summary>Drops the partner's entry; its file stays on disk, no longer listed, so it is not loaded again.</summary>
    public void RemoveRecentMessage(int id) => RecentMessages.Remove(id);

    public void AgreeCallback(string info) => AnswerMessage(info, 1);

    public void RefuseCallback(string info) => AnswerMessage(info, 0);

    void AnswerMessage(string mid, int type)
    {
        SendRequest(new RequestOperateMessage { mid = mid, type = type });
        SetMessageBoxCaptions?.Invoke("确 定", "取 消");
    }

    // ---- the login replay ----

    /// <summary>
    /// Turns the messages the login reply carried into the caches, after loading the chat histories.
    /// A message that cannot be read is logged and skipped; the rest are still handled.
    /// </summary>
    public void HandleCacheMessage()
    {
        LoadMessage();
        if (Role == null) return;
        foreach (var message in Role.messageList)
        {
            if (message == null) continue;
            try { ReplayMessage(message); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"HandleCacheMessage: message {message.mid} (type {message.type}) skipped", e);
            }
        }
        if (listNewMessage.Count > 0) EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
    }

    void ReplayMessage(protocol.Message message)
    {
        switch (message.type)
        {
            case CachedChatType:
                ReplayChatLine(message);
                break;
            case MailType:
                var mail = ParseMail(message);
                if (mail == null) return;
                listMail.Add(mail);
                if (mail.status != MailTaken) MarkNewMail(mail.id);
                break;
            case FriendRequestType:
                AddFriendRequestFrom(message);
                break;
            default:
                if (!TryBuildNotice(message, out var row, out var text)) return;
                if (row.type == SystemLineKind)
                {
                    AddSystemLine(text);
                    return;
                }
                var notice = MakeSystemMail(message, row, text);
                listMail.Add(notice);
                if (notice.status != MailTaken) MarkNewMail(notice.id);
                break;
        }
    }

    void ReplayChatLine(protocol.Message message)
    {
        var buffer = ParseContent<MessageBuffer>(message, "private line");
        if (buffer == null) return;
        int sender = buffer.id;
        var friend = Role?.friendList.Find(f => f?.player?.id == sender);
        // The phone is told once, at the end of the replay.
        MarkNewMessage(sender.ToString(CultureInfo.InvariantCulture));

        if (!RecentMessages.ContainsKey(sender))
        {
            var made = EntryFor(sender);
            if (friend?.player != null)
            {
                made.bFriend = 1;
                made.sign = friend.signature ?? "";
            }
        }
        var entry = RecentMessages[sender];
        if (friend?.player is { } card)
        {
            entry.head = card.head;
            entry.lv = card.lv;
            entry.id = card.id;
            entry.name = card.name ?? "";
        }
        AddHistoryLine(entry, buffer.content ?? "", sender);
    }

    // ---- pieces shared with the live handlers ----

    /// <summary>Adds the id to the unread private lines; false when it was there already.</summary>
    internal bool MarkNewMessage(string id)
    {
        if (listNewMessage.Contains(id)) return false;
        listNewMessage.Add(id);
        return true;
    }

    void MarkNewMail(string id)
    {
        listNewMail.Add(id);
        EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
    }

    /// <summary>A friend request ("name|head"): appended to the pending requests, then announced.</summary>
    internal AddFriendRequest AddFriendRequestFrom(protocol.Message message)
    {
        var parts = (message.content ?? "").Split('|');
        var request = new AddFriendRequest
        {
            name = parts[0],
            head = parts.Length > 1 ? parts[1] : "",
            mid = message.mid ?? "",
            dt = Utility.GetTime(message.timeStamp),
        };
        listAddFriendRequest.Add(request);
        EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
        EventDispatcher.TriggerEvent(EventDispatcherType.AddFriendRequest, request);
        return request;
    }

    /// <summary>The mail a mail message carries, its id, status and time taken from the message; null (logged) when unreadable.</summary>
    internal Mail? ParseMail(protocol.Message message)
    {
        var mail = ParseContent<Mail>(message, "mail");
        if (mail == null) return null;
        mail.Normalize();
        mail.dateTime = DateTimeText(Utility.GetTime(message.timeStamp));
        mail.id = message.mid ?? "";
        mail.status = message.status;
        return mail;
    }

    static T? ParseContent<T>(protocol.Message message, string what) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(message.content ?? "", ModelJson.Options);
            if (value != null) return value;
        }
        catch (JsonException e)
        {
            Log.Warn($"message {message.mid} (type {message.type}): content is no {what} ({e.Message}); skipped");
            return null;
        }
        Log.Warn($"message {message.mid} (type {message.type}): content is no {what} (null); skipped");
        return null;
    }

    /// <summary>
    /// The text of a system notice: the message table's format for the type, placeholders {0}.. filled with
    /// the "|"-parts of the content as far as there are parts; more than five parts give an empty text.
    /// False when the table has no row for the type.
    /// </summary>
    internal static bool TryBuildNotice(protocol.Message message, [NotNullWhen(true)] out MessageLine? row, out string text)
    {
        text = "";
        row = MessageTables.Instance.GetItem(message.type);
        if (row == null)
        {
            Log.Warn($"message {message.mid}: type {message.type} has no row in table 'message'; skipped");
            return false;
        }
        var parts = (message.content ?? "").Split('|');
        if (parts.Length > MaxNoticeParts) return true;
        text = row.content ?? "";
        for (int k = 0; k < parts.Length; k++) text = text.Replace("{" + k + "}", parts[k]);
        return true;
    }

    /// <summary>A notice kept as a line of the system's history; the phone is told when it was not already.</summary>
    internal void AddSystemLine(string text)
    {
        if (MarkNewMessage(SYSTEM_FRIEND.ToString(CultureInfo.InvariantCulture)))
            EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
        if (!RecentMessages.ContainsKey(SYSTEM_FRIEND))
        {
            var system = EntryFor(SYSTEM_FRIEND);
            system.head = 1;
            system.lv = 99999;
            system.name = SystemName;
            system.sign = "";
        }
        AddHistoryLine(RecentMessages[SYSTEM_FRIEND], text, SYSTEM_FRIEND);
    }

    /// <summary>A notice kept as a mail from the system, with the table row's attachments.</summary>
    internal static Mail MakeSystemMail(protocol.Message message, MessageLine row, string text)
    {
        var mail = new Mail
        {
            id = message.mid ?? "",
            title = row.title ?? "",
            content = text,
            status = message.status,
            from = SystemName,
            dateTime = DateTimeText(Utility.GetTime(message.timeStamp)),
            items = new(),
        };
        if (string.IsNullOrEmpty(row.itemid)) return mail;
        var ids = row.itemid.Split('|');
        var counts = (row.itemnum ?? "").Split('|');
        for (int i = 0; i < ids.Length; i++)
        {
            // An attachment the row does not spell out as two numbers is left off, not guessed.
            if (i < counts.Length && TryInt(ids[i], out int key) && TryInt(counts[i], out int value))
                mail.items.Add(new MailItem { key = key, value = value });
            else
                Log.Warn($"table 'message' row {row.id}: attachment {i + 1} (itemid/itemnum) is not a pair of integers; left off");
        }
        return mail;
    }

    /// <summary>The partner's entry, made with an empty history when there is none.</summary>
    internal PlayerMessage EntryFor(int partner)
    {
        if (!RecentMessages.TryGetValue(partner, out var entry))
        {
            entry = new PlayerMessage { id = partner };
            RecentMessages[partner] = entry;
        }
        return entry;
    }

    /// <summary>Files a line under today's day of the entry, making the day when it is the first line of today.</summary>
    internal static void AddHistoryLine(PlayerMessage entry, string text, int playerId)
    {
        var now = LocalNow();
        var today = DateText(now);
        var day = entry.dayMessages.Find(d => d.Date == today);
        if (day == null)
        {
            day = new DayMessage { Date = today };
            entry.dayMessages.Add(day);
        }
        day.RecentDateTime = DateTimeText(now);
        day.Messages.Add(new DayMessage.Message { text = text, PlayerID = playerId });
    }

    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The device's local date and time, from the clock every time helper reads.</summary>
    internal static DateTime LocalNow() => TimeZoneInfo.ConvertTime(Utility.Clock.GetUtcNow(), Utility.Clock.LocalTimeZone).DateTime;

    internal static string DateText(DateTime local) => local.ToString(PlayerMessage.DateFormat, CultureInfo.InvariantCulture);

    internal static string DateTimeText(DateTime local) => local.ToString(PlayerMessage.DateTimeFormat, CultureInfo.InvariantCulture);
}
