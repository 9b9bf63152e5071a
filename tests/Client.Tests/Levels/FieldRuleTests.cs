/*
 * Checks the rules that act on planets in the field: which one a toy lands on, how score raises
 * the endless speed, what a long jump credits and where the tutorial stops. Most tests build a
 * level through LevelRig, hold the planets still with Frozen, set flags or positions by hand and
 * step the host, so distances are known exactly. The speed tests instead set the score and raise
 * RoleGainScore. Thresholds, speeds and goals come from the table rows in LevelRig.
 */
using System.Numerics;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>The landing query, the endless speed tiers, the long-jump sweep and the tutorial stops.</summary>
public class FieldRuleTests
{
    /// <summary>
    /// Planets would otherwise move while the host steps; frozen and put on their centre, they stay
    /// at the coordinates the test gave, and their list index matches the argument order.
    /// </summary>
    static LevelRig Frozen(params (float x, float y)[] planets)
    {
        var rig = new LevelRig().Start();
        rig.BeginLevel(1, planets.Select(p => LevelRig.Planet(p.x, p.y)).ToArray());
        foreach (var b in rig.Game.BallList)
        {
            b.isFrozen = true;
            b.Transform.Position = b.CenterPos;
        }
        return rig;
    }

    /// <summary>
    /// Each row holds the case name, the toy's x and the expected list index, with -1 for no
    /// landing. In the nearest case the toy at 0.5 is 1.5 from planet 0 and 0.5 from planet 1, so 1
    /// wins.
    /// </summary>
    public static TheoryData<string, float, int> Queries => new()
    {
        { "nearest", 0.5f, 1 },
        { "tie", 0, 0 },           // equal distances: the earlier planet of the list
        { "exclude", 0, 1 },       // the body just left is skipped
        { "picked", 0, 1 },
        { "inactive", 0, 1 },
        { "reach", 1.5f, -1 },     // 0.9 + 0.6: exactly at the reach is no landing
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Landing_query(string caseName, float toyX, int expected)
    {
        using var rig = Frozen((-1, 3), (1, 3));
        var balls = rig.Game.BallList;
        GameObject? exclude = null;
        switch (caseName)
        {
            case "exclude": exclude = balls[0].ballBody.GameObject; break;
            case "picked": balls[0].Picked = true; break;
            case "inactive": balls[0].GameObject.SetActive(false); break;
            // Planet 0 is moved far off so that planet 1 alone decides: the toy at 1.5 is exactly
            // 1.5 from it.
            case "reach": balls[0].Transform.Position = new Vector3(-5, 3, 0); balls[1].Transform.Position = new Vector3(0, 3, 0); break;
        }
        var hit = rig.Game.CheckCollision(new Vector3(toyX, 3, 5), 0.6f, exclude, Vector2.Zero);
        Assert.Equal(expected, hit == null ? -1 : balls.IndexOf(hit));
    }

    /// <summary>
    /// The rows follow the rig's endless table, with thresholds 100 to 500 and speeds 2.6 to 3.0. A
    /// score of 501 exceeds all five thresholds, so a search from the bottom would stop at 2.6
    /// instead of 3.0.
    /// </summary>
    [Theory]
    [InlineData(300, 2.7f)]   // equal to tier 3 is not above it: tier 2
    [InlineData(301, 2.8f)]
    [InlineData(501, 3.0f)]
    [InlineData(101, 2.6f)]
    [InlineData(100, null)]   // not above the first threshold: no tier
    public void Endless_tiers_are_tried_from_the_top(int score, float? speed)
    {
        using var rig = new LevelRig().Start();
        rig.BeginEndless(1, LevelRig.Planet(-2, 3));
        rig.Player.CurrentScore = score;
        EventDispatcher.TriggerEvent(EventDispatcherType.RoleGainScore);
        Assert.Equal(speed != null, rig.Game.bBallSpeedup);
        if (speed != null) Assert.Equal(speed.Value, rig.Game.BallSpeedUp);
    }

    [Fact]
    public void A_tier_speeds_up_planets_yet_to_hatch_and_not_the_ones_already_flying_nor_numbered_levels()
    {
        using var rig = new LevelRig().Start();
        // With the spawn line at x 10, the planet at -2 is in the field from the start while the
        // one at 10.2 still has to hatch. The score of 450 lies in tier 4, so the second gets 2.9
        // and the first keeps the table's 2.5.
        rig.Game.BallSpawnPosition!.Position = new Vector3(10, 0, 0);
        rig.BeginEndless(1, LevelRig.Planet(-2, 3), LevelRig.Planet(10.2f, 3));
        rig.Player.CurrentScore = 450;
        EventDispatcher.TriggerEvent(EventDispatcherType.RoleGainScore);
        Assert.True(rig.Host.StepUntil(() => rig.Game.BallList.Count == 2, 10));
        Assert.Equal((2.5f, 2.9f), (rig.Game.BallList[0].mSpeed, rig.Game.BallList[1].mSpeed));

        // Both rigs live until the method ends and are disposed in reverse order, so the table
        // reader goes back to the first rig's and then to the one before it. The first rig's
        // checks have to come before this line, since the new constructor calls
        // EventDispatcher.Cleanup and takes over the reader.
        using var level = new LevelRig().Start();
        level.BeginLevel(1, LevelRig.Planet(-2, 3));
        level.Player.CurrentScore = 10_000;
        EventDispatcher.TriggerEvent(EventDispatcherType.RoleGainScore);
        Assert.False(level.Game.bBallSpeedup);
    }

    [Fact]
    public void A_long_jump_credits_the_planets_it_passes_over_once_and_records_doubles_twice()
    {
        using var rig = Frozen((-1, 3), (1, 3), (2, 3), (6, 3));
        var balls = rig.Game.BallList;
        balls[1].bDouble = true;
        balls[2].isSmall = true;
        var toy = rig.Toy!;
        toy.longJump = true;
        // The sweep runs from -2 to the toy's x of 3, which takes in the planets at -1, 1 and 2
        // and leaves out the one at 6. The double planet gives 20 and enters the record twice; the
        // small one is picked but not recorded.
        toy.longJumpStartX = -2;
        toy.Transform.Position = new Vector3(3, 4, 0);
        rig.Host.Step();
        Assert.Equal(10 + 20, rig.Player.CurrentScore);          // the small planet gives nothing
        // Level 1's goal of 30 is reached on the way: the record goes out with the count and is emptied.
        Assert.Equal([0, 1, 1], Assert.Single(rig.Sent<RequestCountMission>(1011)).ballIds!);
        Assert.Empty(toy.listBallRecord);
        Assert.True(balls[0].Picked && balls[1].Picked && balls[2].Picked);
        Assert.False(balls[3].Picked);
        rig.Host.Step();
        Assert.Equal(30, rig.Player.CurrentScore);               // picked planets never score again
    }

    [Fact]
    public void The_tutorial_stops_at_its_three_places_and_the_third_waits_for_three_planets()
    {
        using var rig = Frozen((-3.2f, 4), (-0.2f, 4));
        var set = rig.Player.playerSet;
        set.NewBie = true;
        Vector3? tipAt = null;
        string? tip = null;
        EventDispatcher.AddEventListener<Vector3, string>(EventDispatcherType.NewBiePhase1, (p, t) => (tipAt, tip) = (p, t));
        rig.Host.Step();
        Assert.Equal(1, set.NewBieLevelPhase);                   // the toy stands at x -3, under the first planet
        Assert.True(SceneObject.Pause);
        Assert.Equal(rig.Game.BallList[0].Transform.Position, tipAt);
        Assert.Equal(GameMain.TutorialTapText, tip);

        // The phase is set by hand to the one that leads to the second stop, skipping the steps
        // between.
        set.NewBieLevelPhase = 3;
        rig.Host.Step();
        Assert.Equal(4, set.NewBieLevelPhase);                   // second planet 3 from the first
        Assert.Equal(GameMain.TutorialDistanceText, tip);

        set.NewBieLevelPhase = 6;
        // Cleared so that the closing check shows the third stop itself pausing the game; the
        // earlier stops had left it set.
        SceneObject.Pause = false;
        rig.Host.Step(5);
        Assert.Equal(6, set.NewBieLevelPhase);                   // only two planets yet
        // The third planet is made directly and announced to the controller instead of hatching,
        // which brings the field to three at a known moment.
        var third = Prefabs.Instantiate(BallTemplate.Path, rig.Game.Transform)!.GetComponent<Ball>()!;
        third.SetBall(1, 2.8f, 4, 0, 2, 0, 10, 0, null);
        rig.Game.OnEventBallActive(third);
        rig.Host.Step();
        Assert.Equal(7, set.NewBieLevelPhase);
        Assert.True(SceneObject.Pause);
    }
}
