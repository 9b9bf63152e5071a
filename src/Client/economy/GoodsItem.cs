using System.Numerics;
using Engine;

/// <summary>
/// One cell of the bag. The bag fills and empties it; a tap reports the cell, its item and whether it is open,
/// and a cell whose lock overlay shows is reported closed whatever <see cref="isLock"/> says.
/// </summary>
public class GoodsItem : Component
{
    public const float Size = 96;

    public UIImage selectImage = null!;
    public UIImage DisableImage = null!;
    public UIImage NormalImage = null!;
    public UIImage GoodsImage = null!;
    public Text NumberText = null!;
    public int GoodsID;
    public int SortID = -1;
    public int Count;
    public bool isLock;
    public Action<GoodsItem, int, bool>? ClickCallback;

    /// <summary>The cell's tap, registered once on its event trigger when the cell is made.</summary>
    public void OnGoodsItemClick(PointerEventData data) =>
        ClickCallback?.Invoke(this, GoodsID, !DisableImage.GameObject.ActiveSelf);

    /// <summary>Empties the cell: no selection, no lock, no picture, no count.</summary>
    public void Clear()
    {
        selectImage.GameObject.SetActive(false);
        DisableImage.GameObject.SetActive(false);
        GoodsImage.GameObject.SetActive(false);
        NumberText.GameObject.SetActive(false);
        GoodsID = 0;
        SortID = -1;
        isLock = false;
    }

    /// <summary>A cell as the bag's cell templates make it: frame, picture, count, selection and lock.</summary>
    public static GoodsItem Build(Transform parent, string name)
    {
        var frame = PanelKit.Cell(parent, name, Vector2.Zero, new Vector2(Size, Size));
        var cell = frame.GameObject.AddComponent<GoodsItem>();
        cell.NormalImage = frame;
        cell.GoodsImage = PanelKit.Picture(frame.Transform, "GoodsImage", null, Vector2.Zero, new Vector2(80, 80));
        cell.NumberText = PanelKit.Label(frame.Transform, "NumberText", "", new Vector2(8, -32), new Vector2(76, 28), 22);
        cell.NumberText.Alignment = TextAnchor.MiddleRight;
        cell.selectImage = PanelKit.Highlight(frame.Transform, "selectImage");
        cell.DisableImage = PanelKit.Lock(frame.Transform, "DisableImage", Vector2.Zero, 64);
        frame.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, cell.OnGoodsItemClick);
        return cell;
    }
}
