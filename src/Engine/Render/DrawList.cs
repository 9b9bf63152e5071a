using System.Numerics;

namespace Engine;

/// <summary>
/// Collects every enabled renderer of the active tree once a frame, sorts it by (layer, order, tree order)
/// and draws it. World renderers are seen through the main camera (filtered by its culling mask);
/// renderers under a canvas are drawn in canvas space scaled to the window.
/// </summary>
public static class DrawList
{
    struct Item
    {
        public Renderer Renderer;
        public int Layer, Order, TreeIndex;
        public Canvas? Canvas;
        public IClipper? EndsClip;
    }

    static readonly List<Item> Items = new();
    static int _tree;

    /// <summary>Number of renderers drawn last frame (benchmarks and tests read it).</summary>
    public static int LastCount { get; private set; }

    public static void DrawAll(Camera? camera)
    {
        Items.Clear();
        _tree = 0;
        foreach (var root in Runtime.RootObjects)
        {
            if (!root.ActiveInHierarchy) continue;
            Collect(root, root.GetComponent<Canvas>(), camera);
        }
        Items.Sort(static (a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
        });
        LastCount = Items.Count;
        foreach (var item in Items) DrawItem(item, camera);
    }

    static void Collect(GameObject go, Canvas? canvas, Camera? camera)
    {
        if (canvas == null) canvas = go.GetComponent<Canvas>();
        else if (go.GetComponent<Canvas>() is { } nested) canvas = nested;
        IClipper? clipper = null;
        foreach (var c in go.Components)
        {
            if (c is not Renderer r || !r.Enabled || r.IsDestroyed) continue;
            if (canvas == null && camera != null && (camera.CullingMask & (1 << go.Layer)) == 0) continue;
            bool canvasSort = canvas != null && !r.OverrideSorting;
            Items.Add(new Item
            {
                Renderer = r,
                Layer = canvasSort ? canvas!.SortingLayer : r.SortingLayer,
                Order = canvasSort ? canvas!.SortingOrder : r.SortingOrder,
                TreeIndex = _tree++,
                Canvas = canvas,
            });
            if (r is IClipper clip) clipper = clip;
        }
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveInHierarchy) Collect(child.GameObject, canvas, camera);
        if (clipper != null)
        {
            // The clip ends after the subtree's last renderer; an empty marker closes it in sort order.
            Items.Add(new Item
            {
                Renderer = null!,
                Layer = canvas?.SortingLayer ?? 0,
                Order = canvas?.SortingOrder ?? 0,
                TreeIndex = _tree++,
                Canvas = canvas,
                EndsClip = clipper,
            });
        }
    }

    static void DrawItem(in Item item, Camera? camera)
    {
        if (item.EndsClip != null) { item.EndsClip.EndClip(); return; }
        var r = item.Renderer;
        DrawContext ctx;
        if (item.Canvas != null)
        {
            var toCanvas = r.Transform.WorldMatrix;
            if (Matrix3x2.Invert(item.Canvas.Transform.WorldMatrix, out var inv)) toCanvas *= inv;
            ctx = new DrawContext(toCanvas * item.Canvas.CanvasToScreen, item.Canvas.ScaleFactor, item.Canvas, null);
        }
        else
        {
            if (camera == null) return;
            ctx = new DrawContext(r.Transform.WorldMatrix * camera.WorldToScreen, camera.PixelsPerUnit, null, camera);
        }
        try
        {
            r.Draw(ctx);
            if (r is IClipper clip) clip.BeginClip(ctx);
        }
        catch (Exception e) { Log.Error($"{r.GetType().Name}.Draw on '{r.GameObject.Name}'", e); }
    }
}
