using Engine;

namespace Client.Tests.Social;

/// <summary>
/// The gift screens in the main scene against the local game server: from 星星's card a new role buys chocolates and
/// a rose through the quick purchase, gives chocolates one at a time until the day's quota is spent, is refused the
/// next while the rose still goes, and sends an interaction and a random one.
/// </summary>
public sealed class GiftLoopbackTests
{
    const int Rose = 10, Chocolate = 11;

    [Fact]
    public void Gifts_and_interactions_to_a_scripted_friend_spend_the_quotas()
    {
        using var host = new HeadlessHost();
        Play(() => host.Step(), null);
    }

    /// <summary>The same play in a window, with screenshots of the gift screen and of the interaction screen.</summary>
    [Fact]
    public void The_gift_and_interaction_screens_drawn_in_a_window()
    {
        if (!Engine.Tests.WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        using var host = new WindowHost("gifts", 1280, 720, resizable: false) { Unthrottled = true };
        Play(host.Frame, name =>
        {
            for (int i = 0; i < 3; i++) host.Frame();
            WindowHost.SaveScreen(Path.Combine(dir, name + ".png"));
        });
    }

    static List<string> Tips() =>
        UIRoot.Instance!.floatWinRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FloatWin>()?.Content?.Value ?? "").ToList();

    static void Play(Action frame, Action<string>? shot)
    {
        using var game = new LoopbackGame(frame);
        game.NewRole("送礼");
        var root = UIRoot.Instance!;
        var model = PlayerData.Instance!;
        var friends = root.friendUI;
        friends.ShowFriend();
        game.StepUntil(() => friends.friendItemList.Exists(r => r.PlayerName == "星星"), "星星 is on the friend list");
        var star = friends.friendItemList.Find(r => r.PlayerName == "星星")!;
        var card = friends.playerStateUI!;
        friends.OnOperatonClick(star);
        Assert.True(card.GameObject.ActiveSelf);
        card.OnGiftClick();

        var gifts = root.donatePanel;
        Assert.True(gifts.GameObject.ActiveSelf);
        Assert.False(friends.GameObject.ActiveSelf);
        Assert.Equal(star.ID, gifts.currentFriendID);
        var starRow = gifts.friendItemList.Single(r => r.ID == star.ID);
        Assert.Equal(starRow.SelectedColor, starRow.Background!.Color);
        Assert.Equal("0/3", gifts.textRate!.Value);
        DonateItem Row(int id) => gifts.donateList.First(r => r.GoodsID == id);
        var shortcut = gifts.shortcutUI!;

        // Not owned: a tap caps at 0/0 and opens the quick purchase; four chocolates, then one rose.
        Assert.Equal("0/0", Row(Chocolate).NumberText.Value);
        Row(Chocolate).OnGoodsItemClick();
        Assert.True(shortcut.GameObject.ActiveSelf);
        Assert.Equal(Chocolate, shortcut.ItemID);
        for (int i = 0; i < 3; i++) shortcut.OnAddClick();
        shortcut.OnBuyClick();
        game.StepUntil(() => Row(Chocolate).NumberText.Value == "4/4", "four chocolates bought and chosen");
        Assert.False(shortcut.GameObject.ActiveSelf);
        Assert.Equal("成功购买4个巧克力", gifts.FloatTip!.GetComponentInChildren<Text>(true)!.Value);

        Row(Rose).OnGoodsItemClick();
        Assert.Equal(Rose, shortcut.ItemID);
        shortcut.OnBuyClick();
        game.StepUntil(() => Row(Rose).NumberText.Value == "1/1", "a rose bought and chosen");
        Assert.True(gifts.FloatTip.ActiveSelf);
        Assert.Equal("成功购买1个玫瑰花", gifts.FloatTip.GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal("玫瑰花", gifts.textItemName!.Value);
        shot?.Invoke("gifts-purchase");

        // One chocolate a time until the quota is spent.
        Row(Rose).OnSubClick();
        for (int i = 0; i < 3; i++) Row(Chocolate).OnSubClick();
        Assert.Equal("1/4", Row(Chocolate).NumberText.Value);
        for (int given = 1; given <= 3; given++)
        {
            if (given > 1) Row(Chocolate).OnGoodsItemClick();
            gifts.OnDonateClick();
            string quota = $"{given}/3";
            game.StepUntil(() => gifts.textRate.Value == quota, $"gift {given} counted");
            Assert.Equal($"0/{4 - given}", Row(Chocolate).NumberText.Value);
            game.StepUntil(() => Tips().Exists(t => t.Contains("友好度+1")), "the friendliness tip rose");
        }

        // The next chocolate is refused here; the rose still goes and leaves the quota as it was.
        Row(Chocolate).OnGoodsItemClick();
        int sentBefore = model.Role!.friendList.Single(f => f.player!.id == star.ID).dailyItem;
        gifts.OnDonateClick();
        Assert.Contains(DonateUI.FullQuotaTip, Tips());
        Row(Chocolate).OnSubClick();
        Row(Rose).OnGoodsItemClick();
        gifts.OnDonateClick();
        game.StepUntil(() => Row(Rose).NumberText.Value == "0/0", "the rose was given");
        Assert.Equal("0/1", Row(Chocolate).NumberText.Value);
        Assert.Equal(sentBefore, model.Role.friendList.Single(f => f.player!.id == star.ID).dailyItem);
        Assert.Equal("3/3", gifts.textRate.Value);
        gifts.OnExitClick();
        Assert.False(gifts.GameObject.ActiveSelf);

        // Interactions: one from the list, then a random one.
        friends.ShowFriend();
        friends.OnOperatonClick(friends.friendItemList.Find(r => r.PlayerName == "星星")!);
        card.OnHelloClick();
        var talk = root.donateTextPanel;
        Assert.True(talk.GameObject.ActiveSelf);
        Assert.Equal("0/5", talk.textRate!.Value);
        Assert.NotEmpty(talk.textItemList);
        talk.OnItemClick(talk.textItemList[1]);
        game.StepUntil(() => talk.textRate.Value == "1/5", "the interaction counted");
        game.StepUntil(() => Tips().Exists(t => t.Contains("您与星星的友好度")), "the friendliness tip rose");
        talk.OnRandomClick();
        game.StepUntil(() => talk.textRate.Value == "2/5", "the random interaction counted");
        Assert.Equal(0.4f, talk.sliderFriend!.Value, 3);
        shot?.Invoke("gifts-interactions");
        talk.OnCloseClick();
        Assert.False(talk.GameObject.ActiveSelf);
    }
}
