using System.Text;

/// <summary>
/// Build step for the avatar art: for every suit and both views, draws the suit's slot images, packs them into
/// one atlas and writes the skeleton document, atlas text and page as bundles
/// ("avatar/suit&lt;id&gt;/front.*" and "right.*"), then the train and letter props.
/// </summary>
public static class AvatarArt
{
    public static readonly string[] Views = ["front", "right"];

    /// <summary>Writes every avatar and prop bundle into <paramref name="platformOutDir"/>; returns the asset paths written.</summary>
    public static IReadOnlyList<string> Build(string contentDir, string platformOutDir, byte[] key)
    {
        var looks = AvatarLooks.Load(contentDir);
        var suits = AvatarSuits.List(contentDir);
        var written = new List<string>();
        void Write(string asset, byte[] bytes)
        {
            Bundles.Write(platformOutDir, asset, bytes, key);
            written.Add(asset);
        }

        var worn = SuitLooks(looks, suits);
        foreach (var suit in suits)
        {
            var model = looks.Models.FirstOrDefault(m => m.Model == suit.Model)
                        ?? throw new InvalidDataException($"suit {suit.Suit}: no model {suit.Model} in content/avatar/models.json");
            var wear = new List<(string Slot, Look? Look)>();
            if (suit.IsBase) wear.AddRange(AvatarRig.BodySlots.Select(s => (s, (Look?)null)));
            foreach (var type in suit.PartTypes)
                wear.AddRange(AvatarRig.PartSlots[type].Select(s => (s, (Look?)worn[(suit.Suit, type)])));
            foreach (var view in Views)
            {
                bool side = view == "right";
                var painted = wear.ToDictionary(w => w.Slot, w => AvatarPainter.Paint(w.Slot, model, w.Look, side));
                var doc = AvatarRig.Document($"suit{suit.Suit}-{view}", model, side, painted, looks.Animations);
                var atlas = AtlasPacker.Pack(view + ".png", painted.Select(p => new AtlasPacker.Item(p.Key, p.Value.Image, Trim: !p.Value.Mesh)).ToList());
                foreach (var p in painted.Values) p.Image.Dispose();
                string dir = $"avatar/suit{suit.Suit}/";
                Write(dir + view + ".json", Encoding.UTF8.GetBytes(Engine.SkeletonJson.Write(doc)));
                Write(dir + view + ".atlas.txt", Encoding.UTF8.GetBytes(atlas.AtlasText));
                Write(dir + view + ".png", atlas.Png);
            }
        }
        foreach (var prop in PropArt.Build(looks.Props))
        {
            Write($"anim/{prop.Name}/{prop.Name}.json", Encoding.UTF8.GetBytes(Engine.SkeletonJson.Write(prop.Document)));
            Write($"anim/{prop.Name}/{prop.Name}.atlas.txt", Encoding.UTF8.GetBytes(prop.Atlas.AtlasText));
            Write($"anim/{prop.Name}/{prop.Name}.png", prop.Atlas.Png);
        }
        return written;
    }

    /// <summary>
    /// The look of every part a suit draws: its place among the model's suits of the same part type picks it (the
    /// clothing icons of the fashion tables are painted in the same colours).
    /// </summary>
    public static IReadOnlyDictionary<(int Suit, int Type), Look> SuitLooks(AvatarLooks looks, IReadOnlyList<SuitToDraw> suits)
    {
        var result = new Dictionary<(int Suit, int Type), Look>();
        var seen = new Dictionary<(int Model, int Type), int>();
        foreach (var suit in suits)
            foreach (var type in suit.PartTypes)
            {
                int k = seen.GetValueOrDefault((suit.Model, type));
                seen[(suit.Model, type)] = k + 1;
                var options = looks.Clothes.GetValueOrDefault(type) ?? throw new InvalidDataException($"no looks for part type {type} in content/avatar/clothes.json");
                result[(suit.Suit, type)] = options[((suit.Model - 1) * 2 + k) % options.Count];
            }
        return result;
    }
}
