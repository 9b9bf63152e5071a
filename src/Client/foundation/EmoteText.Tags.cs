using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// A tag in the text: "[" + number + "#" + name + "]". The number is an optional minus sign and digits (empty or
/// only "-" is 0); the name is at least one character, up to the first "]" after its first character, line breaks included.
/// </summary>
public readonly record struct EmoteTag(int Index, int Length, string Number, string Name)
{
    /// <summary>
    /// Every tag of <paramref name="text"/>, left to right, none overlapping. One pass over the text: chat lines come
    /// from players, and a backtracking search would take quadratic time on "[#[#[#…" without a closing bracket.
    /// </summary>
    public static void Scan(string text, List<EmoteTag> into)
    {
        into.Clear();
        int open = text.IndexOf('[');
        while (open >= 0)
        {
            int hash = open + 1;
            if (hash < text.Length && text[hash] == '-') hash++;
            // Digits of any script count, as they do for a regular expression's \d.
            while (hash < text.Length && char.IsDigit(text[hash])) hash++;
            if (hash >= text.Length) return;
            if (text[hash] != '#')
            {
                // Nothing between the bracket and here can open a tag.
                open = text.IndexOf('[', hash);
                continue;
            }
            // With no closing bracket after the name's first character, no later tag can close either.
            int close = hash + 2 <= text.Length ? text.IndexOf(']', hash + 2) : -1;
            if (close < 0) return;
            into.Add(new EmoteTag(open, close + 1 - open, text.Substring(open + 1, hash - open - 1), text.Substring(hash + 1, close - hash - 1)));
            open = text.IndexOf('[', close + 1);
        }
    }

    /// <summary>
    /// The tag's number; false when it does not fit: beyond a 32-bit integer, or a link id (the number without its sign)
    /// that does not. Such a tag stays as typed.
    /// </summary>
    public bool TryNumber(out int number)
    {
        number = 0;
        bool negative = Number.StartsWith('-');
        long value = 0;
        for (int i = negative ? 1 : 0; i < Number.Length; i++)
        {
            value = value * 10 + CharUnicodeInfo.GetDecimalDigitValue(Number[i]);
            if (value > int.MaxValue) return false;
        }
        number = negative ? -(int)value : (int)value;
        return true;
    }
}

public partial class EmoteText
{
    readonly List<EmoteTag> _tags = new();

    /// <summary>
    /// Reads the text's own markup (the colours a screen puts round a line) instead of escaping it. Whoever sets it
    /// escapes what came from players (<see cref="RichText.Escape"/>), so their markup still shows as typed.
    /// </summary>
    public bool ReadsMarkup;

    /// <summary>
    /// The text as laid out: emote tags become placeholders the size of the emote, link tags blue bracketed names, and
    /// everything else is the player's text escaped, so no markup of theirs is read. Escaping keeps every character
    /// one character, so the vertex indexes recorded here count the laid-out text exactly.
    /// </summary>
    string GetOutputText()
    {
        _SpriteInfo = new Dictionary<int, SpriteTagInfo>();
        _ListHrefInfos = new List<HrefInfo>();
        var text = Value;
        var output = new StringBuilder(text.Length + 32);
        int copied = 0;
        EmoteTag.Scan(text, _tags);
        foreach (var tag in _tags)
        {
            if (!tag.TryNumber(out int number)) continue;
            if (number < 0)
            {
                AppendEscaped(output, text, copied, tag.Index);
                output.Append("<color=blue>");
                int start = output.Length;
                output.Append('[');
                AppendEscaped(output, tag.Name, 0, tag.Name.Length);
                output.Append(']');
                int end = output.Length;
                output.Append("</color>");
                _ListHrefInfos.Add(new HrefInfo { id = -number, name = tag.Name, startIndex = 4 * start, endIndex = 4 * end - 2 });
                copied = tag.Index + tag.Length;
            }
            else if (_IndexSpriteInfo.TryGetValue(number, out var offered) && offered.TryGetValue(tag.Name, out var group))
            {
                AppendEscaped(output, text, copied, tag.Index);
                int at = output.Length;
                output.Append("<quad size=").Append(FormatNumber(group.size)).Append(" width=").Append(FormatNumber(group.width)).Append(" />");
                _SpriteInfo.TryAdd(4 * at, new SpriteTagInfo
                {
                    _ID = number,
                    _Tag = tag.Name,
                    _Size = new System.Numerics.Vector2(group.size * group.width, group.size),
                    _UV = (System.Numerics.Vector2[])group.listSpriteInfor[0].uv.Clone(),
                });
                copied = tag.Index + tag.Length;
            }
            // A sheet or emote this text does not offer: the tag stays in the text as typed.
        }
        AppendEscaped(output, text, copied, text.Length);
        return output.ToString();
    }

    void AppendEscaped(StringBuilder output, string text, int from, int to)
    {
        if (ReadsMarkup) output.Append(text, from, to - from);
        else for (int i = from; i < to; i++) output.Append(text[i] == '<' ? RichText.EscapedLessThan : text[i]);
    }

    /// <summary>General form, at most seven significant digits, no trailing zeros: 24 → "24", 1.5 → "1.5".</summary>
    static string FormatNumber(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
