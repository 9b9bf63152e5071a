using System.Numerics;
using System.Text;

namespace Engine;

public enum InputContentType { Standard, IntegerNumber, Password }

/// <summary>
/// A one-line text box. A press gives it the keyboard (through the virtual <see cref="OnPointerDown"/>, which a
/// subclass may replace); then typed characters insert at the caret, Backspace and Delete remove, the arrows,
/// Home and End move the caret, Ctrl+V pastes the clipboard (line breaks dropped), Enter submits. Text beyond
/// <see cref="CharacterLimit"/> is cut off. Every change of the text reports through <see cref="OnValueChanged"/>,
/// code changes included; losing the keyboard reports <see cref="OnEndEdit"/>. The text shows through a
/// <see cref="Label"/>, scrolled so that the caret stays in view.
/// </summary>
public class InputField : Selectable, IDeselectHandler
{
    string _text = "";
    int _caret, _scrollStart;
    float _blinkStart;
    CaretGraphic? _caretGraphic;

    public Label? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Renderer? Placeholder { get; set; }
    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    public event Action<string>? OnSubmit;

    public bool IsFocused { get; private set; }

    /// <summary>The caret as an index into <see cref="Text"/> (UTF-16 units, never inside a surrogate pair).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Snap(_text, Math.Clamp(value, 0, _text.Length));
    }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    void SetText(string value, bool notify)
    {
        value = Limit(value);
        if (value == _text) { Refresh(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _caret = Snap(_text, _caret);
        Refresh();
        if (notify) OnValueChanged?.Invoke(_text);
    }

    /// <summary>Cuts text to the limit, never splitting a character made of two code units.</summary>
    string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        int n = CharacterLimit;
        if (char.IsHighSurrogate(value[n - 1])) n--;
        return value[..n];
    }

    static int Snap(string s, int index) =>
        index > 0 && index < s.Length && char.IsLowSurrogate(s[index]) && char.IsHighSurrogate(s[index - 1]) ? index - 1 : index;

    // ---- focus ----

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!IsFocused)
        {
            IsFocused = true;
            _caret = _text.Length;
        }
        EventSystem.Selected = GameObject;
        _blinkStart = Time.Now;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EventSystem.Selected == GameObject) EventSystem.Selected = null;
        Refresh();
        OnEndEdit?.Invoke(_text);
    }

    /// <summary>Puts the caret after the last character.</summary>
    public void MoveTextEnd() { _caret = _text.Length; Refresh(); }

    public void MoveTextStart() { _caret = 0; Refresh(); }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        bool wasFocused = IsFocused;
        ActivateInputField();
        if (wasFocused || _text.Length > 0) _caret = CaretFromPointer(data.Position);
        Refresh();
    }

    public void OnDeselect(PointerEventData data) => DeactivateInputField();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    // ---- editing ----

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        bool edited = false;
        if (Input.ControlHeld && Input.GetKeyRepeat(Key.V)) { Insert(Input.ClipboardText); edited = true; }
        else if (Input.InputString.Length > 0) { Insert(Input.InputString); edited = true; }
        if (Input.GetKeyRepeat(Key.Backspace) && _caret > 0)
        {
            int from = Snap(_text, _caret - 1);
            Replace(from, _caret - from, "");
            _caret = from;
            edited = true;
        }
        if (Input.GetKeyRepeat(Key.Delete) && _caret < _text.Length)
        {
            int len = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
            Replace(_caret, len, "");
            edited = true;
        }
        if (Input.GetKeyRepeat(Key.Left) && _caret > 0) { _caret = Snap(_text, _caret - 1); edited = true; }
        if (Input.GetKeyRepeat(Key.Right) && _caret < _text.Length) { _caret = Snap(_text, _caret + 1 + (char.IsHighSurrogate(_text[_caret]) ? 1 : 0)); edited = true; }
        if (Input.GetKeyDown(Key.Home)) { _caret = 0; edited = true; }
        if (Input.GetKeyDown(Key.End)) { _caret = _text.Length; edited = true; }
        if (edited) { _blinkStart = Time.Now; Refresh(); }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmit?.Invoke(_text);
            DeactivateInputField();
        }
        else if (Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    /// <summary>Inserts at the caret what the content type accepts and the limit leaves room for.</summary>
    void Insert(string typed)
    {
        var sb = new StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x20 || c == 0x7F) continue;
            if (ContentType == InputContentType.IntegerNumber)
            {
                bool minusOk = c == '-' && _caret == 0 && sb.Length == 0 && !_text.StartsWith('-');
                if (!(c >= '0' && c <= '9') && !minusOk) continue;
            }
            sb.Append(rune.ToString());
        }
        if (sb.Length == 0) return;
        var add = sb.ToString();
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - _text.Length;
            if (room <= 0) return;
            if (add.Length > room) add = add[..(char.IsHighSurrogate(add[room - 1]) ? room - 1 : room)];
            if (add.Length == 0) return;
        }
        Replace(_caret, 0, add);
        _caret += add.Length;
    }

    void Replace(int start, int length, string with)
    {
        _text = _text.Remove(start, length).Insert(start, with);
        OnValueChanged?.Invoke(_text);
    }

    // ---- display ----

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    string Shown(string s)
    {
        if (ContentType != InputContentType.Password) return s;
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return new string('*', n);
    }

    float FontSize => TextComponent?.FontSize ?? 28;

    float PixelsPerUnit => TextComponent?.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;

    float Measure(string s) => TextDraw.Measure(Shown(s), FontSize, PixelsPerUnit);

    float Width => TextComponent?.Transform is RectTransform rt ? rt.Rect.Width : float.MaxValue;

    /// <summary>Shows the part of the text around the caret that fits, and the placeholder when empty.</summary>
    void Refresh()
    {
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        if (TextComponent == null) return;
        float width = Width;
        _scrollStart = Math.Min(_scrollStart, _caret);
        if (Measure(_text[_scrollStart..]) <= width) _scrollStart = 0;
        while (_scrollStart < _caret && Measure(_text[_scrollStart.._caret]) > width)
            _scrollStart = Snap(_text, _scrollStart + 1 + (char.IsHighSurrogate(_text[_scrollStart]) ? 1 : 0));
        int end = _text.Length;
        while (end > _caret && Measure(_text[_scrollStart..end]) > width) end = Snap(_text, end - 1);
        TextComponent.Text = Shown(_text[_scrollStart..end]);
        EnsureCaret();
    }

    void EnsureCaret()
    {
        if (_caretGraphic != null || TextComponent == null) return;
        var go = GameObject.CreateUI("Caret", TextComponent.Transform);
        ((RectTransform)go.Transform).Stretch();
        _caretGraphic = go.AddComponent<CaretGraphic>();
        _caretGraphic.Field = this;
        _caretGraphic.RaycastTarget = false;
    }

    /// <summary>The caret index nearest to a pointer position, among the characters shown.</summary>
    int CaretFromPointer(Vector2 screen)
    {
        if (TextComponent?.Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocal(rt, screen, out var local)) return _text.Length;
        float x = local.X - TextStartX(rt.Rect);
        int best = _scrollStart;
        float bestDistance = float.MaxValue;
        for (int i = _scrollStart; i <= _text.Length; i += i < _text.Length && char.IsHighSurrogate(_text[i]) ? 2 : 1)
        {
            float d = MathF.Abs(Measure(_text[_scrollStart..i]) - x);
            if (d > bestDistance) break;
            bestDistance = d;
            best = i;
        }
        return best;
    }

    float TextStartX(Rect rect)
    {
        float w = TextDraw.Measure(TextComponent!.Text, FontSize, PixelsPerUnit);
        return TextComponent.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.XMax - w,
            _ => rect.Center.X - w / 2,
        };
    }

    /// <summary>The caret's x in the text object's space.</summary>
    internal float CaretX(Rect rect) => TextStartX(rect) + Measure(_text[_scrollStart..Math.Max(_scrollStart, _caret)]);

    /// <summary>Blinks at two flashes a second while the field has the keyboard.</summary>
    internal bool CaretVisible => IsFocused && ((int)((Time.Now - _blinkStart) * 2) & 1) == 0;

    internal float CaretHeight => FontSize * 1.2f;
}

/// <summary>Draws the caret of an input field over its text.</summary>
internal sealed class CaretGraphic : Graphic
{
    public InputField? Field;

    protected internal override void Draw(in DrawContext context)
    {
        if (Field == null || !Field.CaretVisible || Transform is not RectTransform rt) return;
        var rect = rt.Rect;
        float x = Field.CaretX(rect), h = Field.CaretHeight;
        Gfx.Rect(context.ToScreen, new Rect(x, rect.Center.Y - h / 2, 2, h), Field.CaretColor.WithAlpha(Field.CaretColor.A * InheritedAlpha));
    }
}
