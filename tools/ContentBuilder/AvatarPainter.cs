/*
 * Paints one avatar slot at a time into its own bitmap and works out where that bitmap sits
 * relative to its bone. Paint picks the size, colours and shape by slot name, and passes hair,
 * ears, hats and hand items on to their own methods. The drawing goes through Draw, which makes
 * the bitmap and runs a callback that builds paths and paints them with Fill, Flat, Stroke and
 * Band. Callbacks work in image pixels with y down, while the returned centres have y up, so a
 * larger centre value moves a piece up. No state is kept between calls, and the caller owns the
 * returned bitmap.
 */
using SkiaSharp;

/// <summary>One drawn slot image and where its centre sits in its bone's space (pixels, y up).</summary>
public sealed record Painted(SKBitmap Image, float CenterX, float CenterY, bool Mesh);

/// <summary>
/// Draws the avatar's slot images as simple shaded shapes: a top-lit gradient and a dark outline. A null look
/// draws the model's bare base suit. In the side view the far limbs ("_l") are drawn darker, for depth.
/// </summary>
public static class AvatarPainter
{
    /// <summary>
    /// Transparent pixels around the content. An outline is centred on the path's edge, so half of
    /// its width falls outside the content and needs this room. The margin is equal on opposite
    /// sides, so it does not move the content away from the image centre.
    /// </summary>
    const int Margin = 3;

    /// <summary>
    /// Sizes come from the model and colours from the look, or from the model when look is null. An
    /// unknown slot throws, while an unknown style mostly falls through to a slot's default
    /// drawing.
    /// </summary>
    public static Painted Paint(string slot, ModelLook m, Look? look, bool side)
    {
        float shade = side && slot.EndsWith("_l", StringComparison.Ordinal) ? 0.2f : 0;
        SKColor C(SKColor c) => shade == 0 ? c : Mix(c, SKColors.Black, shade);
        float W = m.HeadW, H = m.HeadH;
        // "base" stands for no look, and the style switches below rely on it to draw bare limbs.
        string style = look?.Style ?? "base";
        // White is just a fallback. Slots that have a model colour of their own test look for null
        // and use that colour instead.
        SKColor main = C(look?.Main ?? SKColors.White), accent = C(look?.Accent ?? SKColors.White);
        SKColor skin = C(m.Skin);
        switch (slot)
        {
            case "head":
                // The centre at 0.45 H puts the head from -0.05 H to 0.95 H, so its lower edge
                // dips slightly below the bone's origin. Hair, ears and hat are placed against
                // that top edge.
                return new(Draw(W, H, (c, w, h) =>
                {
                    using var p = Oval(0, 0, w, h);
                    // The side view faces right. Head and nose are joined before filling, so they
                    // share one gradient and no outline runs between them.
                    if (side) { using var nose = Oval(w * 0.86f, h * 0.45f, w * 0.2f, h * 0.18f); using var u = p.Op(nose, SKPathOp.Union); Fill(c, u, skin); }
                    else Fill(c, p, skin);
                }), 0, H * 0.45f, false);
            case "face":
            {
                // Seen from the side, the face is narrower and is moved forward by 0.2 W, with one
                // eye and the mouth nearer its right edge.
                float fw = side ? W * 0.5f : W * 0.7f, fh = H * 0.45f;
                return new(Draw(fw, fh, (c, w, h) =>
                {
                    float[] eyes = side ? [0.62f] : [0.27f, 0.73f];
                    foreach (var ex in eyes)
                    {
                        using var e = Oval(w * ex - w * 0.08f, h * 0.2f, w * 0.16f * (side ? 0.8f : 1), h * 0.36f);
                        Flat(c, e, m.Eyes);
                        using var glint = Oval(w * ex - w * 0.02f, h * 0.26f, w * 0.05f, h * 0.1f);
                        Flat(c, glint, SKColors.White);
                        // From the front the cheeks mirror each other: they cover 0.05 to 0.19 and
                        // 0.81 to 0.95 of the width.
                        using var cheek = Oval(w * (side ? 0.42f : ex < 0.5f ? 0.05f : 0.81f), h * 0.62f, w * 0.14f, h * 0.18f);
                        Flat(c, cheek, m.Cheeks.WithAlpha(150));
                    }
                    using var mouth = new SKPath();
                    float mx = side ? 0.78f : 0.5f;
                    mouth.MoveTo(w * (mx - 0.1f), h * 0.7f);
                    mouth.QuadTo(w * mx, h * 0.88f, w * (mx + 0.1f), h * 0.7f);
                    Stroke(c, mouth, Mix(m.Eyes, m.Cheeks, 0.3f), 2.5f);
                }), side ? W * 0.2f : 0, H * 0.38f, false);
            }
            // Without a look, style is "base", so the model's own hair style is passed instead.
            // The model's hair colour also replaces the white fallback.
            case "hair_front": return HairFront(look == null ? m.HairStyle : style, look?.Main ?? m.Hair, look?.Accent ?? Mix(m.Hair, SKColors.Black, 0.3f), W, H, side);
            case "hair_back": return HairBack(look == null ? m.HairStyle : style, look?.Main ?? m.Hair, W, H, side);
            // The colours are taken directly from the look or the model rather than from main and
            // accent, because the fallback here is skin, not white. They therefore skip the
            // darkening by C.
            case "ear_l" or "ear_r": return Ear(look == null ? m.Ears : style, look?.Main ?? m.Skin, look?.Accent ?? Mix(m.Skin, m.Cheeks, 0.5f), slot == "ear_l", W, H, side);
            case "hat": return Hat(style, main, accent, W, H, side);
            case "torso":
            {
                float tw = side ? m.TorsoW * 0.72f : m.TorsoW, th = m.TorsoH;
                var top = look == null ? C(m.Top) : main;
                return new(Draw(tw, th, (c, w, h) =>
                {
                    using var body = RoundRect(0, 0, w, h, w * 0.3f);
                    Fill(c, body, top);
                    // The clip keeps bands and buttons inside the rounded body. Save and Restore
                    // limit it to this decoration step.
                    c.Save();
                    c.ClipPath(body, antialias: true);
                    switch (style)
                    {
                        case "tshirt": Band(c, 0, h * 0.35f, w, h * 0.18f, accent); break;
                        case "jacket":
                            Band(c, w * 0.46f, 0, w * 0.08f, h, accent);
                            for (int i = 0; i < 3; i++) { using var b = Oval(w * 0.56f, h * (0.2f + 0.25f * i), 6, 6); Flat(c, b, accent); }
                            break;
                        case "sweater": for (int i = 0; i < 3; i++) Band(c, 0, h * (0.2f + 0.25f * i), w, h * 0.08f, accent); break;
                    }
                    c.Restore();
                    // The decorations cover the inner half of the outline that Fill drew, so the
                    // outline is drawn again on top, after the clip is gone. The centre at half
                    // the height rests the torso's lower edge on the bone's origin.
                    Stroke(c, body, Mix(top, SKColors.Black, 0.45f), 2);
                }), 0, m.TorsoH / 2, false);
            }
            case "arm_l" or "arm_r":
            {
                // The extra half width lets the rounded end reach past the joint. With ArmLen 40
                // and ArmW 12 the image content is 46 high and centred at -17, so it runs from 6
                // above the origin down to -40, the arm's full length.
                float len = m.ArmLen + m.ArmW * 0.5f;
                // The first number is the part of the arm that cloth covers, the last the count of
                // stripes. A style not named here gets a full sleeve with three stripes.
                return new(Draw(m.ArmW, len, (c, w, h) => Limb(c, w, h, skin, style switch
                {
                    "base" => (0f, skin, skin, 0),
                    "tshirt" => (0.45f, main, accent, 0),
                    "jacket" => (1f, main, accent, 1),
                    _ => (1f, main, accent, 3),
                })), 0, -m.ArmLen / 2 + m.ArmW * 0.25f, false);
            }
            case "hand_l" or "hand_r":
            {
                float d = m.HandR * 2;
                // The centre at -0.6 HandR makes the hand reach from 0.4 HandR above the origin to
                // 1.6 HandR below it. Styles other than mitten and glove leave the hand bare.
                return new(Draw(d, d, (c, w, h) =>
                {
                    if (style == "mitten")
                    {
                        using var mit = RoundRect(0, 0, w * 0.85f, h, w * 0.35f);
                        using var thumb = Oval(w * 0.55f, h * 0.2f, w * 0.45f, h * 0.45f);
                        // Joining thumb and palm first gives the mitten a single outline; the cuff
                        // band is then laid over the finished shape.
                        using var u = mit.Op(thumb, SKPathOp.Union);
                        Fill(c, u, main);
                        Band(c, 0, 0, w * 0.85f, h * 0.22f, accent);
                        return;
                    }
                    using var p = Oval(0, 0, w, h);
                    Fill(c, p, style == "glove" ? main : skin);
                    if (style == "glove") { using var cuff = RoundRect(w * 0.1f, 0, w * 0.8f, h * 0.3f, 3); Fill(c, cuff, accent); }
                }), 0, -m.HandR * 0.6f, false);
            }
            case "pelvis":
            {
                float pw = side ? m.PelvisW * 0.72f : m.PelvisW;
                var col = look == null ? C(m.Bottom) : main;
                return new(Draw(pw, m.PelvisH, (c, w, h) =>
                {
                    using var p = RoundRect(0, 0, w, h, h * 0.35f);
                    Fill(c, p, col);
                    c.Save();
                    c.ClipPath(p, antialias: true);
                    // Stripes start at 0.1, 0.32, 0.54, 0.76 and 0.98 of the width; the clip cuts
                    // off the part of the last one that passes the edge.
                    if (style == "striped") for (float x = w * 0.1f; x < w; x += w * 0.22f) Band(c, x, 0, w * 0.08f, h, accent);
                    if (style == "jeans") Band(c, 0, h * 0.15f, w, 2, accent);
                    c.Restore();
                }), 0, 0, false);
            }
            case "leg_l" or "leg_r":
            {
                // Same placing as the arm: the leg runs from half its width above the origin down
                // to -LegLen.
                float len = m.LegLen + m.LegW * 0.5f;
                return new(Draw(m.LegW, len, (c, w, h) => Limb(c, w, h, skin, style switch
                {
                    "base" => (0.22f, C(m.Bottom), C(m.Bottom), 0),
                    "shorts" => (0.45f, main, accent, 1),
                    "striped" => (1f, main, accent, 4),
                    _ => (1f, main, accent, 1),
                })), 0, -m.LegLen / 2 + m.LegW * 0.25f, false);
            }
            case "shoe_l" or "shoe_r":
            {
                bool boot = style == "boot";
                float sw = side ? m.ShoeW * 1.3f : m.ShoeW, sh = boot ? m.ShoeH * 1.8f : m.ShoeH;
                var col = look == null ? C(m.Shoes) : main;
                // The last term makes up for the taller boot, so both kinds stand on the same
                // level, 0.85 ShoeH below the origin. With ShoeH 10 a boot is 18 high and centred
                // at 0.5, a shoe 10 high and centred at -3.5, and both end at -8.5. In the side
                // view the longer shoe is also moved forward, towards the toes.
                return new(Draw(sw, sh, (c, w, h) =>
                {
                    using var p = RoundRect(0, 0, w, h, Math.Min(w, h) * 0.45f);
                    Fill(c, p, col);
                    if (look != null) { using var sole = RoundRect(0, h * 0.72f, w, h * 0.28f, h * 0.12f); Fill(c, sole, accent); }
                }), side ? m.ShoeW * 0.25f : 0, -m.ShoeH * 0.35f + (sh - m.ShoeH) / 2, false);
            }
            case "onepiece":
            {
                // Both are heights in bone space with y up: the garment starts just under the top
                // of the torso and hangs below the origin, lower for a robe. Their difference
                // gives the image height and their mean its centre.
                float top = m.TorsoH - 2, bottom = -(m.PelvisH * 0.8f + (style == "robe" ? 34 : 16));
                float tw = m.TorsoW * 1.1f, bw = m.PelvisW * (style == "robe" ? 1.3f : 1.7f);
                if (side) { tw *= 0.75f; bw *= 0.8f; }
                // The image must hold the wider of shoulders and hem; the path then centres each
                // width within w.
                float iw = Math.Max(tw, bw), ih = top - bottom;
                return new(Draw(iw, ih, (c, w, h) =>
                {
                    using var p = new SKPath();
                    p.MoveTo((w - tw) / 2 + 4, 0);
                    p.LineTo((w + tw) / 2 - 4, 0);
                    p.QuadTo((w + tw) / 2, 0, (w + tw) / 2, 6);
                    p.LineTo((w + bw) / 2, h - 4);
                    // The control point lies 4 below h and the ends 4 above it, so the middle of
                    // the curved hem just reaches h and stays within the content.
                    p.QuadTo(w / 2, h + 4, (w - bw) / 2, h - 4);
                    p.LineTo((w - tw) / 2, 6);
                    p.Close();
                    Fill(c, p, main);
                    c.Save();
                    c.ClipPath(p, antialias: true);
                    if (style == "robe") Band(c, w * 0.45f, 0, w * 0.1f, h, accent);
                    else { Band(c, 0, h * 0.38f, w, h * 0.07f, accent); Band(c, 0, h * 0.9f, w, h * 0.1f, accent); }
                    c.Restore();
                }), 0, (top + bottom) / 2, true);
            }
            case "handitem": return HandItem(style, main, accent, m.HandR);
            default: throw new ArgumentException($"no drawing for slot '{slot}'");
        }
    }

    /// <summary>An arm or leg: skin capsule, covered from the top by <c>Cover</c> of its length, with accent stripes.</summary>
    static void Limb(SKCanvas c, float w, float h, SKColor skin, (float Cover, SKColor Main, SKColor Accent, int Stripes) cloth)
    {
        // A radius of half the width makes fully round ends.
        using var p = RoundRect(0, 0, w, h, w / 2);
        Fill(c, p, skin);
        // A bare limb ends here and keeps the skin-coloured outline from Fill.
        if (cloth.Cover <= 0) return;
        c.Save();
        c.ClipPath(p, antialias: true);
        // The cover starts 2 pixels outside the limb at the top and sides, so the clip hides its
        // own outline there and leaves the line at the lower edge as a cuff. The added 2 in the
        // height cancels the offset, which puts that edge at exactly h * Cover.
        using (var cover = RoundRect(-2, -2, w + 4, h * cloth.Cover + 2, 2)) Fill(c, cover, cloth.Main);
        for (int i = 0; i < cloth.Stripes; i++)
            Band(c, 0, h * cloth.Cover * (i + 1) / (cloth.Stripes + 1) - 2, w, 4, cloth.Accent);
        c.Restore();
        // Cloth and stripes have painted over the inner half of the limb's outline, so it is drawn
        // again, now in a darkened cloth colour and along the bare part too.
        Stroke(c, p, Mix(cloth.Main, SKColors.Black, 0.45f), 2);
    }

    /// <summary>
    /// Builds a dome and a fringe as one path with overlapping pieces, then merges them before
    /// painting. The style changes the fringe; an unknown style gets four broad curls.
    /// </summary>
    static Painted HairFront(string style, SKColor main, SKColor accent, float W, float H, bool side)
    {
        float w = W * 1.08f, h = style == "long" ? H * 0.78f : H * 0.56f;
        var img = Draw(w, h, (c, iw, ih) =>
        {
            using var p = new SKPath();
            // The dome is measured from this fixed height, not from ih, so long hair keeps the
            // same dome and merely adds length below it.
            float cap = H * 0.56f;
            p.AddArc(SKRect.Create(0, 0, iw, cap * 1.6f), 180, 180);
            switch (style)
            {
                case "spiky":
                    for (int i = 0; i <= 5; i++)
                    {
                        float x = iw * (0.1f + 0.16f * i);
                        // Six spikes stand side by side, with the tips of odd ones 6 pixels lower
                        // for an uneven edge.
                        p.MoveTo(x - iw * 0.1f, cap * 0.35f); p.LineTo(x, -cap * 0.15f + (i % 2) * 6); p.LineTo(x + iw * 0.1f, cap * 0.35f); p.Close();
                    }
                    p.AddRect(SKRect.Create(0, cap * 0.6f, iw, cap * 0.2f));
                    break;
                case "curly":
                    for (int i = 0; i < 6; i++) p.AddOval(SKRect.Create(iw * (0.02f + 0.16f * i), cap * 0.55f, iw * 0.18f, cap * 0.3f));
                    break;
                case "long":
                    // The two locks run down both sides to the bottom of the image and leave the
                    // face open between them.
                    p.AddRoundRect(SKRect.Create(0, cap * 0.6f, iw * 0.16f, ih - cap * 0.6f), 6, 6);
                    p.AddRoundRect(SKRect.Create(iw * 0.84f, cap * 0.6f, iw * 0.16f, ih - cap * 0.6f), 6, 6);
                    p.AddRect(SKRect.Create(0, cap * 0.6f, iw, cap * 0.18f));
                    break;
                default:
                    for (int i = 0; i < 4; i++) p.AddOval(SKRect.Create(iw * (0.02f + 0.24f * i), cap * 0.55f, iw * 0.24f, cap * 0.32f));
                    break;
            }
            // Without the merge, Fill would outline each spike or curl and draw lines across the
            // hair.
            using var u = Simplify(p);
            Fill(c, u, main);
            using var streak = new SKPath();
            streak.MoveTo(iw * 0.3f, cap * 0.2f);
            streak.QuadTo(iw * 0.45f, cap * 0.05f, iw * 0.65f, cap * 0.15f);
            Stroke(c, streak, Mix(main, SKColors.White, 0.45f), 3);
            // Drawn last, the thinner accent line lies over the dark outline made by Fill.
            Stroke(c, u, accent, 1.5f);
        });
        // Subtracting h / 2 fixes the top edge at 0.98 H for any height, so longer hair grows
        // downwards. In the side view the hair moves towards the back, which is negative x.
        return new(img, side ? -W * 0.06f : 0, H * 0.98f - h / 2, true);
    }

    static Painted HairBack(string style, SKColor main, float W, float H, bool side)
    {
        // Curly hair is wider to make room for its lower curls, and long hair reaches well below
        // the head.
        float w = W * (style == "curly" ? 1.26f : 1.14f), h = H * (style == "long" ? 1.55f : 1.02f);
        var img = Draw(w, h, (c, iw, ih) =>
        {
            using var p = new SKPath();
            p.AddRoundRect(SKRect.Create(0, 0, iw, ih), iw * 0.45f, Math.Min(ih * 0.45f, iw * 0.6f));
            if (style == "curly") for (int i = 0; i < 5; i++) p.AddOval(SKRect.Create(iw * 0.2f * i, ih * 0.7f, iw * 0.22f, ih * 0.3f));
            if (style == "spiky") for (int i = 0; i < 4; i++) { float x = iw * (0.15f + 0.23f * i); p.MoveTo(x - 10, ih * 0.8f); p.LineTo(x, ih + 2); p.LineTo(x + 10, ih * 0.8f); p.Close(); }
            using var u = Simplify(p);
            // Darkened a little against the front hair, so the layer behind stands apart.
            Fill(c, u, Mix(main, SKColors.Black, 0.15f));
        });
        // The top edge stays at 1.06 H for any length, just above the front hair's 0.98 H, so a
        // rim shows behind it.
        return new(img, side ? -W * 0.14f : 0, H * 1.0f - h / 2 + H * 0.06f, true);
    }

    /// <summary>
    /// Ears are either set on top of the head or at its sides, depending on the style. Apart from
    /// pointed ones, both ears have the same drawing and differ just in where they are placed.
    /// </summary>
    static Painted Ear(string style, SKColor main, SKColor inner, bool left, float W, float H, bool side)
    {
        bool onTop = style is "long" or "cat" or "bunny" or "bear";
        (float w, float h) = style switch
        {
            "long" or "bunny" => (W * 0.2f, H * 0.55f),
            "cat" => (W * 0.3f, H * 0.3f),
            "bear" => (W * 0.26f, W * 0.26f),
            "pointy" or "elf" => (W * 0.24f, H * 0.3f),
            _ => (W * 0.18f, H * 0.26f),
        };
        var img = Draw(w, h, (c, iw, ih) =>
        {
            using var outer = new SKPath();
            using var inside = new SKPath();
            switch (style)
            {
                case "cat":
                    outer.MoveTo(0, ih); outer.LineTo(iw * 0.5f, 0); outer.LineTo(iw, ih); outer.Close();
                    inside.MoveTo(iw * 0.25f, ih); inside.LineTo(iw * 0.5f, ih * 0.35f); inside.LineTo(iw * 0.75f, ih); inside.Close();
                    break;
                case "pointy" or "elf":
                    // Points outwards: to the left for the left ear.
                    float tip = left ? 0 : iw, root = left ? iw : 0;
                    outer.MoveTo(root, ih * 0.2f); outer.LineTo(tip, 0); outer.LineTo(root, ih); outer.Close();
                    // The inner tip lies a third of the way from root to tip: for a left ear, root
                    // is iw and tip 0, which gives 2/3 iw.
                    inside.MoveTo(root, ih * 0.4f); inside.LineTo((tip + root * 2) / 3, ih * 0.25f); inside.LineTo(root, ih * 0.8f); inside.Close();
                    break;
                default:
                    outer.AddOval(SKRect.Create(0, 0, iw, ih));
                    inside.AddOval(SKRect.Create(iw * 0.25f, ih * 0.2f, iw * 0.5f, ih * 0.6f));
                    break;
            }
            Fill(c, outer, main);
            Flat(c, inside, inner);
        });
        float sx = left ? -1 : 1;
        // From the side, ears on top are set apart, the left one further back, so both can be
        // seen, while ears at the sides share one spot. A top ear's lower edge ends at 0.9 H -
        // 0.15 h, below the head's top at 0.95 H, so no gap shows.
        if (side) return new(img, onTop ? (left ? -W * 0.22f : -W * 0.02f) : -W * 0.06f, onTop ? H * 0.9f + h * 0.35f : H * 0.5f, false);
        return onTop
            ? new(img, sx * W * 0.28f, H * 0.9f + h * 0.35f, false)
            : new(img, sx * W * 0.5f, H * 0.5f, false);
    }

    /// <summary>
    /// Draws a crown, a top hat, or a dome that becomes a cap with a brim or, for other styles, a
    /// hat with a band and a pom.
    /// </summary>
    static Painted Hat(string style, SKColor main, SKColor accent, float W, float H, bool side)
    {
        // A cap seen from the side needs extra width for the brim in front.
        float w = W * (style == "cap" && side ? 1.15f : 0.95f), h = H * (style == "tophat" ? 0.7f : 0.45f);
        var img = Draw(w, h, (c, iw, ih) =>
        {
            switch (style)
            {
                case "crown":
                {
                    using var p = new SKPath();
                    p.MoveTo(iw * 0.1f, ih); p.LineTo(iw * 0.05f, ih * 0.2f); p.LineTo(iw * 0.3f, ih * 0.55f); p.LineTo(iw * 0.5f, 0);
                    p.LineTo(iw * 0.7f, ih * 0.55f); p.LineTo(iw * 0.95f, ih * 0.2f); p.LineTo(iw * 0.9f, ih); p.Close();
                    Fill(c, p, main);
                    for (int i = 0; i < 3; i++) { using var g = Oval(iw * (0.22f + 0.25f * i), ih * 0.68f, iw * 0.1f, ih * 0.18f); Fill(c, g, accent); }
                    break;
                }
                case "tophat":
                {
                    using var crown = RoundRect(iw * 0.2f, 0, iw * 0.6f, ih * 0.85f, 4);
                    Fill(c, crown, main);
                    Band(c, iw * 0.2f, ih * 0.55f, iw * 0.6f, ih * 0.14f, accent);
                    // The brim is painted after the crown and band so that it hides the crown's
                    // lower edge.
                    using var brim = RoundRect(0, ih * 0.8f, iw, ih * 0.2f, ih * 0.1f);
                    Fill(c, brim, main);
                    break;
                }
                default:
                {
                    // For a side cap the dome takes 0.8 of 1.15 W, which is 0.92 W, and leaves the
                    // rest of the image to the brim.
                    float dome = style == "cap" && side ? iw * 0.8f : iw;
                    using var p = new SKPath();
                    // Half of an oval 1.7 times the image height: the dome's flat edge lies at
                    // 0.85 ih, and band or brim crosses it.
                    p.AddArc(SKRect.Create(0, 0, dome, ih * 1.7f), 180, 180);
                    p.Close();
                    Fill(c, p, main);
                    if (style == "cap")
                    {
                        using var brim = side ? RoundRect(dome * 0.6f, ih * 0.7f, iw - dome * 0.6f, ih * 0.25f, ih * 0.12f) : Oval(iw * 0.1f, ih * 0.68f, iw * 0.8f, ih * 0.3f);
                        Fill(c, brim, accent);
                    }
                    else
                    {
                        Band(c, 0, ih * 0.72f, dome, ih * 0.14f, accent);
                        using var pom = Oval(dome * 0.5f - ih * 0.18f, 0, ih * 0.36f, ih * 0.36f);
                        Fill(c, pom, accent);
                    }
                    break;
                }
            }
        });
        // The lower edge sits at 0.86 H for any hat, a little below the head's top. A side cap is
        // moved forward by 0.1 W, which brings its dome, not the whole image, roughly over the
        // head's centre.
        return new(img, side && style == "cap" ? W * 0.1f : 0, H * 0.86f + h / 2, false);
    }

    /// <summary>
    /// Items have fixed pixel sizes and do not grow with the model; the hand radius affects just
    /// the placing. An unknown style gets the stick with a star.
    /// </summary>
    static Painted HandItem(string style, SKColor main, SKColor accent, float handR)
    {
        // A balloon floats on a long string, above the head, so it never hides the face.
        (float w, float h) = style switch { "balloon" => (46f, 300f), "sword" => (26f, 78f), "flower" => (30f, 56f), _ => (26f, 64f) };
        var img = Draw(w, h, (c, iw, ih) =>
        {
            switch (style)
            {
                case "balloon":
                {
                    using var s = new SKPath();
                    float bh = iw * 1.1f;
                    // The string is drawn first and ends slightly inside the balloon, which then
                    // covers the join.
                    s.MoveTo(iw / 2, ih); s.QuadTo(iw * 0.2f, ih * 0.55f, iw / 2, bh * 0.96f);
                    Stroke(c, s, SKColors.DimGray, 1.5f);
                    using var b = Oval(0, 0, iw, bh);
                    Fill(c, b, main);
                    using var glint = Oval(iw * 0.2f, bh * 0.16f, iw * 0.2f, bh * 0.2f);
                    Flat(c, glint, accent.WithAlpha(200));
                    break;
                }
                case "sword":
                {
                    using var blade = new SKPath();
                    blade.MoveTo(iw * 0.35f, ih * 0.72f); blade.LineTo(iw * 0.35f, ih * 0.1f); blade.LineTo(iw * 0.5f, 0);
                    blade.LineTo(iw * 0.65f, ih * 0.1f); blade.LineTo(iw * 0.65f, ih * 0.72f); blade.Close();
                    Fill(c, blade, main);
                    using var guard = RoundRect(0, ih * 0.72f, iw, ih * 0.07f, 2);
                    Fill(c, guard, accent);
                    using var hilt = RoundRect(iw * 0.38f, ih * 0.79f, iw * 0.24f, ih * 0.21f, 2);
                    Fill(c, hilt, Mix(accent, SKColors.Black, 0.3f));
                    break;
                }
                case "flower":
                {
                    using var stem = RoundRect(iw * 0.45f, ih * 0.35f, iw * 0.1f, ih * 0.65f, 2);
                    Fill(c, stem, main);
                    for (int i = 0; i < 5; i++)
                    {
                        double a = i * Math.PI * 2 / 5;
                        // Five petals stand 72 degrees apart. Both axes use iw, so the ring stays
                        // a circle in this tall image, and the 0.2 iw subtracted turns a petal's
                        // centre into its corner.
                        using var petal = Oval(iw / 2 + (float)Math.Cos(a) * iw * 0.25f - iw * 0.2f, ih * 0.22f + (float)Math.Sin(a) * iw * 0.25f - iw * 0.2f, iw * 0.4f, iw * 0.4f);
                        Fill(c, petal, accent);
                    }
                    using var mid = Oval(iw * 0.38f, ih * 0.22f - iw * 0.12f, iw * 0.24f, iw * 0.24f);
                    Fill(c, mid, SKColors.Gold);
                    break;
                }
                default:
                {
                    using var stick = RoundRect(iw * 0.42f, ih * 0.3f, iw * 0.16f, ih * 0.7f, 3);
                    Fill(c, stick, main);
                    using var star = new SKPath();
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten points 36 degrees apart switch between the outer and inner radius.
                        // With y down, -90 degrees points up, so the star starts at its top tip.
                        double a = -Math.PI / 2 + i * Math.PI / 5;
                        float r = i % 2 == 0 ? iw * 0.5f : iw * 0.22f;
                        float x = iw / 2 + (float)Math.Cos(a) * r, y = ih * 0.2f + (float)Math.Sin(a) * r;
                        if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
                    }
                    star.Close();
                    Fill(c, star, accent);
                    break;
                }
            }
        });
        // The hand holds the item's lower end.
        return new(img, 0, h / 2 - handR * 1.2f, false);
    }

    // ---- drawing helpers (image pixels, y down) ----

    /// <summary>A transparent image for content of w × h plus a margin, drawn with the content's origin at the margin.</summary>
    public static SKBitmap Draw(float w, float h, Action<SKCanvas, float, float> draw)
    {
        // Sizes are rounded up so fractions are not cut off: a width of 50.2 gives 51 + 6 = 57
        // pixels. The callback still gets the exact size.
        int iw = (int)MathF.Ceiling(w) + 2 * Margin, ih = (int)MathF.Ceiling(h) + 2 * Margin;
        var bmp = new SKBitmap(new SKImageInfo(iw, ih, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.Translate(Margin, Margin);
        draw(c, w, h);
        // The canvas is disposed on return but the bitmap is not; it passes to the caller.
        return bmp;
    }

    /// <summary>
    /// Paints a shaded shape with its outline. The gradient spans the path's own bounds, so
    /// separate pieces are each shaded from light to dark; join them first when they should look
    /// like one body.
    /// </summary>
    public static void Fill(SKCanvas c, SKPath path, SKColor colour)
    {
        var b = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Left, b.Bottom),
            [Mix(colour, SKColors.White, 0.28f), colour, Mix(colour, SKColors.Black, 0.22f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };
        c.DrawPath(path, paint);
        Stroke(c, path, Mix(colour, SKColors.Black, 0.45f), 2);
    }

    /// <summary>
    /// One even colour without outline, for details such as eyes, glints and inner ears.
    /// </summary>
    public static void Flat(SKCanvas c, SKPath path, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };
        c.DrawPath(path, paint);
    }

    public static void Stroke(SKCanvas c, SKPath path, SKColor colour, float width)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = colour, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// A plain rectangle that does no clipping itself; on rounded shapes such as the torso and
    /// limbs the caller sets the clip first.
    /// </summary>
    public static void Band(SKCanvas c, float x, float y, float w, float h, SKColor colour)
    {
        using var p = new SKPath();
        p.AddRect(SKRect.Create(x, y, w, h));
        Flat(c, p, colour);
    }

    /// <summary>
    /// x and y are the top left corner of the bounds, not the centre. The caller must dispose the
    /// path.
    /// </summary>
    public static SKPath Oval(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddOval(SKRect.Create(x, y, w, h));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(SKRect.Create(x, y, w, h), r, r);
        return p;
    }

    /// <summary>The outline of the union of a path's contours, so overlapping pieces get one outline.</summary>
    static SKPath Simplify(SKPath p) => p.Simplify() ?? new SKPath(p);

    /// <summary>
    /// Moves from a towards b by t, which must lie in 0 to 1 to keep channels within a byte.
    /// Results are cut, not rounded: white to black at 0.5 gives 127. The alpha of a is kept and
    /// that of b ignored.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), a.Alpha);
}
