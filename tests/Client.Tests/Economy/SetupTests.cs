/*
 * Drives the settings screen through a ProgressRig: a test shows the screen, taps or types, reads
 * what went out as command 1003 and, where an answer matters, feeds in a 2003 reply. The role must
 * stay as it was until a reply without an error arrives. The replies used here name neither the
 * field nor its new value, so the client has to remember what it asked for. xUnit makes a new
 * instance for each test, so each one starts with its own rig and a role holding 500 diamonds.
 */
using Engine;
using protocol;

namespace Client.Tests.Economy;

/// <summary>The settings screen: the profile, the three editors against the server's replies, and the two switches.</summary>
public sealed class SetupTests : IDisposable
{
    readonly ProgressRig _rig = new();

    public SetupTests() => _rig.GiveRole(diamonds: 500);

    public void Dispose() => _rig.Dispose();

    SetupUI Screen => _rig.Setup;

    Button Tap(string name)
    {
        var button = ProgressRig.Find<Button>(Screen, name);
        _rig.Tap(button);
        return button;
    }

    /// <summary>
    /// Lists the changes sent so far as pairs of type and text, in sending order; type 1 is the
    /// name and 3 the portrait. A null text is read as empty, so an emptied name compares as (1,
    /// "").
    /// </summary>
    List<(int, string)> SentChanges() => _rig.Sent<RequestSetInfo>(1003).Select(r => (r.type, r.info ?? "")).ToList();

    [Fact]
    public void Showing_fills_the_profile_and_the_switches_without_writing_them_or_restarting_music()
    {
        Settings.EnableMusic = false;
        Settings.EnableSound = true;
        // The stored keys are deleted after the two settings are assigned, so a key found at the
        // end can only have been written by showing the screen.
        Prefs.DeleteKey("EnableMusic");
        Prefs.DeleteKey("EnableSound");
        _rig.Show(Screen);
        Assert.Equal(("小七", "你好", "7", "LV.5", "100"),
            (Screen.textName.Value, Screen.textSignature.Value, Screen.textID.Value, Screen.textLevel.Value, Screen.textPrice.Value));
        Assert.NotNull(Screen.imageHead.Sprite);
        Assert.Equal((false, true), (Screen.toggleMusic.IsOn, Screen.toggleSound.IsOn));
        Assert.False(Prefs.HasKey("EnableMusic"));
        Assert.False(Prefs.HasKey("EnableSound"));
        Assert.DoesNotContain(_rig.Sounds, s => s.StartsWith("bgm"));
        Assert.False(Screen.init);
    }

    [Fact]
    public void Music_on_plays_the_main_tune_music_off_stops_it_and_sound_off_silences_clicks()
    {
        Settings.EnableMusic = false;
        _rig.Show(Screen);
        _rig.Tap(Screen.toggleMusic);
        Assert.True(Settings.EnableMusic);
        Assert.Contains("bgm_main", _rig.Sounds);
        _rig.Tap(Screen.toggleMusic);
        Assert.False(Settings.EnableMusic);
        Assert.False(AudioManager.Instance!.MainAudio.IsPlaying);

        _rig.Tap(Screen.toggleSound);
        Assert.False(Settings.EnableSound);
        // Counted after the switch itself was tapped, so a sound made by that tap cannot upset the
        // comparison.
        int heard = _rig.Sounds.Count;
        Tap("ModifySignatureButton");
        Assert.Equal(heard, _rig.Sounds.Count);
        // The setting is static and outlives this instance, so it is turned back on for tests that
        // listen for sounds.
        Settings.EnableSound = true;
    }

    [Fact]
    public void A_portrait_takes_effect_only_after_the_servers_yes()
    {
        _rig.Show(Screen);
        var before = Screen.imageHead.Sprite;
        Tap("ModifyHeadButton");
        Assert.True(Screen.HeadPanel.ActiveSelf);
        Tap("HeadButton5");
        Assert.False(Screen.HeadPanel.ActiveSelf);
        Assert.Equal([(3, "5")], SentChanges());
        // The request is out but unanswered: the role still has portrait 2 and the picture is the
        // same object as before.
        Assert.Equal(2, _rig.Player.Role!.head);
        Assert.Same(before, Screen.imageHead.Sprite);

        _rig.Reply(2003, new ResponseSetInfo());
        Assert.Equal(5, _rig.Player.Role!.head);
        Assert.NotSame(before, Screen.imageHead.Sprite);
        Assert.Contains("修改成功", _rig.Tips());
    }

    [Fact]
    public void A_refused_change_keeps_the_role_and_the_texts()
    {
        _rig.Show(Screen);
        Tap("ModifySignatureButton");
        Screen.inputFieldSignature.Text = "新的签名";
        // Both text editors have a button named SureButton, so the search starts from the panel
        // that is open and not from the whole screen.
        _rig.Tap(ProgressRig.Find<Button>(Screen.ModifySignaturePanel.GetComponent<UIImage>()!, "SureButton"));
        // A non-zero errorId means refusal; the typed signature must then reach neither the role
        // nor the label.
        _rig.Reply(2003, new ResponseSetInfo { errorId = 10018 });
        Assert.Equal(("你好", "你好"), (_rig.Player.Role!.signature, Screen.textSignature.Value));
        Assert.Contains("修改失败", _rig.Tips());
    }

    [Fact]
    public void An_empty_name_is_sent_empty_and_a_rename_short_of_diamonds_sends_nothing()
    {
        _rig.Show(Screen);
        Tap("ModifyButton");
        Assert.True(Screen.ModifyPanel.ActiveSelf);
        ProgressRig.Find<Button>(Screen.ModifyPanel.GetComponent<UIImage>()!, "SureButton").Click();
        Assert.Equal([(1, "")], SentChanges());
        Assert.False(Screen.ModifyPanel.ActiveSelf);

        // Sets the diamond stack to 99, which is too few for a rename. The list of sent changes is
        // cumulative, so the single entry expected below is still the empty name from before.
        _rig.Player.UpdateBag([new Item { id = ProgressRig.Diamond, num = 99 }]);
        Tap("ModifyButton");
        Screen.inputField.Text = "新名字";
        ProgressRig.Find<Button>(Screen.ModifyPanel.GetComponent<UIImage>()!, "SureButton").Click();
        _rig.Host.Step();
        Assert.Single(SentChanges());
        Assert.Contains("钻石不足", _rig.Tips());
        Assert.False(Screen.ModifyPanel.ActiveSelf);
    }

    [Fact]
    public void Two_changes_in_flight_are_each_applied_by_their_own_reply()
    {
        _rig.Show(Screen);
        Tap("ModifyButton");
        Screen.inputField.Text = "七七";
        ProgressRig.Find<Button>(Screen.ModifyPanel.GetComponent<UIImage>()!, "SureButton").Click();
        // An editor opened while another is open (from code: the open one covers the screen) closes it.
        Tap("ModifySignatureButton");
        Screen.OnModifyHeadClick();
        Assert.False(Screen.ModifySignaturePanel.ActiveSelf);
        Assert.True(Screen.HeadPanel.ActiveSelf);
        Tap("HeadButton8");
        Assert.Equal([(1, "七七"), (3, "8")], SentChanges());

        // The first reply settles the rename only: the portrait stays 2 until the second one. The
        // diamond item carries the new total, not a difference, so 500 becomes 400.
        _rig.Reply(2003, new ResponseSetInfo { item = new Item { id = ProgressRig.Diamond, num = 400 } });
        Assert.Equal(("七七", "七七", 400), (_rig.Player.Role!.name, Screen.textName.Value, _rig.Player.Diamond));
        Assert.Equal(2, _rig.Player.Role.head);
        _rig.Reply(2003, new ResponseSetInfo());
        Assert.Equal((8, "七七"), (_rig.Player.Role.head, _rig.Player.Role.name));
    }

    [Fact]
    public void The_reply_handler_stays_while_the_screen_is_hidden()
    {
        _rig.Show(Screen);
        Tap("ModifySignatureButton");
        Screen.inputFieldSignature.Text = "<b>粗</b>";
        ProgressRig.Find<Button>(Screen.ModifySignaturePanel.GetComponent<UIImage>()!, "SureButton").Click();
        Tap("BackButton");
        Assert.False(Screen.GameObject.ActiveSelf);
        // The reply comes after the screen was closed, yet the role must take the new signature;
        // unsubscribing on hide would lose it.
        _rig.Reply(2003, new ResponseSetInfo());
        Assert.Equal("<b>粗</b>", _rig.Player.Role!.signature);
        _rig.Show(Screen);
        // The role keeps the raw text, while the label gets it escaped, so tags typed by a player
        // are not taken as formatting.
        Assert.Equal(RichText.Escape("<b>粗</b>"), Screen.textSignature.Value);
    }
}
