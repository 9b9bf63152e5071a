using System.Numerics;
using Engine;

/// <summary>One reward row of the result screen: the item's icon and its count.</summary>
public class SettlementItem : Component
{
    public UIImage image = null!;
    public Text textCount = null!;

    /// <summary>The row template, built hidden.</summary>
    public static SettlementItem Build(Transform parent) => Runtime.Build(() =>
    {
        var rt = ModeWidgets.Rect("SettlementItem", parent, 120, 150);
        rt.GameObject.SetActive(false);
        var item = rt.GameObject.AddComponent<SettlementItem>();
        PanelKit.Cell(rt, "Frame", new Vector2(0, 18), new Vector2(110, 110)).RaycastTarget = false;
        item.image = ModeWidgets.Image("image", rt, 90, 90, 0, 18, Color.White);
        item.textCount = ModeWidgets.Label("textCount", rt, "", 28, 120, 36, 0, -56);
        return item;
    });
}
