using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic world camera: <see cref="OrthographicSize"/> is half the view's height in world units.
/// The main camera draws the world; others render into textures on demand.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? Main { get; private set; }

    public float OrthographicSize { get; set; } = 3.6f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Which object layers this camera sees (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    public bool IsMain { get; set; } = true;
    /// <summary>Pixel size of the target; the window unless rendering into a texture.</summary>
    public Vector2? TargetSize { get; set; }
    /// <summary>When set, the camera renders into this texture on demand (never as the main camera) at its size.</summary>
    public RenderTarget? TargetTexture { get; set; }

    protected internal override void Awake() { if (IsMain && TargetTexture == null) Main = this; }

    protected internal override void OnDestroy() { if (Main == this) Main = null; }

    public void MakeMain()
    {
        IsMain = true;
        Main = this;
    }

    Vector2 Target => TargetSize
        ?? (TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Graphics.ScreenWidth, Graphics.ScreenHeight));

    public float PixelsPerUnit => Target.Y / (2 * OrthographicSize);

    public float Aspect => Target.X / Target.Y;

    /// <summary>World units (y up) to target pixels (y down).</summary>
    public Matrix3x2 WorldToScreen
    {
        get
        {
            var p = Transform.Position;
            float s = PixelsPerUnit;
            var t = Target;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(t.X / 2, t.Y / 2);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToScreen);

    public Vector2 ScreenToWorldPoint(Vector2 screen) =>
        Matrix3x2.Invert(WorldToScreen, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;

    /// <summary>Viewport (0..1, y up from the bottom) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Target;
        var w = ScreenToWorldPoint(new Vector2(viewport.X * t.X, (1 - viewport.Y) * t.Y));
        return new Vector3(w, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(new Vector2(world.X, world.Y));
        var t = Target;
        return new Vector3(s.X / t.X, 1 - s.Y / t.Y, world.Z);
    }

    /// <summary>The world rectangle this camera sees.</summary>
    public Rect ViewRect
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize * 2, w = h * Aspect;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>Whether a world box overlaps the view.</summary>
    public bool Sees(Rect worldBounds) => ViewRect.Overlaps(worldBounds);
}
