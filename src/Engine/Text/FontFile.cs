using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A TrueType file held in unmanaged memory for the rasteriser, with what it takes to put two fonts on one
/// baseline at one em size: units per em, ascent and descent ('hhea'), and which characters it has ('cmap').
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    public string Path { get; }
    internal byte* Data { get; private set; }
    internal int Length { get; }

    public int UnitsPerEm { get; } = 1000;
    /// <summary>Ascent above the baseline in font units ('hhea', what the rasteriser measures from).</summary>
    public int Ascent { get; } = 800;
    /// <summary>Descent below the baseline in font units, as a positive number.</summary>
    public int Descent { get; } = 200;

    readonly CharacterMap? _cmap;

    FontFile(string path, byte[] bytes)
    {
        Path = path;
        Length = bytes.Length;
        Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(Data, bytes.Length));
        try
        {
            var tables = ReadTables(bytes);
            if (tables.TryGetValue("head", out int head)) UnitsPerEm = Math.Max(16, (int)BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(head + 18)));
            if (tables.TryGetValue("hhea", out int hhea))
            {
                Ascent = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(hhea + 4));
                Descent = -BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(hhea + 6));
            }
            if (tables.TryGetValue("cmap", out int cmap)) _cmap = CharacterMap.Read(bytes, cmap);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warn($"font {path}: tables are cut short; using default metrics");
        }
        if (Ascent + Descent <= 0) { Ascent = UnitsPerEm * 4 / 5; Descent = UnitsPerEm / 5; }
    }

    public static FontFile? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warn($"font collections are not readable: {path}");
                return null;
            }
            return new FontFile(path, File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Log.Warn($"font {path} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the font draws this character (true when its map could not be read: let the rasteriser try).</summary>
    public bool HasGlyph(int codepoint) => _cmap?.Contains(codepoint) ?? true;

    /// <summary>
    /// The pixel height to ask the rasteriser for so that one em comes out <paramref name="emPixels"/> high:
    /// it scales ascent + descent to the height it is given, and fonts differ in how tall that is per em.
    /// </summary>
    public int RasterHeightFor(int emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (Ascent + Descent) / (float)UnitsPerEm));

    /// <summary>How far the rasteriser puts the baseline below the line top at a raster height, as it rounds it.</summary>
    public int BaselineAt(int rasterHeight) => (int)(Ascent * (rasterHeight / (float)(Ascent + Descent)));

    static Dictionary<string, int> ReadTables(byte[] font)
    {
        var result = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(font, rec, 4);
            result[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
        }
        return result;
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }

    /// <summary>The Unicode ranges of a 'cmap' table (formats 4 and 12), as sorted code point ranges.</summary>
    sealed class CharacterMap
    {
        readonly (int Start, int End)[] _ranges;

        CharacterMap((int, int)[] ranges) => _ranges = ranges;

        public bool Contains(int cp)
        {
            int lo = 0, hi = _ranges.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (cp < _ranges[mid].Start) hi = mid - 1;
                else if (cp > _ranges[mid].End) lo = mid + 1;
                else return true;
            }
            return false;
        }

        public static CharacterMap? Read(byte[] f, int cmap)
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
            int best = -1, bestFormat = 0;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec));
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec + 2));
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                int format = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub));
                // The full-range table beats the 16-bit one when a font has both.
                if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0)) { best = sub; bestFormat = format; }
            }
            if (best < 0) return null;
            var ranges = new List<(int, int)>();
            if (bestFormat == 4) ReadFormat4(f, best, ranges);
            else ReadFormat12(f, best, ranges);
            ranges.Sort();
            return new CharacterMap(ranges.ToArray());
        }

        static void ReadFormat4(byte[] f, int sub, List<(int, int)> ranges)
        {
            int segs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub + 6)) / 2;
            int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
            for (int s = 0; s < segs; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ends + s * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(starts + s * 2));
                int delta = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(deltas + s * 2));
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(offsets + s * 2));
                if (start == 0xFFFF) continue;
                if (rangeOffset == 0)
                {
                    AddRange(ranges, start, end, cp => (cp + delta) & 0xFFFF);
                    continue;
                }
                // Glyph ids come from an array; a zero there means the character is missing.
                int at = offsets + s * 2;
                AddRange(ranges, start, end, cp =>
                {
                    int g = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at + rangeOffset + (cp - start) * 2));
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                });
            }
        }

        static void AddRange(List<(int, int)> ranges, int start, int end, Func<int, int> glyphOf)
        {
            int runStart = -1;
            for (int cp = start; cp <= end; cp++)
            {
                bool has = glyphOf(cp) != 0;
                if (has && runStart < 0) runStart = cp;
                if (!has && runStart >= 0) { ranges.Add((runStart, cp - 1)); runStart = -1; }
            }
            if (runStart >= 0) ranges.Add((runStart, end));
        }

        static void ReadFormat12(byte[] f, int sub, List<(int, int)> ranges)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(sub + 12));
            for (long g = 0; g < groups; g++)
            {
                int rec = sub + 16 + (int)g * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec));
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
                if (glyph == 0) start++;
                if (start <= end) ranges.Add((start, end));
            }
        }
    }
}
