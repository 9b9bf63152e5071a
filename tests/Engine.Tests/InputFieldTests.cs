/*
 * Exercises InputField through simulated taps, keys, typing and pasting, and through calls from
 * code. Field builds a text box with a label and a hint and hooks its three events to lists, which
 * the tests compare with the expected history. Focus, Key and Type each send one input and step a
 * frame, so their effect can be read as soon as they return. A field has to be focused, by a tap
 * or by ActivateInputField, before typing reaches it.
 */
using System.Numerics;

namespace Engine.Tests;

public class InputFieldTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so these lists start empty.
    /// </summary>
    readonly List<string> _changes = new();
    readonly List<string> _ends = new();
    readonly List<string> _submits = new();

    /// <summary>
    /// A limit of 0 means no limit. The label is 380 wide, which is the room a long line has to fit
    /// into.
    /// </summary>
    InputField Field(int limit = 0, InputContentType type = InputContentType.Standard)
    {
        var canvas = UiKit.NewCanvas();
        var box = UiKit.Image("field", canvas.Transform, 400, 60);
        var text = UiKit.Rect("text", box.Transform, 380, 50).GameObject.AddComponent<Label>();
        text.Align = TextAlign.Left;
        var hint = UiKit.Rect("hint", box.Transform, 380, 50).GameObject.AddComponent<Label>();
        hint.Text = "请输入";
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        field.ContentType = type;
        field.OnValueChanged += _changes.Add;
        field.OnEndEdit += _ends.Add;
        field.OnSubmit += _submits.Add;
        return field;
    }

    static void Focus(HeadlessHost host, InputField f) => UiKit.Tap(host, UiKit.CenterOf(f));

    /// <summary>
    /// This method hides the enum of the same name in expressions, so callers have to write
    /// Engine.Key.Left.
    /// </summary>
    static void Key(HeadlessHost host, Key key)
    {
        host.Input.PressKey(key);
        host.Step();
    }

    /// <summary>
    /// The whole string arrives in one frame, and the field reports it as one change, not one per
    /// character.
    /// </summary>
    static void Type(HeadlessHost host, string text)
    {
        host.Input.Type(text);
        host.Step();
    }

    [Fact]
    public void Typing_editing_and_submitting_a_line()
    {
        using var host = new HeadlessHost();
        var f = Field();
        host.Step();
        Assert.True(f.Placeholder!.Enabled);

        Focus(host, f);
        Assert.True(f.IsFocused);
        Type(host, "你好ab");
        Assert.Equal("你好ab", f.Text);
        Assert.False(f.Placeholder.Enabled);
        // Backspace leaves "你好a" with the caret after the third character; two steps left put it
        // after the first, where the next character goes in.
        Key(host, Engine.Key.Backspace);
        Key(host, Engine.Key.Left);
        Key(host, Engine.Key.Left);
        Type(host, "们");
        Assert.Equal("你们好a", f.Text);
        // Delete takes the character after the caret, here 好, and leaves the caret where it is.
        Key(host, Engine.Key.Delete);
        Assert.Equal("你们a", f.Text);
        Key(host, Engine.Key.Home);
        Type(host, "x");
        Key(host, Engine.Key.End);
        Type(host, "!");
        Assert.Equal("x你们a!", f.Text);
        Assert.Equal(f.Text, f.TextComponent!.Text);

        Key(host, Engine.Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["x你们a!"], _submits);
        Assert.Equal(["x你们a!"], _ends);
        // Six edits give six entries: moving the caret or pressing Enter reports no change.
        Assert.Equal(["你好ab", "你好a", "你们好a", "你们a", "x你们a", "x你们a!"], _changes);
    }

    /// <summary>
    /// The limit counts UTF-16 units. "ab😀" has four, and cutting at three would split the emoji's
    /// pair, so the whole emoji is dropped.
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefgh", "abcde")]
    [InlineData(3, "一二三四", "一二三")]
    [InlineData(3, "ab😀", "ab")]
    [InlineData(0, "abcdefgh", "abcdefgh")]
    public void The_character_limit_cuts_typing_pasting_and_code(int limit, string typed, string kept)
    {
        using var host = new HeadlessHost();
        var f = Field(limit);
        host.Step();
        Focus(host, f);
        Type(host, typed);
        Assert.Equal(kept, f.Text);

        // Emptying the text from code leaves the field focused, so the paste below still reaches
        // it.
        f.Text = "";
        host.Input.Clipboard = typed;
        host.Input.HoldKey(Engine.Key.LeftControl);
        Key(host, Engine.Key.V);
        host.Input.ReleaseKey(Engine.Key.LeftControl);
        Assert.Equal(kept, f.Text);

        f.Text = typed;
        Assert.Equal(kept, f.Text);
        Type(host, "z");
        // "z" is added only if there is room: "abcde" is full at 5, while "ab" under a limit of 3
        // becomes "abz".
        Assert.Equal(limit == 0 || kept.Length < limit ? kept + "z" : kept, f.Text);
    }

    [Fact]
    public void Paste_drops_line_breaks_and_a_number_field_keeps_digits_only()
    {
        using var host = new HeadlessHost();
        var f = Field(type: InputContentType.IntegerNumber);
        host.Step();
        Focus(host, f);
        host.Input.Clipboard = "-12\r\n3a4";
        host.Input.HoldKey(Engine.Key.RightControl);
        Key(host, Engine.Key.V);
        // The line break and the letter are dropped and the rest is joined; the leading minus is
        // kept along with the digits.
        Assert.Equal("-1234", f.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_typing_then_goes_nowhere()
    {
        using var host = new HeadlessHost();
        var f = Field();
        host.Step();
        Focus(host, f);
        Type(host, "ok");
        // The point (10, 10) lies off the field, so this press takes the focus away and ends the
        // edit once.
        UiKit.Tap(host, new Vector2(10, 10));
        Assert.False(f.IsFocused);
        Assert.Equal(["ok"], _ends);
        Type(host, "more");
        Assert.Equal("ok", f.Text);
    }

    [Fact]
    public void Code_can_focus_the_field_and_put_the_caret_at_the_end()
    {
        using var host = new HeadlessHost();
        var f = Field();
        f.Text = "[1#smile]";
        f.ActivateInputField();
        // With the caret at the end, the typed "!" lands behind the closing bracket.
        f.MoveTextEnd();
        host.Step();
        Type(host, "!");
        Assert.Equal("[1#smile]!", f.Text);
    }

    [Fact]
    public void A_subclass_can_replace_the_press_so_the_field_never_takes_the_keyboard()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.NewCanvas();
        var box = UiKit.Image("field", canvas.Transform, 400, 60);
        var f = box.AddComponent<PressOnlyField>();
        host.Step();
        UiKit.Tap(host, UiKit.CenterOf(f));
        Assert.Equal(1, f.Presses);
        Assert.False(f.IsFocused);
    }

    sealed class PressOnlyField : InputField
    {
        public int Presses;
        /// <summary>
        /// The base method is not called, so the press is counted but does not focus the field.
        /// </summary>
        public override void OnPointerDown(PointerEventData data) => Presses++;
    }

    [Fact]
    public void A_long_line_shows_the_part_around_the_caret()
    {
        using var host = new HeadlessHost();
        var f = Field();
        f.Text = new string('字', 60);
        f.ActivateInputField();
        host.Step();
        var shown = f.TextComponent!.Text;
        Assert.True(shown.Length is > 0 and < 60, $"shown {shown.Length} characters");
        // 60 characters are too wide for the label, so only a run that fits its width of 380 may
        // be shown; the small margin allows for float rounding.
        Assert.True(TextDraw.Measure(shown, f.TextComponent.FontSize) <= 380 + 0.01f);
    }
}
