/*
 * Tests the crafting screen from the player's side: choosing a recipe, seeing what it needs,
 * sending the request and taking the reply. Most tests give a role, call Open, tap a recipe button
 * and then read slots, colours, tips or sent requests. The recipes come from the rig: 1 and 2 on
 * the clothing tab, 3 on the prop tab, 4 on neither. Replies are played in by the test, and the
 * new counts and the flying pictures come from them and not from the tap.
 */
using Engine;
using static Client.Tests.Economy.EconomyRig;

namespace Client.Tests.Economy;

/// <summary>Crafting as a player uses it: tabs of recipe buttons, a recipe's materials and price, crafting and its reply.</summary>
public sealed class ComposeTests : IDisposable
{
    readonly EconomyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    ComposeUI Screen => _rig.Compose;

    /// <summary>
    /// Shows the screen and runs one frame so that work tied to showing it is done before a test
    /// looks. The role must be given beforehand.
    /// </summary>
    void Open()
    {
        Screen.GameObject.SetActive(true);
        _rig.Host.Step();
    }

    /// <summary>
    /// Searches both tabs, so a test need not know where a recipe sits. Single throws when the id
    /// has no button, as with recipe 4, or has two.
    /// </summary>
    ComposeClassButton ButtonOf(int recipe) =>
        Screen.listFashionButton.Concat(Screen.listPropButton).Single(b => b.TableID == recipe);

    FragmentItem Slot(int i) => Screen.listFragment[i];

    [Fact]
    public void A_recipe_reads_its_materials_in_column_order_and_leaves_out_none_and_bad_ones()
    {
        // Of the four columns, "0" means no material and "oops" can't be read as id and count.
        // Both are skipped and the rest move up, so 52,8 comes first although it stood in the
        // second column.
        var recipe = ComposeUI.Recipe(Recipe(9, 2, EconomyRig.Key, 50, "0", "52,8", "oops", "53,1"));
        Assert.Equal([(52, 8), (53, 1)], recipe.list.Select(m => (m.itemID, m.count)));
        Assert.Equal((9, 2, EconomyRig.Key, "配方9"), (recipe.ComposeTableID, recipe.type, recipe.get_item, recipe.name));
    }

    [Fact]
    public void The_clothing_tab_shows_first_the_prop_tab_on_its_toggle_and_a_recipe_of_neither_type_nowhere()
    {
        _rig.GiveRole(52, 0);
        Open();
        // Recipe 4 has type 3, which belongs to neither tab; these two exact lists show that it
        // gets no button.
        Assert.Equal([1, 2], Screen.listFashionButton.Select(b => b.TableID));
        Assert.Equal([3], Screen.listPropButton.Select(b => b.TableID));
        Assert.All(Screen.listFashionButton, b => Assert.True(b.GameObject.ActiveInHierarchy));
        // The prop buttons exist from the start and are merely hidden with their tab, which is why
        // ButtonOf finds them before the switch.
        Assert.False(ButtonOf(3).GameObject.ActiveInHierarchy);
        Assert.True(Screen.goTip.ActiveSelf);
        Assert.False(Screen.goRight.ActiveSelf);

        // The toggle is reached through its caption's parent, since the screen exposes the caption
        // only.
        _rig.Tap(Screen.togglePropText.Transform.Parent!.GameObject);
        Assert.Equal(ComposeUI.ComposeType.PROP, Screen.currentType);
        Assert.True(ButtonOf(3).GameObject.ActiveInHierarchy);
        Assert.False(ButtonOf(1).GameObject.ActiveInHierarchy);
        Assert.Equal((Screen.ActiveColor, Screen.InactiveColor), (Screen.togglePropText.Color, Screen.toggleFashionText.Color));
    }

    /// <summary>Fragments held, the slot's count text, whether it is met, and the tip on composing ("" sends).</summary>
    [Theory]
    [InlineData(5, "5/3", true, "")]
    [InlineData(2, "2/3", false, "材料不够，无法合成。")]
    [InlineData(0, "0/3", false, "材料不够，无法合成。")]
    public void A_material_shows_held_over_needed_and_crafting_waits_until_every_one_is_met(int held, string count, bool met, string tip)
    {
        // For zero the stack is left out altogether, so this case covers an item the role has no
        // entry for, not an entry with count 0.
        if (held > 0) _rig.GiveRole(52, 1000, (Fragment, held));
        else _rig.GiveRole(52, 1000);
        Open();
        _rig.Tap(ButtonOf(1));
        Assert.True(Screen.goRight.ActiveSelf);
        Assert.True(ButtonOf(1).imageSelected.GameObject.ActiveSelf);
        Assert.True(Slot(0).GameObject.ActiveSelf);
        // Recipe 1 has one material; slots beyond the recipe's materials must be hidden.
        Assert.False(Slot(1).GameObject.ActiveSelf);
        Assert.Equal((count, "钥匙碎片"), (Slot(0).textCount.Value, Slot(0).textName.Value));
        Assert.Equal(met ? Screen.ItemActiveColor : Screen.ItemInActiveColor, Slot(0).textCount.Color);
        Assert.Equal(met, Screen.isEnough);
        Assert.True(Screen.ResultImage.GameObject.ActiveSelf);

        // The button can be tapped even when materials are short. The check happens on the tap and
        // answers with a tip, so exactly one of tip and request is expected.
        _rig.Tap(Screen.SureButton);
        Assert.Equal(tip == "" ? [] : [tip], _rig.Tips());
        Assert.Equal(tip == "" ? 1 : 0, _rig.Sent<RequestCompose>(1009).Count);
    }

    [Fact]
    public void Short_gold_shows_the_price_as_short_with_the_get_button_and_crafting_says_so_and_sends_nothing()
    {
        // Five fragments cover the three needed, so gold, 50 against a price of 100, is the only
        // thing in the way.
        _rig.GiveRole(52, 50, (Fragment, 5));
        Open();
        _rig.Tap(ButtonOf(1));
        Assert.Equal("100", Screen.textPrice.Value);
        Assert.Equal(Screen.ItemInActiveColor, Screen.textPrice.Color);
        Assert.True(Screen.GetButton.GameObject.ActiveSelf);
        // Uses the compose-all button, so the gold check is shown to guard that path as well.
        _rig.Tap(Screen.SureAllButton);
        Assert.Equal(["金币不足！"], _rig.Tips());
        Assert.Empty(_rig.Sent<RequestCompose>(1009));
    }

    [Fact]
    public void Compose_all_sends_the_same_recipe_with_type_2_checking_the_gold_of_one_crafting()
    {
        // Nine fragments would allow three craftings for 300 gold, but the player has exactly the
        // 100 that one costs. Having just the price counts as enough, and compose all is not held
        // back.
        _rig.GiveRole(52, 100, (Fragment, 9));
        Open();
        _rig.Tap(ButtonOf(1));
        Assert.False(Screen.GetButton.GameObject.ActiveSelf);
        Assert.Equal(Color.White, Screen.textPrice.Color);
        _rig.Tap(Screen.SureButton);
        // No reply comes between the taps, so gold and materials stand as before and both requests
        // pass the same checks.
        _rig.Tap(Screen.SureAllButton);
        Assert.Equal([(1, 1), (1, 2)], _rig.Sent<RequestCompose>(1009).Select(r => (r.id, r.type)));
    }

    [Fact]
    public void A_crafting_reply_flies_a_picture_from_each_shown_slot_into_the_result_and_shows_the_new_counts()
    {
        _rig.GiveRole(52, 1000, (Fragment, 7), (Fragment2, 2));
        Open();
        // Recipe 2 needs 3 and 2 of the fragments, which gives two shown slots and so two pictures
        // to fly.
        _rig.Tap(ButtonOf(2));
        Assert.Equal(["7/3", "2/2"], new[] { Slot(0).textCount.Value, Slot(1).textCount.Value });
        int goldEvents = 0;
        EventDispatcher.AddEventListener(EventDispatcherType.UpdateGold, () => goldEvents++);

        var reply = new protocol.ResponseCompose();
        // The reply states what is left: 7 - 3 = 4, 2 - 2 = 0, and 1000 - 300 = 700 gold. The box
        // is the crafted item.
        reply.item.Add(new protocol.Item { id = Fragment, num = 4 });
        reply.item.Add(new protocol.Item { id = Fragment2, num = 0 });
        reply.item.Add(new protocol.Item { id = 1, num = 700 });
        reply.item.Add(new protocol.Item { id = Box, num = 1 });
        _rig.Reply(2009, reply);

        Assert.Contains("syntheticsuccess", _rig.Sounds);
        Assert.Equal(1, goldEvents);
        Assert.Equal(["4/3", "0/2"], new[] { Slot(0).textCount.Value, Slot(1).textCount.Value });
        var flying = Flying();
        Assert.Equal(2, flying.Count);
        // The flying pictures are of the same type as the slots but have their count text hidden.
        Assert.All(flying, f => Assert.False(f.textCount.GameObject.ActiveSelf));
        var target = Screen.ResultImage.Transform.Position;
        // Stops halfway, where no picture may have reached the target yet; positions are compared
        // to one decimal place.
        _rig.Host.Advance(ComposeUI.FlyTime / 2);
        Assert.All(Flying(), f => Assert.NotEqual(target.X, f.Transform.Position.X, 1));
        // Half the flight plus a whole one is well past its end, so all pictures must be gone by
        // now.
        _rig.Host.Advance(ComposeUI.FlyTime);
        Assert.Empty(Flying());
        Assert.Equal(700, _rig.Player.GOLD);
    }

    /// <summary>
    /// Finds the pictures in flight as the fragment items below the screen that are not among its
    /// own slots, leaving out those already destroyed.
    /// </summary>
    List<FragmentItem> Flying() =>
        Screen.GameObject.GetComponentsInChildren<FragmentItem>().Where(f => !Screen.listFragment.Contains(f) && !f.GameObject.IsDestroyed).ToList();

    [Fact]
    public void A_refused_crafting_changes_nothing_and_shows_nothing()
    {
        _rig.GiveRole(52, 1000, (Fragment, 5));
        Open();
        _rig.Tap(ButtonOf(1));
        // Carries an error and no items, so counts, sound and animation must all stay as they
        // were.
        _rig.Reply(2009, new protocol.ResponseCompose { errorId = 10005 });
        Assert.Equal("5/3", Slot(0).textCount.Value);
        Assert.Empty(Flying());
        Assert.DoesNotContain("syntheticsuccess", _rig.Sounds);
    }

    [Fact]
    public void Closing_on_the_prop_tab_and_opening_again_shows_the_clothing_tab_with_no_recipe_chosen()
    {
        _rig.GiveRole(52, 1000, (Fragment2, 5));
        Open();
        _rig.Tap(Screen.togglePropText.Transform.Parent!.GameObject);
        _rig.Tap(ButtonOf(3));
        Assert.True(Screen.goRight.ActiveSelf);
        // Copied, because closing empties the screen's own list and the old buttons could not be
        // checked afterwards.
        var oldButtons = Screen.listPropButton.ToList();
        _rig.Tap(Screen.Transform.Find("CloseButton")!.GameObject);
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.Empty(Screen.listFashionButton);
        Assert.Empty(Screen.listPropButton);

        Open();
        // Checked after Open has run a frame. Old buttons that survived would show up beside the
        // new ones.
        Assert.True(oldButtons.All(b => b.GameObject.IsDestroyed));
        Assert.Equal(ComposeUI.ComposeType.FASHION, Screen.currentType);
        Assert.Equal([1, 2], Screen.listFashionButton.Select(b => b.TableID));
        Assert.All(Screen.listFashionButton, b => Assert.True(b.GameObject.ActiveInHierarchy));
        Assert.True(Screen.goTip.ActiveSelf);
        Assert.False(Screen.goRight.ActiveSelf);
        // The id of the last recipe stays although no recipe is on display, so goRight, not this
        // id, tells whether one is open.
        Assert.Equal(3, Screen.CurrentSelectID);

        // The reply handler stays after closing: a late crafting still lands in the bag.
        Screen.GameObject.SetActive(false);
        var reply = new protocol.ResponseCompose();
        reply.item.Add(new protocol.Item { id = EconomyRig.Key, num = 1 });
        _rig.Reply(2009, reply);
        // The crafted key was not held before, so the reply must also create an entry in the bag
        // and not just update one.
        Assert.Equal(1, _rig.Player.GetBagItem(EconomyRig.Key)?.num);
    }
}
