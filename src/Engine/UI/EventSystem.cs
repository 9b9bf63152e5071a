using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the input sample into pointer events, once a frame in the input phase. UI hits are found front to
/// back through the sorted draw list; each event goes to the first object up the parent chain that handles
/// it. A drag begins only once the pointer has moved past <see cref="DragThreshold"/>, so a tap is never a
/// drag; when a drag begins, the pressed control hears its pointer-up and loses the click. World objects
/// (sprites, pickables) get their own down, up and click, whatever the UI shows.
/// </summary>
public static class EventSystem
{
    /// <summary>Movement in screen pixels before a press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10;

    /// <summary>Two presses on the same control within this many seconds count as a double click.</summary>
    const float MultiClickTime = 0.3f;

    static readonly PointerEventData Pointer = new();
    static readonly PointerEventData World = new();
    static readonly List<GameObject> Hovered = new();
    static readonly List<GameObject> NewHover = new();
    static readonly List<IWorldPickable> Pickables = new();
    static readonly List<Component> Scratch = new();
    static GameObject? _uiHit, _worldPressTarget;
    static Collider2D? _colliderPressed;
    static Vector2 _lastPosition;
    static bool _started;
    static float _lastClickTime = -1;
    static GameObject? _lastClicked;

    /// <summary>The pointer as handlers saw it this frame.</summary>
    public static PointerEventData CurrentPointer => Pointer;

    /// <summary>The UI object under the pointer this frame, if any.</summary>
    public static GameObject? UIObjectUnderPointer => _uiHit;

    /// <summary>Whether the pointer is over a UI control that catches the pointer (game code asks; nothing is blocked by itself).</summary>
    public static bool IsPointerOverUI() => _uiHit != null;

    /// <summary>Whether the primary button went down in this frame.</summary>
    public static bool PressedThisFrame => Input.GetMouseButtonDown(0);

    /// <summary>The control that will take keyboard input (an input field with focus), if any.</summary>
    public static GameObject? Selected { get; internal set; }

    public static void RegisterPickable(IWorldPickable pickable) { if (!Pickables.Contains(pickable)) Pickables.Add(pickable); }
    public static void UnregisterPickable(IWorldPickable pickable) => Pickables.Remove(pickable);

    internal static void Reset()
    {
        Hovered.Clear();
        Pickables.Clear();
        _uiHit = _worldPressTarget = null;
        _started = false;
        _lastClickTime = -1;
        _lastClicked = null;
        Selected = null;
        Pointer.PointerPress = Pointer.PointerDrag = Pointer.RawPointerPress = null;
        Pointer.PointerEnter = Pointer.PointerCurrentRaycast = null;
        Pointer.Dragging = false;
        World.PointerPress = null;
        _colliderPressed = null;
    }

    internal static void Process()
    {
        var frame = Graphics.Available ? DrawList.LastFrame : DrawList.CollectFrame(Camera.Main);
        var pos = Input.PointerPosition;
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        var delta = _started ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _started = true;

        _uiHit = Raycast(frame, pos);
        Pointer.Reset();
        Pointer.Position = pos;
        Pointer.Delta = delta;
        Pointer.PointerCurrentRaycast = _uiHit;

        UpdateHover(_uiHit);
        if (down) Press();
        if (held && !down) Move();
        if (up) Release();

        if (down || up) ProcessWorld(frame, pos, down);
    }

    // ---- UI pointer ----

    static void Press()
    {
        var hit = _uiHit;
        Pointer.EligibleForClick = true;
        Pointer.Delta = Vector2.Zero;
        Pointer.Dragging = false;
        Pointer.UseDragThreshold = true;
        Pointer.PressPosition = Pointer.Position;
        Pointer.RawPointerPress = hit;
        if (Selected != null && (hit == null || !hit.Transform.IsChildOf(Selected.Transform)))
            Execute<IDeselectHandler>(Selected, h => h.OnDeselect(Pointer));

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(Pointer))
                    ?? GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.Now;
        Pointer.ClickCount = press != null && press == _lastClicked && now - _lastClickTime < MultiClickTime ? Pointer.ClickCount + 1 : 1;
        _lastClickTime = now;
        _lastClicked = press;
        Pointer.PointerPress = press;
        Pointer.PressTime = now;
        Pointer.PointerDrag = GetEventHandler<IDragHandler>(hit);
        if (Pointer.PointerDrag != null) Execute<IInitializePotentialDragHandler>(Pointer.PointerDrag, h => h.OnInitializePotentialDrag(Pointer));
    }

    static void Move()
    {
        var drag = Pointer.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;
        if (!Pointer.Dragging)
        {
            bool past = !Pointer.UseDragThreshold || (Pointer.Position - Pointer.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!past) return;
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(Pointer));
            Pointer.Dragging = true;
        }
        if (Pointer.PointerPress != drag)
        {
            // The drag takes the gesture over: the pressed control is released and will not be clicked.
            if (Pointer.PointerPress != null) Execute<IPointerUpHandler>(Pointer.PointerPress, h => h.OnPointerUp(Pointer));
            Pointer.EligibleForClick = false;
            Pointer.PointerPress = null;
            Pointer.RawPointerPress = null;
        }
        if (Pointer.Delta != Vector2.Zero) Execute<IDragHandler>(drag, h => h.OnDrag(Pointer));
    }

    static void Release()
    {
        var press = Pointer.PointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(Pointer));
        var clickHandler = GetEventHandler<IPointerClickHandler>(_uiHit);
        if (press != null && press == clickHandler && Pointer.EligibleForClick)
            Execute<IPointerClickHandler>(press, h => h.OnPointerClick(Pointer));
        if (Pointer.PointerDrag != null && Pointer.Dragging)
            Execute<IEndDragHandler>(Pointer.PointerDrag, h => h.OnEndDrag(Pointer));
        Pointer.PointerPress = null;
        Pointer.RawPointerPress = null;
        Pointer.PointerDrag = null;
        Pointer.Dragging = false;
        Pointer.EligibleForClick = false;
    }

    /// <summary>Exit goes to every object the pointer left, enter to every object it came into (ancestors included), innermost first.</summary>
    static void UpdateHover(GameObject? target)
    {
        if (Pointer.PointerEnter == target && target != null) return;
        NewHover.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) NewHover.Add(t.GameObject);
        foreach (var go in Hovered.ToArray())
            if (!NewHover.Contains(go) && !go.IsDestroyed) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(Pointer));
        Pointer.PointerEnter = target;
        var before = Hovered.ToArray();
        Hovered.Clear();
        Hovered.AddRange(NewHover);
        foreach (var go in NewHover)
            if (Array.IndexOf(before, go) < 0) Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(Pointer));
    }

    /// <summary>The front-most UI control under a screen point (y up) that catches the pointer.</summary>
    public static GameObject? Raycast(Vector2 screen) =>
        Raycast(Graphics.Available ? DrawList.LastFrame : DrawList.CollectFrame(Camera.Main), screen);

    static GameObject? Raycast(IReadOnlyList<DrawList.Item> frame, Vector2 screen)
    {
        Canvas? canvas = null;
        var world = Vector2.Zero;
        for (int i = frame.Count - 1; i >= 0; i--)
        {
            var item = frame[i];
            if (item.Canvas == null || item.Renderer is not Graphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (item.Canvas != canvas)
            {
                canvas = item.Canvas;
                world = Vector2.Transform(screen / canvas.ScaleFactor, canvas.Transform.WorldMatrix);
            }
            if (g.HitTestWorld(world) && PassesFilters(g.Transform, world)) return g.GameObject;
        }
        return null;
    }

    /// <summary>Groups that ignore the pointer, and masks whose rectangle the point lies outside, stop the hit.</summary>
    static bool PassesFilters(Transform from, Vector2 world)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup { BlocksRaycasts: false } group && group.IsActiveAndEnabled) return false;
                if (c is Mask mask && mask.IsActiveAndEnabled && !mask.RectTransform.Contains(world)) return false;
            }
        }
        return true;
    }

    // ---- world objects ----

    static void ProcessWorld(IReadOnlyList<DrawList.Item> frame, Vector2 screen, bool down)
    {
        var cam = Camera.Main;
        if (cam == null || !cam.IsActiveAndEnabled) return;
        var world = cam.ScreenToWorldPoint(new Vector2(screen.X, Graphics.ScreenHeight - screen.Y));
        var target = PickWorld(frame, world);
        World.Reset();
        World.IsWorld = true;
        World.Position = screen;
        World.WorldPosition = world;
        World.PointerCurrentRaycast = target;
        // Colliders hear their own taps, whatever the UI shows; a click is a press and release on the same one.
        if (down) _colliderPressed = WorldPointer.PointerDown(world);
        else
        {
            if (_colliderPressed != null && !_colliderPressed.IsDestroyed && Physics2D.OverlapPoint(world, Physics2D.RaycastLayers) == _colliderPressed)
                WorldPointer.Click(world);
            _colliderPressed = null;
        }
        if (down)
        {
            World.PressPosition = screen;
            World.PressTime = Time.Now;
            World.EligibleForClick = true;
            _worldPressTarget = target;
            World.RawPointerPress = target;
            World.PointerPress = ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(World))
                                 ?? GetEventHandler<IPointerClickHandler>(target);
            return;
        }
        var press = World.PointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(World));
        if (press != null && press == GetEventHandler<IPointerClickHandler>(target))
            Execute<IPointerClickHandler>(press, h => h.OnPointerClick(World));
        World.PointerPress = null;
        _worldPressTarget = null;
    }

    /// <summary>The front-most world object under a world point that handles pointer events: pickables first, then sprites front to back.</summary>
    public static GameObject? PickWorld(Vector2 world) =>
        PickWorld(Graphics.Available ? DrawList.LastFrame : DrawList.CollectFrame(Camera.Main), world);

    static GameObject? PickWorld(IReadOnlyList<DrawList.Item> frame, Vector2 world)
    {
        for (int i = Pickables.Count - 1; i >= 0; i--)
        {
            var p = Pickables[i];
            if (p is Component { IsActiveAndEnabled: false }) continue;
            if (p.GameObject.ActiveInHierarchy && HandlesWorldPointer(p.GameObject) && p.ContainsWorldPoint(world)) return p.GameObject;
        }
        for (int i = frame.Count - 1; i >= 0; i--)
        {
            if (frame[i].Canvas != null || frame[i].Renderer is not SpriteRenderer sr || !sr.IsActiveAndEnabled) continue;
            if (sr.Sprite != null && sr.LocalBounds.Contains(sr.Transform.InverseTransformPoint(world)) && HandlesWorldPointer(sr.GameObject))
                return sr.GameObject;
        }
        return null;
    }

    static bool HandlesWorldPointer(GameObject go) =>
        GetEventHandler<IPointerDownHandler>(go) != null || GetEventHandler<IPointerClickHandler>(go) != null || GetEventHandler<IPointerUpHandler>(go) != null;

    // ---- dispatch ----

    /// <summary>The first object from <paramref name="go"/> up the parent chain with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    /// <summary>Sends an event to every enabled handler on one object; true when any took it.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> send) where T : class, IEventSystemHandler
    {
        if (go == null || go.IsDestroyed) return false;
        Scratch.Clear();
        foreach (var c in go.Components) if (c is T && c.IsActiveAndEnabled) Scratch.Add(c);
        if (Scratch.Count == 0) return false;
        var targets = Scratch.ToArray();
        foreach (var c in targets)
        {
            if (!c.IsActiveAndEnabled) continue;
            c.Guard(typeof(T).Name, () => send((T)(object)c));
        }
        return true;
    }

    /// <summary>Sends an event to the first handler up the chain; gives the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> send) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(go);
        return handler != null && Execute(handler, send) ? handler : null;
    }
}

/// <summary>Told when a press lands outside it while it has the keyboard (input fields).</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData data); }
