using System.Text;
using System.Text.Json.Nodes;
using ContentBuilder;
using Engine;

namespace Tools.Tests;

/// <summary>The avatar art built once into a temporary folder, read back through the bundle key like the client does.</summary>
public sealed class AvatarArtFixture : IDisposable
{
    public static readonly byte[] Key = Encoding.ASCII.GetBytes("Qm7#tR2vX9pL4wZ8sK1nB6cJ3hF");

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zarvo-art-" + Guid.NewGuid().ToString("N"));
    public string Platform => Path.Combine(Root, "Standalone");
    public IReadOnlyList<string> Written { get; }

    public AvatarArtFixture()
    {
        Written = AvatarArt.Build(ContentDir, Platform, Key);
    }

    public static string ContentDir
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "avatar", "models.json"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("content/avatar not found above the test folder");
        }
    }

    public string Text(string asset) => Encoding.UTF8.GetString(Bundles.Read(Platform, asset, Key));

    public JsonObject Document(string asset) => SkeletonJson.Parse(Text(asset), asset);

    public Atlas Atlas(string asset, bool withTexture = false)
    {
        Texture? texture = null;
        if (withTexture)
        {
            var png = asset.Replace(".atlas.txt", ".png");
            texture = Texture.FromEncoded(Bundles.Read(Platform, png, Key)) ?? throw new InvalidDataException($"{png} does not decode");
        }
        return Engine.Atlas.Parse(Text(asset), texture, asset);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Dresses a base suit with worn parts the way the avatar builder will: the parts' skin entries, slot defaults and
/// deform timelines go into the base document, the merged text is read over every atlas (base first), and each
/// part's slots are laid over that part's own regions.
/// </summary>
public static class TestDresser
{
    public static SkeletonAnimation Dress(AvatarArtFixture art, int baseSuit, IReadOnlyList<(int Suit, int Type)> parts, string view, Transform? parent = null)
    {
        string P(int suit, string ext) => $"avatar/suit{suit}/{view}{ext}";
        var doc = art.Document(P(baseSuit, ".json"));
        var baseSkin = (JsonObject)doc["skins"]![AvatarRig.Skin]!;
        var atlases = new List<Atlas> { art.Atlas(P(baseSuit, ".atlas.txt"), Graphics.Available) };
        var partAtlases = new List<(Atlas Atlas, string[] Slots)>();
        foreach (var (suit, type) in parts)
        {
            var part = art.Document(P(suit, ".json"));
            var slots = AvatarRig.PartSlots[type];
            var partSkin = (JsonObject)part["skins"]![AvatarRig.Skin]!;
            foreach (var s in slots)
            {
                if (partSkin[s] is { } entry) baseSkin[s] = entry.DeepClone();
                var baseSlot = ((JsonArray)doc["slots"]!).First(x => (string?)x!["name"] == s)!.AsObject();
                var partSlot = ((JsonArray)part["slots"]!).First(x => (string?)x!["name"] == s)!.AsObject();
                if (partSlot["attachment"] is { } a) { if (baseSlot["attachment"] == null) baseSlot["attachment"] = a.DeepClone(); }
                else baseSlot.Remove("attachment");
            }
            foreach (var (name, anim) in (JsonObject)doc["animations"]!)
            {
                var baseDeform = (JsonObject)anim!["deform"]![AvatarRig.Skin]!;
                var partDeform = (JsonObject)part["animations"]![name]!["deform"]![AvatarRig.Skin]!;
                foreach (var s in slots)
                {
                    baseDeform.Remove(s);
                    if (partDeform[s] is { } d) baseDeform[s] = d.DeepClone();
                }
            }
            var atlas = art.Atlas(P(suit, ".atlas.txt"), Graphics.Available);
            atlases.Add(atlas);
            partAtlases.Add((atlas, slots));
        }
        var data = SkeletonData.FromJson(SkeletonJson.Write(doc), atlases, 0.01f, $"suit{baseSuit} dressed");
        var avatar = SkeletonAnimation.NewObject(data, $"avatar{baseSuit}", parent);
        avatar.Skeleton!.SetSkin(AvatarRig.Skin);
        foreach (var (atlas, slots) in partAtlases)
        foreach (var s in slots)
        {
            var slot = avatar.Skeleton.FindSlot(s)!;
            var region = atlas.FindRegion(s);
            slot.Attachment = region == null ? null : Attachment.Remap(slot.Attachment, region, data.Scale);
        }
        return avatar;
    }
}
