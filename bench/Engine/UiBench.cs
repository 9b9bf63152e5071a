using System.Numerics;
using Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// A scroll view of 500 rows with Chinese text, scrolled a little every frame: the engine's frame (input,
/// hit test, layout, scroll view, draw list) headless, and with drawing in a window.
/// </summary>
static class UiBench
{
    const int Rows = 500;

    public static void Run()
    {
        using (var host = new HeadlessHost())
        {
            var (scroll, column) = Build();
            host.Step(2);
            double steady = Measure.SecondsPer(() => { Scroll(scroll); host.Step(); }, 60);
            // Every row moves: the spacing changes each frame, so the column lays out all 500 again.
            double relayout = Measure.SecondsPer(() => { column.Spacing = column.Spacing == 4 ? 5 : 4; Scroll(scroll); host.Step(); }, 60);
            Console.WriteLine($"{Rows} rows headless, scrolling:        {Measure.Share(steady)}");
            Console.WriteLine($"{Rows} rows headless, all rows moved:   {Measure.Share(relayout)}");
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("ui window: needs a display (run under xvfb-run)");
            return;
        }
        using (var host = new WindowHost("bench", 1280, 720, resizable: false))
        {
            Raylib.SetTargetFPS(0);
            var (scroll, _) = Build();
            for (int i = 0; i < 5; i++) host.Frame();
            double drawn = Measure.SecondsPer(() => { Scroll(scroll); host.Frame(); }, 60);
            double empty = Measure.SecondsPer(() =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
            }, 60);
            Console.WriteLine($"{Rows} rows in a window, drawn:         {Measure.Share(drawn)}");
            Console.WriteLine($"an empty raylib frame, for scale:     {Measure.Share(empty)}");
            // The virtual display's buffer swap costs the same with or without the engine; this is the engine's part.
            Console.WriteLine($"engine work above the empty frame:    {Measure.Share(drawn - empty)} (aim: under 10 %)");
        }
    }

    static int _frame;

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
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = Vector2.One;
            crt.Pivot = new Vector2(0.5f, 1);
            crt.SizeDelta = Vector2.Zero;
            column = content.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 4;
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
                label.Text = $"第{i + 1}名 星球玩家{i * 37 % 1000} 积分 {9000 - i * 7}";
                label.Align = TextAlign.Left;
            }
        });
        return (scroll, column);
    }
}
