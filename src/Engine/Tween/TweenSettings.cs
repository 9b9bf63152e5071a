namespace Engine;

/// <summary>Fluent settings of a tween; each returns the tween itself so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits this many seconds before starting (and before taking the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Sets what <see cref="Tweens.Kill(object, bool)"/> finds the tween by; a component, transform or
    /// object target also links the tween to that object's life.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Ends the tween silently when <paramref name="gameObject"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject) where T : Tween
    {
        tween.Link = gameObject;
        return tween;
    }

    /// <summary>Runs once, when the delay is over and the start value has been taken.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Runs as every cycle begins, the first included.</summary>
    public static T OnStepStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StepStartCallback = action;
        return tween;
    }

    /// <summary>Runs after every step that moved the value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Runs at the end of every cycle, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleteCallback = action;
        return tween;
    }

    /// <summary>Runs when the last cycle ends, or when the tween is completed early.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>Runs when the tween ends for good: completed or killed (not when its object was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillCallback = action;
        return tween;
    }
}
