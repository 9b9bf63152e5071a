using System.Text;
using Engine;

namespace ZarvoAsset;

/// <summary>
/// Turns a bundle's bytes into the asset type a caller asked for. Text and textures come built in; any other
/// type is added with <see cref="Register"/>. A type without a decoder gives no asset.
/// </summary>
public sealed class AssetDecoders
{
    readonly Dictionary<Type, Func<byte[], string, object?>> _byType = new();

    public static AssetDecoders CreateDefault()
    {
        var decoders = new AssetDecoders();
        decoders.Register<string>((bytes, _) => DecodeText(bytes));
        decoders.Register<Texture>(DecodeTexture);
        return decoders;
    }

    /// <summary>Sets the decoder for exactly <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(Func<byte[], string, T?> decode) where T : class => _byType[typeof(T)] = decode;

    public bool Handles(Type type) => _byType.ContainsKey(type);

    /// <summary>The decoded asset, or null when no decoder takes the type or the bytes do not decode.</summary>
    public object? Decode(Type type, byte[] bytes, string assetName)
    {
        if (!_byType.TryGetValue(type, out var decode)) return null;
        try { return decode(bytes, assetName); }
        catch (Exception e)
        {
            Log.Error($"decoding '{assetName}' as {type.Name}", e);
            return null;
        }
    }

    static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    static Texture? DecodeTexture(byte[] bytes, string assetName)
    {
        var texture = Texture.FromEncoded(bytes, ImageExtension(bytes, assetName));
        if (texture != null) texture.Name = assetName;
        return texture;
    }

    /// <summary>The image decoder wants a file type; the bytes' own signature wins over the name.</summary>
    static string ImageExtension(byte[] bytes, string assetName)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])) return ".png";
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return ".jpg";
        if (b.StartsWith("BM"u8)) return ".bmp";
        var ext = Path.GetExtension(assetName);
        return string.IsNullOrEmpty(ext) ? ".png" : ext;
    }
}
