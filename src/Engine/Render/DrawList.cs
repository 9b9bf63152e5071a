using System.Numerics;

namespace Engine;

/// <summary>
/// Collects every enabled renderer of the active tree, sorts it by (layer, order, tree order) and draws it.
/// World renderers are seen through a camera (filtered by its culling mask); renderers under a canvas are
/// drawn in canvas space scaled to the window. The last sorted frame is kept for hit testing, front to back.
/// </summary>
public static class DrawList
{
    public struct Item
    {
        public Renderer? Renderer;
        public int Layer, Order, TreeIndex;
        public Canvas? Canvas;
        /// <summary>Set on the marker that closes a clipping renderer's subtree.</summary>
        public IClipper? EndsClip;
    }

    static readonly List<Item> Frame = new();
    static readonly List<Item> Scratch = new();
    static int _tree;

    /// <summary>The sorted list of the last window draw (or of the last <see cref="CollectFrame"/>), back to front.</summary>
    public static IReadOnlyList<Item> LastFrame => Frame;

    /// <summary>Number of renderers drawn last frame (benchmarks and tests read it).</summary>
    public static int LastCount { get; private set; }

    /// <summary>Builds the sorted list of what the window would draw now.</summary>
    public static IReadOnlyList<Item> CollectFrame(Camera? camera)
    {
        Collect(Frame, camera, includeCanvas: true);
        LastCount = Frame.Count(i => i.Renderer != null);
        return Frame;
    }

    /// <summary>Draws the whole frame: the world through <paramref name="camera"/>, then every canvas.</summary>
    public static void DrawAll(Camera? camera)
    {
        Mask.ResetClips();
        CollectFrame(camera);
        foreach (var item in Frame) DrawItem(item, camera);
    }

    /// <summary>Draws only the world renderers that <paramref name="camera"/> sees (rendering into a texture).</summary>
    public static void DrawWorld(Camera camera)
    {
        Collect(Scratch, camera, includeCanvas: false);
        foreach (var item in Scratch) DrawItem(item, camera);
    }

    static void Collect(List<Item> into, Camera? camera, bool includeCanvas)
    {
        into.Clear();
        _tree = 0;
        foreach (var root in Runtime.RootObjects)
        {
            if (!root.ActiveInHierarchy) continue;
            Walk(into, root, null, camera, includeCanvas, null, false);
        }
        into.Sort(static (a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
        });
    }

    /// <param name="clip">The world box of the innermost mask above <paramref name="go"/>, under a canvas.</param>
    /// <param name="cullRows"><paramref name="go"/> is the content of a scrolling list: children outside <paramref name="clip"/> are left out.</param>
    static void Walk(List<Item> into, GameObject go, Canvas? canvas, Camera? camera, bool includeCanvas, Rect? clip, bool cullRows)
    {
        if (go.GetComponent<Canvas>() is { Enabled: true } own) canvas = own;
        if (canvas != null && !includeCanvas) return;
        if (go.GetComponent<SortingGroup>() is { Enabled: true } && !_inGroup.Contains(go))
        {
            WalkGroup(into, go, canvas, camera, includeCanvas, clip, cullRows);
            return;
        }
        RectTransform? rows = null;
        if (canvas != null && go.Transform is RectTransform box)
        {
            if (go.GetComponent<Mask>() is { Enabled: true }) clip = Intersect(clip, WorldBox(box));
            // The rows of a scrolling list that lie wholly outside its mask are left out with everything on them,
            // so a long list costs what its visible rows cost.
            if (clip != null && go.GetComponent<ScrollRect>() is { Enabled: true, Content: { } content }) rows = content;
        }
        bool culled = canvas == null && camera != null && (camera.CullingMask & (1 << go.Layer)) == 0;
        IClipper? clipper = null;
        if (!culled)
        {
            foreach (var c in go.Components)
            {
                if (c is not Renderer r || !r.Enabled || r.IsDestroyed) continue;
                bool canvasSort = canvas != null && !r.OverrideSorting;
                into.Add(new Item
                {
                    Renderer = r,
                    Layer = canvasSort ? canvas!.SortingLayer : r.SortingLayer,
                    Order = canvasSort ? canvas!.SortingOrder : r.SortingOrder,
                    TreeIndex = _tree++,
                    Canvas = canvas,
                });
                if (r is IClipper clipping) clipper = clipping;
            }
        }
        foreach (var child in go.Transform.Children)
        {
            if (!child.GameObject.ActiveInHierarchy) continue;
            if (cullRows && child is RectTransform row && !WorldBox(row).Overlaps(clip!.Value)) continue;
            Walk(into, child.GameObject, canvas, camera, includeCanvas, clip, rows != null && child == rows);
        }
        if (clipper != null)
        {
            // The clip ends after the subtree's last renderer: a marker that sorts right behind it closes it.
            into.Add(new Item
            {
                Layer = canvas?.SortingLayer ?? 0,
                Order = canvas?.SortingOrder ?? 0,
                TreeIndex = _tree++,
                Canvas = canvas,
                EndsClip = clipper,
            });
        }
    }

    static readonly HashSet<GameObject> _inGroup = new();

    /// <summary>
    /// A sorting group's subtree is drawn where the group stands among its neighbours; inside it, its renderers
    /// take turns by their own layer and order, then tree order. Clip ends inside a group close after all of it.
    /// </summary>
    static void WalkGroup(List<Item> into, GameObject go, Canvas? canvas, Camera? camera, bool includeCanvas, Rect? clip, bool cullRows)
    {
        var group = new List<Item>();
        int first = _tree;
        _inGroup.Add(go);
        try { Walk(group, go, canvas, camera, includeCanvas, clip, cullRows); }
        finally { _inGroup.Remove(go); }
        static (int, int) Key(in Item i) => i.Renderer is { } r ? (r.SortingLayer, r.SortingOrder) : (int.MaxValue, int.MaxValue);
        group.Sort((a, b) =>
        {
            var (la, oa) = Key(a);
            var (lb, ob) = Key(b);
            int c = la.CompareTo(lb);
            if (c != 0) return c;
            c = oa.CompareTo(ob);
            return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
        });
        // The group keeps the place its first renderer had; its members follow one another in their sorted turn.
        int layer = canvas?.SortingLayer ?? go.GetComponent<SortingGroup>()!.SortingLayer;
        int order = canvas?.SortingOrder ?? go.GetComponent<SortingGroup>()!.SortingOrder;
        for (int i = 0; i < group.Count; i++)
        {
            var item = group[i];
            item.TreeIndex = first + i;
            item.Layer = layer;
            item.Order = order;
            into.Add(item);
        }
    }

    static Rect WorldBox(RectTransform rt) => RectTransformUtility.BoxAround(rt.Rect, rt.WorldMatrix);

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.X, b.X), y0 = MathF.Max(r.Y, b.Y);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The matrix from a renderer's local space to screen pixels, as it is drawn.</summary>
    public static DrawContext ContextFor(Renderer r, Canvas? canvas, Camera? camera)
    {
        if (canvas != null)
        {
            var toCanvas = r.Transform.WorldMatrix;
            if (Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv)) toCanvas *= inv;
            return new DrawContext(toCanvas * canvas.CanvasToScreen, canvas.ScaleFactor, canvas, null);
        }
        var cam = camera ?? Camera.Main;
        return cam == null
            ? new DrawContext(Matrix3x2.Identity, 1, null, null)
            : new DrawContext(r.Transform.WorldMatrix * cam.WorldToScreen, cam.PixelsPerUnit, null, cam);
    }

    static void DrawItem(in Item item, Camera? camera)
    {
        if (item.EndsClip != null) { item.EndsClip.EndClip(); return; }
        var r = item.Renderer!;
        if (item.Canvas == null && camera == null) return;
        var ctx = ContextFor(r, item.Canvas, camera);
        // UI outside the mask it sits in (most rows of a long list) is skipped, not drawn and scissored away.
        if (item.Canvas != null && r is not IClipper && Mask.Culls(r, ctx)) return;
        try
        {
            r.Draw(ctx);
            if (r is IClipper clip) clip.BeginClip(ctx);
        }
        catch (Exception e) { Log.Error($"{r.GetType().Name}.Draw on '{r.GameObject.Name}'", e); }
    }
}
