using System.Numerics;
using Engine;

/// <summary>
/// The toy of a duel scene: the level toy's motion with heavier gravity, its own sound sources and two listeners
/// (steering and taps on planets). It keeps moving while the game is paused, has no long jump and hears no
/// explosions; a combo break leaves no mark in the landing record, and both landings play "walk".
/// </summary>
public class PVPToy : JumpingToy
{
    public AudioSource? audioDrop;
    public AudioSource? audioJump;
    public AudioSource? audioLongJump;
    public AudioSource? audio03;
    public AudioSource? audio07;
    public AudioSource? audio08;

    protected override Vector2 Gravity => new(0, -0.6f);

    protected override bool StopsWhenPaused => false;

    protected override void AddListeners()
    {
        EventDispatcher.AddEventListener<float, float>(EventDispatcherType.ChangeDirection, ChangeDirection);
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.JumpToBall, JumpToBall);
    }

    protected override void RemoveListeners()
    {
        EventDispatcher.RemoveEventListener<float, float>(EventDispatcherType.ChangeDirection, ChangeDirection);
        EventDispatcher.RemoveEventListener<Ball>(EventDispatcherType.JumpToBall, JumpToBall);
    }

    protected override void SkillSound(int skillId)
    {
        switch (skillId)
        {
            case 1003: audio03?.Play(); break;
            case 1007: audio07?.Play(); break;
            case 1008: audio08?.Play(); break;
        }
    }

    // ---- landings ----

    protected override void LandOnGround()
    {
        if (Has(ACTION_STATE.DROP))
        {
            audioDrop?.Play();
            PlayDrop();
        }
        else Play(Run, true);
    }

    protected override void LandOnPlanet(Ball ball)
    {
        ActionState = ACTION_STATE.ATTACH;
        goAttach = ball.ballBody.GameObject;
        Play(Walk, true);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, ComboCount);
        ComboCount += 1;
        if (!IsNormalLevel) ComboScore(ComboCount);
        ScoreAndCheck(ball);
        ball.trampled(GameObject);
        doSkill(ball);
    }

    /// <summary>A hop landing counts the combo first and then reports the new count, unlike a physics landing.</summary>
    public override void fakeJumpComplete()
    {
        if (HopTargetGone()) return;
        var ball = futureBall!;
        goAttach = ball.ballBody.GameObject;
        Play(Walk, true);
        ComboCount += 1;
        if (!IsNormalLevel) ComboScore(ComboCount);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, ComboCount);
        ScoreAndCheck(ball);
        ball.trampled(GameObject);
        fakeJumpSequence = false;
        doSkill(ball);
    }

    void ScoreAndCheck(Ball ball)
    {
        if (ScorePlanet(ball) && GoalsMet) EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
    }

    public override void downfallComplete()
    {
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
        ActionState = ACTION_STATE.WALK;
        Play(Walk, true);
        ComboBreak();
        fakeJumpSequence = false;
    }

    public override void dropComplete(TrackEntry? entry)
    {
        EndDropWait();
        ActionState = ACTION_STATE.WALK;
        Play(Run, true);
    }

    // ---- orders ----

    /// <summary>A tap on a planet; with no fall flag, a tap during a fall is taken too.</summary>
    public void JumpToBall(Ball ball)
    {
        if (!CanTakeOff) return;
        audioJump?.Play();
        TakeOffTowards(ball);
    }

    public void doJump(Vector2 pointer, bool ex)
    {
        if (!CanTakeOff) return;
        audioJump?.Play();
        AimAt(pointer, ex);
    }

    /// <summary>Tap polling: the press's UI check decides nothing, and a release jumps towards the world origin.</summary>
    public void HandleInput()
    {
        if (!Running) return;
        if (Input.GetMouseButtonDown(0)) IsPointerOverUI(Input.PointerPosition);
        if (Input.GetMouseButtonUp(0)) doJump(FirstPos, false);
    }

    /// <summary>From the fifth landing of a chain: 20 up to the ninth, then 10 more for every further ten.</summary>
    public void ComboScore(int count)
    {
        if (count < 5 || Player is not { } player) return;
        player.CurrentScore += count - count % 10 + 20;
    }
}
