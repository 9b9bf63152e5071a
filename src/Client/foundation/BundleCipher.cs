using System.Numerics;

namespace ZarvoAsset;

/// <summary>
/// Bundles are stored as their asset's bytes XORed with a 27-byte key repeated from the first byte.
/// The key is the "bundleKey" setting, shared with the content builder; the same call scrambles and descrambles.
/// </summary>
public static class BundleCipher
{
    public const int KeyLength = Engine.AppSettings.BundleKeyLength;
    public const string Suffix = ".zpack";

    /// <summary>XORs <paramref name="buffer"/> in place with <paramref name="key"/>, key byte 0 at buffer byte 0.</summary>
    public static void Encypt(byte[] buffer, byte[] key) => Encypt(buffer.AsSpan(), key);

    public static void Encypt(Span<byte> buffer, ReadOnlySpan<byte> key)
    {
        if (key.Length != KeyLength) throw new ArgumentException($"bundle key must be {KeyLength} bytes, found {key.Length}", nameof(key));
        // Whole runs of one key period per vector lane: the repeated key is laid out once as a block that is a
        // multiple of both the key and the vector width, so the bulk of the file is XORed a vector at a time.
        int width = Vector<byte>.Count;
        int block = KeyLength * width;
        int i = 0;
        if (Vector.IsHardwareAccelerated && buffer.Length >= block)
        {
            Span<byte> pattern = stackalloc byte[block];
            for (int k = 0; k < block; k++) pattern[k] = key[k % KeyLength];
            for (; i + block <= buffer.Length; i += block)
                for (int j = 0; j < block; j += width)
                {
                    var span = buffer.Slice(i + j, width);
                    (new Vector<byte>(span) ^ new Vector<byte>(pattern.Slice(j, width))).CopyTo(span);
                }
        }
        for (int k = i % KeyLength; i < buffer.Length; i++)
        {
            buffer[i] ^= key[k];
            if (++k == KeyLength) k = 0;
        }
    }
}
