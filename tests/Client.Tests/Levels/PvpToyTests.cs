/*
 * Runs named scenes with ToyController and PVPToy and compares what they do as short strings.
 * Scene builds the rig, the planets, the chosen toy and the event counters; Play sets one
 * situation going, lets the host run and describes the result; the theory holds the expected text
 * for each toy. Each call of Play has a Scene of its own, disposed before the next toy is tried.
 * Two further tests cover what belongs to the duel toy alone: its unsubscribing, its scene holder
 * and its sounds.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Levels;

/// <summary>
/// The duel toy against the level toy: one scene per row, played once with each toy on the same level (three
/// frozen planets: a hop apart, then a fall away), each telling what a player would see of it.
/// </summary>
public class PvpToyTests
{
    sealed class Scene : IDisposable
    {
        public readonly LevelRig Rig = new LevelRig().Start();
        public readonly JumpingToy Toy;
        public readonly List<int> Combos = new();
        /// <summary>
        /// Counts of RoleGainScore, CancelNewBieTip and LevelComplete events, in that order.
        /// </summary>
        public int Gains, Tips, Goals;

        public Scene(string kind, int secondPlanetSkill = 0)
        {
            // The planets stand at x = 0, 3 and 8, all at height 3. From the first, the second is
            // close enough to land on, while a jump at the third ends on the ground.
            Rig.BeginLevel(1, LevelRig.Planet(0, 3), LevelRig.Planet(3, 3, skill: secondPlanetSkill), LevelRig.Planet(8, 3));
            foreach (var ball in Rig.Game.BallList) ball.isFrozen = true;
            var go = new GameObject("Toy " + kind);
            go.Transform.Position = ToyTemplate.StartPosition;
            var capsule = go.AddComponent<CharacterController>();
            capsule.Radius = ToyTemplate.CapsuleRadius;
            capsule.Height = ToyTemplate.CapsuleHeight;
            // Half the height plus the skin puts the capsule's lower end one skin width above the
            // object's origin, so the transform's position marks the feet.
            capsule.Center = new Vector2(0, ToyTemplate.CapsuleHeight / 2 + capsule.SkinWidth);
            Toy = kind == "level" ? go.AddComponent<ToyController>() : go.AddComponent<PVPToy>();
            Toy.spriteDir = new GameObject("spriteDir", go.Transform);
            EventDispatcher.AddEventListener<int>(EventDispatcherType.UpdateCombo, Combos.Add);
            EventDispatcher.AddEventListener(EventDispatcherType.RoleGainScore, () => Gains++);
            EventDispatcher.AddEventListener(EventDispatcherType.CancelNewBieTip, () => Tips++);
            EventDispatcher.AddEventListener(EventDispatcherType.LevelComplete, () => Goals++);
            // The listeners are already on, so events raised during these settling frames are
            // recorded too.
            Rig.Host.Step(3);                                     // started and settled on the ground
        }

        public Ball Planet(int i) => Rig.Game.BallList[i];

        /// <summary>
        /// Puts the toy on a planet by writing the state directly, so no landing is played and no
        /// combo, score or record comes from it. Reference, state and height are set together
        /// before the frame runs, so the toy finds itself properly attached.
        /// </summary>
        public void StandOn(int i)
        {
            var body = Planet(i).ballBody.GameObject;
            Toy.goAttach = body;
            Toy.ActionState = ACTION_STATE.ATTACH;
            Toy.Transform.Position = body.Transform.Position + new Vector3(0, JumpingToy.StandHeight, 0);
            Rig.Host.Step();
        }

        public string Record => "[" + string.Join(",", Toy.listBallRecord) + "]";
        public string ComboEvents => string.Join(",", Combos);

        public void Dispose() => Rig.Dispose();
    }

    static string Play(string scene, string kind)
    {
        using var s = new Scene(kind);
        var toy = s.Toy;
        var player = s.Rig.Player;
        switch (scene)
        {
            case "paused":
            {
                // Running takes the toy towards smaller x, so a drop of more than 0.1 in five
                // frames tells running from standing.
                float x = toy.Transform.Position.X;
                SceneObject.Pause = true;
                s.Rig.Host.Step(5);
                return toy.Transform.Position.X < x - 0.1f ? "runs on" : "stands";
            }
            case "gravity":
                // Straight up at 4.4: the third frame's rise is 4.4 * 0.05 plus gravity * 0.15.
                Raise(toy, toy.Transform.Position + new Vector3(0, 5, 0));
                s.Rig.Host.Step(3);
                // The expected values follow from 4.4 * 0.05 = 0.22: the level toy's 0.1825 means
                // a gravity of -0.25, as 0.22 - 0.0375, and the duel toy's 0.1300 means -0.6, as
                // 0.22 - 0.09.
                return toy.velocity.Y.ToString("0.0000");
            case "ground landing":
                Raise(toy, toy.Transform.Position + new Vector3(0, 5, 0));
                // The state is a set of flags, so equality with WALK means that neither JUMP nor
                // DROP is left and the toy is down.
                Assert.True(s.Rig.Host.StepUntil(() => toy.ActionState == ACTION_STATE.WALK, 200), "never came down");
                return $"{s.Record} combo {s.ComboEvents}";
            case "shrunk planet":
                s.StandOn(0);
                s.Planet(0).isSmall = true;
                s.Rig.Host.Step();
                // Losing the planet sets the combo to 0 for both toys, but the level toy alone
                // writes -1 to its record.
                return $"{toy.ActionState} {s.Record} combo {s.ComboEvents}";
            case "hop landing":
                s.StandOn(0);
                SceneObject.Pause = true;                        // the hop's path runs on regardless
                EventDispatcher.TriggerEvent(EventDispatcherType.JumpToBall, s.Planet(1));
                s.Rig.Host.Advance(0.5);
                // Makes sure the hop arrived before its events are compared; otherwise a missed
                // landing would look like a difference between the toys.
                Assert.Same(s.Planet(1).ballBody.GameObject, toy.goAttach);
                return $"combo {s.ComboEvents} gains {s.Gains}";
            case "fall end":
                s.StandOn(0);
                EventDispatcher.TriggerEvent(EventDispatcherType.JumpToBall, s.Planet(2));
                // Long enough for the toy to miss the far planet and reach the ground, where the
                // state is plain WALK.
                s.Rig.Host.Advance(0.6);
                return $"{toy.ActionState} {s.Record} combo {s.ComboEvents}";
            case "physics landing":
                player.playerSet.NewBie = true;
                player.playerSet.NewBieLevelPhase = 2;
                // With both goals at 0 any landing meets them, so LevelComplete is expected from
                // either toy.
                player.GoalScore = 0;
                player.GoalCombo = 0;
                toy.ActionState = ACTION_STATE.JUMP;
                // No speed of its own and half a unit above the planet's centre: contact within
                // one frame makes the landing, not a hop's path.
                toy.jumpSpeed = Vector2.Zero;
                toy.Transform.Position = s.Planet(1).GetPosition() + new Vector3(0, 0.5f, 0);
                s.Rig.Host.Step();
                Assert.Same(s.Planet(1).ballBody.GameObject, toy.goAttach);
                return $"combo {s.ComboEvents} {s.Record} phase {player.playerSet.NewBieLevelPhase} tips {s.Tips} goals {s.Goals}";
            case "long jump button":
                player.long_jump = 1;
                EventDispatcher.TriggerEvent(EventDispatcherType.doJump2, true);
                // The level toy spends the one long jump and leaves the ground; the duel toy does
                // not react, so the count stays at 1.
                return $"left {player.long_jump} {toy.ActionState}";
            case "aimed jump event":
                // The duel toy ignores this event although it has a doJump method, which is why
                // Raise calls the method directly.
                EventDispatcher.TriggerEvent(EventDispatcherType.doJump, new Vector2(0, 9), false);
                return toy.ActionState.ToString();
            case "explosion notice":
                s.StandOn(0);
                // The notice carries the body the toy stands on. The level toy lets go and drops,
                // the duel toy stays attached.
                EventDispatcher.TriggerEvent(EventDispatcherType.BallExplodeNotice, s.Planet(0).ballBody.GameObject);
                s.Rig.Host.Step();
                return $"{toy.ActionState}";
            case "endless bonus":
                player.levelType = PlayerData.LevelType.Endless;
                // The counts sit on both sides of the steps at 5, 10 and 20. Resetting the score
                // each time makes every number the bonus for that count alone: at 5 the level toy
                // earns 10 and the duel toy 20.
                return string.Join(" ", new[] { 4, 5, 9, 10, 19, 20 }.Select(count =>
                {
                    player.CurrentScore = 0;
                    if (toy is ToyController level) level.ComboScore(count);
                    else ((PVPToy)toy).ComboScore(count);
                    return player.CurrentScore;
                }));
            case "steering":
                EventDispatcher.TriggerEvent(EventDispatcherType.ChangeDirection, 1f, -1f);
                return $"{toy.jumpAngle} arrow {toy.spriteDir?.ActiveSelf}";
        }
        // A misspelt scene name in the theory fails loudly here and cannot pass as a result.
        throw new ArgumentException(scene);
    }

    /// <summary>
    /// The two toys are cast separately because doJump is called on the concrete types, not through
    /// JumpingToy.
    /// </summary>
    static void Raise(JumpingToy toy, Vector3 at)
    {
        var point = new Vector2(at.X, at.Y);
        if (toy is ToyController level) level.doJump(point, false);
        else ((PVPToy)toy).doJump(point, false);
    }

    /// <summary>
    /// Each row gives the scene, then the level toy's text, then the duel toy's. Equal texts, as
    /// for steering, record behaviour the two share and are as binding as the differences.
    /// </summary>
    [Theory]
    [InlineData("paused", "stands", "runs on")]
    [InlineData("gravity", "0.1825", "0.1300")]
    [InlineData("ground landing", "[-1] combo 0", "[] combo 0")]
    [InlineData("shrunk planet", "WALK, DROP [-1] combo 0", "WALK, DROP [] combo 0")]
    [InlineData("hop landing", "combo 0 gains 1", "combo 1 gains 0")]
    [InlineData("fall end", "WALK [-1] combo 0", "WALK [] combo 0")]
    [InlineData("physics landing", "combo 0 [1] phase 3 tips 2 goals 1", "combo 0 [1] phase 2 tips 0 goals 1")]
    [InlineData("long jump button", "left 0 JUMP", "left 1 WALK")]
    [InlineData("aimed jump event", "JUMP", "WALK")]
    [InlineData("explosion notice", "WALK, DROP", "ATTACH")]
    [InlineData("endless bonus", "0 10 10 20 30 40", "0 20 20 30 30 40")]
    [InlineData("steering", "90 arrow False", "90 arrow False")]
    public void Duel_toy_against_level_toy(string scene, string levelToy, string duelToy)
    {
        Assert.Equal(levelToy, Play(scene, "level"));
        Assert.Equal(duelToy, Play(scene, "duel"));
    }

    [Fact]
    public void The_duel_toy_stops_listening_when_destroyed_and_the_holder_names_itself()
    {
        using var s = new Scene("duel");
        var toy = s.Toy;
        // The reference stays usable for reading jumpAngle after the object is gone, so a listener
        // still at work would show there.
        GameObject.Destroy(toy.GameObject);
        s.Rig.Host.Step();
        EventDispatcher.TriggerEvent(EventDispatcherType.ChangeDirection, 0f, 1f);
        Assert.NotEqual(90, toy.jumpAngle);

        var holder = new GameObject("PvPScene").AddComponent<PvPScene>();
        // Instance is set as the component is added, with no frame needed in between.
        Assert.Same(holder, PvPScene.Instance);
        Assert.Empty(holder.BallList);
        Assert.Empty(holder.mVisibilityBalls);
    }

    [Fact]
    public void The_duel_toy_plays_its_own_sources_a_tap_and_a_skill_landing_and_never_the_long_jump()
    {
        using var s = new Scene("duel", secondPlanetSkill: 1003);
        var backend = new AudioManagerTests.Backend();
        var heard = backend.Played;
        // The backend is shared by all audio, so it has to be reset in the finally block even when
        // an assertion fails.
        Audio.UseBackend(backend);
        try
        {
            var toy = (PVPToy)s.Toy;
            // The sources share the same sound data and differ by clip name, which is what tells
            // them apart in the list of played sounds.
            AudioSource Source(string name)
            {
                var source = toy.GameObject.AddComponent<AudioSource>();
                source.Clip = AudioClip.FromBytes(name, AudioManagerTests.Wav(), ".wav");
                return source;
            }
            (toy.audioJump, toy.audioDrop, toy.audioLongJump) = (Source("jump"), Source("drop"), Source("longjump"));
            (toy.audio03, toy.audio07, toy.audio08) = (Source("03"), Source("07"), Source("08"));
            // Written to the same list as the sounds, so the order of event and sound can be
            // checked together.
            EventDispatcher.AddEventListener<float>(EventDispatcherType.DoubleBall, _ => heard.Add("DoubleBall"));

            s.StandOn(0);
            SceneObject.Pause = true;
            EventDispatcher.TriggerEvent(EventDispatcherType.JumpToBall, s.Planet(1));
            s.Rig.Host.Advance(0.5);
            Assert.Same(s.Planet(1).ballBody.GameObject, toy.goAttach);
            // The whole list is compared, so a drop, a long jump or clips 07 and 08 would fail the
            // test as extra entries. The tap's jump comes first, then the landing's sound and its
            // event.
            Assert.Equal(["jump@1", "03@1", "DoubleBall"], heard);
        }
        finally
        {
            Audio.UseBackend(null);
        }
    }
}
