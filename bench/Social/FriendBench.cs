/*
 * Builds the friend screen at full size and returns the action that puts it under load. Build
 * fills a PlayerData with friends, one long conversation and mails before the screen is shown,
 * then opens that conversation and runs one frame. The returned action changes one friend and
 * raises one chat line through EventDispatcher, then calls step, so the cost of filling the screen
 * stays outside the timed frames.
 */
using Engine;
using protocol;

/// <summary>
/// The friend screen with 200 friends, a conversation of 500 lines with emotes open, and 200 mails; a friend update
/// and a new line arrive every frame.
/// </summary>
sealed class FriendBench : SocialCase
{
    const int Friends = 200, Lines = 500, Mails = 200, Partner = 1000;

    public override string What => $"the friend screen with {Friends} friends, a conversation of {Lines} lines with emotes and {Mails} mails, a friend update and a line every frame";

    public override Action Build(Action step)
    {
        EventDispatcher.Cleanup();
        PlayerData player = null!;
        FriendUI friends = null!;
        Runtime.Build(() =>
        {
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = Canvas();
            canvas.GameObject.AddComponent<UIRoot>();
            friends = FriendUI.Build(canvas);
        });
        var role = new Role { id = 1, name = "我", head = 2 };
        // Ids run from 1000 to 1199, so the first friend is Partner; every third one (0, 3, 6 ...)
        // starts with status 0, the others with 1.
        for (int i = 0; i < Friends; i++)
            role.friendList.Add(new Friend { player = new Player { id = Partner + i, name = "好友" + i, head = i % 8 + 1, lv = 3 }, status = i % 3 == 0 ? 0 : 1, signature = "签名" + i });
        player.Role = role;
        var history = new PlayerMessage { id = Partner, name = "好友0", head = 1, bFriend = 1 };
        var day = new DayMessage { Date = "2026-12-26", RecentDateTime = "2026-12-26 10:00:00" };
        // Even lines come from the partner and odd ones from the player's own id 1, 250 each.
        for (int i = 0; i < Lines; i++)
            day.Messages.Add(new DayMessage.Message { text = $"第{i}句话[0#smile]", PlayerID = i % 2 == 0 ? Partner : 1 });
        history.dayMessages.Add(day);
        player.RecentMessages[Partner] = history;
        for (int i = 0; i < Mails; i++)
            player.listMail.Add(new PlayerData.Mail { id = "m" + i, title = "邮件" + i, from = "系统", dateTime = "2026-12-26 10:00:00", content = "内容" });
        friends.ShowFriend();
        friends.OnFriendItemClick(friends.friendItemList.Find(r => r.ID == Partner)!);
        step();
        // Checked before any new line arrives: a conversation that opened only in part would give
        // a flattering time.
        if (friends.friendContentList.Count != Lines) throw new InvalidOperationException($"{friends.friendContentList.Count} bubbles");
        int frame = 0;
        return () =>
        {
            frame++;
            // Frame 200 wraps round to index 0.
            var changed = role.friendList[frame % Friends];
            changed.status = frame % 2;
            EventDispatcher.TriggerEvent(EventDispatcherType.RefreshFriend, changed);
            var line = new ReportChat { chat = new Chat { type = 3, content = $"新消息{frame}[1#heart]" }, player = new Player { id = Partner, head = 1 }, friendId = 1, timeStamp = frame.ToString() };
            EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, line);
            step();
        };
    }
}
