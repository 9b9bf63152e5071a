using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using ZarvoAsset;

/// <summary>
/// Builds one dressed, animated avatar from a model's base suit and the worn parts' suits.
/// When things run: <c>Create</c> only records the request and queues its preloads; the avatar is built later, in
/// the asset loader's frame step once the request's last asset has answered (or, when nothing could be queued, at
/// the start of the next frame). Each request ends exactly once: the completion runs after a build, and
/// <see cref="CreateFailed"/> is raised when no avatar came of it. A newer request silences every older one.
/// </summary>
public class AssembleToy : Engine.Component
{
    public enum ComponentType
    {
        Ear = 1, Headwear = 2, Hairstyle = 3, Torso = 4, Trousers = 5, Shoe = 6, Hand = 7, OnePiece = 8, HandItem = 9,
        Recommonet = 10, None = 11,
    }

    /// <summary>One worn part: its part type and the suit that draws it.</summary>
    public sealed class Component
    {
        public ComponentType type;
        public int SuitID;
        public Atlas? atlasAsset;

        public Component(ComponentType type, int SuitID)
        {
            this.type = type;
            this.SuitID = SuitID;
        }
    }

    /// <summary>Handed to the loader with each preload, so an answer finds its own task of its own request.</summary>
    sealed class PreloadTicket(int generation, PreLoadTask task)
    {
        public readonly int Generation = generation;
        public readonly PreLoadTask Task = task;
    }

    public const float SkeletonScale = 0.01f;

    public Renderer? renderSkeleton;
    public List<Component> CurrentSuit = new();
    public SkeletonAnimation? skeletonAnimation;
    /// <summary>Runtime atlases by the suit table's atlas path, shared by every builder for the run.</summary>
    public static readonly Dictionary<string, Atlas> AtlasPool = new();
    public List<PreLoadTask> listPreLoadTask = new();
    public List<Component> newSuitBuffer = new();
    public int modelIDBuffer;
    public int typeBuffer;
    public int toyType;
    public Action? createCompleteCallback;

    /// <summary>The current request ended without an avatar (the earlier one is gone too); callers must not touch one.</summary>
    public event Action? CreateFailed;

    int _generation;
    /// <summary>How many builds were asked for so far (each replaces the one before).</summary>
    public int Requests => _generation;
    bool _ended;

    // A new host is a new run: its textures belong to a new graphics context.
    static AssembleToy() => Runtime.Resetting += AtlasPool.Clear;

    // ---- requests ----

    /// <summary>Dresses <paramref name="modelID"/> in the clothing ids of <paramref name="list"/>; ids of other models or without a row are dropped.</summary>
    public void Create(List<int> list, int modelID, int type, Action? callback)
    {
        var dress = DressTables.Instance;
        var components = new List<Component>();
        foreach (var id in list)
        {
            var row = dress.GetItem(id);
            if (row == null || row.mod != modelID) continue;
            components.Add(new Component((ComponentType)row.type, row.suit));
        }
        Create(components, modelID, type, callback);
    }

    /// <summary>Dresses <paramref name="modelID"/> in an outfit: its non-zero ids, part 1 to part 9.</summary>
    public void Create(protocol.Part? partList, int modelID, int type, Action? callback)
    {
        var ids = new List<int>();
        if (partList != null)
            foreach (var id in new[] { partList.part1, partList.part2, partList.part3, partList.part4, partList.part5,
                                       partList.part6, partList.part7, partList.part8, partList.part9 })
                if (id != 0) ids.Add(id);
        Create(ids, modelID, type, callback);
    }

    /// <summary>Replaces the current request and queues the preloads of the base suit and every worn suit.</summary>
    public void Create(List<Component> newSuit, int modelID, int type, Action? callback)
    {
        createCompleteCallback = callback;
        newSuitBuffer = newSuit;
        modelIDBuffer = modelID;
        typeBuffer = type;
        int generation = ++_generation;
        _ended = false;
        listPreLoadTask.Clear();

        var suits = new List<int>();
        if (ModelInitTables.Instance.GetItem(modelID) is { } model) suits.Add(model.BaseSuitID);
        foreach (var c in newSuit)
            if (!suits.Contains(c.SuitID)) suits.Add(c.SuitID);

        bool loaderReady = Asset.Exist && Asset.Instance.ReadyToUse;
        foreach (var suit in suits)
        {
            if (suit == 0 || SuitTables.Instance.GetItem(suit) is not { } row) continue;
            Preload(AvatarView.Json(row, type), typeof(string), generation, loaderReady);
            Preload(AvatarView.Atlas(row, type), typeof(string), generation, loaderReady);
            Preload(AvatarView.Texture(row, type), typeof(Texture), generation, loaderReady);
        }

        // Nothing will answer: the request still ends, on a later frame like every other one.
        if (!loaderReady || listPreLoadTask.Count == 0)
        {
            if (!loaderReady) Log.Warn($"avatar of model {modelID}: the asset loader is not ready");
            MainThread.Post(() =>
            {
                if (generation != _generation || _ended || IsDestroyed) return;
                foreach (var task in listPreLoadTask) task.finish = true;
                End();
            });
        }
    }

    void Preload(string? tablePath, Type kind, int generation, bool loaderReady)
    {
        var path = (tablePath ?? "").Replace('\\', '/');
        var name = path[(path.LastIndexOf('/') + 1)..];
        var task = new PreLoadTask { path = path + BundleCipher.Suffix, finish = false, assetType = kind };
        listPreLoadTask.Add(task);
        if (loaderReady) Asset.Instance.LoadAsset(task.path, name, kind, new PreloadTicket(generation, task), PreLoadComplete);
    }

    /// <summary>
    /// The loader's answer to one preload. An answer of an older request is dropped; an answer without our ticket
    /// takes the first unfinished task of its path. The last answer of the request builds the avatar.
    /// </summary>
    public void PreLoadComplete(string assetBundleRelativePath, string assetName, object? argument, object? asset)
    {
        if (IsDestroyed || _ended) return;
        PreLoadTask? task;
        if (argument is PreloadTicket ticket)
        {
            if (ticket.Generation != _generation) return;
            task = ticket.Task;
        }
        else task = listPreLoadTask.Find(t => t.path == assetBundleRelativePath && !t.finish);
        if (task == null || task.finish) return;
        task.finish = true;
        task.asset = asset;
        if (asset == null) Log.Warn($"avatar asset '{assetBundleRelativePath}' did not load");
        if (listPreLoadTask.Exists(t => !t.finish)) return;
        End();
    }

    void End()
    {
        _ended = true;
        int generation = _generation;
        bool built;
        try { built = doCreate(newSuitBuffer, modelIDBuffer, typeBuffer); }
        catch (Exception e)
        {
            Log.Error($"avatar of model {modelIDBuffer} could not be built", e);
            built = false;
        }
        if (generation != _generation) return;
        if (built) createCompleteCallback?.Invoke();
        else CreateFailed?.Invoke();
    }

    // ---- building ----

    /// <summary>
    /// Merges the worn parts into the base document, builds the avatar over every suit's atlas (base first) and lays
    /// each part's slots over its own atlas. A part without a suit row, document or atlas is left out; without the
    /// base suit's there is no avatar. Returns whether an avatar was made.
    /// </summary>
    public bool doCreate(List<Component> newSuit, int modelID, int type)
    {
        if (skeletonAnimation != null) GameObject.Destroy(skeletonAnimation.GameObject);
        skeletonAnimation = null;
        renderSkeleton = null;

        // One part per part type: a later id of a type takes the earlier one's place.
        var working = new List<Component>();
        foreach (var c in newSuit)
        {
            var same = working.Find(w => w.type == c.type);
            if (same != null) same.SuitID = c.SuitID;
            else working.Add(new Component(c.type, c.SuitID));
        }

        int baseSuit = ModelInitTables.Instance.GetItem(modelID)?.BaseSuitID ?? 0;
        var baseRow = baseSuit == 0 ? null : SuitTables.Instance.GetItem(baseSuit);
        if (baseRow == null) return Failed($"model {modelID} has no base suit row");
        var baseDocument = ReadDocument(baseRow, type);
        var baseAtlas = GetAtlasAsset(baseSuit, type);
        if (baseDocument == null || baseAtlas == null) return Failed($"base suit {baseSuit} of model {modelID} did not load");

        var kept = new List<(int Suit, SuitLine Row, JsonObject Document, Atlas Atlas)> { (baseSuit, baseRow, baseDocument, baseAtlas) };
        foreach (var c in working)
        {
            if (c.SuitID == 0 || kept.Exists(k => k.Suit == c.SuitID)) continue;
            var row = SuitTables.Instance.GetItem(c.SuitID);
            if (row == null)
            {
                Log.Warn($"avatar: suit {c.SuitID} has no row; the part is left out");
                continue;
            }
            var document = ReadDocument(row, type);
            var atlas = GetAtlasAsset(c.SuitID, type);
            if (document == null || atlas == null)
            {
                Log.Warn($"avatar: suit {c.SuitID} did not load; the part is left out");
                continue;
            }
            kept.Add((c.SuitID, row, document, atlas));
        }

        // A part from the base suit itself is the base already: neither merged nor laid over its atlas.
        var worn = new List<(Component Part, SuitLine Row, JsonObject Document, Atlas Atlas)>();
        foreach (var c in working)
        {
            if (c.SuitID == baseSuit) continue;
            int k = kept.FindIndex(x => x.Suit == c.SuitID);
            if (k >= 0) worn.Add((c, kept[k].Row, kept[k].Document, kept[k].Atlas));
        }
        AvatarMerge.Merge(baseDocument, baseRow, worn.Select(w => new AvatarMerge.Part(w.Part.type, w.Row, w.Document)).ToList());

        // Regions are looked up through the atlases in order: the base atlas answers first.
        var atlases = new List<Atlas>();
        foreach (var k in kept)
            if (!atlases.Contains(k.Atlas)) atlases.Add(k.Atlas);

        SkeletonData data;
        try
        {
            data = new MemorySkeletonDataAsset(SkeletonJson.Write(baseDocument), atlases, SkeletonScale, initialize: true,
                $"model {modelID} avatar").GetSkeletonData();
        }
        catch (InvalidDataException e) { return Failed($"merged avatar of model {modelID}: {e.Message}"); }

        var avatar = SkeletonAnimation.NewObject(data, "avatar", Transform);
        // The avatar shows to the cameras that see its builder.
        avatar.GameObject.Layer = GameObject.Layer;
        avatar.SortingLayer = SortingLayers.Get("UI");
        avatar.SortingOrder = 6;
        avatar.Transform.LocalScale = Vector3.One;
        avatar.Transform.LocalPosition = Vector3.Zero;
        try { avatar.Skeleton!.SetSkin(baseRow.skin); }
        catch (ArgumentException e)
        {
            GameObject.Destroy(avatar.GameObject);
            return Failed($"avatar of model {modelID}: {e.Message}");
        }
        skeletonAnimation = avatar;
        renderSkeleton = avatar;

        foreach (var (part, row, _, atlas) in worn)
        foreach (var s in row.GetMapSlot((int)part.type) ?? [])
        {
            var slot = avatar.Skeleton.FindSlot(s);
            if (slot?.Attachment == null) continue;
            var region = atlas.FindRegion(s);
            slot.Attachment = region == null ? null : Attachment.Remap(slot.Attachment, region, data.Scale);
        }
        // Worn parts draw from their own suits' pages: one page of the avatar's own draws it without a texture change.
        SkeletonPage.Pack(avatar, $"model {modelID} avatar page");
        return true;
    }

    static bool Failed(string why)
    {
        Log.Error("avatar not built: " + why);
        return false;
    }

    JsonObject? ReadDocument(SuitLine row, int type)
    {
        var path = AvatarView.Json(row, type);
        if (GetAsset(path) is not string text) return null;
        try { return SkeletonJson.Parse(text, path ?? ""); }
        catch (InvalidDataException e)
        {
            Log.Error($"avatar: suit {row.suit}: {e.Message}");
            return null;
        }
    }

    /// <summary>What the current request's preload of a table path delivered; null when it has no such task or the load failed.</summary>
    public object? GetAsset(string? path)
    {
        var bundle = (path ?? "").Replace('\\', '/') + BundleCipher.Suffix;
        return listPreLoadTask.Find(t => t.path == bundle)?.asset;
    }

    /// <summary>
    /// The runtime atlas of a suit (<paramref name="ModelID"/> is a suit id) in a view, made from the current
    /// request's preloads on first use of its path. An atlas whose text or texture did not load is never pooled.
    /// </summary>
    public Atlas? GetAtlasAsset(int ModelID, int type)
    {
        var row = SuitTables.Instance.GetItem(ModelID);
        if (row == null) return null;
        var key = AvatarView.Atlas(row, type) ?? "";
        if (AtlasPool.TryGetValue(key, out var pooled)) return pooled;
        if (GetAsset(AvatarView.Texture(row, type)) is not Texture texture || GetAsset(key) is not string text) return null;
        try
        {
            var atlas = Atlas.Parse(text, texture, key);
            AtlasPool[key] = atlas;
            return atlas;
        }
        catch (InvalidDataException e)
        {
            Log.Error($"avatar: suit {ModelID}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Sorts the avatar, when there is one, in the named layer at <paramref name="layer"/>. Inside a canvas the avatar
    /// sorts with its panel by tree order, as the canvas's own controls do.
    /// </summary>
    public void SetLayer(int layer, string layerName)
    {
        if (renderSkeleton == null) return;
        renderSkeleton.SortingLayer = SortingLayers.Get(layerName);
        renderSkeleton.SortingOrder = layer;
    }
}
