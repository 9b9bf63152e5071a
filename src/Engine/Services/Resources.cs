using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Packaged resources loaded by path, without extension: pictures ("head/headportrait3" →
/// Resources/head/headportrait3.png) and sound clips ("audio/click" → Resources/audio/click.wav).
/// Loaded once and kept; a missing resource gives nothing (and is remembered as missing).
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Texture?> Textures = new();
    static readonly Dictionary<string, AudioClip?> Clips = new();

    static Resources() => Runtime.Resetting += () =>
    {
        // Textures belong to the GPU context of the host that made them.
        Textures.Clear();
        Borders.Clear();
        Clips.Clear();
    };

    public static string Root => Path.Combine(Paths.PackageRoot, "Resources");

    public static Texture? LoadTexture(string path)
    {
        if (Textures.TryGetValue(path, out var t) && t is not { IsDisposed: true }) return t;
        t = null;
        if (Paths.TryResolve(Root, path + ".png", out var full, out var why))
        {
            t = Texture.FromFile(full);
            if (t != null) t.Name = Path.GetFileName(path);
        }
        else Log.Error($"resource '{path}' refused: {why}");
        Textures[path] = t;
        return t;
    }

    static readonly Dictionary<string, Vector4> Borders = new();

    /// <summary>
    /// A whole-picture sprite with its pivot in the centre, 100 pixels per unit. A sliced picture's borders come
    /// from the small file built beside it (Resources/&lt;path&gt;.border: "left bottom right top" in pixels), so
    /// the art decides its own corners and no code restates them.
    /// </summary>
    public static Sprite? LoadSprite(string path)
    {
        if (LoadTexture(path) is not { } t) return null;
        if (!Borders.TryGetValue(path, out var border)) Borders[path] = border = ReadBorder(path);
        return new Sprite(t) { Name = t.Name, Border = border };
    }

    public const string BorderExtension = ".border";

    static Vector4 ReadBorder(string path)
    {
        if (!Paths.TryResolve(Root, path + BorderExtension, out var full, out _) || !File.Exists(full)) return Vector4.Zero;
        var parts = File.ReadAllText(full).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var v = new float[4];
        if (parts.Length != 4 || !parts.Select((p, i) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])).All(ok => ok)
            || v.Any(x => x < 0))
        {
            Log.Error($"resource '{path}{BorderExtension}': expected four borders \"left bottom right top\", found '{string.Join(' ', parts)}'");
            return Vector4.Zero;
        }
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public static AudioClip? LoadAudio(string path)
    {
        if (Clips.TryGetValue(path, out var c)) return c;
        c = AudioClip.LoadPackaged(path, Root);
        Clips[path] = c;
        return c;
    }
}
