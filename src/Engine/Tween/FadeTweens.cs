namespace Engine;

/// <summary>Fades and colour changes of UI graphics, sprites and whole subtrees. The alpha is the colour's
/// own; a canvas group's alpha multiplies into everything under it.</summary>
public static class FadeTweens
{
    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        TransformTweens.F(g, () => g.Color.A, a => g.Color = g.Color.WithAlpha(a), alpha, duration);

    public static Tweener<float> FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        TransformTweens.F(r, () => r.Color.A, a => r.Color = r.Color.WithAlpha(a), alpha, duration);

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        TransformTweens.F(group, () => group.Alpha, a => group.Alpha = a, alpha, duration);

    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Tweens.Make(new Tweener<Color>(g, () => g.Color, c => g.Color = c, end, duration, TweenMath.Color));

    public static Tweener<Color> ColorTo(this SpriteRenderer r, Color end, float duration) =>
        Tweens.Make(new Tweener<Color>(r, () => r.Color, c => r.Color = c, end, duration, TweenMath.Color));

    /// <summary>
    /// Fades an object with everything under it: through its own canvas group when it has one, else every
    /// UI graphic and sprite of the subtree (inactive ones too) from its own alpha to <paramref name="alpha"/>.
    /// Which renderers take part is settled when the tween starts.
    /// </summary>
    public static Tween FadeTreeTo(this GameObject root, float alpha, float duration)
    {
        if (root.GetComponent<CanvasGroup>() is { } group) return group.FadeTo(alpha, duration).SetLink(root);
        return Tweens.Make(new TreeFade(root, alpha, duration));
    }

    public static Tween FadeTreeTo(this Transform root, float alpha, float duration) => root.GameObject.FadeTreeTo(alpha, duration);

    sealed class TreeFade(GameObject root, float alpha, float duration) : Tween(root, duration)
    {
        readonly List<(Component Part, float From)> _parts = new();

        protected override void Startup()
        {
            foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true)) _parts.Add((g, g.Color.A));
            foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) _parts.Add((r, r.Color.A));
        }

        protected override void Apply(float progress, int increment)
        {
            foreach (var (part, from) in _parts)
            {
                if (part.IsDestroyed) continue;
                float a = from * (1 - progress) + alpha * progress;
                switch (part)
                {
                    case Graphic g: g.Color = g.Color.WithAlpha(a); break;
                    case SpriteRenderer r: r.Color = r.Color.WithAlpha(a); break;
                }
            }
        }
    }
}
