using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A TrueType file held in unmanaged memory for the rasteriser, with the vertical metrics that align two fonts on one baseline.</summary>
public sealed unsafe class FontFile : IDisposable
{
    public string Path { get; }
    internal byte* Data { get; private set; }
    internal int Length { get; }
    /// <summary>Ascent as a fraction of the pixel height the rasteriser scales to.</summary>
    public float AscentRatio { get; }

    FontFile(string path, byte[] bytes)
    {
        Path = path;
        Length = bytes.Length;
        Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(Data, bytes.Length));
        AscentRatio = ReadAscentRatio(bytes);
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

    /// <summary>The rasteriser scales so that ascent − descent (from 'hhea') spans the pixel height.</summary>
    static float ReadAscentRatio(byte[] font)
    {
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                if (font[rec] == 'h' && font[rec + 1] == 'h' && font[rec + 2] == 'e' && font[rec + 3] == 'a')
                {
                    int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                    short ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(off + 4));
                    short descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(off + 6));
                    return ascent / (float)(ascent - descent);
                }
            }
        }
        catch (ArgumentOutOfRangeException) { }
        return 0.8f;
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
