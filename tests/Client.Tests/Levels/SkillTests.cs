/*
 * Applies planet skills to a small field of hand-placed planets and follows each effect until it
 * ends. A test builds a ToyField, calls Land to run a skill as a landing would, then advances the
 * host's clock past the interesting moments. Effects live as flags on the game, as state on the
 * planets, and as timer rows in the display, and the tests compare these against each other. The
 * toy's x position matters, because several effects reach only planets ahead of it.
 */
using System.Numerics;
using Engine;
using protocol;

namespace Client.Tests.Levels;

/// <summary>Planet skills: the dispatch, each effect's end and extension, the explosion, and the display's timer rows.</summary>
public class SkillTests
{
    /// <summary>
    /// The skill table behind the tests. A row without a time has zero, which makes the skill
    /// untimed: it gets no timer row. Tests compute their waits from these times, so changing one
    /// moves the expected ends.
    /// </summary>
    static readonly Skill[] Skills =
    {
        new() { ID = 999, icon = "skill/skill_999" },
        new() { ID = 1001, speed = 1.5f, time = 4 },
        new() { ID = 1002, time = 3 },
        new() { ID = 1003, time = 5, icon = "skill/skill_1003" },
        new() { ID = 1004, time = 4 },
        new() { ID = 1005, time = 4 },
        new() { ID = 1006 },
        new() { ID = 1007, time = 4 },
        new() { ID = 1008, time = 4 },
        new() { ID = 1009, time = 4 },
        new() { ID = 1010, time = 4 },
        new() { ID = 1011 },
        new() { ID = 1012 },
    };

    static ToyField Field(params (float x, float y)[] planets) => Field(Skills, planets);

    static ToyField Field(Skill[] skills, params (float x, float y)[] planets) =>
        new(planets.Select(p => LevelRig.Planet(p.x, p.y)).ToArray(), tables: rig => rig.Table("Skill", skills));

    /// <summary>The toy applies planet <paramref name="i"/>'s skill as after a landing on it.</summary>
    static void Land(ToyField field, int i, int skill)
    {
        // Overwrites the planet's skill first, so one planet can be landed on repeatedly with
        // different skills.
        field.Ball(i).skill_id = skill;
        field.Toy.doSkill(field.Ball(i));
    }

    /// <summary>
    /// Reads the rows from the display's object tree, so a row that has been destroyed no longer
    /// counts.
    /// </summary>
    static List<SkillTimeItem> Rows(ToyField field) =>
        field.Rig.Display.goSkillTimeListView.Transform.Children.Select(c => c.GameObject.GetComponent<SkillTimeItem>()!).ToList();

    [Fact]
    public void A_second_double_planet_extends_the_effect_and_restarts_its_timer_row()
    {
        using var field = Field((-2, 3), (2, 3), (4, 3));
        // At x = 0 the toy has planet 0 behind it and planets 1 and 2 ahead.
        field.Toy.Transform.Position = new Vector3(0, 4, 0);
        Land(field, 0, 1003);
        Assert.True(field.Rig.Game.bDouble);
        Assert.Equal(new[] { false, true, true }, field.Balls.Select(b => b.bDouble));   // only planets ahead of the toy
        var row = Assert.Single(Rows(field));
        Assert.Equal(1003, row.SkillID);

        field.Host.Advance(3);
        Assert.True(row.ImageTime.FillAmount > 0.3f);
        // Landing again at 3 s moves the end to 3 + 5 = 8 s. The existing row is reused with an
        // empty fill instead of a second one being added.
        Land(field, 1, 1003);
        Assert.Same(row, Assert.Single(Rows(field)));
        Assert.Equal(0, row.ImageTime.FillAmount);
        field.Host.Advance(3);
        Assert.True(field.Rig.Game.bDouble);                   // the first end would have come at 5 s
        // Now 8.1 s after the first landing, just past the moved end.
        field.Host.Advance(2.1);
        Assert.False(field.Rig.Game.bDouble);
        Assert.All(field.Balls, b => Assert.False(b.bDouble));  // cleared ahead of and behind the toy
    }

    [Fact]
    public void A_second_bottom_planet_changes_nothing_and_the_effect_ends_at_the_first_landings_time()
    {
        using var field = Field((-2, 3), (2, 4), (7.8f, 4));
        Land(field, 0, 1008);
        Assert.Equal(BALL_STAT.BOTTOM, field.Ball(1).BallState);
        Assert.NotEqual(BALL_STAT.BOTTOM, field.Ball(2).BallState);   // outside the field's bounds
        field.Host.Advance(3);
        Land(field, 1, 1008);
        // 4.1 s after the first landing and only 1.1 s after the second. Had the second one
        // extended the effect, as it does for the double skill, it would last until 7 s.
        field.Host.Advance(1.1);
        Assert.False(field.Rig.Game.bBottom);
        Assert.Equal(BALL_STAT.RETURN_POSITION, field.Ball(1).BallState);
    }

    [Theory]
    [InlineData(0f, 0)]       // no row, and the end comes at once
    [InlineData(0.5f, 1)]     // a row that goes on its first tick, 1 s after the landing
    public void Short_skills(float time, int rows)
    {
        // Swaps only the row of skill 1007 and leaves the shared table untouched for other tests.
        var skills = Skills.Select(k => k.ID == 1007 ? new Skill { ID = 1007, time = time } : k).ToArray();
        using var field = Field(skills, (-2, 3), (2, 3));
        Land(field, 1, 1007);
        Assert.Equal(rows, Rows(field).Count);
        // Even a skill with zero time takes effect on landing; its end arrives with the next step
        // and not within the landing call.
        Assert.True(field.Rig.Game.bShowScore);
        field.Host.Step();
        // After one frame the zero-time effect is over and the half-second one still runs.
        Assert.Equal(time == 0, !field.Rig.Game.bShowScore);
        // With the single step this makes about 0.93 s: the half-second effect has ended, but its
        // row is still waiting for the first tick at 1 s.
        field.Host.Advance(0.9);
        Assert.Equal(rows, Rows(field).Count);
        field.Host.Advance(0.1);
        Assert.Empty(Rows(field));
        Assert.False(field.Rig.Game.bShowScore);
    }

    [Fact]
    public void A_five_second_row_fills_a_tenth_every_half_second_from_the_first_second_and_goes_on_the_tenth_tick()
    {
        using var field = Field((-2, 3));
        Land(field, 0, 1003);
        var row = Assert.Single(Rows(field));
        var fills = new List<float>();
        for (int tick = 1; tick <= 9; tick++)
        {
            // The first tick comes after a full second and later ones every half second, while
            // each adds 0.5/5 = 0.1. The fill therefore lags the clock: it reads 0.1 at 1 s and
            // 0.9 at 5 s.
            field.Host.Advance(tick == 1 ? 1 : 0.5);
            fills.Add(MathF.Round(row.ImageTime.FillAmount, 3));
        }
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f }, fills);
        // The tenth tick falls at 5.5 s, half a second after the effect's own 5 s have run out.
        field.Host.Advance(0.5);
        Assert.Empty(Rows(field));
        Assert.True(row.IsDestroyed);
    }

    [Fact]
    public void Fading_reaches_only_planets_that_join_while_it_lasts_and_they_stay_faded()
    {
        using var field = Field((-2, 3));
        var early = field.Ball(0);
        Land(field, 0, 1004);
        // Builds a planet from the template by hand and reports it to the game as newly active,
        // the route by which a joining planet picks up the effects in force.
        var late = Prefabs.Instantiate(BallTemplate.Path, field.Rig.Game.Transform)!.GetComponent<Ball>()!;
        late.SetBall(1, 3, 3, 0, 3, 0, 10, 0, null);
        field.Rig.Game.OnEventBallActive(late);
        field.Host.Advance(4.1);
        Assert.False(field.Rig.Game.bAlpha);
        // The planet present at the landing was never faded, and the one that joined keeps its 0.1
        // after the flag has gone.
        Assert.Equal(1, early.Alpha);
        Assert.Equal(0.1f, late.Alpha);
    }

    [Fact]
    public void The_explosion_counts_down_and_blows_up_the_planets_inside_the_field_the_toy_on_one_lets_go()
    {
        using var field = Field((-2, 3), (2, 3), (7.8f, 3));
        var counts = new List<string>();
        EventDispatcher.AddEventListener<int>(EventDispatcherType.CountDown, n => counts.Add(n.ToString()));
        EventDispatcher.AddEventListener(EventDispatcherType.DisabledCountDown, () => counts.Add("off"));
        field.StandOn(0);
        // Held by reference before the blast, as the indices into the planet list shift once
        // planets are removed.
        var far = field.Ball(2);
        Land(field, 0, 1006);
        // The 3 is announced within the landing itself; 2 and 1 follow at one-second intervals.
        Assert.Equal(new[] { "3" }, counts);
        Assert.True(field.Rig.Display.textCountDown.GameObject.ActiveSelf);
        field.Host.Advance(2.1);
        Assert.Equal(new[] { "3", "2", "1" }, counts);
        SceneObject.Pause = true;                                // the countdown runs on engine time
        field.Host.Advance(1);
        Assert.Equal(new[] { "3", "2", "1", "off" }, counts);
        Assert.True(field.Rig.Display.Explode.ActiveSelf);
        Assert.Equal(new[] { far }, field.Balls);               // beyond the front bound: it survives
        Assert.Null(field.Toy.goAttach);
        // The planet under the toy is gone, so the toy is detached and starts to fall while still
        // counting as walking.
        Assert.Equal(ACTION_STATE.DROP | ACTION_STATE.WALK, field.Toy.ActionState);
        Assert.Empty(Rows(field));                               // untimed: no row
    }

    [Fact]
    public void The_speed_skill_is_multiplied_by_the_goal_slow_down_and_its_late_end_sets_the_factor_back_to_one()
    {
        using var field = Field((-2, 3));
        Land(field, 0, 1001);
        Assert.Equal(1.5f, SceneObject.SpeedUp);
        field.Host.Advance(3.6);
        // The level is completed at 3.6 s, shortly before the skill's end at 4 s, so that the two
        // changes to the speed factor overlap.
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        field.Host.Step();
        Assert.Equal(1.5f * 0.7f, SceneObject.SpeedUp, 4);
        // The end comes 4 s after the landing, amid the slow-down: the factor starts again from 1 (ticked once more when a
        // slow-down tick falls in the same frame), not from the slowed skill factor.
        Assert.True(field.Host.StepUntil(() => !field.Rig.Game.IsInvoking(GameMain.SceneSpeedUpCancel), 20));
        float s = SceneObject.SpeedUp;
        Assert.True(MathF.Abs(s - 1) < 1e-4f || MathF.Abs(s - 0.7f) < 1e-4f, $"factor {s} after the skill's end");
        // The slow-down must carry on after the reset and bring the factor to exactly zero within
        // 90 frames, or 3 s.
        Assert.True(field.Host.StepUntil(() => SceneObject.SpeedUp == 0, 90), "the field never halted");
    }

    [Fact]
    public void Split_and_scores_and_bobbing_and_breathing_and_swing_and_the_time_planet()
    {
        using var field = Field((-2, 3), (2, 3));
        // Puts planet 0 behind the toy and planet 1 ahead, so the effects below can be looked for
        // on planet 1.
        field.Toy.Transform.Position = new Vector3(0, 4, 0);
        var heard = new List<string>();
        EventDispatcher.AddEventListener(EventDispatcherType.TriggerTimeBall, () => heard.Add("time"));

        Land(field, 0, 1010);
        field.Host.Advance(1.1);                                 // the shake, then the twin
        Assert.Null(field.Ball(0).fakeBallBody);
        Assert.NotNull(field.Ball(1).fakeBallBody);

        Land(field, 0, 1007);
        Assert.NotNull(field.Ball(1).text2Ball);
        Land(field, 0, 1009);
        Assert.True(field.Ball(1).bIncreaseFloatRange);
        Land(field, 0, 1005);
        // Breathing reaches the planet behind the toy as well, unlike the twin above.
        Assert.All(field.Balls, b => Assert.True(b.isBreath));
        // Long enough for the 4 s effects started above to end together.
        field.Host.Advance(4.1);
        Assert.All(field.Balls, b => Assert.False(b.isBreath));
        Assert.True(field.Ball(1).bIncreaseFloatRange);          // bobbing stays after its end
        Assert.False(field.Rig.Game.bFloatRange);

        var before = field.Ball(1).ballBody.Transform.Position;
        Land(field, 1, 1012);
        field.Host.Advance(0.6);
        Assert.NotEqual(before, field.Ball(1).ballBody.Transform.Position);

        Land(field, 0, 999);
        // Skill 999 raises the time event and the unknown one raises nothing, so exactly one entry
        // is heard.
        Land(field, 0, 4242);                                    // no row: no effect, no timer
        Assert.Equal(new[] { "time" }, heard);
    }

    [Fact]
    public void The_blackout_mask_wanders_and_returns_to_the_toy_and_hides_after_the_skills_time()
    {
        using var field = Field((-2, 3));
        Land(field, 0, 1002);
        var mask = field.Toy.Mask!;
        Assert.True(mask.ActiveSelf);
        field.Host.Advance(0.7);
        // A local position of zero puts the mask exactly on its parent, the toy, again by 0.7 s.
        Assert.Equal(Vector3.Zero, mask.Transform.LocalPosition);
        // 3.1 s in total, just past the skill's 3 s.
        field.Host.Advance(2.4);
        Assert.False(mask.ActiveSelf);
    }
}
