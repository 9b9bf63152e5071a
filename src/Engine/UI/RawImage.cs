namespace Engine;

/// <summary>A texture shown through a UV rectangle (x, y from the bottom-left, in texture widths and heights);
/// with the texture set to repeat, a rectangle past 1 tiles it.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Draw(in DrawContext context)
    {
        if (Transform is not RectTransform rt) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var uv = UvRect;
        // UV y runs up; texture rows run down.
        Gfx.Quad(Texture ?? Graphics.White, context.ToScreen, rt.Rect, uv.X, 1 - uv.YMax, uv.XMax, 1 - uv.Y, color);
    }
}
