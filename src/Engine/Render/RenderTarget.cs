using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// A texture that a camera renders the world into on demand, seeing only the layers of its culling mask,
/// cleared to its background colour. Rendering works only with a window; headless it reports failure
/// (false or null), logged once. GL keeps render textures upside down: pixels read back, textures and
/// sprites made from them are turned the right way up.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    // GL blend factors: colour blends as usual, alpha accumulates, so a transparent clear keeps clean edges.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    RenderTexture2D _texture;
    int _madeIn;
    bool _rendered;

    // Every host starts a new GL context (a new window); textures of an earlier one are gone with it.
    static int _generation;
    static RenderTarget() => Runtime.Resetting += () => _generation++;

    bool Live => _texture.Id != 0 && _madeIn == _generation;

    public int Width { get; }
    public int Height { get; }
    public bool IsDisposed { get; private set; }
    /// <summary>Whether something has been rendered into it since it was made.</summary>
    public bool HasImage => _rendered && !IsDisposed && Live;

    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target size {width} × {height}");
        Width = width;
        Height = height;
    }

    /// <summary>Renders what <paramref name="camera"/> sees into this texture, now (also from an end-of-frame routine).</summary>
    public bool Render(Camera camera)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(RenderTarget));
        if (!Graphics.Available)
        {
            Log.WarnOnce("render-target.headless", "render targets need a window: nothing is rendered headless");
            return false;
        }
        if (!Live)
        {
            _rendered = false;
            _madeIn = _generation;
            _texture = Raylib.LoadRenderTexture(Width, Height);
            if (!Raylib.IsRenderTextureValid(_texture))
            {
                Log.WarnOnce("render-target.create", $"render target {Width} × {Height} could not be made");
                _texture = default;
                return false;
            }
        }
        var own = camera.TargetTexture;
        var size = camera.TargetSize;
        camera.TargetTexture = this;
        camera.TargetSize = null;
        try
        {
            Raylib.BeginTextureMode(_texture);
            var bg = camera.BackgroundColor;
            Raylib.ClearBackground(new Color(bg.R * bg.A, bg.G * bg.A, bg.B * bg.A, bg.A).ToRaylib());
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawList.DrawWorld(camera);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        finally
        {
            camera.TargetTexture = own;
            camera.TargetSize = size;
        }
        _rendered = true;
        return true;
    }

    /// <summary>The pixels, RGBA with rows from the top; null when nothing has been rendered.</summary>
    public unsafe byte[]? ReadPixels()
    {
        if (!HasImage || !Graphics.Available) return null;
        var image = Raylib.LoadImageFromTexture(_texture.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[Width * Height * 4];
            new Span<byte>(image.Data, pixels.Length).CopyTo(pixels);
            Unpremultiply(pixels);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Edges blended over a transparent clear hold colour times alpha; divide it back out.</summary>
    static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
    }

    /// <summary>A new texture holding a copy of the current image; null when there is none.</summary>
    public Texture? ToTexture(string name = "")
    {
        var pixels = ReadPixels();
        if (pixels == null) return null;
        var texture = Texture.FromPixels(Width, Height, pixels);
        texture.Name = name;
        return texture;
    }

    /// <summary>A sprite over a copy of the whole current image; null when there is none.</summary>
    public Sprite? ToSprite(Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, string name = "") =>
        ToTexture(name) is { } t ? new Sprite(t, pivot: pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit: pixelsPerUnit) : null;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (Live && Graphics.Available) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
    }
}

public static class CameraRendering
{
    /// <summary>Renders the camera into its <see cref="Camera.TargetTexture"/>; false without one or headless.</summary>
    public static bool Render(this Camera camera)
    {
        if (camera.TargetTexture is not { } target)
        {
            Log.Warn($"camera '{camera.Name}' has no target texture to render into");
            return false;
        }
        return target.Render(camera);
    }
}
