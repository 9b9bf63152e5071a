/*
 * Drives the model switch dialog by its toggles, its save button and the shared message box, and
 * reads the requests sent as 1004. Choosing an owned model only sets CurrentModel and Change, and
 * the request waits for the save button. Choosing one that is not owned asks first and buys at
 * once on consent.
 */
using Engine;
using protocol;

namespace Client.Tests.City;

/// <summary>The model switch dialog opened from the fitting room, the player owning models 1 and 2.</summary>
public sealed class SwitchModelTests : IDisposable
{
    readonly WardrobeRig _rig = new();
    readonly SwitchModel _dialog;

    public SwitchModelTests()
    {
        // Added before the room opens, so that the dialog finds models 1 and 2 owned and only 3
        // for sale.
        _rig.Role.roleList.Add(new RoleDress { id = 2 });
        var room = _rig.Open();
        _rig.TapButton(room, "SwitchButton");
        _dialog = room.switchModel;
    }

    public void Dispose() => _rig.Dispose();

    bool[] On => [_dialog.toggleOne.IsOn, _dialog.toggleTwo.IsOn, _dialog.toggleThree.IsOn];

    /// <summary>
    /// Each pair is the model and the request type: 1 buys it and 2 saves it as the choice.
    /// </summary>
    List<(int, int)> Sent => _rig.Sent<RequestChooseRole>(1004).Select(r => (r.roleId, r.type)).ToList();

    void Pick(Toggle toggle) => _rig.Tap(toggle);

    [Fact]
    public void Opening_shows_the_current_model_and_saving_untouched_sends_nothing()
    {
        Assert.True(_dialog.GameObject.ActiveSelf);
        Assert.Equal([true, false, false], On);
        Assert.Equal("栗子头", _rig.Find<Text>(_dialog.toggleOne, "Text").Value);
        _rig.TapButton(_dialog, "SaveButton");
        Assert.Empty(Sent);
        Assert.False(_dialog.GameObject.ActiveSelf);
        // Closing turns all toggles off, so the next opening starts clean.
        Assert.Equal([false, false, false], On);
    }

    [Fact]
    public void An_owned_model_chosen_and_then_the_first_again_still_saves_the_first()
    {
        Pick(_dialog.toggleTwo);
        Assert.Equal((2, true), (_dialog.CurrentModel, _dialog.Change));
        Pick(_dialog.toggleOne);
        Assert.Empty(Sent);
        _rig.TapButton(_dialog, "SaveButton");
        // The choice ends where it began, but Change stays set once a toggle was used, so the save
        // still goes out.
        Assert.Equal([(1, 2)], Sent);
    }

    [Fact]
    public void An_unowned_model_is_offered_for_its_price_bought_at_once_on_consent_and_saved_after()
    {
        // Exactly the price, so an equal amount has to be enough.
        _rig.Role.itemList[0].item.Single(i => i.id == 2).num = 500;
        Pick(_dialog.toggleThree);
        var box = _rig.Root.MessageBox;
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(("确定要花500钻石购买小猴子吗？", "", "3", "确 定", "取 消"), (box.Content, box.Title, box.Param, box.OKText.Value, box.CancelText.Value));
        Assert.True(_dialog.toggleThree.IsOn);
        _rig.Tap(box.OKButton.GetComponent<Button>()!);
        Assert.Equal([(3, 1)], Sent);
        Assert.True(_dialog.GameObject.ActiveSelf);
        _rig.TapButton(_dialog, "SaveButton");
        // No reply came in between; the save does not wait for the purchase to be confirmed.
        Assert.Equal([(3, 1), (3, 2)], Sent);
    }

    [Fact]
    public void Each_tile_shows_its_model_and_only_unowned_ones_a_lock_which_goes_when_the_purchase_lands()
    {
        bool Locked(Toggle t) => _rig.Find<UIImage>(t, "Lock").GameObject.ActiveSelf;
        Assert.Equal([false, false, true], new[] { _dialog.toggleOne, _dialog.toggleTwo, _dialog.toggleThree }.Select(Locked));

        _rig.Reply(2004, new ResponseChooseRole { type = 1, roleId = 3, roleDress = new RoleDress { id = 3 } });
        Assert.True(_dialog.GameObject.ActiveSelf);
        Assert.False(Locked(_dialog.toggleThree));
    }

    [Fact]
    public void Too_few_diamonds_or_a_declined_question_turn_the_toggles_back_to_the_model_chosen()
    {
        // Model 2 is chosen first so that the toggles must return to it, and not to model 1, which
        // is still the one in use.
        Pick(_dialog.toggleTwo);
        Pick(_dialog.toggleThree);
        _rig.Tap(_rig.Root.MessageBox.OKButton.GetComponent<Button>()!);
        Assert.Equal(["钻石不足"], _rig.Tips);
        Assert.Equal([false, true, false], On);

        Pick(_dialog.toggleThree);
        _rig.Tap(_rig.Root.MessageBox.CanelButton.GetComponent<Button>()!);
        Assert.Equal([false, true, false], On);
        Assert.Equal(2, _dialog.CurrentModel);
        Assert.Empty(Sent);
    }

    [Fact]
    public void The_toggle_of_the_model_already_chosen_does_nothing()
    {
        // Called directly with the current model, as when code and not the player turns the toggle
        // on.
        _dialog.OnToggleOne(true);
        Assert.False(_dialog.Change);
        Assert.False(_rig.Root.MessageBox.GameObject.ActiveSelf);
    }
}
