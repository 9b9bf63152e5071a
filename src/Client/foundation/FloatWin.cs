using System.Numerics;
using Engine;

/// <summary>The floating tip: it rises to its parent's centre line in one second, then destroys itself.</summary>
public class FloatWin : Component
{
    public Text? Content;

    public void StartFloat(string text)
    {
        if (Content != null) Content.Value = text;
        Transform.LocalMoveYTo(0, 1f).SetEase(Ease.Linear).OnComplete(FloatComplete);
    }

    void FloatComplete() => GameObject.Destroy(GameObject);

    /// <summary>A new tip shaped like the template (the scene keeps one inactive template object).</summary>
    public static FloatWin Instantiate(GameObject template, Transform parent)
    {
        var shape = template.GetComponent<FloatWin>();
        var go = GameObject.CreateUI("FloatWin", parent);
        var rt = (RectTransform)go.Transform;
        var size = (template.Transform as RectTransform)?.SizeDelta ?? new Vector2(520, 64);
        rt.SizeDelta = size;
        var bg = go.AddComponent<UIImage>();
        PanelKit.SetCard(bg, CardStyle.Dark);
        bg.RaycastTarget = false;
        var label = GameObject.CreateUI("Content", go.Transform);
        ((RectTransform)label.Transform).Stretch(12, 4, 12, 4);
        var text = label.AddComponent<Text>();
        text.FontSize = shape?.Content?.FontSize ?? 28;
        PanelKit.OnColour(text);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var tip = go.AddComponent<FloatWin>();
        tip.Content = text;
        go.SetActive(false);
        return tip;
    }
}
