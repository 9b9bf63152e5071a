using System.Collections;
using System.Globalization;
using Engine;
using protocol;

// Friends, gifts, chat lines, pushed messages and the answers to friend requests and mails. A pushed
// message goes through the same pieces as the login replay, so a mail or a notice looks the same
// whichever way it came; what differs is that a live one is also announced to the open screens.
public partial class PlayerData
{
    const float FriendlinessTipInterval = 0.5f;

    Friend? FindFriend(int playerId) => Role?.friendList.Find(f => f?.player != null && f.player.id == playerId);

    /// <summary>Puts the friend at the end of the list in place of every older entry of the same player.</summary>
    void ReplaceFriend(Friend friend)
    {
        int id = friend.player!.id;
        Role!.friendList.RemoveAll(f => f?.player != null && f.player.id == id);
        Role.friendList.Add(friend);
    }

    // ---- friends ----

    public void OnNetReportFriend(Response response)
    {
        var report = ReadForRole<ReportFriend>(response);
        if (report == null || Lacks(report.friend?.player, response, "friend without a player card")) return;
        ReplaceFriend(report.friend!);
        EventDispatcher.TriggerEvent(EventDispatcherType.NewFriend, report.friend!);
    }

    public void OnNetDelFriend(Response response)
    {
        var report = ReadForRole<ReportDeleteFriend>(response);
        if (report == null) return;
        // The conversation stays: the player may still read it.
        Role!.friendList.RemoveAll(f => f?.player != null && f.player.id == report.id);
        EventDispatcher.TriggerEvent(EventDispatcherType.DelFriend, report);
    }

    public void OnNetOperateFriend(Response response)
    {
        var reply = ReadForRole<ResponseOperateFriend>(response);
        if (reply == null) return;
        if (reply.errorId == 0 && reply.type == 2)
        {
            Tip("删除好友成功");
            Role!.friendList.RemoveAll(f => f?.player != null && f.player.id == reply.id);
            RemoveRecentMessage(reply.id);
        }
        // The search and add panels read their refusals (no such player) from this event too.
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseOperateFriend, reply);
    }

    public void OnNetReportUpdateFriend(Response response)
    {
        var report = ReadForRole<ReportUpdateFriend>(response);
        if (report == null) return;
        if (FindFriend(report.id) is not { } friend)
        {
            Log.Warn($"command {response.CmdID}: player {report.id} is no friend; ignored");
            return;
        }
        // Only what the server sent: -1 and the empty text mean the field did not change.
        var card = friend.player!;
        if (report.lv != -1) card.lv = report.lv;
        if (!string.IsNullOrEmpty(report.signature)) friend.signature = report.signature;
        if (!string.IsNullOrEmpty(report.name)) card.name = report.name;
        if (report.head != -1) card.head = report.head;
        if (report.status != -1) friend.status = report.status;
        if (report.value != -1) friend.value = report.value;
        if (report.totalEndless != -1) friend.totalEndless = report.totalEndless;
        EventDispatcher.TriggerEvent(EventDispatcherType.RefreshFriend, friend);
    }

    public void ResponesGivePresent(Response response)
    {
        var reply = ReadForRole<ResponseGivePresent>(response);
        if (reply == null || reply.errorId != 0) return;
        UpdateBag(reply.item);
        if (FindFriend(reply.friendId) is { } friend)
        {
            StartCoroutine(FriendlinessTips(reply));
            friend.value = reply.value;
            if (reply.dailyItem != -1) friend.dailyItem = reply.dailyItem;
            if (reply.dailyScript != -1) friend.dailyScript = reply.dailyScript;
        }
        EventDispatcher.TriggerEvent(EventDispatcherType.ResponseGivePresent, reply);
    }

    /// <summary>One tip per change of friendliness, half a second apart, the first at once.</summary>
    IEnumerator FriendlinessTips(ResponseGivePresent reply)
    {
        if (FindFriend(reply.friendId) is not { } friend) yield break;
        // The name comes from another player: escaped so it shows as typed, never as markup.
        string name = RichText.Escape(friend.player!.name);
        foreach (int change in reply.single)
        {
            string amount = change > 0 ? "+" + change.ToString(CultureInfo.InvariantCulture) : change.ToString(CultureInfo.InvariantCulture);
            Tip(string.Format(CultureInfo.InvariantCulture, "您与{0}的友好度{1}", name, amount));
            yield return new WaitForSeconds(FriendlinessTipInterval);
        }
    }

    // ---- chat lines ----

    public void OnNetReportChat(Response response)
    {
        var report = Read<ReportChat>(response);
        if (report == null || Lacks(report.chat, response, "report without a chat line")) return;
        switch (report.chat!.type)
        {
            case (int)protocol.ChatType.WORLD:
                listChat.Add(report);
                EventDispatcher.TriggerEvent(EventDispatcherType.SimpleChat, report);
                EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, report);
                break;
            case (int)protocol.ChatType.FRIEND or (int)protocol.ChatType.STRANGER:
                FilePrivateLine(response, report);
                break;
        }
    }

    void FilePrivateLine(Response response, ReportChat report)
    {
        if (Lacks(Role, response, "private line before the login")) return;
        if (Lacks(report.player, response, "private line without its sender")) return;
        var sender = report.player!;
        // The server echoes the player's own lines back; those belong to the addressee's conversation.
        bool echo = sender.id == Role!.id;
        int partner = echo ? report.friendId : sender.id;
        if (!echo && MarkNewMessage(partner.ToString(CultureInfo.InvariantCulture)))
            EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
        var entry = EntryFor(partner);
        if (!echo)
        {
            entry.head = sender.head;
            entry.lv = sender.lv;
            entry.id = sender.id;
            entry.name = sender.name ?? "";
            entry.sign = "";
        }
        AddHistoryLine(entry, report.chat!.content ?? "", sender.id);
        EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, report);
    }

    public void OnNetReportBroadcast(Response response)
    {
        var report = Read<ReportBroadcast>(response);
        if (report == null) return;
        listSystemMessage.Add(report);
        EventDispatcher.TriggerEvent(EventDispatcherType.ReportBroadcast, report);
    }

    // ---- pushed messages ----

    public void OnNetReportMessage(Response response)
    {
        var report = Read<ReportMessage>(response);
        if (report == null || Lacks(report.message, response, "report without a message")) return;
        var message = report.message!;
        switch (message.type)
        {
            case FriendRequestType:
                AddFriendRequestFrom(message);
                break;
            case MailType:
                // A mail whose content does not read is logged and skipped, as in the login replay.
                if (ParseMail(message) is not { } mail) return;
                listMail.Add(mail);
                EventDispatcher.TriggerEvent(EventDispatcherType.AddMail, mail);
                if (mail.status != MailTaken) MarkNewMail(mail.id);
                break;
            default:
                if (!TryBuildNotice(message, out var row, out var text)) return;
                if (row.type == SystemLineKind)
                {
                    AddSystemLine(text);
                    EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, SystemChatLine(text));
                    return;
                }
                var notice = MakeSystemMail(message, row, text);
                listMail.Add(notice);
                EventDispatcher.TriggerEvent(EventDispatcherType.AddMail, notice);
                MarkNewMail(notice.id);
                break;
        }
    }

    /// <summary>A notice dressed as a friend line from the system, so the friend screen shows it in the system conversation.</summary>
    ReportChat SystemChatLine(string text) => new()
    {
        chat = new Chat { type = (int)protocol.ChatType.FRIEND, content = text },
        player = new Player { id = SYSTEM_FRIEND, head = 0, lv = 1, name = SystemName, station = 1 },
        friendId = Role?.id ?? 0,
        timeStamp = DateTimeText(LocalNow()),
    };

    // ---- answers to friend requests and mails ----

    public void OnNetOperateMessage(Response response)
    {
        var reply = ReadForRole<ResponseOperateMessage>(response);
        if (reply == null || reply.errorId != 0) return;
        string mid = reply.mid ?? "";
        switch (reply.type)
        {
            case 1 when reply.friend != null:
                if (Lacks(reply.friend.player, response, $"accepted request {mid} names a friend without a player card")) return;
                ReplaceFriend(reply.friend);
                listAddFriendRequest.RemoveAll(r => r.mid == mid);
                EventDispatcher.TriggerEvent(EventDispatcherType.AddFriendResponse, mid);
                EventDispatcher.TriggerEvent(EventDispatcherType.NewFriend, reply.friend);
                CheckPhoneCall();
                break;
            case 1 when reply.item.Count > 0:
                if (listMail.Find(m => m.id == mid) is not { } mail) return;
                mail.status = MailTaken;
                UpdateBag(reply.item);
                EventDispatcher.TriggerEvent(EventDispatcherType.DoneTakeGift, mid);
                EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
                break;
            case 0:
                // One answer serves both a refused request and a deleted mail: the id tells which it was.
                listAddFriendRequest.RemoveAll(r => r.mid == mid);
                EventDispatcher.TriggerEvent(EventDispatcherType.AddFriendResponse, mid);
                // A deleted mail is no longer unread: else nothing clears its mark and the phone rings all run.
                listNewMail.Remove(mid);
                CheckPhoneCall();
                listMail.RemoveAll(m => m.id == mid);
                EventDispatcher.TriggerEvent(EventDispatcherType.DelMail, mid);
                break;
        }
    }
}
