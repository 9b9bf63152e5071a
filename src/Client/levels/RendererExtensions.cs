using Engine;

public static class RendererExtensions
{
    /// <summary>Whether the renderer's world box overlaps what the camera sees; a renderer without a box counts by its position.</summary>
    public static bool IsVisibleFrom(this Renderer renderer, Camera camera)
    {
        var view = camera.ViewRect;
        if (renderer is SpriteRenderer { Sprite: not null } sprite) return view.Overlaps(sprite.WorldBounds);
        var p = renderer.Transform.Position;
        return view.Contains(new System.Numerics.Vector2(p.X, p.Y));
    }
}
