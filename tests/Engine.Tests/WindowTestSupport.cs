namespace Engine.Tests;

/// <summary>
/// Window tests need an X display. ./test always provides one (xvfb-run) and sets ZARVO_REQUIRE_DISPLAY,
/// so there a missing display is a failure, never a silent pass.
/// </summary>
public static class WindowTestSupport
{
    /// <summary>
    /// True when a window can be opened; false to skip; throws when a display was promised. A window test's window
    /// then keeps running when another test's window takes the focus on the shared display.
    /// </summary>
    public static bool RequireDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            WindowHost.PausesWhenUnfocused = false;
            return true;
        }
        if (Environment.GetEnvironmentVariable("ZARVO_REQUIRE_DISPLAY") == "1")
            throw new InvalidOperationException("a display was promised (ZARVO_REQUIRE_DISPLAY=1) but DISPLAY is not set");
        return false;
    }

    /// <summary>The built package folder above the test output; fails with what to run when there is none.</summary>
    public static string BuiltPackage() => Paths.FindPackage(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("build/package not found above the test folder: run ./tools/build-content.sh first");

    /// <summary>Folder for screenshots that tests write, kept after the run for a person to open.</summary>
    public static string ScreenshotDir
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Reads an RGBA PNG back as pixels through the engine's decoder.</summary>
    public static (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        var tex = Texture.FromFile(path) ?? throw new InvalidDataException($"{path} is not a readable image");
        var px = tex.ReadPixels();
        var result = (tex.Width, tex.Height, px);
        tex.Dispose();
        return result;
    }
}
