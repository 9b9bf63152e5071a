/*
 * Renders the start scene in a real 1280 by 720 window and checks the picture itself, not just the
 * object state. UpdateRig drives the client up to the dialog and then into the download, Shoot
 * turns the current picture into raw pixels, and At and Near compare single points with expected
 * colours.
 */
using Engine.Tests;
using Engine;

namespace Client.Tests.Update;

/// <summary>The start scene in a real window: the update question, then the progress label with the dialog gone.</summary>
public class StartSceneWindowTests : IDisposable
{
    readonly UpdateRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Screenshots go beside the test binaries, where they stay for inspection after the run.
    /// </summary>
    static string ShotPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    (byte R, byte G, byte B) At(byte[] rgba, int x, int y)
    {
        // Pixels are stored row by row, four bytes each: (340, 200) starts at (200 * 1280 + 340) *
        // 4 = 1025360.
        int i = (y * 1280 + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    byte[] Shoot(string name)
    {
        var path = ShotPath(name);
        // The capture is requested for the next frame, so frames must be stepped before the file
        // can be read.
        _rig.Window!.ScreenshotAfter(path, Time.FrameCount + 1);
        _rig.Step();
        _rig.Step();
        var texture = Texture.FromFile(path) ?? throw new InvalidDataException($"no screenshot at {path}");
        Assert.Equal((1280, 720), (texture.Width, texture.Height));
        var pixels = texture.ReadPixels();
        texture.Dispose();
        return pixels;
    }

    static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) want) =>
        Math.Abs(p.R - want.R) < 12 && Math.Abs(p.G - want.G) < 12 && Math.Abs(p.B - want.B) < 12;

    [Fact]
    public void The_update_question_and_then_the_progress_show_over_the_start_scene()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        _rig.WriteTrees();
        _rig.Start(window: true);
        _rig.UntilDialog();
        Assert.True(_rig.Until(() => _rig.Label.StartsWith("更新包大小", StringComparison.Ordinal)));

        var asking = Shoot("update-confirmation.png");
        var panel = (250, 242, 219);
        Assert.True(Near(At(asking, 340, 200), panel), $"panel corner is {At(asking, 340, 200)}");
        Assert.True(Near(At(asking, 405, 452), (245, 158, 51)), $"confirm button is {At(asking, 405, 452)}");

        _rig.PressOK();
        // Waits for a count in the middle of the update, when the dialog should be gone and the
        // main scene not yet loaded.
        Assert.True(_rig.Until(() => _rig.Label == "正在更新(2/5)"), $"label \"{_rig.Label}\"");
        var label = _rig.Label;
        var downloading = Shoot("update-progress.png");
        Assert.False(Near(At(downloading, 340, 200), panel), "the dialog is still drawn");
        // The label sits 80 units above the bottom edge, centred: some of its pixels are white text.
        int white = 0;
        // The label's height is 720 - 80 = 640, so the scan covers 20 rows on either side of it.
        for (int y = 620; y < 660; y++)
            for (int x = 500; x < 780; x++)
                if (At(downloading, x, y) is { R: > 200, G: > 200, B: > 200 }) white++;
        Assert.True(white > 50, $"the label \"{label}\" left {white} white pixels");
    }
}
