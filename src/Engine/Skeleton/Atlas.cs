using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// One packed page of images and the named regions on it, read from our atlas text. The page's file name in
/// the text is only a label: the caller hands in the texture it loaded from its own bundle (or none, headless).
/// </summary>
public sealed class Atlas
{
    readonly Dictionary<string, AtlasRegion> _byName = new(StringComparer.Ordinal);
    readonly List<AtlasRegion> _regions = new();

    /// <summary>The file name the text gives for the page (never opened).</summary>
    public string PageName { get; private set; } = "";
    public int PageWidth { get; private set; }
    public int PageHeight { get; private set; }
    /// <summary>The page texture; null draws nothing but keeps every coordinate working.</summary>
    public Texture? Texture { get; set; }
    public IReadOnlyList<AtlasRegion> Regions => _regions;

    /// <summary>The first region of that name, or null.</summary>
    public AtlasRegion? FindRegion(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Reads an atlas text; <paramref name="source"/> names it in error messages.</summary>
    public static Atlas Parse(string text, Texture? texture, string source = "atlas")
    {
        var atlas = new Atlas { Texture = texture };
        AtlasRegion? region = null;
        bool page = false;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string Where() => $"{source} line {lineNo}";
            switch (key)
            {
                case "page":
                    if (page) throw new InvalidDataException($"{Where()}: an atlas has one page");
                    page = true;
                    atlas.PageName = rest;
                    break;
                case "size" when region == null:
                    if (!page) throw new InvalidDataException($"{Where()}: 'size' before 'page'");
                    (atlas.PageWidth, atlas.PageHeight) = Pair(rest, Where);
                    if (atlas.PageWidth <= 0 || atlas.PageHeight <= 0) throw new InvalidDataException($"{Where()}: page size must be positive");
                    break;
                case "region":
                    if (atlas.PageWidth <= 0) throw new InvalidDataException($"{Where()}: region before the page and its size");
                    if (rest.Length == 0) throw new InvalidDataException($"{Where()}: region without a name");
                    region = new AtlasRegion(atlas, rest);
                    atlas._regions.Add(region);
                    atlas._byName.TryAdd(rest, region);
                    break;
                default:
                    if (region == null) throw new InvalidDataException($"{Where()}: '{key}' outside a region");
                    region.Set(key, rest, Where);
                    break;
            }
        }
        if (!page) throw new InvalidDataException($"{source}: no page");
        foreach (var r in atlas._regions) r.Finish(source);
        return atlas;
    }

    /// <summary>
    /// A page of its own made by copying regions of other pages: each copy keeps its source's size, rotation and
    /// whitespace and sits at the given page pixels.
    /// </summary>
    internal static Atlas Packed(string name, int width, int height, Texture? texture, IEnumerable<(AtlasRegion Source, int X, int Y)> places)
    {
        var atlas = new Atlas { Texture = texture, PageName = name, PageWidth = width, PageHeight = height };
        foreach (var (source, x, y) in places)
        {
            var region = new AtlasRegion(atlas, source, x, y);
            atlas._regions.Add(region);
            atlas._byName.TryAdd(region.Name, region);
        }
        return atlas;
    }

    internal static (int, int) Pair(string text, Func<string> where)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b))
            throw new InvalidDataException($"{where()}: expected two integers, found '{text}'");
        return (a, b);
    }
}

/// <summary>
/// A named image on an atlas page. <see cref="X"/>, <see cref="Y"/> are page pixels from the top-left;
/// <see cref="Width"/>, <see cref="Height"/> the packed pixels as the image stands (before any rotation on the page);
/// the original image was <see cref="OriginalWidth"/> × <see cref="OriginalHeight"/> with the packed pixels
/// <see cref="OffsetX"/> from its left and <see cref="OffsetY"/> from its bottom. A rotated region is stored turned
/// 90° clockwise, taking <see cref="Height"/> × <see cref="Width"/> pixels of the page.
/// </summary>
public sealed class AtlasRegion
{
    public Atlas Atlas { get; }
    public string Name { get; }
    public int X { get; private set; }
    public int Y { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Rotate { get; private set; }
    public int OriginalWidth { get; private set; } = -1;
    public int OriginalHeight { get; private set; } = -1;
    public int OffsetX { get; private set; }
    public int OffsetY { get; private set; }

    internal AtlasRegion(Atlas atlas, string name)
    {
        Atlas = atlas;
        Name = name;
        Origin = this;
    }

    internal AtlasRegion(Atlas atlas, AtlasRegion copyOf, int x, int y)
    {
        Atlas = atlas;
        Name = copyOf.Name;
        Origin = copyOf.Origin;
        X = x;
        Y = y;
        Width = copyOf.Width;
        Height = copyOf.Height;
        Rotate = copyOf.Rotate;
        OriginalWidth = copyOf.OriginalWidth;
        OriginalHeight = copyOf.OriginalHeight;
        OffsetX = copyOf.OffsetX;
        OffsetY = copyOf.OffsetY;
    }

    /// <summary>The region of the atlas text this one was copied from (itself when it was read from one).</summary>
    public AtlasRegion Origin { get; }

    /// <summary>Page pixels the region covers as stored (turned when rotated).</summary>
    public int PageSpanX => Rotate ? Height : Width;
    public int PageSpanY => Rotate ? Width : Height;

    public Texture? Texture => Atlas.Texture;

    internal void Set(string key, string value, Func<string> where)
    {
        switch (key)
        {
            case "xy": (X, Y) = Atlas.Pair(value, where); break;
            case "size": (Width, Height) = Atlas.Pair(value, where); break;
            case "orig": (OriginalWidth, OriginalHeight) = Atlas.Pair(value, where); break;
            case "offset": (OffsetX, OffsetY) = Atlas.Pair(value, where); break;
            case "rotate":
                Rotate = value switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw new InvalidDataException($"{where()}: rotate must be true or false, found '{value}'"),
                };
                break;
            default: throw new InvalidDataException($"{where()}: unknown region key '{key}'");
        }
    }

    internal void Finish(string source)
    {
        if (OriginalWidth < 0) (OriginalWidth, OriginalHeight) = (Width, Height);
        int pw = PageSpanX, ph = PageSpanY;
        if (Width <= 0 || Height <= 0 || X < 0 || Y < 0 || X + pw > Atlas.PageWidth || Y + ph > Atlas.PageHeight)
            throw new InvalidDataException($"{source}: region '{Name}' lies outside its page or has no size");
        if (OffsetX < 0 || OffsetY < 0 || OffsetX + Width > OriginalWidth || OffsetY + Height > OriginalHeight)
            throw new InvalidDataException($"{source}: region '{Name}' does not fit its original size");
    }

    /// <summary>
    /// Maps a point of the original image (u right, v down, both 0..1 over the original size, whitespace
    /// included) to page texture coordinates, following the packing's trim and rotation.
    /// </summary>
    public Vector2 PageUv(float u, float v)
    {
        float px = u * OriginalWidth - OffsetX;
        float py = v * OriginalHeight - (OriginalHeight - Height - OffsetY);
        float x, y;
        if (Rotate) { x = X + (Height - py); y = Y + px; }
        else { x = X + px; y = Y + py; }
        return new Vector2(x / Atlas.PageWidth, y / Atlas.PageHeight);
    }
}
