using System.Numerics;
using Engine;

/// <summary>
/// The hub's phone icon: it shakes while friend requests, messages or new mail wait. When things run: its
/// listeners are added in its creation hook, which runs while the hub is still hidden, so a call raised by the
/// login's replay is heard; each showing starts the shake when new mail waits.
/// </summary>
public class PhoneShake : Component
{
    public GameObject? phone;
    public bool bShake;
    public Tween? shakeTween;

    protected override void Awake()
    {
        EventDispatcher.AddEventListener(EventDispatcherType.PhoneCall, PhoneCall);
        EventDispatcher.AddEventListener(EventDispatcherType.CancelCall, CancelCall);
    }

    protected override void OnEnable()
    {
        if (PlayerData.Instance?.HaveNewMail() == true && !bShake) Shake();
    }

    public void PhoneCall()
    {
        if (IsDestroyed || bShake) return;
        Shake();
    }

    public void Shake()
    {
        bShake = true;
        shakeTween = (phone?.Transform ?? Transform).ShakePosition(1f, 3, 10, 90, false, true).SetLoops(-1);
    }

    public void CancelCall()
    {
        bShake = false;
        shakeTween?.Kill();
        shakeTween = null;
    }

    public static PhoneShake Build(Transform parent, Vector2 position)
    {
        var frame = PanelKit.Card(parent, "Phone", position, new Vector2(72, 72), CardStyle.Dark);
        frame.RaycastTarget = false;
        var icon = PanelKit.OnColour(PanelKit.Label(frame.Transform, "Icon", "☎", Vector2.Zero, new Vector2(72, 72), 44));
        var shake = frame.GameObject.AddComponent<PhoneShake>();
        shake.phone = icon.GameObject;
        return shake;
    }
}
