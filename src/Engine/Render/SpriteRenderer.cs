using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite at its pivot, sized by its pixels per unit, tinted. The material's texture offset and
/// scale shift the texture coordinates (with repeat wrapping this scrolls a layer in place).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>When set, the sprite is stretched to this size in local units instead of its own.</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>The local rectangle the sprite covers.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = DrawSize ?? Sprite.Size;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The world box around the sprite (for view tests and taps).</summary>
    public Rect WorldBounds
    {
        get
        {
            var r = LocalBounds;
            var m = Transform.WorldMatrix;
            Span<Vector2> pts = [
                Vector2.Transform(r.Min, m), Vector2.Transform(r.Max, m),
                Vector2.Transform(new Vector2(r.X, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m)];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (Sprite == null || Color.A <= 0) return;
        var (u0, v0, u1, v1) = Sprite.Uv;
        if (TextureScale != Vector2.One || TextureOffset != Vector2.Zero)
        {
            // Offsets are given y up, as on the phone; texture rows run down.
            float du = u1 - u0, dv = v1 - v0;
            u0 += TextureOffset.X * du; u1 = u0 + du * TextureScale.X;
            v1 -= TextureOffset.Y * dv; v0 = v1 - dv * TextureScale.Y;
        }
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        Gfx.Quad(Sprite.Texture, context.ToScreen, LocalBounds, u0, v0, u1, v1, Color);
    }
}
