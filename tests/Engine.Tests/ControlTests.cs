/*
 * Drives LongPress, Button, Slider and UIImage through simulated pointer input and checks the
 * events, tints and values that result. The interaction tests build controls on a canvas, step the
 * host once, then press, move or release and step again before reading the outcome. Property
 * changes made from code, such as Interactable or MaxValue, are checked without a step in between.
 * The radial fill test needs no host, since it works on the outline points alone.
 */
using System.Numerics;

namespace Engine.Tests;

public class ControlTests
{
    /// <summary>
    /// The rows bracket the threshold: 0.6 s is still a click, 0.7 s is a long press. The 2 s row
    /// shows that holding on does not fire it again.
    /// </summary>
    [Theory]
    [InlineData(0.3, false, true)]
    [InlineData(0.6, false, true)]
    [InlineData(0.7, true, false)]
    [InlineData(2.0, true, false)]
    public void A_long_press_fires_once_past_its_time_and_then_swallows_the_click(double held, bool longPress, bool click)
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var cell = UiKit.Image("cell", canvas.Transform, 120, 120);
        var lp = cell.AddComponent<LongPress>();
        int longs = 0, clicks = 0;
        lp.OnLongPress += () => longs++;
        lp.OnClick += () => clicks++;
        host.Step();

        host.Input.Press(UiKit.CenterOf(cell));
        host.Advance(held);
        host.Input.Release();
        // The counts are read after one more frame, so that the release has reached the control.
        host.Step();
        Assert.Equal(longPress ? 1 : 0, longs);
        Assert.Equal(click ? 1 : 0, clicks);
    }

    [Fact]
    public void Leaving_the_cell_ends_a_long_press()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var cell = UiKit.Image("cell", canvas.Transform, 120, 120);
        var lp = cell.AddComponent<LongPress>();
        int longs = 0;
        lp.OnLongPress += () => longs++;
        host.Step();
        host.Input.Press(UiKit.CenterOf(cell));
        host.Advance(0.3);
        // The cell reaches 60 from its centre, so 300 is well outside. The total hold of 1.3 s
        // would be enough for a long press, so the zero comes from leaving.
        host.Input.MoveTo(UiKit.CenterOf(cell) + new Vector2(300, 0));
        host.Advance(1);
        Assert.Equal(0, longs);
    }

    [Fact]
    public void A_button_reports_press_release_and_click_only_while_interactable()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var image = UiKit.Image("ok", canvas.Transform, 200, 80);
        var b = image.AddComponent<Button>();
        var log = new List<string>();
        b.OnPress += () => log.Add("press");
        b.OnRelease += () => log.Add("release");
        b.OnClick += () => log.Add("click");
        host.Step();

        host.Input.Press(UiKit.CenterOf(b));
        host.Step();
        // Read while the pointer is still down, as the pressed shade belongs to the held state.
        Assert.Equal(b.PressedColor, image.Tint);
        host.Input.Release();
        host.Step();
        Assert.Equal(["press", "release", "click"], log);

        // Switching the button off recolours the image at once, without a frame.
        b.Interactable = false;
        Assert.Equal(b.DisabledColor, image.Tint);
        UiKit.Tap(host, UiKit.CenterOf(b));
        // Now the button itself is interactable again but the CanvasGroup on its object is not;
        // either one is enough to block the tap.
        image.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        b.Interactable = true;
        UiKit.Tap(host, UiKit.CenterOf(b));
        // The three entries are those of the first tap, so neither blocked tap logged a press,
        // release or click.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_button_built_switched_off_shows_its_normal_shade_once_switched_on()
    {
        using var host = new HeadlessHost();
        // The object is switched off inside the build callback, so the button is already inactive
        // when its tint is first read.
        var image = Runtime.Build(() =>
        {
            var i = UiKit.Image("ok", UiKit.NewCanvas().Transform, 200, 80);
            i.AddComponent<Button>();
            i.GameObject.SetActive(false);
            return i;
        });
        var b = image.GetComponent<Button>()!;
        Assert.Equal(b.DisabledColor, image.Tint);
        image.GameObject.SetActive(true);
        // SetActive alone must bring the normal shade back; no frame is stepped before the check.
        Assert.Equal(b.NormalColor, image.Tint);
    }

    [Fact]
    public void A_slider_clamps_rounds_follows_the_finger_and_fills_its_share()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var track = UiKit.Image("track", canvas.Transform, 400, 40);
        var area = UiKit.Rect("fillArea", track.Transform, 400, 40);
        var fill = UiKit.Image("fill", area, 0, 0);
        // The fill has no size of its own and follows its anchors, which is why AnchorMax.X can be
        // read below as the filled share.
        fill.RectTransform.Stretch();
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        // Maximum, then minimum, then the value, as the amount picker does.
        slider.MaxValue = 20;
        slider.MinValue = 1;
        slider.Value = 1;
        slider.WholeNumbers = true;
        // Setting up the range, the value and the rounding raises one change event in all, with 1.
        Assert.Equal([1f], heard);
        // 7.6 is rounded to 8, and 99 is then clamped to the maximum of 20.
        slider.Value = 7.6f;
        Assert.Equal(8, slider.Value);
        slider.Value = 99;
        Assert.Equal(20, slider.Value);
        // Lowering the maximum pulls the current 20 down to 10, and listeners hear of it as they
        // do of a direct assignment.
        slider.MaxValue = 10;
        Assert.Equal(10, slider.Value);
        Assert.Equal([1f, 8, 20, 10], heard);
        // The share is (10 - 1) / (10 - 1) = 1, measured from the minimum and not from zero.
        Assert.Equal(1, fill.RectTransform.AnchorMax.X, 0.001f);
        host.Step();

        // A press at a quarter of the track: 1 + 9 × 0.25 = 3.25, rounded to 3.
        var left = UiKit.ScreenOf(area, new Vector2(-200, 0));
        host.Input.Press(left + new Vector2(100, 0));
        host.Step();
        Assert.Equal(3, slider.Value);
        // The finger is still down from the press, so this is a drag to the right edge: 1 + 9 × 1
        // = 10.
        host.Input.MoveTo(left + new Vector2(400, 0));
        host.Step();
        Assert.Equal(10, slider.Value);
        Assert.Equal(1, fill.RectTransform.AnchorMax.X, 0.001f);
    }

    [Fact]
    public void An_image_can_ignore_presses_on_its_transparent_pixels()
    {
        using var host = new HeadlessHost();
        // Left half opaque, right half at alpha 0.2.
        var px = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
        {
            // Four bytes a pixel, row by row: x = 3, y = 1 starts at (4 + 3) × 4 = 28.
            int i = (y * 4 + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // 51 / 255 = 0.2, which is below the threshold of 0.3 set later.
            px[i + 3] = (byte)(x < 2 ? 255 : 51);
        }
        var canvas = UiKit.NewCanvas();
        var image = UiKit.Image("shape", canvas.Transform, 200, 200);
        image.Sprite = new Sprite(Texture.FromPixels(4, 4, px));
        image.AddComponent<ClickProbe>();
        host.Step();
        var c = UiKit.CenterOf(image);

        // Moves the pointer sideways from the image's centre and steps a frame, so the answer
        // belongs to the new position.
        bool Hits(float dx)
        {
            host.Input.MoveTo(c + new Vector2(dx, 0));
            host.Step();
            return EventSystem.IsPointerOverUI();
        }

        // 60 right of the centre is 160 / 200 = 0.8 of the width, in the faint half. It counts as
        // a hit until the threshold is raised; 60 to the left lands on opaque pixels and stays a
        // hit.
        Assert.True(Hits(60));
        image.AlphaHitTestMinimumThreshold = 0.3f;
        Assert.False(Hits(60));
        Assert.True(Hits(-60));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_from_the_bottom_covers_its_share_of_the_rectangle(float amount)
    {
        // Quarter turns from the middle of a side end in a corner or a side's middle, so the share is exact.
        var rect = new Rect(0, 0, 200, 100);
        var pts = UIImage.RadialOutline(rect, amount, FillOrigin.Bottom, clockwise: true);
        float area = 0;
        // Adds up the triangles that fan out from pts[0], each half a cross product; the absolute
        // value makes the winding irrelevant. For 0.25 the fan from (100, 50) runs over (100, 0),
        // (0, 0) and (0, 50): 2500 + 2500 = 5000, a quarter of 20000.
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            var a = pts[i] - pts[0];
            var b = pts[i + 1] - pts[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        Assert.Equal(rect.Width * rect.Height * amount, area, 0.5f);
        Assert.True(Vector2.Distance(new Vector2(100, 0), pts[1]) < 1e-3f);
        // Clockwise from the bottom goes towards the left first.
        Assert.True(Vector2.Distance(Vector2.Zero, pts[2]) < 1e-3f);
    }
}
