using System.Diagnostics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs the frame loop in a raylib window at 30 frames per second. Losing focus or being minimised
/// is reported to the components as an application pause.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly RaylibInput _input;
    bool _paused;
    string? _screenshotPath;
    int _screenshotFrame = -1;

    public WindowHost(string title, int width, int height, bool resizable = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(30);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Everything is flat and may be mirrored (a toy facing left, a line drawn right to left): no face is a back face.
        Rlgl.DisableBackfaceCulling();
        Graphics.Available = true;
        Graphics.ResetResources();
        UpdateScreenSize();
        Runtime.Reset(Time.DefaultDeltaTime, () => _clock.Elapsed.TotalSeconds);
        _input = new RaylibInput();
        Input.Install(_input);
        Runtime.DrawPhase += Draw;
    }

    /// <summary>Injected input: queued presses, drags, keys and text play ahead of the real mouse while they run.</summary>
    public ScriptedInput Script => Input.Script;

    /// <summary>
    /// Whether losing the focus pauses the game (on by default, as leaving the app did on the phone). Window tests
    /// turn it off: several of them share one virtual display, and a window opened by one takes the focus from the
    /// others, which would otherwise pause a level halfway through its play.
    /// </summary>
    public static bool PausesWhenUnfocused { get; set; } = true;

    /// <summary>
    /// Frames as fast as the machine draws them (end-to-end tests): game time still moves 1/30 s a frame, so
    /// the game plays exactly as at 30 frames per second, only sooner.
    /// </summary>
    public bool Unthrottled { set => Raylib.SetTargetFPS(value ? 0 : 30); }

    /// <summary>Written after this many frames, then the loop ends (the client's --screenshot switch).</summary>
    public void ScreenshotAfter(string path, int frames)
    {
        _screenshotPath = path;
        _screenshotFrame = Math.Max(1, frames);
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(int maxFrames = -1)
    {
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            Frame();
            frames++;
            if (maxFrames >= 0 && frames >= maxFrames) break;
            if (_screenshotFrame > 0 && frames >= _screenshotFrame) break;
        }
        Runtime.RunQuitHooks();
    }

    public void Frame()
    {
        UpdateScreenSize();
        bool pausedNow = Raylib.IsWindowMinimized() || (PausesWhenUnfocused && !Raylib.IsWindowFocused());
        if (pausedNow != _paused)
        {
            _paused = pausedNow;
            Runtime.ApplicationPause(pausedNow);
        }
        Runtime.Frame();
    }

    static void UpdateScreenSize()
    {
        Graphics.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        Graphics.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground((Camera.Main?.BackgroundColor ?? Color.Black).ToRaylib());
        Gfx.ResetClips();
        DrawList.DrawAll(Camera.Main);
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null && Time.FrameCount >= _screenshotFrame)
        {
            SaveScreen(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
    public static void SaveScreen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Log.Info($"screenshot written to {path}");
    }

    public void Dispose()
    {
        Runtime.DrawPhase -= Draw;
        _input.Dispose();
        Runtime.Reset(Time.DefaultDeltaTime, () => 0);
        FontSet.ResetDefault();
        Graphics.ResetResources();
        Graphics.Available = false;
        Raylib.CloseWindow();
    }
}
