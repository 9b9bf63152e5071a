using System.Numerics;

namespace Engine;

/// <summary>A component that wants to hear when the pointer goes down on its object's collider.</summary>
public interface IWorldPointerDownHandler
{
    void OnWorldPointerDown();
}

/// <summary>A component that wants to hear when a press and release both land on its object's collider.</summary>
public interface IWorldClickHandler
{
    void OnWorldClick();
}

/// <summary>
/// Taps on world objects, for the input layer: it turns the pointer into a world point and calls these. The
/// frontmost collider under the point, outside the layer that ignores taps, is the one tapped (<see cref="Physics2D.OverlapPoint"/>); its object's
/// handlers are called, switched-off components too, as with the contact hooks.
/// </summary>
public static class WorldPointer
{
    /// <summary>The pointer went down at a world point; returns the collider it landed on, or none.</summary>
    public static Collider2D? PointerDown(Vector2 worldPoint, int layerMask = Physics2D.RaycastLayers) =>
        Notify<IWorldPointerDownHandler>(worldPoint, layerMask, static h => h.OnWorldPointerDown());

    /// <summary>A press and release landed on the same object (the input layer decides that); calls its click handlers.</summary>
    public static Collider2D? Click(Vector2 worldPoint, int layerMask = Physics2D.RaycastLayers) =>
        Notify<IWorldClickHandler>(worldPoint, layerMask, static h => h.OnWorldClick());

    static Collider2D? Notify<T>(Vector2 worldPoint, int layerMask, Action<T> call) where T : class
    {
        var hit = Physics2D.OverlapPoint(worldPoint, layerMask);
        if (hit == null) return null;
        var go = hit.GameObject;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || c.IsDestroyed || !c.Awoken) continue;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{typeof(T).Name} on '{go.Name}'", e); }
        }
        return hit;
    }
}
