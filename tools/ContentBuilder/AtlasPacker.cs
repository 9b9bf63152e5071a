/*
 * Pack first decides what part of each image to keep and whether to turn it, then assigns shelf
 * positions, and only then knows the page height and can draw. Placed carries these decisions from
 * step to step, so the drawing and the atlas text describe the same layout. The source images are
 * only read; the caller still owns them and may dispose them once Pack returns.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

/// <summary>
/// Packs named images onto one page in shelves: transparent margins are trimmed (unless a mesh needs the whole
/// image), tall images are stored turned 90° clockwise, and the result is the page PNG plus our atlas text.
/// </summary>
public static class AtlasPacker
{
    /// <summary>
    /// Empty pixels between images and along the page edges, so that texture filtering does not
    /// pick up a neighbour's colours.
    /// </summary>
    const int Padding = 2;

    public sealed record Item(string Name, SKBitmap Image, bool Trim = true);

    public sealed record Result(byte[] Png, string AtlasText, int Width, int Height);

    sealed class Placed
    {
        public required Item Item;
        public SKRectI Kept;   // pixels kept, in image pixels (y down)
        public bool Rotate;
        public int X, Y;
        /// <summary>
        /// Size as it lies on the page: a kept area of 20x50 that is turned takes up 50x20. Layout
        /// must use these, whereas the atlas text reports Kept.
        /// </summary>
        public int StoredW => Rotate ? Kept.Height : Kept.Width;
        public int StoredH => Rotate ? Kept.Width : Kept.Height;
    }

    public static Result Pack(string pageName, IReadOnlyList<Item> items, int minWidth = 128)
    {
        var placed = items.Select(i =>
        {
            var kept = i.Trim ? OpaqueBounds(i.Image) : new SKRectI(0, 0, i.Image.Width, i.Image.Height);
            // Turns an image more than about one and a half times as tall as wide, which keeps
            // shelves low. The division is in integers: width 5 gives a limit of 7, so height 8 is
            // turned and 7 is not.
            return new Placed { Item = i, Kept = kept, Rotate = kept.Height > kept.Width * 3 / 2 };
        }).ToList();
        // Wide enough for the widest stored image plus both margins, so each image fits on a shelf
        // of its own. A widest image of 130 needs 134 and gets 256.
        int width = Math.Max(minWidth, placed.Count == 0 ? 1 : placed.Max(p => p.StoredW) + 2 * Padding);
        width = NextPowerOfTwo(width);
        // Tallest first keeps the shelves full.
        int x = Padding, y = Padding, shelf = 0;
        // Ties are broken by ordinal name, which makes the layout independent of input order and
        // machine culture as long as names differ.
        foreach (var p in placed.OrderByDescending(p => p.StoredH).ThenBy(p => p.Item.Name, StringComparer.Ordinal))
        {
            if (x + p.StoredW + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            p.X = x;
            p.Y = y;
            x += p.StoredW + Padding;
            shelf = Math.Max(shelf, p.StoredH);
        }
        // Rounds up to a multiple of four: 53 becomes 56. An empty list still yields a page 4
        // high.
        int height = Math.Max(4, (y + shelf + Padding + 3) / 4 * 4);

        using var page = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(page))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var p in placed)
            {
                var src = SKRect.Create(p.Kept.Left, p.Kept.Top, p.Kept.Width, p.Kept.Height);
                canvas.Save();
                canvas.Translate(p.X, p.Y);
                // A kept pixel at (x, y) lands at (Kept.Height - y, x) from the placed corner.
                // Without the shift to the right, the turn would swing the image out to the left
                // of its slot.
                if (p.Rotate)
                {
                    // Turned clockwise: the image's top edge ends on the right.
                    canvas.Translate(p.Kept.Height, 0);
                    canvas.RotateDegrees(90);
                }
                canvas.DrawBitmap(p.Item.Image, src, SKRect.Create(0, 0, p.Kept.Width, p.Kept.Height));
                canvas.Restore();
            }
        }
        using var image = SKImage.FromBitmap(page);
        var png = image.Encode(SKEncodedImageFormat.Png, 100).ToArray();

        var text = new StringBuilder();
        text.Append("page ").Append(pageName).Append('\n');
        text.Append("size ").Append(I(width)).Append(' ').Append(I(height)).Append('\n');
        foreach (var p in placed)
        {
            var img = p.Item.Image;
            text.Append("region ").Append(p.Item.Name).Append('\n');
            text.Append("  xy ").Append(I(p.X)).Append(' ').Append(I(p.Y)).Append('\n');
            text.Append("  size ").Append(I(p.Kept.Width)).Append(' ').Append(I(p.Kept.Height)).Append('\n');
            text.Append("  rotate ").Append(p.Rotate ? "true" : "false").Append('\n');
            text.Append("  orig ").Append(I(img.Width)).Append(' ').Append(I(img.Height)).Append('\n');
            // The vertical offset counts from the bottom of the untrimmed image: height 100 with
            // kept rows ending at 90 gives 10.
            text.Append("  offset ").Append(I(p.Kept.Left)).Append(' ').Append(I(img.Height - p.Kept.Bottom)).Append('\n');
        }
        return new Result(png, text.ToString(), width, height);
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully transparent (one pixel when none is).</summary>
    public static SKRectI OpaqueBounds(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        // Starts inside out so the first visible pixel sets all four edges; x1 staying at -1 means
        // none was found. Right and bottom are exclusive, so a lone pixel at (3, 4) gives (3, 4,
        // 4, 5).
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (bitmap.GetPixel(x, y).Alpha == 0) continue;
            if (x < x0) x0 = x;
            if (x > x1) x1 = x;
            if (y < y0) y0 = y;
            if (y > y1) y1 = y;
        }
        return x1 < 0 ? new SKRectI(0, 0, 1, 1) : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }

    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
