using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>The window's mouse as a finger and its keyboard, through raylib (y down, turned y up here).</summary>
public sealed class RaylibInput : IInputBackend
{
    readonly StringBuilder _typed = new();
    Vector2 _pointer;
    bool _held;

    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _held;
    public string TypedText => _typed.ToString();
    // raylib keeps only the button's state at each poll, so a press and release inside one poll cannot be told here.
    public IReadOnlyList<PointerChange> PointerChanges => [];

    public void Poll()
    {
        var m = Raylib.GetMousePosition();
        _pointer = new Vector2(m.X, Graphics.ScreenHeight - m.Y);
        // A click shorter than a frame still counts as held for the frame it happened in.
        _held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
    }

    public bool IsKeyHeld(Key key) => Code(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    public bool WasKeyPressed(Key key)
    {
        var k = Code(key);
        return k != KeyboardKey.Null && (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k));
    }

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
