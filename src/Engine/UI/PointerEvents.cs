using System.Numerics;

namespace Engine;

/// <summary>
/// One pointer's state as the event system hands it to handlers. Positions are screen pixels with y up;
/// <see cref="RectTransformUtility.ScreenPointToLocal"/> turns them into a control's own units.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Always 0: the finger (the mouse's primary button).</summary>
    public int Button => 0;

    /// <summary>The object under the pointer this frame (UI first; null when none).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that was hit when the pointer went down.</summary>
    public GameObject? RawPointerPress { get; set; }
    /// <summary>The object that took the press (its pointer-down or click handler); null once a drag took over.</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object that receives the drag, found when the pointer went down.</summary>
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    /// <summary>Whether a drag waits for the movement threshold; a handler of potential drags may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Engine time of the press.</summary>
    public float PressTime { get; internal set; }
    public int ClickCount { get; internal set; }
    /// <summary>True when the event concerns a world object (a sprite or a collider) rather than a UI control.</summary>
    public bool IsWorld { get; internal set; }
    /// <summary>The world point under the pointer, for world events.</summary>
    public Vector2 WorldPosition { get; internal set; }

    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>The pointer in the main canvas's units.</summary>
    public Vector2 CanvasPosition => Canvas.Main is { } c ? Position / c.ScaleFactor : Position;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData data); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData data); }

/// <summary>
/// Something in the world the pointer can tap (a sprite, later a collider). World taps are delivered
/// whatever the UI shows; game code asks <see cref="EventSystem.IsPointerOverUI"/> where the UI should win.
/// </summary>
public interface IWorldPickable
{
    GameObject GameObject { get; }
    /// <summary>Whether a world point (y up) lies on this object.</summary>
    bool ContainsWorldPoint(Vector2 world);
}
