using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws UI geometry with a colour per vertex, one texture switch per run of quads on the same texture.
/// Every primitive goes out in the winding raylib keeps, so mirrored controls are not culled away.
/// </summary>
public static class MeshDraw
{
    /// <summary>
    /// Draws the quads of <paramref name="mesh"/> through <paramref name="toScreen"/>, alpha multiplied in. With
    /// <paramref name="snap"/> the whole mesh moves by the amount that puts its first vertex on a screen pixel.
    /// </summary>
    public static void Quads(UIMesh mesh, in Matrix3x2 toScreen, float alpha, bool snap)
    {
        if (!Graphics.Available || mesh.QuadCount == 0) return;
        var offset = snap ? SnapOffset(mesh[0].Position, toScreen) : Vector2.Zero;
        uint bound = 0;
        for (int q = 0; q < mesh.QuadCount; q++)
        {
            var tex = mesh.TextureOf(q);
            if (tex == null || !tex.OnGpu) continue;
            if (tex.Handle.Id != bound)
            {
                bound = tex.Handle.Id;
                Rlgl.SetTexture(bound);
            }
            var tl = mesh[q * 4];
            var tr = mesh[q * 4 + 1];
            var br = mesh[q * 4 + 2];
            var bl = mesh[q * 4 + 3];
            var ptl = Vector2.Transform(tl.Position, toScreen) + offset;
            var ptr = Vector2.Transform(tr.Position, toScreen) + offset;
            var pbr = Vector2.Transform(br.Position, toScreen) + offset;
            var pbl = Vector2.Transform(bl.Position, toScreen) + offset;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            if (Cross(ptl, pbl, pbr) <= 0)
            {
                Emit(tl, ptl, alpha); Emit(bl, pbl, alpha); Emit(br, pbr, alpha); Emit(tr, ptr, alpha);
            }
            else
            {
                Emit(tl, ptl, alpha); Emit(tr, ptr, alpha); Emit(br, pbr, alpha); Emit(bl, pbl, alpha);
            }
            Rlgl.End();
        }
        if (bound != 0) Rlgl.SetTexture(0);
    }

    /// <summary>Draws indexed triangles given in local units, each vertex with its own colour and texture coordinate.</summary>
    public static void Triangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors,
        ReadOnlySpan<int> triangles, in Matrix3x2 toScreen, Color tint)
    {
        if (!Graphics.Available || !texture.OnGpu) return;
        Rlgl.SetTexture(texture.Handle.Id);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            var pa = Vector2.Transform(positions[a], toScreen);
            var pb = Vector2.Transform(positions[b], toScreen);
            var pc = Vector2.Transform(positions[c], toScreen);
            if (Cross(pa, pb, pc) > 0) { (b, c) = (c, b); (pb, pc) = (pc, pb); }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            // A triangle goes out as a quad with its last corner repeated, which keeps the batch in one mode.
            Emit(Vertex(a, uvs, colors, tint), pa, 1);
            Emit(Vertex(b, uvs, colors, tint), pb, 1);
            Emit(Vertex(c, uvs, colors, tint), pc, 1);
            Emit(Vertex(c, uvs, colors, tint), pc, 1);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static UIVertex Vertex(int k, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, Color tint) =>
        new(default, (k < colors.Length ? colors[k] : Color.White) * tint, k < uvs.Length ? uvs[k] : Vector2.Zero);

    /// <summary>Whether any part of a local rectangle lands inside the window.</summary>
    public static bool OnScreen(Rect local, in Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(local.Min, toScreen);
        var b = Vector2.Transform(local.Max, toScreen);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= 0 && min.X <= Graphics.ScreenWidth && max.Y >= 0 && min.Y <= Graphics.ScreenHeight;
    }

    /// <summary>How far the point <paramref name="local"/> is from the nearest screen pixel corner, in screen pixels.</summary>
    public static Vector2 SnapOffset(Vector2 local, in Matrix3x2 toScreen)
    {
        var p = Vector2.Transform(local, toScreen);
        return new Vector2(MathF.Round(p.X) - p.X, MathF.Round(p.Y) - p.Y);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static void Emit(in UIVertex v, Vector2 screen, float alpha)
    {
        var c = v.Color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0, 1)));
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }
}
