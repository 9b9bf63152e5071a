using System.Numerics;

namespace Engine;

/// <summary>A vertex of UI geometry: position (local units or layout pixels, y up), colour, texture coordinate (v down).</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 UV;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        UV = uv;
    }
}

/// <summary>
/// Quads of UI geometry in a control's local units, four vertices each in the corner order top-left,
/// top-right, bottom-right, bottom-left, each quad with its own texture (null: drawn with nothing).
/// </summary>
public sealed class UIMesh
{
    readonly List<UIVertex> _vertices = new();
    readonly List<Texture?> _textures = new();

    public IReadOnlyList<UIVertex> Vertices => _vertices;
    public int QuadCount => _textures.Count;
    public Texture? TextureOf(int quad) => _textures[quad];

    public void Clear()
    {
        _vertices.Clear();
        _textures.Clear();
    }

    public void AddQuad(in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight, in UIVertex bottomLeft, Texture? texture)
    {
        _vertices.Add(topLeft);
        _vertices.Add(topRight);
        _vertices.Add(bottomRight);
        _vertices.Add(bottomLeft);
        _textures.Add(texture);
    }

    public void AddQuad(ReadOnlySpan<UIVertex> four, Texture? texture) => AddQuad(four[0], four[1], four[2], four[3], texture);

    internal UIVertex this[int index] => _vertices[index];

    /// <summary>The smallest rectangle holding every vertex (empty at the origin when there are none).</summary>
    public Rect Bounds()
    {
        if (_vertices.Count == 0) return default;
        Vector2 min = _vertices[0].Position, max = min;
        foreach (var v in _vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
