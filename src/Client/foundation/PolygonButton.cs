using Engine;

/// <summary>
/// A tap target shaped by the collider on its object (the city's buildings). A press that lands on the UI in the
/// same frame belongs to the UI, which lies on top.
/// </summary>
public class PolygonButton : Component, IWorldPointerDownHandler
{
    public Action? clickFunc;
    /// <summary>What the scene wires to the tap.</summary>
    public event Action? clickEvent;

    public void SetClickFunc(Action? func) => clickFunc = func;

    public void OnWorldPointerDown()
    {
        if (EventSystem.PressedThisFrame && EventSystem.IsPointerOverUI()) return;
        clickFunc?.Invoke();
        Log.Info(Name + "  Touched!");
        clickEvent?.Invoke();
    }
}
