using Engine;

/// <summary>Colour strings from the tables: "#RRGGBB", "#RRGGBBAA" or a colour name; anything else is white.</summary>
static class HtmlColour
{
    public static Color Parse(string? text, string what)
    {
        if (string.IsNullOrEmpty(text)) return Color.White;
        if (RichText.TryParseColor(text, out var colour)) return colour;
        Log.Warn($"{what}: colour \"{text}\" is not a colour; white used");
        return Color.White;
    }
}
