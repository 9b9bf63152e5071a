using Raylib_cs;

namespace Engine;

/// <summary>
/// An image on the GPU, or only its size when no window is open (the headless host decodes images
/// on the CPU for their size and keeps their pixels, so readers and tests still work).
/// </summary>
public sealed class Texture : IDisposable
{
    internal Texture2D Handle;
    /// <summary>The raylib texture, for code that draws with raylib directly.</summary>
    public Texture2D RaylibHandle => Handle;
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";
    /// <summary>Pixels kept on the CPU (RGBA, rows from the top) when the texture was made without a GPU.</summary>
    public byte[]? CpuPixels { get; private set; }
    public bool OnGpu => Handle.Id != 0;
    public bool IsDisposed { get; private set; }

    static int _live;

    /// <summary>Textures made and not yet disposed, for tests that look for leaks.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    internal Texture(Texture2D handle, int width, int height, byte[]? cpuPixels = null)
    {
        Interlocked.Increment(ref _live);
        Handle = handle;
        Width = width;
        Height = height;
        CpuPixels = cpuPixels;
    }

    /// <summary>Decodes an encoded image (PNG, JPG...). Null when the bytes do not decode.</summary>
    public static unsafe Texture? FromEncoded(byte[] bytes, string extension = ".png")
    {
        if (bytes.Length == 0) return null;
        var image = Raylib.LoadImageFromMemory(extension.StartsWith('.') ? extension : "." + extension, bytes);
        if (image.Data == null || image.Width <= 0) return null;
        try { return FromImage(image); }
        finally { Raylib.UnloadImage(image); }
    }

    public static Texture? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        return FromEncoded(File.ReadAllBytes(path), Path.GetExtension(path));
    }

    /// <summary>A texture from raw RGBA pixels, rows from the top.</summary>
    public static unsafe Texture FromPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        if (!Graphics.Available) return new Texture(default, width, height, rgba);
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var handle = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
            return new Texture(handle, width, height);
        }
    }

    internal static unsafe Texture FromImage(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (!Graphics.Available)
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new Span<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(default, image.Width, image.Height, pixels);
        }
        var handle = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return new Texture(handle, image.Width, image.Height);
    }

    /// <summary>Reads the pixels back (RGBA, rows from the top).</summary>
    public unsafe byte[] ReadPixels()
    {
        if (CpuPixels != null) return (byte[])CpuPixels.Clone();
        var image = Raylib.LoadImageFromTexture(Handle);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[Width * Height * 4];
            new Span<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    bool _repeat;

    /// <summary>Repeat wrapping, for layers that scroll by texture offset.</summary>
    public bool Repeat
    {
        get => _repeat;
        set
        {
            _repeat = value;
            if (OnGpu) Raylib.SetTextureWrap(Handle, value ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Interlocked.Decrement(ref _live);
        if (OnGpu && Graphics.Available) Raylib.UnloadTexture(Handle);
        Handle = default;
        CpuPixels = null;
    }
}

/// <summary>Whether a GPU context exists (a window host); headless hosts draw nothing.</summary>
public static class Graphics
{
    public static bool Available { get; internal set; }

    /// <summary>The window's size in pixels; the headless host reports the settings' size.</summary>
    public static int ScreenWidth { get; internal set; } = 1280;
    public static int ScreenHeight { get; internal set; } = 720;

    static Texture? _white;

    /// <summary>A 1 × 1 white texture for untextured shapes.</summary>
    public static Texture White => _white is { IsDisposed: false } w ? w : _white = Texture.FromPixels(1, 1, [255, 255, 255, 255]);

    internal static void ResetResources() => _white = null;
}
