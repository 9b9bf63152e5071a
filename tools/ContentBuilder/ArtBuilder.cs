using System.Text.Json.Nodes;
using Engine;
using SkiaSharp;

/// <summary>
/// Draws the made-up art that the manifests in content/art/ list (manifest.json, then every other *.json there in
/// name order, so each area of the game keeps its pictures in a file of its own) and writes each picture where the game looks for it:
/// into a scrambled bundle (Standalone/&lt;path&gt;.zpack), into the packaged resources (Resources/&lt;path&gt;.png), or both.
/// The same manifest always gives the same bytes, so file lists and checksums stay stable between builds.
/// </summary>
public static class ArtBuilder
{
    public const string ManifestPath = "art/manifest.json";

    /// <summary>Draws every listed picture; returns the written files, relative to <paramref name="packageDir"/>.</summary>
    public static IReadOnlyList<string> Build(string contentDir, string packageDir, byte[] key)
    {
        // Refused before anything is drawn: a wrong key would only show up as unreadable bundles in the client.
        if (key.Length != ZarvoAsset.BundleCipher.KeyLength)
            throw new ArgumentException($"bundleKey must be {ZarvoAsset.BundleCipher.KeyLength} bytes, found {key.Length}", nameof(key));
        var fonts = ArtFonts.FromSettings(contentDir);
        var written = new List<string>();
        foreach (var spec in ReadManifests(contentDir))
        {
            byte[] png;
            try { png = Draw(spec, fonts); }
            catch (Exception e) when (e is not ArtSpecException)
            {
                throw new ArtSpecException(spec.Path, $"drawing failed: {e.Message}");
            }
            if (spec.IntoBundle)
            {
                Bundles.Write(Path.Combine(packageDir, Paths.Platform), spec.Path, png, key);
                written.Add($"{Paths.Platform}/{spec.Path}.zpack");
            }
            if (spec.IntoResources)
            {
                var file = Paths.Resolve(Path.Combine(packageDir, "Resources"), spec.Path + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, png);
                written.Add($"Resources/{spec.Path}.png");
                if (spec.Slice is { } slice)
                {
                    // The picture's own corners travel beside it, so the client never restates them.
                    File.WriteAllText(Paths.Resolve(Path.Combine(packageDir, "Resources"), spec.Path + Resources.BorderExtension),
                        string.Join(' ', slice.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
                    written.Add($"Resources/{spec.Path}{Resources.BorderExtension}");
                }
            }
        }
        return written;
    }

    /// <summary>The manifest files of <paramref name="contentDir"/>: manifest.json first, then the others by name.</summary>
    public static IEnumerable<string> ManifestFiles(string contentDir)
    {
        var main = Path.Combine(contentDir, ManifestPath);
        var others = Directory.Exists(Path.GetDirectoryName(main))
            ? Directory.GetFiles(Path.GetDirectoryName(main)!, "*.json").Where(f => Path.GetFileName(f) != "manifest.json").Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();
        return others.Prepend(main);
    }

    /// <summary>Every entry of every manifest; a path listed twice, in one file or in two, is refused.</summary>
    public static List<ArtSpec> ReadManifests(string contentDir)
    {
        var all = new List<ArtSpec>();
        var seen = new Dictionary<string, string>();
        foreach (var file in ManifestFiles(contentDir))
            foreach (var spec in ReadManifest(file))
            {
                if (seen.TryGetValue(spec.Path, out var first))
                    throw new ArtSpecException(spec.Path, $"listed in {Path.GetFileName(first)} and again in {Path.GetFileName(file)}");
                seen[spec.Path] = file;
                all.Add(spec);
            }
        return all;
    }

    public static List<ArtSpec> ReadManifest(string manifestFile)
    {
        var root = JsonNode.Parse(File.ReadAllText(manifestFile)) as JsonObject
                   ?? throw new InvalidDataException($"{manifestFile}: not a JSON object");
        var assets = root["assets"] as JsonArray ?? throw new InvalidDataException($"{manifestFile}: no \"assets\" list");
        var specs = new List<ArtSpec>();
        var seen = new HashSet<string>();
        for (int i = 0; i < assets.Count; i++)
        {
            var entry = assets[i] as JsonObject ?? throw new InvalidDataException($"{manifestFile}: entry {i} is not an object");
            var spec = new ArtSpec(entry);
            if (!Paths.TryResolve("/package", spec.Path, out _, out var why)) throw new ArtSpecException(spec.Path, why);
            if (!seen.Add(spec.Path)) throw new ArtSpecException(spec.Path, "listed twice");
            specs.Add(spec);
        }
        return specs;
    }

    /// <summary>The picture of one manifest entry, PNG-encoded.</summary>
    public static byte[] Draw(ArtSpec spec, ArtFonts fonts)
    {
        var (w, h) = spec.Size(DefaultSize(spec));
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
                            ?? throw new ArtSpecException(spec.Path, $"cannot make a {w} x {h} picture");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var painter = new ArtPainter(canvas, w, h, spec, fonts);
        switch (spec.Kind)
        {
            case "icon": painter.Icon(); break;
            case "skill": painter.Skill(); break;
            case "medal": painter.Medal(); break;
            case "head": painter.Head(); break;
            case "badge": painter.Badge(); break;
            case "podium": painter.Podium(); break;
            case "stamp": painter.Stamp(); break;
            case "planet": painter.Planet(); break;
            case "ring": painter.Ring(); break;
            case "layer": painter.Layer(); break;
            case "skin": painter.Skin(); break;
            default: throw new ArtSpecException(spec.Path, $"unknown kind '{spec.Kind}'");
        }
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    internal static (int, int) DefaultSize(ArtSpec spec) => spec.Kind switch
    {
        "layer" => (1279, 720),
        "planet" => (256, 256),
        "ring" => (320, 120),
        "skill" => (96, 96),
        "skin" => (96, 96),
        _ => (128, 128),
    };
}

/// <summary>A manifest entry that cannot be drawn; the message names its path.</summary>
public sealed class ArtSpecException(string path, string why) : Exception($"art '{path}': {why}");

/// <summary>One manifest entry: where it goes, what draws it, and the drawing's parameters.</summary>
public sealed class ArtSpec
{
    readonly JsonObject _entry;

    public ArtSpec(JsonObject entry)
    {
        _entry = entry;
        Path = Text("path") is { Length: > 0 } p ? p.Replace('\\', '/') : throw new InvalidDataException("an art entry has no \"path\"");
        Kind = Text("kind") ?? throw new ArtSpecException(Path, "no \"kind\"");
        var into = _entry["into"] switch
        {
            JsonArray list => list.Select(n => n?.GetValue<string>() ?? "").ToArray(),
            JsonValue one => [one.GetValue<string>()],
            _ => throw new ArtSpecException(Path, "no \"into\" (bundle, resource or both)"),
        };
        foreach (var target in into)
            if (target != "bundle" && target != "resource") throw new ArtSpecException(Path, $"unknown target '{target}'");
        IntoBundle = into.Contains("bundle");
        IntoResources = into.Contains("resource");
        if (_entry["slice"] is { } slice)
        {
            var borders = slice is JsonArray { Count: 4 } list && list.All(n => n is JsonValue v && v.TryGetValue<double>(out var d) && d >= 0)
                ? list.Select(n => (float)n!.GetValue<double>()).ToArray()
                : throw new ArtSpecException(Path, "\"slice\" must be four borders [left, bottom, right, top] of zero or more pixels");
            if (!IntoResources) throw new ArtSpecException(Path, "a sliced picture must go into the resources, where its borders are read");
            var (w, h) = Size(ArtBuilder.DefaultSize(this));
            if (borders[0] + borders[2] > w || borders[1] + borders[3] > h)
                throw new ArtSpecException(Path, $"slice borders {string.Join(", ", borders)} do not fit the {w} x {h} picture");
            Slice = borders;
        }
    }

    /// <summary>A sliced picture's borders, left, bottom, right, top in pixels; null for a picture stretched whole.</summary>
    public float[]? Slice { get; }

    public string Path { get; }
    public string Kind { get; }
    public bool IntoBundle { get; }
    public bool IntoResources { get; }

    public string? Text(string key) => _entry[key] is JsonValue v ? v.ToString() : null;

    public string Text(string key, string fallback) => Text(key) ?? fallback;

    public int Int(string key, int fallback) => _entry[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public float Float(string key, float fallback) =>
        _entry[key] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : fallback;

    public SKColor Colour(string key, string fallback)
    {
        var text = Text(key, fallback);
        return SKColor.TryParse(text, out var c) ? c : throw new ArtSpecException(Path, $"\"{key}\" is not a colour: '{text}'");
    }

    /// <summary>"size": 128 or [width, height].</summary>
    public (int Width, int Height) Size((int, int) fallback)
    {
        var size = _entry["size"] switch
        {
            JsonArray { Count: 2 } wh => (wh[0]!.GetValue<int>(), wh[1]!.GetValue<int>()),
            JsonValue s => (s.GetValue<int>(), s.GetValue<int>()),
            null => fallback,
            _ => throw new ArtSpecException(Path, "\"size\" must be a number or [width, height]"),
        };
        if (size.Item1 is < 1 or > 4096 || size.Item2 is < 1 or > 4096) throw new ArtSpecException(Path, $"size {size} is out of range");
        return size;
    }

    /// <summary>The seed of the entry's random details: given, or made from its path so that it never changes.</summary>
    public int Seed => Int("seed", StableHash(Path));

    static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (var ch in s) h = (h ^ ch) * 16777619;
            return h & 0x7fffffff;
        }
    }
}

/// <summary>The two faces text is drawn with: the CJK face for Chinese glyphs and the Latin one beside it.</summary>
public sealed class ArtFonts(SKTypeface cjk, SKTypeface latin)
{
    public SKTypeface Cjk { get; } = cjk;
    public SKTypeface Latin { get; } = latin;

    public SKTypeface For(string text) => text.Any(c => c > 0x2E80) ? Cjk : Latin;

    /// <summary>The faces named by content/settings.json, else the engine's defaults, else whatever the system offers.</summary>
    public static ArtFonts FromSettings(string contentDir)
    {
        string cjk = AppSettings.CjkFont, latin = AppSettings.LatinFont;
        var settings = Path.Combine(contentDir, "settings.json");
        if (File.Exists(settings) && JsonNode.Parse(File.ReadAllText(settings)) is JsonObject o)
        {
            cjk = o["cjkFont"]?.ToString() ?? cjk;
            latin = o["latinFont"]?.ToString() ?? latin;
        }
        return new ArtFonts(Load(cjk), Load(latin));
    }

    static SKTypeface Load(string file) =>
        (File.Exists(file) ? SKTypeface.FromFile(file) : null) ?? SKTypeface.Default;
}
