using System.Numerics;
using Engine;

/// <summary>
/// The player's toy inside a level. When it is enabled it asks for the avatar and registers its five listeners
/// (removed only when it is destroyed); every frame, unless the game is paused, it moves by its state: flying, running
/// on the ground or standing on a planet, then the ground landing and the edge rules. Taps and the long-jump button
/// reach it through the event bus. Until the avatar has been built (or has failed to build) taps and jumps are ignored.
/// </summary>
public partial class ToyController : JumpingToy
{
    public bool isDownfall;
    public bool longJump;
    public float longJumpStartX = 99;
    public float FirstClickTime;
    public int ClickCount;

    protected override Vector2 Gravity => new(0, -0.25f);

    protected override bool StopsWhenPaused => true;

    // ---- life cycle ----

    protected override void AddListeners()
    {
        EventDispatcher.AddEventListener<float, float>(EventDispatcherType.ChangeDirection, ChangeDirection);
        EventDispatcher.AddEventListener<Vector2, bool>(EventDispatcherType.doJump, doJump);
        EventDispatcher.AddEventListener<bool>(EventDispatcherType.doJump2, doJump2);
        EventDispatcher.AddEventListener<GameObject>(EventDispatcherType.BallExplodeNotice, BallExplodeNotice);
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.JumpToBall, JumpToBall);
    }

    protected override void RemoveListeners()
    {
        EventDispatcher.RemoveEventListener<float, float>(EventDispatcherType.ChangeDirection, ChangeDirection);
        EventDispatcher.RemoveEventListener<Vector2, bool>(EventDispatcherType.doJump, doJump);
        EventDispatcher.RemoveEventListener<bool>(EventDispatcherType.doJump2, doJump2);
        EventDispatcher.RemoveEventListener<GameObject>(EventDispatcherType.BallExplodeNotice, BallExplodeNotice);
        EventDispatcher.RemoveEventListener<Ball>(EventDispatcherType.JumpToBall, JumpToBall);
    }

    // ---- avatar ----

    protected override void AvatarBuilt(AssembleToy builder) => builder.SetLayer(1, "Player");

    protected override void FallEnded() => isDownfall = false;

    // ---- frame step ----

    protected override void LandOnPlanet(Ball ball) => Land(ball, hop: false);

    protected override void LandOnGround()
    {
        longJump = false;
        if (Has(ACTION_STATE.DROP)) PlayDrop();
        else Play(Run, true);
    }

    // ---- shared steps ----

    protected override void RecordComboBreak() => listBallRecord.Add(-1);

    // ---- landings ----

    /// <summary>
    /// A landing on a planet, by physics or at the end of a hop. Both count the combo, score a planet not yet picked,
    /// record it and apply its skill; a hop also raises <c>RoleGainScore</c>. Both move the first level's tutorial on.
    /// </summary>
    void Land(Ball ball, bool hop)
    {
        longJump = false;
        ActionState = ACTION_STATE.ATTACH;
        goAttach = ball.ballBody.GameObject;
        Play(Idle, true);
        AdvanceTutorial();
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, ComboCount);
        ComboCount += 1;
        if (!IsNormalLevel) ComboScore(ComboCount);
        if (hop) ball.SetLayer(99);
        if (ScorePlanet(ball))
        {
            if (hop) EventDispatcher.TriggerEvent(EventDispatcherType.RoleGainScore);
            CheckComplete();
        }
        ball.trampled(GameObject);
        if (hop) fakeJumpSequence = false;
        doSkill(ball);
    }

    static void AdvanceTutorial()
    {
        if (Player is not { playerSet: { NewBie: true } set }) return;
        switch (set.NewBieLevelPhase)
        {
            case 2: set.NewBieLevelPhase = 3; break;
            case 5: set.NewBieLevelPhase = 6; break;
            case 8: set.NewBieLevelPhase = 9; break;
            default: return;
        }
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelNewBieTip);
    }

    public override void fakeJumpComplete()
    {
        longJump = false;
        if (HopTargetGone()) return;
        Land(futureBall!, hop: true);
    }

    public override void downfallComplete()
    {
        AudioManager.Instance?.PlaySound("drop");
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
        ActionState = ACTION_STATE.WALK;
        fakeJumpSequence = false;
        ComboBreak();
        PlayDrop();
    }

    public override void dropComplete(TrackEntry? entry)
    {
        EndDropWait();
        isDownfall = false;
        ActionState = ACTION_STATE.WALK;
        Play(Run, true);
    }

    // ---- orders ----

    /// <summary>A tap on a planet: from a planet a hop (2.5 to 3.5 away, bounds excluded) or a fall; from the ground a physics jump.</summary>
    public void JumpToBall(Ball ball)
    {
        if (!AvatarSettled || isDownfall) return;
        if (!CanTakeOff) return;
        AudioManager.Instance?.PlaySound("jump");
        longJump = false;
        float x = Transform.Position.X;
        switch (TakeOffTowards(ball))
        {
            case TakeOffPath.Hop:
                longJump = true;
                longJumpStartX = x;
                break;
            case TakeOffPath.Fall:
                isDownfall = true;
                break;
        }
    }

    /// <summary>A long jump: it checks no state, so it also leaves from the ground or the air; during a path only the flags change.</summary>
    public void doJump2(bool ex)
    {
        if (!AvatarSettled || Player is not { } player || player.long_jump < 1) return;
        player.long_jump -= 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.DisplayLongJump, player.long_jump);
        if (jumpAngle == 0) jumpAngle = 45;
        if (ex)
        {
            AudioManager.Instance?.PlaySound("longjump");
            jumpAngle = 45;
        }
        longJump = true;
        longJumpStartX = Transform.Position.X;
        Play(ex ? LongJumpAnimation : Jump, true);
        Launch(jumpAngle, ex ? player.JumpSpeedEx : player.JumpSpeed, scaled: true);
        ActionState = ACTION_STATE.JUMP;
        LeavePlanet();
    }

    /// <summary>An aimed physics jump towards a world point (no speed scale).</summary>
    public void doJump(Vector2 pointer, bool ex)
    {
        if (!CanTakeOff) return;
        AudioManager.Instance?.PlaySound("jump");
        AimAt(pointer, ex);
    }

    /// <summary>Tap polling: one press and release makes an aimed jump, a long press (over 0.5 s) a strong one.</summary>
    public void HandleInput()
    {
        if (!Running) return;
        if (Input.GetMouseButtonDown(0) && !IsPointerOverUI(Input.PointerPosition) && Camera.Main is { } camera)
        {
            var mouse = Input.PointerPosition;
            var world = camera.ScreenToWorldPoint(new Vector2(mouse.X, Graphics.ScreenHeight - mouse.Y));
            ClickCount += 1;
            if (ClickCount == 1)
            {
                FirstPos = world;
                FirstClickTime = Time.Now;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (ClickCount == 1) doJump(FirstPos, Time.Now - FirstClickTime > 0.5f);
            ClickCount = 0;
        }
    }

    /// <summary>The toy draws no aiming line of its own.</summary>
    public void updateDotLine() { }

    /// <summary>The planet under the toy exploded: the toy runs on from where it stands; the combo goes on.</summary>
    public void BallExplodeNotice(GameObject obj)
    {
        if (obj != goAttach) return;
        RunOffVanishedPlanet();
    }

    // ---- goals and combo bonus ----

    public void CheckComplete()
    {
        if (!GoalsMet) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelNewBieTip);
    }

    public void ComboScore(int count)
    {
        if (Player is not { } player || player.ComboStep < 1) return;
        player.CurrentScore += count / player.ComboStep * player.ComboStepScore;
    }

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision) => Log.Info("toy touched " + collision.GameObject.Name);
}
