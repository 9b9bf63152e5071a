/*
 * Checks that a camera can draw one layer into a texture, and that the pixels and a sprite made
 * from them come back upright with the right colours and alpha. The first test opens a real
 * window: a Snapshotter renders its camera at the end of its first frame, the pixels are compared,
 * and then the sprite is shown in the main view and checked in a screenshot. The second runs
 * headless, where rendering must report failure without throwing. Objects are created inside
 * Runtime.Build so that their fields are set before their hooks run.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public class RenderTargetTests
{
    const int SnapshotLayer = 8;

    /// <summary>Renders its camera once, at the end of the frame it starts in, as the avatar snapshots do.</summary>
    sealed class Snapshotter : Component
    {
        public Camera? Camera;
        public Sprite? Result;
        /// <summary>
        /// Stays 0 if Render returns false, so the frame number also tells whether rendering
        /// worked.
        /// </summary>
        public int RenderedInFrame;

        protected internal override void Start() => StartCoroutine(Snap());

        IEnumerator Snap()
        {
            yield return WaitForEndOfFrame.Instance;
            // Read only after the wait, so Camera and its TargetTexture must be assigned by the
            // end of the frame in which this component starts.
            var camera = Camera!;
            if (camera.Render()) RenderedInFrame = Time.FrameCount;
            Result = camera.TargetTexture!.ToSprite();
        }
    }

    /// <summary>
    /// Draws a plain rectangle: a white sprite stretched to a size in world units and tinted, so
    /// the colour read back is the tint itself.
    /// </summary>
    static SpriteRenderer Block(string name, int layer, Vector2 at, Vector2 size, Color color)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(Graphics.White);
        r.DrawSize = size;
        r.Color = color;
        return r;
    }

    static (byte R, byte G, byte B, byte A) At(byte[] px, int width, int x, int y)
    {
        // Four bytes a pixel in rows without padding, the top row first. In a 64 wide image, (32,
        // 4) starts at (4 * 64 + 32) * 4 = 1152.
        int i = (y * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    static (byte R, byte G, byte B) Rgb(byte[] px, int width, int x, int y)
    {
        var (r, g, b, _) = At(px, width, x, y);
        return (r, g, b);
    }

    [Fact]
    public void A_camera_on_one_layer_renders_into_a_texture_read_back_the_right_way_up()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var shot = Path.Combine(WindowTestSupport.ScreenshotDir, "render-target.png");
        using var host = new WindowHost("render target", 320, 180, resizable: false);
        var target = new RenderTarget(64, 32);
        Camera snapCam = null!;
        Snapshotter snapper = null!;
        Runtime.Build(() =>
        {
            var main = new GameObject("main camera").AddComponent<Camera>();
            main.CullingMask = 1 << 0;
            main.BackgroundColor = Color.Black;
            var cam = new GameObject("snapshot camera");
            cam.Transform.Position = new Vector3(10, 0, 0);
            snapCam = cam.AddComponent<Camera>();
            // Keeps it from becoming Camera.Main, which the window draws through and which is
            // moved later on.
            snapCam.IsMain = false;
            snapCam.TargetTexture = target;
            snapCam.OrthographicSize = 0.16f;     // 32 pixels tall at 100 pixels a unit
            snapCam.CullingMask = 1 << SnapshotLayer;
            snapCam.BackgroundColor = Color.Clear;
            snapper = cam.AddComponent<Snapshotter>();
            snapper.Camera = snapCam;
            // Top half red, bottom-left quarter blue, a half-clear red square at the bottom right;
            // a green block on the default layer covers it all.
            Block("top", SnapshotLayer, new Vector2(10, 0.08f), new Vector2(0.64f, 0.16f), Color.Red);
            Block("bottom-left", SnapshotLayer, new Vector2(9.84f, -0.08f), new Vector2(0.32f, 0.16f), Color.Blue);
            Block("half-clear", SnapshotLayer, new Vector2(10.24f, -0.08f), new Vector2(0.16f, 0.16f), new Color(1, 0, 0, 0.5f));
            Block("world", 0, new Vector2(10, 0), new Vector2(2, 2), Color.Green);
        });
        Assert.NotSame(snapCam, Camera.Main);

        host.Run(maxFrames: 2);
        // The first frame is number 1, so this shows that the snapshot was taken in the frame the
        // component started in.
        Assert.Equal(1, snapper.RenderedInFrame);
        var px = target.ReadPixels()!;
        Assert.Equal(64 * 32 * 4, px.Length);
        Assert.Equal((255, 0, 0, 255), At(px, 64, 32, 4));       // top row band
        Assert.Equal((0, 0, 255, 255), At(px, 64, 8, 28));       // bottom left
        Assert.Equal((0, 0, 0, 0), At(px, 64, 40, 28));          // the clear, nothing of layer 0
        var (r, _, _, a) = At(px, 64, 56, 28);                    // half-clear over the clear keeps its colour
        // Half alpha comes back as about 128, while red has to stay near 255; a red near 128 would
        // mean it was darkened by blending with the clear background.
        Assert.True(r >= 250 && a is >= 126 and <= 129, $"half-clear red read back as r={r} a={a}");
        int green = 0;
        // The green block covers the whole view, so a single pixel with green in it would mean the
        // culling mask let layer 0 through.
        for (int i = 0; i < px.Length; i += 4) if (px[i + 1] > 0) green++;
        Assert.Equal(0, green);

        // The sprite made at the end of frame 1 holds its own copy, also the right way up.
        var sprite = snapper.Result!;
        Assert.Equal((64, 32), (sprite.Texture.Width, sprite.Texture.Height));
        var copy = sprite.Texture.ReadPixels();
        Assert.Equal((255, 0, 0, 255), At(copy, 64, 32, 4));
        Assert.Equal((0, 0, 255, 255), At(copy, 64, 8, 28));

        // Shown in the main view (64 × 32 pixels there too) over the green block, which the clear lets through.
        Runtime.Build(() =>
        {
            var shown = new GameObject("snapshot shown").AddComponent<SpriteRenderer>();
            shown.Sprite = sprite;
            // At 64 pixels for 2.56 units, one sprite pixel is one screen pixel, so the offsets
            // below are the earlier sample points measured from the centre: column 56 becomes w /
            // 2 + 24.
            shown.DrawSize = new Vector2(2.56f, 1.28f);
            shown.SortingOrder = 5;
            shown.Transform.Position = new Vector3(10, 0, 0);
            Camera.Main!.Transform.Position = new Vector3(10, 0, 0);
        });
        host.ScreenshotAfter(shot, 1);
        host.Run();
        var (w, h, screen) = WindowTestSupport.ReadPng(shot);
        Assert.Equal((255, 0, 0), Rgb(screen, w, w / 2, h / 2 - 8));
        Assert.Equal((0, 0, 255), Rgb(screen, w, w / 2 - 16, h / 2 + 8));
        Assert.Equal((0, 255, 0), Rgb(screen, w, w / 2 + 8, h / 2 + 8));
        var (sr, sg, _) = Rgb(screen, w, w / 2 + 24, h / 2 + 8);   // half red over green: no dark fringe
        Assert.True(Math.Abs(sr - 128) <= 2 && Math.Abs(sg - 127) <= 2, $"half-clear over green drawn as {sr},{sg}");
        target.Dispose();
    }

    [Fact]
    public void Headless_a_render_target_reports_failure_and_makes_no_sprite()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var target = new RenderTarget(32, 32);
        var cam = Runtime.Build(() =>
        {
            var c = new GameObject("snapshot camera").AddComponent<Camera>();
            c.IsMain = false;
            c.TargetTexture = target;
            return c;
        });
        // The camera's view takes the texture's size, not the window's.
        Assert.Equal(32 / (2 * cam.OrthographicSize), cam.PixelsPerUnit, 3);
        Assert.Equal(1, cam.Aspect);
        // The only camera has IsMain off, so there is no main one.
        Assert.Null(Camera.Main);
        Assert.False(cam.Render());
        Assert.False(target.Render(cam));
        Assert.False(target.HasImage);
        Assert.Null(target.ReadPixels());
        Assert.Null(target.ToSprite());
        // Two failed renders and the two empty reads may log one warning between them, not one
        // each.
        Assert.True(log.Warnings.Count <= 1);
    }
}
