using Engine;
using ZarvoAsset;

/// <summary>Writes bundles the way the client reads them: the asset path plus ".zpack", scrambled with the bundle key.</summary>
public static class Bundles
{
    public static void Write(string platformDir, string assetPath, byte[] bytes, byte[] key)
    {
        var file = Paths.Resolve(platformDir, assetPath + BundleCipher.Suffix);
        var scrambled = (byte[])bytes.Clone();
        BundleCipher.Encypt(scrambled, key);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, scrambled);
    }

    /// <summary>Reads a bundle back to the asset's bytes (tools and tests that look at what was built).</summary>
    public static byte[] Read(string platformDir, string assetPath, byte[] key)
    {
        var bytes = File.ReadAllBytes(Paths.Resolve(platformDir, assetPath + BundleCipher.Suffix));
        BundleCipher.Encypt(bytes, key);
        return bytes;
    }
}
