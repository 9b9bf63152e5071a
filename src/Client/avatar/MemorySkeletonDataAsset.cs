using Engine;

/// <summary>
/// Skeleton data read from JSON text held in memory (a merged avatar has no file of its own) over a list of
/// atlases at a scale. The text is read the first time the data is asked for, at once when made with
/// <c>initialize</c> set, and the same data is returned from then on.
/// </summary>
public sealed class MemorySkeletonDataAsset
{
    SkeletonData? _data;

    public string Json { get; }
    public IReadOnlyList<Atlas> Atlases { get; }
    public float Scale { get; }
    public string Name { get; }

    /// <exception cref="InvalidDataException">With <paramref name="initialize"/>: the text is not a readable skeleton.</exception>
    public MemorySkeletonDataAsset(string json, IReadOnlyList<Atlas> atlases, float scale, bool initialize, string name = "skeleton")
    {
        Json = json;
        Atlases = atlases;
        Scale = scale;
        Name = name;
        if (initialize) GetSkeletonData();
    }

    /// <exception cref="InvalidDataException">The text is not a readable skeleton.</exception>
    public SkeletonData GetSkeletonData() => _data ??= SkeletonData.FromJson(Json, Atlases, Scale, Name);
}
