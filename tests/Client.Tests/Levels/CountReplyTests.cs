/*
 * Exercises how the level controller applies the server's count replies to the role, the bag
 * sections and the result screen. Played starts a rig, seeds the role's progress and currency, and
 * builds level 1; each test then hands a reply for command 2011 or 2013 to the controller's
 * handler and reads the player model back. The last test sends the same kind of reply as raw bytes
 * through the fake link, so the route from frame to handler is covered too. Expected values rest
 * on the role and the item table that LevelRig sets up.
 */
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>The count replies: result screen, level and exp, the level map's progress and the rewards.</summary>
public class CountReplyTests
{
    static Item It(int id, double num) => new() { id = id, num = num };

    /// <summary>
    /// Must run before the reply, because the role it changes exists once Start has returned.
    /// Section 0 is the one section LevelRig gives the role, so itemList[0] is the currency
    /// section; the 40 of item 25 is what a test later reads back as Exp when nothing was applied.
    /// </summary>
    static LevelRig Played(int missionId = 1)
    {
        var rig = new LevelRig().Start();
        rig.Player.Role!.missionId = missionId;
        rig.Player.Role.itemList[0].item.AddRange([It(1, 100), It(25, 40)]);
        rig.BeginLevel(1, LevelRig.Planet(-2, 3));
        return rig;
    }

    [Fact]
    public void A_won_level_sets_level_and_exp_files_the_rewards_by_new_totals_and_raises_UpdateGold()
    {
        using var rig = Played();
        int golds = 0;
        // Added after the rig is made, because the LevelRig constructor calls
        // EventDispatcher.Cleanup.
        EventDispatcher.AddEventListener(EventDispatcherType.UpdateGold, () => golds++);
        // The three items take three paths through the rig's item table: 1 has a row in bag 0, 30
        // has a row in bag 1, and 999 has no row.
        var reply = new ResponseCountMission { isSuccess = true, lv = 4, exp = 55, missionId = 2, item = { It(1, 250), It(30, 3), It(999, 1) } };
        reply.showItem.Add(It(1, 150));
        rig.Game.OnNetCountMission(LevelRig.Reply(2011, reply));

        Assert.True(SceneObject.Pause);
        Assert.False(rig.Game.Running);
        Assert.True(rig.Result.GameObject.ActiveSelf);
        var role = rig.Player.Role!;
        Assert.Equal(4, role.lv);
        Assert.Equal(55, rig.Player.Exp);
        var bag0 = role.itemList.Single(b => b.type == 0);
        Assert.Equal(250, bag0.item.Single(i => i.id == 1).num);      // the reply carries the total, not an increment
        // The role began with section 0 alone, so finding section 1 also shows that it was made on
        // the way.
        Assert.Equal(3, role.itemList.Single(b => b.type == 1).item.Single(i => i.id == 30).num); // filed in its own section
        Assert.DoesNotContain(role.itemList.SelectMany(b => b.item), i => i.id == 999); // no item row: skipped
        Assert.Equal(1, golds);
        Assert.Equal(2, role.missionId);
    }

    [Theory]
    [InlineData(5, 3, 5)]   // a level below the role's progress does not lower it
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 2)]
    public void The_role_progress_only_rises(int roleMission, int replyMission, int expected)
    {
        using var rig = Played(roleMission);
        rig.Game.OnNetCountMission(LevelRig.Reply(2011, new ResponseCountMission { isSuccess = true, missionId = replyMission }));
        Assert.Equal(expected, rig.Player.Role!.missionId);
    }

    [Theory]
    [InlineData(false, 0)]   // a lost level shows the screen and applies nothing
    [InlineData(true, 17)]   // a refused count: its absent level and exp would read as 0
    public void A_lost_or_refused_count_only_shows_the_result(bool success, int errorId)
    {
        using var rig = Played();
        int golds = 0;
        EventDispatcher.AddEventListener(EventDispatcherType.UpdateGold, () => golds++);
        rig.Game.OnNetCountMission(LevelRig.Reply(2011, new ResponseCountMission
        {
            isSuccess = success, errorId = errorId, missionId = 3, item = { It(1, 1) },
        }));
        Assert.True(rig.Result.GameObject.ActiveSelf);
        // 3 is the level LevelRig gives the role; the reply leaves lv unset, so applying it would
        // turn this into 0.
        Assert.Equal(3, rig.Player.Role!.lv);
        Assert.Equal(40, rig.Player.Exp);
        Assert.Equal(1, rig.Player.Role.missionId);
        Assert.Equal(100, rig.Player.Role.itemList[0].item.Single(i => i.id == 1).num);
        Assert.Equal(0, golds);
        Assert.True(SceneObject.Pause);
    }

    [Fact]
    public void An_endless_count_always_shows_a_win_and_makes_a_missing_section()
    {
        using var rig = new LevelRig().Start();
        rig.BeginEndless(1, LevelRig.Planet(-2, 3));
        rig.Player.Role!.itemList.Clear();                       // a role without a currency section
        rig.Game.OnNetCountEndless(LevelRig.Reply(2013, new ResponseCountEndless { endlessId = 1, lv = 6, exp = 9, item = { It(1, 30) } }));
        Assert.True(rig.Result.GameObject.ActiveSelf);
        Assert.Equal(6, rig.Player.Role.lv);
        Assert.Equal(30, rig.Player.Role.itemList.Single(b => b.type == 0).item.Single(i => i.id == 1).num);

        // A refused reply after an applied one: its lv is unset and reads as 0, so the level
        // staying at 6 shows that nothing was taken from it.
        rig.Game.OnNetCountEndless(LevelRig.Reply(2013, new ResponseCountEndless { errorId = 2 }));
        Assert.Equal(6, rig.Player.Role.lv);
    }

    [Fact]
    public void Replies_reach_the_controller_through_the_connection()
    {
        using var rig = Played();
        var reply = new ResponseCountMission { isSuccess = true, lv = 8 };
        var body = LevelRig.Reply(2011, reply).bin!;
        // Nine header bytes come before the body: the head byte, four for the command and four for
        // the length, high byte first. 2011 is 0x07DB, so bytes 3 and 4 hold 07 and DB. Just the
        // lowest length byte is written, which holds for bodies of up to 255 bytes.
        var frame = new byte[9 + body.Length];
        frame[0] = 0x76;
        frame[3] = 2011 >> 8; frame[4] = 2011 & 0xFF;
        frame[8] = (byte)body.Length;
        body.CopyTo(frame, 9);
        rig.Link.Receive(frame);
        rig.Host.Step();
        Assert.Equal(8, rig.Player.Role!.lv);
    }
}
