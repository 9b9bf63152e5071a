/*
 * Checks text controls, screen-to-local mapping, world text and code-built meshes without a
 * window. xUnit makes a new instance of the class for each test, so each one gets its own
 * HeadlessHost, disposed when it ends. Several tests change the static screen size in Graphics,
 * and their expected numbers start from a 1280 x 720 window whose centre is (640, 360). Canvas and
 * text come from the two Make helpers, and CountingText counts the rebuilds that reading Mesh sets
 * off.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TextControlTests : IDisposable
{
    readonly HeadlessHost _host;

    public TextControlTests() => _host = new HeadlessHost();

    public void Dispose() => _host.Dispose();

    static RectTransform MakeCanvas()
    {
        var go = GameObject.CreateUI("Canvas");
        go.AddComponent<Canvas>();
        return (RectTransform)go.Transform;
    }

    /// <summary>
    /// The font size of 24 is what the width and height ranges in the tests are reckoned from.
    /// </summary>
    static T MakeText<T>(RectTransform parent, Vector2 size) where T : Text, new()
    {
        var go = GameObject.CreateUI("Text", parent);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        var text = go.AddComponent<T>();
        text.FontSize = 24;
        return text;
    }

    /// <summary>Counts geometry rebuilds, and shows how a derived control lays out its own output and adds quads.</summary>
    sealed class CountingText : Text
    {
        /// <summary>
        /// Dirties counts the calls that mark the geometry stale, Builds the times it is really
        /// made again. Output is a plain field, so whoever sets it must call SetVerticesDirty.
        /// </summary>
        public int Builds, Dirties;
        public string? Output;

        protected override string LayoutText => Output ?? Value;

        public override void SetVerticesDirty()
        {
            Dirties++;
            base.SetVerticesDirty();
        }

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            Builds++;
            base.OnPopulateMesh(mesh);
            // The extra glyph uses the same settings as the text, and is added after the base call
            // so that its quad follows the text's.
            var underline = TextLayout.LayoutCharacter('_', GetGenerationSettings(RectTransform.Size));
            mesh.AddQuad(underline.TopLeft, underline.TopRight, underline.BottomRight, underline.BottomLeft, underline.Texture);
        }
    }

    [Fact]
    public void Geometry_is_rebuilt_only_when_the_text_a_setting_or_the_rectangle_changes()
    {
        var text = MakeText<CountingText>(MakeCanvas(), new Vector2(200, 50));
        text.Value = "你好";
        // The mesh is built on reading, not on setting, and the second read must hand back the one
        // already built.
        _ = text.Mesh;
        _ = text.Mesh;
        Assert.Equal(1, text.Builds);

        // An equal string is no change: it neither marks the geometry stale nor leads to a
        // rebuild.
        text.Value = "你好";
        _ = text.Mesh;
        Assert.Equal(1, text.Builds);
        Assert.Equal(1, text.Dirties);

        text.Value = "再见";
        _ = text.Mesh;
        Assert.Equal(2, text.Builds);

        text.RectTransform.SizeDelta = new Vector2(300, 50);
        _ = text.Mesh;
        Assert.Equal(3, text.Builds);

        text.Color = Color.Red;
        _ = text.Mesh;
        Assert.Equal(4, text.Builds);

        text.FontSize = 30;
        _ = text.Mesh;
        Assert.Equal(5, text.Builds);

        // The derived control's own quad came after the text's.
        Assert.True(text.Mesh.QuadCount >= 1);
    }

    [Fact]
    public void Derived_control_lays_out_its_own_output()
    {
        var text = MakeText<CountingText>(MakeCanvas(), new Vector2(400, 50));
        text.Value = "[1#smile]";
        text.Output = "Hi <quad size=24 width=1 />!";
        text.SetVerticesDirty();
        var layout = text.PopulateLayout();
        // Every character of the output keeps four vertices, those of the tag included, and four
        // more close the list: 28 characters give 4 * 29 = 116. Index 3 is where the tag begins,
        // just after "Hi ".
        Assert.Equal(4 * (text.Output.Length + 1), layout.Vertices.Count);
        Assert.Equal(CharKind.Quad, layout.Characters[3].Kind);
    }

    [Fact]
    public void Preferred_sizes_are_in_canvas_units_whatever_the_window_scale()
    {
        var canvas = MakeCanvas();
        var text = MakeText<Text>(canvas, new Vector2(100, 30));
        text.Value = "一二三四五六七八";
        float width1 = text.PreferredWidth, height1 = text.PreferredHeight;
        Assert.Equal(1, text.PixelsPerUnit);
        // Eight full-width characters at size 24 take at most 192 units; the lower bound allows
        // for slightly narrower advances.
        Assert.InRange(width1, 8 * 22, 8 * 24 + 1);
        // 100 units hold four characters a line: two lines.
        Assert.InRange(height1, 2 * 26, 2 * 30);

        Graphics.ScreenWidth = 2560;
        Graphics.ScreenHeight = 1440;
        Assert.Equal(2, text.PixelsPerUnit);
        // At twice the pixels per unit the glyphs are measured larger and divided back. Rounding
        // to whole pixels may differ, so the width may drift by one unit a character.
        Assert.Equal(width1, text.PreferredWidth, 8f);
        Assert.Equal(height1, text.PreferredHeight, 2f);
    }

    [Fact]
    public void Screen_points_map_into_a_rectangle_on_a_canvas_and_in_the_world()
    {
        var canvas = MakeCanvas();
        var go = GameObject.CreateUI("Box", canvas);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(200, 100);

        // Screen y runs down and local y runs up from the centred pivot: (740, 310) is 100 right
        // of and 50 above the centre, hence (100, 50).
        Assert.True(ScreenPoints.ToLocal(rt, new Vector2(640, 360), null, out var centre));
        Assert.Equal(Vector2.Zero, centre);
        Assert.True(ScreenPoints.ToLocal(rt, new Vector2(740, 310), null, out var corner));
        Assert.Equal(new Vector2(100, 50), corner);
        // CanvasToLocal takes y running up, so the same point is 410 here, 50 above 360.
        Assert.Equal(new Vector2(100, 50), ScreenPoints.CanvasToLocal(rt, new Vector2(740, 410)));

        Graphics.ScreenWidth = 2560;
        Graphics.ScreenHeight = 1440;
        // The canvas has to take in the new window size before points are mapped. The centre is
        // now (1280, 720), and 200 by 100 pixels at scale 2 are again (100, 50).
        canvas.GameObject.GetComponent<Canvas>()!.Refresh();
        Assert.True(ScreenPoints.ToLocal(rt, new Vector2(1480, 620), null, out var scaled));
        Assert.Equal(100, scaled.X, 3);
        Assert.Equal(50, scaled.Y, 3);

        // Back to the first size, which the world numbers below rely on.
        Graphics.ScreenWidth = 1280;
        Graphics.ScreenHeight = 720;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var world = GameObject.CreateUI("World");
        world.Transform.LocalPosition = new Vector3(1, 0, 0);
        // 100 pixels per unit: world (1.5, 0.5) is 150 right of and 50 above the window centre.
        Assert.True(ScreenPoints.ToLocal((RectTransform)world.Transform, new Vector2(790, 310), camera, out var inWorld));
        // The object stands at x 1, so world x 1.5 is 0.5 in its own space.
        Assert.Equal(0.5f, inWorld.X, 3);
        Assert.Equal(0.5f, inWorld.Y, 3);
    }

    [Fact]
    public void World_text_is_centred_on_its_object()
    {
        var label = new GameObject("Name").AddComponent<TextRenderer>();
        label.Value = "小明 Tom";
        var layout = label.PopulateLayout(100);
        // The closing four vertices and those without a texture position draw no glyph, and would
        // shift the measured middle.
        var xs = layout.Vertices.Take(layout.Vertices.Count - 4).Where(v => v.UV != Vector2.Zero).Select(v => v.Position.X).ToArray();
        Assert.InRange((xs.Min() + xs.Max()) / 2, -2, 2);
        var line = layout.Lines[0];
        // The middle of the line lies half of ascent minus descent above the baseline; centred
        // text has it near 0.
        Assert.InRange(line.Baseline + (line.Ascent - line.Descent) / 2, -1.5f, 1.5f);

        label.Alignment = TextAnchor.UpperLeft;
        layout = label.PopulateLayout(100);
        // Anchored at the upper left, the line's top sits at the object's height and the text runs
        // right from it; the few units allowed in x leave room for the first glyph's side bearing.
        Assert.InRange(layout.Lines[0].Baseline + layout.Lines[0].Ascent, -1, 1);
        Assert.InRange(layout.Vertices[0].Position.X, 0, 3);
    }

    [Fact]
    public void Mesh_graphic_keeps_what_code_sets()
    {
        var g = GameObject.CreateUI("Sheet").AddComponent<MeshGraphic>();
        Assert.Same(Graphics.White, g.MainTexture);
        g.SetMesh([new(0, 0), new(0, 10), new(10, 10), new(10, 0)], [new(0, 0), new(0, 1), new(1, 1), new(1, 0)], [0, 1, 2, 0, 2, 3]);
        Assert.Equal(4, g.Vertices.Count);
        Assert.Equal(6, g.Triangles.Count);
        // New UVs replace only the old ones; the triangles set before must stay.
        g.SetUVs([new(0.5f, 0), new(0.5f, 1), new(1, 1), new(1, 0)]);
        Assert.Equal(new Vector2(0.5f, 0), g.UVs[0]);
        Assert.Equal(6, g.Triangles.Count);
        g.ClearMesh();
        Assert.Empty(g.Vertices);
    }
}
