using System.Numerics;
using Engine;

namespace Journey.Tests;

/// <summary>
/// Plays the client in its window like a player: finds what is on screen by name in the live tree, taps and drags at
/// screen positions, types and pastes, and waits frame by frame for a condition, failing with the step's name
/// when the frame limit passes first. Every wait and tap runs whole frames of the real host.
/// </summary>
public sealed class WindowDriver
{
    readonly WindowHost _host;
    readonly string _shots;
    int _shotCount;

    /// <summary>The step being played, named in every failure.</summary>
    public string Step { get; private set; } = "start";

    public WindowDriver(WindowHost host, string shots)
    {
        _host = host;
        _shots = shots;
        Directory.CreateDirectory(shots);
    }

    public ScriptedInput Script => _host.Script;

    /// <summary>The longest frame of every step so far.</summary>
    public FrameLog FrameLog { get; } = new();

    /// <summary>Starts a step; <paramref name="slowAllowed"/> names why a long frame is expected in it.</summary>
    public void Begin(string step, string? slowAllowed = null)
    {
        Step = step;
        FrameLog.Begin(step, slowAllowed);
        Log.Info($"journey: {step}");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    void Frame(bool timed = true)
    {
        int glyphs = GlyphCache.RasterisedOnUse;
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _host.Frame();
        if (timed)
            FrameLog.Record(watch.Elapsed.TotalMilliseconds, Time.FrameCount, GlyphCache.RasterisedOnUse - glyphs,
                (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds; fails naming the step and <paramref name="what"/> once
    /// <paramref name="maxFrames"/> have run and as much wall time as they take at 30 frames per second has passed
    /// (frames run faster than that here, and downloads and server replies take wall time); with
    /// <paramref name="gameTimeOnly"/> the frames alone count (play that waits on nothing outside the game).
    /// </summary>
    public void Until(string what, Func<bool> condition, int maxFrames = 900, Func<string>? detail = null, bool gameTimeOnly = false)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var limit = gameTimeOnly ? TimeSpan.Zero : TimeSpan.FromSeconds(maxFrames * (double)Time.DefaultDeltaTime);
        for (int i = 0; i < maxFrames || wall.Elapsed < limit; i++)
        {
            if (condition()) return;
            Frame();
            // Past the frame limit the game has nothing left to step: leave the machine to the servers and downloads.
            if (i >= maxFrames) Thread.Sleep(1);
        }
        if (!condition())
        {
            Shot("failed");
            Assert.Fail($"step '{Step}': {what} did not happen within {maxFrames} frames (frame {Time.FrameCount}, scene {Scenes.ActiveScene}) {detail?.Invoke()}");
        }
    }

    /// <summary>Steps frames until the object of that name is shown, and returns it.</summary>
    public GameObject Shown(string name, int maxFrames = 900)
    {
        GameObject? found = null;
        Until($"'{name}' shown", () => (found = FindShown(name)) != null, maxFrames);
        return found!;
    }

    public void UntilText(string text, int maxFrames = 900) =>
        Until($"the text \"{text}\" on screen", () => TextOnScreen(text), maxFrames);

    // ---- the live tree ----

    public static IEnumerable<GameObject> All() => Below(Runtime.RootObjects.Select(r => r.Transform).ToArray());

    static IEnumerable<GameObject> Below(params Transform[] roots)
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Length - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>The first object of that name shown on screen (active with all its parents), in tree order.</summary>
    public static GameObject? FindShown(string name) =>
        All().FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy && !g.IsDestroyed);

    /// <summary>The shown object of that name below <paramref name="under"/>.</summary>
    public static GameObject? FindShown(GameObject under, string name) =>
        Below(under.Transform).FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy);

    /// <summary>Whether a shown text or label carries <paramref name="text"/>.</summary>
    public static bool TextOnScreen(string text) =>
        All().Any(g => g.ActiveInHierarchy &&
            (g.GetComponent<Text>() is { Enabled: true } t && t.Value.Contains(text, StringComparison.Ordinal) ||
             g.GetComponent<Label>() is { Enabled: true } l && l.Text.Contains(text, StringComparison.Ordinal)));

    // ---- pointer and keys ----

    /// <summary>The centre of a UI control in screen pixels (origin bottom-left, y up), through its canvas.</summary>
    public static Vector2 ScreenCentre(GameObject control)
    {
        var rt = (RectTransform)control.Transform;
        var canvas = control.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{control.Name}' is on no canvas");
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var toCanvas);
        return Vector2.Transform(rt.TransformPoint(rt.Rect.Center), toCanvas) * canvas.ScaleFactor;
    }

    /// <summary>Taps the control's centre (down a frame, up the next) and lets a few frames pass.</summary>
    public void Tap(GameObject control, int settle = 10)
    {
        Assert.True(control.ActiveInHierarchy, $"step '{Step}': '{control.Name}' is not shown");
        TapAt(ScreenCentre(control), settle);
    }

    public void Tap(string name, int settle = 10) => Tap(Shown(name), settle);

    public void TapAt(Vector2 screen, int settle = 10)
    {
        Script.QueueTap(screen);
        PlayQueued("the tap");
        Frames(settle);
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10, int settle = 10)
    {
        Script.QueueDrag(from, to, frames);
        PlayQueued("the drag");
        Frames(settle);
    }

    /// <summary>Steps frames until every queued input step has played.</summary>
    void PlayQueued(string what)
    {
        bool played = false;
        Script.Queue(_ => played = true);
        Until(what + " to play", () => played, 600);
    }

    /// <summary>Types into the focused field, a character a frame.</summary>
    public void Type(string text)
    {
        foreach (var ch in text) Script.QueueType(ch.ToString());
        PlayQueued("the typing");
        Frames(2);
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard and presses Ctrl+V.</summary>
    public void Paste(string text)
    {
        Script.Clipboard = text;
        Script.Queue(s => s.HoldKey(Key.LeftControl));
        Script.Queue(s => s.PressKey(Key.V));
        Script.Queue(s => s.ReleaseKey(Key.LeftControl));
        PlayQueued("the paste");
        Frames(2);
    }

    // ---- screenshots ----

    /// <summary>Writes the next drawn frame to the output folder as "NN-name.png".</summary>
    public string Shot(string name)
    {
        var path = Path.Combine(_shots, $"{++_shotCount:D2}-{name}.png");
        _host.ScreenshotAfter(path, Time.FrameCount + 1);
        // Writing the picture is the test's own work, not the game's: these frames are not timed.
        Frame(timed: false);
        Frame(timed: false);
        return path;
    }

    /// <summary>
    /// Presses the control's centre, holds it still for <paramref name="holdFrames"/> frames (a second of game time
    /// by default) and lets go there, then lets a few frames pass.
    /// </summary>
    public void LongPress(GameObject control, int holdFrames = 30, int settle = 10)
    {
        Assert.True(control.ActiveInHierarchy, $"step '{Step}': '{control.Name}' is not shown");
        var at = ScreenCentre(control);
        Script.Queue(s => s.Press(at));
        Script.QueueWait(holdFrames);
        Script.Queue(s => s.Release());
        PlayQueued("the long press");
        Frames(settle);
    }
}
