using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a skeleton through the sorted draw list. Skeleton space is the object's local space (y up), so the
/// object's transform places, scales and mirrors it; slots draw in the skeleton's slot order.
/// </summary>
public class SkeletonRenderer : Renderer
{
    // Draw runs on the main thread only, so one scratch buffer serves every skeleton.
    static Vector2[] _screen = new Vector2[64];
    static int[] _indices = new int[192];

    public Skeleton? Skeleton { get; set; }
    /// <summary>Tint over the skeleton's, slots' and attachments' colours.</summary>
    public Color Color { get; set; } = Color.White;

    protected internal override void Draw(in DrawContext context)
    {
        var skeleton = Skeleton;
        if (skeleton == null) return;
        var tint = Color * skeleton.Color;
        if (tint.A <= 0) return;
        var toScreen = context.ToScreen;
        foreach (var slot in skeleton.Slots)
        {
            var a = slot.Attachment;
            var texture = a?.Region?.Texture;
            if (a == null || texture == null) continue;
            var color = tint * slot.Color * a.Color;
            if (color.A <= 0) continue;
            int n = a.VertexCount;
            var tris = a.Triangles;
            if (_screen.Length < n) _screen = new Vector2[Math.Max(n, _screen.Length * 2)];
            if (_indices.Length < tris.Length) _indices = new int[Math.Max(tris.Length, _indices.Length * 2)];
            var screen = _screen.AsSpan(0, n);
            a.ComputeWorldVertices(slot, screen);
            for (int i = 0; i < n; i++) screen[i] = Vector2.Transform(screen[i], toScreen);
            if (a is RegionAttachment { Region.Rotate: false })
            {
                // An upright region is one quad (half the vertices of two triangles); mirrored, its sides swap.
                var uv = a.Uvs;
                if (Cross(screen[0], screen[1], screen[3]) > 0) Gfx.Quad(texture, screen[0], screen[1], screen[2], screen[3], uv[0].X, uv[1].Y, uv[2].X, uv[0].Y, color);
                else Gfx.Quad(texture, screen[3], screen[2], screen[1], screen[0], uv[2].X, uv[1].Y, uv[0].X, uv[0].Y, color);
                continue;
            }
            var indices = _indices.AsSpan(0, tris.Length);
            FrontFacing(screen, tris, indices);
            Gfx.Triangles(texture, screen, a.Uvs, indices, color);
        }
    }

    /// <summary>
    /// Copies triangles so each one winds counter-clockwise on the y-down screen: the GPU drops back faces, and a
    /// mirrored object (negative x scale) or a mesh authored either way would otherwise vanish.
    /// </summary>
    /// <summary>Twice the signed area of a triangle on the y-down screen: negative when it winds counter-clockwise there.</summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        return ab.X * ac.Y - ab.Y * ac.X;
    }

    internal static void FrontFacing(ReadOnlySpan<Vector2> screen, ReadOnlySpan<int> triangles, Span<int> into)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (Cross(screen[a], screen[b], screen[c]) > 0) (b, c) = (c, b);
            into[i] = a;
            into[i + 1] = b;
            into[i + 2] = c;
        }
    }
}

/// <summary>
/// A skeleton with its animation state. Time advances in the frame step (completions are raised there); the
/// pose is applied in the late step, so an animation set during the frame step shows in the same frame.
/// </summary>
public sealed class SkeletonAnimation : SkeletonRenderer
{
    string? _animationName;

    public SkeletonData? Data { get; private set; }
    public AnimationState? State { get; private set; }

    /// <summary>Time scale of the whole state.</summary>
    public float TimeScale
    {
        get => State?.TimeScale ?? 1;
        set { if (State != null) State.TimeScale = value; }
    }

    /// <summary>Whether <see cref="AnimationName"/> starts its animation looped; changing it changes the playing entry too.</summary>
    public bool Loop
    {
        get => State?.GetCurrent(0)?.Loop ?? _loop;
        set
        {
            _loop = value;
            if (State?.GetCurrent(0) is { } e) e.Loop = value;
        }
    }
    bool _loop = true;

    /// <summary>The animation on track 0; setting a new name starts it there with <see cref="Loop"/>.</summary>
    public string? AnimationName
    {
        get => State?.GetCurrent(0)?.Animation.Name ?? _animationName;
        set
        {
            _animationName = value;
            if (State == null) return;
            if (value == null) State.ClearTrack(0);
            else if (State.GetCurrent(0)?.Animation.Name != value) State.SetAnimation(0, value, _loop);
        }
    }

    /// <summary>Makes a new skeleton and state over <paramref name="data"/> and poses it in its setup pose.</summary>
    public void Initialize(SkeletonData data)
    {
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        if (_animationName != null) State.SetAnimation(0, _animationName, _loop);
    }

    /// <summary>A new object holding an animated skeleton over <paramref name="data"/>.</summary>
    public static SkeletonAnimation NewObject(SkeletonData data, string name = "skeleton", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.Initialize(data);
        return anim;
    }

    protected internal override void Update()
    {
        State?.Update(Time.DeltaTime);
    }

    protected internal override void LateUpdate()
    {
        if (State == null || Skeleton == null) return;
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
