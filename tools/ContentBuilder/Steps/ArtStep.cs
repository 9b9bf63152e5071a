using System.Text;

/// <summary>
/// Generated art (icons, planets, skills, medals, heads, badges, parallax layers) from the manifests in content/art/,
/// and the game's sounds from content/audio/manifest.json. Bundles are scrambled with the settings' key.
/// </summary>
public sealed class ArtStep : IBuildStep
{
    public string Name => "art and sounds";

    public void Check(BuildContext context)
    {
        foreach (var manifest in new[] { "art/manifest.json", "audio/manifest.json" })
            if (!File.Exists(context.Content(manifest))) context.Fail($"{manifest}: missing");
        if (File.Exists(context.Content("art/manifest.json")))
        {
            try
            {
                var listed = ArtBuilder.ReadManifests(context.ContentDir).Where(a => a.IntoResources).Select(a => a.Path).ToHashSet();
                foreach (var name in Skin.All)
                    if (!listed.Contains(name)) context.Fail($"art manifests: skin picture '{name}' that the screens use is not listed (content/art/skin.json)");
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or ArtSpecException) { context.Fail($"art manifests: {e.Message}"); }
        }
    }

    public void Write(BuildContext context)
    {
        var key = Encoding.UTF8.GetBytes(context.Settings?["bundleKey"]?.GetValue<string>() ?? "");
        ArtBuilder.Build(context.ContentDir, context.PackageDir, key);
        SoundBuilder.Build(context.ContentDir, context.PackageDir);
    }
}
