using System.Numerics;

namespace Engine;

/// <summary>
/// Moves, scales and turns of a transform. World moves go through <see cref="Transform.Position"/>, local ones
/// through <see cref="Transform.LocalPosition"/> (for a UI element that moves its anchored position too),
/// anchored ones through <see cref="RectTransform.AnchoredPosition"/>. The tween's target is the transform.
/// </summary>
public static class TransformTweens
{
    // ---- world position ----

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        V3(t, () => t.Position, v => t.Position = v, end, duration);

    public static Tweener<float> MoveXTo(this Transform t, float x, float duration) =>
        F(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration);

    public static Tweener<float> MoveYTo(this Transform t, float y, float duration) =>
        F(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration);

    /// <summary>Moves by an offset from wherever the transform is when the tween starts.</summary>
    public static Tweener<Vector3> MoveBy(this Transform t, Vector3 delta, float duration) =>
        t.MoveTo(delta, duration).SetRelative();

    // ---- local position ----

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        V3(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        F(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        F(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    public static Tweener<Vector3> LocalMoveBy(this Transform t, Vector3 delta, float duration) =>
        t.LocalMoveTo(delta, duration).SetRelative();

    // ---- anchored position (UI) ----

    public static Tweener<Vector2> AnchorPosTo(this RectTransform t, Vector2 end, float duration) =>
        Tweens.Make(new Tweener<Vector2>(t, () => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration, TweenMath.Vector2));

    public static Tweener<float> AnchorPosXTo(this RectTransform t, float x, float duration) =>
        F(t, () => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, x, duration);

    public static Tweener<float> AnchorPosYTo(this RectTransform t, float y, float duration) =>
        F(t, () => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, y, duration);

    // ---- scale ----

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        V3(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>Scales x, y and z alike.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) =>
        t.ScaleTo(new Vector3(end), duration);

    public static Tweener<float> ScaleXTo(this Transform t, float x, float duration) =>
        F(t, () => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, x, duration);

    public static Tweener<float> ScaleYTo(this Transform t, float y, float duration) =>
        F(t, () => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, y, duration);

    // ---- rotation about z, in degrees ----

    /// <summary>Turns to a world angle; by default the short way round.</summary>
    public static AngleTweener RotateTo(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Make(new AngleTweener(t, () => t.Rotation, v => t.Rotation = v, degrees, duration, mode));

    /// <summary>Turns to a local angle; by default the short way round.</summary>
    public static AngleTweener LocalRotateTo(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Make(new AngleTweener(t, () => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, mode));

    /// <summary>Turns by <paramref name="degrees"/> from the local angle at the start, whole turns included;
    /// with incremental loops it keeps turning.</summary>
    public static AngleTweener RotateBy(this Transform t, float degrees, float duration) =>
        t.LocalRotateTo(degrees, duration, RotateMode.FastBeyond360).SetRelative();

    /// <summary>Kills every tween of this transform (not those of its renderers).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    static Tweener<Vector3> V3(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tweens.Make(new Tweener<Vector3>(target, get, set, end, duration, TweenMath.Vector3));

    internal static Tweener<float> F(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.Make(new Tweener<float>(target, get, set, end, duration, TweenMath.Float));
}
