using System.Numerics;
using Engine;

// The planet's skill, applied after every landing (never for planets a long jump passes over), and the blackout
// mask that skill 1002 moves around the toy. The level controller keeps the effects and their end timers.
public partial class ToyController
{
    public const string CancelBlackoutTimer = "CancelBlackout";

    public void doSkill(Ball ball)
    {
        if (ball.skill_id == Ball.TimeSkill) EventDispatcher.TriggerEvent(EventDispatcherType.TriggerTimeBall);
        var row = SkillManager.Instance.GetItem(ball.skill_id);
        if (row == null) return;
        switch (row.ID)
        {
            case 1001: EventDispatcher.TriggerEvent(EventDispatcherType.SceneSpeedUp, row.speed, row.time); break;
            case 1002: StartBlackout(row.time); break;
            case 1003: EventDispatcher.TriggerEvent(EventDispatcherType.DoubleBall, row.time); break;
            case 1004: EventDispatcher.TriggerEvent(EventDispatcherType.SetBallAlpha, 0.1f, row.time); break;
            case 1005: EventDispatcher.TriggerEvent(EventDispatcherType.BallStartBreath, row.time); break;
            case 1006: EventDispatcher.TriggerEvent(EventDispatcherType.BallExplode); break;
            case 1007: EventDispatcher.TriggerEvent(EventDispatcherType.ShowScore, row.time); break;
            case 1008: EventDispatcher.TriggerEvent(EventDispatcherType.BallBottom, row.time); break;
            case 1009: EventDispatcher.TriggerEvent(EventDispatcherType.IncreaseFloatRange, row.time); break;
            case 1010: EventDispatcher.TriggerEvent(EventDispatcherType.SplitBall, row.time); break;
            case 1012: ball.Swing(); break;
        }
        if (row.time != 0) EventDispatcher.TriggerEvent(EventDispatcherType.AddSkillTimer, row.ID);
    }

    // ---- blackout ----

    /// <summary>The mask's hole wanders to two random points and comes back to the toy; the mask hides after <paramref name="time"/>.</summary>
    public void StartBlackout(float time)
    {
        if (Mask == null) return;
        Mask.Transform.MoveTo(RandomMaskPoint(), 0.2f).SetLink(Mask).OnComplete(Blackout2Phase);
        Mask.SetActive(true);
        Invoke(CancelBlackoutTimer, CancelBlackout, time);
    }

    public void Blackout2Phase()
    {
        Mask?.Transform.MoveTo(RandomMaskPoint(), 0.2f).SetLink(Mask).OnComplete(Blackout3Phase);
    }

    public void Blackout3Phase()
    {
        Mask?.Transform.LocalMoveTo(Vector3.Zero, 0.2f).SetLink(Mask);
    }

    public void CancelBlackout() => Mask?.SetActive(false);

    /// <summary>y a whole number from 3 to 7, then x one from -6 to 5, both ends included.</summary>
    static Vector3 RandomMaskPoint()
    {
        int y = Dice.Next(3, 8);
        int x = Dice.Next(-6, 6);
        return new Vector3(x, y, 0);
    }
}
