/*
 * Draws planets, planet rings and parallax layers onto the shared canvas, reading colours and
 * sizes from spec by key, with defaults. Planet, Ring and Layer are the ways in: Planet and Layer
 * pick a helper by "style", Ring picks an arc by "half". Land styles rise from Base by up to about
 * Amplitude; hills and ground share SmoothSkyline, pass its points to FillBelow, then look heights
 * up in the same list to plant trees and tufts. Variety comes from _rng one value after another,
 * so an added, dropped or reordered draw changes whatever is drawn after it.
 */
using SkiaSharp;

/// <summary>
/// Planets, rings and the scrolling layers. A level lays a layer's front and rear pictures side by side in turn,
/// so every layer meets both picture edges at the same height ("base") and keeps loose details away from the edges:
/// any front meets any rear without a seam.
/// </summary>
public sealed partial class ArtPainter
{
    public void Planet()
    {
        var colour = spec.Colour("colour", "#E07A5F");
        var accent = spec.Colour("accent", "#F2CC8F");
        float r = S * 0.40f;
        // Drawn before the body, so an opaque body covers its middle and the blurred part beyond
        // the radius remains as a haze.
        using (var glow = Fill(Lighter(colour, 0.5f).WithAlpha(90)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, S * 0.04f);
            canvas.DrawCircle(Cx, Cy, r * 1.06f, glow);
        }
        using var body = new SKPath();
        body.AddCircle(Cx, Cy, r);
        using (var baseFill = Fill(colour)) canvas.DrawPath(body, baseFill);
        // The pattern helpers draw past the disc's edge and this clip trims them. Restore has to
        // come before the rim, whose outer half the clip would otherwise cut off.
        canvas.Save();
        canvas.ClipPath(body, antialias: true);
        // An unknown style becomes craters here, whereas Layer throws. "gas" runs the same code as
        // "banded" with a see-through accent, so the body colour shows through its accent bands.
        switch (spec.Text("style", "rocky"))
        {
            case "banded": Bands(r, colour, accent); break;
            case "icy": Cracks(r, SKColors.White.WithAlpha(170), S * 0.012f, 9); break;
            case "lava": Cracks(r, accent, S * 0.022f, 7); break;
            case "candy": Swirl(r, accent); break;
            case "gas": Bands(r, colour, accent.WithAlpha(120)); break;
            default: Craters(r, colour); break;
        }
        // Light from the top left makes the disc read as a ball.
        using (var shade = Radial(Cx - r * 0.45f, Cy - r * 0.5f, r * 2.0f, SKColors.White.WithAlpha(90), new SKColor(0, 0, 30, 150)))
            canvas.DrawCircle(Cx, Cy, r, shade);
        canvas.Restore();
        using var rim = Stroke(Darker(colour, 0.45f), S * 0.012f);
        canvas.DrawCircle(Cx, Cy, r, rim);
    }

    /// <summary>
    /// Strokes 4 to 6 wavy lines, evenly spaced down the disc. With 4 bands the centres lie at
    /// -0.75r, -0.25r, 0.25r and 0.75r from the middle. With 6 they are 0.33r apart, more than the
    /// greatest thickness (0.22r) plus 0.04r of wave on either side, so neighbours do not overlap.
    /// </summary>
    void Bands(float r, SKColor colour, SKColor accent)
    {
        int bands = 4 + _rng.Next(3);
        for (int i = 0; i < bands; i++)
        {
            float y = Cy - r + (i + 0.5f) * 2 * r / bands;
            float thick = r * (0.10f + 0.12f * (float)_rng.NextDouble());
            using var band = new SKPath();
            band.MoveTo(Cx - r, y);
            for (float x = -r; x <= r; x += r / 8)
                band.LineTo(Cx + x, y + MathF.Sin(x / r * 3 + i) * r * 0.04f);
            using var paint = Stroke(i % 2 == 0 ? accent : Darker(colour, 0.15f), thick);
            canvas.DrawPath(band, paint);
        }
    }

    void Craters(float r, SKColor colour)
    {
        for (int i = 0; i < 9; i++)
        {
            // The distance is drawn evenly along the radius, not over the area, so pits crowd
            // towards the middle. The largest can reach 0.8r + 0.21r = 1.01r, just past the rim,
            // where Planet's clip trims it.
            float a = (float)(_rng.NextDouble() * Math.PI * 2), d = (float)_rng.NextDouble() * r * 0.8f;
            float cr = r * (0.07f + 0.14f * (float)_rng.NextDouble());
            float x = Cx + MathF.Cos(a) * d, y = Cy + MathF.Sin(a) * d;
            using var pit = Fill(Darker(colour, 0.25f));
            canvas.DrawCircle(x, y, cr, pit);
            using var lip = Stroke(Lighter(colour, 0.3f), cr * 0.18f);
            // Angles run clockwise from the right, so 200 to 340 degrees is the upper part of the
            // pit.
            canvas.DrawArc(SKRect.Create(x - cr, y - cr, cr * 2, cr * 2), 200, 140, false, lip);
        }
    }

    void Cracks(float r, SKColor colour, float thickness, int count)
    {
        using var paint = Stroke(colour, thickness);
        paint.StrokeCap = SKStrokeCap.Round;
        for (int i = 0; i < count; i++)
        {
            using var crack = new SKPath();
            // Starting points fill the square around the disc, so a crack that begins in a corner
            // may show in part or not at all; "count" is therefore an upper limit on visible
            // cracks.
            float x = Cx + (float)(_rng.NextDouble() * 2 - 1) * r, y = Cy + (float)(_rng.NextDouble() * 2 - 1) * r;
            crack.MoveTo(x, y);
            for (int k = 0; k < 4; k++)
            {
                x += (float)(_rng.NextDouble() * 2 - 1) * r * 0.35f;
                y += (float)(_rng.NextDouble() * 2 - 1) * r * 0.35f;
                crack.LineTo(x, y);
            }
            canvas.DrawPath(crack, paint);
        }
    }

    /// <summary>
    /// Draws three spiral arms 120 degrees apart, each making about 1.1 turns. The radius grows to
    /// about 1.08r at the last step, so the arms end outside the disc and Planet's clip hides their
    /// blunt ends.
    /// </summary>
    void Swirl(float r, SKColor accent)
    {
        using var paint = Stroke(accent, r * 0.16f);
        for (int arm = 0; arm < 3; arm++)
        {
            using var spiral = new SKPath();
            for (float t = 0; t < 1; t += 0.02f)
            {
                float a = arm * MathF.PI * 2 / 3 + t * MathF.PI * 2.2f;
                var pt = new SKPoint(Cx + MathF.Cos(a) * r * t * 1.1f, Cy + MathF.Sin(a) * r * t * 1.1f);
                if (t == 0) spiral.MoveTo(pt); else spiral.LineTo(pt);
            }
            canvas.DrawPath(spiral, paint);
        }
    }

    /// <summary>A light band around a planet, drawn light so that the game can tint it; "half" picks the back or the front arc.</summary>
    public void Ring()
    {
        var colour = spec.Colour("colour", "#FFFFFF");
        float thickness = spec.Float("thickness", 0.12f) * height;
        // A stroke is centred on its outline, so insetting by the full thickness leaves half of it
        // free at the border. With height 100 and the default, thickness is 12, the oval starts at
        // 12 and the paint at 6.
        var oval = SKRect.Create(thickness, thickness, width - thickness * 2, height - thickness * 2);
        using var paint = Stroke(colour, thickness);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0),
            [colour.WithAlpha(150), colour, colour.WithAlpha(150)], null, SKShaderTileMode.Clamp);
        // Arcs run clockwise from the right, so "back" is the upper half and "front" the lower.
        // Both use the same oval, which makes the two pictures join exactly around a planet.
        switch (spec.Text("half", "full"))
        {
            case "back": canvas.DrawArc(oval, 180, 180, false, paint); break;
            case "front": canvas.DrawArc(oval, 0, 180, false, paint); break;
            default: canvas.DrawOval(oval, paint); break;
        }
    }

    // ---- scrolling layers ----

    float Base => height * (1 - spec.Float("base", 0.3f));
    /// <summary>
    /// Y grows downwards, so heights are subtracted from Base. With height 1000 and the defaults,
    /// Base is y = 700 and Amplitude is 150, putting a full-height feature's top at y = 550.
    /// </summary>
    float Amplitude => height * spec.Float("amplitude", 0.15f);

    public void Layer()
    {
        var colour = spec.Colour("colour", "#5B7DB1");
        var accent = spec.Colour("accent", "#A7C5EB");
        switch (spec.Text("style", "hills"))
        {
            case "sky": Sky(colour, accent); break;
            case "mountains": Mountains(colour, accent); break;
            case "hills": Hills(colour, accent); break;
            case "clouds": Clouds(colour); break;
            case "city": City(colour, accent); break;
            case "ground": Ground(colour, accent); break;
            case "crystals": Crystals(colour, accent); break;
            default: throw new ArtSpecException(spec.Path, $"unknown layer style '{spec.Text("style")}'");
        }
    }

    /// <summary>Left-to-right x of a detail that must stay clear of both edges by <paramref name="margin"/>.</summary>
    float InnerX(float margin) => margin + (float)_rng.NextDouble() * (width - 2 * margin);

    void Sky(SKColor top, SKColor bottom)
    {
        using (var sky = Linear(0, 0, 0, height, top, bottom)) canvas.DrawRect(0, 0, width, height, sky);
        int stars = spec.Int("stars", 0);
        using (var star = Fill(SKColors.White))
            for (int i = 0; i < stars; i++)
            {
                star.Color = SKColors.White.WithAlpha((byte)_rng.Next(90, 255));
                canvas.DrawCircle(InnerX(8), (float)_rng.NextDouble() * height * 0.7f, 0.8f + (float)_rng.NextDouble() * 1.8f, star);
            }
        // The sun appears if the key is present and covers the stars drawn before it. Its halo
        // reaches 0.24 of the height, so "sunX" has to keep it that far from both sides or the
        // picture edges will not match.
        if (spec.Text("sun") is { } sunColour)
        {
            var sun = spec.Colour("sun", sunColour);
            float x = width * spec.Float("sunX", 0.7f), y = height * spec.Float("sunY", 0.25f), r = height * 0.08f;
            using var halo = Radial(x, y, r * 3, sun.WithAlpha(120), sun.WithAlpha(0));
            canvas.DrawCircle(x, y, r * 3, halo);
            using var disc = Fill(sun);
            canvas.DrawCircle(x, y, r, disc);
        }
    }

    /// <summary>Fills under a skyline from the left edge to the right; the skyline must start and end at <see cref="Base"/>.</summary>
    void FillBelow(IEnumerable<SKPoint> skyline, SKColor top, SKColor bottom, SKColor? edge = null)
    {
        // The skyline is walked twice when an edge is asked for, so pass a finished list: a lazy
        // sequence with random draws would give a ridge that does not follow the fill.
        using var path = new SKPath();
        path.MoveTo(0, height);
        foreach (var p in skyline) path.LineTo(p);
        path.LineTo(width, height);
        path.Close();
        var topY = path.Bounds.Top;
        using var paint = Linear(0, topY, 0, height, top, bottom);
        canvas.DrawPath(path, paint);
        if (edge is { } e)
        {
            using var line = Stroke(e, 3);
            // A separate open path, because stroking the closed one would also draw a line down
            // the sides and along the bottom.
            using var ridge = new SKPath();
            bool first = true;
            foreach (var p in skyline) { if (first) ridge.MoveTo(p); else ridge.LineTo(p); first = false; }
            canvas.DrawPath(ridge, line);
        }
    }

    /// <summary>A smooth skyline: sine terms that all vanish at both edges, so it meets them at the base.</summary>
    List<SKPoint> SmoothSkyline()
    {
        // Whole-number k makes sin(pi * k * t) vanish at t = 0 and t = 1. ToArray fixes the random
        // terms once; left lazy, they would be drawn afresh at every x and the line would turn to
        // noise.
        var terms = Enumerable.Range(1, 5).Select(k => (K: k * (1 + _rng.Next(2)), A: (float)(_rng.NextDouble() * 2 - 1) / k)).ToArray();
        var points = new List<SKPoint>();
        for (int x = 0; x <= width; x += 4)
        {
            float t = Math.Min(x, width) / (float)width, h = 0;
            foreach (var (k, a) in terms) h += a * MathF.Sin(MathF.PI * k * t);
            // Abs keeps the line from dipping below Base. The terms can add up to 1 + 1/2 + 1/3 +
            // 1/4 + 1/5 = 2.28, so Amplitude is a scale here, not a ceiling.
            points.Add(new SKPoint(x, Base - Amplitude * Math.Abs(h)));
        }
        // Closes the line at the right edge when width is not a multiple of 4: at width 1002 the
        // loop stops at 1000.
        points.Add(new SKPoint(width, Base));
        return points;
    }

    void Mountains(SKColor colour, SKColor accent)
    {
        var points = new List<SKPoint> { new(0, Base) };
        int peaks = spec.Int("peaks", 6);
        float step = width / (float)(peaks + 1);
        for (int i = 1; i <= peaks; i++)
        {
            // The jitter is a quarter step at most, which keeps x from running backwards. With
            // step 100, a summit lies no further right than 125 and the next valley no further
            // left than 200 - 25 - 50 = 125.
            float x = step * i + (float)(_rng.NextDouble() - 0.5) * step * 0.5f;
            points.Add(new SKPoint(x - step * 0.5f, Base - Amplitude * (0.2f + 0.3f * (float)_rng.NextDouble())));
            points.Add(new SKPoint(x, Base - Amplitude * (0.6f + 0.4f * (float)_rng.NextDouble())));
        }
        points.Add(new SKPoint(width - step * 0.4f, Base - Amplitude * 0.25f));
        points.Add(new SKPoint(width, Base));
        FillBelow(points, colour, Darker(colour, 0.3f), accent);
    }

    void Hills(SKColor colour, SKColor accent)
    {
        var skyline = SmoothSkyline();
        FillBelow(skyline, colour, Darker(colour, 0.25f), Lighter(colour, 0.25f));
        int trees = spec.Int("trees", 0);
        using var trunk = Fill(Darker(colour, 0.5f));
        using var crown = Fill(accent);
        for (int i = 0; i < trees; i++)
        {
            float x = InnerX(30), size = height * (0.04f + 0.05f * (float)_rng.NextDouble());
            // Skyline points are 4 pixels apart, so x / 4 is the index: x = 503 reads point 125,
            // at x = 500. Change this along with the step in SmoothSkyline. The extra 0.2 of the
            // size sinks the foot into the slope.
            float ground = skyline[Math.Clamp((int)(x / 4), 0, skyline.Count - 1)].Y + size * 0.2f;
            canvas.DrawRect(x - size * 0.08f, ground - size * 0.5f, size * 0.16f, size * 0.5f, trunk);
            using var pine = new SKPath();
            pine.MoveTo(x, ground - size * 1.8f);
            pine.LineTo(x + size * 0.5f, ground - size * 0.4f);
            pine.LineTo(x - size * 0.5f, ground - size * 0.4f);
            pine.Close();
            canvas.DrawPath(pine, crown);
        }
    }

    void Clouds(SKColor colour)
    {
        int clouds = spec.Int("count", 5);
        using var puff = Fill(colour.WithAlpha(255));
        // Each cloud is drawn solid into its own layer and faded as a whole, so its puffs do not show their overlaps.
        using var fade = new SKPaint { Color = SKColors.White.WithAlpha((byte)spec.Int("alpha", 210)) };
        for (int i = 0; i < clouds; i++)
        {
            canvas.SaveLayer(fade);
            float size = height * (0.05f + 0.06f * (float)_rng.NextDouble());
            // The outer puffs reach 2.8 sizes from the centre (1.8 + 1), so a margin of 3.2 keeps
            // the whole cloud off the edges.
            float x = InnerX(size * 3.2f), y = height * (0.1f + 0.45f * (float)_rng.NextDouble());
            for (int k = 0; k < 5; k++)
                canvas.DrawCircle(x + (k - 2) * size * 0.9f, y - (k is 1 or 2 or 3 ? size * 0.4f * (k == 2 ? 1.6f : 1) : 0), size, puff);
            canvas.DrawRoundRect(SKRect.Create(x - size * 2.6f, y - size * 0.2f, size * 5.2f, size * 1.1f), size * 0.5f, size * 0.5f, puff);
            canvas.Restore();
        }
    }

    void City(SKColor colour, SKColor accent)
    {
        // One gradient in canvas coordinates serves the buildings and the strip below them, so
        // colours agree at equal heights and no line shows where they meet.
        using var wall = Linear(0, Base - Amplitude, 0, height, colour, Darker(colour, 0.3f));
        using var window = Fill(accent);
        float x = 20;
        while (x < width - 80)
        {
            float w = 40 + (float)_rng.NextDouble() * 60, h = Amplitude * (0.4f + 0.6f * (float)_rng.NextDouble());
            canvas.DrawRect(x, Base - h, w, height - Base + h, wall);
            for (float wy = Base - h + 10; wy < Base - 10; wy += 18)
                for (float wx = x + 7; wx < x + w - 10; wx += 14)
                    if (_rng.NextDouble() < 0.55) canvas.DrawRect(wx, wy, 6, 9, window);
            x += w + 8 + (float)_rng.NextDouble() * 30;
        }
        canvas.DrawRect(0, Base, width, height - Base, wall);
    }

    void Ground(SKColor colour, SKColor accent)
    {
        var skyline = SmoothSkyline();
        FillBelow(skyline, colour, Darker(colour, 0.35f));
        using var grass = Stroke(accent, 3);
        grass.StrokeCap = SKStrokeCap.Round;
        int tufts = spec.Int("tufts", 40);
        for (int i = 0; i < tufts; i++)
        {
            float x = InnerX(12), y = skyline[Math.Clamp((int)(x / 4), 0, skyline.Count - 1)].Y + 2;
            for (int k = -1; k <= 1; k++) canvas.DrawLine(x, y, x + k * 6, y - 10 - (k == 0 ? 6 : 0), grass);
        }
        using var pebble = Fill(Lighter(colour, 0.2f));
        // Pebbles lie between Base + 20 and height - 10, which needs more than 30 pixels of ground
        // below Base. The skyline stays at or above Base, so they land inside the earth.
        for (int i = 0; i < tufts / 2; i++)
            canvas.DrawOval(SKRect.Create(InnerX(12), Base + 20 + (float)_rng.NextDouble() * (height - Base - 30), 10, 6), pebble);
    }

    void Crystals(SKColor colour, SKColor accent)
    {
        using (var rock = Fill(Darker(colour, 0.3f))) canvas.DrawRect(0, Base, width, height - Base, rock);
        int spires = spec.Int("count", 12);
        for (int i = 0; i < spires; i++)
        {
            float w = 16 + (float)_rng.NextDouble() * 30, h = Amplitude * (0.3f + 0.7f * (float)_rng.NextDouble());
            float x = InnerX(w);
            using var spire = new SKPath();
            // The foot goes 2 pixels below Base to overlap the rock and leave no gap. The spire
            // reaches w / 2 to either side, half the margin given to InnerX.
            spire.MoveTo(x - w / 2, Base + 2);
            spire.LineTo(x - w / 3, Base - h * 0.8f);
            spire.LineTo(x, Base - h);
            spire.LineTo(x + w / 3, Base - h * 0.8f);
            spire.LineTo(x + w / 2, Base + 2);
            spire.Close();
            using var paint = Linear(x - w / 2, Base - h, x + w / 2, Base, Lighter(accent, 0.3f), colour);
            canvas.DrawPath(spire, paint);
        }
    }
}
