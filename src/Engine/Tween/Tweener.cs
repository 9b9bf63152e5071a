using System.Numerics;

namespace Engine;

/// <summary>Interpolation and addition for a type that tweens can animate.</summary>
public sealed class TweenMath<T>(Func<T, T, float, T> lerp, Func<T, T, T> add)
{
    /// <summary>Unclamped: overshooting eases and incremental loops go past the end.</summary>
    public readonly Func<T, T, float, T> Lerp = lerp;
    public readonly Func<T, T, T> Add = add;
}

public static class TweenMath
{
    // Written as a·(1−t) + b·t so that t = 1 lands exactly on the end value.
    public static readonly TweenMath<float> Float = new(static (a, b, t) => a * (1 - t) + b * t, static (a, b) => a + b);
    public static readonly TweenMath<Vector2> Vector2 = new(static (a, b, t) => a * (1 - t) + b * t, static (a, b) => a + b);
    public static readonly TweenMath<Vector3> Vector3 = new(static (a, b, t) => a * (1 - t) + b * t, static (a, b) => a + b);
    public static readonly TweenMath<Color> Color = new(
        static (a, b, t) => new Color(a.R * (1 - t) + b.R * t, a.G * (1 - t) + b.G * t, a.B * (1 - t) + b.B * t, a.A * (1 - t) + b.A * t),
        static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));
}

/// <summary>
/// Animates one value from what the getter reads when the tween starts to an end value, through a setter.
/// </summary>
public class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly TweenMath<T> _math;
    T _from;
    T _to;
    readonly T _endSetting;
    bool _fromGiven;

    public Tweener(object? target, Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _math = math;
        _endSetting = end;
        _to = end;
        _from = end;
    }

    /// <summary>The value the tween started from (valid once it has started).</summary>
    public T StartValue => _from;
    /// <summary>The value it ends at (valid once it has started when relative).</summary>
    public T EndValue => _to;

    /// <summary>Starts from this value instead of the target's value when the delay ends.</summary>
    internal void SetFrom(T from)
    {
        _from = from;
        _fromGiven = true;
    }

    /// <summary>Lets a subclass change the end once the start is known (shortest-way rotations).</summary>
    protected virtual T AdjustEnd(T from, T end) => end;

    protected override void Startup()
    {
        if (!_fromGiven) _from = _getter();
        var end = IsRelative ? _math.Add(_from, _endSetting) : _endSetting;
        _to = AdjustEnd(_from, end);
    }

    protected override void Apply(float progress, int increment) =>
        _setter(_math.Lerp(_from, _to, progress + increment));
}

/// <summary>An angle in degrees that by default turns the short way round to its end.</summary>
public sealed class AngleTweener(object? target, Func<float> getter, Action<float> setter, float end, float duration, RotateMode mode)
    : Tweener<float>(target, getter, setter, end, duration, TweenMath.Float)
{
    protected override float AdjustEnd(float from, float end)
    {
        if (mode != RotateMode.Fast || IsRelative) return end;
        float delta = (end - from) % 360f;
        if (delta > 180) delta -= 360;
        else if (delta < -180) delta += 360;
        return from + delta;
    }
}

public enum RotateMode
{
    /// <summary>The short way round: the end angle is reached modulo 360.</summary>
    Fast,
    /// <summary>Numerically from the start angle to the end angle, whole turns included.</summary>
    FastBeyond360,
}
