/*
 * Loads the four JSON sources of the avatar art and turns them into typed objects in one pass.
 * Load reads the files, ReadModel converts each character and Colour parses colours for models and
 * clothes alike. Animations and props are passed on as raw JSON for later build steps to
 * interpret. Bad input raises an exception instead of being replaced by a default.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

/// <summary>How one clothing piece looks: a style the painter knows and two colours.</summary>
public sealed record Look(string Style, SKColor Main, SKColor Accent);

/// <summary>A character model's proportions (pixels, 100 per world unit) and base colours, from content/avatar/models.json.</summary>
public sealed class ModelLook
{
    /// <summary>
    /// Plain fields without checks of their own; ReadModel fills them all, including the two
    /// strings that have initial values here.
    /// </summary>
    public int Model, BaseSuit;
    public SKColor Skin, Hair, Eyes, Cheeks, Top, Bottom, Shoes;
    public string Ears = "round", HairStyle = "bob";
    public float HeadW, HeadH, TorsoW, TorsoH, PelvisW, PelvisH, LegLen, LegW, ArmLen, ArmW, HandR, ShoeW, ShoeH;
}

/// <summary>The readable sources of the avatar art: models, clothing looks, animations and prop colours.</summary>
public sealed class AvatarLooks
{
    public required IReadOnlyList<ModelLook> Models;
    /// <summary>Part type (1..9) → the looks its suits cycle through.</summary>
    public required IReadOnlyDictionary<int, IReadOnlyList<Look>> Clothes;
    /// <summary>
    /// Holds only the inner "animations" object, whereas Props is the whole root of its file.
    /// </summary>
    public required JsonObject Animations;
    public required JsonObject Props;

    public static AvatarLooks Load(string contentDir)
    {
        string dir = Path.Combine(contentDir, "avatar");
        JsonObject Read(string name)
        {
            var path = Path.Combine(dir, name);
            // Adds the file's path to parse and read errors, including the "not an object" one
            // thrown on this line. A missing file passes through unchanged, as that exception
            // already names it.
            try { return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException("not an object"); }
            catch (Exception e) when (e is not FileNotFoundException) { throw new InvalidDataException($"{path}: {e.Message}", e); }
        }
        var models = Read("models.json");
        // Type keys must be whole numbers. Each list of looks needs at least one entry, because
        // AvatarArt.SuitLooks takes an index modulo its length.
        var clothes = Read("clothes.json");
        return new AvatarLooks
        {
            Models = ((JsonArray)models["models"]!).Select(n => ReadModel((JsonObject)n!)).ToList(),
            Clothes = ((JsonObject)clothes["types"]!).ToDictionary(
                kv => int.Parse(kv.Key),
                kv => (IReadOnlyList<Look>)((JsonArray)kv.Value!["looks"]!).Select(l => new Look(
                    (string)l!["style"]!, Colour(l, "main"), Colour(l, "accent"))).ToList()),
            Animations = (JsonObject)Read("animations.json")["animations"]!,
            Props = Read("props.json"),
        };
    }

    static ModelLook ReadModel(JsonObject o)
    {
        // Reads as double and narrows to float. The key must exist, as there is no fallback size.
        float F(string k) => (float)o[k]!.GetValue<double>();
        return new ModelLook
        {
            Model = (int)o["model"]!, BaseSuit = (int)o["baseSuit"]!,
            Skin = Colour(o, "skin"), Hair = Colour(o, "hair"), Eyes = Colour(o, "eyes"), Cheeks = Colour(o, "cheeks"),
            Top = Colour(o, "top"), Bottom = Colour(o, "bottom"), Shoes = Colour(o, "shoes"),
            Ears = (string)o["ears"]!, HairStyle = (string)o["hairStyle"]!,
            HeadW = F("headW"), HeadH = F("headH"), TorsoW = F("torsoW"), TorsoH = F("torsoH"),
            PelvisW = F("pelvisW"), PelvisH = F("pelvisH"), LegLen = F("legLen"), LegW = F("legW"),
            ArmLen = F("armLen"), ArmW = F("armW"), HandR = F("handR"), ShoeW = F("shoeW"), ShoeH = F("shoeH"),
        };
    }

    /// <summary>
    /// A missing key turns into an empty string, which fails to parse, so absent and malformed
    /// colours end in the same error naming the key.
    /// </summary>
    internal static SKColor Colour(JsonNode o, string key) =>
        SKColor.TryParse((string?)o[key] ?? "", out var c) ? c : throw new InvalidDataException($"colour '{key}' is not #RRGGBB");
}
