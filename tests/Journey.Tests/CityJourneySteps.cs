/*
 * Plays the city's screens through the window driver, with a method for each step of the journey.
 * A step starts with the city showing, notes the amounts it will change, taps its way through a
 * screen, waits until model and display show the result, and leaves the city showing again. The
 * steps act on the same live role in PlayerData, so order matters: UseStaminaBottle needs the
 * bottle that ShopBuysOne buys. Results may take frames to arrive, which is why they are mostly
 * awaited with d.Until and not asserted at once.
 */
using Engine;

namespace Journey.Tests;

/// <summary>The city journey's steps, each played through the window and checked on what the player sees.</summary>
public sealed class CityJourneySteps(WindowDriver d)
{
    /// <summary>The small stamina bottle (10 stamina), sold in the shop's prop tab for gold.</summary>
    const int StaminaBottle = 20;

    /// <summary>The rose: 星星's welcome mail brings three (the gift step takes them).</summary>
    const int Rose = 10;

    /// <summary>
    /// Looked up anew at each use, so it follows the current instance; a role must be loaded before
    /// a step reads it.
    /// </summary>
    static PlayerData Data => PlayerData.Instance!;
    /// <summary>
    /// An item missing from the bag counts as zero, so the purchase can be compared even when no
    /// bottle was there before.
    /// </summary>
    static int Bottles => (int)(Data.GetBagItem(StaminaBottle)?.num ?? 0);
    static GameObject City => UIRoot.Instance!.CityPanel.GameObject;

    /// <summary>The city's currency bar (every screen has its own; this is the city's).</summary>
    static Top CityTop => City.GetComponentsInChildren<Top>(true).Single();

    /// <summary>
    /// Only watches and taps nothing, so the hub has to be on screen already and the role's amounts
    /// stay as they are.
    /// </summary>
    public void Hub()
    {
        d.Begin("city hub: the own avatar and the station's walkers");
        var station = City.GetComponentInChildren<Station>()!;
        Assert.NotNull(station);
        Assert.True(station.toy is { GameObject.ActiveInHierarchy: true }, "the own avatar is not at the station");
        // The same player has to be walking and visible at one moment; one who stands still or is
        // hidden does not count.
        d.Until("a scripted player walking at the station",
            () => station.listOtherPlayer.OfType<OtherPlayer>().Any(p => p.Moveing && p.GameObject.ActiveInHierarchy), 3000,
            () => $"{station.listOtherPlayer.Count} other players");
        d.Frames(10);
        d.Shot("city-hub-walkers");
        d.Begin("city hub: the phone shakes for 小云's waiting request");
        var phone = City.GetComponentInChildren<PhoneShake>()!;
        // On a timeout the number of friend requests helps to tell a missing request from a phone
        // that does not react to one.
        d.Until("the phone shaking", () => phone.bShake, 900, () => $"{Data.listAddFriendRequest.Count} requests");
        d.Shot("city-hub-phone");
    }

    public void ShopBuysOne()
    {
        d.Begin("shop: opened from the city");
        d.Tap("ShopButton");
        var shop = UIRoot.Instance!.ShopPanel;
        d.Shown("ShopPanel", 300);
        // The small stamina bottle, paid in gold: the bag's step uses it.
        d.Tap(WindowDriver.FindShown(shop.GameObject, "ToggleProp")!);
        // Assigned inside the wait's condition, so it keeps the tile from the check that
        // succeeded. Only active tiles count, as the list can hold hidden ones too.
        ShopItem? tile = null;
        d.Until("the stamina bottle's tile", () => (tile = shop.propList.FirstOrDefault(t => t.GameObject.ActiveInHierarchy &&
            ShopItemTables.Instance.GetItem(t.ItemID) is { itemID: StaminaBottle })) != null, 600);
        var line = ShopItemTables.Instance.GetItem(tile!.ItemID)!;
        Assert.Equal((int)CurrencyType.GOLD, line.CoinID);
        // The price has to be above zero, or the later check that it was taken would pass without
        // any payment, and the role must be able to afford it.
        Assert.True(line.Price > 0 && line.Price <= Data.GOLD, $"the bottle costs {line.Price}, the role has {Data.GOLD} gold");
        d.Frames(10);
        d.Shot("shop");

        d.Begin("shop: one unit after the confirmation");
        // Noted before the first tap of the purchase, so the later comparisons cover the whole of
        // it.
        int gold = Data.GOLD, diamonds = Data.Diamond, bottles = Bottles;
        d.Tap(tile.GameObject);
        var confirm = d.Shown("BuyConfirmUI", 300);
        d.Shot("shop-confirm");
        // The short settle lets the wait for the success notice begin right after the tap, so that
        // a brief notice is not missed.
        d.Tap(WindowDriver.FindShown(confirm, "SureButton")!, settle: 1);
        d.UntilText("购买成功", 600);
        // Gold has to fall by exactly one price and diamonds have to stay. With 500 gold and a
        // price of 100 only 400 passes, so a double charge or the wrong currency fails.
        d.Until("the price taken", () => Data.GOLD == gold - line.Price && Data.Diamond == diamonds, 600,
            () => $"gold {gold} -> {Data.GOLD}, diamonds {diamonds} -> {Data.Diamond}, price {line.Price}");
        d.Until("the bottle in the bag", () => Bottles == bottles + 1, 300);
        d.Shot("shop-bought");
        d.Tap(WindowDriver.FindShown(shop.GameObject, "BackButton")!);
        d.Shown("CityPanel", 300);
        // The city being shown does not prove that the shop has gone, so that is checked
        // separately.
        Assert.False(shop.GameObject.ActiveInHierarchy);
    }

    public void ExchangeFromTopBar()
    {
        d.Begin("top bar: exchange diamonds for gold");
        int gold = Data.GOLD, diamonds = Data.Diamond, done = Data.Role!.moneyNum;
        // The search starts at the parent of the city's own bar, because other screens have bars
        // of their own and the button may lie beside the Top component.
        d.Tap(WindowDriver.FindShown(CityTop.GameObject.Transform.Parent!.GameObject, "钻石Add")!);
        var exchange = d.Shown("ExchangeUI", 300);
        var ui = exchange.GetComponent<ExchangeUI>()!;
        Assert.True(ui.DiamondCondition > 0 && diamonds >= ui.DiamondCondition, $"the exchange costs {ui.DiamondCondition}, the role has {diamonds}");
        // The expected gain is the number the window shows the player, so the check ties the offer
        // to what is credited. The text must be a plain integer: a thousands separator would make
        // the parse throw.
        int get = int.Parse(ui.textGold!.Value, System.Globalization.CultureInfo.InvariantCulture);
        d.Frames(5);
        d.Shot("exchange");
        d.Tap(WindowDriver.FindShown(exchange, "ExchangeButton")!);
        d.Until("the gold exchanged", () => Data.GOLD == gold + get && Data.Diamond == diamonds - ui.DiamondCondition, 600,
            () => $"gold {gold} -> {Data.GOLD}, diamonds {diamonds} -> {Data.Diamond}");
        d.Until("the count of exchanges", () => Data.Role!.moneyNum == done + 1, 300);
        // The bar shows the text made by Top.Convert, not the raw number, so the expected value
        // goes through the same method.
        d.Until("the city's bar showing the gold", () => CityTop.GoldText!.Value == Top.Convert(Data.GOLD), 300);
        d.Shot("exchange-done");
        d.Tap(WindowDriver.FindShown(exchange, "CloseButton")!);
        // There is no wait here: the window has to be closed by the time the tap returns.
        Assert.False(exchange.ActiveInHierarchy);
    }

    public void Rankings()
    {
        d.Begin("rankings: the three boards");
        d.Tap("RankingButton");
        var panel = d.Shown("RankingPanel", 300);
        var ui = panel.GetComponent<RankingUI>()!;
        // Each tab is paired with the list its rows live in. The lists are held by reference, so
        // rows added later are seen, provided the UI refills these lists and does not replace
        // them.
        var boards = new (string Tab, List<RankingItem> Rows, string Shot)[]
        {
            ("ToggleLv", ui.listLv, "rankings-level"), ("ToggleLevel", ui.listLevel, "rankings-missions"),
            ("ToggleEndless", ui.listEndless, "rankings-endless"),
        };
        foreach (var (tab, rows, shot) in boards)
        {
            d.Tap(WindowDriver.FindShown(panel, tab)!);
            // The made-up players fill every board, so each shows more than the new role alone.
            d.Until($"the rows of {tab}", () => rows.Count(r => r.GameObject.ActiveInHierarchy) >= 3, 600,
                () => $"{rows.Count(r => r.GameObject.ActiveInHierarchy)} rows shown");
            // A row with an empty name or the role's own name is not enough: another player has to
            // be visible on the board.
            Assert.Contains(rows, r => r.GameObject.ActiveInHierarchy && r.textName.Value.Length > 0 && r.textName.Value != Data.Role!.name);
            d.Frames(5);
            d.Shot(shot);
        }

        d.Begin("rankings: a row chosen, its avatar on the podium");
        // Taken from the endless board because the loop above leaves that tab open; reordering the
        // tabs means choosing from another list. Second place is used so that its podium has to
        // replace the first one's.
        var second = ui.listEndless.First(r => r.GameObject.ActiveInHierarchy && r.sort == 2);
        d.Tap(second.GameObject);
        Assert.True(second.frameSelect.ActiveInHierarchy, "the chosen row is not marked");
        Assert.True(ui.lampstand2.GameObject.ActiveInHierarchy && !ui.lampstand1.GameObject.ActiveInHierarchy, "not the second place's podium");
        // The mark and the podium must be there at once, but the avatar is awaited, since its
        // skeleton may be built some frames later.
        d.Until("the chosen player's avatar built", () => ui.assembleToy.skeletonAnimation != null && ui.assembleToy.GameObject.ActiveInHierarchy, 600);
        d.Frames(10);
        d.Shot("rankings-podium");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(panel.ActiveInHierarchy);
    }

    /// <summary>
    /// The method has the same name as the game's Settings class, hence the global:: prefix
    /// wherever the class is meant.
    /// </summary>
    public void Settings()
    {
        d.Begin("settings: a new signature");
        d.Tap("SetupButton");
        var panel = d.Shown("SetupPanel", 300);
        var ui = panel.GetComponent<SetupUI>()!;
        d.Tap(WindowDriver.FindShown(panel, "ModifySignatureButton")!);
        var editor = d.Shown("ModifySignaturePanel", 300);
        var field = WindowDriver.FindShown(editor, "InputField")!;
        const string signature = "今天也要跳得更远";
        // The tap gives the field the keyboard focus, which the paste needs. The equality below
        // also fails if any of an older signature is left in the field.
        d.Tap(field);
        d.Paste(signature);
        Assert.Equal(signature, field.GetComponent<InputField>()!.Text);
        d.Shot("settings-signature");
        d.Tap(WindowDriver.FindShown(editor, "SureButton")!, settle: 1);
        d.UntilText("修改成功", 600);
        d.Until("the signature on the card", () => ui.textSignature.Value == signature, 300);
        // The card only proves what is displayed; this proves that the role itself holds the new
        // text.
        Assert.Equal(signature, Data.Role!.signature);
        Assert.False(editor.ActiveInHierarchy);
        d.Shot("settings-signature-changed");

        d.Begin("settings: music off and on");
        // The step needs the music on at its start. Two taps on the same switch turn it off and on
        // again, so later steps find the setting unchanged.
        Assert.True(global::Settings.EnableMusic, "music is off before the player touched it");
        var music = WindowDriver.FindShown(panel, "ToggleMusic")!;
        d.Tap(music);
        Assert.False(global::Settings.EnableMusic, "the switch did not turn the music off");
        Assert.False(ui.toggleMusic.IsOn);
        d.Shot("settings-music-off");
        d.Tap(music);
        Assert.True(global::Settings.EnableMusic, "the switch did not turn the music back on");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(panel.ActiveInHierarchy);
    }

    public void ClaimDailyTasks()
    {
        d.Begin("tasks: the finished daily tasks claimed");
        var city = UIRoot.Instance!.CityPanel;
        // A finished daily task is a precondition: with none there would be no badge here and
        // nothing to claim below.
        Assert.True(city.goTaskPrompt!.ActiveInHierarchy, "the hub shows no badge for the finished daily login");
        d.Tap("TaskButton");
        var panel = d.Shown("TaskPanel", 300);
        var ui = panel.GetComponent<TaskUI>()!;
        d.Until("the daily tasks listed", () => ui.listTaskItem.Any(r => r.GameObject.ActiveInHierarchy), 300);
        d.Frames(5);
        d.Shot("tasks-daily");
        // Limits the pop-up's screenshot to the first claim, and after the loop shows whether
        // anything was claimed.
        bool shot = false;
        // A claimable row is searched for afresh in each round, as a claim may change the list.
        // With three finished tasks, three rounds claim and the fourth finds none and stops. The
        // cap of ten keeps a row that never loses its button from looping forever.
        for (int claims = 0; claims < 10; claims++)
        {
            var row = ui.listTaskItem.FirstOrDefault(r => r.GameObject.ActiveInHierarchy && r.buttonFinish.GameObject.ActiveInHierarchy);
            if (row == null) break;
            // The id and the rewards are read before the tap, because the row object may show
            // another task afterwards. The claimed row is then found again by its id, and Single
            // fails if that is missing or shown twice.
            int id = row.TaskID;
            var rewards = TaskItem.Rewards(TaskTables.Instance.GetItem(id)!.getitem).ToList();
            d.Tap(row.buttonFinish.GameObject, settle: 1);
            d.Until($"the reward pop-up of task {id}", () => ui.goRewardPanel.ActiveInHierarchy, 600);
            // The pop-up has to show one visible cell for each reward in the task's table entry,
            // with hidden spare cells left out.
            Assert.Equal(rewards.Count, ui.listReward.Count(r => r.GameObject.ActiveInHierarchy));
            var claimed = ui.listTaskItem.Single(r => r.GameObject.ActiveInHierarchy && r.TaskID == id);
            Assert.True(claimed.imageGet.GameObject.ActiveInHierarchy && !claimed.buttonFinish.GameObject.ActiveInHierarchy,
                $"the claimed row of task {id} shows no claimed mark");
            if (!shot) { shot = true; d.Frames(5); d.Shot("tasks-reward"); }
            // The pop-up has to be closed before the next round, or the next wait for it would be
            // satisfied by this one.
            d.Tap(WindowDriver.FindShown(ui.goRewardPanel, "RewardWindow")!);
            Assert.False(ui.goRewardPanel.ActiveInHierarchy, "the reward pop-up stays after a tap");
        }
        Assert.True(shot, "no finished daily task to claim");
        Assert.False(Data.IsCompleteTask(), "a finished task is left unclaimed");

        d.Begin("tasks: the medal wall");
        d.Tap(WindowDriver.FindShown(panel, "AccomplishTab")!);
        d.Until("the medals listed", () => ui.listAccomplishItem.Any(r => r.GameObject.ActiveInHierarchy), 300);
        Assert.True(ui.goAccomplishPanel.ActiveInHierarchy && !ui.goTaskPanel.ActiveInHierarchy);
        d.Frames(5);
        d.Shot("tasks-medals");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
        d.Until("the hub's task badge gone", () => !city.goTaskPrompt.ActiveInHierarchy, 300);
    }

    public void UseStaminaBottle()
    {
        d.Begin("bag: a stamina bottle used");
        int stamina = Data.Physical, bottles = Bottles;
        // Fails early with a clear reason when the shop step has not run before this one.
        Assert.True(bottles > 0, "no bottle bought");
        d.Tap("BagButton");
        var panel = d.Shown("StoreHousePanel", 300);
        var bag = panel.GetComponent<StoreHouseUI>()!;
        GoodsItem? cell = null;
        d.Until("the bottle's cell", () => (cell = bag.ListProp.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.GoodsID == StaminaBottle)) != null, 300);
        d.Tap(cell!.GameObject);
        // The use button may be tucked away behind the more button, so that one is tapped only
        // when needed and the use button is looked up again afterwards.
        if (WindowDriver.FindShown(panel, "UseButton") == null) d.Tap(WindowDriver.FindShown(panel, "MoreButton")!);
        d.Frames(5);
        d.Shot("bag-bottle-chosen");
        d.Tap(WindowDriver.FindShown(panel, "UseButton")!, settle: 1);
        // Stamina only has to rise, by any amount, while the number of bottles has to fall by
        // exactly one.
        d.Until("the stamina up", () => Data.Physical > stamina && Bottles == bottles - 1, 600,
            () => $"stamina {stamina} -> {Data.Physical}, bottles {bottles} -> {Bottles}");
        // Prefers the bag's own bar, even one that is inactive, and falls back to the city's when
        // the bag has none.
        var top = panel.GetComponentsInChildren<Top>(true).FirstOrDefault() ?? CityTop;
        d.Until("the bar showing the stamina", () => top.PhysicalText!.Value == Top.Convert(Data.Physical), 300);
        d.Shot("bag-bottle-used");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
    }

    public void TakeWelcomeMail()
    {
        d.Begin("mail: the welcome mail's gifts taken");
        d.Tap("FriendButton");
        var panel = d.Shown("FriendPanel", 300);
        var ui = panel.GetComponent<FriendUI>()!;
        d.Tap(WindowDriver.FindShown(panel, "ToggleMail")!);
        // The first mail with gifts in it: the system's starter pack (星星's, with the roses, is left for the gifts).
        PlayerData.Mail? welcome = null;
        // Mails without gifts and mails of status 2, which marks gifts already taken, are skipped.
        // The object found here is checked again after the taking, so the game has to update it in
        // place.
        d.Until("the welcome mail in the model", () => (welcome = Data.listMail.Find(m => m.items is { Count: > 0 } && m.status != 2)) != null, 600);
        MailItem? row = null;
        // The mail can be in the model before its row is on screen, so the row gets a wait of its
        // own and is matched by id.
        d.Until("the welcome mail's row", () => (row = ui.listMail.Find(r => r.ID == welcome!.id && r.GameObject.ActiveInHierarchy)) != null, 300);
        d.Tap(row!.GameObject);
        var take = d.Shown("TakeButton", 300);
        Assert.Equal(welcome!.title, ui.MailTitle!.Value);
        d.Frames(5);
        d.Shot("mail-welcome");
        int gold = Data.GOLD;
        // Key 1 is compared with gold and a missing key counts as zero. Gifts of {1: 500} would
        // need 500 more gold and the same number of roses. A key listed twice would make
        // ToDictionary throw.
        var gifts = welcome.items!.ToDictionary(i => i.key, i => i.value);
        int Roses() => (int)(Data.GetBagItem(Rose)?.num ?? 0);
        int roses = Roses();
        d.Tap(take, settle: 1);
        d.UntilText("成功领取物品", 600);
        d.Until("the gifts in the bag", () => Roses() == roses + gifts.GetValueOrDefault(Rose) && Data.GOLD == gold + gifts.GetValueOrDefault(1), 600,
            () => $"roses {roses} -> {Roses()}, gold {gold} -> {Data.GOLD}");
        Assert.Equal(2, welcome.status);
        Assert.False(take.ActiveInHierarchy, "the take button stays after the gifts were taken");
        d.Shot("mail-taken");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
    }

    public void WorldChat()
    {
        d.Begin("public chat: slid in from the hub");
        var city = UIRoot.Instance!.CityPanel;
        var chat = city.chatUI!;
        var ticker = City.GetComponentInChildren<SimpleChatWindow>()!;
        d.Tap("SwitchChatButton");
        // Waits for the chat and the city to finish their slide as well, because a tap during it
        // could miss the moving controls.
        d.Until("the chat slid in", () => chat.GameObject.ActiveInHierarchy && !chat.IsTween && !city.ChatWinIsTween, 300);

        d.Begin("public chat: a world line with an emote");
        const string words = "大家好";
        var field = WindowDriver.FindShown(chat.GameObject, "InputChat")!;
        d.Tap(field);
        d.Paste(words);
        d.Tap(WindowDriver.FindShown(chat.GameObject, "EmoteButton")!);
        var emote = WindowDriver.FindShown(chat.GameObject, "Emote0")!;
        d.Tap(emote);
        var typed = field.GetComponent<InputField>()!.Text;
        // Only asks that something follows the words, so the check does not depend on the text an
        // emote inserts.
        Assert.True(typed.StartsWith(words, StringComparison.Ordinal) && typed.Length > words.Length, $"no emote after the words: '{typed}'");
        d.Shot("chat-typed");
        // Counted just before sending, so that the rows and lines that come after can be told from
        // older ones.
        int rows = chat.listWorldChatItem.Count, lines = ticker.listItem.Count;
        d.Tap(WindowDriver.FindShown(chat.GameObject, "SendButton")!, settle: 1);
        // A row may have no content label; comparing with true turns that null into a plain no.
        d.Until("the own line in the world channel", () => chat.listWorldChatItem.Any(r => r.textContent?.Value.Contains(words, StringComparison.Ordinal) == true), 600);
        // Looks only at rows added since the send, so new rows have to join the end of the list. A
        // name that contains the role's own name is taken as the role's own line, not an answer.
        d.Until("a scripted player's answer", () => chat.listWorldChatItem.Skip(rows).Any(r => r.textName != null && r.textName.Value.Length > 0 &&
            !r.textName.Value.Contains(Data.Role!.name!, StringComparison.Ordinal)), 900, () => $"{chat.listWorldChatItem.Count - rows} new rows");
        // Two more lines are the least expected: the role's own and the answer to it.
        d.Until("the ticker's new lines", () => ticker.listItem.Count >= lines + 2, 300);
        d.Frames(5);
        d.Shot("chat-answered");
        d.Tap(WindowDriver.FindShown(chat.GameObject, "CloseButton")!);
        d.Until("the chat slid out", () => !chat.GameObject.ActiveInHierarchy, 300);
        d.Shot("chat-ticker");
    }
}
