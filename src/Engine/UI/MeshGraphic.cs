using System.Numerics;

namespace Engine;

/// <summary>
/// A UI graphic whose geometry is given by code: vertices in its own local units (y up), texture coordinates
/// (v down, 0 at the image's top row), triangles as index triples and optional colours per vertex, drawn with
/// one texture (the plain white one when none is set). It builds nothing itself and does not change with its
/// rectangle; under a mask it is clipped like every other control.
/// </summary>
public class MeshGraphic : Graphic
{
    Vector2[] _vertices = [];
    Vector2[] _uvs = [];
    Color[] _colors = [];
    int[] _triangles = [];

    /// <summary>The image drawn from; null draws with the plain white texture.</summary>
    public Texture? Texture { get; set; }

    public Texture MainTexture => Texture is { IsDisposed: false } t ? t : Graphics.White;

    public IReadOnlyList<Vector2> Vertices => _vertices;
    public IReadOnlyList<Vector2> UVs => _uvs;
    public IReadOnlyList<Color> Colors => _colors;
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Replaces the geometry. Missing texture coordinates are (0, 0); missing colours white; triangles naming absent vertices are skipped.</summary>
    public void SetMesh(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, ReadOnlySpan<Color> colors = default)
    {
        _vertices = vertices.ToArray();
        _uvs = uvs.ToArray();
        _triangles = triangles.ToArray();
        _colors = colors.ToArray();
    }

    /// <summary>Changes only the texture coordinates (an animation frame), keeping positions and triangles.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> uvs) => _uvs = uvs.ToArray();

    public void ClearMesh() => SetMesh([], [], []);

    protected internal override void Draw(in DrawContext context)
    {
        if (_triangles.Length < 3 || _vertices.Length == 0) return;
        var tint = DrawColor;
        if (tint.A <= 0) return;
        MeshDraw.Triangles(MainTexture, _vertices, _uvs, _colors, _triangles, context.ToScreen, tint);
    }
}
