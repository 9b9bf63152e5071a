using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// 500 rows of Chinese text (20 characters each) as a long list: laying them out fresh, and drawing them again
/// from their cached geometry, each as a share of one frame at 30 frames per second. With a display the draws
/// go to a real window; without one only the work on the CPU is measured.
/// </summary>
public static class TextBench
{
    const int Rows = 500;
    const int Chars = 20;
    const double Budget = 1.0 / 30;

    const string Pool =
        "的一是在不了有和人这中大为上个国我以要他时来用们生到作地于出就分对成会可主发年动同工也能下过子说产种面而方后多定行学法所民得经十三之进着等部度家电力里如水化高自二理起小物现实加量都两体制机当使点从业本去把性好应开它合还因由其些然前外天政四日那社义事平形相全表间样与关各重新线内数正心反你明看原又么利比或但质气第向道命此变条只没结解问意建月公无系军很情者最立代想已通并提直题党程展五果料象员革位入常文总次品式活设及管特件长求老头基资边流路级少图山统接知较将组见计别她手角期根论运农指几九区强放决西被干做必战先回则任取据处队南给色光门即保治北造百规热领七海口东导器压志世金增争济阶油思术极交受联什认六共权收证改清己美再采转更单风切打白教速花带安场身车例真务具万每目至达走积示议声报斗完类八离华名确才科张信马节话米整空元况今集温传土许步群广石记需段研界拉林律叫且究观越织装影算低持音众书布复容儿须际商非验连断深难近矿千周委素技备半办青省列习响约支般史感劳便团往酸历市克何除消构府称太准精值号率族维划选标写存候毛亲快效斯院查江型眼王按格养易置派层片始却专状育厂京识适属圆包火住调满县局照参红细引听该铁价严龙飞";

    public static void Run()
    {
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        IDisposable host = window ? new WindowHost("bench", 1280, 720, resizable: false) : new HeadlessHost();
        using (host)
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var content = GameObject.CreateUI("Content", canvas.Transform);
            var texts = new Text[Rows];
            for (int i = 0; i < Rows; i++)
            {
                var row = GameObject.CreateUI($"Row{i}", content.Transform);
                var rt = (RectTransform)row.Transform;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
                rt.Pivot = new Vector2(0, 1);
                rt.SizeDelta = new Vector2(600, 36);
                rt.AnchoredPosition = new Vector2(20, -10 - 40 * i);
                texts[i] = row.AddComponent<Text>();
                texts[i].FontSize = 24;
            }

            Console.WriteLine($"text: {Rows} rows × {Chars} Chinese characters, {(window ? "window" : "headless (no display: draws not measured)")}");
            double cold = Time(() => Fill(texts, 0));
            Report("first layout, glyphs rasterised on first use", cold);
            // The same first layout at a size not used yet, with the characters rasterised ahead on a worker (as the
            // game does for the tables' and screens' texts once its screens are built): only packing is left.
            foreach (var t in texts) t.FontSize = 26;
            var ahead = Stopwatch.StartNew();
            FontSet.Default.Prepare([TextDraw.CacheFor(26, texts[0].PixelsPerUnit).PixelSize], Pool).Wait();
            Report("  (rasterising ahead, on a worker meanwhile)", ahead.Elapsed.TotalSeconds);
            double prepared = Time(() => Fill(texts, 0));
            Report("first layout, glyphs rasterised ahead", prepared);
            Console.WriteLine($"  first layout, ahead / on first use: {prepared / cold:F2}");
            foreach (var t in texts) t.FontSize = 24;

            // Warm up for two seconds first, so that the figures are those of code the runtime has fully compiled,
            // as in a game that has been running for a while.
            int round = 1;
            for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < 2; round++)
            {
                Fill(texts, round);
                if (window) DrawFrames(camera, 1);
            }
            const int rounds = 20;
            double fresh = 0;
            for (int r = 0; r < rounds; r++, round++) fresh += Time(() => Fill(texts, round));
            Report("fresh layout of new texts (glyphs cached)", fresh / rounds);

            const int redraws = 200;
            double cached = Time(() =>
            {
                for (int k = 0; k < redraws; k++) foreach (var t in texts) _ = t.Mesh;
            });
            Report("cached rows, geometry check only", cached / redraws);

            if (window)
            {
                Report("draw as a scrolled list (rows off the window skipped)", DrawFrames(camera, redraws));
                // Every row on the window at once (rows overlap): the worst case for the draw itself.
                for (int i = 0; i < Rows; i++) texts[i].RectTransform.AnchoredPosition = new Vector2(20 + i / 17 % 2 * 620, -10 - 40 * (i % 17));
                Report("draw with all 500 rows on the window", DrawFrames(camera, redraws / 4));
                Report("fresh layout + draw of all rows", fresh / rounds + DrawFrames(camera, 1));
            }
        }
    }

    static void Fill(Text[] texts, int round)
    {
        for (int i = 0; i < texts.Length; i++)
        {
            var chars = new char[Chars];
            for (int c = 0; c < Chars; c++) chars[c] = Pool[(i * 7 + round * 13 + c * 3) % Pool.Length];
            texts[i].Value = new string(chars);
            _ = texts[i].Mesh;
        }
    }

    static double DrawFrames(Camera camera, int frames)
    {
        double total = 0;
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var sw = Stopwatch.StartNew();
            DrawList.DrawAll(camera);
            Rlgl.DrawRenderBatchActive();
            total += sw.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
        }
        return total / frames;
    }

    static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    static void Report(string what, double seconds) =>
        Console.WriteLine($"  {what,-56} {seconds * 1000,8:F3} ms  = {seconds / Budget,7:P1} of a frame");
}
