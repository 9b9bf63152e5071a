using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Gives a skeleton that draws from several atlas pages one page of its own. A dressed avatar takes its body from
/// one suit's page and every worn part from another; each change of page is a separate draw call, which is what
/// made a crowd of dressed avatars several times dearer than bare ones. The regions its slots show are copied,
/// pixel for pixel with a margin of their neighbours (so filtering at their edges reads what it read before), onto
/// one new page, and the slots are pointed at the copies. The page goes with the skeleton's object.
/// </summary>
public static class SkeletonPage
{
    /// <summary>Pixels of each region's surroundings copied with it: bilinear filtering reads one.</summary>
    public const int Margin = 2;
    const int MaxSide = 4096;

    /// <summary>
    /// Packs the regions shown by <paramref name="avatar"/>'s slots onto one page and points the slots there.
    /// Returns the new page, or null when there is nothing to gain (one page already, or no pixels to copy).
    /// </summary>
    public static Texture? Pack(SkeletonAnimation avatar, string name = "avatar page")
    {
        var skeleton = avatar.Skeleton;
        if (skeleton == null) return null;
        var regions = new List<AtlasRegion>();
        var pages = new HashSet<Texture>();
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment?.Region is not { Texture: { IsDisposed: false } page } region) continue;
            if (page is { OnGpu: false, CpuPixels: null }) return null;
            pages.Add(page);
            if (!regions.Contains(region)) regions.Add(region);
        }
        if (pages.Count < 2) return null;
        bool onGpu = pages.First().OnGpu;
        if (pages.Any(p => p.OnGpu != onGpu)) return null;

        var layout = Layout(regions);
        if (layout == null) return null;
        var (width, height, places) = layout.Value;
        var texture = onGpu ? CopyOnGpu(width, height, places) : CopyOnCpu(width, height, places);
        if (texture == null) return null;
        texture.Name = name;

        var atlas = Atlas.Packed(name, width, height, texture, places.Select(p => (p.Source, p.X + Margin, p.Y + Margin)));
        var copies = new Dictionary<AtlasRegion, AtlasRegion>();
        for (int i = 0; i < regions.Count; i++) copies[regions[i]] = atlas.Regions[i];
        foreach (var slot in skeleton.Slots)
            if (slot.Attachment is { Region: { } region } a && copies.TryGetValue(region, out var copy))
                slot.Attachment = a.OnPage(copy);

        avatar.GameObject.AddComponent<OwnedTexture>().Texture = texture;
        return texture;
    }

    /// <summary>Shelves, tallest first; each place is the top-left of a region's margin box.</summary>
    internal static (int Width, int Height, List<(AtlasRegion Source, int X, int Y)> Places)? Layout(IReadOnlyList<AtlasRegion> regions)
    {
        int Box(int span) => span + 2 * Margin;
        long area = regions.Sum(r => (long)Box(r.PageSpanX) * Box(r.PageSpanY));
        int width = Math.Max(regions.Max(r => Box(r.PageSpanX)), (int)BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area))));
        if (width > MaxSide) return null;
        var order = Enumerable.Range(0, regions.Count).OrderByDescending(i => Box(regions[i].PageSpanY)).ToList();
        var at = new (int X, int Y)[regions.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = Box(regions[i].PageSpanX), h = Box(regions[i].PageSpanY);
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            at[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = y + shelf;
        if (height > MaxSide) return null;
        return (width, height, regions.Select((r, i) => (r, at[i].X, at[i].Y)).ToList());
    }

    /// <summary>The source rectangle of a margin box, cut to its page, and where on the box it starts.</summary>
    static (int X, int Y, int W, int H, int IntoX, int IntoY) SourceBox(AtlasRegion r)
    {
        int x0 = Math.Max(0, r.X - Margin), y0 = Math.Max(0, r.Y - Margin);
        int x1 = Math.Min(r.Atlas.PageWidth, r.X + r.PageSpanX + Margin), y1 = Math.Min(r.Atlas.PageHeight, r.Y + r.PageSpanY + Margin);
        // Pages are read at their texture's size (the atlas text's size is the same by construction, but never trust it).
        if (r.Texture is { } t) { x1 = Math.Min(x1, t.Width); y1 = Math.Min(y1, t.Height); }
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0), x0 - (r.X - Margin), y0 - (r.Y - Margin));
    }

    static Texture CopyOnCpu(int width, int height, List<(AtlasRegion Source, int X, int Y)> places)
    {
        var pixels = new byte[width * height * 4];
        foreach (var (r, bx, by) in places)
        {
            var src = r.Texture!.CpuPixels!;
            var (sx, sy, w, h, ix, iy) = SourceBox(r);
            if (w == 0 || h == 0) continue;
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(src, ((sy + row) * r.Texture.Width + sx) * 4, pixels, ((by + iy + row) * width + bx + ix) * 4, w * 4);
        }
        return Texture.FromPixels(width, height, pixels);
    }

    // GL blend factors for a plain copy: the source replaces what is there, alpha included.
    const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws the margin boxes 1:1 into a render texture with blending off, so every pixel arrives unchanged, and
    /// keeps its colour texture as the page. Rows are drawn flipped: a render texture's first row is the bottom of
    /// what was drawn, and the page must read like a loaded image, first row at the top.
    /// </summary>
    static Texture? CopyOnGpu(int width, int height, List<(AtlasRegion Source, int X, int Y)> places)
    {
        if (!Graphics.Available) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target)) return null;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var (r, bx, by) in places)
        {
            var (sx, sy, w, h, ix, iy) = SourceBox(r);
            if (w == 0 || h == 0) continue;
            var source = new Rectangle(sx, sy, w, -h);
            var dest = new Rectangle(bx + ix, height - (by + iy) - h, w, h);
            Raylib.DrawTexturePro(r.Texture!.Handle, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // The framebuffer has done its work; its colour texture lives on as the page.
        Rlgl.UnloadFramebuffer(target.Id);
        var handle = target.Texture;
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return new Texture(handle, width, height);
    }

    /// <summary>Frees a texture that only its object uses when the object goes.</summary>
    sealed class OwnedTexture : Component
    {
        public Texture? Texture;

        protected internal override void OnDestroy()
        {
            Texture?.Dispose();
            Texture = null;
        }
    }
}
