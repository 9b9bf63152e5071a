/*
 * Drives the real hub through CityRig and checks what a player would see or hear. Each test that
 * needs the hub makes its own rig, prepares the player model, shows the hub, then calls a handler,
 * raises an event or queues a tap. Time moves only through the host, so slides, shakes and the
 * train's arrival are checked at chosen moments. The gate test takes its cases from the Operations
 * table, where a new button needs one entry with its tap and its visible effect.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.City;

/// <summary>The hub's buttons, the newbie gate, the chat slide, the phone, the train and the short count text.</summary>
public class CityUITests
{
    /// <summary>Operation, whether the gate holds it, and what a player sees when it acts.</summary>
    static readonly Dictionary<string, (bool Gated, bool Sound, Action<CityRig> Tap, Func<CityRig, bool> Acted)> Operations = new()
    {
        ["OnTrainButtonClick"] = (false, false, r => r.City.OnTrainButtonClick(), r => r.LevelMap.ActiveSelf),
        ["OnEnterLevel"] = (false, true, r => r.City.OnEnterLevel(),
            r => r.LevelMap.ActiveSelf && r.Player.playerSet.NewbieClickLevel == 1 && !r.City.newBieLevelBlakc!.ActiveSelf),
        ["OnRoleButtonClick"] = (true, true, r => r.City.OnRoleButtonClick(), r => r.Role.ActiveSelf && !r.City.GameObject.ActiveSelf),
        ["OnShopClick"] = (true, true, r => r.City.OnShopClick(), r => r.Shop.ActiveSelf),
        ["OnTaskClick"] = (true, true, r => r.City.OnTaskClick(), r => r.Task.ActiveSelf && r.Player.playerSet.NewbieTask == 1),
        ["OnStoreHouseClick"] = (true, true, r => r.City.OnStoreHouseClick(), r => r.Bag.ActiveSelf),
        ["OnSetClick"] = (true, true, r => r.City.OnSetClick(), r => r.Setup.ActiveSelf),
        ["OnRankingClick"] = (true, true, r => r.City.OnRankingClick(), r => r.Ranking.ActiveSelf),
        ["OnFriendClick"] = (true, true, r => r.City.OnFriendClick(), r => r.Friend.GameObject.ActiveSelf && r.Friend.CurrentType == FriendUI.OperateType.Friend && !r.Task.ActiveSelf),
        ["OnChatClick"] = (true, true, r => r.City.OnChatClick(), r => !r.Chat.GameObject.ActiveSelf && !r.Task.ActiveSelf && !r.Bag.ActiveSelf),
        ["OnSwitchChatClick"] = (true, true, r => r.City.OnSwitchChatClick(), r => r.Chat.GameObject.ActiveSelf && !r.Task.ActiveSelf),
    };

    /// <summary>
    /// Crosses the 11 operations with three newbie states, giving 33 cases. Only the name travels
    /// in the data; the test looks up the delegates itself. The pair (false, 1) is left out, since
    /// the expected result ignores the click level once NewBie is false.
    /// </summary>
    public static TheoryData<string, bool, int> Gate()
    {
        var data = new TheoryData<string, bool, int>();
        foreach (var op in Operations.Keys)
        foreach (var (newbie, clicked) in new[] { (true, 0), (true, 1), (false, 0) })
            data.Add(op, newbie, clicked);
        return data;
    }

    /// <summary>
    /// For a held button the Acted check must come out false, so each check has to be false before
    /// the tap. That is why the panels are preset below according to the operation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gate))]
    public void The_newbie_gate_holds_every_button_but_the_train_until_the_level_map_was_entered_through_the_guide(string operation, bool newBie, int clickLevel)
    {
        using var rig = new CityRig();
        var (gated, sound, tap, acted) = Operations[operation];
        // The flags are set before Show because showing the hub decides whether the guide's shade
        // appears, and OnEnterLevel is checked for hiding it.
        rig.Player.playerSet.NewBie = newBie;
        rig.Player.playerSet.NewbieClickLevel = clickLevel;
        rig.Show();
        // What the hub hides must be showing first, so that hiding it shows.
        rig.Task.SetActive(operation is "OnChatClick" or "OnFriendClick" or "OnSwitchChatClick");
        rig.Bag.SetActive(operation is "OnChatClick");
        rig.Chat.GameObject.SetActive(operation is "OnChatClick");
        // Drops sounds made while showing and moves the clock past the repeat limit, so the tap's
        // click is neither mixed with others nor swallowed.
        rig.TakeSounds();

        tap(rig);
        rig.Host.Step();

        // OnShopClick with (true, 0) is held: no panel and no sound. With (true, 1) or (false, 0)
        // it opens the shop and clicks. OnTrainButtonClick acts in all three states but is silent,
        // so its sound list stays empty.
        bool held = gated && newBie && clickLevel == 0;
        Assert.Equal(!held, acted(rig));
        Assert.Equal(!held && sound ? ["click"] : [], rig.TakeSounds());
    }

    /// <summary>
    /// Shows the hub twice with opposite data: first a finished unclaimed task and one friend
    /// request, then a claimed task and no request. Badge and call follow the data each time, while
    /// the guide stays.
    /// </summary>
    [Fact]
    public void Showing_marks_the_task_reward_and_the_guide_and_asks_the_phone_to_ring_for_waiting_friend_requests()
    {
        using var rig = new CityRig();
        int calls = 0;
        // Counts the calls beside the phone's own listener; the rig's Dispose removes this one
        // with the rest.
        EventDispatcher.AddEventListener(EventDispatcherType.PhoneCall, () => calls++);
        // nowNum 3 meets the table's numb 3 and status 0 means not yet claimed, which together
        // light the badge.
        rig.Player.Role!.dailyTask.Add(new protocol.Task { id = 10001, nowNum = 3, status = 0 });
        rig.Player.listAddFriendRequest.Add(new AddFriendRequest { name = "小云", head = "1", mid = "m1" });
        rig.Player.playerSet.NewBie = true;
        rig.Show();
        Assert.True(rig.City.goTaskPrompt!.ActiveSelf);
        Assert.True(rig.City.newBieLevelBlakc!.ActiveSelf);
        Assert.Equal(1, calls);

        // The guide is only ever hidden by entering the level map through it, never by a later showing.
        rig.City.GameObject.SetActive(false);
        rig.Player.playerSet.NewbieClickLevel = 1;
        rig.Player.Role.dailyTask[0].status = 1;
        rig.Player.listAddFriendRequest.Clear();
        rig.Show();
        Assert.False(rig.City.goTaskPrompt.ActiveSelf);
        Assert.True(rig.City.newBieLevelBlakc.ActiveSelf);
        // Still 1: the second showing found an empty request list and raised no further call.
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Both events carry the same task id, and only the status in the player model differs between
    /// them. The event is therefore just the signal to look again. No frame runs before the checks,
    /// so the hub must update within TriggerEvent.
    /// </summary>
    [Fact]
    public void A_claim_on_the_task_screen_clears_the_badge_of_the_hub_it_opened_over()
    {
        using var rig = new CityRig();
        rig.Player.Role!.dailyTask.Add(new protocol.Task { id = 10001, nowNum = 3, status = 0 });
        rig.Show();
        Assert.True(rig.City.goTaskPrompt!.ActiveSelf);

        // The badge follows the player model: still open keeps it, claimed clears it.
        EventDispatcher.TriggerEvent(EventDispatcherType.FisishTask, new protocol.ResponseFinishTask { taskId = 10001 });
        Assert.True(rig.City.goTaskPrompt.ActiveSelf);
        rig.Player.Role.dailyTask[0].status = 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.FisishTask, new protocol.ResponseFinishTask { taskId = 10001 });
        Assert.False(rig.City.goTaskPrompt.ActiveSelf);
    }

    /// <summary>
    /// The rig has no avatar art, so no view appears; modelIDBuffer on the builders is the evidence
    /// that dressing was started for a model. Models 1 and 2 each get a slot 0 outfit to dress
    /// from.
    /// </summary>
    [Fact]
    public void The_own_avatar_is_dressed_again_when_the_worn_outfit_or_the_model_changes_while_the_hub_shows()
    {
        using var rig = new CityRig();
        rig.Player.Role!.roleList.Add(new protocol.RoleDress { id = 1, cupboardList = { new protocol.Cupboard { id = 0, partList = new protocol.Part { part4 = 104 } } } });
        rig.Player.Role.roleList.Add(new protocol.RoleDress { id = 2, cupboardList = { new protocol.Cupboard { id = 0, partList = new protocol.Part { part3 = 203 } } } });
        rig.Show();
        var front = rig.Toy.frontAssemble!;
        Assert.Equal(1, front.modelIDBuffer);

        // The model must change before the event is raised. ChangeDress here carries an empty
        // response and Reload carries nothing, so the new id can come only from curRoleId.
        rig.Player.Role.curRoleId = 2;
        EventDispatcher.TriggerEvent(EventDispatcherType.SwitchModel, 2);
        Assert.Equal((2, 2), (front.modelIDBuffer, rig.Toy.rightAssemble!.modelIDBuffer));
        rig.Player.Role.curRoleId = 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.ChangeDress, new protocol.ResponseChangeDress());
        Assert.Equal(1, front.modelIDBuffer);
        rig.Player.Role.curRoleId = 2;
        EventDispatcher.TriggerEvent(EventDispatcherType.Reload);
        Assert.Equal(2, front.modelIDBuffer);

        // Hidden, the hub leaves it to its next showing.
        rig.City.GameObject.SetActive(false);
        rig.Player.Role.curRoleId = 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.SwitchModel, 1);
        // The buffer keeps 2 although curRoleId is already 1, which shows that the hidden hub
        // ignored the event.
        Assert.Equal(2, front.modelIDBuffer);
        rig.Show();
        Assert.Equal(1, front.modelIDBuffer);
    }

    /// <summary>The chat window's centre, measured from the middle of the screen.</summary>
    static float ChatCentreX(CityRig rig)
    {
        var rt = rig.Chat.RectTransform;
        // Rect.X is the left edge relative to the pivot, so adding half the width finds the centre
        // for any pivot. With width 400, a middle pivot gives -200 + 200 = 0 and a left pivot
        // gives 0 + 200 = 200.
        var centre = rt.TransformPoint(new Vector2(rt.Rect.X + rt.Rect.Width / 2, 0));
        return centre.X - Canvas.Main!.Size.X / 2;
    }

    /// <summary>
    /// Follows one full cycle: slide in, a tap during that slide, a tap blocked by the window's own
    /// IsTween, then slide out.
    /// </summary>
    [Fact]
    public void The_chat_switch_slides_the_window_in_and_out_and_a_tap_during_any_slide_only_clicks_and_hides_the_panels()
    {
        using var rig = new CityRig();
        rig.Show();
        rig.City.OnSwitchChatClick();
        Assert.True(rig.Chat.GameObject.ActiveSelf);
        // The window is already active but still at its outer position, because no frame has run
        // since the tap.
        Assert.Equal(CityUI.ChatOutX, ChatCentreX(rig), 0.5f);
        rig.TakeSounds();

        rig.Host.Advance(0.2);
        rig.Task.SetActive(true);
        rig.Bag.SetActive(true);
        rig.City.OnSwitchChatClick();
        Assert.Equal(["click"], rig.TakeSounds());
        Assert.False(rig.Task.ActiveSelf || rig.Bag.ActiveSelf);
        // 0.2 s before the second tap and 0.4 s after it make 0.6 s, enough for the first slide to
        // finish. Ending at ChatInX shows that the second tap did not reverse it.
        rig.Host.Advance(0.4);
        Assert.False(rig.City.ChatWinIsTween);
        Assert.Equal(CityUI.ChatInX, ChatCentreX(rig), 0.5f);

        // The window's own slide blocks the switch as well.
        rig.Chat.IsTween = true;
        // Two flags guard the switch: ChatWinIsTween for the hub's slide and Chat.IsTween for the
        // window's own. The hub's flag staying false shows that no slide began.
        rig.City.OnSwitchChatClick();
        Assert.False(rig.City.ChatWinIsTween);
        Assert.Equal(["click"], rig.TakeSounds());
        rig.Chat.IsTween = false;

        rig.City.OnSwitchChatClick();
        Assert.True(rig.City.ChatWinIsTween);
        rig.Host.Advance(0.6);
        Assert.False(rig.City.ChatWinIsTween);
        // The window is deactivated by the end of the slide out, so it stays visible while moving.
        Assert.False(rig.Chat.GameObject.ActiveSelf);
        Assert.Equal(CityUI.ChatOutX, ChatCentreX(rig), 0.5f);
    }

    /// <summary>
    /// Passing true includes inactive objects, which is needed because the tests look up the phone
    /// while the hub is still hidden.
    /// </summary>
    static PhoneShake Phone(CityRig rig) => rig.City.GetComponentInChildren<PhoneShake>(true)!;

    [Fact]
    public void The_phone_shakes_once_for_repeated_calls_and_again_after_a_cancel()
    {
        using var rig = new CityRig();
        var phone = Phone(rig);
        // A call of the login's replay, before the hub was ever shown.
        EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
        Assert.True(phone.bShake);
        // Kept to compare by identity: a repeated call must leave this same tween running, and a
        // call after a cancel must make another.
        var first = phone.shakeTween;
        EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
        Assert.Same(first, phone.shakeTween);

        rig.Show();
        var rest = phone.phone!.Transform.LocalPosition;
        rig.Host.Advance(0.3);
        // The position was read after showing, so a difference 0.3 s later proves that the tween
        // moves the phone and not just that bShake is set.
        Assert.NotEqual(rest, phone.phone.Transform.LocalPosition);

        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCall);
        Assert.False(phone.bShake);
        Assert.Null(phone.shakeTween);
        EventDispatcher.TriggerEvent(EventDispatcherType.PhoneCall);
        Assert.True(phone.bShake);
        Assert.NotSame(first, phone.shakeTween);
    }

    /// <summary>
    /// The first showing without mail is the control: it proves that the shake comes from the entry
    /// in listNewMail and not from showing itself.
    /// </summary>
    [Fact]
    public void New_mail_waiting_when_the_hub_shows_starts_the_shake()
    {
        using var rig = new CityRig();
        var phone = Phone(rig);
        rig.Show();
        Assert.False(phone.bShake);
        rig.City.GameObject.SetActive(false);
        rig.Player.listNewMail.Add("m7");
        rig.Show();
        Assert.True(phone.bShake);
    }

    [Fact]
    public void Coming_back_from_the_level_map_plays_the_arrival_then_the_still_train_stands_again()
    {
        using var rig = new CityRig();
        rig.City.SetTrain(CityRig.ViewData());
        rig.Show();
        Assert.True(rig.City.imageTrain!.ActiveSelf);
        Assert.False(rig.City.TrainAnimation!.GameObject.ActiveSelf);

        rig.Root.ReturnCity();
        Assert.False(rig.City.imageTrain.ActiveSelf);
        Assert.True(rig.City.TrainAnimation.GameObject.ActiveSelf);
        Assert.Equal("passoff", rig.City.TrainAnimation.State!.GetCurrent(0)!.Animation.Name);
        // At 0.5 s the arrival is halfway. The further 0.6 s makes 1.1 s, just past its one
        // second, so the still image must be back.
        rig.Host.Advance(0.5);
        Assert.True(rig.City.TrainAnimation.GameObject.ActiveSelf);
        rig.Host.Advance(0.6);
        Assert.True(rig.City.imageTrain.ActiveSelf);
        Assert.False(rig.City.TrainAnimation.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_train_opens_the_level_map_unless_a_control_lies_over_it()
    {
        using var rig = new CityRig();
        rig.Player.playerSet.NewBie = true;
        rig.Show();
        var scale = Canvas.Main!.ScaleFactor;
        var train = rig.City.trainArea!;
        // Near the train's tail, away from the guide's own button over its middle.
        var at = train.TransformPoint(new Vector2(train.Rect.X + 40, train.Rect.Y + train.Rect.Height / 2)) * scale;

        // The guide's shade covers the train for a new player: the press lands on it.
        rig.Host.Input.QueueTap(at);
        rig.Host.Step(3);
        Assert.False(rig.LevelMap.ActiveSelf);

        // Only the shade is removed and NewBie stays true, so the second tap shows that the
        // covering control stopped the first one, not the newbie gate.
        rig.City.newBieLevelBlakc!.SetActive(false);
        rig.Host.Input.QueueTap(at);
        rig.Host.Step(3);
        Assert.True(rig.LevelMap.ActiveSelf);
    }

    /// <summary>
    /// The limit is exclusive: 10000 stays plain and 10001 becomes 1.00W. Two decimals are rounded,
    /// so 12.3456 reads 12.35W. From 100W up the decimals go: 99.9999 rounds to 100W, while
    /// 1234.5678 is cut to 1234W.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(10001, "1.00W")]
    [InlineData(12345, "1.23W")]
    [InlineData(123456, "12.35W")]
    [InlineData(999999, "100W")]
    [InlineData(12345678, "1234W")]
    public void Counts_above_ten_thousand_read_in_ten_thousands(int number, string text) => Assert.Equal(text, CityUI.Convert(number));
}
