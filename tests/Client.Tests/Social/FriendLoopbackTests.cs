/*
 * Plays one scripted session of the friend screen, first headless and then in a real window that
 * also saves screenshots. Both tests give Play a delegate that advances one frame, and
 * LoopbackGame.StepUntil is used wherever the script must wait for the server. The steps build on
 * each other: the chat needs the friend row to exist, and the mail part needs one mail with gifts
 * and one without in the model.
 */
using Engine;

namespace Client.Tests.Social;

/// <summary>
/// The friend screen in the main scene against the local game server: a new role writes to 星星 and sees both
/// bubbles, takes the welcome mail's gifts, opens the plain mail and deletes it; nothing stays unread.
/// </summary>
public sealed class FriendLoopbackTests
{
    [Fact]
    public void A_new_role_chats_with_a_scripted_friend_and_takes_and_deletes_its_mail()
    {
        using var host = new HeadlessHost();
        Play(() => host.Step(), null);
    }

    [Fact]
    public void The_conversation_and_an_open_mail_drawn_in_a_window()
    {
        // When no display is available the test ends here and is reported as passed, with no
        // screenshot written.
        if (!Engine.Tests.WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        using var host = new WindowHost("friends", 1280, 720, resizable: false) { Unthrottled = true };
        Play(host.Frame, name =>
        {
            // The script changes the screen between frames, so frames must run before the capture
            // or the picture could miss the latest click.
            for (int i = 0; i < 3; i++) host.Frame();
            WindowHost.SaveScreen(Path.Combine(dir, name + ".png"));
        });
    }

    static void Play(Action frame, Action<string>? shot)
    {
        // A short answer delay, not zero: the answer still comes after the own line, as it would.
        using var game = new LoopbackGame(frame, o => o with { ScriptedReplyDelay = TimeSpan.FromSeconds(0.3) });
        game.NewRole("写信");
        var model = PlayerData.Instance!;
        var friend = UIRoot.Instance!.friendUI;
        friend.ShowFriend();
        game.StepUntil(() => friend.friendItemList.Exists(r => r.PlayerName == "星星"), "星星 is on the friend list");
        var star = friend.friendItemList.Find(r => r.PlayerName == "星星")!;
        Assert.Equal(1, star.State);
        Assert.Contains(friend.friendItemList, r => r.PlayerName == "月亮" && r.State == 0);

        friend.OnFriendItemClick(star);
        friend.friendMessageInputField!.Text = "你好呀";
        friend.OnEmoteButtonClick();
        friend.OnSelectEmoteClick(friend.emotePanel!.entries[1]);
        Assert.Equal("你好呀[0#laugh]", friend.friendMessageInputField.Text);
        friend.OnFriendSendClick();
        Assert.Equal("", friend.friendMessageInputField.Text);
        game.StepUntil(() => friend.friendContentList.Count == 2, "the own line and 星星's answer show");
        // A bubble's direct is 1 for the player's own line and 0 for the partner's; the list runs
        // oldest first, so the answer comes second.
        Assert.Equal([1, 0], friend.friendContentList.Select(b => b.direct));
        Assert.Contains("#", friend.friendContentList[1].textContent!.Value);
        shot?.Invoke("friend-chat");

        friend.toggleMail!.IsOn = true;
        // The pattern is false for null items too, so gifted has at least one item, while plain
        // may have a null or an empty list.
        var gifted = model.listMail.Find(m => m.items is { Count: > 0 })!;
        var plain = model.listMail.Find(m => m.items is not { Count: > 0 } && m.from == "系统")!;
        var gold = model.GOLD;
        var row = friend.listMail.Find(r => r.ID == gifted.id)!;
        friend.OnMailItemClick(row);
        Assert.True(friend.TakeButton!.ActiveSelf);
        Assert.NotEmpty(friend.listMailGift);
        shot?.Invoke("friend-mail");
        friend.OnTakeButton();
        // Opening a mail with gifts leaves it unread, so its id leaving the unread list marks the
        // finished take.
        game.StepUntil(() => !model.HaveNewMail(gifted.id), "the gifts were taken");
        Assert.True(model.GOLD > gold);
        Assert.False(friend.TakeButton.ActiveSelf);

        friend.OnMailItemClick(friend.listMail.Find(r => r.ID == plain.id)!);
        Assert.False(model.HaveNewMail(plain.id));
        friend.OnDelMail();
        game.StepUntil(() => !friend.listMail.Exists(r => r.ID == plain.id), "the plain mail was deleted");
        Assert.DoesNotContain(model.listMail, m => m.id == plain.id);
    }
}
