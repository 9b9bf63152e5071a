/*
 * Turns a tween's elapsed fraction into eased progress through pure functions of curve and time,
 * with no state kept between calls. Evaluate settles the two ends first, then picks one formula by
 * Ease value. Each Out curve is its In curve mirrored, 1 - In(1 - t). An InOut curve runs a
 * half-size In over the first half and a half-size Out over the second, meeting at 0.5; the back
 * and elastic pairs retune their constants for this.
 */
namespace Engine;

/// <summary>How a tween's time maps to its progress. Every curve gives 0 at the start and 1 at the end;
/// back and elastic overshoot in between.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Plays back to the start value, then forward again (ping-pong).</summary>
    Yoyo,
    /// <summary>Each cycle starts where the last one ended and moves by the same amount again.</summary>
    Incremental,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the back curves swing past their ends: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;

    /// <summary>Progress for time <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact ends must be returned here because some formulas miss them: InExpo would give
        // 2^-10, about 0.001, at t = 0. Times outside 0..1 are clamped too, which keeps the circ
        // square roots from going negative.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            // The second half mirrors the first: t = 0.75 gives 1 - 0.5² / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - Sq(-2 * t + 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Cube(1 - t);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Cube(-2 * t + 2) / 2;
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1 - Sq(Sq(1 - t));
            case Ease.InOutQuart: return t < 0.5f ? 8 * Sq(t * t) : 1 - Sq(Sq(-2 * t + 2)) / 2;
            case Ease.InQuint: return t * Sq(t * t);
            case Ease.OutQuint: return 1 - (1 - t) * Sq(Sq(1 - t));
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * Sq(t * t) : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - Sq(t - 1));
            case Ease.InOutCirc: return t < 0.5f ? (1 - MathF.Sqrt(1 - Sq(2 * t))) / 2 : (MathF.Sqrt(1 - Sq(-2 * t + 2)) + 1) / 2;
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1; return 1 + u * u * ((BackOvershoot + 1) * u + BackOvershoot); }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, so the larger factor keeps the swing near 0.1
                // instead of halving it.
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Sq(2 * t) * ((s + 1) * 2 * t - s) / 2
                    : (Sq(2 * t - 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
            }
            // The 10.75 shift puts the sine at -1 when t = 1, so the curve lands on 1.
            case Ease.InElastic: return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.InOutElastic:
            {
                // With this factor and the 11.125 shift the sine is -1 at t = 0.5, so both
                // branches give 0.5 there.
                const float c = 2 * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c) / 2 + 1;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            // A value outside the enum eases linearly.
            default: return t;
        }
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float OutBounce(float t)
    {
        // n equals d², so the first arc reaches 1 exactly at t = 1/d. Each later arc is the same
        // parabola moved to its own low point (0.75, 0.9375, 0.984375) and touches 1 at both
        // edges, so the pieces join without a jump.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
