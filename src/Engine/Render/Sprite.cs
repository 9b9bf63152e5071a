using System.Numerics;

namespace Engine;

/// <summary>
/// A region of a texture with a pivot. <see cref="Rect"/> is in texture pixels from the top-left;
/// <see cref="Pivot"/> is a fraction of the region with y up (0.5, 0.5 is the centre). 100 pixels make a world unit.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";
    /// <summary>
    /// The unstretched edges of a sliced picture, in texture pixels: left, bottom, right, top (X, Y, Z, W).
    /// Zero for a picture that is only ever stretched whole.
    /// </summary>
    public System.Numerics.Vector4 Border { get; init; }
    public bool HasBorder => Border != System.Numerics.Vector4.Zero;

    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region: left, top, right, bottom (0..1).</summary>
    public (float U0, float V0, float U1, float V1) Uv => (
        Rect.X / Texture.Width, Rect.Y / Texture.Height,
        Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);
}
