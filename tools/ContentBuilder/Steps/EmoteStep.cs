/*
 * Turns emote sheet sources into painted PNG pictures plus the sheet files the client loads. The
 * step's Check parses and validates each source and keeps the accepted ones in a list; its Write
 * only walks that list, so Check has to run first on the same instance. For each kept sheet, Paint
 * lays out a grid of square cells and creates one EmotePainter per cell, which picks a drawing
 * routine from the emote's "look" and poses it by frame number. Shapes are measured as fractions
 * of the cell side, so a drawing scales with the sheet's cell size.
 */
using System.Text.Json.Nodes;
using Engine;
using SkiaSharp;
using static ArtPainter;

/// <summary>
/// Emote sheets: every content/emote/&lt;name&gt;.json is read with the client's own reader, its picture is painted
/// from each emote's "look" (one row per emote, one cell per frame) into Resources/&lt;picture&gt;.png, and the file
/// goes to Resources/emote/&lt;name&gt;.json, where the client loads it as "emote/&lt;name&gt;".
/// </summary>
public sealed class EmoteStep : IBuildStep
{
    /// <summary>
    /// Serves as both the source folder under the content directory and the output folder under
    /// Resources, so changing it moves both.
    /// </summary>
    public const string Folder = "emote";

    /// <summary>
    /// Filled by Check and read by Write. A sheet gets in only after passing each test, with its
    /// looks in the same order as its emotes.
    /// </summary>
    readonly List<(string Name, string Json, EmoteSheet Sheet, JsonObject[] Looks)> _sheets = new();

    public string Name => "emote sheets";

    public void Check(BuildContext context)
    {
        // Clearing first keeps a repeated Check from listing the same sheets twice.
        _sheets.Clear();
        var dir = context.Content(Folder);
        // Having no emote folder is not a failure: the list stays empty and Write then produces
        // nothing.
        if (!Directory.Exists(dir)) return;
        var ids = new Dictionary<int, string>();
        // Ignores case because a picture name becomes a file name: "Faces" and "faces" would be
        // one file on a case-insensitive disk, and the second would overwrite the first.
        var pictures = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // A fixed order decides which of two clashing sheets is reported: the later name fails and
        // the message points to the earlier one.
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var where = $"{Folder}/{name}.json";
            try
            {
                var json = File.ReadAllText(file);
                var sheet = EmoteSheet.Parse(json, where);
                var looks = Looks(json, sheet, where);
                if (ids.TryGetValue(sheet.Id, out var other)) throw new InvalidDataException($"{where}: sheet id {sheet.Id} is also {other}'s");
                if (pictures.TryGetValue(sheet.Picture, out other)) throw new InvalidDataException($"{where}: picture '{sheet.Picture}' is also {other}'s");
                // The id and picture are claimed only after both tests pass, so a rejected sheet
                // never blocks a later one.
                ids[sheet.Id] = where;
                pictures[sheet.Picture] = where;
                // The raw text is kept beside the parsed sheet because Write puts out the source's
                // own JSON, not a re-serialised copy.
                _sheets.Add((name, json, sheet, looks));
            }
            catch (InvalidDataException e) { context.Fail(e.Message); }
        }
    }

    public void Write(BuildContext context)
    {
        var resources = Path.Combine(context.PackageDir, "Resources");
        foreach (var (name, json, sheet, looks) in _sheets)
        {
            var picture = Paths.Resolve(resources, sheet.Picture + ".png");
            // A picture name may contain folders, so the parent of the target is created, not just
            // Resources.
            Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
            File.WriteAllBytes(picture, Paint(sheet, looks));
            var file = Paths.Resolve(resources, $"{Folder}/{name}.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
    }

    /// <summary>Each emote's "look", checked for something the painter knows.</summary>
    static JsonObject[] Looks(string json, EmoteSheet sheet, string where)
    {
        // The casts lean on EmoteSheet.Parse having accepted the same text just before. The JSON
        // is parsed again here to get at the "look" nodes as JSON objects.
        var emotes = (JsonArray)((JsonObject)JsonNode.Parse(json)!)["emotes"]!;
        var looks = new JsonObject[emotes.Count];
        for (int i = 0; i < emotes.Count; i++)
        {
            // Messages count emotes from 1, while the arrays count from 0. The tag comes from the
            // parsed sheet at the same index.
            var at = $"{where}: emote {i + 1} (\"{sheet.Emotes[i].Tag}\")";
            if (emotes[i]!["look"] is not JsonObject look) throw new InvalidDataException($"{at}: no \"look\"");
            var kind = EmotePainter.KindOf(look);
            if (!EmotePainter.Kinds.Contains(kind)) throw new InvalidDataException($"{at}: unknown look '{kind}'");
            // The colour is optional: an absent or null value passes and the painter uses its
            // default. A value that is present must be a string that SkiaSharp can parse.
            if (look["colour"] is { } c && (c.GetValueKind() != System.Text.Json.JsonValueKind.String || !SKColor.TryParse(c.GetValue<string>(), out _)))
                throw new InvalidDataException($"{at}: \"colour\" is not a colour");
            looks[i] = look;
        }
        return looks;
    }

    /// <summary>The sheet's picture, PNG-encoded: the same sources always give the same bytes.</summary>
    public static byte[] Paint(EmoteSheet sheet, IReadOnlyList<JsonObject> looks)
    {
        // The size comes from the sheet itself, so the picture matches the dimensions the sheet
        // reports.
        var info = new SKImageInfo(sheet.PictureWidth, sheet.PictureHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidDataException($"cannot make a {info.Width} x {info.Height} picture");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        for (int row = 0; row < sheet.Emotes.Count; row++)
        {
            var entry = sheet.Emotes[row];
            for (int f = 0; f < entry.Frames; f++)
            {
                // Save and Restore undo the shift and the clip for each cell; without them the
                // offsets would add up. With 32-pixel cells, frame 2 of the second emote starts at
                // (64, 32). The clip stops a shape from spilling into its neighbours.
                canvas.Save();
                canvas.Translate(f * sheet.Cell, row * sheet.Cell);
                canvas.ClipRect(SKRect.Create(sheet.Cell, sheet.Cell));
                new EmotePainter(canvas, sheet.Cell, looks[row], f, entry.Frames).Paint();
                canvas.Restore();
            }
        }
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>
/// Paints one frame of one emote into a square cell: round faces lit from the top left with a darker rim, or small
/// still things. Frame <c>f</c> of <c>n</c> is a phase of the emote's loop (a bounce, a blink, a falling tear, a beat).
/// </summary>
sealed class EmotePainter(SKCanvas canvas, float cell, JsonObject look, int frame, int frames)
{
    /// <summary>
    /// Must agree with the cases in Paint. That switch has no default, so a kind listed here
    /// without a case would pass the check and leave a transparent cell.
    /// </summary>
    public static readonly HashSet<string> Kinds = ["smile", "laugh", "wink", "cry", "love", "heart", "star", "rose", "gift"];

    /// <summary>
    /// "face" wins over "thing" when both are present. Anything other than a string gives an empty
    /// text, which is not in Kinds and so is refused by the check.
    /// </summary>
    public static string KindOf(JsonObject look) =>
        (look["face"] ?? look["thing"]) is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>
    /// Runs from 0 up to but not including 1, so the last frame does not repeat the first when the
    /// loop restarts. Four frames give 0, 0.25, 0.5 and 0.75; a single frame stays at 0.
    /// </summary>
    float Phase => frames <= 1 ? 0 : frame / (float)frames;
    float C => cell / 2;
    /// <summary>
    /// Falls back to a warm yellow when the look has no usable colour. The text is parsed on each
    /// access, so the drawing methods read it once into a local.
    /// </summary>
    SKColor Colour => look["colour"] is JsonValue v && v.TryGetValue(out string? s) && SKColor.TryParse(s, out var c) ? c : new SKColor(0xFF, 0xD5, 0x4F);

    static readonly SKColor Ink = new(0x4A, 0x2C, 0x1A);

    public void Paint()
    {
        switch (KindOf(look))
        {
            case "smile": Face(0); Eyes(rightOpen: true); Mouth(smile: true); break;
            // With four frames the wave is 0, 1, 0, -1. The lift is then 0, -0.04, 0 and +0.04 of
            // the cell, negative being up because y grows downwards. The absolute value makes the
            // mouth depth 0.10, 0.14, 0.10, 0.14, so it opens wide at both ends of the bounce.
            case "laugh":
                // A bounce: up, down, back, the mouth widest at the top.
                float wave = MathF.Sin(Phase * 2 * MathF.PI), lift = -wave * cell * 0.04f;
                Face(lift);
                LaughEyes(lift);
                LaughMouth(lift, 0.10f + 0.04f * MathF.Abs(wave));
                break;
            // Frame 0 has both eyes open. The right eye is shut in each later frame, and the
            // tongue shows in frame 1 alone.
            case "wink": Face(0); Eyes(rightOpen: frame == 0); Mouth(smile: true); if (frame == 1) Tongue(); break;
            case "cry": Face(0); Eyes(rightOpen: true); Mouth(smile: false); Tears(); break;
            case "love": Face(0); HeartEyes(); Mouth(smile: true); break;
            case "heart": Heart(C, C * 1.05f, cell * 0.40f, Colour); break;
            case "star": Star(); break;
            case "rose": Rose(); break;
            case "gift": Gift(); break;
        }
    }

    /// <summary>
    /// The radius of 0.42 plus half the rim's 0.035 reaches 0.4375 of the cell from the centre.
    /// Adding the laugh's largest lift of 0.04 gives 0.4775, still inside the half cell, so the
    /// clip does not cut the face.
    /// </summary>
    void Face(float lift)
    {
        var colour = Colour;
        float r = cell * 0.42f, cy = C + lift;
        using (var shade = Radial(C - r * 0.35f, cy - r * 0.4f, r * 1.5f, Lighter(colour, 0.45f), Darker(colour, 0.12f)))
            canvas.DrawCircle(C, cy, r, shade);
        using var rim = Stroke(Darker(colour, 0.45f), cell * 0.035f);
        canvas.DrawCircle(C, cy, r, rim);
    }

    /// <summary>
    /// The open eyes are centred at 0.37 and 0.63 across and 0.40 down, mirrored about the middle
    /// of the cell. HeartEyes uses the same centres, so move them together.
    /// </summary>
    void Eyes(bool rightOpen)
    {
        using var eye = Fill(Ink);
        canvas.DrawOval(SKRect.Create(cell * 0.33f, cell * 0.34f, cell * 0.08f, cell * 0.12f), eye);
        if (rightOpen) canvas.DrawOval(SKRect.Create(cell * 0.59f, cell * 0.34f, cell * 0.08f, cell * 0.12f), eye);
        else
        {
            using var lid = Stroke(Ink, cell * 0.04f);
            lid.StrokeCap = SKStrokeCap.Round;
            // Skia measures angles clockwise from three o'clock, so 200 degrees plus a sweep of
            // 140 passes over the top of the oval and draws an arched lid.
            canvas.DrawArc(SKRect.Create(cell * 0.57f, cell * 0.36f, cell * 0.13f, cell * 0.08f), 200, 140, false, lid);
        }
    }

    void Mouth(bool smile)
    {
        using var line = Stroke(Ink, cell * 0.045f);
        line.StrokeCap = SKStrokeCap.Round;
        // The smile sweeps from 20 to 160 degrees through the bottom of its oval; the sad mouth
        // sweeps from 200 to 340 through the top, which turns the corners down.
        if (smile) canvas.DrawArc(SKRect.Create(cell * 0.32f, cell * 0.46f, cell * 0.36f, cell * 0.22f), 20, 140, false, line);
        else canvas.DrawArc(SKRect.Create(cell * 0.36f, cell * 0.62f, cell * 0.28f, cell * 0.16f), 200, 140, false, line);
    }

    void Tongue()
    {
        using var tongue = Fill(new SKColor(0xF0, 0x6A, 0x7A));
        canvas.DrawOval(SKRect.Create(cell * 0.50f, cell * 0.62f, cell * 0.12f, cell * 0.12f), tongue);
    }

    void LaughEyes(float lift)
    {
        using var lid = Stroke(Ink, cell * 0.045f);
        lid.StrokeCap = SKStrokeCap.Round;
        canvas.DrawArc(SKRect.Create(cell * 0.30f, cell * 0.34f + lift, cell * 0.14f, cell * 0.12f), 200, 140, false, lid);
        canvas.DrawArc(SKRect.Create(cell * 0.56f, cell * 0.34f + lift, cell * 0.14f, cell * 0.12f), 200, 140, false, lid);
    }

    void LaughMouth(float lift, float depth)
    {
        using var path = new SKPath();
        float top = cell * 0.54f + lift;
        path.MoveTo(cell * 0.30f, top);
        path.LineTo(cell * 0.70f, top);
        // The control points sit 2.2 depths below the straight top edge, but the curve reaches
        // only three quarters of that, 1.65 depths. A depth of 0.10 thus opens the mouth by 0.165
        // of the cell.
        path.CubicTo(cell * 0.68f, top + cell * depth * 2.2f, cell * 0.32f, top + cell * depth * 2.2f, cell * 0.30f, top);
        path.Close();
        using (var inside = Fill(new SKColor(0x8A, 0x2A, 0x2A))) canvas.DrawPath(path, inside);
        using (var tongue = Fill(new SKColor(0xF0, 0x6A, 0x7A)))
        {
            canvas.Save();
            // The tongue's oval extends below the mouth, so it is clipped to the mouth's outline
            // and only its upper part shows.
            canvas.ClipPath(path, antialias: true);
            canvas.DrawOval(SKRect.Create(cell * 0.40f, top + cell * depth, cell * 0.20f, cell * 0.16f), tongue);
            canvas.Restore();
        }
    }

    void Tears()
    {
        // Each frame the tear has fallen a little further down the cheek.
        float fall = Phase * cell * 0.30f;
        using var tear = Fill(new SKColor(0x4F, 0xA8, 0xF7, 230));
        foreach (float x in new[] { cell * 0.33f, cell * 0.63f })
        {
            using var drop = new SKPath();
            // The fall starts at 0.46 of the cell, the lower edge of the open eyes. With four
            // frames the tear moves down by 0, 0.075, 0.15 and 0.225 of the cell.
            float top = cell * 0.46f + fall, r = cell * 0.045f;
            drop.MoveTo(x, top - r * 1.8f);
            drop.QuadTo(x + r * 1.3f, top, x, top + r);
            drop.QuadTo(x - r * 1.3f, top, x, top - r * 1.8f);
            drop.Close();
            canvas.DrawPath(drop, tear);
        }
    }

    void HeartEyes()
    {
        // A beat: the hearts swell and settle.
        float beat = 1 + 0.25f * MathF.Sin(Phase * MathF.PI);
        var red = new SKColor(0xF0, 0x3A, 0x5A);
        Heart(cell * 0.37f, cell * 0.40f, cell * 0.10f * beat, red);
        Heart(cell * 0.63f, cell * 0.40f, cell * 0.10f * beat, red);
    }

    /// <summary>
    /// Here r is a scale, not a true radius: the tip lies 0.85 r below the centre and the notch
    /// 0.45 r above it. The two curves mirror each other about cx.
    /// </summary>
    void Heart(float cx, float cy, float r, SKColor colour)
    {
        using var p = new SKPath();
        p.MoveTo(cx, cy + r * 0.85f);
        p.CubicTo(cx - r * 1.25f, cy + r * 0.05f, cx - r * 0.95f, cy - r * 1.05f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.95f, cy - r * 1.05f, cx + r * 1.25f, cy + r * 0.05f, cx, cy + r * 0.85f);
        p.Close();
        var b = p.Bounds;
        using (var fill = Linear(b.Left, b.Top, b.Left, b.Bottom, Lighter(colour, 0.35f), Darker(colour, 0.1f))) canvas.DrawPath(p, fill);
        // The rim is never thinner than one pixel. In a 64-pixel cell a resting eye heart has r =
        // 6.4, and 0.12 of that would be only 0.77.
        using var rim = Stroke(Darker(colour, 0.4f), Math.Max(1, r * 0.12f));
        rim.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(p, rim);
    }

    void Star()
    {
        var colour = Colour;
        using var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones are notches, 36 degrees apart, starting straight
            // up at -90 degrees.
            float r = i % 2 == 0 ? cell * 0.42f : cell * 0.18f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // The centre sits a little low, at 0.53 of the cell, because a five-pointed star
            // reaches further up than down. The tips then span about 0.11 to 0.87.
            var pt = new SKPoint(C + r * MathF.Cos(a), C * 1.06f + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        using (var fill = Linear(0, cell * 0.1f, 0, cell * 0.9f, Lighter(colour, 0.4f), Darker(colour, 0.1f))) canvas.DrawPath(p, fill);
        using var rim = Stroke(Darker(colour, 0.4f), cell * 0.035f);
        rim.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(p, rim);
    }

    void Rose()
    {
        var colour = Colour;
        // Drawn first so that the bloom, whose lower edge is at 0.56, covers the stem's top end at
        // 0.50.
        using (var stem = Stroke(new SKColor(0x3C, 0x9A, 0x4A), cell * 0.06f)) canvas.DrawLine(C, cell * 0.50f, C, cell * 0.92f, stem);
        using (var leaf = Fill(new SKColor(0x4C, 0xB0, 0x5A))) canvas.DrawOval(SKRect.Create(cell * 0.52f, cell * 0.66f, cell * 0.18f, cell * 0.09f), leaf);
        using (var bloom = Radial(C - cell * 0.06f, cell * 0.28f, cell * 0.3f, Lighter(colour, 0.4f), Darker(colour, 0.15f)))
            canvas.DrawCircle(C, cell * 0.34f, cell * 0.22f, bloom);
        using var petals = Stroke(Darker(colour, 0.45f), cell * 0.03f);
        petals.StrokeCap = SKStrokeCap.Round;
        canvas.DrawArc(SKRect.Create(cell * 0.38f, cell * 0.24f, cell * 0.24f, cell * 0.20f), 160, 260, false, petals);
        canvas.DrawCircle(C, cell * 0.34f, cell * 0.22f, petals);
    }

    void Gift()
    {
        var colour = Colour;
        var box = SKRect.Create(cell * 0.16f, cell * 0.40f, cell * 0.68f, cell * 0.48f);
        using (var fill = Linear(0, box.Top, 0, box.Bottom, Lighter(colour, 0.35f), Darker(colour, 0.1f))) canvas.DrawRoundRect(box, cell * 0.05f, cell * 0.05f, fill);
        var lid = SKRect.Create(cell * 0.10f, cell * 0.30f, cell * 0.80f, cell * 0.14f);
        using (var fill = Fill(Lighter(colour, 0.2f))) canvas.DrawRoundRect(lid, cell * 0.04f, cell * 0.04f, fill);
        using var ribbon = Fill(new SKColor(0xFF, 0xE0, 0x66));
        // Painted after the box and lid so that it crosses both: it runs from the lid's top at
        // 0.30 to the box's bottom at 0.88. The two bows rest on the lid's top edge.
        canvas.DrawRect(SKRect.Create(cell * 0.45f, cell * 0.30f, cell * 0.10f, cell * 0.58f), ribbon);
        canvas.DrawOval(SKRect.Create(cell * 0.28f, cell * 0.16f, cell * 0.20f, cell * 0.14f), ribbon);
        canvas.DrawOval(SKRect.Create(cell * 0.52f, cell * 0.16f, cell * 0.20f, cell * 0.14f), ribbon);
    }
}
