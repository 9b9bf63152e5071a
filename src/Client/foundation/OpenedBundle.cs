namespace ZarvoAsset;

/// <summary>
/// A bundle opened from its descrambled bytes. Our bundles hold exactly one asset, named after the bundle file
/// without its suffix; it is decoded into the requested type when an asset load asks for it.
/// </summary>
public sealed class OpenedBundle
{
    byte[]? _bytes;
    readonly List<object> _decoded = new();

    OpenedBundle(byte[] bytes, string mainAssetName)
    {
        _bytes = bytes;
        MainAssetName = mainAssetName;
    }

    public string MainAssetName { get; }

    /// <summary>The first asset decoded from this bundle, or null before that.</summary>
    public object? MainAsset { get; private set; }

    public string[] GetAllAssetNames() => [MainAssetName];

    /// <summary>Null when the bytes hold no asset (an empty file).</summary>
    public static OpenedBundle? LoadFromMemory(byte[]? bytes, string bundlePath)
    {
        if (bytes == null || bytes.Length == 0) return null;
        var file = bundlePath[(bundlePath.LastIndexOf('/') + 1)..];
        if (file.EndsWith(BundleCipher.Suffix, StringComparison.Ordinal)) file = file[..^BundleCipher.Suffix.Length];
        return new OpenedBundle(bytes, file);
    }

    /// <summary>Decodes the named asset as <paramref name="type"/>; the result is seen when the loader next polls it.</summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type type, AssetDecoders decoders)
    {
        object? asset = null;
        if (_bytes != null && name == MainAssetName)
        {
            asset = decoders.Decode(type, _bytes, name);
            if (asset != null)
            {
                _decoded.Add(asset);
                MainAsset ??= asset;
            }
        }
        return new AssetLoadRequest(asset);
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets taken from it are freed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _bytes = null;
        if (unloadAllLoadedObjects)
            foreach (var asset in _decoded)
                (asset as IDisposable)?.Dispose();
        _decoded.Clear();
        MainAsset = null;
    }
}

/// <summary>A running asset load from an opened bundle.</summary>
public sealed class AssetLoadRequest(object? asset)
{
    public bool IsDone => true;
    public object? Asset { get; } = asset;
}
