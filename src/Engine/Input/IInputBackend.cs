using System.Numerics;

namespace Engine;

/// <summary>
/// Where input comes from: the window's mouse and keyboard, or a script. The input phase calls
/// <see cref="Poll"/> once a frame and then reads the sampled state; positions are screen pixels with
/// the origin at the bottom-left and y up (the conversion from a y-down device happens in the backend).
/// </summary>
public interface IInputBackend
{
    /// <summary>Samples the devices for the frame that is starting.</summary>
    void Poll();

    /// <summary>The pointer (mouse or finger) in screen pixels, y up.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether the primary button or the finger is down in this frame's sample.</summary>
    bool PointerHeld { get; }

    /// <summary>
    /// Every press and release of the primary button since the previous sample, in order, where the device can tell
    /// them apart (a quick click falls wholly between two samples); empty when it can only tell the held state.
    /// </summary>
    IReadOnlyList<PointerChange> PointerChanges { get; }

    bool IsKeyHeld(Key key);

    /// <summary>Whether the key went down in this frame, auto-repeat included (for editing keys).</summary>
    bool WasKeyPressed(Key key);

    /// <summary>Characters typed since the previous sample, in order.</summary>
    string TypedText { get; }

    /// <summary>The clipboard's text, read when a paste asks for it.</summary>
    string GetClipboardText();
}

/// <summary>The primary button went down (or up) at a screen position (pixels, y up).</summary>
public readonly record struct PointerChange(bool Down, Vector2 Position);
