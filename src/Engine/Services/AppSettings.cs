using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The settings file: the game server's address, the update server's default base address, the bundle key,
/// font paths and the window size. Read once at start from the package's settings.json.
/// </summary>
public static class AppSettings
{
    public const int BundleKeyLength = 27;

    static JsonObject _values = new();

    public static string GameServerHost { get; set; } = "127.0.0.1";
    public static int GameServerPort { get; set; } = 9500;
    public static string UpdateServerUrl { get; set; } = "http://127.0.0.1:9501/";
    public static string BundleKey { get; set; } = "";
    public static string CjkFont { get; set; } = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    public static string LatinFont { get; set; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public static int WindowWidth { get; set; } = 1280;
    public static int WindowHeight { get; set; } = 720;
    public static int MaxFrameBytes { get; set; } = 4 * 1024 * 1024;
    /// <summary>The most list elements one received message may build, nested lists included.</summary>
    public static int MaxListItems { get; set; } = 20_000;
    /// <summary>Seconds an update download may go without a byte before it fails.</summary>
    public static int UpdateStallSeconds { get; set; } = 20;

    /// <summary>The bundle key's bytes; refused unless exactly 27 bytes long.</summary>
    public static byte[] BundleKeyBytes
    {
        get
        {
            var bytes = Encoding.UTF8.GetBytes(BundleKey);
            if (bytes.Length != BundleKeyLength)
                throw new InvalidOperationException($"bundleKey must be {BundleKeyLength} bytes, found {bytes.Length}");
            return bytes;
        }
    }

    public static void Load(string path)
    {
        var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                   ?? throw new InvalidDataException($"{path}: not a JSON object");
        Apply(node);
    }

    public static void Apply(JsonObject node)
    {
        _values = node;
        GameServerHost = Str("gameServerHost", GameServerHost);
        GameServerPort = Int("gameServerPort", GameServerPort);
        UpdateServerUrl = Str("updateServerUrl", UpdateServerUrl);
        BundleKey = Str("bundleKey", BundleKey);
        CjkFont = Str("cjkFont", CjkFont);
        LatinFont = Str("latinFont", LatinFont);
        WindowWidth = Int("windowWidth", WindowWidth);
        WindowHeight = Int("windowHeight", WindowHeight);
        MaxFrameBytes = Int("maxFrameBytes", MaxFrameBytes);
        MaxListItems = Int("maxListItems", MaxListItems);
        UpdateStallSeconds = Int("updateStallSeconds", UpdateStallSeconds);
    }

    /// <summary>Any other key of the file, as text; null when absent.</summary>
    public static string? Get(string key) => _values.TryGetPropertyValue(key, out var v) && v != null
        ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString()
        : null;

    static string Str(string key, string fallback) => Get(key) ?? fallback;

    static int Int(string key, int fallback) => int.TryParse(Get(key), out var v) ? v : fallback;
}
