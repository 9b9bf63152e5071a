using System.Text;

/// <summary>
/// The avatar suits (every row of tables/suit.json, both views) and the train and letter skeletons, drawn from
/// content/avatar/*.json and written as bundles scrambled with the settings' key.
/// </summary>
public sealed class AvatarArtStep : IBuildStep
{
    public string Name => "avatar art";

    public void Check(BuildContext context)
    {
        try
        {
            AvatarLooks.Load(context.ContentDir);
            AvatarSuits.List(context.ContentDir);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            context.Fail($"avatar art: {e.Message}");
        }
    }

    public void Write(BuildContext context)
    {
        var key = Encoding.UTF8.GetBytes(context.Settings?["bundleKey"]?.GetValue<string>() ?? "");
        AvatarArt.Build(context.ContentDir, context.PlatformDir, key);
    }
}
