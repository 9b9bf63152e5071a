/*
 * Renders dressed avatars and props in a real window and checks the saved screenshot. Each test
 * fills the scene inside Runtime.Build, asks the host for a screenshot, runs it, and inspects the
 * file once the host is disposed. The first counts drawn pixels in a box around each avatar; the
 * second checks only the size of the file, so its picture has to be judged by eye. Where no
 * display is available the tests return early.
 */
using Engine.Tests;
using System.Numerics;
using Engine;

namespace Tools.Tests;

public class AvatarScreenshotTests : IClassFixture<AvatarArtFixture>
{
    readonly AvatarArtFixture _art;
    public AvatarScreenshotTests(AvatarArtFixture art) { _art = art; }

    // Each model wears its own outfit (suit, part type); the side view wears the same one as the front.
    static readonly (int Base, (int, int)[] Parts)[] Outfits =
    [
        (100, [(101, 1), (105, 3), (107, 4), (109, 5), (111, 6), (113, 7), (117, 9)]),
        (200, [(204, 2), (206, 3), (215, 8), (212, 6), (218, 9)]),
        (300, [(302, 1), (303, 2), (308, 4), (310, 5), (314, 7), (316, 8)]),
    ];

    [Fact]
    public void Three_dressed_models_run_in_front_and_side_view_and_a_mirrored_one()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "avatars-run.png");
        var background = new Color(0.85f, 0.9f, 0.95f);
        // Filled by Place while the scene is built and read after the window has closed, so every
        // avatar placed is also checked.
        var boxes = new List<(string What, Rect World)>();
        using (var host = new WindowHost("avatars", 1280, 720, resizable: false))
        {
            Runtime.Build(() =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = background;
                for (int i = 0; i < Outfits.Length; i++)
                {
                    var (baseSuit, parts) = Outfits[i];
                    // The front row stands at x = -4, 0 and 4; the side row below at -4.8, -1.6
                    // and 1.6, leaving 4.8 for the mirrored avatar. The start times 0, 0.1 and 0.2
                    // show different moments of the run.
                    Place(TestDresser.Dress(_art, baseSuit, parts, "front"), new Vector2(-4 + 4 * i, 0.9f), 1, i * 0.1f, $"front {baseSuit}");
                    Place(TestDresser.Dress(_art, baseSuit, parts, "right"), new Vector2(-4.8f + 3.2f * i, -3.1f), 1, i * 0.1f, $"side {baseSuit}");
                }
                // Facing left by a negative x scale: it must still show (back faces are culled).
                Place(TestDresser.Dress(_art, 100, [(102, 1), (106, 3), (108, 4), (110, 5), (112, 6), (118, 9)], "right"),
                    new Vector2(4.8f, -3.1f), -1, 0.2f, "mirrored");
            });
            host.ScreenshotAfter(shot, 10);
            host.Run();
        }

        var tex = Texture.FromFile(shot)!;
        var px = tex.ReadPixels();
        int w = tex.Width, h = tex.Height;
        tex.Dispose();
        foreach (var (what, box) in boxes)
        {
            // World (y up, 100 px per unit, origin at the centre) to screen pixels.
            int x0 = (int)(640 + box.X * 100), x1 = (int)(640 + box.XMax * 100);
            // The y axis flips, so the box's top edge gives the smaller row. A front avatar at y =
            // 0.9 has a box from 0.9 to 3.1, which becomes about rows 50 to 270.
            int y0 = (int)(360 - box.YMax * 100), y1 = (int)(360 - box.Y * 100);
            int ink = 0;
            // Clamped to the picture, so a box reaching past an edge does not index outside the
            // pixel array.
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
            {
                int i = (y * w + x) * 4;
                // 217, 230 and 242 are the background 0.85, 0.9 and 0.95 times 255; change both
                // together. A summed difference of up to 40 still counts as background.
                if (Math.Abs(px[i] - 217) + Math.Abs(px[i + 1] - 230) + Math.Abs(px[i + 2] - 242) > 40) ink++;
            }
            // A box is about 140 by 220 pixels, or 30,800, so an avatar has to cover roughly a
            // quarter of it.
            Assert.True(ink > 8000, $"{what}: only {ink} drawn pixels");
        }

        // Positions an avatar, starts its run part-way in and records the box it should fill. The
        // box is centred on the avatar's x, so it also fits one mirrored by a scale of -1.
        void Place(SkeletonAnimation avatar, Vector2 at, float xScale, float startTime, string what)
        {
            avatar.Transform.LocalPosition = new Vector3(at, 0);
            avatar.Transform.LocalScale = new Vector3(xScale, 1, 1);
            avatar.State!.SetAnimation(0, "run", true).TrackTime = startTime;
            boxes.Add((what, new Rect(at.X - 0.7f, at.Y, 1.4f, 2.2f)));
        }
    }

    [Fact]
    public void Avatars_read_at_level_and_snapshot_scales_and_the_props_play()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "avatars-small-and-props.png");
        using (var host = new WindowHost("props", 1280, 720, resizable: false))
        {
            Runtime.Build(() =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = new Color(0.85f, 0.9f, 0.95f);
                for (int i = 0; i < Outfits.Length; i++)
                {
                    var (baseSuit, parts) = Outfits[i];
                    // 0.5 as the toy in a level (side view), 0.6 as a snapshot (front view, "idel").
                    var toy = TestDresser.Dress(_art, baseSuit, parts, "right");
                    toy.Transform.LocalPosition = new Vector3(-5.5f + i * 1.2f, 1.2f, 0);
                    toy.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                    // The clip is picked by outfit index, here and for the snapshot below, so
                    // another outfit needs another name in both arrays.
                    toy.State!.SetAnimation(0, new[] { "jump", "longjump", "drop" }[i], true).TrackTime = 0.35f;
                    var snap = TestDresser.Dress(_art, baseSuit, parts, "front");
                    snap.Transform.LocalPosition = new Vector3(-1.5f + i * 1.4f, 1.2f, 0);
                    snap.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
                    snap.State!.SetAnimation(0, new[] { "idel", "win", "lose" }[i], true).TrackTime = 0.3f;
                }
                foreach (var (name, anim, at, time) in new[] { ("train", "passoff", new Vector2(0, -3.2f), 2.6f), ("letter", "animation3", new Vector2(4.8f, 1.0f), 1.55f) })
                {
                    var data = SkeletonData.FromJson(_art.Text($"anim/{name}/{name}.json"), [_art.Atlas($"anim/{name}/{name}.atlas.txt", withTexture: true)], 0.01f);
                    var prop = SkeletonAnimation.NewObject(data, name);
                    prop.Skeleton!.SetSkin("default");
                    prop.Transform.LocalPosition = new Vector3(at, 0);
                    prop.Transform.LocalScale = new Vector3(name == "letter" ? 1.5f : 1, name == "letter" ? 1.5f : 1, 1);
                    // The clip does not loop and begins at the given time, so the picture shows
                    // the prop part-way through its action.
                    prop.State!.SetAnimation(0, anim, false).TrackTime = time;
                }
            });
            host.ScreenshotAfter(shot, 3);
            host.Run();
        }
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
