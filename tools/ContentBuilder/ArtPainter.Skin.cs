/*
 * Paints one piece of the user interface per spec entry: Skin reads "part" and calls the matching
 * method, which takes its colours and measures from spec and draws onto the shared canvas. Shapes
 * are layered from back to front, typically shadow, lip, body, gloss and edge, so the order of the
 * draw calls is part of the look. StateLook gives the push buttons their pressed and disabled
 * variants, while SoftShadow and Inset serve the framed parts. Clips and shifts of the canvas are
 * wrapped in Save and Restore so they do not leak into later drawing. Random values are used in
 * SkinTitle alone.
 */
using SkiaSharp;

/// <summary>
/// The UI skin (content/art/skin.json): cards, buttons, round icon buttons, tabs, the input field, the top-bar
/// capsule, badges, locks, stars, bars and the title background. Frames are drawn to be cut into nine patches: the
/// entry's "slice" says how far its unstretched corners reach, and everything round stays inside that border.
/// Shapes are soft and top-lit with a darker lip below, the same friendly look as the planets and icons.
/// </summary>
public sealed partial class ArtPainter
{
    public void Skin()
    {
        // There is no default part: a missing or unknown one throws with spec.Path, so a typo
        // stops at the entry that holds it.
        var part = spec.Text("part") ?? throw new ArtSpecException(spec.Path, "a skin entry needs a \"part\"");
        switch (part)
        {
            case "card": SkinCard(); break;
            case "button": SkinButton(); break;
            case "round": SkinRound(); break;
            case "tab": SkinTab(); break;
            case "input": SkinInput(); break;
            case "capsule": SkinCapsule(); break;
            case "dot": SkinDot(); break;
            case "lock": SkinLock(); break;
            case "star": SkinStar(); break;
            case "bar": SkinBar(); break;
            case "title": SkinTitle(); break;
            case "pattern": SkinPattern(); break;
            case "glow": SkinGlow(); break;
            case "disc": SkinDisc(); break;
            default: throw new ArtSpecException(spec.Path, $"unknown skin part '{part}'");
        }
    }

    float Radius => spec.Float("radius", 24);

    /// <summary>The state a button-like part is drawn in: normal, pressed (darker, sunk) or disabled (grey).</summary>
    (SKColor Colour, float Sink) StateLook(SKColor colour)
    {
        // Sink is a factor, 0 or 1, that the caller multiplies by its own travel distance. An
        // unknown state throws instead of passing as normal.
        return spec.Text("state", "normal") switch
        {
            "pressed" => (Darker(colour, 0.14f), 1),
            "disabled" => (Grey(colour), 0),
            "normal" => (colour, 0),
            var s => throw new ArtSpecException(spec.Path, $"unknown state '{s}'"),
        };

        static SKColor Grey(SKColor c)
        {
            // Takes the brightness as seen by the eye, then pulls it 45% towards 190 so disabled
            // parts look pale and low in contrast. For #F59E33 the first step gives 172 and the
            // second 172 * 0.55 + 85.5 = 180. Black ends at 85 and white at 225.
            byte g = (byte)(0.30f * c.Red + 0.59f * c.Green + 0.11f * c.Blue);
            g = (byte)(g * 0.55f + 190 * 0.45f);
            return new SKColor(g, g, g, c.Alpha);
        }
    }

    void SoftShadow(SKRect rect, float radius, float blur, float dy, byte alpha)
    {
        // The blur spreads beyond the rectangle and dy moves it down, so the caller's padding must
        // leave room or the shadow is cut off at the picture's border.
        using var shadow = Fill(new SKColor(60, 30, 10, alpha));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawRoundRect(SKRect.Create(rect.Left, rect.Top + dy, rect.Width, rect.Height), radius, radius, shadow);
    }

    /// <summary>A rounded card: fill, edge, an inner light line, a soft shadow under it (cream, dark and inset cards).</summary>
    void SkinCard()
    {
        var fill = spec.Colour("colour", "#FFF4DC");
        var edge = spec.Colour("edge", "#B9773A");
        float edgeWidth = spec.Float("edgeWidth", 5), r = Radius, pad = spec.Float("pad", 10);
        // The card sits high in its picture to make room for the shadow: with pad 10 there are 6
        // free pixels above and 14 below.
        var rect = SKRect.Create(pad, pad * 0.6f, width - pad * 2, height - pad * 2);
        if (spec.Float("shadow", 1) > 0) SoftShadow(rect, r, pad * 0.5f, pad * 0.4f, 90);
        if (spec.Text("inset") == "true")
        {
            using (var body = Fill(fill)) canvas.DrawRoundRect(rect, r, r, body);
            canvas.Save();
            // The clip keeps the blurred stroke inside the card. Since the stroke is also shifted
            // down, more of it shows along the top than the bottom, which reads as a hollow lit
            // from above.
            using (var clip = new SKPath()) { clip.AddRoundRect(rect, r, r); canvas.ClipPath(clip, antialias: true); }
            using (var inner = Stroke(Darker(fill, 0.25f).WithAlpha(140), edgeWidth * 1.6f))
            {
                inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, edgeWidth * 0.6f);
                canvas.DrawRoundRect(SKRect.Create(rect.Left, rect.Top + edgeWidth * 0.6f, rect.Width, rect.Height), r, r, inner);
            }
            canvas.Restore();
            // Drawn after Restore because this stroke is centred on the card's outline and the
            // clip would remove its outer half.
            using var rim = Stroke(edge, edgeWidth * 0.5f);
            canvas.DrawRoundRect(rect, r, r, rim);
            return;
        }
        using (var body = Linear(0, rect.Top, 0, rect.Bottom, Lighter(fill, 0.25f), fill)) canvas.DrawRoundRect(rect, r, r, body);
        // Moving the stroke in by half its width puts its outer side exactly on the body's
        // outline. The radius shrinks by the same amount to keep the corners concentric: with the
        // defaults, 24 - 2.5 = 21.5.
        using (var rim = Stroke(edge, edgeWidth)) canvas.DrawRoundRect(Inset(rect, edgeWidth / 2), r - edgeWidth / 2, r - edgeWidth / 2, rim);
        // Its alpha follows the fill's, so the line fades along with a see-through card. With the
        // default edge of 5 it covers 6 to 8 pixels from the outline, leaving one pixel of body
        // between it and the edge.
        using (var light = Stroke(Lighter(fill, 0.7f).WithAlpha((byte)(fill.Alpha * 0.8f)), 2))
            canvas.DrawRoundRect(Inset(rect, edgeWidth + 2), r - edgeWidth - 2, r - edgeWidth - 2, light);
    }

    /// <summary>
    /// Shrinks the rectangle by d on all four sides. It knows nothing of corner radii, so callers
    /// lower those themselves where corners must stay concentric, and 2 * d has to stay below both
    /// sides.
    /// </summary>
    static SKRect Inset(SKRect r, float d) => SKRect.Create(r.Left + d, r.Top + d, r.Width - 2 * d, r.Height - 2 * d);

    /// <summary>A candy button: a top-lit body on a darker lip, with a gloss band; pressed sinks onto its lip.</summary>
    void SkinButton()
    {
        var (colour, sink) = StateLook(spec.Colour("colour", "#F59E33"));
        float r = Radius, lip = 6, pad = 4;
        // Pressing moves the body, not the picture's outer bounds, so states can be swapped in
        // place. At height 100 the lip's bottom stays at 96 while the body's goes from 90 to 94,
        // leaving 2 of the 6 pixels of lip in view.
        float top = pad + sink * (lip - 2);
        var body = SKRect.Create(pad, top, width - pad * 2, height - pad * 2 - lip);
        var under = SKRect.Create(pad, pad + lip, width - pad * 2, height - pad * 2 - lip);
        SoftShadow(under, r, 3, 2, 70);
        using (var lipPaint = Fill(Darker(colour, 0.35f))) canvas.DrawRoundRect(under, r, r, lipPaint);
        using (var fill = Linear(0, body.Top, 0, body.Bottom, Lighter(colour, 0.30f), colour)) canvas.DrawRoundRect(body, r, r, fill);
        // Starts half a radius in from both sides to stay clear of the round corners, and fades to
        // nothing downwards so that no lower edge shows.
        var gloss = SKRect.Create(body.Left + r * 0.5f, body.Top + 4, body.Width - r, body.Height * 0.36f);
        using (var shine = Linear(0, gloss.Top, 0, gloss.Bottom, SKColors.White.WithAlpha(sink > 0 ? (byte)60 : (byte)120), SKColors.White.WithAlpha(0)))
            canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
        using var edge = Stroke(Darker(colour, 0.45f), 2.5f);
        canvas.DrawRoundRect(Inset(body, 1.25f), r, r, edge);
    }

    /// <summary>A round button with a white symbol (close, back, plus, minus, arrows), top-lit on a darker lip.</summary>
    void SkinRound()
    {
        var (colour, sink) = StateLook(spec.Colour("colour", "#4C9BE8"));
        float lip = S * 0.06f, r = S * 0.42f;
        // Moves the face while shadow and lip stay put. With S = 100 and the centre at 50, the lip
        // disc is centred at 53 and the face at 47, or at 51.2 when pressed. The symbol is built
        // around cy too, so it sinks with the face.
        float cy = Cy - lip / 2 + sink * lip * 0.7f;
        using (var shadow = Fill(new SKColor(60, 30, 10, 70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, S * 0.02f);
            canvas.DrawCircle(Cx, Cy + lip / 2 + 1, r, shadow);
        }
        using (var lipPaint = Fill(Darker(colour, 0.35f))) canvas.DrawCircle(Cx, Cy + lip / 2, r, lipPaint);
        using (var fill = Radial(Cx - r * 0.3f, cy - r * 0.4f, r * 1.6f, Lighter(colour, 0.4f), colour)) canvas.DrawCircle(Cx, cy, r, fill);
        using (var ring = Stroke(SKColors.White.WithAlpha(220), S * 0.035f)) canvas.DrawCircle(Cx, cy, r * 0.93f, ring);
        using (var edge = Stroke(Darker(colour, 0.45f), S * 0.025f)) canvas.DrawCircle(Cx, cy, r, edge);
        var icon = spec.Text("icon", "close");
        using var pen = Stroke(SKColors.White, S * 0.10f);
        pen.StrokeCap = SKStrokeCap.Round;
        pen.StrokeJoin = SKStrokeJoin.Round;
        using var path = new SKPath();
        // Half the symbol's extent. A MoveTo inside a case starts a separate stroke, which keeps
        // the two bars of the cross and the plus from being joined by a line.
        float a = r * 0.40f;
        switch (icon)
        {
            case "close": path.MoveTo(Cx - a, cy - a); path.LineTo(Cx + a, cy + a); path.MoveTo(Cx + a, cy - a); path.LineTo(Cx - a, cy + a); break;
            case "plus": path.MoveTo(Cx - a, cy); path.LineTo(Cx + a, cy); path.MoveTo(Cx, cy - a); path.LineTo(Cx, cy + a); break;
            case "minus": path.MoveTo(Cx - a, cy); path.LineTo(Cx + a, cy); break;
            case "back":
            case "left": path.MoveTo(Cx + a * 0.4f, cy - a); path.LineTo(Cx - a * 0.6f, cy); path.LineTo(Cx + a * 0.4f, cy + a); break;
            case "right": path.MoveTo(Cx - a * 0.4f, cy - a); path.LineTo(Cx + a * 0.6f, cy); path.LineTo(Cx - a * 0.4f, cy + a); break;
            case "up": path.MoveTo(Cx - a, cy + a * 0.4f); path.LineTo(Cx, cy - a * 0.6f); path.LineTo(Cx + a, cy + a * 0.4f); break;
            case "down": path.MoveTo(Cx - a, cy - a * 0.4f); path.LineTo(Cx, cy + a * 0.6f); path.LineTo(Cx + a, cy - a * 0.4f); break;
            default: throw new ArtSpecException(spec.Path, $"unknown icon '{icon}'");
        }
        // The symbol's own shadow: the same path in a dark tone, shifted down by 0.02 S. Restore
        // undoes the shift before the white symbol is drawn on top.
        using (var shade = Stroke(Darker(colour, 0.5f).WithAlpha(150), S * 0.10f))
        {
            shade.StrokeCap = SKStrokeCap.Round;
            shade.StrokeJoin = SKStrokeJoin.Round;
            canvas.Save();
            canvas.Translate(0, S * 0.02f);
            canvas.DrawPath(path, shade);
            canvas.Restore();
        }
        canvas.DrawPath(path, pen);
    }

    /// <summary>A tab: rounded on top, flat below; the chosen one bright with a gloss, the other muted.</summary>
    void SkinTab()
    {
        var colour = spec.Colour("colour", "#F59E33");
        float r = Radius, pad = 3;
        var rect = SKRect.Create(pad, pad, width - pad * 2, height - pad * 2);
        using var shape = new SKPath();
        shape.AddRoundRect(new SKRoundRect(rect, r, r));
        SoftShadow(rect, r, 3, 2, 60);
        using (var fill = Linear(0, rect.Top, 0, rect.Bottom, Lighter(colour, 0.3f), colour)) canvas.DrawPath(shape, fill);
        // "on" adds the gloss and nothing else; the muted look of an unchosen tab has to come from
        // its "colour".
        if (spec.Text("on") == "true")
        {
            var gloss = SKRect.Create(rect.Left + r * 0.5f, rect.Top + 4, rect.Width - r, rect.Height * 0.34f);
            using var shine = Linear(0, gloss.Top, 0, gloss.Bottom, SKColors.White.WithAlpha(130), SKColors.White.WithAlpha(0));
            canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
        }
        using var edge = Stroke(Darker(colour, 0.4f), 2.5f);
        canvas.DrawPath(shape, edge);
    }

    /// <summary>The text field: a white, slightly sunken rounded box with a warm edge.</summary>
    void SkinInput()
    {
        float r = Radius, pad = 3;
        var rect = SKRect.Create(pad, pad, width - pad * 2, height - pad * 2);
        using (var fill = Fill(SKColors.White)) canvas.DrawRoundRect(rect, r, r, fill);
        canvas.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(rect, r, r); canvas.ClipPath(clip, antialias: true); }
        // The 6 pixel stroke is shifted down by 3. Along the top it therefore lies wholly inside
        // the box, while along the bottom it lies outside the clip and little more than its blur
        // shows. The sides get half, so the box looks sunken.
        using (var inner = Stroke(new SKColor(140, 90, 40, 90), 6))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            canvas.DrawRoundRect(SKRect.Create(rect.Left, rect.Top + 3, rect.Width, rect.Height), r, r, inner);
        }
        canvas.Restore();
        using var edge = Stroke(spec.Colour("edge", "#C98B4A"), 3);
        canvas.DrawRoundRect(Inset(rect, 1.5f), r, r, edge);
    }

    /// <summary>The top bar's pill behind a currency: dark and see-through with a light rim.</summary>
    void SkinCapsule()
    {
        var colour = spec.Colour("colour", "#CC1E2A4A");
        // Half the inner height as radius turns the ends into half circles: at height 60 the pill
        // is 54 high with r = 27.
        float pad = 3, r = (height - pad * 2) / 2;
        var rect = SKRect.Create(pad, pad, width - pad * 2, height - pad * 2);
        using (var fill = Fill(colour)) canvas.DrawRoundRect(rect, r, r, fill);
        using var rim = Stroke(SKColors.White.WithAlpha(150), 2);
        canvas.DrawRoundRect(Inset(rect, 1), r - 1, r - 1, rim);
    }

    /// <summary>The red dot that says something new waits.</summary>
    void SkinDot()
    {
        var colour = spec.Colour("colour", "#EB3B36");
        float r = S * 0.40f;
        // The white disc comes first and is 0.07 S larger, so what the red one leaves uncovered is
        // the rim. It reaches 0.47 S, just inside the picture.
        using (var rim = Fill(SKColors.White)) canvas.DrawCircle(Cx, Cy, r + S * 0.07f, rim);
        using (var fill = Radial(Cx - r * 0.3f, Cy - r * 0.4f, r * 1.5f, Lighter(colour, 0.45f), colour)) canvas.DrawCircle(Cx, Cy, r, fill);
    }

    /// <summary>A padlock: a golden body with a keyhole under a grey shackle.</summary>
    void SkinLock()
    {
        var colour = spec.Colour("colour", "#F2B632");
        // The arc is the upper half of an oval centred at 0.34 S, so it ends at x = 0.30 S and
        // 0.70 S on that height, exactly where the legs begin. The legs run down to 0.46 S, past
        // the body's top at 0.42 S, and the body drawn afterwards hides their ends.
        using (var shackle = Stroke(new SKColor(0x8A, 0x93, 0xA3), S * 0.11f))
            canvas.DrawArc(SKRect.Create(S * 0.30f, S * 0.12f, S * 0.40f, S * 0.44f), 180, 180, false, shackle);
        using (var legs = Stroke(new SKColor(0x8A, 0x93, 0xA3), S * 0.11f))
        {
            canvas.DrawLine(S * 0.30f, S * 0.34f, S * 0.30f, S * 0.46f, legs);
            canvas.DrawLine(S * 0.70f, S * 0.34f, S * 0.70f, S * 0.46f, legs);
        }
        using var body = new SKPath();
        body.AddRoundRect(SKRect.Create(S * 0.18f, S * 0.42f, S * 0.64f, S * 0.48f), S * 0.10f, S * 0.10f);
        FillShaded(body, colour);
        using var hole = Fill(Darker(colour, 0.6f));
        canvas.DrawCircle(Cx, S * 0.62f, S * 0.06f, hole);
        canvas.DrawRect(SKRect.Create(Cx - S * 0.025f, S * 0.62f, S * 0.05f, S * 0.14f), hole);
    }

    /// <summary>A star, lit (gold) or not yet earned (grey).</summary>
    void SkinStar()
    {
        var colour = spec.Colour("colour", "#FFCF33");
        using var star = new SKPath();
        // A five-pointed star with a tip upwards reaches 0.44 S up but about 0.36 S down, so its
        // centre is lowered by 0.04 S to leave roughly 0.10 S free above and below.
        Star(star, Cx, Cy + S * 0.04f, S * 0.44f, S * 0.21f, 5);
        FillShaded(star, colour);
        using var shine = Fill(SKColors.White.WithAlpha(110));
        canvas.DrawOval(SKRect.Create(S * 0.36f, S * 0.28f, S * 0.12f, S * 0.18f), shine);
    }

    /// <summary>A rounded bar: a frame (dark track with a light rim), a fill (bright with a gloss) or a scroll bar piece.</summary>
    void SkinBar()
    {
        var colour = spec.Colour("colour", "#7BD44A");
        float pad = spec.Float("pad", 2), r = (height - pad * 2) / 2;
        var rect = SKRect.Create(pad, pad, width - pad * 2, height - pad * 2);
        // The frame is a flat track and returns here, before the gradient and gloss that belong to
        // the moving fill.
        if (spec.Text("frame") == "true")
        {
            using (var fill = Fill(colour)) canvas.DrawRoundRect(rect, r, r, fill);
            using var rim = Stroke(spec.Colour("edge", "#B0FFFFFF"), 2.5f);
            canvas.DrawRoundRect(Inset(rect, 1.25f), r - 1, r - 1, rim);
            return;
        }
        using (var fill = Linear(0, rect.Top, 0, rect.Bottom, Lighter(colour, 0.35f), Darker(colour, 0.1f))) canvas.DrawRoundRect(rect, r, r, fill);
        // The inset of 0.6 r follows the round ends and keeps the width positive on a bar as short
        // as it is high: 2r - 1.2r = 0.8r.
        var gloss = SKRect.Create(rect.Left + r * 0.6f, rect.Top + rect.Height * 0.14f, rect.Width - r * 1.2f, rect.Height * 0.3f);
        using var shine = Fill(SKColors.White.WithAlpha(110));
        canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
    }

    /// <summary>A soft glowing ring that marks the current one of several round things (the level to play next).</summary>
    void SkinGlow()
    {
        var colour = spec.Colour("colour", "#FFD54A");
        // The halo's stroke ends at 0.36 + 0.06 = 0.42 S, which leaves 0.08 S, twice the blur's
        // sigma, for it to fade out before the border. The middle stays empty so the marked item
        // remains visible.
        float r = S * 0.36f;
        using (var halo = Stroke(colour.WithAlpha(150), S * 0.12f))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, S * 0.04f);
            canvas.DrawCircle(Cx, Cy, r, halo);
        }
        using var ring = Stroke(Lighter(colour, 0.4f), S * 0.035f);
        canvas.DrawCircle(Cx, Cy, r, ring);
    }

    /// <summary>A plain round disc with a light rim (the steering pad and its knob).</summary>
    void SkinDisc()
    {
        float r = S * 0.46f;
        using (var fill = Fill(spec.Colour("colour", "#50141C44"))) canvas.DrawCircle(Cx, Cy, r, fill);
        // Half the rim's width is taken off the radius, so rim and disc end on the same circle.
        using var rim = Stroke(spec.Colour("edge", "#90FFFFFF"), S * 0.04f);
        canvas.DrawCircle(Cx, Cy, r - S * 0.02f, rim);
    }

    /// <summary>A soft repeating pattern of dots for a tiled fill.</summary>
    void SkinPattern()
    {
        var colour = spec.Colour("colour", "#CBE8F8");
        var dot = spec.Colour("accent", "#50FFFFFF");
        using (var fill = Fill(colour)) canvas.DrawRect(0, 0, width, height, fill);
        using var paint = Fill(dot);
        // Dots at one and three quarters repeat as a staggered grid: the next tile's first dot is
        // at 1.25, again half a tile after the one at 0.75.
        canvas.DrawCircle(width * 0.25f, height * 0.25f, S * 0.05f, paint);
        canvas.DrawCircle(width * 0.75f, height * 0.75f, S * 0.05f, paint);
    }

    /// <summary>
    /// A screen's backdrop: a sky with planets, clouds and hills, and the game's name as a logo (the login and start
    /// screens), or without hills and clouds a night sky full of stars (the mode screen).
    /// </summary>
    void SkinTitle()
    {
        using (var sky = Linear(0, 0, 0, height, spec.Colour("colour", "#6EC3F4"), spec.Colour("accent", "#DDF3FF"))) canvas.DrawRect(0, 0, width, height, sky);
        // Faint stars in the upper sky.
        using (var twinkle = Fill(SKColors.White.WithAlpha(150)))
            for (int i = 0, n = spec.Int("stars", 40); i < n; i++)
                canvas.DrawCircle((float)_rng.NextDouble() * width, (float)_rng.NextDouble() * height * 0.45f, 1 + (float)_rng.NextDouble() * 2, twinkle);
        // Hills are on unless the text is exactly "false". The switch also decides between planets
        // and glows and whether clouds appear. Three random values have been used per star by now,
        // so changing "stars" moves the clouds as well.
        bool hills = spec.Text("hills") != "false";
        if (hills)
        {
            TitlePlanet(width * 0.12f, height * 0.22f, height * 0.09f, new SKColor(0xFF, 0x9E, 0x6B), true);
            TitlePlanet(width * 0.88f, height * 0.30f, height * 0.12f, new SKColor(0xB3, 0x88, 0xFF), false);
            TitlePlanet(width * 0.78f, height * 0.10f, height * 0.04f, new SKColor(0x7E, 0xD9, 0x57), false);
        }
        else
        {
            // A night behind screens full of controls: soft glows only, nothing that reads as a thing to tap.
            Glow(width * 0.18f, height * 0.75f, height * 0.45f, new SKColor(0x6A, 0x4C, 0xC8, 70));
            Glow(width * 0.85f, height * 0.25f, height * 0.40f, new SKColor(0x3C, 0x8C, 0xD8, 60));
        }
        for (int i = 0; hills && i < 5; i++)
        {
            // Spreads five clouds from 0.08 to 0.96 of the width, each nudged right by up to 40
            // pixels, with odd ones a little lower so they do not stand in a row.
            float cx = width * (0.08f + 0.22f * i) + (float)_rng.NextDouble() * 40, cy = height * (0.50f + 0.06f * (i % 2));
            using var cloud = Fill(SKColors.White.WithAlpha(200));
            cloud.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            canvas.DrawOval(SKRect.Create(cx - 70, cy - 18, 140, 36), cloud);
            canvas.DrawOval(SKRect.Create(cx - 36, cy - 38, 72, 50), cloud);
        }
        if (hills)
        {
            Hill(height * 0.80f, 0.9f, new SKColor(0x8E, 0xD8, 0x6A));
            Hill(height * 0.88f, 1.4f, new SKColor(0x5F, 0xB9, 0x4E));
        }
        var title = spec.Text("glyph", "");
        if (title.Length == 0) return;
        float size = height * spec.Float("titleSize", 0.16f), ty = height * spec.Float("titleY", 0.19f);
        using var font = new SKFont(fonts.For(title), size) { Edging = SKFontEdging.Antialias, Embolden = true };
        font.MeasureText(title, out var bounds);
        // Text is drawn from its baseline, so this moves it until the middle of its ink sits at
        // ty. With bounds from -72 to 0, MidY is -36; for ty = 200 the baseline becomes 236 and
        // the letters span 164 to 236.
        float baseline = ty - bounds.MidY;
        using (var shadow = Fill(new SKColor(80, 30, 0, 110)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            canvas.DrawText(title, Cx, baseline + 8, SKTextAlign.Center, font, shadow);
        }
        // The logo's outlines are stacked from widest to narrowest. Half of a stroke falls outside
        // the letter, so brown reaches 0.10 of the size and white 0.05, leaving two rings of equal
        // width once the fill covers the inner halves. Round joins prevent spikes at sharp
        // corners.
        using (var outer = Stroke(new SKColor(0x7A, 0x3B, 0x12), size * 0.20f))
        {
            outer.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawText(title, Cx, baseline, SKTextAlign.Center, font, outer);
        }
        using (var inner = Stroke(SKColors.White, size * 0.10f))
        {
            inner.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawText(title, Cx, baseline, SKTextAlign.Center, font, inner);
        }
        using var fill = Linear(0, baseline + bounds.Top, 0, baseline + bounds.Bottom, new SKColor(0xFF, 0xD5, 0x4A), new SKColor(0xFF, 0x7A, 0x1A));
        canvas.DrawText(title, Cx, baseline, SKTextAlign.Center, font, fill);
    }

    /// <summary>
    /// Fades to zero alpha of the same colour exactly at the circle's radius, so the disc shows no
    /// edge.
    /// </summary>
    void Glow(float x, float y, float r, SKColor colour)
    {
        using var glow = Radial(x, y, r, colour, colour.WithAlpha(0));
        canvas.DrawCircle(x, y, r, glow);
    }

    void TitlePlanet(float x, float y, float r, SKColor colour, bool ring)
    {
        using (var body = Radial(x - r * 0.4f, y - r * 0.4f, r * 1.8f, Lighter(colour, 0.45f), Darker(colour, 0.25f))) canvas.DrawCircle(x, y, r, body);
        if (!ring) return;
        using var band = Stroke(Lighter(colour, 0.6f).WithAlpha(200), r * 0.16f);
        canvas.DrawOval(SKRect.Create(x - r * 1.7f, y - r * 0.35f, r * 3.4f, r * 0.7f), band);
    }

    /// <summary>
    /// "waves" sets both the number of swells and the starting phase, so hills with different
    /// values do not run in parallel. Crests rise 0.04 of the height from baseY: the rear hill's
    /// line stays between 0.76 and 0.84, the front one's between 0.84 and 0.92, so the front does
    /// not swallow the rear.
    /// </summary>
    void Hill(float baseY, float waves, SKColor colour)
    {
        using var hill = new SKPath();
        hill.MoveTo(0, height);
        for (float x = 0; x <= width; x += 16)
            hill.LineTo(x, baseY - MathF.Sin(x / width * MathF.PI * 2 * waves + waves) * height * 0.04f);
        hill.LineTo(width, height);
        hill.Close();
        // The gradient begins 0.05 of the height above baseY, just over the highest possible
        // crest, so the crests get nearly the lightest tone.
        using var fill = Linear(0, baseY - height * 0.05f, 0, height, Lighter(colour, 0.15f), Darker(colour, 0.15f));
        canvas.DrawPath(hill, fill);
    }
}
