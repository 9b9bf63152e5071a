/*
 * Plays one scripted wardrobe session in which the client scene and a running game server must
 * agree at each step. Run is the only entry: it logs in, seeds the role on the server, logs in
 * again so the client sees the seed, then goes through fitting room, wardrobe slots and model
 * switch in that order. Each stage leans on what the one before left behind, such as the bought
 * top 1119 or the unlocked slot. The caller supplies the frame step, and Until repeats it while
 * replies are pending. OnServer looks at the server's role, while Me, Model and Worn look at the
 * client's.
 */
using Engine;
using LocalServer;
using protocol;

namespace Client.Tests.City;

/// <summary>
/// The main scene against the local game server on the built package: a new player, given diamonds, tickets, a top
/// for three days and trousers expired yesterday through the server's state, tries on and buys the garden top,
/// saves, unlocks a wardrobe slot, saves into it, wears it again, sees a slot emptied by the server, then buys and
/// switches to the second model.
/// The same script runs headless and in a window; the window takes the screenshots.
/// </summary>
sealed class WardrobeJourney(GameServer server, Action frame, Action<string>? shot)
{
    /// <summary>
    /// Milliseconds in a day, the unit of the expiry stamps seeded below.
    /// </summary>
    const long Day = 86_400_000;
    /// <summary>
    /// A random tail of eight hex digits gives each run a name of its own, so the login leads to
    /// role creation and not to an existing role.
    /// </summary>
    readonly string _account = "wardrobe_" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Steps frames until the condition holds, testing it before each one, so a condition already
    /// true costs no frame. After the limit it is tested once more, and the failure names what was
    /// awaited.
    /// </summary>
    void Until(Func<bool> done, string what, int frames = 3000)
    {
        for (int i = 0; i < frames && !done(); i++) frame();
        Assert.True(done(), $"never happened: {what}");
    }

    /// <summary>
    /// Runs the function under the world's lock, so the server cannot change the role halfway
    /// through. It serves for changes as well as reads, and needs the role to have been created
    /// already, since account and role are looked up on each call.
    /// </summary>
    T OnServer<T>(Func<Role, Ledger, T> read) =>
        server.World.Locked(() =>
        {
            var role = server.World.FindAccount(_account)!.Role!;
            return read(role, new Ledger(server.World.Tables, role));
        });

    /// <summary>
    /// These three are worked out anew at each use, so they follow the role the client holds at
    /// that moment, even after a second login or a model switch.
    /// </summary>
    static Role Me => PlayerData.Instance!.Role!;
    static RoleDress Model => Me.roleList.Single(r => r.id == Me.curRoleId);
    /// <summary>
    /// Cupboard 0 holds the outfit being worn; the higher ids are the wardrobe's slots. Saving and
    /// equipping are both checked through this part list.
    /// </summary>
    static Part Worn => Model.cupboardList.Single(c => c.id == 0).partList!;

    public void Run()
    {
        var root = UIRoot.Instance!;
        Network.Instance!.Port = server.Port;
        root.LoginPanel.inputField.Text = _account;
        root.LoginPanel.Login();
        Until(() => root.CreatePanel.GameObject.ActiveSelf, "the role-creation panel");
        Network.Instance.SendCmd(new RequestCreate { name = "衣衣", roleId = 1 });
        Until(() => PlayerData.Instance?.Role != null, "the created role");

        // Read once, so both seeded stamps count from the same moment.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        OnServer((role, ledger) =>
        {
            ledger.Add(1, 2000);
            ledger.Add(2, 1000);
            ledger.Add(30, 10);
            var model = role.roleList.Single(r => r.id == 1);
            // The extra hour keeps the day count steady while the script runs: 73 hours less a few
            // seconds still holds three whole days, where exactly 72 would drop below three at
            // once.
            model.allDressList.Add(new protocol.Utility { id = 1108, timeStamp = (now + 3 * Day + 3_600_000).ToString() });
            model.allDressList.Add(new protocol.Utility { id = 1110, timeStamp = (now - Day - 3_600_000).ToString() });
            return 0;
        });
        // The seeding touched only the server's role, so the client asks for it again. Role is
        // already set from the creation, which is why the wait looks at the diamonds instead.
        Network.Instance.SendCmd(new RequestLogin { param = "start_" + _account });
        Until(() => PlayerData.Instance!.Diamond >= 1000, "the seeded role after logging in again");

        // ---- try on, buy, save ----
        root.ShowRoleUI();
        var roleUI = root.RolePanel;
        roleUI.OnFashionButtonClick();
        var room = roleUI.FashionPanel.GetComponent<FittingRoom>()!;
        Until(() => room.fashionList.Count > 0, "the recommended clothing");
        // fashionList holds the clothes of the chosen tab, so the tab must be switched before an
        // item of that kind is looked up.
        room.tabs[(int)AssembleToy.ComponentType.Trousers].IsOn = true;
        Assert.Equal("-1天", room.fashionList.Single(c => c.ID == 1110).DayText.Value);
        room.tabs[(int)AssembleToy.ComponentType.Torso].IsOn = true;
        Assert.Equal("3天", room.fashionList.Single(c => c.ID == 1108).DayText.Value);
        // Trying on clothing the player does not own also puts it in the cart; the purchase below
        // works from that.
        room.OnFashionItemClick(room.fashionList.Single(c => c.ID == 1119));
        Assert.Equal([1119], room.listCart);
        Until(() => room.assembleToy.skeletonAnimation != null, "the preview avatar");
        for (int i = 0; i < 10; i++) frame();
        shot?.Invoke("fitting-room.png");
        room.OnBuyClick();
        Assert.True(room.cartUI.GameObject.ActiveSelf);
        for (int i = 0; i < 5; i++) frame();
        shot?.Invoke("fitting-room-cart.png");
        // Taken before confirming, because the check afterwards is on the difference: the top
        // costs 600 gold.
        long gold = PlayerData.Instance!.GOLD;
        room.cartUI.OnSureButtonClick();
        Until(() => !room.cartUI.GameObject.ActiveSelf, "the purchase");
        Assert.Equal(gold - 600, PlayerData.Instance.GOLD);
        Assert.False(room.fashionList.Single(c => c.ID == 1119).LockImage.GameObject.ActiveSelf);
        // A detour for the pictures only. It must leave the room as it found it, with the pop-ups
        // closed and the Torso tab chosen, because the steps after it run in both modes and look
        // for tops in the list.
        if (shot != null)
        {
            room.OnFashionItemLongClick(room.fashionList.Single(c => c.ID == 1108));
            for (int i = 0; i < 5; i++) frame();
            shot("fashion-detail.png");
            room.singleFashionUI.OnCloseClick();
            room.tabs[(int)AssembleToy.ComponentType.Trousers].IsOn = true;
            room.PopCartUI(1110, 2);
            for (int i = 0; i < 5; i++) frame();
            shot("ticket-cart.png");
            room.cartUI2.OnCancelButtonClick();
            room.tabs[(int)AssembleToy.ComponentType.Torso].IsOn = true;
        }
        room.OnSaveButtonClick();
        Until(() => Worn.part4 == 1119, "the saved outfit");
        // The client's copy was checked by the wait; this reads the same slot from the server's
        // role.
        Assert.Equal(1119, OnServer((role, _) => role.roleList.Single(r => r.id == 1).cupboardList.Single(c => c.id == 0).partList!.part4));

        // ---- the wardrobe: unlock a slot, save into it and the first, wear it again ----
        room.OnSuitButtonClick();
        var wardrobe = room.cupBoardUI;
        int tiles = wardrobe.exhibitList.Count;
        // The last tile is the one still to be unlocked. Its id is kept because unlocking adds
        // another tile to the list, after which the last position can no longer be relied on to
        // find it.
        int locked = wardrobe.exhibitList[^1].id;
        wardrobe.OnItemClick(wardrobe.exhibitList[^1]);
        Assert.True(wardrobe.surePanel.ActiveSelf);
        wardrobe.OnSureUnlockExhibit();
        Until(() => wardrobe.exhibitList.Count == tiles + 1, "the unlocked slot");
        Assert.Equal(1, wardrobe.exhibitList.Single(t => t.id == locked).status);
        // The outfit goes into two slots because they meet different ends: the newly unlocked one
        // is worn again later, and slot 1 is emptied by the server.
        foreach (var slot in new[] { locked, 1 })
        {
            // The click selects the tile that the save button then writes to, so the order
            // matters.
            wardrobe.OnItemClick(wardrobe.exhibitList.Single(t => t.id == slot));
            wardrobe.OnSaveButtonClick();
            Until(() => wardrobe.exhibitList.Single(t => t.id == slot).listComponent.Contains(1119), $"the outfit kept in slot {slot}");
        }
        if (shot != null)
        {
            Until(() => wardrobe.exhibitList.Where(t => t.listComponent.Count > 0).All(t => t.imageToy.Sprite != null), "the tiles' snapshots");
            Until(() => wardrobe.assembleToy.skeletonAnimation != null, "the wardrobe's avatar");
            // The tips of the saves fade first, so the shot shows the tiles' labels.
            for (int i = 0; i < 120; i++) frame();
            shot("wardrobe-tiles.png");
        }
        wardrobe.OnCancelButtonClick();

        // Changes the worn top from 1119 to 1108 first. Otherwise the later wait for 1119 would be
        // true before the wardrobe outfit had been put on.
        room.OnFashionItemClick(room.fashionList.Single(c => c.ID == 1108));
        room.OnSaveButtonClick();
        Until(() => Worn.part4 == 1108, "the timed top saved");
        room.OnSuitButtonClick();
        wardrobe.OnItemClick(wardrobe.exhibitList.Single(t => t.id == locked));
        wardrobe.OnEquipButtonClick();
        Until(() => Worn.part4 == 1119, "the wardrobe outfit worn");
        Assert.Contains(1119, room.listCurrent);
        // The server empties a slot: the large avatar wears what the slot held, then its tile shows the empty picture.
        var first = wardrobe.exhibitList.Single(t => t.id == 1);
        // Sent straight over the network, not through a button, so the open wardrobe has to react
        // to the server's answer alone.
        Network.Instance.SendCmd(new RequestChangeCupboard { id = 1, type = 2 });
        Until(() => first.imageEmpty.GameObject.ActiveSelf && !first.imageToy.GameObject.ActiveSelf, "the emptied slot");
        // The tile still lists the old outfit although the role's own slot has no part list any
        // more.
        Assert.Contains(1119, first.listComponent);
        Assert.Null(Model.cupboardList.Single(c => c.id == 1).partList);
        wardrobe.OnCancelButtonClick();

        // ---- buy the second model and switch to it ----
        room.OnSwitchButtonClick();
        var dialog = room.switchModel;
        if (shot != null)
        {
            for (int i = 0; i < 90; i++) frame();
            shot("switch-model.png");
        }
        // Choosing the second model opens the question with its price, and confirming it buys the
        // model out of the 1000 diamonds seeded earlier.
        dialog.toggleTwo.IsOn = true;
        Assert.Equal("确定要花300钻石购买小囡囡吗？", root.MessageBox.Content);
        root.MessageBox.OnClickOK();
        Until(() => Me.curRoleId == 2, "the bought model");
        Assert.All(room.fashionList, c => Assert.Equal(2, DressTables.Instance.GetItem(c.ID)!.mod));
        Assert.True(room.toggleEar.Interactable);
        Assert.False(room.toggleTop.Interactable);
        dialog.OnSaveClick();
        // The client's current model is already 2 here and could not show that the save arrived,
        // so the wait reads the server's role.
        Until(() => OnServer((role, _) => role.curRoleId) == 2, "the switch saved");
        roleUI.OnCloseFashion();
        Until(() => roleUI.assembleToy.skeletonAnimation != null, "the own-character avatar");
    }
}
