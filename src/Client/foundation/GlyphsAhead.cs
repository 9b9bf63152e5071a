using System.Text;
using Engine;

/// <summary>
/// Once the main scene's screens are built, rasterises on worker threads the characters that the tables and the
/// screens show, at every size the screens' texts use, so that opening a screen or a list of table rows for the
/// first time does not rasterise glyphs between two frames. Text players type (names, chat) is rasterised when it
/// first shows, a few characters at a time.
/// </summary>
public static class GlyphsAhead
{
    // Printable ASCII: digits, Latin letters and Western punctuation.
    static readonly string Latin = new(Enumerable.Range(0x20, 0x5F).Select(c => (char)c).ToArray());
    const string CjkPunctuation = "，。！？：；、“”‘’（）《》【】…—·～「」";

    /// <summary>Starts the work for the screens under <paramref name="ui"/>; returns at once.</summary>
    public static Task Start(Transform ui)
    {
        // Headless hosts draw nothing, so nothing there can stall a frame the player sees.
        if (!Graphics.Available) return Task.CompletedTask;
        var sizes = new HashSet<int>();
        var text = new StringBuilder(Latin).Append(CjkPunctuation);
        foreach (var t in ui.GameObject.GetComponentsInChildren<Text>(true))
        {
            sizes.Add(TextDraw.CacheFor(t.FontSize, t.PixelsPerUnit, t.Font).PixelSize);
            text.Append(t.Value);
        }
        if (TablePool.Instance is { } tables)
            foreach (var table in tables.pool)
                if (table.buffer != null) text.Append(TableText(table.buffer));
        return FontSet.Default.Prepare(sizes, text.ToString());
    }

    /// <summary>The printable characters of a table file: its texts are stored as UTF-8 among the numbers.</summary>
    internal static string TableText(byte[] file)
    {
        var decoded = Encoding.UTF8.GetString(file);
        var kept = new StringBuilder();
        foreach (var rune in decoded.EnumerateRunes())
            if (rune.Value >= 0x2E80 && rune != Rune.ReplacementChar && !Rune.IsControl(rune)) kept.Append(rune.ToString());
        return kept.ToString();
    }
}
