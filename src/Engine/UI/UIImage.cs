using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public enum ImageType { Simple, Filled }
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
        float fx = Math.Clamp((local.X - rect.X) / rect.Width, 0, 1), fy = Math.Clamp((local.Y - rect.Y) / rect.Height, 0, 1);
        var sr = Sprite.Rect;
        int px = Math.Clamp((int)(sr.X + fx * sr.Width), 0, tex.Width - 1);
        int py = Math.Clamp((int)(sr.Y + (1 - fy) * sr.Height), 0, tex.Height - 1);
        int i = (py * tex.Width + px) * 4 + 3;
        return i < pixels.Length && pixels[i] / 255f >= AlphaHitTestMinimumThreshold;
    }
}
