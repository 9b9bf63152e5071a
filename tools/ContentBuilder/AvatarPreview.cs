using System.Text;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// Dresses a base suit with worn parts from built bundles, the way the game's avatar builder does, so the art can
/// be looked at and timed: the parts' skin entries, slot defaults and deform timelines go into the base document,
/// the merged text is read over every atlas (base first) at scale 0.01, and each part's slots are laid over that
/// part's own regions. Textures are decoded only when <paramref name="withTextures"/> is set.
/// </summary>
public static class AvatarPreview
{
    public static SkeletonAnimation Dress(Func<string, byte[]> readAsset, int baseSuit, IReadOnlyList<(int Suit, int Type)> parts,
        string view, bool withTextures, Transform? parent = null)
    {
        string P(int suit, string ext) => $"avatar/suit{suit}/{view}{ext}";
        JsonObject Doc(int suit) => SkeletonJson.Parse(Encoding.UTF8.GetString(readAsset(P(suit, ".json"))), P(suit, ".json"));
        Atlas LoadAtlas(int suit)
        {
            var texture = withTextures ? Texture.FromEncoded(readAsset(P(suit, ".png"))) : null;
            return Atlas.Parse(Encoding.UTF8.GetString(readAsset(P(suit, ".atlas.txt"))), texture, P(suit, ".atlas.txt"));
        }

        var doc = Doc(baseSuit);
        var baseSkin = (JsonObject)doc["skins"]![AvatarRig.Skin]!;
        var atlases = new List<Atlas> { LoadAtlas(baseSuit) };
        var partAtlases = new List<(Atlas Atlas, string[] Slots)>();
        foreach (var (suit, type) in parts)
        {
            var part = Doc(suit);
            var slots = AvatarRig.PartSlots[type];
            var partSkin = (JsonObject)part["skins"]![AvatarRig.Skin]!;
            foreach (var s in slots)
            {
                if (partSkin[s] is { } entry) baseSkin[s] = entry.DeepClone();
                var baseSlot = SlotNamed(doc, s);
                if (SlotNamed(part, s)["attachment"] is { } a) { if (baseSlot["attachment"] == null) baseSlot["attachment"] = a.DeepClone(); }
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
            var atlas = LoadAtlas(suit);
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
        SkeletonPage.Pack(avatar, $"suit{baseSuit} dressed page");
        return avatar;
    }

    static JsonObject SlotNamed(JsonObject doc, string name) =>
        ((JsonArray)doc["slots"]!).First(x => (string?)x!["name"] == name)!.AsObject();
}
