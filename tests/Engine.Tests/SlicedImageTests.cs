using System.Numerics;

namespace Engine.Tests;

/// <summary>Sliced and tiled images: corners keep their pixels, edges and centre stretch, taps read the right pixel.</summary>
public class SlicedImageTests
{
    /// <summary>A 30 x 30 picture with 10-pixel borders whose top-left corner is clear where x + y &lt; 8.</summary>
    static Sprite Frame()
    {
        var px = new byte[30 * 30 * 4];
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
                px[(y * 30 + x) * 4 + 3] = (byte)(x + y < 8 ? 0 : 255);
        return new Sprite(Texture.FromPixels(30, 30, px)) { Border = new Vector4(10, 10, 10, 10) };
    }

    public static TheoryData<string, float, float, int, float> Sizes => new()
    {
        // name, width, height, patches, drawn corner size
        { "smaller than the borders", 12, 16, 4, 6 },
        { "exactly the borders", 20, 20, 4, 10 },
        { "larger", 100, 60, 9, 10 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Corners_keep_their_size_while_edges_and_centre_stretch(string _, float w, float h, int patches, float corner)
    {
        using var host = new HeadlessHost();
        var image = UiKit.Image("frame", UiKit.NewCanvas().Transform, w, h);
        image.Sprite = Frame();
        image.Type = ImageType.Sliced;
        var rect = new Rect(0, 0, w, h);
        var list = image.SlicedPatches(rect);

        Assert.Equal(patches, list.Count);
        var bottomLeft = list[0];
        // Borders that do not fit shrink together; the corner still shows all ten pixels of the picture's corner.
        float cornerY = Math.Min(10, h / 2);
        Assert.Equal(new Rect(0, 0, corner, h < 20 ? cornerY : corner), bottomLeft.Local);
        Assert.Equal((0f, 20f / 30, 10f / 30, 1f), (bottomLeft.U0, bottomLeft.V0, bottomLeft.U1, bottomLeft.V1), Tolerance);
        // The patches tile the rectangle exactly.
        Assert.Equal(w * h, list.Sum(p => p.Local.Width * p.Local.Height), 0.01f);
        if (patches == 9)
        {
            var centre = list[4];
            Assert.Equal(new Rect(10, 10, w - 20, h - 20), centre.Local);
            Assert.Equal((10f / 30, 10f / 30, 20f / 30, 20f / 30), (centre.U0, centre.V0, centre.U1, centre.V1), Tolerance);
        }
    }

    static readonly IEqualityComparer<(float, float, float, float)> Tolerance = EqualityComparer<(float, float, float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f
               && MathF.Abs(a.Item3 - b.Item3) < 1e-4f && MathF.Abs(a.Item4 - b.Item4) < 1e-4f);

    [Theory]
    // Offsets from the image's top-left corner: in the clear corner, and just right of it on the top edge.
    [InlineData(ImageType.Sliced, 2, 2, false)]
    [InlineData(ImageType.Sliced, 20, 2, true)]
    [InlineData(ImageType.Simple, 2, 2, false)]
    // Stretched, the same point reads the clear corner of the picture; sliced, it reads the solid edge.
    [InlineData(ImageType.Simple, 20, 2, false)]
    [InlineData(ImageType.Tiled, 2, 2, false)]
    [InlineData(ImageType.Tiled, 32, 2, false)]
    [InlineData(ImageType.Tiled, 20, 2, true)]
    public void Taps_on_clear_corners_miss_by_the_alpha_threshold(ImageType type, float dx, float dy, bool hit)
    {
        using var host = new HeadlessHost();
        var image = UiKit.Image("frame", UiKit.NewCanvas().Transform, 300, 240);
        image.Sprite = Frame();
        image.Type = type;
        image.AddComponent<ClickProbe>();
        host.Step();
        var rect = image.RectTransform.Rect;

        bool Hits()
        {
            host.Input.MoveTo(UiKit.ScreenOf(image.RectTransform, new Vector2(rect.X + dx, rect.YMax - dy)));
            host.Step();
            return EventSystem.IsPointerOverUI();
        }

        Assert.True(Hits()); // without a threshold the whole rectangle answers
        image.AlphaHitTestMinimumThreshold = 0.5f;
        Assert.Equal(hit, Hits());
    }

    [Fact]
    public void A_tiled_fill_repeats_the_picture_and_cuts_the_last_tiles()
    {
        using var host = new HeadlessHost();
        var image = UiKit.Image("pattern", UiKit.NewCanvas().Transform, 75, 40);
        image.Sprite = Frame();
        image.Type = ImageType.Tiled;
        var tiles = image.TiledPatches(new Rect(0, 0, 75, 40));
        Assert.Equal(6, tiles.Count); // three across (30, 30, 15), two up (30, 10)
        var last = tiles[^1];
        Assert.Equal(new Rect(60, 30, 15, 10), last.Local);
        // Half the picture's width, and its bottom third (texture rows run down).
        Assert.Equal((0f, 20f / 30, 0.5f, 1f), (last.U0, last.V0, last.U1, last.V1), Tolerance);
    }

    [Fact]
    public void A_sliced_bar_shrinks_from_its_origin_and_keeps_its_ends()
    {
        using var host = new HeadlessHost();
        var image = UiKit.Image("bar", UiKit.NewCanvas().Transform, 200, 30);
        image.Sprite = Frame();
        image.Type = ImageType.Sliced;
        image.FillAmount = 0.5f;
        var patches = image.SlicedPatches(new Rect(0, 0, 200, 30));
        Assert.Equal(100, patches.Max(p => p.Local.XMax), 0.01f);
        Assert.Equal(10, patches[0].Local.Width, 0.01f);
    }

    [Fact]
    public void A_button_with_state_pictures_shows_the_pressed_one_while_held_and_the_disabled_one_when_off()
    {
        using var host = new HeadlessHost();
        var image = UiKit.Image("ok", UiKit.NewCanvas().Transform, 200, 80);
        Sprite normal = Frame(), pressed = Frame(), disabled = Frame();
        image.Sprite = normal;
        var button = image.AddComponent<Button>();
        (button.NormalSprite, button.PressedSprite, button.DisabledSprite) = (normal, pressed, disabled);
        host.Step();

        host.Input.Press(UiKit.CenterOf(image));
        host.Step();
        Assert.Same(pressed, image.Sprite);
        // The picture is the look: no grey shade on top of it.
        Assert.Equal(Color.White, image.Tint);
        host.Input.Release();
        host.Step();
        Assert.Same(normal, image.Sprite);

        button.Interactable = false;
        Assert.Same(disabled, image.Sprite);
        button.Interactable = true;
        Assert.Same(normal, image.Sprite);
    }
}
