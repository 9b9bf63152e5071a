/*
 * Draws the same 2,000 sprites through the engine's frame and through a plain raylib loop, and
 * prints the ratio of the two times. Both run in one window with one texture, and the raw loop
 * takes its screen places from the engine's camera, so the ratio shows what the engine adds.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Bench;

/// <summary>2,000 sprites through the sorted draw list against a raw raylib loop drawing the same sprites.</summary>
static class SpriteBench
{
    const int Count = 2000;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("sprites: needs a display (run under xvfb-run)");
            return;
        }
        var rng = new Random(1);
        // The fixed seed repeats the layout on each run, with X from -6 to 6 and Y from -3 to 3.
        var places = Enumerable.Range(0, Count).Select(_ => new Vector2(rng.NextSingle() * 12 - 6, rng.NextSingle() * 6 - 3)).ToArray();
        using var host = new WindowHost("bench", 1280, 720, resizable: false);
        // Lifts raylib's frame cap, whose waiting would otherwise be timed as work.
        Raylib.SetTargetFPS(0);
        var pixels = new byte[64 * 64 * 4];
        // A row is 64 × 4 = 256 bytes, so green climbs from 0 to 252 across each row.
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = 255; pixels[i + 1] = (byte)(i % 256); pixels[i + 2] = 80; pixels[i + 3] = 255; }
        var texture = Texture.FromPixels(64, 64, pixels);
        var sprite = new Sprite(texture);

        new GameObject("cam").AddComponent<Camera>();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("sp" + i);
            go.Transform.LocalPosition = new Vector3(places[i], 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Neighbours get different orders, 0 to 6, which leaves the draw list real sorting to
            // do.
            r.SortingOrder = i % 7;
        }
        host.Frame();
        double engine = Measure.SecondsPer(host.Frame, 30);

        // The same sprites, drawn straight through raylib at the same screen places.
        var cam = Camera.Main!;
        var screen = places.Select(p => cam.WorldToScreenPoint(p)).ToArray();
        // A 64-pixel sprite at 100 pixels a unit is 0.64 units wide; at 72 screen pixels a unit
        // that makes 46.08.
        float size = 64 / 100f * cam.PixelsPerUnit;
        void Raw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var src = new Rectangle(0, 0, 64, 64);
            foreach (var s in screen)
                Raylib.DrawTexturePro(texture.RaylibHandle, src, new Rectangle(s.X - size / 2, s.Y - size / 2, size, size), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        double raw = Measure.SecondsPer(Raw, 30);
        Console.WriteLine($"{Count} sprites, engine frame: {Measure.Share(engine)}");
        Console.WriteLine($"{Count} sprites, raw raylib:   {Measure.Share(raw)}");
        Console.WriteLine($"ratio engine / raw: {engine / raw:F2} (aim: under 1.3)");
    }
}
