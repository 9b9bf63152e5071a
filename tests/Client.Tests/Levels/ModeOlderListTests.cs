/*
 * Checks the chapter list, a second level screen that Open builds directly on the fixture's
 * canvas. It shows one chapter at a time, fills its buttons with that chapter's levels, and opens
 * an info panel for a picked level, whose enter button sends the begin request. The pick is kept
 * in CurrentLevel, counted from 0, and survives refused picks. Tests call the click handlers
 * themselves and read the buttons, tips and sent requests.
 */
using Engine;
using protocol;

namespace Client.Tests.Levels;

public class ModeOlderListTests
{
    /// <summary>
    /// Builds the list with a chosen number of buttons and shows it. The surplus is switched off
    /// before it is removed, because after RemoveRange the list no longer reaches those objects,
    /// and they would stay on screen.
    /// </summary>
    static SelectLevelUI Open(ModeFixture f, int buttons = SelectLevelUI.ButtonCount)
    {
        var list = SelectLevelUI.Build(f.Canvas.Transform);
        foreach (var extra in list.listButton.Skip(buttons)) extra.GameObject.SetActive(false);
        list.listButton.RemoveRange(buttons, list.listButton.Count - buttons);
        list.ShowLevelList();
        f.Host.Step();
        return list;
    }

    static int[] Shown(SelectLevelUI list) => list.listButton.Where(b => b.GameObject.ActiveSelf).Select(b => b.LevelID).ToArray();

    /// <summary>
    /// Chapter 1 has five levels: with eight buttons three stay hidden, and with three buttons
    /// levels 4 and 5 are dropped.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public void A_chapter_fills_as_many_buttons_as_it_has_levels(int buttons, int[] levels)
    {
        using var f = new ModeFixture(missionId: 1);
        var list = Open(f, buttons);
        Assert.Equal(levels, Shown(list));
        // Mission 1 opens levels 1 and 2, so the third button is the first locked one.
        Assert.Equal([false, false, true], list.listButton.Take(3).Select(b => b.imageLock!.GameObject.ActiveSelf));
        Assert.True(list.LevelList!.ActiveSelf);
        Assert.False(list.LevelInfoPanel!.ActiveSelf);
    }

    [Fact]
    public void The_chapter_buttons_stop_at_the_first_and_the_last_chapter()
    {
        using var f = new ModeFixture();
        var list = Open(f);
        // The list starts at chapter 1, so going back changes nothing. Further down, the third
        // step forward stops at chapter 3 in the same way.
        list.OnPreButtonClick();
        Assert.Equal(1, list.CurrentChapter);
        list.OnNextButtonClick();
        Assert.Equal([6, 7, 8, 9, 10], Shown(list));
        list.OnNextButtonClick();
        list.OnNextButtonClick();
        Assert.Equal(3, list.CurrentChapter);
        Assert.Equal([11, 12], Shown(list));
        list.OnPreButtonClick();
        Assert.Equal(2, list.CurrentChapter);
    }

    [Fact]
    public void A_failed_pick_keeps_the_level_picked_before_for_the_enter_button()
    {
        using var f = new ModeFixture(missionId: 1);
        var list = Open(f);
        list.OnLevelButton(list.listButton[1]);
        Assert.True(list.LevelInfoPanel!.ActiveSelf);
        Assert.Equal("关卡2", list.LevelNumber!.Value);
        Assert.Equal("目标：400", list.textGoal!.Value);
        Assert.Equal(1, list.CurrentLevel);

        // Level 4 lies beyond the open level 2, so the order of levels refuses it. Level 1 is open
        // and fails on stamina alone.
        list.OnLevelButton(list.listButton[3]);
        Assert.Equal(["请先完成前置关卡"], f.Tips());
        f.Player.Physical = 0;
        list.OnLevelButton(list.listButton[0]);
        Assert.Equal("体力不足", f.Tips()[^1]);
        Assert.Equal(1, list.CurrentLevel);
        Assert.Equal("关卡2", list.LevelNumber.Value);

        // Enter begins level 2 although stamina is now 0: the cost is tested at the pick and not
        // again here.
        list.OnEnterButtonClick();
        Assert.Equal(2, f.SentOnly<RequestBeginMission>(1010).missionId);
        Assert.Equal(2, f.Player.CurrentLevelID);
    }

    [Fact]
    public void The_endless_button_starts_an_easy_run_without_a_stamina_test()
    {
        using var f = new ModeFixture();
        // A level pick would be refused with no stamina, so a sent request shows that the endless
        // button skips that test.
        f.Player.Physical = 0;
        var list = Open(f);
        list.OnEnterEndlessClick();
        var sent = f.SentOnly<RequestBeginEndless>(1012);
        Assert.Equal((1, 1), (sent.endlessId, sent.type));
        Assert.Equal(1, f.Player.CurrentLevelID);
    }

    [Fact]
    public void Goal_rows_count_up_to_their_requirement_and_go_with_the_next_pick()
    {
        using var f = new ModeFixture(missionId: 3);
        var list = Open(f);
        // Kind 5 has a row in the fixture's assort table and 99 has none.
        list.CreateConditionItem(5, 7);
        list.CreateConditionItem(99, 4);
        var rows = list.ConditionItemList.Select(g => g.GetComponent<ConditionItem>()!).ToArray();
        Assert.Equal("0/7", rows[0].TextCondition!.Value);
        Assert.Equal(5, rows[0].CandyID);
        rows[0].SetCount(3);
        Assert.Equal("3/7", rows[0].TextCondition!.Value);
        // A kind the table does not know leaves the row as the template made it.
        Assert.Equal("", rows[1].TextCondition!.Value);
        Assert.Equal(0, rows[1].CompletionCondition);

        // A new pick empties the list and also destroys the row objects, so rows of an earlier
        // level cannot pile up in the panel.
        list.OnLevelButton(list.listButton[0]);
        Assert.Empty(list.ConditionItemList);
        Assert.All(rows, r => Assert.True(r.GameObject.IsDestroyed));
    }

    [Fact]
    public void Return_hides_the_list_and_goes_to_the_city()
    {
        using var f = new ModeFixture();
        var list = Open(f);
        list.OnReturnButtonClick();
        Assert.False(list.LevelList!.ActiveSelf);
        Assert.True(f.City.ActiveSelf);
        list.ShowLevelList();
        Assert.False(list.LevelList.ActiveSelf);   // the screen is still shown: nothing changes
    }
}
