/*
 * Checks how rich text is turned into a flat list of styled characters, how colour values are read
 * and how typed text is escaped. The tests feed short strings through Parse, which calls
 * RichText.Parse, then reduce the list to a string: Kinds gives one letter per entry, Shown keeps
 * only what is drawn. The list has as many entries as the input has UTF-16 characters, so a
 * position in the text is also an index into the list. The escaping tests go round the full
 * circle, from typed text through Escape and Parse back to the drawn text.
 */
using System.Text;

namespace Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// Base size 20 and base colour white are what untagged text must carry, and the style test
    /// relies on both numbers.
    /// </summary>
    static List<StyledChar> Parse(string text, bool rich = true)
    {
        var list = new List<StyledChar>();
        RichText.Parse(text, rich, 20, Color.White, list);
        return list;
    }

    /// <summary>G glyph, M markup, Q quad, N line break: one letter per UTF-16 character.</summary>
    static string Kinds(List<StyledChar> chars) =>
        string.Concat(chars.Select(c => c.Kind switch { CharKind.Glyph => 'G', CharKind.Markup => 'M', CharKind.Quad => 'Q', _ => 'N' }));

    /// <summary>The characters that are drawn, as text.</summary>
    static string Shown(List<StyledChar> chars)
    {
        var sb = new StringBuilder();
        // A code point above U+FFFF becomes two UTF-16 characters again here, so the result can be
        // compared with the typed string.
        foreach (var c in chars)
            if (c.Kind == CharKind.Glyph) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("<color=red>a</color>", "a")]
    [InlineData("<color=#00FF0080>a</color>", "a")]
    [InlineData("<COLOR=Red>a</COLOR>", "a")]
    [InlineData("<color=\"#FF0000\">a</color>", "a")]
    [InlineData("<size=40>a</size>", "a")]
    [InlineData("<b>a</b><i>b</i>", "ab")]
    [InlineData("<color=red>a", "a")]
    // Malformed or unknown tags, and closings of nothing, stay as text.
    [InlineData("<color=#12345>a</color>", "<color=#12345>a</color>")]
    [InlineData("<colour=red>a", "<colour=red>a")]
    [InlineData("<color=nocolor>a", "<color=nocolor>a")]
    [InlineData("</color>a", "</color>a")]
    [InlineData("<size=abc>a</size>", "<size=abc>a</size>")]
    [InlineData("<size=0>a", "<size=0>a")]
    [InlineData("a<b", "a<b")]
    [InlineData("a <3 b>", "a <3 b>")]
    [InlineData("<quad size=24 width=1 >", "<quad size=24 width=1 >")]
    [InlineData("<quad size=x />", "<quad size=x />")]
    [InlineData("<quad colour=1 />", "<quad colour=1 />")]
    [InlineData("<>", "<>")]
    public void Markup_is_read_or_kept_as_typed(string input, string shown)
    {
        var chars = Parse(input);
        // The count holds for refused tags too: their characters turn into glyphs instead of
        // markup, and none is dropped.
        Assert.Equal(input.Length, chars.Count);
        Assert.Equal(shown, Shown(chars));
    }

    [Fact]
    public void Every_character_of_the_input_has_an_entry_and_markup_is_empty()
    {
        // The opening tag is 11 characters and the closing one 8, so the single glyph sits at
        // index 11.
        Assert.Equal("MMMMMMMMMMMGMMMMMMMM", Kinds(Parse("<color=red>a</color>")));
        Assert.Equal("Q" + new string('M', 23), Kinds(Parse("<quad size=24 width=1 />")));
        // The emoji is a surrogate pair: its first half carries the glyph and its second half is
        // an empty markup entry, which keeps the list in step with the text.
        Assert.Equal("GMG", Kinds(Parse("\U0001F600x")));
        Assert.Equal("GNG", Kinds(Parse("x\ny")));
        // A line break inside the angle brackets spoils the tag, so the brackets are drawn and the
        // break still counts.
        Assert.Equal("GGNG", Kinds(Parse("<b\n>")));
        // The carriage return becomes an empty entry and only the line feed breaks, so a Windows
        // line end gives one break.
        Assert.Equal("GMNG", Kinds(Parse("a\r\nb")));
        Assert.Equal("GGGGGGGG", Kinds(Parse("<b>a</b>", rich: false)));
    }

    [Fact]
    public void Styles_apply_until_their_closing_tag_and_nest()
    {
        var chars = Parse("<color=red><color=#0000FF>a</color>b</color>c<size=40>d</size><i>e</i><b>f</b>");
        // Single throws on a second match, so each letter may be drawn only once in the sample.
        // Letters inside tags do not count, because they are markup.
        StyledChar Of(char c) => chars.Single(x => x.Kind == CharKind.Glyph && x.Codepoint == c);

        Assert.Equal(Color.Blue, Of('a').Color);
        Assert.True(Of('a').Tagged);
        // Closing the inner blue brings back the outer red, not the base white, so the open
        // colours behave as a stack.
        Assert.Equal(new Color(1, 0, 0), Of('b').Color);
        Assert.False(Of('c').Tagged);
        Assert.Equal(Color.White, Of('c').Color);
        Assert.Equal(40, Of('d').Size);
        Assert.Equal(20, Of('c').Size);
        Assert.True(Of('e').Italic);
        Assert.True(Of('f').Bold);
        Assert.False(Of('c').Italic || Of('c').Bold);
    }

    [Theory]
    [InlineData("<quad size=24 width=1 />", 24, 24)]
    [InlineData("<quad size=20 width=1.5/>", 20, 30)]
    [InlineData("<quad width=2 size=10 />", 10, 20)]
    [InlineData("<quad material=0 size=16 x=0.1 y=0.2 width=1 height=1 />", 16, 16)]
    [InlineData("<size=30><quad width=1 /></size>", 30, 30)]
    public void Quad_reserves_its_size_times_its_width(string input, float height, float width)
    {
        // The width attribute is a factor on the size: 20 × 1.5 reserves 30. Without a size of its
        // own the quad takes the size in force around it, 30 in the last case.
        var quad = Parse(input).Single(c => c.Kind == CharKind.Quad);
        Assert.Equal(height, quad.QuadHeight);
        Assert.Equal(width, quad.QuadWidth);
    }

    [Theory]
    [InlineData("red", 255, 0, 0)]
    [InlineData("green", 0, 128, 0)]
    [InlineData("blue", 0, 0, 255)]
    [InlineData("white", 255, 255, 255)]
    [InlineData("black", 0, 0, 0)]
    [InlineData("yellow", 255, 255, 0)]
    [InlineData("grey", 128, 128, 128)]
    [InlineData("gray", 128, 128, 128)]
    [InlineData("orange", 255, 165, 0)]
    [InlineData("purple", 128, 0, 128)]
    [InlineData("cyan", 0, 255, 255)]
    [InlineData("magenta", 255, 0, 255)]
    [InlineData("darkblue", 0, 0, 160)]
    [InlineData("#67ddeb", 0x67, 0xDD, 0xEB)]
    [InlineData("#FCECD0FF", 0xFC, 0xEC, 0xD0)]
    public void Colour_names_and_hex_values(string value, int r, int g, int b)
    {
        Assert.True(RichText.TryParseColor(value, out var color));
        // The eight-digit case ends in FF, so it must equal the opaque colour built from three
        // bytes.
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), color);
    }

    [Fact]
    public void Hex_alpha_is_kept()
    {
        Assert.True(RichText.TryParseColor("#DA5D4480", out var c));
        // 0x80 is 128, so alpha is 128 / 255, about 0.502, compared to three decimals.
        Assert.Equal(0x80 / 255f, c.A, 3);
    }

    [Theory]
    [InlineData("<color=red>x</color>")]
    [InlineData("<quad size=24 width=1 />")]
    [InlineData("a<<b>>c")]
    [InlineData("[1#smile] <b>你好</b>")]
    [InlineData("普通文字")]
    [InlineData("")]
    public void Escaped_text_shows_exactly_as_typed_with_one_character_for_one(string typed)
    {
        var escaped = RichText.Escape(typed);
        // Equal length and no '<' left mean that each '<' is swapped for exactly one other
        // character, which Parse then draws as '<' again.
        Assert.Equal(typed.Length, escaped.Length);
        Assert.DoesNotContain('<', escaped);
        var chars = Parse(escaped);
        Assert.All(chars, c => Assert.Equal(CharKind.Glyph, c.Kind));
        Assert.Equal(typed, Shown(chars));
    }

    [Fact]
    public void Escaped_player_text_inside_client_markup_keeps_the_client_markup()
    {
        // Only the player's part is escaped. The colour tags around it are still read as markup,
        // while the "<b>" in the name is drawn and makes nothing bold.
        var line = $"<color=#67ddeb>[{RichText.Escape("<b>Tom")}]</color>";
        var chars = Parse(line);
        Assert.Equal("[<b>Tom]", Shown(chars));
        Assert.All(chars.Where(c => c.Kind == CharKind.Glyph), c => Assert.True(c.Tagged));
        Assert.DoesNotContain(chars, c => c.Bold);
    }
}
