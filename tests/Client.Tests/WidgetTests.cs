/*
 * Exercises two number formatters and a set of UI, input and texture-scrolling components without
 * a window. The formatters are called directly; most component tests assemble their objects inside
 * Runtime.Build, advance a HeadlessHost step by step, and then read the component's state. Input
 * tests queue presses, moves and typing on the host, which take effect when it steps. Box and
 * Screen place things in coordinates measured from the centre of the view, and Strip supplies a
 * renderer for the scrollers. The expected values imply a step of 1/30 second.
 */
using System.Numerics;
using Engine;

namespace Client.Tests;

/// <summary>The shared widgets and the two number formats, driven as a screen would drive them.</summary>
public class WidgetTests
{
    // ---- number formats ----

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-250, "-250")]
    [InlineData(10000, "10000")]
    [InlineData(10001, "1.00W")]
    [InlineData(19999, "1.99W")]         // the third decimal is dropped, never carried up
    [InlineData(123456, "12.34W")]
    [InlineData(1234567, "123W")]
    [InlineData(12345678, "1234W")]
    [InlineData(int.MaxValue, "214748W")]
    public void The_currency_bar_shortens_amounts_above_ten_thousand(int number, string shown) =>
        Assert.Equal(shown, Top.Convert(number));

    /// <summary>
    /// German formatting uses a decimal comma, so a culture-dependent conversion would give
    /// "12,34W" here.
    /// </summary>
    [Fact]
    public void The_short_form_ignores_the_machine_culture()
    {
        // The culture belongs to the thread, which may go on to run other tests, so the finally
        // block has to put it back.
        var previous = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal("12.34W", Top.Convert(123456)); }
        finally { Thread.CurrentThread.CurrentCulture = previous; }
    }

    /// <summary>
    /// A run of empty places reads as a single 零, as in 1005, and trailing zeros are not read. A
    /// gap at the head of the lower four digits counts too: 1000100 needs the 零, while 1001000 has
    /// its thousands digit and does not. The magnitude of int.MinValue does not fit an int, so that
    /// row fails if the sign is removed by plain int negation.
    /// </summary>
    [Theory]
    [InlineData(0, "零")]
    [InlineData(3, "三")]
    [InlineData(10, "一十")]
    [InlineData(11, "一十一")]
    [InlineData(12, "一十二")]
    [InlineData(20, "二十")]
    [InlineData(105, "一百零五")]
    [InlineData(110, "一百一十")]
    [InlineData(1005, "一千零五")]
    [InlineData(1010, "一千零一十")]
    [InlineData(2000, "二千")]
    [InlineData(10005, "一万零五")]
    [InlineData(100000, "一十万")]
    [InlineData(100010, "一十万零一十")]
    [InlineData(123456, "一十二万三千四百五十六")]
    [InlineData(1001000, "一百万一千")]
    [InlineData(1000100, "一百万零一百")]
    [InlineData(12345678, "一千二百三十四万五千六百七十八")]
    [InlineData(100000001, "一亿零一")]
    [InlineData(-12, "负一十二")]
    [InlineData(int.MaxValue, "二十一亿四千七百四十八万三千六百四十七")]
    [InlineData(int.MinValue, "负二十一亿四千七百四十八万三千六百四十八")]
    public void Numbers_read_in_Chinese_numerals(int number, string words) =>
        Assert.Equal(words, Utility.NumberToChinese(number));

    // ---- the currency bar ----

    [Fact]
    public void Every_bar_follows_the_totals_and_its_buttons_open_their_panels()
    {
        using var rig = new SwitcherRig();
        // Both panels start inactive, so the later checks pass only if the button clicks opened
        // them.
        var addPhysical = new GameObject("AddPhysicalUI");
        var exchange = new GameObject("ExchangeUI");
        addPhysical.SetActive(false);
        exchange.SetActive(false);
        // ToList runs the lazy Select inside Build. Without it the bars would be created on each
        // later enumeration, outside Build and as new objects every time.
        var tops = Runtime.Build(() => Enumerable.Range(0, 2).Select(_ =>
        {
            var top = new GameObject("Top").AddComponent<Top>();
            top.GoldText = top.AddComponent<Text>();
            top.DiamondText = new GameObject("d", top.Transform).AddComponent<Text>();
            top.PhysicalText = new GameObject("p", top.Transform).AddComponent<Text>();
            (top.goAddPhysical, top.goExchageUI, top.chatUI) = (addPhysical, exchange, rig.Root.chatUI);
            return top;
        }).ToList());
        var role = new protocol.Role { id = 1 };
        // Each pair is an item id and its amount. The assertions below tie id 1 to gold, 2 to
        // diamonds and 24 to physical.
        role.itemList.Add(PlayerDataFixture.Section(0, (1, 123456), (2, 88), (24, 15)));
        rig.Player.Role = role;

        // The role is already in place, because the bars take their totals when this event reaches
        // them. Checking two bars shows that one event updates both.
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        foreach (var top in tops)
            Assert.Equal(["12.34W", "88", "15"], new[] { top.GoldText!.Value, top.DiamondText!.Value, top.PhysicalText!.Value });

        // The chat is switched on first so that the clicks have something to close.
        rig.Find("chatUI").SetActive(true);
        tops[0].AddPhysicalButtonClick();
        tops[0].AddDiamondButtonClick();
        Assert.True(addPhysical.ActiveSelf && exchange.ActiveSelf);
        Assert.False(rig.Root.chatUI.GameObject.ActiveSelf);
        tops[0].AddGoldButtonClick();
        Assert.Equal(ShopUI.ShopType.Money, rig.Root.ShopPanel.shopType);
        Assert.True(rig.Root.ShopPanel.GameObject.ActiveSelf);
    }

    // ---- tab colours ----

    [Fact]
    public void Tab_labels_take_the_active_colour_and_the_old_tab_reports_off_first()
    {
        using var host = new HeadlessHost();
        var calls = new List<int>();
        var (helper, toggles) = Runtime.Build(() =>
        {
            var go = new GameObject("bag");
            var h = go.AddComponent<ToggleHelper>();
            h.textProp = go.AddComponent<Text>();
            h.textProp1 = new GameObject("p1", go.Transform).AddComponent<Text>();
            h.textTask = new GameObject("t", go.Transform).AddComponent<Text>();
            h.textTask1 = new GameObject("t1", go.Transform).AddComponent<Text>();
            // Every reported tab number lands in this list, so both the calls and their order can
            // be checked.
            h.Callback = calls.Add;
            var group = go.AddComponent<ToggleGroup>();
            var ts = new[] { h.OnToggleProp, (Action<bool>)h.OnToggleTask }.Select((handler, i) =>
            {
                var t = new GameObject("tab" + i, go.Transform).AddComponent<Toggle>();
                t.Group = group;
                // Handlers are attached during Build, so they are already listening when the group
                // turns the first tab on in the first step.
                t.OnValueChanged += handler;
                return t;
            }).ToArray();
            return (h, ts);
        });
        host.Step();                                     // the group turns the first tab on; it is current already
        Assert.Empty(calls);

        toggles[1].IsOn = true;
        // Turning the second tab on makes the group turn the first one off. That handler reports 1
        // before the new tab reports 2.
        Assert.Equal([1, 2], calls);
        Assert.Equal(2, helper.type);
        Assert.Equal(helper.InactiveColor, helper.textProp!.Color);
        Assert.Equal(helper.ActiveColor, helper.textTask!.Color);
        // Each tab has two labels, and the second must follow the colour of the first.
        Assert.Equal(helper.textTask.Color, helper.textTask1!.Color);
        // Colour channels run from 0 to 1, so the byte values 97, 45 and 25 are divided by 255.
        Assert.Equal(new Color(97 / 255f, 45 / 255f, 25 / 255f), helper.ActiveColor);
    }

    // ---- input components ----

    static RectTransform Box(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        // The cast relies on CreateUI giving its object a RectTransform as its transform.
        var go = GameObject.CreateUI(name, parent);
        return PanelKit.Place((RectTransform)go.Transform, new Vector2(x, y), new Vector2(w, h));
    }

    /// <summary>A canvas point given in its centre-anchored units, as screen pixels at scale 1.</summary>
    static Vector2 Screen(float x, float y) => new(640 + x, 360 + y);

    [Fact]
    public void A_polygon_button_answers_a_press_on_its_collider_unless_the_UI_took_it()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        // The sink is static, so the finally block clears it; otherwise later tests would keep
        // logging into this list.
        Log.Sink = (_, line) => logged.Add(line);
        var calls = new List<string>();
        var button = Runtime.Build(() =>
        {
            var go = new GameObject("Shop");
            // A collider of 2 by 2 around the origin contains the point (0, 0) that is pressed
            // below.
            go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            var b = go.AddComponent<PolygonButton>();
            b.SetClickFunc(() => calls.Add("func"));
            b.clickEvent += () => calls.Add("event");
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            // The image covers the centre of the screen from the start, but it blocks nothing
            // until a press from the host's input lands on it.
            Box("hud", canvas.Transform, 200, 200).GameObject.AddComponent<UIImage>();
            return b;
        });
        host.Step();
        try
        {
            // No input press has been made yet, so the button answers. The function set by
            // SetClickFunc runs before the event.
            WorldPointer.PointerDown(Vector2.Zero);
            Assert.Equal(["func", "event"], calls);
            Assert.Contains(logged, line => line.EndsWith("Shop  Touched!", StringComparison.Ordinal));

            host.Input.Press(Screen(0, 0));                // the same press lands on the UI image on top
            host.Step();
            WorldPointer.PointerDown(Vector2.Zero);
            // Still the two calls from the first press: the UI took the second one.
            Assert.Equal(2, calls.Count);
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void A_row_passes_its_drag_to_the_outer_list_and_is_not_clicked_by_the_release()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        var (scroll, content, rowImage) = Runtime.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var view = Box("view", canvas.Transform, 400, 300);
            view.GameObject.AddComponent<UIImage>();
            var s = view.GameObject.AddComponent<ScrollRect>();
            // With sideways movement, limits and inertia off, the content's position depends on
            // the vertical drag alone and does not spring back or glide on after the release.
            s.Horizontal = false;
            s.MovementType = MovementType.Unrestricted;
            s.Inertia = false;
            var c = Box("content", view, 400, 1000);
            s.Content = c;
            var row = Box("row", c, 400, 100);
            var image = row.GameObject.AddComponent<UIImage>();
            row.GameObject.AddComponent<Button>().OnClick += () => clicks++;
            // The row is told which outer list to feed. Its own image is found by the component,
            // as the last assertion confirms.
            row.GameObject.AddComponent<GDragEventDispatcher>().anotherScrollRect = s;
            return (s, c, image);
        });
        host.Step();
        var start = content.AnchoredPosition.Y;

        host.Input.Press(Screen(0, 0));
        host.Step();
        bool blockedDuringDrag = false;
        // Five moves of 20 pixels add up to 100. The check below asks for more than 50, which
        // leaves room for the distance used up before a drag is recognised.
        for (int i = 1; i <= 5; i++)
        {
            host.Input.MoveTo(Screen(0, i * 20));
            host.Step();
            // Collected with OR, because it is enough that the image stopped taking raycasts at
            // some step of the drag.
            blockedDuringDrag |= !rowImage.RaycastTarget;
        }
        host.Input.Release();
        host.Step();

        Assert.True(content.AnchoredPosition.Y > start + 50, "the outer list did not scroll");
        Assert.True(blockedDuringDrag);
        // The image must take raycasts again after the release, or the row could not be pressed a
        // second time.
        Assert.True(rowImage.RaycastTarget);
        Assert.Equal(0, clicks);
        Assert.Same(rowImage, rowImage.GetComponent<GDragEventDispatcher>()!.thisRaycast);
    }

    [Fact]
    public void A_press_on_the_extended_field_runs_its_action_and_does_not_take_the_keyboard()
    {
        using var host = new HeadlessHost();
        int presses = 0;
        var field = Runtime.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var box = Box("name", canvas.Transform, 300, 60);
            box.GameObject.AddComponent<UIImage>();
            var f = box.GameObject.AddComponent<InputFieldEx>();
            f.click = () => presses++;
            return f;
        });
        host.Step();
        host.Input.Press(Screen(0, 0));
        host.Step();
        host.Input.Release();
        // Typed after the press and release but before the next step. A field that had taken focus
        // from the press would receive this text.
        host.Input.Type("abc");
        host.Step();
        Assert.Equal(1, presses);
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void An_alpha_button_ignores_presses_on_nearly_clear_pixels()
    {
        using var host = new HeadlessHost();
        var image = Runtime.Build(() =>
        {
            var go = GameObject.CreateUI("round");
            var i = go.AddComponent<UIImage>();
            go.AddComponent<AlphaButton>();
            return i;
        });
        host.Step();
        // The test sets no threshold itself, so after one step the value must come from the button
        // component.
        Assert.Equal(0.3f, image.AlphaHitTestMinimumThreshold);
    }

    // ---- texture scrollers ----

    static SpriteRenderer Strip()
    {
        var go = new GameObject("strip");
        var r = go.AddComponent<SpriteRenderer>();
        // Four bytes per pixel. The 24 columns match the 24 frames that the flip-book test below
        // expects in one row.
        r.Sprite = new Sprite(Texture.FromPixels(24, 1, new byte[24 * 4]));
        return r;
    }

    /// <summary>
    /// Frames run from 0 to 23. Reaching the last one after 2.3 seconds means 23 changes at ten per
    /// second, and it sits at offset 23/24.
    /// </summary>
    [Fact]
    public void A_flip_book_that_does_not_loop_stops_on_its_last_frame_after_two_point_three_seconds()
    {
        using var host = new HeadlessHost();
        var (renderer, flip) = Runtime.Build(() =>
        {
            var r = Strip();
            var a = r.AddComponent<AnimationUV>();
            a.Hidewhenstopplaying = true;
            return (r, a);
        });
        host.Step();
        float start = Time.Now;
        Assert.True(host.StepUntil(() => !flip.play, 200));
        // The tolerance of 0.04 is just over one step of 1/30 second, since the stop can be
        // noticed only on a step.
        Assert.InRange(Time.Now - start, 2.3f - 0.04f, 2.3f + 0.04f);
        Assert.Equal(23f / 24, renderer.TextureOffset.X, 4);
        Assert.Equal(new Vector2(1f / 24, 1), renderer.TextureScale);
        Assert.False(renderer.Enabled);
        host.Advance(1);
        // A further second must not move the offset: the book stays on its last frame and does not
        // wrap to 0.
        Assert.Equal(23f / 24, renderer.TextureOffset.X, 4);
    }

    /// <summary>
    /// With 4 columns and 2 rows, frame 5 is column 1 of row 1, hence X = 1/4. Y is measured from
    /// the bottom, so the top row sits at 0.5 and the second at 0. Frame 10 becomes 10 mod 8 = 2.
    /// </summary>
    [Fact]
    public void A_flip_book_counts_its_rows_from_the_top_and_a_looping_one_starts_over()
    {
        using var host = new HeadlessHost();
        var (renderer, flip) = Runtime.Build(() =>
        {
            var r = Strip();
            var a = r.AddComponent<AnimationUV>();
            (a.uvAnimationTileX, a.uvAnimationTileY, a.framesPerSecond, a.loop) = (4, 2, 10, true);
            return (r, a);
        });
        host.Step();
        host.Advance(0.52);                              // frame 5: column 1 of the second row
        Assert.Equal(5, flip.index);
        Assert.Equal(0.25f, renderer.TextureOffset.X, 4);
        Assert.Equal(0f, renderer.TextureOffset.Y, 4);
        host.Advance(0.5);                               // frame 10 wraps to frame 2 of the top row
        Assert.Equal(2, flip.index);
        Assert.Equal(0.5f, renderer.TextureOffset.Y, 4);
        Assert.True(flip.play);
    }

    /// <summary>
    /// Crossing an edge jumps to the opposite one and drops the remainder: -0.1 becomes 1, not 0.9,
    /// and 1.9 becomes 0. One step moves the offset by speed / 30.
    /// </summary>
    [Fact]
    public void The_endless_scroll_wraps_at_both_edges()
    {
        using var host = new HeadlessHost();
        var (renderer, scroll) = Runtime.Build(() =>
        {
            var r = Strip();
            var a = r.AddComponent<AnimationUV2>();
            a.speed = -3f;
            return (r, a);
        });
        host.Step();                                     // 0 - 0.1: below 0, so 1
        Assert.Equal(1f, renderer.TextureOffset.X);
        host.Step();
        Assert.Equal(0.9f, renderer.TextureOffset.X, 4);
        scroll.speed = 30f;
        host.Step();                                     // 0.9 + 1: above 1, so 0
        Assert.Equal(0f, renderer.TextureOffset.X);
    }

    [Fact]
    public void A_raw_image_shows_its_rectangle_of_a_repeating_texture_and_scrolls_backwards_below_zero()
    {
        using var host = new HeadlessHost();
        var (image, scroll) = Runtime.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var box = Box("sky", canvas.Transform, 400, 100);
            var raw = box.GameObject.AddComponent<RawImage>();
            // The box is twice the texture's size both ways, 400 over 200 and 100 over 50, so the
            // visible rectangle is 2 wide and the texture has to repeat to fill it.
            raw.Texture = Texture.FromPixels(200, 50, new byte[200 * 50 * 4]);
            var s = box.GameObject.AddComponent<RawImageUV>();
            s.SpeedX = -0.75f;
            s.SpeedY = 0.3f;
            return (raw, s);
        });
        // Two seconds at -0.75 and 0.3 give -1.5 and 0.6. The remainder operator in C# keeps the
        // sign of the left operand, hence -0.5 and not 0.5.
        host.Advance(2);
        // The test does not assign the target, so the scroller has to find the image on its own
        // object.
        Assert.Same(image, scroll.target);
        Assert.True(image.Texture!.Repeat);
        Assert.Equal((2f, 2f), (scroll.wc, scroll.hc));
        Assert.Equal(-0.5f, image.UvRect.X, 3);          // -1.5 keeps its sign: -0.5
        Assert.Equal(0.6f, image.UvRect.Y, 3);
        Assert.Equal(2f, image.UvRect.Width);
    }
}
