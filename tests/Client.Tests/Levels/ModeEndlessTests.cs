/*
 * Checks the endless tab of the mode screen: the friend to beat and the marker closing in on that
 * friend, the ranking, and the start button with its difficulty toggles. A test arranges the
 * player, the friends and the remembered match in Flags on a ModeFixture, then calls OpenTab,
 * because the tab takes its target and marker from that state when it is shown. The player's total
 * is 100 unless a test sets another.
 */
using Engine;
using protocol;

namespace Client.Tests.Levels;

public class ModeEndlessTests
{
    /// <summary>
    /// The level type is set before the screen is shown, so that it opens on the endless tab.
    /// Friends and flags have to be in place before this call too.
    /// </summary>
    static EndlessUI OpenTab(ModeFixture f)
    {
        f.Player.levelType = PlayerData.LevelType.Endless;
        f.Show();
        return f.Screen.goEndless!.GetComponent<EndlessUI>()!;
    }

    /// <summary>
    /// Where the marker stands between the two ends, read from X alone: 0 at start, 1 at end. The
    /// ends must lie apart, or the division has no meaning.
    /// </summary>
    static float MarkerShare(EndlessUI tab)
    {
        float x = tab.goFriend!.Transform.Position.X, s = tab.start!.Position.X, e = tab.end!.Position.X;
        return (x - s) / (e - s);
    }

    [Fact]
    public void Without_friends_there_is_no_target_and_the_ranking_is_the_player_alone()
    {
        using var f = new ModeFixture();
        var tab = OpenTab(f);
        Assert.False(tab.goFriend!.ActiveSelf);
        Assert.Equal("100", tab.textScoreMe!.Value);
        tab.OnFriendClick();
        var row = Assert.Single(tab.endlessRankUI!.listEndlessRankItem);
        Assert.Equal("1", row.textSort!.Value);
        Assert.Equal(ModeFixture.MeId, row.PlayerID);
        Assert.True(row.imageFrameMe!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_target_is_the_best_friend_above_the_player_and_the_first_of_equals()
    {
        // Friend 1 is below the player's 100 and drops out; 2 and 3 share the top score of 300,
        // and 2 wins by coming first in the list. Its name holds tags, so it must be shown
        // escaped. A new target also stores the player's present total as the origin, which puts
        // the marker at the far end.
        using var f = new ModeFixture();
        f.AddFriend(1, "低", 50);
        f.AddFriend(2, "<b>高</b>", 300);
        f.AddFriend(3, "同高", 300);
        f.AddFriend(4, "中", 200);
        var tab = OpenTab(f);
        Assert.True(tab.goFriend!.ActiveSelf);
        Assert.Equal(RichText.Escape("<b>高</b>") + "的分数", tab.textNameFriend!.Value);
        Assert.Equal("300", tab.textScoreFriend!.Value);
        Assert.Equal(2, f.Flags.EndlessMatchFriend);
        Assert.Equal(100, f.Flags.EndlessMatchOrigin);
        Assert.Equal(1, MarkerShare(tab), 3);
    }

    /// <summary>
    /// The share is the gap left over the gap at the origin. With the friend at 300 and the origin
    /// at 100, a total of 290 leaves 10 of 200, that is 0.05.
    /// </summary>
    [Theory]
    [InlineData(100, 1.0f)]   // at the origin: at the far end
    [InlineData(200, 0.5f)]
    [InlineData(290, 0.05f)]
    public void The_marker_closes_in_as_the_gap_since_the_origin_shrinks(long me, float share)
    {
        using var f = new ModeFixture();
        f.AddFriend(9, "目标", 300);
        f.Flags.EndlessMatchFriend = 9;
        f.Flags.EndlessMatchOrigin = 100;
        f.Role.totalEndless = me;
        var tab = OpenTab(f);
        Assert.Equal(share, MarkerShare(tab), 3);
        Assert.Equal(100, f.Flags.EndlessMatchOrigin);
    }

    [Fact]
    public void A_friend_not_above_an_older_origin_leaves_the_marker_at_the_far_end()
    {
        using var f = new ModeFixture();
        f.AddFriend(9, "目标", 300);
        f.Flags.EndlessMatchFriend = 9;
        f.Flags.EndlessMatchOrigin = 400;
        var tab = OpenTab(f);
        Assert.Equal(1, MarkerShare(tab), 3);
        // Without a positive span from origin to friend there is nothing to measure: 300 to 300
        // would divide by zero and 400 to 300 would be negative. Both count as no progress, which
        // is the far end for the marker.
        Assert.Equal(0, EndlessUI.Progress(300, 250, 300));
        Assert.Equal(0, EndlessUI.Progress(400, 100, 300));
    }

    /// <summary>
    /// Friends' totals in list order, the player's total, and the rows expected from the top, with
    /// "me" before the player's own. In the third case a friend also has 100 and comes below the
    /// player.
    /// </summary>
    public static TheoryData<long[], long, string> Rankings => new()
    {
        { [50, 300, 200], 100, "300,200,me100,50" },
        { [200, 300], 100, "300,200,me100" },
        { [100, 40], 100, "me100,100,40" },
        { [10], 100, "me100,10" },
    };

    [Theory, MemberData(nameof(Rankings))]
    public void The_ranking_runs_from_the_highest_total_with_the_player_above_equals(long[] friends, long me, string expected)
    {
        using var f = new ModeFixture();
        for (int i = 0; i < friends.Length; i++) f.AddFriend(100 + i, "友" + i, friends[i]);
        f.Role.totalEndless = me;
        var tab = OpenTab(f);
        tab.OnFriendClick();
        var rows = tab.endlessRankUI!.listEndlessRankItem;
        var read = rows.Select(r => (r.imageFrameMe!.GameObject.ActiveSelf ? "me" : "") + r.textScore!.Value);
        Assert.Equal(expected, string.Join(",", read));
        // Places count up without gaps, so equal totals still get different numbers.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(n => n.ToString()), rows.Select(r => r.textSort!.Value));
        Assert.All(rows, r => Assert.Equal(r.PlayerID != ModeFixture.MeId, r.imageFrame!.GameObject.ActiveSelf));
        // The shared friend list is now in ascending order for every screen.
        Assert.Equal(friends.Order(), f.Role.friendList.Select(x => x.totalEndless));
    }

    [Fact]
    public void Showing_the_ranking_again_rebuilds_its_rows()
    {
        using var f = new ModeFixture();
        f.AddFriend(1, "甲", 500);
        var tab = OpenTab(f);
        tab.OnFriendClick();
        // Copied, so that the old rows can still be checked after the list has been filled anew.
        var first = tab.endlessRankUI!.listEndlessRankItem.ToList();
        tab.endlessRankUI.OnCloseClick();
        Assert.False(tab.endlessRankUI.GameObject.ActiveSelf);
        f.AddFriend(2, "乙", 10);
        tab.OnFriendClick();
        Assert.Equal(3, tab.endlessRankUI.listEndlessRankItem.Count);
        Assert.All(first, r => Assert.True(r.GameObject.IsDestroyed));
        // Two friends and the player: the old rows must have left the content as well, not just
        // the list.
        Assert.Equal(3, tab.endlessRankUI.transformContent!.ChildCount);
    }

    [Theory]
    [InlineData(ModeFixture.Cost, true)]
    [InlineData(ModeFixture.Cost - 1, false)]
    public void Start_needs_the_stamina_of_one_run(int stamina, bool starts)
    {
        using var f = new ModeFixture();
        f.Player.Physical = stamina;
        var tab = OpenTab(f);
        // Choosing a difficulty reports two changes, one toggle on and the other off. The off call
        // comes last here and must leave the chosen id at 2.
        tab.OnToggleDifficulty(true);
        tab.OnToggleEasy(false);
        Assert.Equal(2, tab.endlessId);
        tab.OnStartClick();
        var button = tab.goStartButton!.GetComponent<Button>()!;
        if (starts)
        {
            var sent = f.SentOnly<RequestBeginEndless>(1012);
            Assert.Equal((2, 1), (sent.endlessId, sent.type));
            Assert.Equal(2, f.Player.CurrentLevelID);
            // The button stays off once the request is out, so a second tap cannot send another;
            // showing the screen again turns it back on.
            Assert.False(button.Enabled);
            f.ShowAgain();
            Assert.True(button.Enabled);
        }
        else
        {
            Assert.Equal(["体力不足"], f.Tips());
            Assert.Empty(f.Sent());
            Assert.True(button.Enabled);
        }
    }

    [Fact]
    public void A_tap_on_a_difficulty_chooses_it_and_the_easy_toggle_turns_off()
    {
        using var f = new ModeFixture();
        var tab = OpenTab(f);
        var toggles = tab.GameObject.GetComponent<ToggleGroup>()!.Toggles;
        // Here the taps go through the toggle group itself. The id is the toggle's index plus one,
        // so index 2 gives 3.
        f.Tap(toggles[2]);
        Assert.Equal(3, tab.endlessId);
        Assert.False(toggles[0].IsOn);
        f.Tap(toggles[0]);
        Assert.Equal(1, tab.endlessId);
    }
}
