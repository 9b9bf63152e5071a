namespace ContentBuilder;

/// <summary>
/// Scrambled bundles: an asset's bytes XORed with the bundle key repeated from the first byte, written to
/// "&lt;platform folder&gt;/&lt;asset path&gt;.zpack". The same operation unscrambles.
/// </summary>
public static class Bundles
{
    public static byte[] Scramble(ReadOnlySpan<byte> bytes, byte[] key)
    {
        if (key.Length == 0) throw new ArgumentException("the bundle key is empty", nameof(key));
        var result = new byte[bytes.Length];
        for (int i = 0; i < bytes.Length; i++) result[i] = (byte)(bytes[i] ^ key[i % key.Length]);
        return result;
    }

    /// <summary>Writes one bundle; <paramref name="assetPath"/> is relative with '/' separators and may not leave the folder.</summary>
    public static string Write(string platformDir, string assetPath, ReadOnlySpan<byte> bytes, byte[] key)
    {
        var path = Engine.Paths.Resolve(platformDir, assetPath + ".zpack");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Scramble(bytes, key));
        return path;
    }

    /// <summary>Reads a bundle back to the asset's bytes.</summary>
    public static byte[] Read(string platformDir, string assetPath, byte[] key) =>
        Scramble(File.ReadAllBytes(Engine.Paths.Resolve(platformDir, assetPath + ".zpack")), key);
}
