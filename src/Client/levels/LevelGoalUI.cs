using Engine;

/// <summary>
/// The goal sheet of a picked level. It hangs from the top of the map, just under the mode tabs so that it
/// never covers them: local y 270 shows it, 1080 puts it out of view. Its close button, or a drag on it that ends more than a quarter of its height lower than it began,
/// slides it out and hides it.
/// </summary>
public class LevelGoalUI : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float ShownY = 270, HiddenY = 1080, SlideTime = 0.5f;

    public void OnCloseClick()
    {
        ModeWidgets.ClickOff();
        SlideOut();
    }

    void SlideOut()
    {
        Transform.KillTweens();
        Transform.LocalMoveYTo(HiddenY, SlideTime).OnComplete(TweenComplete);
    }

    public void TweenComplete() => GameObject.SetActive(false);

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data) { }

    public void OnEndDrag(PointerEventData data)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>() ?? Canvas.Main;
        float scale = canvas?.ScaleFactor ?? 1;
        float fall = (data.PressPosition.Y - data.Position.Y) / scale;
        if (fall > RectTransform.Rect.Height / 4) SlideOut();
    }
}
