using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Encoded sound bytes (WAV, OGG or MP3) with a name. Decoding happens in the audio backend when the clip is
/// first played; the length is read from the file header (0 when the header does not say).
/// </summary>
public sealed class AudioClip
{
    static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    public string Name { get; }
    /// <summary>The file type with its dot, lower case (".ogg").</summary>
    public string Extension { get; }
    public byte[] Data { get; }
    /// <summary>Seconds, from the header; 0 when unknown.</summary>
    public float Length { get; }

    AudioClip(string name, byte[] data, string extension)
    {
        Name = name;
        Data = data;
        Extension = extension;
        Length = extension switch
        {
            ".wav" => WavLength(data),
            ".ogg" => OggLength(data),
            _ => 0,
        };
    }

    /// <summary>A clip from bytes (a bundle's asset, say). Null, with a warning, for a type we cannot play.</summary>
    public static AudioClip? FromBytes(string name, byte[] data, string extension)
    {
        var ext = (extension.StartsWith('.') ? extension : "." + extension).ToLowerInvariant();
        if (!Extensions.Contains(ext))
        {
            Log.Warn($"audio clip '{name}': unsupported type '{extension}'");
            return null;
        }
        if (data.Length == 0)
        {
            Log.Warn($"audio clip '{name}': no data");
            return null;
        }
        return new AudioClip(name, data, ext);
    }

    public static AudioClip? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), Path.GetExtension(path));
    }

    /// <summary>
    /// Loads a clip packaged with the game, by a path relative to the package folder ("audio/click"); without
    /// an extension the known types are tried in turn. Null when there is none or the path leaves the package.
    /// </summary>
    public static AudioClip? LoadPackaged(string relativePath, string? root = null)
    {
        root ??= Paths.PackageRoot;
        if (!Paths.TryResolve(root, relativePath, out var full, out var why))
        {
            Log.Error($"audio clip '{relativePath}' refused: {why}");
            return null;
        }
        if (Path.HasExtension(full) && Extensions.Contains(Path.GetExtension(full).ToLowerInvariant())) return FromFile(full);
        foreach (var ext in Extensions)
            if (FromFile(full + ext) is { } clip) return clip;
        return null;
    }

    static float WavLength(byte[] d)
    {
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE")) return 0;
        uint byteRate = 0;
        for (int at = 12; at + 8 <= d.Length;)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 4));
            if (Tag(d, at, "fmt ") && at + 20 <= d.Length) byteRate = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 16));
            if (Tag(d, at, "data")) return byteRate == 0 ? 0 : Math.Min(size, (uint)(d.Length - at - 8)) / (float)byteRate;
            long next = at + 8L + size + (size & 1);
            if (next > d.Length) break;
            at = (int)next;
        }
        return 0;
    }

    static float OggLength(byte[] d)
    {
        // The rate sits in the identification header; the last page's granule position counts every sample.
        int id = IndexOf(d, "\u0001vorbis"u8, 0);
        if (id < 0 || id + 16 > d.Length) return 0;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(id + 12));
        if (rate == 0) return 0;
        for (int at = d.Length - 27; at >= 0; at--)
        {
            if (!Tag(d, at, "OggS")) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(at + 6));
            return granule > 0 ? granule / (float)rate : 0;
        }
        return 0;
    }

    static bool Tag(byte[] d, int at, string tag)
    {
        if (at < 0 || at + tag.Length > d.Length) return false;
        for (int i = 0; i < tag.Length; i++) if (d[at + i] != tag[i]) return false;
        return true;
    }

    static int IndexOf(byte[] d, ReadOnlySpan<byte> what, int from)
    {
        int i = d.AsSpan(from).IndexOf(what);
        return i < 0 ? -1 : i + from;
    }

    public override string ToString() => Name;
}
