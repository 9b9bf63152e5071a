using SkiaSharp;

// The progression screens' own pictures: the ranking podiums and the sign-in stamp.
public sealed partial class ArtPainter
{
    /// <summary>A podium seen from the front: a lit top, a shaded face and the place's glyph on it.</summary>
    public void Podium()
    {
        var colour = spec.Colour("colour", "#E8B84A");
        float top = height * 0.18f, face = height * 0.36f;
        var lid = SKRect.Create(width * 0.04f, top, width * 0.92f, face - top + height * 0.06f);
        using (var shade = Fill(SKColors.Black.WithAlpha(50)))
            canvas.DrawOval(new SKRect(width * 0.02f, height * 0.86f, width * 0.98f, height * 0.99f), shade);
        var body = SKRect.Create(width * 0.08f, face, width * 0.84f, height * 0.58f);
        using (var front = Linear(0, body.Top, 0, body.Bottom, colour, Darker(colour, 0.35f)))
            canvas.DrawRoundRect(body, S * 0.08f, S * 0.08f, front);
        using (var lit = Linear(0, lid.Top, 0, lid.Bottom, Lighter(colour, 0.55f), Lighter(colour, 0.15f)))
            canvas.DrawRoundRect(lid, S * 0.12f, S * 0.12f, lit);
        using (var edge = Stroke(Darker(colour, 0.4f), S * 0.03f))
        {
            canvas.DrawRoundRect(body, S * 0.08f, S * 0.08f, edge);
            canvas.DrawRoundRect(lid, S * 0.12f, S * 0.12f, edge);
        }
        if (spec.Text("glyph") is { Length: > 0 } glyph)
            Glyph(glyph, Cx, body.MidY + height * 0.03f, height * 0.36f, SKColors.White, Darker(colour, 0.5f));
    }

    /// <summary>A round ink stamp, a little turned, with its word in the middle.</summary>
    public void Stamp()
    {
        var colour = spec.Colour("colour", "#D8433A");
        canvas.Save();
        canvas.RotateDegrees(-14, Cx, Cy);
        float r = S * 0.44f;
        using (var ring = Stroke(colour.WithAlpha(230), S * 0.06f)) canvas.DrawCircle(Cx, Cy, r, ring);
        using (var inner = Stroke(colour.WithAlpha(200), S * 0.02f)) canvas.DrawCircle(Cx, Cy, r * 0.8f, inner);
        using (var wash = Fill(colour.WithAlpha(40))) canvas.DrawCircle(Cx, Cy, r * 0.78f, wash);
        var word = spec.Text("glyph", "");
        if (word.Length > 0) Glyph(word, Cx, Cy, S * 0.3f, colour, SKColors.White.WithAlpha(220));
        canvas.Restore();
    }
}
