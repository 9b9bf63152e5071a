/*
 * Drives the result screen and the failed panel through a level rig and reads back what the player
 * would see. A level or an endless run has to be begun before the screen is shown, because the
 * kind of run decides whether an exp row is added. Items then pass through SettlementUI.Rows,
 * which merges them, and on to the visible rows that Shown reads.
 */
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>The result screen's rows, its won and lost faces, its confirm, and the failed panel.</summary>
public class SettlementTests
{
    static Item I(int id, double num) => new() { id = id, num = num };

    /// <summary>
    /// Reads the count texts in list order, so a comparison checks the order of the rows as well as
    /// their content.
    /// </summary>
    static List<string> Shown(LevelRig rig) =>
        rig.Result.list.Select(r => r.textCount.Value).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]     // a lost level gets its exp row too
    public void Equal_items_merge_at_their_first_place_and_the_exp_row_comes_last(bool win)
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(20, 3));
        rig.Ui.ShowSettlementUI(new List<Item> { I(1, 5), I(30, 1), I(1, 7), I(999, 3) }, win);

        // Calling Rows directly shows the merged data before unknown items are dropped. Item 1
        // appears twice and becomes 5 + 7 = 12 at its first place; the exp row is item 25 with 10.
        Assert.Equal(new (int, double)[] { (1, 12), (30, 1), (999, 3), (25, 10) },
            SettlementUI.Rows(new List<Item> { I(1, 5), I(30, 1), I(1, 7), I(999, 3) }, rig.Player).Select(r => (r.Id, r.Count)));
        Assert.Equal(new[] { "12", "1", "10" }, Shown(rig));      // 999 has no item row: left out
        Assert.Equal(win, rig.Result.ImageWin.ActiveSelf);
        Assert.Equal(!win, rig.Result.ImageLose.ActiveSelf);
        Assert.All(rig.Result.list, r => Assert.Same(rig.Result.ListContent, r.Transform.Parent));
    }

    [Fact]
    public void Counts_are_plain_numbers_and_an_endless_result_has_no_exp_row()
    {
        using var rig = new LevelRig().Start();
        rig.BeginEndless(1, LevelRig.Planet(20, 3));
        rig.Ui.ShowSettlementUI(new List<Item> { I(1, 2.5), I(30, 40) }, true);
        // The fraction survives unrounded, and only the two given items appear.
        Assert.Equal(new[] { "2.5", "40" }, Shown(rig));
    }

    [Fact]
    public void Hiding_the_screen_destroys_its_rows_and_no_list_means_no_rows()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(20, 3));
        rig.Ui.ShowSettlementUI(new List<Item> { I(1, 5) }, true);
        // Hiding empties the screen's own list, so the rows are copied first to check afterwards
        // that they were destroyed and not merely forgotten.
        var rows = rig.Result.list.ToList();
        rig.Result.GameObject.SetActive(false);
        Assert.Empty(rig.Result.list);
        Assert.All(rows, r => Assert.True(r.IsDestroyed));

        rig.Result.GameObject.SetActive(true);
        // A null list is accepted and gives an empty screen that still shows the lost face.
        rig.Result.Show(null, false);
        Assert.Empty(rig.Result.list);
        Assert.True(rig.Result.ImageLose.ActiveSelf);
    }

    [Fact]
    public void Confirming_leaves_the_level_for_the_mode_screen_and_ends_the_first_levels_guide()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(1, LevelRig.Planet(20, 3));
        // Set explicitly so that the confirm has a flag to clear.
        rig.Player.playerSet.NewBie = true;
        rig.Ui.ShowSettlementUI(new List<Item>(), true);
        // Calls the button's handler directly; the level is torn down, this screen hides and the
        // mode screen takes the display's place without a frame having to pass.
        rig.Result.SureButtonClick();
        Assert.False(rig.Player.playerSet.NewBie);
        Assert.Null(rig.Toy);
        Assert.False(rig.Result.GameObject.ActiveSelf);
        Assert.True(rig.Modes.GameObject.ActiveSelf);
        Assert.False(rig.Display.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_failed_panel_shows_the_score_against_its_goal()
    {
        using var rig = new LevelRig().Start();
        rig.BeginLevel(2, LevelRig.Planet(20, 3));
        // The score is in place before the panel is built and switched on, since the text is read
        // without stepping the host.
        rig.Player.CurrentScore = 70;
        var failed = FailedUI.Build(rig.Ui.Transform);
        failed.GameObject.SetActive(true);
        Assert.Equal("70/100", failed.textScore.Value);
        Assert.Equal("第2关失败", failed.textTitle.Value);
    }
}
