namespace Engine;

/// <summary>
/// Base of the controls a player presses: whether it is interactable (also switched off by a canvas group
/// above it), and how its target graphic shows the normal, pressed and disabled states: a colour shade, or, when
/// state pictures are given, the picture of the state (sprite swap) on an image target.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;

    /// <summary>The graphic that shows the state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>State pictures; when any is set, an image target swaps to the state's picture instead of being shaded.</summary>
    public Sprite? NormalSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    bool SwapsSprites => NormalSprite != null || PressedSprite != null || DisabledSprite != null;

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

    // A control created or hidden while switched off took the disabled shade; showing it again clears that.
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
        bool disabled = !IsInteractable(), pressed = !disabled && IsPointerDown && IsPointerInside;
        if (SwapsSprites && TargetGraphic is UIImage image)
        {
            var state = disabled ? DisabledSprite : pressed ? PressedSprite : NormalSprite;
            image.Sprite = state ?? NormalSprite ?? image.Sprite;
            // A state without its own picture falls back to the shade.
            TargetGraphic.Tint = state != null ? NormalColor : disabled ? DisabledColor : pressed ? PressedColor : NormalColor;
            return;
        }
        TargetGraphic.Tint = disabled ? DisabledColor : pressed ? PressedColor : NormalColor;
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
