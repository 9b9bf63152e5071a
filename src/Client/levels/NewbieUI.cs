using System.Numerics;
using Engine;

/// <summary>
/// The first level's tip bubble, pointing at a planet. It listens to the tip and its cancel only while its object
/// is shown, so showing and hiding it again never leaves a second listener.
/// </summary>
public class NewbieUI : Component
{
    /// <summary>The bubble sits up and to the left of the planet it points at.</summary>
    public static readonly Vector2 BubbleOffset = new(-100, 100);

    public GameObject goNewBiePanel = null!;
    public Text textNewBie = null!;
    public GameObject imageArrow = null!;
    public GameObject goBlack = null!;

    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<Vector3, string>(EventDispatcherType.NewBiePhase1, NewBieTip);
        EventDispatcher.AddEventListener(EventDispatcherType.CancelNewBieTip, CancelNewBieTip);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<Vector3, string>(EventDispatcherType.NewBiePhase1, NewBieTip);
        EventDispatcher.RemoveEventListener(EventDispatcherType.CancelNewBieTip, CancelNewBieTip);
    }

    public void NewBieTip(Vector3 position, string text)
    {
        goBlack.SetActive(false);
        imageArrow.SetActive(true);
        goNewBiePanel.SetActive(true);
        var bubble = goNewBiePanel.Transform;
        bubble.Position = MainUI.WorldToDisplay(position, bubble);
        var local = bubble.LocalPosition;
        var want = new Vector2(local.X + BubbleOffset.X, local.Y + BubbleOffset.Y);
        var at = KeepOnScreen(want);
        bubble.LocalPosition = new Vector3(at, 0);
        // A bubble kept on the screen moves its arrow back over the planet.
        imageArrow.Transform.LocalPosition = new Vector3(ArrowAt + (want - at), 0);
        textNewBie.Value = text;
    }

    /// <summary>Where the arrow sits on the bubble when the bubble keeps its offset.</summary>
    public static readonly Vector2 ArrowAt = new(100, -78);

    /// <summary>The bubble's place moved just enough that the whole bubble shows on the display.</summary>
    Vector2 KeepOnScreen(Vector2 at)
    {
        if (Transform is not RectTransform area || goNewBiePanel.Transform is not RectTransform rt) return at;
        var r = area.Rect;
        var half = rt.Size / 2 + new Vector2(8, 8);
        return new Vector2(Math.Clamp(at.X, r.X + half.X, MathF.Max(r.X + half.X, r.XMax - half.X)),
            Math.Clamp(at.Y, r.Y + half.Y, MathF.Max(r.Y + half.Y, r.YMax - half.Y)));
    }

    public void CancelNewBieTip()
    {
        goNewBiePanel.SetActive(false);
        goBlack.SetActive(false);
        imageArrow.SetActive(false);
    }
}
