/*
 * Builds small UI trees under a HeadlessHost and compares the engine's computed layout and draw
 * order with figures worked out by hand. The first class reads scale, size and positions straight
 * after setting properties, without stepping a frame. The second collects a frame's draw list and
 * compares the order of object names with and without an enabled SortingGroup.
 */
using System.Numerics;

namespace Engine.Tests;

public class CanvasTests
{
    /// <summary>
    /// The expected scale is the smaller of the two window-to-reference ratios, and the size is the
    /// window divided by it. Last row: 1280/720 = 1.78 and 720/1280 = 0.5625, so 0.5625 wins and
    /// the canvas becomes 2275.56 × 1280.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720, 1.5f, 1280, 720)]
    [InlineData(1280, 1024, 1280, 720, 1f, 1280, 1024)]
    [InlineData(720, 1280, 720, 1280, 1f, 720, 1280)]
    [InlineData(1280, 720, 720, 1280, 0.5625f, 2275.5557f, 1280)]
    public void The_canvas_fits_its_reference_resolution_into_the_window_and_covers_it(
        int screenW, int screenH, float refW, float refH, float scale, float sizeW, float sizeH)
    {
        using var host = new HeadlessHost(width: screenW, height: screenH);
        var canvas = UiKit.NewCanvas();
        canvas.ReferenceResolution = new Vector2(refW, refH);
        canvas.Refresh();
        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(sizeW, canvas.RectTransform.Size.X, 0.01f);
        Assert.Equal(sizeH, canvas.RectTransform.Size.Y, 0.01f);
    }

    [Fact]
    public void Local_and_anchored_positions_stay_true_together_under_any_anchors()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var panel = UiKit.Rect("panel", canvas.Transform, 400, 300);
        var corner = UiKit.Rect("corner", panel, 50, 50);
        // The anchor is the panel's top right corner, (200, 150) from its middle, so an anchored
        // (-10, -20) is local (190, 130).
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);

        corner.AnchoredPosition = new Vector2(-10, -20);
        Assert.Equal(new Vector3(190, 130, 0), corner.LocalPosition);
        corner.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(-200, -150), corner.AnchoredPosition);

        // Growing the parent moves an anchored child with its corner.
        panel.SizeDelta = new Vector2(600, 300);
        // The corner is now at (300, 150); adding the kept anchored (-200, -150) gives (100, 0),
        // and the depth of 5 survives.
        Assert.Equal(new Vector3(100, 0, 5), corner.LocalPosition);
    }
}

/// <summary>A sorting group in a panel: its members take turns by their own order, the group keeps its place.</summary>
public class SortingGroupTests
{
    static UIImage Image(string name, Transform parent, int order = 0)
    {
        var image = new GameObject(name, parent).AddComponent<UIImage>();
        image.SortingOrder = order;
        return image;
    }

    [Fact]
    public void A_group_draws_its_members_by_order_at_its_own_place_among_the_panel_controls()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        Image("back", canvas.Transform);
        var group = new GameObject("group", canvas.Transform);
        group.AddComponent<SortingGroup>();
        Image("ground", group.Transform);
        // A bare node without an image: its two children must still be sorted as members of the
        // group above it.
        var high = new GameObject("high", group.Transform);
        Image("high.body", high.Transform, 8);
        Image("high.label", high.Transform, 8);
        Image("low", group.Transform, 7);
        Image("tie", group.Transform, 7);
        Image("front", canvas.Transform);

        var drawn = DrawList.CollectFrame(null).Where(i => i.Renderer != null).Select(i => i.Renderer!.GameObject.Name).ToList();
        // Order 8 goes after 7 although it comes earlier in the tree, and equal orders keep tree
        // order. "front" has order 0 yet follows the group, because the members' orders count only
        // inside it.
        Assert.Equal(["back", "ground", "low", "tie", "high.body", "high.label", "front"], drawn);

        // Without the group the panel's own tree order holds.
        group.GetComponent<SortingGroup>()!.Enabled = false;
        drawn = DrawList.CollectFrame(null).Where(i => i.Renderer != null).Select(i => i.Renderer!.GameObject.Name).ToList();
        Assert.Equal(["back", "ground", "high.body", "high.label", "low", "tie", "front"], drawn);
    }
}
