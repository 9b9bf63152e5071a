using Engine;

/// <summary>
/// The names of the skin's pictures (content/art/skin.json), the only place code names them. The content build
/// refuses a package in which any name listed in <see cref="All"/> is missing, so a renamed picture fails there
/// with its name instead of leaving a blank control in the game.
/// </summary>
public static class Skin
{
    const string Root = "ui/skin/";

    public const string CardCream = Root + "card_cream";
    public const string CardDark = Root + "card_dark";
    public const string CardInset = Root + "card_inset";
    public const string CardCell = Root + "card_cell";
    public const string TabOn = Root + "tab_on";
    public const string TabOff = Root + "tab_off";
    public const string Input = Root + "input";
    public const string Capsule = Root + "capsule";
    public const string Dot = Root + "dot";
    public const string Lock = Root + "lock";
    public const string StarOn = Root + "star_on";
    public const string StarOff = Root + "star_off";
    public const string ScrollTrack = Root + "scroll_track";
    public const string ScrollHandle = Root + "scroll_handle";
    public const string BarFrame = Root + "bar_frame";
    public const string BarFill = Root + "bar_fill";
    /// <summary>A white bar piece that its colour tints (bars made of segments).</summary>
    public const string BarSegment = Root + "bar_segment";
    public const string Pattern = Root + "pattern_sky";
    /// <summary>The login and start screens' picture with the game's name drawn as a logo.</summary>
    public const string TitleBackground = Root + "title_bg";
    /// <summary>The night sky behind the mode screen and the level map.</summary>
    public const string SpaceBackground = Root + "space_bg";

    /// <summary>A level on the map: an open planet, a locked grey one, and the glow round the level to play next.</summary>
    public const string LevelOpen = Root + "level_open";
    public const string LevelLocked = Root + "level_locked";
    public const string LevelCurrent = Root + "level_current";

    /// <summary>The round steering pad of a level and its knob.</summary>
    public const string Pad = Root + "pad";
    public const string Knob = Root + "knob";

    public enum State { Normal, Pressed, Disabled }

    static readonly string[] States = ["normal", "pressed", "disabled"];

    public static string Button(ButtonStyle style, State state) => $"{Root}button_{style.ToString().ToLowerInvariant()}_{States[(int)state]}";

    public static string Round(IconKind icon, State state) => $"{Root}round_{icon.ToString().ToLowerInvariant()}_{States[(int)state]}";

    /// <summary>Every picture the kit asks for.</summary>
    public static IReadOnlyList<string> All { get; } = Build();

    static List<string> Build()
    {
        var all = new List<string>
        {
            CardCream, CardDark, CardInset, CardCell, TabOn, TabOff, Input, Capsule, Dot, Lock, StarOn, StarOff,
            ScrollTrack, ScrollHandle, BarFrame, BarFill, BarSegment, Pattern, TitleBackground, SpaceBackground, LevelOpen, LevelLocked, LevelCurrent, Pad, Knob,
        };
        foreach (var state in Enum.GetValues<State>())
        {
            foreach (var style in Enum.GetValues<ButtonStyle>()) all.Add(Button(style, state));
            foreach (var icon in Enum.GetValues<IconKind>()) all.Add(Round(icon, state));
        }
        return all;
    }

    /// <summary>A skin picture; null (and logged once by the loader) when the package lacks it.</summary>
    public static Sprite? Sprite(string name) => Resources.LoadSprite(name);
}
