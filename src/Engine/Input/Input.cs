using System.Numerics;

namespace Engine;

/// <summary>
/// What the game reads about the pointer and the keys. Sampled once a frame at the start of the input
/// phase, then the UI event system dispatches pointer events from the same sample. The mouse stands in for
/// the finger; the arrow keys stand in for tilting the phone. A script (<see cref="Script"/>) that is
/// running takes priority over the device.
/// </summary>
public static class Input
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly bool[] HeldBefore = new bool[AllKeys.Length];
    static readonly bool[] HeldNow = new bool[AllKeys.Length];
    static IInputBackend _device = new ScriptedInput();
    static IInputBackend _source = _device;
    static ScriptedInput _script = (ScriptedInput)_device;
    static bool _held, _heldBefore, _hooked, _wentDown, _cameUp, _inReplay;
    static Vector2 _position;
    static readonly List<PointerChange> Changes = new();

    /// <summary>The phone lies slightly tilted towards the player: that is the reading with no arrow held.</summary>
    public static readonly Vector2 NeutralTilt = new(0, -0.5f);

    /// <summary>The device backend (the window's mouse and keyboard, or a script when headless).</summary>
    public static IInputBackend Device => _device;

    /// <summary>Injected input; while it runs (or holds the pointer) it replaces the device.</summary>
    public static ScriptedInput Script => _script;

    /// <summary>Called by a host: which device to read. Headless hosts pass a script, which then is the device.</summary>
    public static void Install(IInputBackend device)
    {
        _device = device;
        _script = device as ScriptedInput ?? new ScriptedInput();
        _source = _device;
        _held = _heldBefore = _wentDown = _cameUp = false;
        _position = Vector2.Zero;
        Changes.Clear();
        Array.Clear(HeldBefore);
        Array.Clear(HeldNow);
        EventSystem.Reset();
        LayoutRebuilder.Reset();
        if (_hooked) return;
        _hooked = true;
        Runtime.InputPhase += RunPhase;
    }

    static void RunPhase()
    {
        Sample();
        // Each press and release of the frame goes through the event system in order, so a click that came and went
        // between two frames still presses and clicks a control; the event system reads one change at a time.
        _inReplay = true;
        try
        {
            if (Changes.Count <= 1) { EventSystem.Process(); return; }
            bool held = _held, before = _heldBefore;
            var position = _position;
            _held = before;
            foreach (var change in Changes)
            {
                _heldBefore = _held;
                _held = change.Down;
                _position = change.Position;
                EventSystem.Process();
            }
            (_held, _heldBefore, _position) = (held, before, position);
        }
        finally { _inReplay = false; }
    }

    internal static void Sample()
    {
        _device.Poll();
        if (_script != _device) _script.Poll();
        _source = _script == _device || _script.Running || _script.PointerHeld ? _script : _device;
        _heldBefore = _held;
        _held = _source.PointerHeld;
        _position = _source.PointerPosition;
        Changes.Clear();
        foreach (var change in _source.PointerChanges)
            if (Changes.Count > 0 ? change.Down != Changes[^1].Down : change.Down != _heldBefore) Changes.Add(change);
        // A device that tells only the held state: its one change, if any, is the difference between two samples.
        if (Changes.Count == 0 && _held != _heldBefore) Changes.Add(new PointerChange(_held, _position));
        _wentDown = Changes.Exists(c => c.Down);
        _cameUp = Changes.Exists(c => !c.Down);
        Array.Copy(HeldNow, HeldBefore, HeldNow.Length);
        for (int i = 0; i < AllKeys.Length; i++) HeldNow[i] = AllKeys[i] != Key.None && _source.IsKeyHeld(AllKeys[i]);
    }

    // ---- pointer ----

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up (z is 0).</summary>
    public static Vector3 MousePosition => new(_position, 0);

    public static Vector2 PointerPosition => _position;

    /// <summary>The pointer in the main canvas's units (origin bottom-left, y up).</summary>
    public static Vector2 PointerCanvasPosition => Canvas.Main is { } c ? _position / c.ScaleFactor : _position;

    /// <summary>Whether the button is held (only button 0, the finger, exists).</summary>
    public static bool GetMouseButton(int button) => button == 0 && _held;

    /// <summary>Whether the button went down in this frame (also when it came up again before the frame began).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && (_inReplay ? _held && !_heldBefore : _wentDown);

    /// <summary>Whether the button came up in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && (_inReplay ? !_held && _heldBefore : _cameUp);

    public static int TouchCount => _held ? 1 : 0;

    // ---- keys and text ----

    public static bool GetKey(Key key) => HeldNow[(int)key];

    /// <summary>Whether the key went down in this frame (a scripted stroke counts; auto-repeat does not).</summary>
    public static bool GetKeyDown(Key key) => (HeldNow[(int)key] && !HeldBefore[(int)key]) || (_source.WasKeyPressed(key) && !HeldBefore[(int)key]);

    public static bool GetKeyUp(Key key) => !HeldNow[(int)key] && HeldBefore[(int)key];

    /// <summary>Whether the key went down or repeated in this frame (editing keys in text fields).</summary>
    public static bool GetKeyRepeat(Key key) => _source.WasKeyPressed(key) || GetKeyDown(key);

    public static bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Characters typed since the last frame.</summary>
    public static string InputString => _source.TypedText;

    public static string ClipboardText => _source.GetClipboardText();

    // ---- tilt ----

    /// <summary>
    /// The accelerometer reading the arrows stand for: x −1 … 1 (left/right), y from the neutral −0.5 to 0 (up)
    /// or −1 (down), z the rest of a unit vector pointing away from the screen.
    /// </summary>
    public static Vector3 Acceleration
    {
        get
        {
            if (_script.Tilt is { } scripted) return scripted;
            float x = NeutralTilt.X, y = NeutralTilt.Y;
            if (GetKey(Key.Left)) x -= 1;
            if (GetKey(Key.Right)) x += 1;
            if (GetKey(Key.Up)) y += 0.5f;
            if (GetKey(Key.Down)) y -= 0.5f;
            float z = -MathF.Sqrt(MathF.Max(0, 1 - x * x - y * y));
            return new Vector3(x, y, z);
        }
    }
}
