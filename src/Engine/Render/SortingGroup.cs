namespace Engine;

/// <summary>
/// Draws its object's subtree as one unit at the object's own place in the draw order, while the renderers inside
/// take turns among themselves by their own sorting layer and order. Inside a canvas this lets a few renderers
/// (walkers on a ground, say) be ordered by number without leaving their panel. Outside a canvas the group itself
/// sorts by <see cref="SortingLayer"/> and <see cref="SortingOrder"/>.
/// </summary>
public sealed class SortingGroup : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
}
