namespace Engine;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to the preferred size of the layout (or text) on the same object.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);
    protected internal override void LateUpdate() => LayoutRebuilder.EnsureLaidOut();

    /// <summary>Applies the preferred size now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        ILayoutElement? source = null;
        foreach (var c in GameObject.Components)
            if (c is ILayoutElement e and not LayoutElement && c.IsActiveAndEnabled) { source = e; break; }
        if (source == null) return;
        var size = rt.Size;
        if (HorizontalFit == FitMode.PreferredSize && source.PreferredWidth >= 0) size.X = source.PreferredWidth;
        if (VerticalFit == FitMode.PreferredSize && source.PreferredHeight >= 0) size.Y = source.PreferredHeight;
        if (size != rt.Size) rt.SetSize(size);
    }
}

/// <summary>
/// Runs the layout: first every size fitter, deepest first (a parent's preferred size reads its children's
/// fitted sizes), then every layout group, outermost first (a child group lays out inside the size its
/// parent gave it). Once a frame from the late step, or at once on request.
/// </summary>
public static class LayoutRebuilder
{
    static readonly List<LayoutGroup> Groups = new();
    static readonly List<ContentSizeFitter> Fitters = new();
    static readonly List<(int Depth, Component C)> Order = new();
    static int _laidOutFrame = -1;

    internal static void Register(LayoutGroup g) { if (!Groups.Contains(g)) Groups.Add(g); }
    internal static void Unregister(LayoutGroup g) => Groups.Remove(g);
    internal static void Register(ContentSizeFitter f) { if (!Fitters.Contains(f)) Fitters.Add(f); }
    internal static void Unregister(ContentSizeFitter f) => Fitters.Remove(f);

    /// <summary>Lays out everything once this frame (the first caller does it).</summary>
    public static void EnsureLaidOut()
    {
        if (_laidOutFrame == Time.FrameCount) return;
        _laidOutFrame = Time.FrameCount;
        Run(null);
    }

    /// <summary>Lays out <paramref name="root"/> and everything under it now, so sizes can be read right away.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Run(root);

    static void Run(Transform? root)
    {
        // A forced rebuild looks through the subtree itself, so it also works inside a build, before the
        // components have been enabled.
        IEnumerable<ContentSizeFitter> fitters = root == null ? Fitters : root.GameObject.GetComponentsInChildren<ContentSizeFitter>();
        IEnumerable<LayoutGroup> groups = root == null ? Groups : root.GameObject.GetComponentsInChildren<LayoutGroup>();

        Order.Clear();
        foreach (var f in fitters) if (f.Enabled && f.GameObject.ActiveInHierarchy) Order.Add((Depth(f.Transform), f));
        Order.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, c) in Order) ((ContentSizeFitter)c).Guard("Fit", ((ContentSizeFitter)c).Fit);

        Order.Clear();
        foreach (var g in groups) if (g.Enabled && g.GameObject.ActiveInHierarchy) Order.Add((Depth(g.Transform), g));
        Order.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, c) in Order) ((LayoutGroup)c).Guard("SetLayout", ((LayoutGroup)c).SetLayout);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    internal static void Reset()
    {
        Groups.Clear();
        Fitters.Clear();
        _laidOutFrame = -1;
    }
}
