using System.Collections;
using Engine;

// The level controller's side of the planet skills. Each timed effect ends by a named delayed call; starting the
// effect again first cancels the pending end, so a second landing extends it (the bottom effect excepted). The ends
// run on engine time: a pause of the game does not hold them. Ending a level cancels every pending end.
public partial class GameMain
{
    public const string SceneSpeedUpCancel = "SceneSpeedUpCancel", CancelDouble = "CancelDouble", CancelBallAlpha = "CancelBallAlpha",
        CancelBallBreath = "CancelBallBreath", CancelShowScore = "CancelShowScore", CancelBottom = "CancelBottom",
        CancelIncreaseFloatRange = "CancelIncreaseFloatRange", CancelSplitBall = "CancelSplitBall";

    partial void AddSkillListeners()
    {
        EventDispatcher.AddEventListener<float, float>(EventDispatcherType.SceneSpeedUp, OnEventSceneSpeedUp);
        EventDispatcher.AddEventListener<float, float>(EventDispatcherType.SetBallAlpha, OnEventSetBallAlpha);
        EventDispatcher.AddEventListener<float>(EventDispatcherType.BallStartBreath, OnEventBallStartBreath);
        EventDispatcher.AddEventListener<float>(EventDispatcherType.DoubleBall, OnEventDoubleBall);
        EventDispatcher.AddEventListener(EventDispatcherType.BallExplode, OnEventBallExplode);
        EventDispatcher.AddEventListener<float>(EventDispatcherType.BallBottom, OnEventBallBottom);
        EventDispatcher.AddEventListener<float>(EventDispatcherType.ShowScore, OnEventShowScore);
        EventDispatcher.AddEventListener<float>(EventDispatcherType.IncreaseFloatRange, OnEventIncreaseFloatRange);
        EventDispatcher.AddEventListener<float>(EventDispatcherType.SplitBall, OnEventSplitBall);
    }

    /// <summary>The toy's x; without a toy every planet counts as ahead of it.</summary>
    float ToyX => toyController != null ? toyController.Transform.Position.X : float.NegativeInfinity;

    static bool InsideField(Ball ball)
    {
        float x = ball.Transform.Position.X;
        return x > ConstrainedCamera.RestrictBackPosition.X && x < ConstrainedCamera.RestrictFrontPosition.X;
    }

    public void OnEventSceneSpeedUp(float speed, float time)
    {
        SceneObject.SpeedUp = speed;
        Invoke(SceneSpeedUpCancel, () => SceneObject.SpeedUp = 1, time);
    }

    public void OnEventDoubleBall(float time)
    {
        bDouble = true;
        float toyX = ToyX;
        foreach (var ball in BallList)
            if (ball.Transform.Position.X > toyX) ball.bDouble = true;
        Invoke(CancelDouble, () =>
        {
            bDouble = false;
            foreach (var ball in BallList) ball.bDouble = false;
        }, time);
    }

    /// <summary>Only planets that join the field while it lasts are faded, and they stay faded.</summary>
    public void OnEventSetBallAlpha(float alpha, float time)
    {
        ballAlpha = alpha;
        bAlpha = true;
        Invoke(CancelBallAlpha, () => bAlpha = false, time);
    }

    public void OnEventBallStartBreath(float time)
    {
        foreach (var ball in BallList) ball.StartBreath();
        Invoke(CancelBallBreath, () =>
        {
            foreach (var ball in BallList) ball.isBreath = false;
        }, time);
    }

    public void OnEventBallExplode() => StartCoroutine(ExplodeCountDown());

    IEnumerator ExplodeCountDown()
    {
        for (int n = 3; n >= 1; n--)
        {
            EventDispatcher.TriggerEvent(EventDispatcherType.CountDown, n);
            yield return new WaitForSeconds(1);
        }
        EventDispatcher.TriggerEvent(EventDispatcherType.DisabledCountDown);
        for (int i = BallList.Count - 1; i >= 0; i--)
        {
            if (i >= BallList.Count) continue;
            var ball = BallList[i];
            if (!InsideField(ball)) continue;
            BallList.RemoveAt(i);
            ball.Explode();
        }
    }

    /// <summary>A second bottom planet while the first one's effect lasts changes nothing, not even its end.</summary>
    public void OnEventBallBottom(float time)
    {
        if (bBottom) return;
        bBottom = true;
        foreach (var ball in BallList)
            if (InsideField(ball)) ball.GoButtom();
        Invoke(CancelBottom, () =>
        {
            foreach (var ball in BallList) ball.ReturnPosition();
            bBottom = false;
        }, time);
    }

    /// <summary>Labels and icons stay after the end; only planets joining later go without them.</summary>
    public void OnEventShowScore(float time)
    {
        foreach (var ball in BallList)
            if (!ball.Picked) ball.ShowScore();
        bShowScore = true;
        Invoke(CancelShowScore, () => bShowScore = false, time);
    }

    public void OnEventIncreaseFloatRange(float time)
    {
        foreach (var ball in BallList)
            if (!ball.Picked) ball.bIncreaseFloatRange = true;
        bFloatRange = true;
        Invoke(CancelIncreaseFloatRange, () => bFloatRange = false, time);
    }

    public void OnEventSplitBall(float time)
    {
        float toyX = ToyX;
        foreach (var ball in BallList.ToArray())
            if (ball.Transform.Position.X > toyX) ball.SplitBall();
        bSplitBall = true;
        Invoke(CancelSplitBall, () => bSplitBall = false, time);
    }
}
