/*
 * Shows progress towards one goal as text such as 5/12. Build creates the row, SetInfo binds it to
 * a table item and stores the required amount, and SetCount then rewrites the text from that
 * stored amount, so SetInfo has to come first.
 */
using System.Globalization;
using Engine;

/// <summary>A level goal of the form collected/required, with the icon of the planet kind to collect.</summary>
public class ConditionItem : Component
{
    public UIImage? ImageItem;
    public Text? TextCondition;
    public int CompletionCondition;
    public int CandyID;

    /// <summary>
    /// An unknown id changes nothing, while a missing icon only keeps the old picture: SetInfo(id,
    /// 12) still shows 0/12.
    /// </summary>
    public void SetInfo(int id, int condition)
    {
        var row = AssortTables.Instance.GetItem(id);
        if (row == null) return;
        if (ImageItem != null && !string.IsNullOrEmpty(row.icon) && Resources.LoadTexture(row.icon) is { } texture)
            ImageItem.Sprite = new Sprite(texture);
        CompletionCondition = condition;
        if (TextCondition != null) TextCondition.Value = string.Format(CultureInfo.InvariantCulture, "0/{0}", condition);
        CandyID = id;
    }

    /// <summary>
    /// The count is shown as passed, without a cap, so 13 of 12 reads 13/12.
    /// </summary>
    public void SetCount(int Count)
    {
        if (TextCondition != null) TextCondition.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Count, CompletionCondition);
    }

    /// <summary>The goal row template: an icon and its count.</summary>
    public static ConditionItem Build(Transform parent)
    {
        var root = ModeWidgets.Rect("ConditionItem", parent, 200, 56);
        var item = root.GameObject.AddComponent<ConditionItem>();
        item.ImageItem = ModeWidgets.Image("ImageItem", root, 48, 48, -70, 0, Color.White);
        item.TextCondition = ModeWidgets.Label("TextCondition", root, "", 26, 130, 50, 30, 0, TextAnchor.MiddleLeft);
        return item;
    }
}
