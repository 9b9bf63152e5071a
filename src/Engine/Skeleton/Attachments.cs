using System.Numerics;

namespace Engine;

/// <summary>
/// What a slot shows. Positions are in the slot's bone space (skeleton units, y up); texture coordinates
/// come from the atlas region the attachment was resolved to, so a copy onto another region shows that image.
/// </summary>
public abstract class Attachment
{
    public string Name { get; }
    /// <summary>Region name the attachment was resolved by (its name unless the document gave a path).</summary>
    public string Path { get; protected init; }
    /// <summary>The region drawn; null when the document's region was found in no atlas.</summary>
    public AtlasRegion? Region { get; protected set; }
    public Color Color { get; set; } = Color.White;

    protected Attachment(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>Number of drawn corners.</summary>
    public abstract int VertexCount { get; }
    /// <summary>Triangles as corner indices, three per triangle.</summary>
    public abstract ReadOnlySpan<int> Triangles { get; }
    /// <summary>Page texture coordinates of each corner.</summary>
    public abstract ReadOnlySpan<Vector2> Uvs { get; }

    /// <summary>Corner positions in skeleton space for this slot's bone (and, for meshes, its deform).</summary>
    public abstract void ComputeWorldVertices(Slot slot, Span<Vector2> into);

    /// <summary>A copy that draws <paramref name="region"/> instead; <paramref name="scale"/> is the skeleton data's load scale.</summary>
    public abstract Attachment CopyOnto(AtlasRegion region, float scale);

    /// <summary>
    /// The same attachment, sized and placed as it is, drawing the same image from another page: for a region
    /// copied with its size and whitespace onto a page of its own.
    /// </summary>
    public abstract Attachment OnPage(AtlasRegion copy);

    /// <summary>A copy of <paramref name="attachment"/> onto another region; copying none gives none.</summary>
    public static Attachment? Remap(Attachment? attachment, AtlasRegion region, float scale) =>
        attachment?.CopyOnto(region, scale);
}

/// <summary>
/// A rectangle showing a whole region: centred on (X, Y) of its bone, turned by Rotation, sized Width × Height
/// (the original image's size; trimmed whitespace stays empty).
/// </summary>
public sealed class RegionAttachment : Attachment
{
    static readonly int[] QuadTriangles = [0, 1, 2, 0, 2, 3];

    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Width { get; init; }
    public float Height { get; init; }

    readonly Vector2[] _offsets = new Vector2[4];
    readonly Vector2[] _uvs = new Vector2[4];

    public RegionAttachment(string name, string path) : base(name, path) { }

    public override int VertexCount => 4;
    public override ReadOnlySpan<int> Triangles => QuadTriangles;
    public override ReadOnlySpan<Vector2> Uvs => _uvs;
    /// <summary>Corners in bone space: bottom-left, top-left, top-right, bottom-right of the packed pixels.</summary>
    public ReadOnlySpan<Vector2> Offsets => _offsets;

    /// <summary>Points the attachment at a region and works out its corners and texture coordinates.</summary>
    public void SetRegion(AtlasRegion? region)
    {
        Region = region;
        float ow = region?.OriginalWidth ?? 1, oh = region?.OriginalHeight ?? 1;
        // The packed pixels' share of the original image, x from the left and y from the bottom.
        float l = region == null ? 0 : region.OffsetX / ow, b = region == null ? 0 : region.OffsetY / oh;
        float r = region == null ? 1 : (region.OffsetX + region.Width) / ow, t = region == null ? 1 : (region.OffsetY + region.Height) / oh;
        float w = Width * ScaleX, h = Height * ScaleY;
        var m = Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
        Vector2 Corner(float fx, float fy) => Vector2.Transform(new Vector2((fx - 0.5f) * w, (fy - 0.5f) * h), m);
        _offsets[0] = Corner(l, b);
        _offsets[1] = Corner(l, t);
        _offsets[2] = Corner(r, t);
        _offsets[3] = Corner(r, b);
        if (region == null) return;
        // Image rows run down: a fraction from the bottom is 1 - v.
        _uvs[0] = region.PageUv(l, 1 - b);
        _uvs[1] = region.PageUv(l, 1 - t);
        _uvs[2] = region.PageUv(r, 1 - t);
        _uvs[3] = region.PageUv(r, 1 - b);
    }

    public override void ComputeWorldVertices(Slot slot, Span<Vector2> into)
    {
        var m = slot.Bone.WorldMatrix;
        for (int i = 0; i < 4; i++) into[i] = Vector2.Transform(_offsets[i], m);
    }

    public override Attachment OnPage(AtlasRegion copy)
    {
        var moved = new RegionAttachment(Name, Path)
        {
            X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY, Width = Width, Height = Height, Color = Color,
        };
        moved.SetRegion(copy);
        return moved;
    }

    public override Attachment CopyOnto(AtlasRegion region, float scale)
    {
        var copy = new RegionAttachment(Name, region.Name)
        {
            X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY,
            Width = region.OriginalWidth * scale, Height = region.OriginalHeight * scale,
            Color = Color,
        };
        copy.SetRegion(region);
        return copy;
    }
}

/// <summary>
/// A textured triangle mesh over a region. Vertices are x, y pairs in bone space; <see cref="RegionUvs"/> place
/// each vertex on the original image (u right, v down, 0..1), so the mesh can be laid over any region.
/// A copy keeps its vertices, triangles and deform source: deform timelines keyed to the original move it too.
/// </summary>
public sealed class MeshAttachment : Attachment
{
    readonly float[] _vertices;
    readonly int[] _triangles;
    readonly float[] _regionUvs;
    readonly Vector2[] _uvs;

    public MeshAttachment(string name, string path, float[] vertices, int[] triangles, float[] regionUvs, MeshAttachment? deformSource = null)
        : base(name, path)
    {
        if (vertices.Length % 2 != 0 || regionUvs.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': vertices and uvs must be x, y pairs of the same count");
        int n = vertices.Length / 2;
        if (triangles.Length % 3 != 0 || triangles.Any(i => i < 0 || i >= n))
            throw new ArgumentException($"mesh '{name}': triangles must be index triples below {n}");
        _vertices = vertices;
        _triangles = triangles;
        _regionUvs = regionUvs;
        _uvs = new Vector2[n];
        DeformSource = deformSource ?? this;
    }

    /// <summary>Setup vertex coordinates, x, y pairs in bone space.</summary>
    public ReadOnlySpan<float> Vertices => _vertices;
    public ReadOnlySpan<float> RegionUvs => _regionUvs;
    /// <summary>The mesh whose deform timelines apply to this one (itself unless it is a copy).</summary>
    public MeshAttachment DeformSource { get; }
    public float Width { get; init; }
    public float Height { get; init; }

    public override int VertexCount => _uvs.Length;
    public override ReadOnlySpan<int> Triangles => _triangles;
    public override ReadOnlySpan<Vector2> Uvs => _uvs;

    public void SetRegion(AtlasRegion? region)
    {
        Region = region;
        if (region == null) return;
        for (int i = 0; i < _uvs.Length; i++) _uvs[i] = region.PageUv(_regionUvs[2 * i], _regionUvs[2 * i + 1]);
    }

    public override void ComputeWorldVertices(Slot slot, Span<Vector2> into)
    {
        var m = slot.Bone.WorldMatrix;
        ReadOnlySpan<float> v = slot.Deform.Count == _vertices.Length ? slot.DeformSpan : _vertices;
        for (int i = 0; i < _uvs.Length; i++) into[i] = Vector2.Transform(new Vector2(v[2 * i], v[2 * i + 1]), m);
    }

    public override Attachment OnPage(AtlasRegion copy)
    {
        var moved = new MeshAttachment(Name, Path, _vertices, _triangles, _regionUvs, DeformSource)
        {
            Color = Color, Width = Width, Height = Height,
        };
        moved.SetRegion(copy);
        return moved;
    }

    public override Attachment CopyOnto(AtlasRegion region, float scale)
    {
        var copy = new MeshAttachment(Name, region.Name, _vertices, _triangles, _regionUvs, DeformSource)
        {
            Color = Color,
            Width = region.OriginalWidth * scale,
            Height = region.OriginalHeight * scale,
        };
        copy.SetRegion(region);
        return copy;
    }
}
