using System.Numerics;

namespace Engine;

/// <summary>
/// The value-animation service. Every tween steps once a frame in the frame's animation phase (right after
/// Update), on engine time: the game's own pause flag does not stop it. Tweens made during that phase start
/// stepping next frame. A new host drops every tween.
/// </summary>
public static class Tweens
{
    /// <summary>The easing a tween gets unless it is given one: out-quad, quick then settling.</summary>
    public const Ease StandardEase = Ease.OutQuad;

    static readonly List<Tween> Active = new();
    static bool _hooked;
    static Random _random = new(RandomSeed);
    const int RandomSeed = 20240611;

    public static Ease DefaultEase { get; set; } = StandardEase;

    /// <summary>Tweens running at top level (those inside sequences are not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in Active) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>The running top-level tweens of a target (a transform, a renderer), oldest first.</summary>
    public static IEnumerable<Tween> Of(object target)
    {
        foreach (var t in Active)
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target)) yield return t;
    }

    /// <summary>Random numbers of the shakes; reseeded by every new host so runs repeat.</summary>
    internal static Random Random => _random;

    internal static void Register(Tween tween)
    {
        if (!_hooked)
        {
            _hooked = true;
            Runtime.AnimationPhase += StepAll;
            Runtime.Resetting += Reset;
        }
        Active.Add(tween);
    }

    static void Reset()
    {
        foreach (var t in Active) t.Die();
        Active.Clear();
        DefaultEase = StandardEase;
        _random = new Random(RandomSeed);
    }

    static readonly Predicate<Tween> Finished = static t => !t.IsActive || t.Parent != null;

    static void StepAll()
    {
        double dt = Time.DeltaTime;
        int count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t.Parent != null || !t.IsActive) continue;
            try { t.Step(dt); }
            catch (Exception e)
            {
                Log.Error($"{t} failed and was stopped", e);
                t.Die();
            }
        }
        Active.RemoveAll(Finished);
    }

    /// <summary>Runs a tween's callback; a failing callback is logged and does not stop the frame.</summary>
    internal static void Guard(Tween tween, Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"callback of {tween}", e); }
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/> or whose object it is.
    /// With <paramref name="complete"/> each first jumps to its end and runs its completion. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int killed = 0, count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Active[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (!ReferenceEquals(t.Target, target) && !ReferenceEquals(t.Link, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public static int KillAll(bool complete = false)
    {
        int killed = 0, count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Active[i];
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Whether a live top-level tween animates <paramref name="target"/> (or an object's parts).</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in Active)
            if (t.IsActive && t.Parent == null && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Link, target))) return true;
        return false;
    }

    // ---- generic values ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(new Tweener<float>(null, getter, setter, end, duration, TweenMath.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(new Tweener<Vector2>(null, getter, setter, end, duration, TweenMath.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(new Tweener<Vector3>(null, getter, setter, end, duration, TweenMath.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(new Tweener<Color>(null, getter, setter, end, duration, TweenMath.Color));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every step.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate) =>
        Value(from, to, duration, onUpdate);

    public static Tweener<float> Value(float from, float to, float duration, Action<float> onUpdate) =>
        FromTo(from, to, duration, onUpdate, TweenMath.Float);

    public static Tweener<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        FromTo(from, to, duration, onUpdate, TweenMath.Vector2);

    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        FromTo(from, to, duration, onUpdate, TweenMath.Vector3);

    /// <summary>A colour from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every step.</summary>
    public static Tweener<Color> Value(Color from, Color to, float duration, Action<Color> onUpdate) =>
        FromTo(from, to, duration, onUpdate, TweenMath.Color);

    static Tweener<T> FromTo<T>(T from, T to, float duration, Action<T> onUpdate, TweenMath<T> math)
    {
        var t = new Tweener<T>(null, () => from, onUpdate, to, duration, math);
        t.SetFrom(from);
        return Make(t);
    }

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public static Sequence Sequence() => Make(new Sequence());

    internal static T Make<T>(T tween) where T : Tween
    {
        Register(tween);
        return tween;
    }
}
