using System.Globalization;

namespace Engine;

/// <summary>What one UTF-16 character of a text becomes in the layout.</summary>
public enum CharKind : byte
{
    /// <summary>A character drawn with a glyph (a space too: a glyph without ink).</summary>
    Glyph,
    /// <summary>Part of a tag, or the second half of a surrogate pair: an empty quad where it sits.</summary>
    Markup,
    /// <summary>The first character of a <c>&lt;quad/&gt;</c> tag: the picture's box.</summary>
    Quad,
    /// <summary>A line break.</summary>
    Newline,
}

/// <summary>One character of a text after the markup is read, with the style in force there.</summary>
public struct StyledChar
{
    public CharKind Kind;
    /// <summary>The code point drawn (surrogate pairs joined; the escaped '&lt;' drawn as '&lt;').</summary>
    public int Codepoint;
    /// <summary>Font size in the text's own units.</summary>
    public float Size;
    public Color Color;
    /// <summary>Whether a colour tag set <see cref="Color"/> (otherwise the text's colour applies).</summary>
    public bool Tagged;
    public bool Bold, Italic;
    /// <summary>For <see cref="CharKind.Quad"/>: the picture's height and width, in the text's units.</summary>
    public float QuadHeight, QuadWidth;
}

/// <summary>
/// The rich-text subset: <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name, <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> with their closing tags, and <c>&lt;quad size=S width=W /&gt;</c>. A tag that is unknown,
/// malformed, or closes nothing that is open stays as literal text; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// What <see cref="Escape"/> puts in place of '&lt;': a private-use character that the parser never reads as
    /// the start of a tag and draws with the '&lt;' glyph. One character for one keeps every index of the
    /// escaped text equal to the player's own text, so the one-quad-per-character geometry still holds.
    /// </summary>
    public const char EscapedLessThan = '\uE03C';

    /// <summary>Makes text from players safe to put into markup: none of it can open a tag, and it still shows as typed.</summary>
    public static string Escape(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace('<', EscapedLessThan);

    /// <summary>Reads <paramref name="text"/> into one entry per UTF-16 character.</summary>
    public static void Parse(string text, bool rich, float size, Color color, List<StyledChar> into)
    {
        into.Clear();
        var state = new State(size, color);
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, ref state, out int length, out var quad))
            {
                for (int k = 0; k < length; k++)
                {
                    var sc = state.Char(CharKind.Markup, 0);
                    if (k == 0 && quad is { } q) { sc.Kind = CharKind.Quad; sc.QuadHeight = q.Height; sc.QuadWidth = q.Width; }
                    into.Add(sc);
                }
                i += length;
                continue;
            }
            if (c == '\n') into.Add(state.Char(CharKind.Newline, '\n'));
            // Other control characters (the '\r' of Windows line ends) take no room and draw nothing.
            else if (c < ' ' && c != '\t') into.Add(state.Char(CharKind.Markup, 0));
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                into.Add(state.Char(CharKind.Glyph, char.ConvertToUtf32(c, text[i + 1])));
                into.Add(state.Char(CharKind.Markup, 0));
                i += 2;
                continue;
            }
            else into.Add(state.Char(CharKind.Glyph, c == EscapedLessThan ? '<' : c));
            i++;
        }
    }

    /// <summary>A colour name or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        if (NamedColors.TryGetValue(value, out var hex)) return Color.TryParseHex(hex, out color);
        color = Color.White;
        return false;
    }

    static readonly Dictionary<string, string> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = "#00FFFF", ["black"] = "#000000", ["blue"] = "#0000FF", ["brown"] = "#A52A2A",
        ["cyan"] = "#00FFFF", ["darkblue"] = "#0000A0", ["fuchsia"] = "#FF00FF", ["green"] = "#008000",
        ["grey"] = "#808080", ["gray"] = "#808080", ["lightblue"] = "#ADD8E6", ["lime"] = "#00FF00",
        ["magenta"] = "#FF00FF", ["maroon"] = "#800000", ["navy"] = "#000080", ["olive"] = "#808000",
        ["orange"] = "#FFA500", ["purple"] = "#800080", ["red"] = "#FF0000", ["silver"] = "#C0C0C0",
        ["teal"] = "#008080", ["white"] = "#FFFFFF", ["yellow"] = "#FFFF00",
    };

    struct State
    {
        public readonly float BaseSize;
        public readonly Color BaseColor;
        public List<Color>? Colors;
        public List<float>? Sizes;
        public int Bold, Italic;

        public State(float size, Color color)
        {
            BaseSize = size;
            BaseColor = color;
        }

        public readonly StyledChar Char(CharKind kind, int codepoint) => new()
        {
            Kind = kind,
            Codepoint = codepoint,
            Size = Sizes is { Count: > 0 } s ? s[^1] : BaseSize,
            Color = Colors is { Count: > 0 } c ? c[^1] : BaseColor,
            Tagged = Colors is { Count: > 0 },
            Bold = Bold > 0,
            Italic = Italic > 0,
        };
    }

    const int MaxTagLength = 128;

    /// <summary>Reads a tag at <paramref name="start"/> and applies it; false leaves the '&lt;' as text.</summary>
    static bool TryTag(string text, int start, ref State state, out int length, out (float Height, float Width)? quad)
    {
        length = 0;
        quad = null;
        int end = -1;
        for (int i = start + 1; i < text.Length && i - start <= MaxTagLength; i++)
        {
            char c = text[i];
            if (c == '>') { end = i; break; }
            if (c == '<' || c == '\n') return false;
        }
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        length = end - start + 1;

        if (body.StartsWith("/"))
        {
            var name = body[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Pop(state.Colors);
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Pop(state.Sizes);
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return state.Bold > 0 && state.Bold-- > 0;
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return state.Italic > 0 && state.Italic-- > 0;
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { state.Bold++; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { state.Italic++; return true; }
        if (TryValue(body, "color", out var colorText))
        {
            if (!TryParseColor(colorText, out var color)) return false;
            (state.Colors ??= new List<Color>()).Add(color);
            return true;
        }
        if (TryValue(body, "size", out var sizeText))
        {
            if (!TryNumber(sizeText, out float size) || size < 1 || size > 500) return false;
            (state.Sizes ??= new List<float>()).Add(size);
            return true;
        }
        if (body.Length > 5 && body.StartsWith("quad", StringComparison.OrdinalIgnoreCase) && body[4] == ' ' && body.EndsWith("/"))
        {
            float currentSize = state.Sizes is { Count: > 0 } s ? s[^1] : state.BaseSize;
            if (!TryQuad(body[5..^1], currentSize, out var q)) return false;
            quad = q;
            return true;
        }
        return false;

        static bool Pop<T>(List<T>? stack)
        {
            if (stack is not { Count: > 0 }) return false;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
    }

    /// <summary>"name=value" with the value optionally in double quotes.</summary>
    static bool TryValue(ReadOnlySpan<char> body, string name, out string value)
    {
        value = "";
        if (body.Length <= name.Length + 1 || !body.StartsWith(name, StringComparison.OrdinalIgnoreCase) || body[name.Length] != '=') return false;
        var v = body[(name.Length + 1)..];
        if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') v = v[1..^1];
        if (v.IsEmpty || v.ContainsAny(' ', '"')) return false;
        value = v.ToString();
        return true;
    }

    static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Attributes of a quad: size (its height; the current font size when absent) and width (a multiple of the height).</summary>
    static bool TryQuad(ReadOnlySpan<char> attrs, float currentSize, out (float Height, float Width) quad)
    {
        float size = currentSize, width = 1;
        quad = default;
        foreach (var range in attrs.Split(' '))
        {
            var part = attrs[range];
            if (part.IsEmpty) continue;
            int eq = part.IndexOf('=');
            if (eq <= 0) return false;
            var name = part[..eq].ToString();
            var raw = part[(eq + 1)..];
            if (raw.Length >= 2 && raw[0] == '"' && raw[^1] == '"') raw = raw[1..^1];
            if (!TryNumber(raw.ToString(), out float v)) return false;
            switch (name.ToLowerInvariant())
            {
                case "size": size = v; break;
                case "width": width = v; break;
                // Atlas placement belongs to whoever draws the picture; the layout only reserves the box.
                case "height" or "x" or "y" or "material": break;
                default: return false;
            }
        }
        if (size <= 0 || size > 1000 || width < 0 || width > 100) return false;
        quad = (size, size * width);
        return true;
    }
}
