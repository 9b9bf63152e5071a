using Engine;
using ZarvoAsset;

/// <summary>
/// Loads a skeleton kept as three bundles beside each other (path + ".json", ".atlas.txt", ".png") through the asset
/// loader and hands the skeleton data over once all three are in. A missing part is logged and nothing is handed over.
/// </summary>
public static class SkeletonBundle
{
    public static void Load(string path, float scale, Action<SkeletonData> done)
    {
        string? json = null, atlas = null;
        Texture? texture = null;
        int answers = 0;
        var name = path[(path.LastIndexOf('/') + 1)..];

        void Answer(string file, object? asset)
        {
            switch (asset)
            {
                case Texture t: texture = t; break;
                case string s when file.EndsWith(".json" + BundleCipher.Suffix, StringComparison.Ordinal): json = s; break;
                case string s: atlas = s; break;
            }
            if (++answers < 3) return;
            if (json == null || atlas == null || texture == null)
            {
                Log.Warn($"skeleton '{path}': its json, atlas or picture is absent; not shown");
                return;
            }
            try { done(SkeletonData.FromJson(json, [Atlas.Parse(atlas, texture, path + ".atlas.txt")], scale, path + ".json")); }
            catch (Exception e) { Log.Error($"skeleton '{path}' could not be read", e); }
        }

        var loader = Asset.Instance;
        loader.LoadAsset(path + ".json" + BundleCipher.Suffix, name + ".json", typeof(string), null, (p, _, _, a) => Answer(p, a));
        loader.LoadAsset(path + ".atlas.txt" + BundleCipher.Suffix, name + ".atlas.txt", typeof(string), null, (p, _, _, a) => Answer(p, a));
        loader.LoadAsset(path + ".png" + BundleCipher.Suffix, name + ".png", typeof(Texture), null, (p, _, _, a) => Answer(p, a));
    }
}
