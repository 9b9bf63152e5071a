/*
 * Validates the settings file, shares its parsed form with the other steps and copies the file
 * into the package. Check stores the object in the build context, where the art steps read the
 * bundle key and the version step reads the update server's address while writing. That is why
 * Check must have run before those steps write.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// content/settings.json becomes the package's settings.json unchanged. The client and this builder read the same
/// bundle key from it, so a key that is not exactly 27 bytes is refused here as it is at the client's start.
/// </summary>
public sealed class SettingsStep : IBuildStep
{
    public const string FileName = "settings.json";

    static readonly string[] TextKeys = { "gameServerHost", "updateServerUrl", "bundleKey", "cjkFont", "latinFont" };
    static readonly string[] PositiveIntKeys = { "gameServerPort", "windowWidth", "windowHeight", "maxFrameBytes" };

    public string Name => "settings";

    public void Check(BuildContext context)
    {
        var path = context.Content(FileName);
        if (!File.Exists(path)) { context.Fail($"{FileName}: missing"); return; }
        JsonObject? settings;
        try { settings = JsonNode.Parse(File.ReadAllText(path)) as JsonObject; }
        catch (JsonException e) { context.Fail($"{FileName}: not JSON ({e.Message})"); return; }
        // Valid JSON such as null or a list also ends up here, since the cast gives null for
        // anything but an object.
        if (settings == null) { context.Fail($"{FileName}: not a JSON object"); return; }

        foreach (var key in TextKeys)
            if (Text(settings, key) == null) context.Fail($"{FileName}: '{key}' must be a text");
        // Zero, fractions, quoted numbers and values too large for an int are all refused.
        foreach (var key in PositiveIntKeys)
            if (settings[key] is not JsonValue v || !v.TryGetValue(out int n) || n <= 0) context.Fail($"{FileName}: '{key}' must be a positive integer");

        var bundleKey = Text(settings, "bundleKey");
        // Counts UTF-8 bytes, not characters: an "é" takes two. A missing key was already reported
        // above, so it is skipped here.
        if (bundleKey != null && Encoding.UTF8.GetByteCount(bundleKey) != AppSettings.BundleKeyLength)
            context.Fail($"{FileName}: 'bundleKey' must be {AppSettings.BundleKeyLength} bytes, found {Encoding.UTF8.GetByteCount(bundleKey)}");
        var url = Text(settings, "updateServerUrl");
        if (url != null && !Uri.TryCreate(url, UriKind.Absolute, out _))
            context.Fail($"{FileName}: 'updateServerUrl' is not an absolute address");
        context.Settings = settings;
    }

    public void Write(BuildContext context)
    {
        Directory.CreateDirectory(context.PackageDir);
        File.Copy(context.Content(FileName), Path.Combine(context.PackageDir, FileName), overwrite: true);
    }

    /// <summary>
    /// Gives null when the key is absent, null or not a string; an empty string is returned as it
    /// is.
    /// </summary>
    public static string? Text(JsonObject settings, string key) =>
        settings[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
