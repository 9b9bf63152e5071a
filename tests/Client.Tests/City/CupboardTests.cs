/*
 * Checks the wardrobe's tiles, its requests and its handling of replies through WardrobeRig. xUnit
 * makes a new instance for each test, so the constructor opens a fresh fitting room and Dispose
 * ends it. Tests change the role or model first, then call OpenWardrobe, tap tiles and buttons,
 * and read the sent messages: 1052 to unlock or save a slot, 1054 to wear one. Slot 0 is the worn
 * outfit and has no tile, so the tile at index 0 stands for slot 1.
 */
using Engine;
using protocol;

namespace Client.Tests.City;

/// <summary>The wardrobe opened from the fitting room on the outfit being tried on.</summary>
public sealed class CupboardTests : IDisposable
{
    readonly WardrobeRig _rig = new();
    readonly FittingRoom _room;

    public CupboardTests()
    {
        // The server sent the worn slot only; the login counts four usable slots.
        _rig.Role.cupboardNum = 4;
        // The slot count must be set before opening, so that the room and wardrobe start from four
        // slots.
        _room = _rig.Open();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Goes through the room's own button, so the wardrobe receives the outfit being tried on, as
    /// it does for a player.
    /// </summary>
    CupboardUI OpenWardrobe()
    {
        _rig.TapButton(_room, "SuitButton");
        return _room.cupBoardUI;
    }

    /// <summary>
    /// Four usable slots are ids 0 to 3. Slot 0 is worn, so tiles 1 to 3 are open and tile 4, whose
    /// id equals cupboardNum, is the locked one. The missing slots are added to the model's list
    /// itself.
    /// </summary>
    [Fact]
    public void Missing_slots_are_padded_in_ascending_ids_labelled_by_position_with_one_more_to_unlock()
    {
        var wardrobe = OpenWardrobe();
        Assert.True(wardrobe.GameObject.ActiveSelf);
        Assert.Equal([("套装一", 1, 1), ("套装二", 2, 1), ("套装三", 3, 1), ("套装四", 4, 0)],
            wardrobe.exhibitList.Select(t => (t.textName.Value, t.id, t.status)));
        Assert.Equal([0, 1, 2, 3], _rig.Model().cupboardList.Select(c => c.id));
        Assert.True(wardrobe.exhibitList[0].imageEmpty.GameObject.ActiveSelf);
        Assert.True(wardrobe.exhibitList[3].imageLock.GameObject.ActiveSelf);
        Assert.Equal([1101, 1103], wardrobe.cartList);
    }

    [Fact]
    public void The_locked_tile_unlocks_through_the_confirmation_and_the_reply_adds_a_slot()
    {
        var wardrobe = OpenWardrobe();
        _rig.Tap(wardrobe.exhibitList[^1]);
        Assert.True(wardrobe.surePanel.ActiveSelf);
        Assert.Equal(wardrobe.exhibitList[^1].ActiveColor, wardrobe.exhibitList[^1].backgroup.Color);
        _rig.TapButton(wardrobe, "SureButton");
        Assert.False(wardrobe.surePanel.ActiveSelf);
        var sent = Assert.Single(_rig.Sent<RequestChangeCupboard>(1052));
        // Type 0 asks to unlock and type 1 to save. The new tile appears with the reply, not with
        // the request.
        Assert.Equal((4, 0), (sent.id, sent.type));

        _rig.Reply(2052, new ResponseChangeCupboard { id = 4, type = 0 });
        Assert.Equal([(1, 1), (2, 1), (3, 1), (4, 1), (5, 0)], wardrobe.exhibitList.Select(t => (t.id, t.status)));
        Assert.Equal(5, _rig.Role.cupboardNum);
    }

    /// <summary>
    /// With no tile chosen the target falls back to id 0, for saving and for wearing alike.
    /// </summary>
    [Fact]
    public void Before_a_tile_is_chosen_saving_targets_the_worn_slot_and_wearing_rewears_it()
    {
        var wardrobe = OpenWardrobe();
        _rig.TapButton(wardrobe, "SaveButton");
        _rig.TapButton(wardrobe, "EquipButton");
        var saved = Assert.Single(_rig.Sent<RequestChangeCupboard>(1052));
        Assert.Equal((0, 1, "1:1101,2:1103"), (saved.id, saved.type, WardrobeRig.Slots(saved.part!)));
        Assert.Equal(0, Assert.Single(_rig.Sent<RequestCupboardToBody>(1054)).id);
    }

    [Fact]
    public void An_unowned_item_in_the_outfit_blocks_saving_and_an_empty_outfit_saves_nine_zeros()
    {
        // Item 1107 is not among the owned ones, so trying it on makes the outfit unsaveable.
        _rig.Tap(_rig.Cell(1107));
        var wardrobe = OpenWardrobe();
        _rig.Tap(wardrobe.exhibitList[1]);
        _rig.TapButton(wardrobe, "SaveButton");
        Assert.Equal(["有尚未购买的衣物，不能保存！"], _rig.Tips);
        Assert.Empty(_rig.Sent<RequestChangeCupboard>(1052));

        // Showing an empty outfit removes the unowned item but keeps the chosen tile, so the save
        // still goes to slot 2.
        wardrobe.Show([]);
        _rig.TapButton(wardrobe, "SaveButton");
        var saved = Assert.Single(_rig.Sent<RequestChangeCupboard>(1052));
        Assert.Equal((2, ""), (saved.id, WardrobeRig.Slots(saved.part!)));
    }

    [Fact]
    public void A_later_item_of_a_part_is_the_one_saved_and_the_tile_shows_the_saved_outfit()
    {
        _rig.Model().allDressList.Add(WardrobeRig.Owned(1104, "0"));
        var wardrobe = OpenWardrobe();
        // Items 1103 and 1104 both belong in slot 2, and the later one in the list replaces the
        // earlier, giving "1:1101,2:1104".
        wardrobe.Show([1101, 1103, 1104]);
        _rig.Tap(wardrobe.exhibitList[0]);
        _rig.TapButton(wardrobe, "SaveButton");
        var part = Assert.Single(_rig.Sent<RequestChangeCupboard>(1052)).part!;
        Assert.Equal("1:1101,2:1104", WardrobeRig.Slots(part));

        _rig.Reply(2052, new ResponseChangeCupboard { id = 1, type = 1, part = part });
        var tile = wardrobe.exhibitList[0];
        Assert.Equal([1101, 1104], tile.listComponent);
        Assert.Equal((true, false, false), (tile.imageToy.GameObject.ActiveSelf, tile.imageEmpty.GameObject.ActiveSelf, tile.imageLock.GameObject.ActiveSelf));
    }

    [Fact]
    public void Wearing_a_slot_whose_outfit_is_all_zeros_sends_nothing()
    {
        // The slot exists and is unlocked, so the missing request is due to its empty outfit and
        // not to a lock.
        _rig.Model().cupboardList.Add(new Cupboard { id = 1, status = 1, partList = new Part() });
        var wardrobe = OpenWardrobe();
        _rig.Tap(wardrobe.exhibitList[0]);
        _rig.TapButton(wardrobe, "EquipButton");
        Assert.Empty(_rig.Sent<RequestCupboardToBody>(1054));
    }

    /// <summary>
    /// Without a record there is no slot list to pad, so even the locked tile is absent, and
    /// opening must still succeed.
    /// </summary>
    [Fact]
    public void Without_a_model_record_no_tile_shows()
    {
        _rig.Role.roleList.Clear();
        var wardrobe = OpenWardrobe();
        Assert.Empty(wardrobe.exhibitList);
    }
}
