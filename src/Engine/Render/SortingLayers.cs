namespace Engine;

/// <summary>
/// Sorting layers by name. Renderers sort by a number; game code names its layers, so the names live here.
/// "UI" is the canvas's default layer, so a renderer set to it sorts among the canvases.
/// </summary>
public static class SortingLayers
{
    public const int Default = 0;
    public const int Player = 10;
    public const int UI = 100;

    static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["Player"] = Player,
        ["UI"] = UI,
    };

    /// <summary>The layer of that name; an unknown name is logged once and sorts as "Default".</summary>
    public static int Get(string name)
    {
        if (ByName.TryGetValue(name, out var layer)) return layer;
        Log.WarnOnce("sorting-layer." + name, $"unknown sorting layer '{name}'; using Default");
        return Default;
    }

    public static bool TryGet(string name, out int layer) => ByName.TryGetValue(name, out layer);
}
