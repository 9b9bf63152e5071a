using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Low-level drawing in screen pixels (y down), batched by raylib. Renderers transform their geometry
/// to the screen themselves, so any parent scale, rotation or mirror comes out right.
/// </summary>
public static class Gfx
{
    /// <summary>Draws a textured quad; corners in order bottom-left, top-left, top-right, bottom-right of the image.</summary>
    public static void Quad(Texture texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        float u0, float v0, float u1, float v1, Color color)
    {
        if (!Graphics.Available || !texture.OnGpu) return;
        var c = color.ToRaylib();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Handle.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen, as raylib's own quads.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws a textured quad from a local rectangle through a matrix to the screen.</summary>
    public static void Quad(Texture texture, in Matrix3x2 toScreen, Rect local, float u0, float v0, float u1, float v1, Color color)
    {
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), toScreen);
        var br = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        Quad(texture, bl, tl, tr, br, u0, v0, u1, v1, color);
    }

    /// <summary>A filled rectangle in local space.</summary>
    public static void Rect(in Matrix3x2 toScreen, Rect local, Color color) =>
        Quad(Graphics.White, toScreen, local, 0, 0, 1, 1, color);

    /// <summary>Draws indexed triangles; positions already on the screen.</summary>
    public static void Triangles(Texture texture, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<int> indices, Color color)
    {
        if (!Graphics.Available || !texture.OnGpu) return;
        var c = color.ToRaylib();
        Rlgl.SetTexture(texture.Handle.Id);
        // Each triangle goes out as a quad with its last corner repeated, which keeps raylib's batch in one mode.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            int a = indices[i], b = indices[i + 1], d = indices[i + 2];
            Emit(screen[a], uv[a]);
            Emit(screen[b], uv[b]);
            Emit(screen[d], uv[d]);
            Emit(screen[d], uv[d]);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        static void Emit(Vector2 p, Vector2 t)
        {
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>A line of the given width in screen pixels, its colour blending from start to end.</summary>
    public static void Line(Vector2 a, Vector2 b, float width, Color start, Color end)
    {
        if (!Graphics.Available) return;
        var dir = b - a;
        float len = dir.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-dir.Y, dir.X) / len * (width * 0.5f);
        var cs = start.ToRaylib();
        var ce = end.ToRaylib();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Graphics.White.Handle.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Color4ub(cs.R, cs.G, cs.B, cs.A); Rlgl.Vertex2f(a.X + n.X, a.Y + n.Y);
        Rlgl.Color4ub(cs.R, cs.G, cs.B, cs.A); Rlgl.Vertex2f(a.X - n.X, a.Y - n.Y);
        Rlgl.Color4ub(ce.R, ce.G, ce.B, ce.A); Rlgl.Vertex2f(b.X - n.X, b.Y - n.Y);
        Rlgl.Color4ub(ce.R, ce.G, ce.B, ce.A); Rlgl.Vertex2f(b.X + n.X, b.Y + n.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static readonly Stack<Rectangle> Scissors = new();

    /// <summary>Clips later drawing to a screen rectangle, inside any clip already in force.</summary>
    public static void PushClip(float x, float y, float w, float h)
    {
        var r = new Rectangle(x, y, w, h);
        if (Scissors.TryPeek(out var outer))
        {
            float x0 = Math.Max(r.X, outer.X), y0 = Math.Max(r.Y, outer.Y);
            float x1 = Math.Min(r.X + r.Width, outer.X + outer.Width), y1 = Math.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        Scissors.Push(r);
        ApplyClip();
    }

    public static void PopClip()
    {
        if (Scissors.Count > 0) Scissors.Pop();
        ApplyClip();
    }

    static void ApplyClip()
    {
        if (!Graphics.Available) return;
        Rlgl.DrawRenderBatchActive();
        if (Scissors.TryPeek(out var r)) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        else Raylib.EndScissorMode();
    }

    internal static void ResetClips() => Scissors.Clear();
}
