/*
 * Plays crafting, the sign-in calendar and the PVP room by tapping through the window driver, then
 * compares the screen with the client's player model and with the local server's own state. The
 * public steps start and end in the city and lean on one another. Crafting leaves the city's bag
 * on the fragments tab and the new key in it, which CraftedKeyInBag expects. The first walk back
 * to the city brings up the calendar, and both SignIn and the end of PvpRoom need that to have
 * happened already. Server state is read under the world's lock, or through LobbyRooms for the
 * rooms.
 */
using Engine;

namespace Journey.Tests;

/// <summary>
/// The city journey's steps through crafting, the daily sign-in and the PVP lobby and room, each played through the
/// window and checked on what the player sees, on the player model, and on the server where the client cannot see.
/// </summary>
public sealed class LobbyJourneySteps(WindowDriver d, JourneyWorld world)
{
    /// <summary>The key fragments of the new role's bag: eight make one gift-box key.</summary>
    const int KeyFragment = 52, Key = 14;

    /// <summary>The crafting recipe of the gift-box key, on the prop tab.</summary>
    const int KeyRecipe = 3;

    /// <summary>
    /// Looked up again on each use, so no step holds on to an old instance; a step run before the
    /// player data exists fails here on null.
    /// </summary>
    static PlayerData Data => PlayerData.Instance!;
    /// <summary>
    /// The client's own count; an item missing from the bag counts as 0, so before and after can be
    /// compared without a special case.
    /// </summary>
    static int Held(int id) => (int)(Data.GetBagItem(id)?.num ?? 0);
    static int OwnId => Data.Role!.id;

    /// <summary>The player's account on the server, read under its lock.</summary>
    T OnServer<T>(Func<LocalServer.Account, T> read) =>
        world.Game.World.Locked(() => read(world.Game.World.FindPlayer(OwnId) ?? throw new InvalidOperationException($"no account for player {OwnId}")));

    /// <summary>
    /// Adds up the stacks of one item over all bags of the account, 0 when there are none. Call it
    /// inside OnServer, so that the lists cannot change while they are summed.
    /// </summary>
    static long ServerHeld(LocalServer.Account account, int id) =>
        (long)account.Role!.itemList.SelectMany(b => b.item).Where(i => i.id == id).Sum(i => i.num);

    /// <summary>
    /// Needs the city on screen, at least 8 key fragments and the recipe's gold. It goes from the
    /// bag to crafting, makes one key and leaves through the own-character screen, because that is
    /// where closing the crafting screen leads.
    /// </summary>
    public void Crafting()
    {
        d.Begin("bag: the key fragments, on to crafting");
        var recipe = ComposeTables.Instance.GetItem(KeyRecipe)!;
        // Taken before anything is spent: the later checks are differences from these. With 10
        // fragments and 0 keys, the step must end at 2 fragments and 1 key.
        int fragments = Held(KeyFragment), keys = Held(Key), gold = Data.GOLD;
        Assert.True(fragments >= 8 && gold >= recipe.coin, $"the new role holds {fragments} key fragments and {gold} gold for a recipe of 8 and {recipe.coin}");
        d.Tap("BagButton");
        var panel = d.Shown("StoreHousePanel", 300);
        var bag = panel.GetComponent<StoreHouseUI>()!;
        d.Tap(WindowDriver.FindShown(panel, "FragmentToggle")!);
        GoodsItem? cell = null;
        // The condition also stores the cell it finds, so the wait ends with the very cell to tap.
        // A hidden cell with the same id does not count.
        d.Until("the key fragments' cell", () => (cell = bag.ListFragment.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.GoodsID == KeyFragment)) != null, 300);
        Assert.Equal(fragments.ToString(System.Globalization.CultureInfo.InvariantCulture), cell!.NumberText.Value);
        d.Tap(cell.GameObject);
        Assert.Equal(ItemTables.Instance.GetItem(KeyFragment)!.name, bag.NameText.Value);
        var compose = WindowDriver.FindShown(panel, "ComposeButton")!;
        d.Frames(5);
        d.Shot("bag-fragments");
        d.Tap(compose);
        Assert.False(panel.ActiveInHierarchy, "the bag stays open under crafting");

        d.Begin("crafting: the key's recipe on the prop tab");
        var screen = d.Shown("ComposePanel", 300);
        var ui = screen.GetComponent<ComposeUI>()!;
        Assert.True(ui.goTip.ActiveInHierarchy && !ui.goRight.ActiveInHierarchy, "a recipe is chosen before the player chose one");
        // Keeps the later check honest: "no fashion button is active" would also hold for an empty
        // list.
        Assert.NotEmpty(ui.listFashionButton);
        d.Tap(WindowDriver.FindShown(screen, "PropToggle")!);
        ComposeClassButton? button = null;
        // Waits for the button to be active as well as present, since a tap needs it on the
        // screen.
        d.Until("the key's recipe button", () => (button = ui.listPropButton.Find(b => b.TableID == KeyRecipe && b.GameObject.ActiveInHierarchy)) != null, 300);
        Assert.DoesNotContain(ui.listFashionButton, b => b.GameObject.ActiveInHierarchy);
        d.Tap(button!.GameObject);
        Assert.True(button.imageSelected.GameObject.ActiveInHierarchy, "the chosen recipe is not marked");
        var slot = ui.listFragment[0];
        Assert.True(slot.GameObject.ActiveInHierarchy && !ui.listFragment[1].GameObject.ActiveInHierarchy, "the key takes one material");
        Assert.Equal(ItemTables.Instance.GetItem(KeyFragment)!.name, slot.textName.Value);
        // Held over needed: 10 fragments show as "10/8", and after one key the same slot must read
        // "2/8".
        Assert.Equal($"{fragments}/8", slot.textCount.Value);
        Assert.Equal(recipe.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.textPrice.Value);
        // Before the key is made the result picture shows and the button to collect it does not.
        Assert.True(ui.ResultImage.GameObject.ActiveInHierarchy && !ui.GetButton.GameObject.ActiveInHierarchy);
        d.Frames(5);
        d.Shot("crafting-key-recipe");

        d.Begin("crafting: one key made");
        // Settles only briefly, because the flight that follows is short-lived and the next wait
        // has to catch it while it runs.
        d.Tap(WindowDriver.FindShown(screen, "SureButton")!, settle: 1);
        // Each shown material flies into the result once the server made the key.
        d.Until("the fragments flying into the key", () => WindowDriver.FindShown(screen, "FragmentItem0Flying") != null, 600,
            () => $"fragments {fragments} -> {Held(KeyFragment)}, keys {keys} -> {Held(Key)}");
        d.Shot("crafting-flying");
        // The three changes must hold together, so a state with the fragments gone but no key yet
        // does not end the wait.
        d.Until("the materials and gold taken, the key given", () => Held(KeyFragment) == fragments - 8 && Held(Key) == keys + 1 && Data.GOLD == gold - recipe.coin, 300,
            () => $"fragments {fragments} -> {Held(KeyFragment)}, keys {keys} -> {Held(Key)}, gold {gold} -> {Data.GOLD}");
        d.Until("the flying pictures gone", () => WindowDriver.FindShown(screen, "FragmentItem0Flying") == null, 300);
        Assert.Equal($"{fragments - 8}/8", slot.textCount.Value);
        // One locked read for the three counts, so they belong to the same moment. Gold is kept on
        // the server as an ordinary item with id 1.
        var (serverFragments, serverKeys, serverGold) = OnServer(a => (ServerHeld(a, KeyFragment), ServerHeld(a, Key), ServerHeld(a, 1)));
        Assert.Equal((fragments - 8, keys + 1, gold - recipe.coin), ((int)serverFragments, (int)serverKeys, (int)serverGold));
        d.Shot("crafting-done");

        d.Begin("crafting: closed, the own-character screen left for the city");
        d.Tap(WindowDriver.FindShown(screen, "CloseButton")!);
        Assert.False(screen.ActiveInHierarchy);
        LeaveRoleScreen(d.Shown("RoleUI", 300));
    }

    /// <summary>
    /// Back to the city from the own-character screen. The first arrival in the city after the newbie phase, with today's
    /// sign-in not yet shown, brings the day's calendar up over it: whichever step gets there first meets it.
    /// </summary>
    void LeaveRoleScreen(GameObject role)
    {
        // Read before the tap: showing the calendar clears this flag, so afterwards it could no
        // longer tell whether the calendar was due.
        bool calendarDue = Data.Role!.isSign;
        d.Tap(WindowDriver.FindShown(role, "ExitButton")!, settle: 1);
        d.Shown("CityPanel", 300);
        Assert.False(role.ActiveInHierarchy);
        if (calendarDue) CalendarPopsUp();
        else Assert.Null(WindowDriver.FindShown("SignPanel"));
    }

    /// <summary>
    /// Has to run right after the arrival in the city, while the stamp is still shrinking towards
    /// scale 1. It ends with the calendar closed and the city shown.
    /// </summary>
    void CalendarPopsUp()
    {
        d.Begin("sign-in: the calendar pops up over the city, today's stamp landing");
        var panel = d.Shown("SignPanel", 300);
        var ui = panel.GetComponent<SignUI>()!;
        var today = TodayOf(ui);
        var stamp = today.GetItImage.Transform;
        // The landing starts above full size, so a scale of exactly 1 here would mean the
        // animation was over or had not been set up.
        Assert.True(stamp.LocalScale.X > 1, $"today's stamp is not landing (scale {stamp.LocalScale.X})");
        // The flag is dropped as soon as the calendar shows, which is what keeps the next arrival
        // in the city free of it.
        Assert.False(Data.Role!.isSign, "the calendar did not take today's sign-in as shown");
        d.Shot("sign-in-landing");
        // Both values are compared exactly, so the animation has to finish on 1 and on SignUI.Tilt
        // themselves; ending merely close to them would run into the limit.
        d.Until("today's stamp landed and the day tilted", () => stamp.LocalScale.X == 1 && today.BottomImage.Transform.LocalRotation == SignUI.Tilt, 300,
            () => $"scale {stamp.LocalScale.X}, tilt {today.BottomImage.Transform.LocalRotation}", gameTimeOnly: true);
        d.Frames(5);
        d.Shot("sign-in-stamped");
        d.Tap(WindowDriver.FindShown(panel, "CloseButton")!);
        Assert.False(panel.ActiveInHierarchy);
        d.Shown("CityPanel", 300);
    }

    /// <summary>Today's cell, after checking every day's reward and that exactly the days signed carry a stamp, here and on the server.</summary>
    SignDay TodayOf(SignUI ui)
    {
        var rows = SignTables.Instance.GetAllItem();
        // Counts today too, so it must be at least 1. With 3 days signed, cells 0 to 2 carry a
        // stamp, cell 3 onwards do not, and cell 2 is today's.
        int signed = Data.Role!.signin;
        Assert.True(signed >= 1, $"the new role signed in for {signed} days");
        Assert.Equal(rows.Length, ui.listSignDay.Count);
        for (int h = 0; h < rows.Length; h++)
        {
            var day = ui.listSignDay[h];
            Assert.Equal(h < signed, day.GetItImage.GameObject.ActiveInHierarchy);
            Assert.Equal(rows[h].num.ToString(System.Globalization.CultureInfo.InvariantCulture), day.NumberText.Value);
            Assert.Equal(ItemTables.Instance.GetItem(rows[h].item)!.name, day.NameText.Value);
        }
        // Looks only at the days still to come. Today's cell is left out because it may be tilting
        // at this moment, and the callers check it themselves.
        Assert.All(ui.listSignDay.Skip(signed), day => Assert.Equal(0, day.BottomImage.Transform.LocalRotation));
        // The server keeps the sign-in: today is signed, and the flag went with the login that carried it.
        var (signDay, stored, flag) = OnServer(a => (a.SignDay, a.Role!.signin, a.Role.isSign));
        // The server's day count must equal the client's, and its flag must be down, or the next
        // login would bring the calendar up again.
        Assert.True(signDay.Length > 0 && stored == signed && !flag, $"server: sign day '{signDay}', days {stored}, flag {flag}");
        return ui.listSignDay[signed - 1];
    }

    /// <summary>
    /// Runs after a step that has already walked back into the city and met the calendar; the first
    /// check fails if none did.
    /// </summary>
    public void SignIn()
    {
        d.Begin("sign-in: the calendar again from the own-character screen");
        Assert.False(Data.Role!.isSign, "today's calendar never came up on the way into the city");
        d.Tap("RoleButton");
        var role = d.Shown("RoleUI", 300);
        d.Tap(WindowDriver.FindShown(role, "SignButton")!);
        var panel = d.Shown("SignPanel", 300);
        // Built once a run: today's stamp has landed already and lands no more.
        var today = TodayOf(panel.GetComponent<SignUI>()!);
        // Unlike the first showing, both end values must hold at once, with no wait for an
        // animation.
        Assert.Equal(1, today.GetItImage.Transform.LocalScale.X);
        Assert.Equal(SignUI.Tilt, today.BottomImage.Transform.LocalRotation);
        d.Frames(5);
        d.Shot("sign-in-from-role");
        d.Tap(WindowDriver.FindShown(panel, "CloseButton")!);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(role.ActiveInHierarchy, "closing the calendar left the own-character screen");
        // With the flag already down, this takes the branch that checks that no calendar comes up.
        LeaveRoleScreen(role);
    }

    /// <summary>
    /// Runs after Crafting, which left the bag on its fragments tab and made the key looked for
    /// here.
    /// </summary>
    public void CraftedKeyInBag()
    {
        d.Begin("bag: the crafted key among the props");
        d.Tap("BagButton");
        var panel = d.Shown("StoreHousePanel", 300);
        var bag = panel.GetComponent<StoreHouseUI>()!;
        // The bag reopens on the tab it was left on.
        Assert.True(bag.FragmentPanel.ActiveInHierarchy, "the bag did not keep the fragments tab");
        // Summed over the cells, so it holds whether the fragments fill one cell or several, and
        // also when none are left and the sum is 0.
        Assert.Equal(Held(KeyFragment), bag.ListFragment.Where(c => c.GoodsID == KeyFragment).Sum(c => c.Count));
        d.Tap(WindowDriver.FindShown(panel, "PropToggle")!);
        GoodsItem? cell = null;
        d.Until("the key's cell", () => (cell = bag.ListProp.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.GoodsID == Key)) != null, 300);
        d.Tap(cell!.GameObject);
        Assert.Equal(ItemTables.Instance.GetItem(Key)!.name, bag.NameText.Value);
        d.Frames(5);
        d.Shot("bag-key");
        d.Tap(WindowDriver.FindShown(panel, "BackButton")!);
        d.Shown("CityPanel", 300);
    }

    /// <summary>
    /// One long path in which each stage needs the one before: lobby, own room, another seat,
    /// ready, back to the lobby, city. The list of standing rooms read at the start is compared
    /// again at the end, so the number of rooms must be the same by then.
    /// </summary>
    public void PvpRoom()
    {
        d.Begin("city: the train to the mode screen");
        var city = UIRoot.Instance!.CityPanel;
        // The train is a thing in the city, not a control: the press lands on its place on the screen.
        d.Tap(city.trainArea!.GameObject);
        var mode = d.Shown("SelectGameType", 300);
        Assert.False(city.GameObject.ActiveInHierarchy);

        d.Begin("mode screen: the multiplayer tab, the lobby's rooms");
        d.Tap(WindowDriver.FindShown(mode, "ButtonMulti")!);
        var lobbyPanel = d.Shown("PVPPanel", 300);
        var lobby = lobbyPanel.GetComponent<PVPUI>()!;
        Assert.Equal("简单场", lobby.textDifficult!.Value);
        // The server sends the list to everyone outside a room every two seconds.
        var standing = world.Game.World.LobbyRooms();
        // Accepts more rows than expected, since the loop below looks up each standing room by id.
        // The exact count is checked after the room is left.
        d.Until("the standing rooms listed", () => lobby.listRoom.Count(r => r.GameObject.ActiveInHierarchy) >= standing.Count, 900,
            () => $"{lobby.listRoom.Count} rows for {standing.Count} rooms");
        foreach (var listed in standing)
        {
            // Single fails on a missing row and on a doubled one alike.
            var row = lobby.listRoom.Single(r => r.roomID == listed.Id);
            Assert.Equal(listed.Name, row.textRoomName!.Value);
            // A seat that is taken shows as an interactable toggle, so counting those gives the
            // number of players in the room.
            Assert.Equal(listed.Seats.Count, row.togglePlayerStatus.Count(t => t.Interactable));
        }
        // The standing rooms must include a locked one, one in play and a full one, so that these
        // three looks of a row are covered.
        Assert.Contains(lobby.listRoom, r => r.imageLock!.ActiveInHierarchy);
        Assert.Contains(lobby.listRoom, r => r.imagePlaying!.ActiveInHierarchy);
        Assert.Contains(lobby.listRoom, r => r.isFull);
        d.Frames(5);
        d.Shot("pvp-lobby");

        d.Begin("lobby: a room created");
        const string name = "小城的房间";
        d.Tap(WindowDriver.FindShown(lobbyPanel, "CreateButton")!);
        var create = d.Shown("CreateRoomUI", 300);
        var field = WindowDriver.FindShown(create, "InputRoomName")!;
        d.Tap(field);
        d.Paste(name);
        Assert.Equal(name, field.GetComponent<InputField>()!.Text);
        d.Shot("pvp-create-room");
        d.Tap(WindowDriver.FindShown(create, "ConfirmButton")!, settle: 1);
        var roomPanel = d.Shown("RoomPanel", 600);
        var room = roomPanel.GetComponent<RoomUI>()!;
        Assert.False(lobbyPanel.ActiveInHierarchy || create.ActiveInHierarchy, "the lobby stays over the room");
        // This is a seat and not the player: after the move below the same object must show
        // another id or none.
        var own = room.listPlayer.Single(s => s.PlayerID == OwnId);
        Assert.True(own.isMaster, "the room's creator is not its master");
        Assert.Equal(Data.Role!.name, own.textName!.Value);
        Assert.Equal("未准备", own.textState!.Value);
        Assert.True(room.goReady!.ActiveInHierarchy && !room.goStart!.ActiveInHierarchy);
        // Kept now, because the room is looked up by this id both while it exists and after it has
        // been left.
        int roomId = Data.currentRoom!.id;
        Assert.Equal(name, world.Game.World.LobbyRooms().Single(r => r.Id == roomId).Name);

        d.Begin("room: a free seat taken");
        // The bots sit down in seat order one at a time; the second team's second seat is the last they reach.
        var seat = room.teamTwo[1];
        // A race against the bots: the move has to come before they fill this seat.
        Assert.True(seat.isEmpty, "the bots reached the last seat already");
        d.Tap(seat.GameObject, settle: 1);
        // Both halves are needed: the new seat must show the player and the old one must have let
        // go, or the player would sit on two seats.
        d.Until("the player on the chosen seat", () => seat.PlayerID == OwnId && own.PlayerID != OwnId, 600,
            () => string.Join(", ", room.listPlayer.Select(s => $"{s.team}-{s.position}:{s.PlayerID}")));
        Assert.True(seat.isMaster, "the master's mark stayed on the old seat");
        Assert.Equal("未准备", seat.textState!.Value);
        d.Shot("pvp-room-seat-taken");

        d.Begin("room: ready while the bots fill it");
        d.Tap(room.goReady!, settle: 1);
        d.Until("the own seat ready", () => seat.isReady && seat.textState!.Value == "已准备", 600);
        Assert.False(room.goReady.ActiveInHierarchy, "the ready button stays after the player got ready");
        // The start button belongs to the master, which the player still is after the move, and
        // shows once all four seats are taken and ready.
        d.Until("four ready players and the master's start button", () => room.listPlayer.All(s => !s.isEmpty && s.isReady) && room.goStart!.ActiveInHierarchy, 900,
            () => string.Join(", ", room.listPlayer.Select(s => $"{s.team}-{s.position}:{s.PlayerID}/{(s.isReady ? "ready" : "-")}")));
        Assert.All(room.listPlayer.Where(s => s != seat), s => Assert.True(s.textName!.Value.Length > 0 && s.imageHead!.GameObject.ActiveInHierarchy));
        var onServer = world.Game.World.LobbyRooms().Single(r => r.Id == roomId);
        Assert.Equal(4, onServer.Seats.Count);
        // Seats on the server count from 1, so teamTwo[1] is team 2, seat 2; the last 1 is the
        // ready status, checked for all seats next.
        Assert.Contains((OwnId, 2, 2, 1), onServer.Seats);
        Assert.All(onServer.Seats, s => Assert.Equal(1, s.Status));
        d.Frames(5);
        d.Shot("pvp-room-all-ready");

        d.Begin("room: left for the lobby");
        // The handler is registered before the tap, so a list that arrives soon after the return
        // to the lobby is not missed.
        var net = Network.Instance!;
        int lists = 0;
        // The leave itself sends a list before its reply, while the room still covers the lobby: only lists the lobby hears count.
        Network.OnResponse counted = _ => { if (lobbyPanel.ActiveInHierarchy) lists++; };
        net.RegisterHandler(2085, counted);
        try
        {
            d.Tap(WindowDriver.FindShown(roomPanel, "BackButton")!, settle: 1);
            d.Until("the lobby again", () => lobbyPanel.ActiveInHierarchy && !roomPanel.ActiveInHierarchy, 600);
            // A room left to bots alone closes on the server.
            Assert.DoesNotContain(world.Game.World.LobbyRooms(), r => r.Id == roomId || r.Seats.Any(s => s.Player == OwnId));
            // The rows still on screen may date from before the room was made, so they are
            // compared only after a fresh list.
            d.Until("a room list heard in the lobby after leaving", () => lists > 0, 900);
        }
        finally
        {
            // Takes the same delegate that was registered, and runs even when a wait fails, so the
            // counter does not stay attached to later steps.
            net.UnRegisterHandler(2085, counted);
        }
        // The room made here must be gone and the standing ones still there, so this time the
        // count has to match exactly.
        Assert.Equal(standing.Count, lobby.listRoom.Count(r => r.GameObject.ActiveInHierarchy));
        Assert.DoesNotContain(lobby.listRoom, r => r.roomID == roomId);
        d.Frames(5);
        d.Shot("pvp-lobby-again");

        d.Begin("lobby: back to the city");
        d.Tap(WindowDriver.FindShown(lobbyPanel, "ExitButton")!);
        d.Shown("CityPanel", 300);
        Assert.False(mode.ActiveInHierarchy || lobbyPanel.ActiveInHierarchy);
        // Today's calendar was shown already: the city comes back without it.
        Assert.Null(WindowDriver.FindShown("SignPanel"));
        d.Frames(10);
        d.Shot("pvp-back-in-city");
    }
}
