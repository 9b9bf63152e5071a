/*
 * Measures UI frame cost in two hosts, one after the other: a headless one for the scrolling list,
 * then a window for the same list and for three button screens. Build makes the list and Scroll
 * moves it before each timed list frame, while Buttons makes one screen for each kind of caption.
 * Costs are found by subtraction, so the timings being compared come from the same window. The
 * window half is skipped when no display is set.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// A scroll view of 500 rows with Chinese text, scrolled a little every frame: the engine's frame (input,
/// hit test, layout, scroll view, draw list) headless, and with drawing in a window. Then a screen of 40 sliced
/// buttons with outlined captions, beside the same screen with plain captions and without captions, which gives
/// what one caption and one caption's outline cost.
/// </summary>
static class UiBench
{
    const int Rows = 500;

    public static void Run()
    {
        using (var host = new HeadlessHost())
        {
            var (scroll, column) = Build();
            // Steps twice before timing, so that the first frames of the newly built tree are not
            // counted.
            host.Step(2);
            double steady = Measure.SecondsPer(() => { Scroll(scroll); host.Step(); }, 60);
            // Every row moves: the spacing changes each frame, so the column lays out all 500 again.
            double relayout = Measure.SecondsPer(() => { column.Spacing = column.Spacing == 4 ? 5 : 4; Scroll(scroll); host.Step(); }, 60);
            Console.WriteLine($"{Rows} rows headless, scrolling:        {Measure.Share(steady)}");
            Console.WriteLine($"{Rows} rows headless, all rows moved:   {Measure.Share(relayout)}");
        }

        // The headless results are already printed by now, so a machine without a display still
        // gives the first half.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("ui window: needs a display (run under xvfb-run)");
            return;
        }
        using (var host = new WindowHost("bench", 1280, 720, resizable: false))
        {
            // A target of 0 lifts raylib's frame cap; with a cap, its waiting time would be
            // counted as frame time.
            Raylib.SetTargetFPS(0);
            var (scroll, _) = Build();
            for (int i = 0; i < 5; i++) host.Frame();
            double drawn = Measure.SecondsPer(() => { Scroll(scroll); host.Frame(); }, 60);
            // Taken in the same open window as the list frames, since it is subtracted from them
            // here and from the outlined screen further down.
            double empty = EmptyFrame();
            Console.WriteLine($"{Rows} rows in a window, drawn:         {Measure.Share(drawn)}");
            Console.WriteLine($"an empty raylib frame, for scale:     {Measure.Share(empty)}");
            // The virtual display's buffer swap costs the same with or without the engine; this is the engine's part.
            Console.WriteLine($"engine work above the empty frame:    {Measure.Share(drawn - empty)} (aim: under 10 %)");
            // The list shares this window with the button screens, so its canvas is switched off
            // first; otherwise its cost would be part of every button timing.
            scroll.GameObject.GetComponentInParent<Canvas>()!.GameObject.SetActive(false);

            // The same window for every button screen: only one screen is switched on at a time.
            var screens = Enum.GetValues<Captions>().ToDictionary(c => c, Buttons);
            var frame = new Dictionary<Captions, double>();
            foreach (var (captions, screen) in screens)
            {
                // Compares by reference, which leaves exactly one screen active. The five frames
                // after it let the switch settle before timing.
                foreach (var other in screens.Values) other.SetActive(other == screen);
                for (int i = 0; i < 5; i++) host.Frame();
                frame[captions] = Measure.SecondsPer(host.Frame, 60);
            }
            double bare = frame[Captions.None], plain = frame[Captions.Plain], outlined = frame[Captions.Outlined];
            Console.WriteLine($"{ButtonCount} sliced buttons, outlined captions:  {Measure.Share(outlined)}");
            Console.WriteLine($"engine work above the empty frame:    {Measure.Share(outlined - empty)} (aim: under 10 %)");
            // The bare and plain screens differ by 40 captions, so 0.2 ms between them means 5 µs
            // a caption. Noise can make a small difference come out negative.
            Console.WriteLine($"one plain caption:                    {(plain - bare) / ButtonCount * 1e6:F2} µs");
            Console.WriteLine($"one caption's outline on top of it:   {(outlined - plain) / ButtonCount * 1e6:F2} µs " +
                              $"({(outlined - plain) / Math.Max(plain - bare, 1e-9):F2} × the plain caption)");
        }
    }

    /// <summary>
    /// Begins, clears and ends a frame without going through the host, so no engine update or
    /// drawing is in it. It needs the window to be open already.
    /// </summary>
    static double EmptyFrame() => Measure.SecondsPer(() =>
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }, 60);

    const int ButtonCount = 40;
    enum Captions { None, Plain, Outlined }

    /// <summary>A canvas of sliced buttons, with no captions, plain ones or outlined ones.</summary>
    static GameObject Buttons(Captions captions)
    {
        // Assigned inside the callback and returned right after Runtime.Build, so the callback has
        // to have run by the time that call returns.
        GameObject screen = null!;
        Runtime.Build(() =>
        {
            screen = GameObject.CreateUI("buttons " + captions);
            screen.AddComponent<Canvas>();
            // Every byte is 255 at four bytes a pixel, which makes an opaque white picture. The
            // border of 30 on each side leaves a middle of 36 by 12 to stretch. All buttons of a
            // screen share this one sprite.
            var sprite = new Sprite(Texture.FromPixels(96, 72, Enumerable.Repeat((byte)255, 96 * 72 * 4).ToArray())) { Border = new Vector4(30, 30, 30, 30) };
            for (int i = 0; i < ButtonCount; i++)
            {
                var go = GameObject.CreateUI("button" + i, screen.Transform);
                var rt = (RectTransform)go.Transform;
                rt.SizeDelta = new Vector2(220, 64);
                // Five columns 250 apart and eight rows 80 apart. Button 7 is in column 2, row 1,
                // at (0, 220). At 220 by 64 the buttons do not overlap, so changing ButtonCount
                // adds or removes rows at the bottom.
                rt.AnchoredPosition = new Vector2(-500 + i % 5 * 250, 300 - i / 5 * 80);
                var image = go.AddComponent<UIImage>();
                image.Sprite = sprite;
                image.Type = ImageType.Sliced;
                image.Color = new Color(0.96f, 0.62f, 0.2f);
                go.AddComponent<Button>();
                // Without a caption the button keeps just its image and Button component, which is
                // the baseline the caption costs are measured from.
                if (captions == Captions.None) continue;
                var label = GameObject.CreateUI("Text", go.Transform);
                ((RectTransform)label.Transform).Stretch();
                var text = label.AddComponent<Text>();
                text.Value = $"开始第{i + 1}关";
                text.FontSize = 28;
                text.Alignment = TextAnchor.MiddleCenter;
                // The outline is the sole difference between the plain and outlined screens; any
                // other difference would be counted as outline cost.
                if (captions == Captions.Outlined) { text.OutlineColor = new Color(0.36f, 0.2f, 0.08f); text.OutlineWidth = 2; }
            }
        });
        return screen;
    }

    /// <summary>
    /// Shared by the headless and window runs and not reset between them, so the second run carries
    /// on along the wave.
    /// </summary>
    static int _frame;

    /// <summary>
    /// The position swings between 0.1 and 0.9, so the list does not rest at either end. One full
    /// swing takes about 126 calls, and a call moves it by at most 0.02.
    /// </summary>
    static void Scroll(ScrollRect scroll) => scroll.VerticalNormalizedPosition = 0.5f + 0.4f * MathF.Sin(_frame++ * 0.05f);

    static (ScrollRect, VerticalLayoutGroup) Build()
    {
        ScrollRect scroll = null!;
        VerticalLayoutGroup column = null!;
        Runtime.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var view = GameObject.CreateUI("list", canvas.Transform);
            ((RectTransform)view.Transform).SizeDelta = new Vector2(700, 600);
            view.AddComponent<UIImage>().Color = new Color(0.2f, 0.2f, 0.25f);
            view.AddComponent<Mask>();
            scroll = view.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            var content = GameObject.CreateUI("content", view.Transform);
            var crt = (RectTransform)content.Transform;
            // Both anchors lie on the view's top edge and the pivot is at the top, so the content
            // takes the view's width and grows downwards as rows are added.
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = Vector2.One;
            crt.Pivot = new Vector2(0.5f, 1);
            crt.SizeDelta = Vector2.Zero;
            column = content.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 4;
            // The height follows the rows: 500 of 80 with 499 gaps of 4 come to 41,996, against a
            // view height of 600, so there is plenty to scroll.
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            scroll.Content = crt;
            for (int i = 0; i < Rows; i++)
            {
                var row = GameObject.CreateUI("row", content.Transform);
                ((RectTransform)row.Transform).SizeDelta = new Vector2(700, 80);
                row.AddComponent<UIImage>().Color = i % 2 == 0 ? new Color(0.3f, 0.6f, 0.9f) : new Color(0.4f, 0.8f, 0.5f);
                row.AddComponent<Button>();
                var text = GameObject.CreateUI("name", row.Transform);
                ((RectTransform)text.Transform).Stretch(20, 0, 20, 0);
                var label = text.AddComponent<Label>();
                // Gives every row its own text. Row index 30 shows rank 31, player 110 (1110 %
                // 1000) and 8790 points.
                label.Text = $"第{i + 1}名 星球玩家{i * 37 % 1000} 积分 {9000 - i * 7}";
                label.Align = TextAlign.Left;
            }
        });
        return (scroll, column);
    }
}
