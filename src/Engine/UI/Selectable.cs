namespace Engine;

/// <summary>
/// Base of the controls a player presses: whether it is interactable (also switched off by a canvas group
/// above it), and a colour shade on its target graphic for the normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;

    /// <summary>The graphic that shows the state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UpdateShade(); }
    }

    protected bool IsPointerDown { get; private set; }
    protected bool IsPointerInside { get; private set; }

    /// <summary>Interactable, enabled and not switched off by any canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false } g && g.IsActiveAndEnabled) return false;
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        UpdateShade();
    }

    // A control built switched off took the disabled shade; being switched on gives it its real one.
    protected internal override void OnEnable() => UpdateShade();

    protected internal override void OnDisable()
    {
        IsPointerDown = IsPointerInside = false;
        UpdateShade();
    }

    public virtual void OnPointerDown(PointerEventData data) { IsPointerDown = true; UpdateShade(); }
    public virtual void OnPointerUp(PointerEventData data) { IsPointerDown = false; UpdateShade(); }
    public virtual void OnPointerEnter(PointerEventData data) { IsPointerInside = true; UpdateShade(); }
    public virtual void OnPointerExit(PointerEventData data) { IsPointerInside = false; UpdateShade(); }

    protected void UpdateShade()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !IsInteractable() ? DisabledColor : IsPointerDown && IsPointerInside ? PressedColor : NormalColor;
    }
}

/// <summary>A control that reports presses, releases and clicks while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>A click: down and up on the button without a drag in between.</summary>
    public event Action? OnClick;
    public event Action? OnPress;
    public event Action? OnRelease;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) OnPress?.Invoke();
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        if (IsInteractable()) OnRelease?.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) OnClick?.Invoke();
    }

    /// <summary>Clicks the button from code, as a tap would.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick?.Invoke();
    }
}
