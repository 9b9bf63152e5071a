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
    /// <summary>Pixel sizes above this are titles and numbers, not running text.</summary>
    const int LargestBodySize = 40;
    const string CjkPunctuation = "，。！？：；、“”‘’（）《》【】…—·～「」";

    /// <summary>Starts the work for the screens under <paramref name="ui"/>; returns at once.</summary>
    public static Task Start(Transform ui)
    {
        // Headless hosts draw nothing, so nothing there can stall a frame the player sees.
        if (!Graphics.Available) return Task.CompletedTask;
        // Titles and other large sizes get the characters of their own texts; body sizes get everything.
        var own = new Dictionary<int, StringBuilder>();
        foreach (var t in ui.GameObject.GetComponentsInChildren<Text>(true))
        {
            int size = TextDraw.CacheFor(t.FontSize, t.PixelsPerUnit, t.Font).PixelSize;
            (own.TryGetValue(size, out var sb) ? sb : own[size] = new StringBuilder()).Append(t.Value);
        }
        var common = new StringBuilder(Latin).Append(CjkPunctuation);
        foreach (var sb in own.Values) common.Append(sb);
        if (TablePool.Instance is { } tables)
            foreach (var table in tables.pool)
                if (table.buffer != null) common.Append(TableText(table.buffer));
        var everything = common.ToString();
        return FontSet.Default.Prepare(own.ToDictionary(kv => kv.Key, kv => kv.Key > LargestBodySize ? kv.Value.ToString() : everything));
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
