using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>The window's mouse as a finger and its keyboard, through raylib (y down, turned y up here).</summary>
public sealed class RaylibInput : IInputBackend, IDisposable
{
    readonly StringBuilder _typed = new();
    readonly List<PointerChange> _changes = new();
    readonly List<bool> _edges = new();
    // raylib keeps only the button's state at each poll; the X server's own events tell every press and release.
    readonly X11ButtonEvents? _buttons = X11ButtonEvents.TryOpen();
    Vector2 _pointer;
    bool _held;
    int _disagreeing;

    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _held;
    public string TypedText => _typed.ToString();
    public IReadOnlyList<PointerChange> PointerChanges => _changes;

    public void Poll()
    {
        var m = Raylib.GetMousePosition();
        _pointer = new Vector2(m.X, Graphics.ScreenHeight - m.Y);
        SampleButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>
    /// The button's changes since the last poll: the X server's, in order, where they can be read; raylib's state is
    /// the fallback, and it also ends a disagreement that outlasts a frame (a release outside the window, say), as the
    /// two connections may hear the same click a frame apart.
    /// </summary>
    void SampleButton(bool raylibDown)
    {
        _changes.Clear();
        if (_buttons == null)
        {
            _held = raylibDown;
            return;
        }
        _edges.Clear();
        _buttons.Drain(_edges);
        foreach (bool down in _edges)
            if (down != _held) { _changes.Add(new PointerChange(down, _pointer)); _held = down; }
        _disagreeing = _edges.Count == 0 && _held != raylibDown ? _disagreeing + 1 : 0;
        if (_disagreeing < 2) return;
        _changes.Add(new PointerChange(raylibDown, _pointer));
        _held = raylibDown;
        _disagreeing = 0;
    }

    public bool IsKeyHeld(Key key) => Code(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    public bool WasKeyPressed(Key key)
    {
        var k = Code(key);
        return k != KeyboardKey.Null && (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k));
    }

    public void Dispose() => _buttons?.Dispose();

    public string GetClipboardText() => Raylib.GetClipboardText_() ?? "";

    static KeyboardKey Code(Key key) => key switch
    {
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Enter => KeyboardKey.Enter,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Space => KeyboardKey.Space,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.A => KeyboardKey.A,
        Key.C => KeyboardKey.C,
        Key.V => KeyboardKey.V,
        Key.X => KeyboardKey.X,
        _ => KeyboardKey.Null,
    };
}
