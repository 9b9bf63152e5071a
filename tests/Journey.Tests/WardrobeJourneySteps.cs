/*
 * Plays the clothing flows end to end, checking each result in up to three places: what the
 * fitting room's controls show, the client's own model, and the role the local server holds. Every
 * public step taps through the window driver, waits frame by frame for the client to catch up,
 * then asserts. The steps are one continuous session: each starts on the screen the step before it
 * left open, so they must run in the order written. The item ids picked in one step are kept in
 * fields and checked again in later ones. Private helpers choose items from the dress table, bring
 * tabs into reach and detect when the preview avatar has been rebuilt.
 */
using Engine;

namespace Journey.Tests;

/// <summary>
/// The character screen's fitting room, played through the window: dressing up in what a new role owns, keeping the
/// outfit on the body and in a wardrobe slot, switching to the other owned model and back, then getting clothing
/// for gold through the detail panel and the purchase cart, and for a ticket through the ticket cart.
/// </summary>
public sealed class WardrobeJourneySteps(WindowDriver d, JourneyWorld world)
{
    /// <summary>
    /// Item ids: Gold is what a purchase line must carry as its currency and what the server's
    /// ledger counts; Ticket is looked up in the bag and must match the id of a row's seven-day
    /// ticket price.
    /// </summary>
    const int Gold = 1, Ticket = 30;

    /// <summary>
    /// These shortcuts are evaluated anew at each use. A wait condition that mentions Worn or
    /// Record therefore polls the present state, even if the objects behind it have been replaced
    /// since the wait began.
    /// </summary>
    static PlayerData Data => PlayerData.Instance!;
    static protocol.Role Me => Data.Role!;
    static protocol.RoleDress Record => ClothingState.CurrentRecord()!;
    static protocol.Part Worn => ClothingState.Worn(Record)!;
    static FittingRoom Room => UIRoot.Instance!.RolePanel.FashionPanel.GetComponent<FittingRoom>()!;
    static GameObject Panel => Room.GameObject;
    /// <summary>
    /// A bag without a ticket entry counts as zero tickets.
    /// </summary>
    static int Tickets => (int)(Data.GetBagItem(Ticket)?.num ?? 0);

    /// <summary>The role as the server keeps it, read under the server's lock.</summary>
    T OnServer<T>(Func<protocol.Role, LocalServer.Ledger, T> read)
    {
        // The id comes from the client's role before the lock is taken; inside the lock the role
        // is looked up again, so the callback sees the server's object and not the client's.
        int id = Me.id;
        var server = world.Game.World;
        return server.Locked(() =>
        {
            var role = server.FindPlayer(id)!.Role!;
            return read(role, new LocalServer.Ledger(server.Tables, role));
        });
    }

    /// <summary>
    /// The cupboard entry with id 0 is the outfit being worn; wardrobe slots use the other ids.
    /// Single makes a missing or doubled entry fail the test.
    /// </summary>
    protocol.Part ServerWorn() => OnServer((role, _) => role.roleList.Single(r => r.id == role.curRoleId).cupboardList.Single(c => c.id == 0).partList!);

    // What the player dresses in, chosen as a player would from the cells: the first owned item of a part that is
    // not worn yet, and the first one not owned.
    int _ear, _gloves, _boughtEar, _ticketHat;

    /// <summary>
    /// Table rows of the current model and the given part, in table order, leaving out those whose
    /// Default is 0. The result follows the current model, so ids must be picked while the intended
    /// model is active.
    /// </summary>
    static IEnumerable<DressLine> Listed(AssembleToy.ComponentType type) =>
        DressTables.Instance.GetAllItem().Where(r => r.mod == Me.curRoleId && r.type == (int)type && r.Default != 0);

    /// <summary>
    /// Worn items are skipped because the steps expect the tap to put the item on and build a new
    /// avatar, which something already worn could not show. Throws when nothing qualifies.
    /// </summary>
    static int FirstOwned(AssembleToy.ComponentType type) =>
        Listed(type).First(r => ClothingState.Owned(Record, r.id) != null && !DressRules.Ids(Worn).Contains(r.id)).id;

    /// <summary>
    /// Throws when the current model already owns every listed item of the part.
    /// </summary>
    static int FirstNotOwned(AssembleToy.ComponentType type) => Listed(type).First(r => ClothingState.Owned(Record, r.id) == null).id;

    /// <summary>
    /// Needs the item's tab to be open: exactly one active cell must carry the id, and inactive
    /// cells are ignored.
    /// </summary>
    static FashionItem Cell(int id) => Room.fashionList.Single(c => c.ID == id && c.GameObject.ActiveInHierarchy);

    public void OpenFittingRoom()
    {
        d.Begin("character screen: opened from the hub");
        d.Tap("RoleButton");
        var role = d.Shown("RoleUI", 300);
        var own = UIRoot.Instance!.RolePanel.assembleToy;
        d.Until("the own avatar built", () => own.skeletonAnimation != null, 600);
        d.Frames(10);
        d.Shot("character-screen");

        d.Begin("fitting room: opened from the character screen");
        d.Tap(WindowDriver.FindShown(role, "FashionButton")!);
        d.Shown("FittingRoom", 300);
        d.Until("the recommended clothing listed", () => Room.fashionList.Any(c => c.GameObject.ActiveInHierarchy), 300);
        Assert.Equal(AssembleToy.ComponentType.Recommonet, Room.currentFashionType);
        // An id of 0 is an empty part and is dropped. Both sides are sorted, so the contents are
        // compared and not their order: parts 7, 0, 4 match a current list of 4, 7.
        Assert.Equal(DressRules.Ids(Worn).Where(id => id != 0).Order(), Room.listCurrent.Order());
        UntilPreview(null);
        d.Frames(10);
        d.Shot("fitting-room");
    }

    public void DressUpAndSave()
    {
        _ear = FirstOwned(AssembleToy.ComponentType.Ear);
        _gloves = FirstOwned(AssembleToy.ComponentType.Hand);
        foreach (var (tab, id, shot) in new[] { ("EarTab", _ear, "fitting-room-earrings"), ("HandTab", _gloves, "fitting-room-gloves") })
        {
            d.Begin($"fitting room: owned clothing of {tab} put on");
            OpenTab(tab);
            var cell = Cell(id);
            Assert.True(cell.isHave && !cell.LockImage.GameObject.ActiveInHierarchy, $"item {id} does not show as owned");
            // The text means "permanent": this clothing is owned without an end date, unlike the
            // earrings bought for a week later on.
            Assert.Equal("永久", cell.DayText.Value);
            // Must be read before the tap. UntilPreview recognises the rebuilt avatar by its being
            // a different object from this one.
            var before = Room.assembleToy.skeletonAnimation;
            d.Tap(cell.GameObject);
            Assert.Contains(id, Room.listCurrent);
            Assert.True(cell.imageSelect.GameObject.ActiveInHierarchy, $"item {id} is worn but its cell is not marked");
            // Owned clothing goes on without entering the cart; only items not owned are expected
            // there.
            Assert.Empty(Room.listCart);
            UntilPreview(before);
            d.Frames(5);
            d.Shot(shot);
        }

        d.Begin("fitting room: the outfit saved");
        // Settling for one frame instead of the default ten starts the search for the confirmation
        // text almost at once, so a short-lived message is not missed.
        d.Tap(WindowDriver.FindShown(Panel, "SaveButton")!, settle: 1);
        d.UntilText("保存成功", 600);
        d.Until("the saved outfit in the model", () => Worn.part1 == _ear && Worn.part7 == _gloves, 300,
            () => $"worn {string.Join(",", DressRules.Ids(Worn))}");
        var kept = ServerWorn();
        Assert.Equal((_ear, _gloves), (kept.part1, kept.part7));
        // This step never touches part3, so a filled value shows that saving earrings and gloves
        // did not wipe the rest of the outfit.
        Assert.NotEqual(0, kept.part3);
        d.Shot("fitting-room-saved");
    }

    public void KeepInWardrobe()
    {
        d.Begin("wardrobe: opened on the outfit");
        d.Tap(WindowDriver.FindShown(Panel, "SuitButton")!);
        var wardrobe = d.Shown("CupboardUI", 300);
        var ui = Room.cupBoardUI;
        Assert.Equal(Room.listCurrent, ui.cartList);
        // Status 1 with no clothing listed is a slot that is unlocked but empty. Tapping it must
        // select it without raising the unlock question, which is checked after the tap.
        var tile = ui.exhibitList.First(t => t.status == 1 && t.listComponent.Count == 0);
        Assert.True(tile.imageEmpty.GameObject.ActiveInHierarchy, $"slot {tile.id} does not show as empty");
        Assert.True(ui.exhibitList[^1].imageLock.GameObject.ActiveInHierarchy, "no locked slot to unlock at the end");
        d.Until("the wardrobe's avatar", () => ui.assembleToy.skeletonAnimation != null, 600);
        d.Frames(5);
        d.Shot("wardrobe");

        d.Begin("wardrobe: the outfit saved into an empty slot");
        d.Tap(tile.GameObject);
        Assert.Equal(tile.id, ui.currentExihibitID);
        Assert.False(ui.surePanel.ActiveInHierarchy, "an unlocked slot asks to be unlocked");
        d.Tap(WindowDriver.FindShown(wardrobe, "SaveButton")!, settle: 1);
        // A slot that is missing or has no part list yet fails the pattern, so the wait goes on
        // instead of throwing.
        d.Until("the slot's outfit in the model", () => Record.cupboardList.Find(c => c.id == tile.id)?.partList is { } p && p.part1 == _ear && p.part7 == _gloves, 600);
        // The tile's picture is waited for apart from the data, with a longer limit, because it
        // has to be rendered after the slot's outfit is known.
        d.Until("the tile's rendered outfit", () => tile.imageToy.GameObject.ActiveInHierarchy && tile.imageToy.Sprite != null, 900,
            () => $"preview shown {tile.imageToy.GameObject.ActiveInHierarchy}, sprite {tile.imageToy.Sprite != null}");
        Assert.False(tile.imageEmpty.GameObject.ActiveInHierarchy || tile.imageLock.GameObject.ActiveInHierarchy);
        Assert.Equal(DressRules.Ids(Worn).Where(id => id != 0), tile.listComponent);
        var slot = OnServer((role, _) => role.roleList.Single(r => r.id == role.curRoleId).cupboardList.Single(c => c.id == tile.id).partList!);
        Assert.Equal((_ear, _gloves), (slot.part1, slot.part7));
        d.Frames(5);
        d.Shot("wardrobe-slot-saved");
        d.Tap(WindowDriver.FindShown(wardrobe, "CloseButton")!);
        Assert.False(wardrobe.ActiveInHierarchy);
    }

    public void SwitchModelAndBack()
    {
        // Kept in a local because the current model id changes during the loop, and the second
        // pass has to return to this one.
        int home = Me.curRoleId;
        int other = Me.roleList.Select(r => r.id).First(id => id != home);
        foreach (var (to, shot) in new[] { (other, "fitting-room-other-model"), (home, "fitting-room-model-again") })
        {
            d.Begin($"model switch: to the owned model {to}");
            d.Tap(WindowDriver.FindShown(Panel, "SwitchButton")!);
            var dialog = d.Shown("SwitchModel", 300);
            if (to == other)
            {
                d.Frames(5);
                d.Shot("model-switch");
            }
            // Model ids count from 1 and the array from 0: model 2 takes index 1, "ToggleTwo". An
            // id outside 1 to 3 throws.
            d.Tap(WindowDriver.FindShown(dialog, new[] { "ToggleOne", "ToggleTwo", "ToggleThree" }[to - 1])!);
            Assert.Equal(to, Room.switchModel.CurrentModel);
            Assert.False(UIRoot.Instance!.MessageBox.GameObject.ActiveInHierarchy, "an owned model is offered for sale");
            var before = Room.assembleToy.skeletonAnimation;
            d.Tap(WindowDriver.FindShown(dialog, "SaveButton")!, settle: 1);
            Assert.False(dialog.ActiveInHierarchy);
            // The count is checked first because All is true for an empty list, which would end
            // the wait before any cell of the new model exists.
            d.Until($"the fitting room on model {to}", () => Me.curRoleId == to && Room.fashionList.Count > 0 &&
                Room.fashionList.All(c => DressTables.Instance.GetItem(c.ID)!.mod == to), 600);
            Assert.Equal(to, OnServer((role, _) => role.curRoleId));
            Assert.Equal(DressRules.Ids(Worn).Where(id => id != 0).Order(), Room.listCurrent.Order());
            UntilPreview(before);
            Assert.Equal(to, Room.assembleToy.modelIDBuffer);
            d.Frames(5);
            d.Shot(shot);
        }
        // Outfits are stored per model. The loop ends on the starting model, so the earrings and
        // gloves saved earlier must be worn again after the round trip.
        Assert.Equal((_ear, _gloves), (Worn.part1, Worn.part7));
    }

    public void BuyForAWeek()
    {
        d.Begin("fitting room: earrings not owned tried on");
        OpenTab("EarTab");
        _boughtEar = FirstNotOwned(AssembleToy.ComponentType.Ear);
        var row = DressTables.Instance.GetItem(_boughtEar)!;
        var cell = Cell(_boughtEar);
        Assert.True(cell.LockImage.GameObject.ActiveInHierarchy && !cell.DayText.GameObject.ActiveInHierarchy, "an item not owned shows no lock");
        // The cell reads "held/needed": with 5 tickets and a price of 2 it shows "5/2".
        Assert.Equal($"{Tickets}/{row.Parse().ticket7.count}", cell.CountText.Value);
        var before = Room.assembleToy.skeletonAnimation;
        d.Tap(cell.GameObject);
        Assert.Contains(_boughtEar, Room.listCart);
        // Earrings share one part, so trying on the new pair takes the saved pair out of the
        // preview list.
        Assert.DoesNotContain(_ear, Room.listCurrent);
        UntilPreview(before);

        d.Begin("detail panel: a long press on the earrings");
        d.LongPress(cell.GameObject);
        var detail = d.Shown("SingleFashionUI", 300);
        var ui = Room.singleFashionUI;
        Assert.Equal((row.name, "未拥有"), (ui.textName.Value, ui.textState.Value));
        Assert.True(ui.BuyButton.GameObject.ActiveInHierarchy && ui.UnlockButton.GameObject.ActiveInHierarchy && !ui.RenewButton.GameObject.ActiveInHierarchy);
        // The long press must only open the panel; if it also counted as a tap, it could have
        // taken the earrings off again.
        Assert.Contains(_boughtEar, Room.listCurrent);
        d.Shot("detail-panel");

        d.Begin("purchase cart: the earrings for seven days");
        d.Tap(WindowDriver.FindShown(detail, "BuyButton")!);
        Assert.False(detail.ActiveInHierarchy);
        var cart = d.Shown("CartUI", 300);
        // Everything else in the outfit is owned, so the cart must hold this one line.
        var line = Room.cartUI.listCartItem.Single();
        var price = row.Parse().coin7;
        // A ValidType of 1 goes with the seven-day price, coin7.
        Assert.Equal((_boughtEar, 1, Gold, price.count), (line.ID, line.ValidType, line.CurrencyID, line.Price));
        Assert.Equal(price.count.ToString(System.Globalization.CultureInfo.InvariantCulture), Room.cartUI.textGold.Value);
        d.Frames(5);
        d.Shot("purchase-cart");
        // Client and server balances are each noted before paying and compared with their own
        // start. The match is exact: 500 gold and a price of 120 must give 380, so a double charge
        // fails too.
        int gold = Data.GOLD;
        long serverGold = OnServer((_, l) => l.Count(Gold));
        d.Tap(WindowDriver.FindShown(cart, "SureButton")!, settle: 1);
        d.UntilText("成功获得", 600);
        d.Until("the gold taken", () => Data.GOLD == gold - price.count, 300, () => $"gold {gold} -> {Data.GOLD}, price {price.count}");
        Assert.False(cart.ActiveInHierarchy, "the purchase cart stays after the purchase");
        Assert.Equal(serverGold - price.count, OnServer((_, l) => l.Count(Gold)));
        var owned = ClothingState.Owned(Record, _boughtEar);
        // The pattern fails both when there is no ownership record and when its time stamp is "0",
        // so it passes only for clothing held for a limited time.
        Assert.True(owned is { timeStamp: not "0" }, "the earrings are not owned for a time");
        // Looked up again rather than reusing the cell found before the purchase, so the checks
        // read the cell now on screen even if the list was rebuilt.
        cell = Cell(_boughtEar);
        Assert.False(cell.LockImage.GameObject.ActiveInHierarchy);
        d.Shot("purchase-done");

        d.Begin("fitting room: the bought earrings saved");
        Assert.Contains(_boughtEar, Room.listCurrent);
        d.Tap(WindowDriver.FindShown(Panel, "SaveButton")!, settle: 1);
        d.Until("the earrings worn in the model", () => Worn.part1 == _boughtEar, 600);
        d.UntilText("保存成功", 300);
        Assert.Equal(_boughtEar, ServerWorn().part1);
        // Seven days from the server's clock, counted in whole days left.
        Assert.True(cell.DayText.GameObject.ActiveInHierarchy && cell.DayText.Value is "7天" or "6天", $"the days left read '{cell.DayText.Value}'");
        d.Frames(5);
        d.Shot("bought-earrings-saved");
    }

    public void UnlockWithTicket()
    {
        d.Begin("fitting room: a hat not owned tried on");
        OpenTab("HeadwearTab");
        _ticketHat = FirstNotOwned(AssembleToy.ComponentType.Headwear);
        var ticket = DressTables.Instance.GetItem(_ticketHat)!.Parse().ticket7;
        // The ticket counts below look at one item id only, so the hat has to be priced in that
        // same item.
        Assert.Equal(Ticket, ticket.id);
        int tickets = Tickets;
        // A precondition of the step: with too few tickets the row could not offer the unlock that
        // is tapped below.
        Assert.True(tickets >= ticket.count, $"the role holds {tickets} tickets, the hat takes {ticket.count}");
        d.Tap(Cell(_ticketHat).GameObject);
        Assert.Contains(_ticketHat, Room.listCart);

        d.Begin("ticket cart: the hat unlocked for a ticket");
        d.Tap(WindowDriver.FindShown(Panel, "UnlockButton")!);
        var cart = d.Shown("CartUI2", 300);
        // Selects the hat's row by id among the active ones, so further rows in this cart do not
        // matter.
        var line = Room.cartUI2.listCartItem.Single(r => r.ID == _ticketHat && r.GameObject.ActiveInHierarchy);
        Assert.Equal((ticket.count, tickets.ToString(System.Globalization.CultureInfo.InvariantCulture)), (line.Price, line.textMy.Value));
        Assert.True(line.buttonUnlock.Interactable && !line.buttonGoto.ActiveInHierarchy, "the row asks to buy although the tickets suffice");
        d.Frames(5);
        d.Shot("ticket-cart");
        d.Tap(line.buttonUnlock.GameObject, settle: 1);
        d.UntilText("解锁成功", 600);
        d.Until("the ticket spent", () => Tickets == tickets - ticket.count, 300, () => $"tickets {tickets} -> {Tickets}");
        Assert.False(cart.ActiveInHierarchy, "the ticket cart stays after the unlock");
        Assert.NotNull(ClothingState.Owned(Record, _ticketHat));
        Assert.Equal(tickets - ticket.count, OnServer((_, l) => l.Count(Ticket)));
        var cell = Cell(_ticketHat);
        Assert.True(!cell.LockImage.GameObject.ActiveInHierarchy && cell.DayText.GameObject.ActiveInHierarchy, "the unlocked hat's cell still shows it locked");
        d.Shot("ticket-unlocked");

        d.Begin("fitting room: the hat saved, then back to the city");
        d.Tap(WindowDriver.FindShown(Panel, "SaveButton")!, settle: 1);
        // Both parts are checked because the second save has to add the hat while keeping the
        // earrings saved before it.
        d.Until("the hat worn in the model", () => Worn.part2 == _ticketHat && Worn.part1 == _boughtEar, 600);
        Assert.Equal(_ticketHat, ServerWorn().part2);
        d.Tap(WindowDriver.FindShown(Panel, "BackButton")!);
        Assert.False(Panel.ActiveInHierarchy);
        var role = UIRoot.Instance!.RolePanel;
        // Waits for the character screen's avatar to be present, on the right model, and built
        // from as many items as the outfit has filled parts; six non-zero ids need a buffer of
        // six.
        d.Until("the own avatar in the saved outfit", () => role.assembleToy.skeletonAnimation != null &&
            role.assembleToy.modelIDBuffer == Me.curRoleId && role.assembleToy.newSuitBuffer.Count == DressRules.Ids(Worn).Count(id => id != 0), 600);
        d.Frames(10);
        d.Shot("character-screen-new-outfit");

        // The first way into the city after the guide shows today's sign-in, stamped once.
        d.Begin("city: today's sign-in on the way back");
        // True means today's sign-in is still to be shown. It must have turned false once the
        // panel has appeared and stamped the day.
        Assert.True(Me.isSign, "today's sign-in is already shown");
        d.Tap(WindowDriver.FindShown(role.GameObject, "ExitButton")!);
        d.Shown("CityPanel", 300);
        var sign = d.Shown("SignPanel", 300);
        // signin counts days from 1 and the list from 0, so day 3 is entry 2.
        var today = UIRoot.Instance.SignPanel.listSignDay[Me.signin - 1];
        // The stamp is shown while it is still turning, so its angle must also come within 0.01 of
        // its resting tilt.
        d.Until("today's stamp landed", () => today.GetItImage.GameObject.ActiveInHierarchy &&
            Math.Abs(today.BottomImage.Transform.LocalRotation - SignUI.Tilt) < 0.01f, 300);
        Assert.False(Me.isSign);
        d.Shot("sign-in-on-return");
        d.Tap(WindowDriver.FindShown(sign, "CloseButton")!);
        Assert.False(sign.ActiveInHierarchy);
        d.Frames(10);
        d.Shot("city-new-outfit");
    }

    /// <summary>
    /// Brings a tab into the strip's view (sliding the strip as a player would) and turns it on, then waits for its
    /// cells.
    /// </summary>
    void OpenTab(string name)
    {
        var tab = WindowDriver.FindShown(Panel, name)!;
        // A tab slid out of the strip stays active in the tree and is still found by name, but a
        // tap at its centre would not reach it. Its position therefore decides whether to slide
        // first.
        if (!TabInView(tab, out bool below))
        {
            d.Tap(WindowDriver.FindShown(Panel, below ? "DownButton" : "UpButton")!);
            // The strip's resting positions after a slide down and a slide up; the wait accepts
            // half a unit of difference.
            float target = below ? 240 : -265;
            d.Until($"the tab strip slid to {name}", () => Math.Abs(Room.buttonList.AnchoredPosition.Y - target) < 0.5f, 300);
            Assert.True(TabInView(tab, out _), $"'{name}' is still out of the strip's view");
        }
        var toggle = tab.GetComponent<Toggle>()!;
        Assert.True(toggle.Interactable, $"'{name}' cannot be chosen on model {Me.curRoleId}");
        d.Tap(tab);
        Assert.True(toggle.IsOn, $"'{name}' did not turn on");
        // Waiting for row types to match the chosen part keeps cells left from the previous tab
        // from being taken for the new ones. The count guards against All being true on an empty
        // list.
        d.Until($"the cells of {name}", () => Room.fashionList.Count > 0 && Room.fashionList.All(c => c.GameObject.ActiveInHierarchy &&
            DressTables.Instance.GetItem(c.ID)!.type == (int)Room.currentFashionType), 300);
    }

    /// <summary>Whether the whole tab lies inside the strip's clipped view; else whether it is below it.</summary>
    static bool TabInView(GameObject tab, out bool below)
    {
        var (viewLow, viewHigh) = ScreenSpan(WindowDriver.FindShown(Panel, "TabView")!);
        var (low, high) = ScreenSpan(tab);
        // Meaningful only when the method returns false. With a view from 100 to 500, a tab from
        // 60 to 140 is below it, while one from 460 to 540 is out of view at the top. The half
        // pixel below absorbs rounding.
        below = low < viewLow;
        return low >= viewLow - 0.5f && high <= viewHigh + 0.5f;
    }

    /// <summary>The bottom and top of a control on screen, in pixels (y up).</summary>
    static (float Low, float High) ScreenSpan(GameObject control)
    {
        var rt = (RectTransform)control.Transform;
        var canvas = control.GetComponentInParent<Canvas>()!;
        System.Numerics.Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var toCanvas);
        // Takes a height in the control's own space to world space, back into the canvas's space,
        // then scales it to pixels: 100 canvas units at a scale factor of 1.5 give 150. The x used
        // is arbitrary, since only Y is kept.
        float Y(float local) => System.Numerics.Vector2.Transform(rt.TransformPoint(new System.Numerics.Vector2(rt.Rect.Center.X, local)), toCanvas).Y * canvas.ScaleFactor;
        return (Y(rt.Rect.Y), Y(rt.Rect.YMax));
    }

    /// <summary>Waits until the fitting room's preview is a new avatar (any avatar when <paramref name="before"/> is null).</summary>
    void UntilPreview(SkeletonAnimation? before)
    {
        var toy = Room.assembleToy;
        // Compares by reference, since a rebuilt avatar is a new object even when it looks the
        // same. The null check keeps the wait going while there is no avatar at all.
        d.Until("the preview avatar built", () => toy.skeletonAnimation != null && !ReferenceEquals(toy.skeletonAnimation, before), 600);
    }
}
