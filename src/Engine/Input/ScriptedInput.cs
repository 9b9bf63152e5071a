using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Input from code: tests and the end-to-end driver press, move, release, hold keys and type at screen
/// positions (pixels, y up). Either set the state directly between frames, or queue steps that play one a
/// frame (<see cref="Queue"/>); a queued script runs in the window too, ahead of the real mouse.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _pressed = new();
    readonly HashSet<Key> _pressedNext = new();
    readonly StringBuilder _typedNext = new();
    readonly Queue<Action<ScriptedInput>> _steps = new();
    readonly List<PointerChange> _changes = new();
    readonly List<PointerChange> _changesNext = new();
    string _typed = "";
    bool _pointerHeld;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Setting it records a press or a release, seen by the next sample in the order it happened.</summary>
    public bool PointerHeld
    {
        get => _pointerHeld;
        set
        {
            if (value != _pointerHeld) _changesNext.Add(new PointerChange(value, PointerPosition));
            _pointerHeld = value;
        }
    }

    public IReadOnlyList<PointerChange> PointerChanges => _changes;
    public string TypedText => _typed;
    public string Clipboard { get; set; } = "";
    /// <summary>An exact accelerometer reading for tests; while set it replaces the arrow keys' reading.</summary>
    public Vector3? Tilt { get; set; }

    /// <summary>Whether queued steps are still to play (or played in this frame's sample).</summary>
    public bool Running { get; private set; }

    public void Poll()
    {
        Running = _steps.Count > 0;
        if (_steps.Count > 0) _steps.Dequeue()(this);
        _changes.Clear();
        _changes.AddRange(_changesNext);
        _changesNext.Clear();
        _pressed.Clear();
        _pressed.UnionWith(_pressedNext);
        _pressedNext.Clear();
        _typed = _typedNext.ToString();
        _typedNext.Clear();
    }

    public bool IsKeyHeld(Key key) => _held.Contains(key);
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);
    public string GetClipboardText() => Clipboard;

    // ---- direct state, seen by the next frame ----

    public void Press(Vector2 screen) { PointerPosition = screen; PointerHeld = true; }
    public void MoveTo(Vector2 screen) => PointerPosition = screen;
    public void Release() => PointerHeld = false;

    /// <summary>A press and its release before the next frame (a touchpad tap, a fast click).</summary>
    public void Click(Vector2 screen) { Press(screen); Release(); }

    public void HoldKey(Key key) { _held.Add(key); _pressedNext.Add(key); }
    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>A key stroke: down for the next frame only.</summary>
    public void PressKey(Key key) => _pressedNext.Add(key);

    public void Type(string text) => _typedNext.Append(text);

    // ---- queued steps, one a frame ----

    /// <summary>Plays <paramref name="step"/> at the start of a later frame, after the steps queued before it.</summary>
    public void Queue(Action<ScriptedInput> step) => _steps.Enqueue(step);

    /// <summary>Queues frames in which nothing changes.</summary>
    public void QueueWait(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(static _ => { });
    }

    /// <summary>Queues a tap: down for one frame, up the next.</summary>
    public void QueueTap(Vector2 screen)
    {
        Queue(s => s.Press(screen));
        Queue(s => s.Release());
    }

    /// <summary>Queues a click that falls wholly inside one frame.</summary>
    public void QueueClick(Vector2 screen) => Queue(s => s.Click(screen));

    /// <summary>Queues a press at <paramref name="from"/>, a straight move to <paramref name="to"/> over
    /// <paramref name="frames"/> frames, and the release there.</summary>
    public void QueueDrag(Vector2 from, Vector2 to, int frames = 10)
    {
        Queue(s => s.Press(from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Queue(s => s.MoveTo(p));
        }
        Queue(s => s.Release());
    }

    public void QueueType(string text) => Queue(s => s.Type(text));

    public void QueueKey(Key key) => Queue(s => s.PressKey(key));

    /// <summary>Drops every queued step and lets go of the pointer and the keys.</summary>
    public void Clear()
    {
        _steps.Clear();
        _held.Clear();
        _pressedNext.Clear();
        _typedNext.Clear();
        _changesNext.Clear();
        PointerHeld = false;
        Running = false;
    }
}
