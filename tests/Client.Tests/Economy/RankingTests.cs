/*
 * Drives the ranking screen with hand-made boards and reads it back as short strings. Showing the
 * screen sends request 1070; a test answers with reply 2070, then taps rows or tabs and compares
 * the result. Board, Footer and Podium turn the visible state into text, so one assertion covers
 * order, medals, place and podium together. The player is on the level board but on neither of the
 * others, which lets a tab switch exercise the off-the-board footer.
 */
using Engine;
using protocol;

namespace Client.Tests.Economy;

/// <summary>The rankings as a player meets them: boards by place, medals, the own footer, the podium and the avatar.</summary>
public sealed class RankingTests : IDisposable
{
    readonly ProgressRig _rig = new();

    /// <summary>
    /// The rig's field initializer has already run here, so the role is in place before a test
    /// shows the screen.
    /// </summary>
    public RankingTests() => _rig.GiveRole();

    public void Dispose() => _rig.Dispose();

    RankingUI Screen => _rig.Ranking;

    /// <summary>
    /// The entry's own id is the place on the board, while player.id names the player. Role and
    /// part are derived from the place so a row can be recognised later: place 2 gives role 3 and
    /// part1 2, place 3 gives role 1 and part1 3.
    /// </summary>
    static RankPlayer Entry(int place, int id, string name, int value, int lv = 3, int head = 1) => new()
    {
        id = place, integral = value, roleId = 1 + place % 3, part = new Part { part1 = place },
        player = new Player { id = id, name = name, lv = lv, head = head },
    };

    /// <summary>Five players, sent out of order; the player (id 7) is third on the level board only.</summary>
    static List<Rank> Boards() =>
    [
        new() { type = 1, integral = 5, rankPlayers = { Entry(3, 7, "小七", 5), Entry(1, 11, "太阳", 9), Entry(5, 15, "小雨", 1), Entry(2, 12, "彩虹", 8), Entry(4, 14, "<b>银河</b>", 3) } },
        new() { type = 2, integral = 4, rankPlayers = { Entry(2, 12, "彩虹", 11), Entry(1, 11, "太阳", 12), Entry(3, 13, "流星", 99) } },
        new() { type = 3, integral = 700, rankPlayers = { Entry(1, 11, "太阳", 9800) } },
    ];

    /// <summary>
    /// Writes one "place:name:value" group per row, with "medal" instead of the number when the
    /// medal picture is shown.
    /// </summary>
    string Board(RankType type) => string.Join(" ", Screen.Rows(type).Select(r =>
        $"{(r.imageSort.GameObject.ActiveSelf ? "medal" : r.textSort.Value)}:{r.textName.Value}:{r.textRangking.Value}"));

    /// <summary>
    /// Six fields: the place or "-", "off" or "-", name, value label, value, and the lower ranking
    /// text. Third place reads "3|-|小七|等级|5|3".
    /// </summary>
    string Footer() => string.Join("|", Screen.myTextRanking.GameObject.ActiveSelf ? Screen.myTextRanking.Value : "-",
        Screen.myTextRanking2.GameObject.ActiveSelf ? "off" : "-", Screen.myName.Value, Screen.myRankingType.Value,
        Screen.myRankingInfo.Value, Screen.myRankingButtom.Value);

    /// <summary>
    /// One digit per stand: the first three places, then the common one, so "0001" means a place
    /// below third.
    /// </summary>
    string Podium() => string.Join("", new[] { Screen.lampstand1, Screen.lampstand2, Screen.lampstand3, Screen.lampstandNormal }
        .Select(p => p.GameObject.ActiveSelf ? "1" : "0"));

    [Fact]
    public void Rows_show_by_place_with_medals_for_the_first_three_and_the_players_own_place()
    {
        _rig.Show(Screen);
        // Showing the screen is enough to ask for the boards, and it asks once.
        Assert.Single(_rig.Sent<RequestRanking>(1070));
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });

        // A name is never markup.
        Assert.Equal($"medal:太阳:9 medal:彩虹:8 medal:小七:5 4:{RichText.Escape("<b>银河</b>")}:3 5:小雨:1", Board(RankType.LV));
        Assert.All(Screen.Rows(RankType.LV).Take(3), r => Assert.NotNull(r.imageSort.Sprite));
        Assert.All(Screen.Rows(RankType.LV), r => Assert.Equal("等级", r.textType.Value));
        Assert.All(Screen.Rows(RankType.LV), r => Assert.NotNull(r.Head.Sprite));
        Assert.All(Screen.Rows(RankType.LV), r => Assert.NotNull(r.imageLv.Sprite));
        // Level names on the level board, the number where the table has no such level.
        Assert.Equal("medal:太阳:第12关 medal:彩虹:第11关 medal:流星:99", Board(RankType.MISSION));
        // The player is found by id 7, and the place comes from that entry.
        Assert.Equal("3|-|小七|等级|5|3", Footer());
        Assert.True(Screen.listLvView.ActiveSelf);
        Assert.False(Screen.listLevelView.ActiveSelf);

        // The first row is selected, and its player stands on the first podium.
        var first = Screen.Rows(RankType.LV).First();
        Assert.True(first.frameSelect.ActiveSelf);
        Assert.True(Screen.assembleToy.GameObject.ActiveSelf);
        // No row has been tapped yet; the reply itself selects the first one.
        Assert.Equal("1000", Podium());
    }

    [Fact]
    public void Off_the_board_the_footer_says_so_with_the_own_value_as_a_level_name_on_the_level_board()
    {
        _rig.Show(Screen);
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });
        _rig.Tap(Screen.toggleLevel);
        // The player is not in this board's list, so the value comes from the board's integral: 4
        // is shown as the fourth level's name.
        Assert.Equal("-|off|小七|关卡|第4关|榜外", Footer());
        Assert.True(Screen.listLevelView.ActiveSelf);
        Assert.False(Screen.listLvView.ActiveSelf);
        _rig.Tap(Screen.toggleEndless);
        // The endless board shows its integral of 700 as a plain number.
        Assert.Equal("-|off|小七|积分|700|榜外", Footer());
        Assert.Equal(RankType.ENDLESS, Screen.currentType);
    }

    [Theory]
    [InlineData(1, "1000")]
    [InlineData(2, "0100")]
    [InlineData(3, "0010")]
    [InlineData(5, "0001")]
    public void The_selected_place_stands_on_its_own_podium(int place, string podium)
    {
        _rig.Show(Screen);
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });
        var row = Screen.Rows(RankType.LV).Single(r => r.sort == place);
        _rig.Tap(row);
        Assert.Equal(podium, Podium());
        // Exactly one frame, so the row selected by the reply has been released.
        Assert.Single(Screen.Rows(RankType.LV), r => r.frameSelect.ActiveSelf);
        Assert.True(row.frameSelect.ActiveSelf);
        // For place 5 this expects role 5 % 3 + 1 = 3 and part1 5.
        Assert.Equal((place % 3 + 1, place), (row.roleID, row.part!.part1));
    }

    [Fact]
    public void A_tab_switch_selects_the_new_boards_first_row_with_one_avatar_build()
    {
        _rig.Show(Screen);
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });
        // Starts from fifth place on the common stand, so the switch has to change both row and
        // podium.
        _rig.Tap(Screen.Rows(RankType.LV).Last());
        // The counter already includes builds from the reply and the tap; only the difference
        // belongs to the switch.
        int before = Screen.assembleToy.Requests;
        _rig.Tap(Screen.toggleEndless);
        Assert.Equal(1, Screen.assembleToy.Requests - before);
        Assert.True(Screen.Rows(RankType.ENDLESS).Single().frameSelect.ActiveSelf);
        Assert.Equal("1000", Podium());
        // The label colours follow both toggles: the new one bright, the old one plain.
        Assert.Equal(Screen.toggleActiveColor, Screen.toggleTextEndless.Color);
        Assert.Equal(Screen.toggleNormalColor, Screen.toggleTextLv.Color);

        // The board survives closing and reopening: the next reply shows it again.
        _rig.Tap(ProgressRig.Find<Engine.Button>(Screen, "BackButton"));
        _rig.Show(Screen);
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });
        Assert.True(Screen.listEndlessView.ActiveSelf);
        // One request for each time the screen was shown; switching tabs sent none.
        Assert.Equal(2, _rig.Sent<RequestRanking>(1070).Count);
    }

    [Fact]
    public void A_board_the_server_does_not_send_stays_empty_and_keeps_its_footer()
    {
        _rig.Show(Screen);
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });
        var lessBoards = Boards();
        // Index 0 is the level board, so the second reply lacks the one now on screen.
        lessBoards.RemoveAt(0);
        _rig.Reply(2070, new ResponseGetRank { rankList = lessBoards });
        Assert.Empty(Screen.Rows(RankType.LV));
        // Checks the child objects as well, since an emptied list could still leave old rows
        // visible.
        Assert.DoesNotContain(Screen.LvContent.Children, c => c.GameObject.ActiveSelf);
        // The footer keeps the values from the first reply, as the second says nothing about this
        // board.
        Assert.Equal("3|-|小七|等级|5|3", Footer());
    }

    [Fact]
    public void A_shorter_reply_reuses_the_rows_and_hides_the_rest()
    {
        _rig.Show(Screen);
        _rig.Reply(2070, new ResponseGetRank { rankList = Boards() });
        // Copied to a list so the same row objects can be compared after the next reply.
        var rows = Screen.LvContent.Children.ToList();
        var shorter = Boards();
        // Here id is the place, so places 1 and 2 stay and the player's own third place goes.
        shorter[0].rankPlayers.RemoveAll(p => p.id > 2);
        _rig.Reply(2070, new ResponseGetRank { rankList = shorter });
        // The same children in the same order: none were destroyed or added, and three of the five
        // are merely hidden.
        Assert.Equal(rows, Screen.LvContent.Children.ToList());
        Assert.Equal(2, Screen.LvContent.Children.Count(c => c.GameObject.ActiveSelf));
        // With the own entry gone, the footer switches to its off-the-board form and still shows
        // 5.
        Assert.Equal("-|off|小七|等级|5|榜外", Footer());
    }
}
