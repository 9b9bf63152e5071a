using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Simple stretches the sprite; Sliced keeps the sprite's borders unscaled and stretches its edges and centre;
/// Tiled repeats the sprite at one texture pixel per canvas unit; Filled shows part of it.
/// </summary>
public enum ImageType { Simple, Filled, Sliced, Tiled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: left/bottom for the straight fills; for the radial fill the side its sweep starts from.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A sprite stretched over the rectangle, tinted, optionally filled part way (horizontal, vertical or a
/// radial sweep). Without a sprite it draws a plain colour. It can ignore presses on nearly transparent
/// pixels (<see cref="AlphaHitTestMinimumThreshold"/>), reading the texture's own pixels.
/// </summary>
public class UIImage : Graphic
{
    float _fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>For horizontal fills Left (0) or Right; vertical Bottom or Top; radial: the side the sweep starts from.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>Presses on pixels with less alpha than this miss the image; 0 tests the rectangle only.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Resizes the rectangle to the sprite's size in pixels (one texture pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null && Transform is RectTransform rt) rt.SetSize(new Vector2(Sprite.Rect.Width, Sprite.Rect.Height));
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (Transform is not RectTransform rt) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var rect = rt.Rect;
        var tex = Sprite?.Texture ?? Graphics.White;
        var (u0, v0, u1, v1) = Sprite?.Uv ?? (0f, 0f, 1f, 1f);
        if (Type == ImageType.Sliced && Sprite is { HasBorder: true })
        {
            DrawSliced(tex, context.ToScreen, rect, color);
            return;
        }
        if (Type == ImageType.Tiled && Sprite != null)
        {
            DrawTiled(tex, context.ToScreen, rect, color);
            return;
        }
        if (Type != ImageType.Filled || _fillAmount >= 1)
        {
            Gfx.Quad(tex, context.ToScreen, rect, u0, v0, u1, v1, color);
            return;
        }
        if (_fillAmount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * _fillAmount, du = (u1 - u0) * _fillAmount;
                if (FillOrigin == FillOrigin.Right)
                    Gfx.Quad(tex, context.ToScreen, rect with { X = rect.XMax - w, Width = w }, u1 - du, v0, u1, v1, color);
                else
                    Gfx.Quad(tex, context.ToScreen, rect with { Width = w }, u0, v0, u0 + du, v1, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * _fillAmount, dv = (v1 - v0) * _fillAmount;
                // Texture rows run down: the bottom of the rectangle is v1.
                if (FillOrigin == FillOrigin.Top)
                    Gfx.Quad(tex, context.ToScreen, rect with { Y = rect.YMax - h, Height = h }, u0, v0, u1, v0 + dv, color);
                else
                    Gfx.Quad(tex, context.ToScreen, rect with { Height = h }, u0, v1 - dv, u1, v1, color);
                break;
            }
            default:
                DrawRadial(tex, context.ToScreen, rect, (u0, v0, u1, v1), color);
                break;
        }
    }

    /// <summary>Whether a sliced image draws its centre patch (off for frames around something else).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>
    /// A sliced image's drawn rectangle: its own, or, when its fill amount is below one, the part from the
    /// origin side, so a sliced bar keeps its rounded ends as it fills.
    /// </summary>
    Rect SlicedRect(Rect rect)
    {
        if (_fillAmount >= 1) return rect;
        if (FillMethod == FillMethod.Vertical)
        {
            float h = rect.Height * _fillAmount;
            return FillOrigin == FillOrigin.Top ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
        }
        float w = rect.Width * _fillAmount;
        return FillOrigin == FillOrigin.Right ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
    }

    /// <summary>
    /// The four cut lines of a sliced image along one axis, in local units and in texture coordinates. Borders
    /// that do not fit the rectangle shrink together, keeping their proportion, so corners never overlap.
    /// </summary>
    internal static void SliceLines(float start, float length, float borderLow, float borderHigh, float texLow, float texHigh,
        float texSize, Span<float> local, Span<float> tex)
    {
        float scale = borderLow + borderHigh > length && borderLow + borderHigh > 0 ? length / (borderLow + borderHigh) : 1;
        local[0] = start;
        local[1] = start + borderLow * scale;
        local[2] = start + length - borderHigh * scale;
        local[3] = start + length;
        float dir = texHigh >= texLow ? 1 : -1;
        tex[0] = texLow;
        tex[1] = texLow + dir * borderLow / texSize;
        tex[2] = texHigh - dir * borderHigh / texSize;
        tex[3] = texHigh;
    }

    void SliceGrid(Rect rect, Span<float> xs, Span<float> us, Span<float> ys, Span<float> vs)
    {
        var sprite = Sprite!;
        var (u0, v0, u1, v1) = sprite.Uv;
        var b = sprite.Border;
        SliceLines(rect.X, rect.Width, b.X, b.Z, u0, u1, sprite.Texture.Width, xs, us);
        // Local y runs up, texture rows down: the bottom of the rectangle is v1.
        SliceLines(rect.Y, rect.Height, b.Y, b.W, v1, v0, sprite.Texture.Height, ys, vs);
    }

    /// <summary>One patch of a sliced image: where it goes (local units) and which part of the texture it shows.</summary>
    internal readonly record struct Patch(Rect Local, float U0, float V0, float U1, float V1);

    /// <summary>The up to nine patches of a sliced image over <paramref name="rect"/>, bottom row first; empty ones left out.</summary>
    internal List<Patch> SlicedPatches(Rect rect)
    {
        Span<float> xs = stackalloc float[4], us = stackalloc float[4], ys = stackalloc float[4], vs = stackalloc float[4];
        SliceGrid(SlicedRect(rect), xs, us, ys, vs);
        var patches = new List<Patch>(9);
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !FillCenter) continue;
            float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
            if (w <= 1e-4f || h <= 1e-4f) continue;
            patches.Add(new Patch(new Rect(xs[col], ys[row], w, h), us[col], vs[row + 1], us[col + 1], vs[row]));
        }
        return patches;
    }

    void DrawSliced(Texture tex, in Matrix3x2 toScreen, Rect rect, Color color)
    {
        foreach (var p in SlicedPatches(rect)) Gfx.Quad(tex, toScreen, p.Local, p.U0, p.V0, p.U1, p.V1, color);
    }

    /// <summary>The tiles of a tiled image, from its bottom-left corner; the last row and column show only the part that fits.</summary>
    internal List<Patch> TiledPatches(Rect rect)
    {
        var sprite = Sprite!;
        var (u0, v0, u1, v1) = sprite.Uv;
        float tw = sprite.Rect.Width, th = sprite.Rect.Height;
        var patches = new List<Patch>();
        if (tw <= 0 || th <= 0) return patches;
        for (float y = rect.Y; y < rect.YMax - 1e-3f; y += th)
        {
            float h = MathF.Min(th, rect.YMax - y), fv = h / th;
            for (float x = rect.X; x < rect.XMax - 1e-3f; x += tw)
            {
                float w = MathF.Min(tw, rect.XMax - x), fu = w / tw;
                patches.Add(new Patch(new Rect(x, y, w, h), u0, v1 - (v1 - v0) * fv, u0 + (u1 - u0) * fu, v1));
            }
        }
        return patches;
    }

    void DrawTiled(Texture tex, in Matrix3x2 toScreen, Rect rect, Color color)
    {
        foreach (var p in TiledPatches(rect)) Gfx.Quad(tex, toScreen, p.Local, p.U0, p.V0, p.U1, p.V1, color);
    }

    /// <summary>The texture pixel under a local point, by the image's type (stretched, sliced or tiled).</summary>
    (float U, float V) TextureCoordAt(Vector2 local, Rect rect)
    {
        var sprite = Sprite!;
        var (u0, v0, u1, v1) = sprite.Uv;
        if (Type == ImageType.Sliced && sprite.HasBorder)
        {
            Span<float> xs = stackalloc float[4], us = stackalloc float[4], ys = stackalloc float[4], vs = stackalloc float[4];
            SliceGrid(SlicedRect(rect), xs, us, ys, vs);
            return (Along(local.X, xs, us), Along(local.Y, ys, vs));
        }
        if (Type == ImageType.Tiled)
        {
            float fx = Frac((local.X - rect.X) / sprite.Rect.Width), fy = Frac((local.Y - rect.Y) / sprite.Rect.Height);
            return (u0 + (u1 - u0) * fx, v1 - (v1 - v0) * fy);
        }
        float sx = Math.Clamp((local.X - rect.X) / rect.Width, 0, 1), sy = Math.Clamp((local.Y - rect.Y) / rect.Height, 0, 1);
        return (u0 + (u1 - u0) * sx, v1 - (v1 - v0) * sy);

        static float Frac(float f) => f - MathF.Floor(f);

        static float Along(float p, ReadOnlySpan<float> lines, ReadOnlySpan<float> tex)
        {
            for (int i = 0; i < 3; i++)
            {
                if (p > lines[i + 1] && i < 2) continue;
                float span = lines[i + 1] - lines[i];
                float f = span <= 0 ? 0 : Math.Clamp((p - lines[i]) / span, 0, 1);
                return tex[i] + (tex[i + 1] - tex[i]) * f;
            }
            return tex[3];
        }
    }

    /// <summary>A fan from the centre to the rectangle's edge, from the origin side's middle through the swept angle.</summary>
    void DrawRadial(Texture tex, in Matrix3x2 toScreen, Rect rect, (float U0, float V0, float U1, float V1) uv, Color color)
    {
        var points = RadialOutline(rect, _fillAmount, FillOrigin, FillClockwise);
        Span<Vector2> screen = stackalloc Vector2[points.Count];
        Span<Vector2> uvs = stackalloc Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            screen[i] = Vector2.Transform(points[i], toScreen);
            float fx = (points[i].X - rect.X) / rect.Width, fy = (points[i].Y - rect.Y) / rect.Height;
            uvs[i] = new Vector2(uv.U0 + (uv.U1 - uv.U0) * fx, uv.V1 - (uv.V1 - uv.V0) * fy);
        }
        Span<int> indices = stackalloc int[(points.Count - 2) * 3];
        for (int i = 0; i + 2 < points.Count; i++)
        {
            // Keep the winding of the engine's quads on the screen, whichever way the sweep turns.
            var e1 = screen[i + 1] - screen[0];
            var e2 = screen[i + 2] - screen[0];
            bool flip = e1.X * e2.Y - e1.Y * e2.X > 0;
            indices[i * 3] = 0;
            indices[i * 3 + 1] = flip ? i + 2 : i + 1;
            indices[i * 3 + 2] = flip ? i + 1 : i + 2;
        }
        Gfx.Triangles(tex, screen, uvs, indices, color);
    }

    /// <summary>The centre, then the edge points of the swept part in sweep order (corners included).</summary>
    internal static List<Vector2> RadialOutline(Rect rect, float amount, FillOrigin origin, bool clockwise)
    {
        var c = rect.Center;
        float hx = rect.Width / 2, hy = rect.Height / 2;
        // Start angle points at the middle of the origin side; clockwise sweeps turn negative.
        float start = origin switch { FillOrigin.Right => 0, FillOrigin.Top => MathF.PI / 2, FillOrigin.Left => MathF.PI, _ => -MathF.PI / 2 };
        float sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        var list = new List<Vector2> { c, Edge(start) };
        // The corners lie at ±atan2(hy, hx) and their mirrors; add those crossed, then the end.
        float a = MathF.Atan2(hy, hx);
        float[] corners = [a, MathF.PI - a, MathF.PI + a, MathF.Tau - a];
        var crossed = new List<float>();
        for (int turn = -2; turn <= 2; turn++)
            foreach (var k in corners)
            {
                float angle = k + turn * MathF.Tau;
                float t = (angle - start) / sweep;
                if (t > 0 && t < 1) crossed.Add(t);
            }
        crossed.Sort();
        foreach (var t in crossed) list.Add(Edge(start + sweep * t));
        list.Add(Edge(start + sweep));
        return list;

        Vector2 Edge(float angle)
        {
            float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
            float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(cx);
            float ty = MathF.Abs(cy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(cy);
            float d = MathF.Min(tx, ty);
            return c + new Vector2(cx * d, cy * d);
        }
    }

    static readonly ConditionalWeakTable<Texture, byte[]> PixelCache = new();

    public override bool HitTestWorld(Vector2 world)
    {
        if (Transform is not RectTransform rt) return false;
        var local = rt.InverseTransformPoint(world);
        var rect = rt.Rect;
        if (!rect.Contains(local)) return false;
        if (AlphaHitTestMinimumThreshold <= 0 || Sprite == null) return true;
        var tex = Sprite.Texture;
        // Read back from the GPU once per texture; headless textures keep theirs on the CPU.
        var pixels = tex.CpuPixels ?? PixelCache.GetValue(tex, static t => t.ReadPixels());
        var (u, v) = TextureCoordAt(local, rect);
        int px = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1);
        int py = Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
        int i = (py * tex.Width + px) * 4 + 3;
        return i < pixels.Length && pixels[i] / 255f >= AlphaHitTestMinimumThreshold;
    }
}
