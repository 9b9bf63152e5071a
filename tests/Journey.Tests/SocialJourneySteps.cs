/*
 * Plays the friend, chat, gift, greeting and report steps through the window driver and checks
 * them against the client's player model and the local server. AcceptFriendRequest opens the
 * friend screen and leaves it open; SearchPlayerById, Recommendations and PrivateChatWithXingxing
 * carry on in it, and the last of these returns to the city. GiveRoses, SendGreeting and
 * ReportChatSpeaker start and end in the city. Counts and friendliness are read before an action
 * and compared as differences afterwards, so the steps do not depend on fixed starting values.
 */
using System.Globalization;
using Engine;

namespace Journey.Tests;

/// <summary>
/// The city journey's social steps: the friend screen (a request accepted, a player found by id, the recommendations,
/// a private line to 星星), gifts and a greeting from 星星's card, and a report from the public chat. Each is played
/// through the window; what the client cannot see (friendships, quotas, reports) is read on the local server.
/// </summary>
public sealed class SocialJourneySteps(WindowDriver d, JourneyWorld world)
{
    /// <summary>The rose: 星星's welcome mail brings three, and roses still go to a friend once the day's quota is spent.</summary>
    const int Rose = 10;

    /// <summary>The greeting "拍了拍你的肩膀", worth one point of friendliness.</summary>
    const int PatOnTheShoulder = 1;

    static PlayerData Data => PlayerData.Instance!;
    static UIRoot Root => UIRoot.Instance!;
    static FriendUI Friends => Root.friendUI;
    /// <summary>
    /// Invariant digits, so the expected text does not vary with the culture of the machine running
    /// the tests.
    /// </summary>
    static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The client's count, with 0 for a bag that holds no roses.
    /// </summary>
    static int Roses() => (int)(Data.GetBagItem(Rose)?.num ?? 0);
    /// <summary>
    /// Null for anyone who is not a friend, so it serves both as a test of friendship and as the
    /// way to the friend's record. Empty entries in the list are skipped.
    /// </summary>
    static protocol.Friend? FriendOf(int id) => Data.Role!.friendList.Find(f => f?.player?.id == id);

    /// <summary>Reads the local server's state under its lock.</summary>
    T Server<T>(Func<LocalServer.World, T> read)
    {
        // The read runs entirely inside the lock. Return plain values from it: a live object
        // handed out would be looked at after the lock is released.
        var w = world.Game.World;
        return w.Locked(() => read(w));
    }

    /// <summary>
    /// Meant for use inside a Server read, where the lock is already held.
    /// </summary>
    LocalServer.Account Me(LocalServer.World w) => w.FindPlayer(Data.Role!.id)!;
    /// <summary>
    /// Turns an account name of the server into the player id that the client's rows and cards use;
    /// an unknown account fails here.
    /// </summary>
    int IdOf(string account) => Server(w => w.FindAccount(account)!.Role!.id);
    /// <summary>
    /// True only when each account lists the other, so a friendship stored on one side alone does
    /// not pass.
    /// </summary>
    bool ServerFriends(int other) => Server(w => Me(w).Friends.ContainsKey(other) && w.FindPlayer(other)!.Friends.ContainsKey(Data.Role!.id));

    /// <summary>
    /// Null until the row is both built and visible, which lets the callers use it directly as a
    /// wait condition.
    /// </summary>
    static FriendItem? FriendRow(int id) => Friends.friendItemList.Find(r => r.ID == id && r.GameObject.ActiveInHierarchy);

    /// <summary>The friend screen on its Friend tab, opened from the hub unless it is open already.</summary>
    GameObject OpenFriendScreen()
    {
        // Safe to call with the screen already open, on any tab: it taps only what is still
        // missing to reach the friend list.
        if (!Friends.GameObject.ActiveInHierarchy) d.Tap("FriendButton");
        var panel = d.Shown("FriendPanel", 300);
        if (Friends.CurrentType != FriendUI.OperateType.Friend) d.Tap(WindowDriver.FindShown(panel, "ToggleFriend")!);
        return panel;
    }

    /// <summary>
    /// For screens whose back button leads straight to the city; the closing check makes sure that
    /// the screen does not stay behind it.
    /// </summary>
    void BackToCity(GameObject screen)
    {
        d.Tap(WindowDriver.FindShown(screen, "BackButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(screen.ActiveInHierarchy);
    }

    /// <summary>
    /// Needs 小云's request still pending. It accepts it and leaves the friend screen open for the
    /// steps that follow.
    /// </summary>
    public void AcceptFriendRequest()
    {
        d.Begin("friends: 小云's request under the requests row");
        var panel = OpenFriendScreen();
        Assert.Equal(FriendUI.OperateType.Friend, Friends.CurrentType);
        // The name is used just this once, to find the request. From here on the message id
        // identifies it, in the list of rows and in the player model.
        var request = Data.listAddFriendRequest.Find(r => r.name == "小云");
        Assert.NotNull(request);
        var fixedRow = Friends.NewFriendItem!;
        Assert.Equal(Dec(Data.listAddFriendRequest.Count), fixedRow.textCount!.Value);
        d.Tap(fixedRow.GameObject);
        var list = d.Shown("FriendRequestPanel", 300).GetComponent<FriendRequestUI>()!;
        FriendRequestItem? row = null;
        // The condition stores the row as it finds it, so the loop ends with the row whose button
        // is tapped below.
        d.Until("小云's request row", () => (row = list.listItem.Find(r => r.mid == request!.mid && r.GameObject.ActiveInHierarchy)) != null, 300);
        Assert.Equal("小云", row!.textName!.Value);
        // The time is shown as how long ago, which changes with the run, so only the fixed ending
        // is compared.
        Assert.EndsWith("前", row.textDateTime!.Value, StringComparison.Ordinal);
        d.Frames(5);
        d.Shot("friends-request");

        d.Begin("friends: 小云's request accepted, her row in the friend list");
        int xiaoyun = IdOf("builtin_xiaoyun");
        d.Tap(WindowDriver.FindShown(row.GameObject, "AgreeButton")!, settle: 1);
        d.Until("小云's row in the friend list", () => FriendRow(xiaoyun) != null, 600, () => $"{Friends.friendItemList.Count} rows");
        // The new friend's row and the end of the request are two separate changes on screen, so
        // each has its own wait.
        d.Until("the request row gone", () => !list.listItem.Exists(r => r.mid == request!.mid), 300);
        Assert.DoesNotContain(Data.listAddFriendRequest, r => r.mid == request!.mid);
        Assert.NotNull(FriendOf(xiaoyun));
        Assert.Equal("小云", FriendRow(xiaoyun)!.textName!.Value);
        // The label is compared with the list as it now stands, so it has to follow the accepted
        // request out of the count.
        Assert.Equal(Dec(Data.listAddFriendRequest.Count), fixedRow.textCount.Value);
        Assert.True(ServerFriends(xiaoyun), "the server does not hold the new friendship on both sides");
        d.Frames(5);
        d.Shot("friends-request-accepted");
        Assert.True(panel.ActiveInHierarchy);
    }

    /// <summary>
    /// Carries on in the open friend screen. It searches by number, asks the player found and
    /// closes the window again.
    /// </summary>
    public void SearchPlayerById()
    {
        d.Begin("friends: a made-up player found by id");
        var panel = Friends.GameObject;
        // 团子 of the server's directory: offline, no friend yet.
        int tuanzi = IdOf("dir_04");
        d.Tap(WindowDriver.FindShown(panel, "AddFriendButton")!);
        var window = d.Shown("AddFriendPanel", 300);
        var search = window.GetComponent<AddFriendUI>()!;
        var field = WindowDriver.FindShown(window, "InputSearch")!;
        d.Tap(field);
        d.Type(Dec(tuanzi));
        // Checks that the typed digits reached the field, so that a failed search is not mistaken
        // for a failed entry.
        Assert.Equal(Dec(tuanzi), field.GetComponent<InputField>()!.Text);
        d.Tap(WindowDriver.FindShown(window, "SearchButton")!, settle: 1);
        d.Until("the search result", () => WindowDriver.FindShown(window, "SearchResult") != null, 600);
        // Name, level line and id are compared as one tuple, so a failure shows all three; the id
        // proves that the result is the player asked for and not a namesake.
        Assert.Equal(("团子", "lv:3", tuanzi), (search.textName!.Value, search.textSignature!.Value, search.friendID));
        // The result takes the place of the search input, so the two must not show together.
        Assert.Null(WindowDriver.FindShown(window, "SearchInput"));
        d.UntilText("对方不在线！", 300);
        d.Shot("friends-search-found");

        d.Begin("friends: the found player asked, and in the friend list");
        d.Tap(WindowDriver.FindShown(window, "AddButton")!, settle: 1);
        d.UntilText("已发送好友请求！", 600);
        // Asking swaps the add button for an OK button, which keeps the player from asking twice
        // and closes the window.
        Assert.NotNull(WindowDriver.FindShown(window, "OkButton"));
        Assert.Null(WindowDriver.FindShown(window, "AddButton"));
        // The directory's players never log in: the server answers for them at once.
        d.Until("团子's row in the friend list", () => FriendRow(tuanzi) != null, 600);
        Assert.True(ServerFriends(tuanzi), "the server does not hold the friendship with 团子");
        d.Shot("friends-search-asked");
        d.Tap(WindowDriver.FindShown(window, "OkButton")!);
        Assert.False(window.ActiveInHierarchy);
    }

    /// <summary>
    /// Carries on in the open friend screen and leaves it on the recommendations tab. The level
    /// list is only looked at; one player of the endless list is asked.
    /// </summary>
    public void Recommendations()
    {
        d.Begin("friends: the recommendations by level");
        var panel = Friends.GameObject;
        d.Tap(WindowDriver.FindShown(panel, "ToggleRecommend")!);
        var rec = d.Shown("RecommendPanel", 300).GetComponent<RecommentFriend>()!;
        // Filters afresh at each call, so a wait that uses it sees rows as they appear.
        static List<RecommendItem> Shown(List<RecommendItem> rows) => rows.Where(r => r.GameObject.ActiveInHierarchy).ToList();
        // At least three rows are required, which also keeps the loop below from passing over an
        // empty list.
        d.Until("the level recommendations", () => Shown(rec.recommendStroy).Count >= 3, 600, () => $"{Shown(rec.recommendStroy).Count} rows");
        foreach (var row in Shown(rec.recommendStroy))
        {
            Assert.StartsWith("当前关卡:", row.textLevel!.Value, StringComparison.Ordinal);
            // A recommendation must be neither the player nor someone already a friend, including
            // those added by the steps before.
            Assert.True(row.PlayerID != Data.Role!.id && FriendOf(row.PlayerID) == null, $"{row.textName!.Value} is no stranger");
        }
        d.Frames(5);
        d.Shot("friends-recommend-levels");

        d.Begin("friends: the endless recommendations, one asked with a tap");
        d.Tap(WindowDriver.FindShown(rec.GameObject, "ToggleEndless")!);
        d.Until("the endless recommendations", () => Shown(rec.recommendEndless).Count >= 3, 600);
        Assert.False(rec.goStoryView!.ActiveInHierarchy);
        var first = Shown(rec.recommendEndless)[0];
        Assert.StartsWith("累计积分:", first.textLevel!.Value, StringComparison.Ordinal);
        // Kept before the tap, so the checks that follow do not depend on what the row shows
        // later.
        int asked = first.PlayerID;
        d.Tap(WindowDriver.FindShown(first.GameObject, "AddButton")!, settle: 1);
        // Checked right after the tap, ahead of the wait for the friendship: the tick marks the
        // request as sent, not as answered.
        Assert.True(first.okImg!.ActiveInHierarchy, "no tick on the asked row");
        // Looks at the player model and not at a row, because the friend list is on another tab at
        // this point.
        d.Until("the asked player among the friends", () => FriendOf(asked) != null, 600);
        Assert.True(ServerFriends(asked), "the server does not hold the friendship with the recommended player");
        d.Frames(5);
        d.Shot("friends-recommend-asked");
    }

    /// <summary>
    /// Needs the friend screen open and 星星 among the friends. It sends one line, waits for the
    /// answer and returns to the city.
    /// </summary>
    public void PrivateChatWithXingxing()
    {
        d.Begin("private chat: 星星's conversation opened");
        var panel = Friends.GameObject;
        // The recommendations left the screen on their own tab, where 星星's row is not visible.
        d.Tap(WindowDriver.FindShown(panel, "ToggleFriend")!);
        int xingxing = IdOf("builtin_xingxing");
        FriendItem? row = null;
        d.Until("星星's row", () => (row = FriendRow(xingxing)) != null, 300);
        d.Tap(row!.GameObject);
        var pane = d.Shown("FriendSecond", 300);
        Assert.Equal(xingxing, Friends.currentFriendID);

        d.Begin("private chat: a line with an emote to 星星");
        const string words = "你好星星";
        var field = WindowDriver.FindShown(pane, "MessageInput")!;
        d.Tap(field);
        d.Paste(words);
        d.Tap(WindowDriver.FindShown(pane, "EmoteButton")!);
        d.Tap(WindowDriver.FindShown(Friends.emotePanel!.GameObject, "Emote1")!);
        Assert.False(Friends.emotePanel.GameObject.ActiveInHierarchy, "the emote picker stays open");
        // Read back from the field, since the picker adds its own code for the emote after the
        // words. This exact text is then looked for in the bubble and in the stored messages.
        var typed = field.GetComponent<InputField>()!.Text;
        Assert.True(typed.StartsWith(words, StringComparison.Ordinal) && typed.Length > words.Length, $"no emote after the words: '{typed}'");
        d.Shot("private-typed");
        d.Tap(WindowDriver.FindShown(pane, "SendButton")!, settle: 1);
        // A bubble's direct is 1 for the player's own lines and 0 for the other side's.
        d.Until("the own bubble", () => Friends.friendContentList.Exists(b => b.direct == 1 && b.textContent!.Value == typed), 600);
        Assert.Equal("", field.GetComponent<InputField>()!.Text);

        d.Begin("private chat: 星星's answer with its emote");
        FriendChatItem? answer = null;
        d.Until("星星's answer bubble", () => (answer = Friends.friendContentList.Find(b => b.direct == 0 && b.GameObject.ActiveInHierarchy)) != null, 900,
            () => $"{Friends.friendContentList.Count} bubbles");
        var text = answer!.textContent!;
        // An emote travels as text: digits, a hash and word characters in square brackets, in the
        // form of "[12#abc]".
        Assert.Matches(@"\[\d+#\w+\]", text.Value);
        // The code in the text is not enough; a sprite with an asset must be there too, or the
        // emote would not be drawn as a picture.
        Assert.Contains(text.GameObject.GetComponentsInChildren<SpriteGraphic>(), g => g.m_spriteAsset != null);
        // The stored conversation is kept under the friend's id and grouped by day, so the days
        // are joined into one list before both lines are looked for.
        var lines = Data.RecentMessages[xingxing].dayMessages.SelectMany(day => day.Messages).ToList();
        Assert.Contains(lines, m => m.PlayerID == Data.Role!.id && m.text == typed);
        Assert.Contains(lines, m => m.PlayerID == xingxing && m.text == text.Value);
        d.Frames(10);
        d.Shot("private-answered");
        BackToCity(panel);
    }

    /// <summary>Opens the card of 星星's row on the friend list.</summary>
    GameObject XingxingCard(out int xingxing)
    {
        OpenFriendScreen();
        // A lambda cannot capture an out parameter, so the wait below uses this local copy of the
        // id.
        int id = xingxing = IdOf("builtin_xingxing");
        FriendItem? row = null;
        d.Until("星星's row", () => (row = FriendRow(id)) != null, 300);
        d.Tap(WindowDriver.FindShown(row!.GameObject, "OperationButton")!);
        var card = d.Shown("PlayerStateUI", 300);
        var ui = card.GetComponent<PlayerStateUI>()!;
        Assert.Equal(("星星", Dec(id)), (ui.textName!.Value, ui.textID!.Value));
        Assert.NotNull(WindowDriver.FindShown(card, "DelFriendButton"));
        // Both gift buttons must be usable, since GiveRoses and SendGreeting go on from this card.
        Assert.True(ui.ButtonGift!.Interactable && ui.ButtonGiftAction!.Interactable, "a friend's card without its gift buttons");
        return card;
    }

    /// <summary>The roses wait in 星星's welcome mail while the mail step took the system's gift pack.</summary>
    void TakeXingxingsRoses()
    {
        // Starts in the city and leaves the friend screen open on the mail tab; XingxingCard then
        // switches back to the friend list.
        d.Begin("gifts: the roses of 星星's welcome mail taken");
        d.Tap("FriendButton");
        var panel = d.Shown("FriendPanel", 300);
        d.Tap(WindowDriver.FindShown(panel, "ToggleMail")!);
        // Passes over mail with status 2, mail without items and mail without roses, so a null
        // here means there is nothing to take.
        var mail = Data.listMail.Find(m => m.from == "星星" && m.status != 2 && m.items?.Exists(i => i.key == Rose) == true);
        // Not a failure: the roses may be in the bag already, and GiveRoses checks for itself that
        // there are at least two.
        if (mail == null) return;
        MailItem? row = null;
        d.Until("星星's mail row", () => (row = Friends.listMail.Find(r => r.ID == mail.id && r.GameObject.ActiveInHierarchy)) != null, 300);
        d.Tap(row!.GameObject);
        var take = d.Shown("TakeButton", 300);
        Assert.Equal("欢迎来玩", Friends.MailTitle!.Value);
        // Adds up the roses attached to the mail. With 0 in the bag and 3 attached, both the
        // client and the server must end at 3.
        int roses = Roses(), gift = mail.items!.Where(i => i.key == Rose).Sum(i => i.value);
        d.Tap(take, settle: 1);
        d.UntilText("成功领取物品", 600);
        d.Until("the roses in the bag", () => Roses() == roses + gift, 600, () => $"roses {roses} -> {Roses()}");
        Assert.Equal(roses + gift, Server(w => (int)(Me(w).Role!.itemList.SelectMany(b => b.item).FirstOrDefault(i => i.id == Rose)?.num ?? 0)));
        d.Shot("gifts-roses-from-mail");
    }

    /// <summary>
    /// Fetches the roses from the mail if they are still there, then gives two of them. Needs at
    /// least two in the bag and room left for the tip, the bag and the quota to change together.
    /// </summary>
    public void GiveRoses()
    {
        TakeXingxingsRoses();
        d.Begin("gifts: 星星's card from the friend list");
        var card = XingxingCard(out int xingxing);
        d.Frames(5);
        d.Shot("gifts-card");
        d.Tap(WindowDriver.FindShown(card, "GiftButton")!);
        var screen = d.Shown("DonatePanel", 300);
        var donate = screen.GetComponent<DonateUI>()!;
        Assert.False(Friends.GameObject.ActiveInHierarchy, "the friend screen stays under the gift screen");
        int quota = DecisionTables.Instance.getConfig()!.friend_num;
        // The client's live record of the friendship: it is read again after the gift, so the
        // client has to update this same object.
        var friend = FriendOf(xingxing)!;
        Assert.Equal(xingxing, donate.currentFriendID);
        var contact = donate.friendItemList.Single(r => r.ID == xingxing);
        // The gift screen must open with 星星 already chosen, which shows as the selected colour on
        // that contact's row.
        Assert.Equal(contact.SelectedColor, contact.Background!.Color);
        Assert.Equal($"{friend.dailyItem}/{quota}", donate.textRate!.Value);

        d.Begin("gifts: two roses chosen");
        int roses = Roses();
        Assert.True(roses >= 2, $"only {roses} roses to give");
        var rose = donate.donateList.Single(r => r.GoodsID == Rose && r.GameObject.ActiveInHierarchy);
        Assert.Equal($"0/{roses}", rose.NumberText.Value);
        // Each tap adds one rose to the gift: with 3 in the bag the text goes from "0/3" to "2/3".
        d.Tap(rose.GameObject);
        d.Tap(rose.GameObject);
        Assert.Equal($"2/{roses}", rose.NumberText.Value);
        Assert.True(rose.selectImage.GameObject.ActiveInHierarchy && rose.subButton.GameObject.ActiveInHierarchy, "the chosen roses are not marked");
        Assert.Equal("玫瑰花", donate.textItemName!.Value);
        Assert.True(donate.imageItem!.GameObject.ActiveInHierarchy, "no picture of the roses");
        d.Frames(5);
        d.Shot("gifts-roses-chosen");

        d.Begin("gifts: the roses given, the friendliness tip and the quota");
        // Copied as numbers, because the friend record itself changes once the gift is given.
        int value = friend.value, used = friend.dailyItem;
        // The server's own starting values, taken in one locked read, so its check does not rely
        // on the client's numbers being equal.
        var before = Server(w => (Me(w).Friends[xingxing].Value, Me(w).Friends[xingxing].DailyItem));
        d.Tap(WindowDriver.FindShown(screen, "DonateButton")!, settle: 1);
        d.UntilText($"您与星星的友好度+2", 600);
        d.Until("the roses gone from the bag", () => Roses() == roses - 2, 300, () => $"{Roses()} roses");
        // The quota counts gifts, not roses: two roses given at once use up one, while the
        // friendliness rises by 2.
        d.Until("the quota counted", () => donate.textRate.Value == $"{used + 1}/{quota}", 300, () => donate.textRate.Value);
        Assert.Equal(value + 2, friend.value);
        // The slider holds a fraction, so it is compared to three decimals and not exactly.
        Assert.Equal((float)(used + 1) / quota, donate.sliderFriend!.Value, 3);
        // Looked up again, since the gift may have rebuilt the rows; the choice must be cleared
        // and the total lowered, "2/3" becoming "0/1".
        rose = donate.donateList.Single(r => r.GoodsID == Rose && r.GameObject.ActiveInHierarchy);
        Assert.Equal($"0/{roses - 2}", rose.NumberText.Value);
        Assert.False(rose.selectImage.GameObject.ActiveInHierarchy);
        Assert.Equal((before.Value + 2, before.DailyItem + 1), Server(w => (Me(w).Friends[xingxing].Value, Me(w).Friends[xingxing].DailyItem)));
        // Friendliness is held in both accounts and must rise in the friend's as well, not just in
        // the giver's.
        Assert.Equal(before.Value + 2, Server(w => w.FindPlayer(xingxing)!.Friends[Data.Role!.id].Value));
        d.Shot("gifts-given");
        BackToCity(screen);
    }

    /// <summary>
    /// Starts in the city. It first compares the friendliness shown in the conversation with the
    /// record, then sends one greeting from 星星's card and returns to the city.
    /// </summary>
    public void SendGreeting()
    {
        d.Begin("greeting: 星星's friendliness in the conversation");
        var card = XingxingCard(out int xingxing);
        var friend = FriendOf(xingxing)!;
        // The card lies over the friend list, so it is closed before the row beneath is tapped,
        // and opened again for the greeting.
        d.Tap(WindowDriver.FindShown(card, "CloseButton")!);
        d.Tap(FriendRow(xingxing)!.GameObject);
        d.Until("the friendliness shown", () => Friends.textFriendly!.Value == Dec(friend.value), 300, () => Friends.textFriendly!.Value);
        d.Shot("greeting-friendliness");

        d.Begin("greeting: the interactions from 星星's card");
        d.Tap(WindowDriver.FindShown(FriendRow(xingxing)!.GameObject, "OperationButton")!);
        card = d.Shown("PlayerStateUI", 300);
        d.Tap(WindowDriver.FindShown(card, "HelloButton")!);
        var screen = d.Shown("DonateTextPanel", 300);
        var greet = screen.GetComponent<DonateTextUI>()!;
        int quota = DecisionTables.Instance.getConfig()!.friend_word;
        // Copied before sending, for the same reason as with the roses. Greetings have their own
        // daily count, apart from the one for gifts.
        int used = friend.dailyScript, value = friend.value;
        Assert.Equal($"{used}/{quota}", greet.textRate!.Value);
        // One visible row for each entry of the interaction table, so a missing or leftover row
        // shows up here.
        Assert.Equal(InteractionTables.Instance.GetAllItem().Count(), greet.textItemList.Count(r => r.GameObject.ActiveInHierarchy));
        var pat = greet.textItemList.Single(r => r.ID == PatOnTheShoulder);
        // The row holds the greeting followed by its points in a colour tag. The colour itself is
        // left open; the words and the 1 at the end are fixed.
        Assert.StartsWith("拍了拍你的肩膀<color=", pat.text.Value, StringComparison.Ordinal);
        Assert.EndsWith(">1</color>", pat.text.Value, StringComparison.Ordinal);
        d.Frames(5);
        d.Shot("greeting-list");

        d.Begin("greeting: a pat on the shoulder sent");
        d.Tap(pat.GameObject, settle: 1);
        d.UntilText("您与星星的友好度+1", 600);
        d.Until("the greeting counted", () => greet.textRate.Value == $"{used + 1}/{quota}", 300, () => greet.textRate.Value);
        Assert.Equal(value + 1, friend.value);
        // One greeting adds one point and uses one of the day's greetings, on the server as on the
        // client.
        Assert.Equal((value + 1, used + 1), Server(w => (Me(w).Friends[xingxing].Value, Me(w).Friends[xingxing].DailyScript)));
        d.Shot("greeting-sent");
        BackToCity(screen);
    }

    /// <summary>
    /// Starts in the city with the chat closed. It needs a visible world line from 星星 and ends back
    /// in the city.
    /// </summary>
    public void ReportChatSpeaker()
    {
        d.Begin("report: a public-chat speaker's card");
        var city = Root.CityPanel;
        var chat = city.chatUI!;
        d.Tap("SwitchChatButton");
        // Waits for both movements to end, as a tap aimed at a row that is still sliding could
        // land beside it.
        d.Until("the chat slid in", () => chat.GameObject.ActiveInHierarchy && !chat.IsTween && !city.ChatWinIsTween, 300);
        int xingxing = IdOf("builtin_xingxing");
        // The newest of 星星's world lines: rows are newest first.
        var line = chat.listWorldChatItem.LastOrDefault(r => r.PlayerID == xingxing && r.GameObject.ActiveInHierarchy);
        Assert.NotNull(line);
        d.Tap(line!.imageHead!.GameObject);
        var card = d.Shown("OperationUI", 300);
        var ui = card.GetComponent<OperationUI>()!;
        // The card comes from the public chat, yet it must know the speaker as a friend, since 星星
        // is on the player's friend list.
        Assert.Equal(("星星", Dec(xingxing), PlayerCard.Type.Friend), (ui.textName!.Value, ui.textID!.Value, ui.PlayerType));
        d.Frames(5);
        d.Shot("report-card");

        d.Begin("report: the report dialog, then sent");
        d.Tap(WindowDriver.FindShown(card, "ReportButton")!);
        var dialog = d.Shown("ReportPlayer", 300);
        Assert.False(chat.GameObject.ActiveInHierarchy, "the chat stays under the report dialog");
        Assert.Equal("星星", dialog.GetComponent<ReportPlayer>()!.textName!.Value);
        d.Shot("report-dialog");
        d.Tap(WindowDriver.FindShown(dialog, "SureButton")!, settle: 1);
        Assert.False(dialog.ActiveInHierarchy);
        d.UntilText("成功举报", 600);
        // The report is kept with the account that made it, so it is looked up on the player's own
        // account and not on 星星's.
        Assert.Contains(xingxing, Server(w => Me(w).Reported));
        d.Shot("report-sent");
        d.Shown("CityPanel", 300);
    }
}
