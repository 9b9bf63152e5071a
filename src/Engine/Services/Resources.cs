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

    /// <summary>A whole-picture sprite with its pivot in the centre, 100 pixels per unit.</summary>
    public static Sprite? LoadSprite(string path) => LoadTexture(path) is { } t ? new Sprite(t) { Name = t.Name } : null;

    public static AudioClip? LoadAudio(string path)
    {
        if (Clips.TryGetValue(path, out var c)) return c;
        c = AudioClip.LoadPackaged(path, Root);
        Clips[path] = c;
        return c;
    }
}
