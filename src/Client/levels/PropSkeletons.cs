using Engine;
using ZarvoAsset;

/// <summary>
/// The map's small prop skeletons (the train, the letter's envelope), read once a run from their three bundles
/// (skeleton text, atlas text, texture) at canvas scale. Callers ask for a name and are called back on the main
/// thread when it is ready; without the asset loader (tests without art) nobody is called and the props stay away.
/// </summary>
static class PropSkeletons
{
    static readonly Dictionary<string, SkeletonData> Ready = new();
    static readonly Dictionary<string, PropLoad> Loading = new();

    static PropSkeletons() => Runtime.Resetting += () =>
    {
        Ready.Clear();
        Loading.Clear();
    };

    sealed class PropLoad
    {
        public string? Json, AtlasText;
        public Texture? Texture;
        public int Answers;
        public readonly List<Action<SkeletonData>> Waiting = new();
    }

    public static void Get(string name, Action<SkeletonData> ready)
    {
        if (Ready.TryGetValue(name, out var data))
        {
            ready(data);
            return;
        }
        if (Loading.TryGetValue(name, out var pending))
        {
            pending.Waiting.Add(ready);
            return;
        }
        if (!Asset.Exist) return;
        var load = new PropLoad();
        load.Waiting.Add(ready);
        Loading[name] = load;
        string dir = $"anim/{name}/";
        Request(dir + name + ".json", typeof(string), name, (l, a) => l.Json = a as string);
        Request(dir + name + ".atlas.txt", typeof(string), name, (l, a) => l.AtlasText = a as string);
        Request(dir + name + ".png", typeof(Texture), name, (l, a) => l.Texture = a as Texture);
    }

    static void Request(string path, Type type, string name, Action<PropLoad, object?> keep)
    {
        string asset = path[(path.LastIndexOf('/') + 1)..];
        Asset.Instance.LoadAsset(path + ".zpack", asset, type, null, (_, _, _, loaded) =>
        {
            if (!Loading.TryGetValue(name, out var load)) return;
            keep(load, loaded);
            if (++load.Answers < 3) return;
            Loading.Remove(name);
            if (load.Json == null || load.AtlasText == null || load.Texture == null)
            {
                Log.Error($"prop skeleton '{name}': a bundle under anim/{name}/ did not load");
                return;
            }
            SkeletonData data;
            try { data = SkeletonData.FromJson(load.Json, [Atlas.Parse(load.AtlasText, load.Texture, name + ".atlas.txt")], 1, name + ".json"); }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidDataException)
            {
                Log.Error($"prop skeleton '{name}' unreadable: {e.Message}");
                return;
            }
            Ready[name] = data;
            foreach (var waiting in load.Waiting) waiting(data);
        });
    }
}
