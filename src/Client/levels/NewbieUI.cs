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
        bubble.LocalPosition = new Vector3(local.X + BubbleOffset.X, local.Y + BubbleOffset.Y, 0);
        textNewBie.Value = text;
    }

    public void CancelNewBieTip()
    {
        goNewBiePanel.SetActive(false);
        goBlack.SetActive(false);
        imageArrow.SetActive(false);
    }
}
