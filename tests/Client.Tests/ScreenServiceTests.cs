/*
 * Drives screens over a connected fake socket and checks the requests they write and the state
 * they leave after a server's answer. The constructor connects a Network component to a fake
 * client, so a test begins with a live connection. A test then fills _rig.Player.Role, builds or
 * shows a screen and calls its handlers directly. Sent decodes the frames written under a command
 * id, and Reply feeds an answer in and steps the host so that it is handled. The client factory is
 * static, which is why Dispose replaces it.
 */
using Engine;
using ProtoBuf;
using Client.Tests.Net;

namespace Client.Tests;

/// <summary>
/// The screens' requests and the replies they handle themselves, over a connected fake socket and the switcher rig.
/// </summary>
public sealed class ScreenServiceTests : IDisposable
{
    readonly SwitcherRig _rig;
    readonly Network _net;
    readonly FakeTcpClient _socket;

    public ScreenServiceTests()
    {
        // Goes before Connect, so that the client made for the connection is a fake one.
        FakeTcpClient.Install();
        _rig = new SwitcherRig();
        _net = new GameObject("Network").AddComponent<Network>();
        _rig.Tables.Host.Step();
        _net.CreateNet().Connect();
        // Made is reached through the type, so the last entry is taken: the client that Connect
        // has just caused to be made.
        _socket = FakeTcpClient.Made[^1];
        _socket.Accept();
        // Gives the network component a frame to take up the accepted connection before a test
        // sends anything.
        _rig.Tables.Host.Step();
    }

    public void Dispose()
    {
        _rig.Dispose();
        // The factory would outlive this test, so one that makes real clients takes the place of
        // the fake.
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
    }

    /// <summary>The bodies of the requests sent with this command id, decoded.</summary>
    List<T> Sent<T>(int cmd) => _socket.Sent
        .Where(f => ((f[1] << 24) | (f[2] << 16) | (f[3] << 8) | f[4]) == cmd)
        .Select(f => Serializer.Deserialize<T>(new MemoryStream(f, 9, f.Length - 9)))
        .ToList();

    /// <summary>
    /// Frames the body under the command id, hands it to the socket and steps the host once;
    /// without the step the assertions would run before the reply was handled.
    /// </summary>
    void Reply(int cmd, object body)
    {
        _socket.Receive(NetworkTests.Frame(cmd, body));
        _rig.Tables.Host.Step();
    }

    /// <summary>
    /// Both cases receive the same item total of 400, so errorId alone decides: 0 gives 20 + 4 = 24
    /// cells and 400 gold, while 3 leaves 20 and 500.
    /// </summary>
    [Theory]
    [InlineData(0, 24, 400)]   // accepted: four more cells, the gold total applied
    [InlineData(3, 20, 500)]   // refused: nothing opens and the gold stays
    public void The_bag_applies_a_cell_purchase_only_when_the_server_agreed(int errorId, int cells, int gold)
    {
        var role = new protocol.Role { id = 1, bagMax = 20 };
        role.itemList.Add(PlayerDataFixture.Section(0, (1, 500)));
        _rig.Player.Role = role;
        int goldEvents = 0;
        EventDispatcher.AddEventListener(EventDispatcherType.UpdateGold, () => goldEvents++);
        var bag = Runtime.Build(() => StoreHouseUI.Build(_rig.Root.canvasScaler.Transform));
        bag.GameObject.SetActive(true);

        bag.SureOpenCallback("");
        // Sent rebuilds the command id from bytes 1 to 4, high byte first (1008 arrives as 0, 0,
        // 3, 240), and decodes the body from byte 9 on.
        Assert.Single(Sent<OpenBagCell>(1008));
        var reply = new protocol.ResponseOpenBagCell { errorId = errorId };
        // Item 1 is the gold, and num is the new total, not the price.
        reply.item.Add(new protocol.Item { id = 1, num = 400 });
        Reply(2008, reply);

        Assert.Equal((cells, gold), (role.bagMax, _rig.Player.GOLD));
        Assert.Equal(errorId == 0 ? 1 : 0, goldEvents);
    }

    [Fact]
    public void A_cell_purchase_answered_while_the_bag_is_hidden_still_opens_the_cells_and_spends_the_gold()
    {
        var role = new protocol.Role { id = 1, bagMax = 20 };
        role.itemList.Add(PlayerDataFixture.Section(0, (1, 500)));
        _rig.Player.Role = role;
        var bag = Runtime.Build(() => StoreHouseUI.Build(_rig.Root.canvasScaler.Transform));
        // Shown once before it is hidden, so the panel has been active; the reply then has to be
        // handled while its object is inactive.
        bag.GameObject.SetActive(true);
        bag.GameObject.SetActive(false);
        // errorId is left unset, which counts as agreement: 20 + 4 = 24 cells, and the gold
        // becomes the total of 300.
        var reply = new protocol.ResponseOpenBagCell();
        reply.item.Add(new protocol.Item { id = 1, num = 300 });
        Reply(2008, reply);
        Assert.Equal((24, 300), (role.bagMax, _rig.Player.GOLD));
    }

    [Fact]
    public void Showing_the_shop_and_the_rankings_tells_the_server_each_time()
    {
        _rig.Player.Role = new protocol.Role { id = 1, dailyTask = { new protocol.Task { id = ShopUI.VisitTask } } };
        var ranking = Runtime.Build(() => RankingUI.Build(_rig.Root.canvasScaler.Transform));
        // The shop is hidden before each ShowShopUI, so that both calls really take it from hidden
        // to shown.
        _rig.Root.ShopPanel.GameObject.SetActive(false);
        _rig.Root.ShowShopUI();
        _rig.Root.ShopPanel.GameObject.SetActive(false);
        _rig.Root.ShowShopUI();
        ranking.GameObject.SetActive(true);
        // Exactly two entries also proves that the rankings send nothing under 1050; they have
        // their own request, 1070.
        Assert.Equal(["2", "2"], Sent<RequestOperateView>(1050).Select(r => r.view));
        Assert.Single(Sent<RequestRanking>(1070));
    }

    [Fact]
    public void The_stamina_panel_counts_its_items_uses_one_it_holds_and_opens_the_shop_for_one_it_lacks()
    {
        var role = new protocol.Role { id = 1 };
        // Item 24 is the stamina itself: its 7 and the PhysicalMax of 10 make "7/10". Item 21 is
        // the middle bottle, 3 held; the other two sizes are missing and read "0".
        role.itemList.Add(PlayerDataFixture.Section(0, (24, 7)));
        role.itemList.Add(PlayerDataFixture.Section(1, (21, 3)));
        _rig.Player.Role = role;
        _rig.Player.PhysicalMax = 10;
        var panel = Runtime.Build(() => AddPhysicalUI.Build(_rig.Root.canvasScaler.Transform));
        panel.GameObject.SetActive(true);
        Assert.Equal(["0", "3", "0", "7/10"], new[] { panel.textSmallCount!.Value, panel.textMiddleCount!.Value, panel.textBigCount!.Value, panel.textPhysicalCount!.Value });

        panel.OnMiddleButtonClick();
        var use = Assert.Single(Sent<RequestUseItem>(1007));
        Assert.Equal((21, 1, 1), (use.id, use.num, use.type));

        // No big bottle: the shop opens and the pop-up goes, and nothing is asked of the server.
        _rig.Root.ShopPanel.GameObject.SetActive(false);
        panel.OnBigButtonClick();
        Assert.True(_rig.Root.ShopPanel.GameObject.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
        // Still the one request from the middle button, so the big one sent none.
        Assert.Single(Sent<RequestUseItem>(1007));
    }

    [Fact]
    public void The_chat_window_slides_out_for_half_a_second_and_is_not_sliding_when_shown_again()
    {
        var chat = Runtime.Build(() => ChatUI.Build(_rig.Root.canvasScaler.Transform));
        chat.Open();
        chat.OnCloseClick();
        Assert.True(chat.IsTween);
        // The slide runs on engine time, so 0.6 seconds carries it past its end, where the flag
        // clears and the object is switched off.
        _rig.Tables.Host.Advance(0.6);
        Assert.False(chat.IsTween);
        Assert.False(chat.GameObject.ActiveSelf);
        Assert.Equal(ChatUI.SlideOutX, chat.Transform.LocalPosition.X, 2);

        chat.ChangeScreenOrientation(ScreenOrientation.Portrait);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), chat.RectTransform.Size);
        // This orientation keeps the size that Portrait set, unlike LandscapeLeft, which gives 620
        // by 720.
        chat.ChangeScreenOrientation(ScreenOrientation.LandscapeRight);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), chat.RectTransform.Size);
    }

    [Fact]
    public void Leaving_a_room_opens_the_lobby_when_the_server_agrees()
    {
        // Both panels start hidden, so the states checked at the end come from entering and
        // leaving the room.
        _rig.Find("RoomPanel").SetActive(false);
        _rig.Find("PVPPanel").SetActive(false);
        _rig.Root.ShowRoomUI(new protocol.Room { id = 9 });
        _rig.Root.RoomPanel.OnExitClick();
        Assert.Single(Sent<RequestLeaveRoom>(1082));
        Reply(2082, new protocol.ResponseLeaveRoom { errorId = 0 });
        Assert.False(_rig.Root.RoomPanel.GameObject.ActiveSelf);
        Assert.True(_rig.Root.PVPPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_wardrobe_names_a_tile_per_usable_slot_and_one_to_unlock()
    {
        // Tiles come from the model's record: the worn slot alone from the server, four usable slots counted.
        _rig.Player.Role = new protocol.Role
        {
            id = 1, curRoleId = 1, cupboardNum = 4,
            roleList = { new protocol.RoleDress { id = 1, cupboardList = { new protocol.Cupboard { id = 0, status = 1 } } } },
        };
        var cupboard = Runtime.Build(() => CupboardUI.Build(_rig.Root.canvasScaler.Transform));
        cupboard.GameObject.SetActive(true);
        cupboard.Load();
        Assert.Equal(["套装一", "套装二", "套装三", "套装四"], cupboard.exhibitList.Select(t => t.textName.Value));
        // The last tile opens the confirmation instead of sending at once; the request with id 4,
        // type 0 and no part goes out on confirming.
        cupboard.OnItemClick(cupboard.exhibitList[^1]);
        Assert.True(cupboard.surePanel.ActiveSelf);
        cupboard.OnSureUnlockExhibit();
        var unlock = Assert.Single(Sent<RequestChangeCupboard>(1052));
        Assert.Equal((4, 0, (protocol.Part?)null), (unlock.id, unlock.type, unlock.part));
    }
}

/// <summary>The seat request as the server reads it: a field left out is -1, unchanged.</summary>
[ProtoContract]
public sealed class SeatRequest
{
    /// <summary>
    /// The initialiser supplies -1 when a field is absent from the message. The DefaultValue
    /// attribute makes protobuf-net leave out -1 and write 0, so a real 0 stays distinct from
    /// "unchanged".
    /// </summary>
    [ProtoMember(1), System.ComponentModel.DefaultValue(-1)] public int status { get; set; } = -1;
    [ProtoMember(2), System.ComponentModel.DefaultValue(-1)] public int queue { get; set; } = -1;
    [ProtoMember(3), System.ComponentModel.DefaultValue(-1)] public int position { get; set; } = -1;
}
