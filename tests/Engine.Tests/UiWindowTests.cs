/*
 * Draws a panel of UI controls in a real window, taps one by script and judges the outcome from a
 * screenshot. BuildPanel places its controls by offsets from the canvas centre, and the window has
 * the canvas's size of 1280 × 720, so one canvas unit is one pixel. The test reads the toggles
 * while the host is alive, then samples the saved PNG at those same offsets. Positions, sizes and
 * colours in the builder therefore have to change together with the sample points in the test.
 */
using System.Numerics;

namespace Engine.Tests;

public class UiWindowTests
{
    /// <summary>
    /// The pixel checks compare the screenshot with these same values, so two neighbouring colours
    /// have to differ by 0.08 or more in some channel for Near to tell them apart.
    /// </summary>
    static readonly Color Paper = new(0.93f, 0.93f, 0.88f);
    static readonly Color Ink = new(0.15f, 0.15f, 0.2f);
    static readonly Color Blue = new(0.2f, 0.4f, 0.9f);
    static readonly Color Green = new(0.2f, 0.75f, 0.3f);
    static readonly Color Orange = new(1f, 0.5f, 0.1f);
    static readonly Color Box = new(0.7f, 0.7f, 0.7f);

    /// <summary>
    /// A default argument must be a compile-time constant, which Ink is not, so a null colour
    /// stands for it.
    /// </summary>
    static Label Text(Transform parent, string text, float w, float h, float x, float y, float size = 28, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var label = UiKit.Rect("text", parent, w, h, x, y).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Ink;
        label.Align = align;
        return label;
    }

    static UIImage Colored(string name, Transform parent, float w, float h, float x, float y, Color color)
    {
        var image = UiKit.Image(name, parent, w, h, x, y);
        image.Color = color;
        return image;
    }

    /// <summary>One of every control, with Chinese labels, on a 1280 × 720 canvas.</summary>
    static (Toggle Sound, Toggle Music, InputField Name) BuildPanel()
    {
        var canvas = UiKit.NewCanvas();
        var root = Colored("panel", canvas.Transform, 1240, 680, 0, 0, Paper).Transform;
        Text(root, "控件一览", 600, 50, 0, 300, 36);

        var button = Colored("button", root, 220, 70, -420, 200, Blue);
        button.AddComponent<Button>();
        Text(button.Transform, "确 定", 220, 70, 0, 0, 30, Color.White);

        // Both toggles join this one group, so switching one on switches the other off; the
        // scripted tap relies on that.
        var group = root.GameObject.AddComponent<ToggleGroup>();
        Toggle MakeToggle(string caption, float x)
        {
            var box = Colored("toggle", root, 50, 50, x, 80, Box);
            var t = box.AddComponent<Toggle>();
            var check = Colored("check", box.Transform, 30, 30, 0, 0, Green);
            // The check lies over the centre of its box, just where the test taps. Without
            // raycasts on it, the tap goes to the box that carries the Toggle.
            check.RaycastTarget = false;
            t.Graphic = check;
            t.Group = group;
            Text(box.Transform, caption, 100, 50, 80, 0);
            return t;
        }
        var sound = MakeToggle("声音", -540);
        var music = MakeToggle("音乐", -360);
        // Set after both toggles have joined the group: the panel starts with sound on and music
        // off, so one tap on music has to change both.
        sound.IsOn = true;

        var track = Colored("slider", root, 400, 30, -380, -40, new Color(0.55f, 0.55f, 0.55f));
        var area = UiKit.Rect("fillArea", track.Transform, 0, 0);
        area.Stretch();
        var fill = Colored("fill", area, 0, 0, 0, 0, Orange);
        fill.RectTransform.Stretch();
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The track spans x -580 to -180. At 0.6 the fill is 240 wide and ends at -340, which is
        // why the test expects orange at -460 and none at -220.
        slider.Value = 0.6f;
        Text(track.Transform, "音量 60%", 200, 40, 0, -45, 26);

        var field = Colored("input", root, 400, 60, -380, -190, Color.White);
        var input = field.AddComponent<InputField>();
        input.TextComponent = Text(field.Transform, "", 380, 50, 0, 0, 28, Ink, TextAlign.Left);
        input.Placeholder = Text(field.Transform, "请输入昵称…", 380, 50, 0, 0, 28, new Color(0.6f, 0.6f, 0.6f), TextAlign.Left);
        input.Text = "星球小玩家";
        input.ActivateInputField();

        var view = Colored("scroll", root, 360, 400, 200, 40, new Color(0.82f, 0.82f, 0.85f));
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = UiKit.Column(scroll, spacing: 4);
        // Twenty rows of 60 with 19 gaps of 4 take 1276 units in a view 400 high, so there is
        // plenty to scroll and to clip.
        for (int i = 1; i <= 20; i++)
        {
            var row = Colored("row", content, 360, 60, 0, 0, i % 2 == 0 ? new Color(0.4f, 0.8f, 0.5f) : new Color(0.3f, 0.6f, 0.9f));
            row.AddComponent<Button>();
            Text(row.Transform, $"第{i}行 好友列表", 340, 60, 0, 0, 26, Color.White, TextAlign.Left);
        }
        var barBack = Colored("scrollbar", root, 16, 400, 392, 40, new Color(0.6f, 0.6f, 0.65f));
        var handle = Colored("handle", barBack.Transform, 0, 0, 0, 0, Ink);
        var bar = barBack.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        handle.RectTransform.SizeDelta = Vector2.Zero;
        scroll.VerticalScrollbar = bar;
        // A place between the two ends leaves rows hanging out above and below the view, so the
        // mask has something to cut at its lower edge.
        scroll.VerticalNormalizedPosition = 0.7f;

        var radial = Colored("radial", root, 120, 120, 480, 180, Color.Red);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.75f;
        Text(root, "冷却", 120, 40, 480, 95, 24);

        var bar2 = Colored("hfill", root, 180, 30, 500, 40, new Color(0.6f, 0.2f, 0.8f));
        bar2.Type = ImageType.Filled;
        // FillMethod stays at its default here, and the test expects that to be horizontal: the
        // bar spans x 410 to 590, so half of it ends at 500.
        bar2.FillAmount = 0.5f;

        var checker = Texture.FromPixels(2, 2, [0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255]);
        // The UV rectangle below runs past 1 in both directions, and only a repeating texture
        // tiles there instead of stretching its edge pixels.
        checker.Repeat = true;
        var raw = UiKit.Rect("raw", root, 160, 120, 480, -120).GameObject.AddComponent<RawImage>();
        raw.Texture = checker;
        raw.UvRect = new Rect(0, 0, 4, 3);
        Text(root, "长按、拖动、点击都可用", 600, 40, 0, -300, 26);
        return (sound, music, input);
    }

    [Fact]
    public void A_panel_of_every_control_draws_and_a_scripted_tap_switches_its_tab()
    {
        // Without a display the test returns here and counts as passed, with nothing checked.
        if (!WindowTestSupport.RequireDisplay()) return;
        var shot = Path.Combine(WindowTestSupport.ScreenshotDir, "ui-controls.png");
        // Declared outside the using block because the asserts run after the host is disposed,
        // while the toggles are read before that.
        bool musicOn, soundOn;
        using (var host = new WindowHost("ui", 1280, 720, resizable: false))
        {
            Toggle sound = null!, music = null!;
            InputField name = null!;
            Runtime.Build(() =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.2f);
                (sound, music, name) = BuildPanel();
            });
            // The tap is injected into the real window: it must win over the (idle) mouse. It takes the
            // keyboard from the name field, which then gets it back, caret at the end.
            host.Script.QueueWait(2);
            // This is the centre of the music toggle, canvas offset (-360, 80), as the point (280,
            // 440). Here y counts upwards from the bottom, unlike the PNG rows in At.
            host.Script.QueueTap(new Vector2(640 - 360, 360 + 80));
            host.Script.Queue(_ => name.ActivateInputField());
            // The frame count has to leave room for the queued wait, the tap and the refocus; a
            // shot taken earlier would show the panel before the switch.
            host.ScreenshotAfter(shot, 8);
            host.Run();
            musicOn = music.IsOn;
            soundOn = sound.IsOn;
        }
        Assert.True(musicOn && !soundOn, "the injected tap did not switch the tab");

        var (w, h, px) = WindowTestSupport.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // Four bytes make a pixel and the alpha is ignored. For example (-480, 190) gives column
        // 160 and row 170, so the index is (170 × 1280 + 160) × 4 = 871040.
        Color At(float x, float y)
        {
            // Canvas offsets from the centre, y up, to PNG rows from the top.
            int sx = (int)(640 + x), sy = (int)(360 - y);
            int i = (sy * w + sx) * 4;
            return Color.FromBytes(px[i], px[i + 1], px[i + 2]);
        }
        // The tolerance of 0.08 is about 20 steps of 255 per channel, enough for rounding on the
        // way through the PNG.
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

        // The sample sits 60 left of the button's centre, clear of the caption in the middle.
        Assert.True(Near(At(-480, 190), Blue), $"button {At(-480, 190)}");
        Assert.True(Near(At(-360, 80), Green), $"music check {At(-360, 80)}");
        // With its toggle off the green check is hidden, so the bare box shows at the same spot.
        Assert.True(Near(At(-540, 80), Box), $"sound box {At(-540, 80)}");
        Assert.True(Near(At(-460, -40), Orange), $"slider fill {At(-460, -40)}");
        Assert.False(Near(At(-220, -40), Orange), "slider past its value");
        // Radial 0.75 clockwise from the bottom: the bottom-right quarter is empty.
        Assert.True(Near(At(450, 150), Color.Red) && Near(At(510, 210), Color.Red), "radial fill");
        Assert.True(Near(At(510, 150), Paper), $"radial gap {At(510, 150)}");
        Assert.True(Near(At(440, 40), new Color(0.6f, 0.2f, 0.8f)) && Near(At(570, 40), Paper), "horizontal fill");
        // Rows are clipped to the scroll view: just below it lies the panel.
        Assert.True(Near(At(200, -166), Paper), $"below the list {At(200, -166)}");
        // The sample lies to the right of the left-aligned caption. Which row is there depends on
        // the scroll position, so either row colour will do.
        var inList = At(300, 0);
        Assert.True(Near(inList, new Color(0.4f, 0.8f, 0.5f)) || Near(inList, new Color(0.3f, 0.6f, 0.9f)), $"list row {inList}");
        // The raw image repeats its 2 × 2 checker 4 × 3 times: 20 × 20 squares alternate.
        Assert.NotEqual(At(410, -70).R > 0.5f, At(430, -70).R > 0.5f);
        // The image's top left corner is at (400, -60), so (410, -70) is in the first square,
        // (430, -70) in the next one across and (410, -90) in the next one down.
        Assert.NotEqual(At(410, -70).R > 0.5f, At(410, -90).R > 0.5f);
        // Text ink inside the title band.
        int ink = 0;
        // Red below 0.4 separates Ink at 0.15 from Paper at 0.93, so only glyph pixels of the
        // title count among the 9000 samples.
        for (int x = -150; x < 150; x++) for (int y = 285; y < 315; y++) if (At(x, y).R < 0.4f) ink++;
        Assert.True(ink > 150, $"title ink {ink}");
    }
}
