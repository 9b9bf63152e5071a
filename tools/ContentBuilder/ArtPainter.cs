/*
 * Paints small pictures by layering shapes back to front on a shared canvas, so the order of draw
 * calls decides what covers what. Each public method draws one whole picture, taking colours and
 * texts from the entry with built-in fallbacks. An icon goes through the longest path: ShapePath
 * builds an outline, FillShaded colours it, IconDetails adds marks on top and Glyph writes the
 * text last. Sizes are fractions of the shorter side, so one drawing works at different
 * resolutions. The static helpers create paints that the caller must dispose.
 */
using SkiaSharp;

/// <summary>
/// Paints one manifest entry onto a clear canvas. Small pictures (icons, skills, medals, heads, badges) are in this
/// file; planets, rings and the scrolling layers in ArtPainter.Scenery.cs. Every random detail comes from the
/// entry's seed.
/// </summary>
public sealed partial class ArtPainter(SKCanvas canvas, int width, int height, ArtSpec spec, ArtFonts fonts)
{
    /// <summary>
    /// A fixed seed gives a fixed sequence, so the order of draws matters: one extra call to it
    /// shifts every value taken afterwards and changes the picture.
    /// </summary>
    readonly Random _rng = new(spec.Seed);
    /// <summary>
    /// The shorter side is the unit for nearly all sizes: a 200x100 canvas gives 100, so a radius
    /// of 0.38 is 38 pixels and still fits the height.
    /// </summary>
    float S => Math.Min(width, height);
    float Cx => width / 2f;
    float Cy => height / 2f;

    // ---- icons: items and clothing ----

    public void Icon()
    {
        var colour = spec.Colour("colour", "#F2C230");
        var accent = spec.Colour("accent", "#FFFFFF");
        // Text only tests whether the entry has a tile; its value then doubles as the fallback
        // Colour requires. The tile is painted first because everything else has to lie on it.
        if (spec.Text("tile") is { } tile) Tile(spec.Colour("tile", tile));
        var shape = spec.Text("shape", "coin");
        GroundShadow(0.86f);
        // The null result becomes an exception carrying the entry's path here, so a misspelt shape
        // stops with a message that leads back to the manifest.
        var body = ShapePath(shape) ?? throw new ArtSpecException(spec.Path, $"unknown icon shape '{shape}'");
        FillShaded(body, colour);
        IconDetails(shape, body, colour, accent);
        if (spec.Text("glyph") is { Length: > 0 } glyph) Glyph(glyph, Cx, Cy + S * 0.02f, S * GlyphScale(shape), SKColors.White, Darker(colour, 0.45f));
        if (spec.Text("label") is { Length: > 0 } label) Glyph(label, Cx, S * 0.9f, S * 0.16f, SKColors.White, SKColors.Black.WithAlpha(160));
    }

    /// <summary>
    /// Font size as a fraction of S. Coins get the largest because their inner ring is 0.60 wide
    /// and leaves room for 0.36; on a 100 pixel icon that is 36 pixels, against 24 for an ordinary
    /// shape.
    /// </summary>
    static float GlyphScale(string shape) => shape switch { "coin" or "rmb" => 0.36f, "ticket" => 0.26f, _ => 0.24f };

    /// <summary>The outline of an icon's object in a square picture, or null for an unknown shape.</summary>
    SKPath? ShapePath(string shape)
    {
        // Two ways of placing points are mixed below: U centres the unit square on the canvas,
        // while plain S * x counts from the left and top edges. They agree only when width equals
        // height, so these outlines rely on a square canvas.
        var p = new SKPath();
        switch (shape)
        {
            case "coin":
            case "rmb":
                p.AddCircle(Cx, Cy, S * 0.38f);
                break;
            case "gem":
                // The widest point, at height 0.42, and the tip at (0.50, 0.86) are used again by
                // the facet lines in IconDetails; move them together.
                Poly(p, (0.30f, 0.24f), (0.70f, 0.24f), (0.88f, 0.42f), (0.50f, 0.86f), (0.12f, 0.42f));
                break;
            case "star":
                // A five-pointed star reaches 0.42 up but only about 0.34 down (0.42 * cos 36°).
                // Lowering the centre by 0.03 evens the margins to about 0.11 above and 0.13
                // below.
                Star(p, Cx, Cy + S * 0.03f, S * 0.42f, S * 0.19f, 5);
                break;
            case "heart":
                // Two mirrored curves run from the bottom tip to the notch at 0.32 and back.
                // Control points pair up around x = 0.5 (0.08 with 0.92, 0.10 with 0.90), so
                // change both sides together.
                p.MoveTo(U(0.5f, 0.84f));
                p.CubicTo(U(0.08f, 0.56f), U(0.10f, 0.16f), U(0.5f, 0.32f));
                p.CubicTo(U(0.90f, 0.16f), U(0.92f, 0.56f), U(0.5f, 0.84f));
                p.Close();
                break;
            case "bolt":
                Poly(p, (0.58f, 0.08f), (0.22f, 0.54f), (0.46f, 0.54f), (0.38f, 0.92f), (0.78f, 0.42f), (0.54f, 0.42f));
                break;
            case "bottle":
                // The neck ends at 0.38 and the round body starts at 0.32, so they overlap and
                // fill as one piece. They stay separate contours, though, and the outline stroke
                // follows both, including inside the overlap.
                p.AddRoundRect(SKRect.Create(S * 0.40f, S * 0.10f, S * 0.20f, S * 0.28f), S * 0.04f, S * 0.04f);
                p.AddCircle(Cx, S * 0.60f, S * 0.28f);
                break;
            case "box":
                p.AddRoundRect(SKRect.Create(S * 0.18f, S * 0.40f, S * 0.64f, S * 0.46f), S * 0.05f, S * 0.05f);
                p.AddRoundRect(SKRect.Create(S * 0.12f, S * 0.28f, S * 0.76f, S * 0.16f), S * 0.05f, S * 0.05f);
                break;
            case "ticket":
                p.AddRoundRect(SKRect.Create(S * 0.08f, S * 0.26f, S * 0.84f, S * 0.48f), S * 0.07f, S * 0.07f);
                // Circles centred on the left and right edges (0.08 and 0.92) bite a half-round
                // notch out of each side. Op yields a new path instead of changing p, which is why
                // this case returns directly rather than breaking out.
                using (var notches = new SKPath())
                {
                    notches.AddCircle(S * 0.08f, Cy, S * 0.08f);
                    notches.AddCircle(S * 0.92f, Cy, S * 0.08f);
                    return p.Op(notches, SKPathOp.Difference);
                }
            case "fragment":
                Poly(p, (0.44f, 0.10f), (0.76f, 0.30f), (0.68f, 0.56f), (0.84f, 0.80f), (0.40f, 0.90f), (0.20f, 0.62f), (0.32f, 0.40f));
                break;
            case "shirt":
                Poly(p, (0.36f, 0.16f), (0.44f, 0.22f), (0.56f, 0.22f), (0.64f, 0.16f), (0.90f, 0.30f), (0.80f, 0.48f),
                    (0.72f, 0.44f), (0.72f, 0.86f), (0.28f, 0.86f), (0.28f, 0.44f), (0.20f, 0.48f), (0.10f, 0.30f));
                break;
            case "trousers":
                Poly(p, (0.26f, 0.12f), (0.74f, 0.12f), (0.80f, 0.88f), (0.58f, 0.88f), (0.50f, 0.40f), (0.42f, 0.88f), (0.20f, 0.88f));
                break;
            case "shoe":
                p.MoveTo(U(0.14f, 0.40f));
                p.LineTo(U(0.40f, 0.40f));
                p.CubicTo(U(0.46f, 0.56f), U(0.62f, 0.58f), U(0.80f, 0.60f));
                p.CubicTo(U(0.92f, 0.62f), U(0.92f, 0.78f), U(0.84f, 0.78f));
                p.LineTo(U(0.14f, 0.78f));
                p.Close();
                break;
            case "hat":
                p.AddOval(SKRect.Create(S * 0.08f, S * 0.62f, S * 0.84f, S * 0.20f));
                p.AddRoundRect(SKRect.Create(S * 0.26f, S * 0.18f, S * 0.48f, S * 0.54f), S * 0.10f, S * 0.10f);
                break;
            case "ear":
                Poly(p, (0.10f, 0.70f), (0.20f, 0.14f), (0.44f, 0.56f));
                Poly(p, (0.56f, 0.56f), (0.80f, 0.14f), (0.90f, 0.70f));
                p.AddRoundRect(SKRect.Create(S * 0.08f, S * 0.62f, S * 0.84f, S * 0.12f), S * 0.06f, S * 0.06f);
                break;
            case "glove":
                p.AddRoundRect(SKRect.Create(S * 0.30f, S * 0.18f, S * 0.42f, S * 0.52f), S * 0.20f, S * 0.20f);
                p.AddOval(SKRect.Create(S * 0.14f, S * 0.40f, S * 0.24f, S * 0.16f));
                p.AddRoundRect(SKRect.Create(S * 0.30f, S * 0.66f, S * 0.42f, S * 0.18f), S * 0.04f, S * 0.04f);
                break;
            case "dress":
                Poly(p, (0.38f, 0.10f), (0.62f, 0.10f), (0.66f, 0.40f), (0.90f, 0.88f), (0.10f, 0.88f), (0.34f, 0.40f));
                break;
            case "wand":
                // The stick begins at 0.40, exactly where the star's lower inner corner lies
                // (centre 0.30 plus inner radius 0.10), so the two parts meet without a gap.
                p.AddRoundRect(SKRect.Create(S * 0.46f, S * 0.40f, S * 0.08f, S * 0.50f), S * 0.04f, S * 0.04f);
                Star(p, Cx, S * 0.30f, S * 0.24f, S * 0.10f, 5);
                break;
            case "hair":
                p.MoveTo(U(0.14f, 0.80f));
                // The control points sit at 0.10 but the curve only climbs to 0.275 (a quarter of
                // 0.80 plus three quarters of 0.10). That height must stay above the inner edge at
                // 0.46.
                p.CubicTo(U(0.04f, 0.10f), U(0.96f, 0.10f), U(0.86f, 0.80f));
                p.LineTo(U(0.72f, 0.80f));
                p.LineTo(U(0.70f, 0.46f));
                p.LineTo(U(0.30f, 0.46f));
                p.LineTo(U(0.28f, 0.80f));
                p.Close();
                break;
            default:
                // No caller receives the path in this case, so it has to be released here.
                p.Dispose();
                return null;
        }
        return p;
    }

    /// <summary>
    /// Runs after FillShaded, so its marks cover both fill and outline. Positions repeat fractions
    /// from ShapePath and must follow any change there. Star, heart, bolt, fragment, glove and hair
    /// have no case and stay plain.
    /// </summary>
    void IconDetails(string shape, SKPath body, SKColor colour, SKColor accent)
    {
        using var line = Stroke(Lighter(colour, 0.55f), S * 0.03f);
        switch (shape)
        {
            case "coin":
            case "rmb":
                canvas.DrawCircle(Cx, Cy, S * 0.30f, line);
                // The default sign appears only when Text returns null. Any non-empty glyph is
                // drawn by Icon afterwards, and testing for null here keeps the two from being
                // printed over each other.
                if (shape == "rmb" && spec.Text("glyph") == null) Glyph("¥", Cx, Cy, S * 0.36f, SKColors.White, Darker(colour, 0.45f));
                break;
            case "gem":
                using (var facet = new SKPath())
                {
                    Poly(facet, (0.30f, 0.24f), (0.70f, 0.24f), (0.60f, 0.42f), (0.40f, 0.42f));
                    using var light = Fill(Lighter(colour, 0.45f).WithAlpha(200));
                    canvas.DrawPath(facet, light);
                }
                canvas.DrawLine(U(0.12f, 0.42f), U(0.88f, 0.42f), line);
                canvas.DrawLine(U(0.40f, 0.42f), U(0.50f, 0.86f), line);
                canvas.DrawLine(U(0.60f, 0.42f), U(0.50f, 0.86f), line);
                break;
            case "bottle":
                canvas.Save();
                // The clip lets a plain rectangle from 0.58 downwards take the round shape of the
                // bottle. It has to be restored before the cork is drawn, because the cork is
                // wider than the neck and rises above it.
                canvas.ClipPath(body, antialias: true);
                using (var liquid = Fill(accent.WithAlpha(220)))
                    canvas.DrawRect(SKRect.Create(0, S * 0.58f, width, S), liquid);
                canvas.Restore();
                using (var cork = Fill(new SKColor(0x9C, 0x6B, 0x3F)))
                    canvas.DrawRoundRect(SKRect.Create(S * 0.38f, S * 0.06f, S * 0.24f, S * 0.08f), S * 0.03f, S * 0.03f, cork);
                break;
            case "box":
                using (var ribbon = Fill(accent))
                {
                    // Runs from the lid's top at 0.28 to the bottom of the box at 0.86. The two
                    // bow ovals below meet at x = 0.50, over the middle of this band.
                    canvas.DrawRect(SKRect.Create(S * 0.45f, S * 0.28f, S * 0.10f, S * 0.58f), ribbon);
                    canvas.DrawOval(SKRect.Create(S * 0.30f, S * 0.16f, S * 0.20f, S * 0.14f), ribbon);
                    canvas.DrawOval(SKRect.Create(S * 0.50f, S * 0.16f, S * 0.20f, S * 0.14f), ribbon);
                }
                break;
            case "ticket":
                using (var dash = Stroke(Lighter(colour, 0.6f), S * 0.02f))
                {
                    // Dash and gap lengths scale with the picture: 4 pixels on and 3 off at size
                    // 100, giving about six dashes over the tear line's 44 pixels.
                    dash.PathEffect = SKPathEffect.CreateDash([S * 0.04f, S * 0.03f], 0);
                    canvas.DrawLine(U(0.30f, 0.28f), U(0.30f, 0.72f), dash);
                }
                break;
            case "shirt":
            case "dress":
            case "trousers":
                using (var stripe = Stroke(accent, S * 0.05f))
                {
                    canvas.Save();
                    // The stripe crosses the whole canvas and the clip cuts it to the garment. On
                    // trousers, height 0.62 is below the crotch at 0.40, so it becomes one band
                    // per leg with the space between left clear.
                    canvas.ClipPath(body, antialias: true);
                    canvas.DrawLine(U(0, 0.62f), U(1, 0.62f), stripe);
                    canvas.Restore();
                }
                break;
            case "shoe":
                // Starts at 0.74, above the shoe's lower edge at 0.78, so the sole hides that part
                // of the dark outline.
                using (var sole = Fill(accent))
                    canvas.DrawRoundRect(SKRect.Create(S * 0.12f, S * 0.74f, S * 0.78f, S * 0.08f), S * 0.03f, S * 0.03f, sole);
                break;
            case "hat":
            case "ear":
                // Matches the hat's crown, which spans 0.26 to 0.74, and ends at 0.64, just past
                // the top of the brim at 0.62.
                using (var band = Fill(accent))
                    canvas.DrawRect(SKRect.Create(S * 0.26f, S * 0.56f, S * 0.48f, S * 0.08f), band);
                break;
            case "wand":
                using (var sparkle = Fill(accent))
                {
                    canvas.DrawCircle(S * 0.74f, S * 0.16f, S * 0.035f, sparkle);
                    canvas.DrawCircle(S * 0.22f, S * 0.22f, S * 0.025f, sparkle);
                }
                break;
        }
    }

    // ---- skills, medals, heads, badges ----

    public void Skill()
    {
        var colour = spec.Colour("colour", "#3FA7F5");
        var accent = spec.Colour("accent", "#FFFFFF");
        // The accent disc is drawn in full and the inner disc, at 0.86 of its radius, leaves the
        // rim showing: at size 100, 46 against 39.6, a rim of about 6 pixels.
        var r = S * 0.46f;
        using (var rim = Fill(accent)) canvas.DrawCircle(Cx, Cy, r, rim);
        // The highlight sits up and to the left by 0.3 r each way. The farthest edge of the inner
        // disc is then about 1.28 r away, so a gradient radius of 1.3 r reaches its dark tone only
        // at the lower right.
        using (var inner = Radial(Cx - r * 0.3f, Cy - r * 0.3f, r * 1.3f, Lighter(colour, 0.35f), Darker(colour, 0.25f)))
            canvas.DrawCircle(Cx, Cy, r * 0.86f, inner);
        Glyph(spec.Text("glyph", "?"), Cx, Cy, S * GlyphFit(spec.Text("glyph", "?")), SKColors.White, Darker(colour, 0.5f));
    }

    /// <summary>
    /// Shrinks the font as the text grows so that it stays inside the frame. Length counts UTF-16
    /// units, so one emoji made of a surrogate pair is sized as two characters.
    /// </summary>
    static float GlyphFit(string glyph) => glyph.Length switch { <= 1 => 0.50f, 2 => 0.32f, _ => 0.22f };

    public void Medal()
    {
        var metal = spec.Colour("colour", "#E8B84A");
        var ribbon = spec.Colour("ribbon", "#D84A4A");
        var ribbon2 = spec.Colour("ribbon2", "#3A6FD8");
        using (var left = new SKPath())
        using (var right = new SKPath())
        {
            // The ribbons cross, and the right one lies on top because it is drawn second. Their
            // ends at 0.46 to 0.50 disappear under the disc, whose top edge is at 0.32, so the
            // disc must come later.
            Poly(left, (0.22f, 0.02f), (0.42f, 0.02f), (0.58f, 0.46f), (0.42f, 0.50f));
            Poly(right, (0.58f, 0.02f), (0.78f, 0.02f), (0.58f, 0.50f), (0.42f, 0.46f));
            using var a = Fill(ribbon);
            using var b = Fill(ribbon2);
            canvas.DrawPath(left, a);
            canvas.DrawPath(right, b);
        }
        float cy = S * 0.64f, r = S * 0.32f;
        using (var disc = Radial(Cx - r * 0.4f, cy - r * 0.4f, r * 1.5f, Lighter(metal, 0.5f), Darker(metal, 0.3f)))
            canvas.DrawCircle(Cx, cy, r, disc);
        using (var rim = Stroke(Darker(metal, 0.35f), S * 0.025f)) canvas.DrawCircle(Cx, cy, r * 0.8f, rim);
        using (var star = new SKPath())
        {
            Star(star, Cx, cy, r * 0.62f, r * 0.26f, 5);
            using var light = Fill(Lighter(metal, 0.3f));
            canvas.DrawPath(star, light);
        }
        if (spec.Text("glyph") is { Length: > 0 } glyph) Glyph(glyph, Cx, cy, r * 0.7f, SKColors.White, Darker(metal, 0.5f));
    }

    public void Head()
    {
        var background = spec.Colour("background", "#8FD3F4");
        var skin = spec.Colour("skin", "#FFDDC4");
        var hair = spec.Colour("hair", "#4A2F23");
        var eyes = spec.Colour("eyes", "#2B2B2B");
        // Style 1 is long hair with a side part, 2 is spikes and 3 is a bun over straight bangs.
        // Other numbers fall through to straight bangs without a bun.
        int style = spec.Int("style", 0);
        using (var bg = Radial(Cx, Cy * 0.7f, S * 0.7f, Lighter(background, 0.35f), background)) canvas.DrawCircle(Cx, Cy, S * 0.48f, bg);
        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(Cx, Cy, S * 0.48f);
            // Keeps all that follows inside the round background; the shirt oval, for one, reaches
            // down to 1.24. Stays in force until the Restore near the end.
            canvas.ClipPath(clip, antialias: true);
        }
        // Bun, back hair and fringe share this paint. Its gradient is fixed to the canvas rather
        // than to each shape, so tones match where the pieces meet.
        using var hairPaint = Linear(0, S * 0.1f, 0, S * 0.9f, Lighter(hair, 0.2f), Darker(hair, 0.2f));
        if (style == 3) canvas.DrawCircle(Cx, S * 0.16f, S * 0.13f, hairPaint); // a bun
        // Back hair goes under neck and face. Style 1 reaches down to 0.96, the others to 0.80.
        canvas.DrawOval(SKRect.Create(S * 0.18f, S * 0.18f, S * 0.64f, S * (style == 1 ? 0.78f : 0.62f)), hairPaint);
        // The neck spans 0.70 to 0.90. The face, ending at 0.76, and the shirt, starting at 0.84,
        // are drawn later and hide both of its ends.
        using (var neck = Fill(Darker(skin, 0.08f))) canvas.DrawRect(SKRect.Create(S * 0.42f, S * 0.70f, S * 0.16f, S * 0.2f), neck);
        using (var shirt = Fill(spec.Colour("shirt", "#F7F7F7"))) canvas.DrawOval(SKRect.Create(S * 0.16f, S * 0.84f, S * 0.68f, S * 0.4f), shirt);
        using (var face = Radial(Cx - S * 0.06f, S * 0.42f, S * 0.34f, Lighter(skin, 0.2f), skin))
            canvas.DrawOval(SKRect.Create(S * 0.25f, S * 0.26f, S * 0.50f, S * 0.50f), face);
        // Painted after the face so that it covers the forehead, which begins at 0.26. The bangs
        // stop at 0.36, clear of the eyes at 0.46.
        using (var fringe = new SKPath())
        {
            switch (style)
            {
                case 2: // spikes
                    Poly(fringe, (0.22f, 0.44f), (0.26f, 0.20f), (0.36f, 0.34f), (0.44f, 0.14f), (0.52f, 0.32f), (0.62f, 0.14f),
                        (0.66f, 0.34f), (0.78f, 0.22f), (0.78f, 0.44f), (0.70f, 0.34f), (0.30f, 0.34f));
                    break;
                case 1: // side part
                    Poly(fringe, (0.22f, 0.48f), (0.24f, 0.24f), (0.60f, 0.18f), (0.80f, 0.30f), (0.78f, 0.46f), (0.56f, 0.30f), (0.34f, 0.34f));
                    break;
                default: // straight bangs
                    fringe.AddRoundRect(SKRect.Create(S * 0.24f, S * 0.20f, S * 0.52f, S * 0.16f), S * 0.08f, S * 0.08f);
                    break;
            }
            canvas.DrawPath(fringe, hairPaint);
        }
        using (var eye = Fill(eyes))
        {
            canvas.DrawOval(SKRect.Create(S * 0.355f, S * 0.46f, S * 0.07f, S * 0.09f), eye);
            canvas.DrawOval(SKRect.Create(S * 0.575f, S * 0.46f, S * 0.07f, S * 0.09f), eye);
        }
        using (var glint = Fill(SKColors.White))
        {
            // Both glints sit 0.01 right of their eye's centre (0.39 and 0.61) instead of being
            // mirrored, so the light seems to come from one side.
            canvas.DrawCircle(S * 0.40f, S * 0.48f, S * 0.015f, glint);
            canvas.DrawCircle(S * 0.62f, S * 0.48f, S * 0.015f, glint);
        }
        using (var blush = Fill(new SKColor(0xFF, 0x8A, 0x8A, 110)))
        {
            canvas.DrawOval(SKRect.Create(S * 0.29f, S * 0.57f, S * 0.09f, S * 0.05f), blush);
            canvas.DrawOval(SKRect.Create(S * 0.62f, S * 0.57f, S * 0.09f, S * 0.05f), blush);
        }
        using (var mouth = Stroke(new SKColor(0xB0, 0x45, 0x45), S * 0.022f))
        {
            mouth.StrokeCap = SKStrokeCap.Round;
            // Skia measures angles clockwise from the right, so 20° to 160° traces the lower part
            // of the oval, which makes a smile.
            canvas.DrawArc(SKRect.Create(S * 0.44f, S * 0.56f, S * 0.12f, S * 0.08f), 20, 140, false, mouth);
        }
        canvas.Restore();
        // Drawn after the Restore because its outer edge, 0.47 plus half of 0.03, lies at 0.485,
        // beyond the clip radius of 0.48 that would shave it.
        using var ring = Stroke(Darker(background, 0.3f), S * 0.03f);
        canvas.DrawCircle(Cx, Cy, S * 0.47f, ring);
    }

    /// <summary>A rounded card with a big glyph: level and role pictures.</summary>
    public void Badge()
    {
        var colour = spec.Colour("colour", "#7E6BF2");
        // The card follows both dimensions while corners and text follow S: a 200x100 badge gets a
        // 180x90 card with 14 pixel corners.
        var rect = SKRect.Create(width * 0.05f, height * 0.05f, width * 0.9f, height * 0.9f);
        using (var card = Linear(0, rect.Top, 0, rect.Bottom, Lighter(colour, 0.35f), Darker(colour, 0.15f)))
            canvas.DrawRoundRect(rect, S * 0.14f, S * 0.14f, card);
        using (var edge = Stroke(Lighter(colour, 0.6f), S * 0.03f)) canvas.DrawRoundRect(rect, S * 0.14f, S * 0.14f, edge);
        var glyph = spec.Text("glyph", "");
        if (glyph.Length > 0) Glyph(glyph, Cx, Cy - S * 0.04f, S * GlyphFit(glyph) * 1.1f, SKColors.White, Darker(colour, 0.45f));
        if (spec.Text("label") is { Length: > 0 } label) Glyph(label, Cx, height * 0.82f, S * 0.15f, SKColors.White, Darker(colour, 0.45f));
    }

    // ---- drawing helpers ----

    SKPoint U(float x, float y) => new(x * S + (width - S) / 2, y * S + (height - S) / 2);

    /// <summary>
    /// Adds one closed contour and keeps those already in the path, so repeated calls build up one
    /// shape, as the two ears do. Needs at least one point, since the first is read
    /// unconditionally.
    /// </summary>
    void Poly(SKPath p, params (float X, float Y)[] points)
    {
        p.MoveTo(U(points[0].X, points[0].Y));
        foreach (var (x, y) in points.Skip(1)) p.LineTo(U(x, y));
        p.Close();
    }

    static void Star(SKPath p, float cx, float cy, float outer, float inner, int points)
    {
        for (int i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Starts straight up and turns by half a point each step, alternating outer and inner
            // radius. With five points the step is 36°, so ten corners complete the circle.
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
    }

    void Tile(SKColor colour)
    {
        var rect = SKRect.Create(width * 0.04f, height * 0.04f, width * 0.92f, height * 0.92f);
        using var paint = Linear(0, rect.Top, 0, rect.Bottom, Lighter(colour, 0.3f), colour);
        canvas.DrawRoundRect(rect, S * 0.16f, S * 0.16f, paint);
    }

    /// <summary>
    /// The argument is the oval's centre height: 0.86 gives 0.82 to 0.90 before the blur. Call it
    /// before painting the object, which should cover the upper part.
    /// </summary>
    void GroundShadow(float y)
    {
        using var shadow = Fill(new SKColor(0, 0, 0, 60));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, S * 0.03f);
        canvas.DrawOval(SKRect.Create(S * 0.22f, S * (y - 0.04f), S * 0.56f, S * 0.08f), shadow);
    }

    /// <summary>Fills with a top-lit gradient and a darker outline.</summary>
    void FillShaded(SKPath path, SKColor colour)
    {
        var b = path.Bounds;
        // The end point lies 30% across the bottom edge, tilting the light slightly: bounds from
        // 10 to 90 give x = 34. Bounds includes curve control points, so a curved outline may not
        // reach the lightest tone.
        using var fill = Linear(b.Left, b.Top, b.Right * 0.3f + b.Left * 0.7f, b.Bottom, Lighter(colour, 0.35f), Darker(colour, 0.1f));
        canvas.DrawPath(path, fill);
        using var outline = Stroke(Darker(colour, 0.4f), S * 0.03f);
        outline.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, outline);
    }

    void Glyph(string text, float cx, float cy, float size, SKColor colour, SKColor outline)
    {
        using var font = new SKFont(fonts.For(text), size) { Edging = SKFontEdging.Antialias };
        font.MeasureText(text, out var bounds);
        // Centres the visible ink, not the font's line box. Bounds are relative to the baseline
        // with up negative: ink from -30 to 2 has its middle at -14, so cy = 50 puts the baseline
        // at 64 and the ink at 34 to 66.
        var baseline = cy - bounds.MidY;
        using var edge = Stroke(outline, size * 0.14f);
        edge.StrokeJoin = SKStrokeJoin.Round;
        // The outline comes first and the fill covers its inner half, leaving a border of about
        // 0.07 of the font size without thinning the letters.
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, edge);
        using var fill = Fill(colour);
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, fill);
    }

    internal static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    internal static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w };

    internal static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), [a, b], null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The radius is held to at least one pixel so that a tiny or zero r still makes a usable
    /// gradient. Beyond the radius, Clamp continues the outer colour.
    /// </summary>
    internal static SKPaint Radial(float cx, float cy, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 1), [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Moves each channel the fraction f of the way to white and keeps alpha: 100 with f = 0.35
    /// gives 154. Keep f within 0 to 1, or the result leaves the byte range.
    /// </summary>
    internal static SKColor Lighter(SKColor c, float f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    /// <summary>
    /// Scales each channel towards black and keeps alpha: 200 with f = 0.25 gives 150. The same 0
    /// to 1 range applies.
    /// </summary>
    internal static SKColor Darker(SKColor c, float f) =>
        new((byte)(c.Red * (1 - f)), (byte)(c.Green * (1 - f)), (byte)(c.Blue * (1 - f)), c.Alpha);
}
