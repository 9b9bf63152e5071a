/*
 * Runs EmoteStep on its own against a scratch copy of the content, without the rest of the
 * builder. Run calls Check and then, only if no error was collected, Write. One test reads the
 * written sheets and pictures back and looks for paint in every frame; the other damages
 * faces.json as text and expects a named error and no output.
 */
using Engine;
using SkiaSharp;

public class EmoteStepTests
{
    /// <summary>
    /// The context carries the errors from Check back to the caller. Skipping Write when there are
    /// any is what lets the refusal test expect no emote folder at all.
    /// </summary>
    static BuildContext Run(ContentFixture content)
    {
        var context = new BuildContext(content.ContentDir, content.OutDir);
        var step = new EmoteStep();
        step.Check(context);
        if (context.Errors.Count == 0) step.Write(context);
        return context;
    }

    /// <summary>
    /// A picture is a grid: one row per emote, one column per frame, each cell sheet.Cell pixels
    /// square. Emote 2, frame 1 at a cell of 64 covers x 64 to 127 and y 128 to 191.
    /// </summary>
    [Fact]
    public void Every_sheet_gets_a_picture_with_something_painted_in_each_frame_cell()
    {
        using var content = new ContentFixture();
        Assert.Empty(Run(content).Errors);
        var resources = Path.Combine(content.OutDir, "package", "Resources");
        var files = Directory.GetFiles(Path.Combine(content.ContentDir, "emote"), "*.json");
        Assert.NotEmpty(files);
        foreach (var source in files)
        {
            var name = Path.GetFileNameWithoutExtension(source);
            var sheet = EmoteSheet.Parse(File.ReadAllText(Path.Combine(resources, "emote", name + ".json")), name);
            using var picture = SKBitmap.Decode(Path.Combine(resources, sheet.Picture + ".png"));
            Assert.Equal((sheet.PictureWidth, sheet.PictureHeight), (picture.Width, picture.Height));
            for (int row = 0; row < sheet.Emotes.Count; row++)
            {
                for (int f = 0; f < sheet.Emotes[row].Frames; f++)
                {
                    // Counts pixels more than half opaque. They must fill over a fifth of the
                    // cell, so a 64-pixel cell needs more than 819.
                    int ink = 0;
                    for (int y = row * sheet.Cell; y < (row + 1) * sheet.Cell; y++)
                        for (int x = f * sheet.Cell; x < (f + 1) * sheet.Cell; x++)
                            if (picture.GetPixel(x, y).Alpha > 128) ink++;
                    Assert.True(ink > sheet.Cell * sheet.Cell / 5, $"{name} {sheet.Emotes[row].Tag} frame {f}: {ink} pixels");
                }
            }
        }
        // The animated sheets differ from frame to frame.
        var faces = EmoteSheet.Parse(File.ReadAllText(Path.Combine(resources, "emote", "faces.json")), "faces");
        // The index of the first emote with several frames is also its row in the picture. The
        // check needs at least one such emote in faces.json.
        var laugh = faces.Emotes.ToList().FindIndex(e => e.Frames > 1);
        using var art = SKBitmap.Decode(Path.Combine(resources, faces.Picture + ".png"));
        Assert.NotEqual(Cell(art, faces.Cell, laugh, 0), Cell(art, faces.Cell, laugh, 1));
    }

    /// <summary>
    /// Turns one cell into a comparable string, row by row: with a cell of 4, i = 6 is the pixel at
    /// x 2, y 1.
    /// </summary>
    static string Cell(SKBitmap art, int cell, int row, int frame) =>
        string.Concat(Enumerable.Range(0, cell * cell).Select(i => art.GetPixel(frame * cell + i % cell, row * cell + i / cell).ToString()));

    [Theory]
    [InlineData("\"face\": \"smile\"", "\"face\": \"grin\"", "emote/faces.json: emote 1 (\"smile\"): unknown look 'grin'")]
    [InlineData("\"colour\": \"#FFD54F\" } },\n    { \"tag\": \"laugh\"", "\"colour\": \"yellowish\" } },\n    { \"tag\": \"laugh\"", "emote/faces.json: emote 1 (\"smile\"): \"colour\" is not a colour")]
    [InlineData("\"id\": 0", "\"id\": 1", "emote/gifts.json: sheet id 1 is also emote/faces.json's")]
    [InlineData("\"frames\": 3, \"look\": { \"face\": \"laugh\"", "\"frames\": 0, \"look\": { \"face\": \"laugh\"", "emote/faces.json: emote 2 (\"laugh\"): \"frames\" is 0")]
    public void A_bad_sheet_is_refused_naming_its_file_and_emote(string from, string to, string expected)
    {
        using var content = new ContentFixture();
        var faces = Path.Combine(content.ContentDir, "emote", "faces.json");
        var text = File.ReadAllText(faces);
        // Replace leaves the text alone when nothing matches, so this shows at once that
        // faces.json was reformatted and the case no longer damages it.
        Assert.Contains(from, text);
        File.WriteAllText(faces, text.Replace(from, to));
        var errors = Run(content).Errors;
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(content.OutDir, "package", "Resources", "emote")));
    }
}
