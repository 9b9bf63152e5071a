using System.Numerics;
using Engine;

/// <summary>The engine's event with one 2D-vector argument: the joystick's reading.</summary>
public class JoystickEvent
{
    public event Action<Vector2>? Listeners;
    public void AddListener(Action<Vector2> listener) => Listeners += listener;
    public void RemoveListener(Action<Vector2> listener) => Listeners -= listener;
    public void Invoke(Vector2 value) => Listeners?.Invoke(value);
}

/// <summary>A plain holder of one joystick event.</summary>
public class JoystickEventTrigger
{
    public JoystickEvent m_JoystickEvent = new();
}

/// <summary>
/// An on-screen joystick on the scroll view, whose content is the knob. Each drag keeps the knob within
/// <see cref="mRadius"/> of the centre and reports its place as a vector of length at most 1; letting go reports (0, 0).
/// The hub builds it but nothing listens to it yet: the tilt steers the avatar.
/// </summary>
public class Joystick : ScrollRect
{
    public JoystickEvent m_JoystickEvent = new();
    public float mRadius;

    protected override void Start()
    {
        base.Start();
        mRadius = 0.2f * RectTransform.Rect.Width;
    }

    public override void OnDrag(PointerEventData data)
    {
        base.OnDrag(data);
        if (Content == null || mRadius <= 0) return;
        var knob = Content.AnchoredPosition;
        if (knob.Length() > mRadius) Content.AnchoredPosition = knob = Vector2.Normalize(knob) * mRadius;
        m_JoystickEvent.Invoke(knob / mRadius);
    }

    public override void OnEndDrag(PointerEventData data)
    {
        base.OnEndDrag(data);
        m_JoystickEvent.Invoke(Vector2.Zero);
    }

    /// <summary>The joystick's ring with its knob, switched off (no scene wiring uses it yet).</summary>
    public static Joystick Build(Transform parent, Vector2 position, float size)
    {
        var ring = PanelKit.Cell(parent, "Joystick", position, new Vector2(size, size));
        var stick = ring.GameObject.AddComponent<Joystick>();
        var knob = PanelKit.Card(ring.Transform, "Knob", Vector2.Zero, new Vector2(size * 0.4f, size * 0.4f), CardStyle.Dark);
        knob.RaycastTarget = false;
        stick.Content = knob.RectTransform;
        stick.MovementType = MovementType.Unrestricted;
        stick.Inertia = false;
        ring.GameObject.SetActive(false);
        return stick;
    }
}
