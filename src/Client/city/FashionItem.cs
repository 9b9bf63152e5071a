using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// A clothing cell of the fitting room. A press longer than <see cref="durationThreshold"/> raises
/// <see cref="onLongPress"/> once, from the frame step; the click that ends such a press is swallowed.
/// </summary>
public class FashionItem : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public int ID;
    public UIImage FashionImage = null!;
    public UIImage LockImage = null!;
    public Text CountText = null!;
    public Text DayText = null!;
    public UIImage imageNormal = null!, imageSelect = null!;
    public bool isUnlock;
    public bool isPermanent;
    public bool isHave;
    public float durationThreshold = 0.6f;
    public event Action<FashionItem>? onLongPress;
    public event Action<FashionItem>? onClick;
    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;

    // The skin's own colours, which the owned and not-owned tints scale.
    Color _normalBase, _selectBase;

    public void Selected()
    {
        imageNormal.GameObject.SetActive(false);
        imageSelect.GameObject.SetActive(true);
    }

    public void Unselect()
    {
        imageNormal.GameObject.SetActive(true);
        imageSelect.GameObject.SetActive(false);
    }

    /// <summary>White for owned clothing, grey for clothing still to get.</summary>
    public void Tint(float shade)
    {
        FashionImage.Color = new Color(shade, shade, shade);
        imageNormal.Color = Scale(_normalBase, shade);
        imageSelect.Color = Scale(_selectBase, shade);
    }

    static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>Shows an owned item: days left or "永久", no ticket count, no lock, white.</summary>
    public void ShowOwned(protocol.Utility entry)
    {
        if (entry.timeStamp == "0") isPermanent = true;
        DayText.Value = ClothingState.DaysText(entry.timeStamp);
        DayText.GameObject.SetActive(true);
        CountText.GameObject.SetActive(false);
        isHave = true;
        Tint(1f);
        LockImage.GameObject.SetActive(false);
    }

    /// <summary>Shows an item still to get: the tickets held against the 7-day ticket price, the lock, grey.</summary>
    public void ShowNotOwned(priceInfo ticket)
    {
        DayText.GameObject.SetActive(false);
        var held = ItemTables.Instance.GetItem(ticket.id) != null ? PlayerData.Instance?.GetBagItem(ticket.id) : null;
        CountText.Value = held != null
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held.num, ticket.count)
            : string.Format(CultureInfo.InvariantCulture, "0/{0}", ticket.count);
        CountText.GameObject.SetActive(true);
        Tint(0.5f);
        LockImage.GameObject.SetActive(true);
    }

    public void OnPointerDown(PointerEventData data)
    {
        timePressStarted = Time.Now;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData data) => isPointerDown = false;

    public void OnPointerExit(PointerEventData data) => isPointerDown = false;

    public void OnPointerClick(PointerEventData data)
    {
        if (!longPressTriggered) onClick?.Invoke(this);
    }

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered || Time.Now - timePressStarted <= durationThreshold) return;
        longPressTriggered = true;
        onLongPress?.Invoke(this);
    }

    public static readonly Vector2 Size = new(124, 150);

    /// <summary>The cell template: frame, chosen frame, icon, lock, ticket count and days.</summary>
    public static FashionItem Create(Transform parent)
    {
        var go = GameObject.CreateUI("FashionItem", parent);
        PanelKit.Place((RectTransform)go.Transform, Vector2.Zero, Size);
        // The see-through face takes the pointer for the whole cell.
        go.AddComponent<UIImage>().Color = Color.Clear;
        var cell = go.AddComponent<FashionItem>();
        cell.imageNormal = PanelKit.Cell(go.Transform, "Normal", Vector2.Zero, Size);
        // The worn look: the same square under the skin's glow.
        cell.imageSelect = PanelKit.Cell(go.Transform, "Select", Vector2.Zero, Size);
        PanelKit.Highlight(cell.imageSelect.Transform, "Glow").GameObject.SetActive(true);
        cell.imageNormal.RaycastTarget = cell.imageSelect.RaycastTarget = false;
        cell._normalBase = cell.imageNormal.Color;
        cell._selectBase = cell.imageSelect.Color;
        cell.FashionImage = PanelKit.Picture(go.Transform, "Icon", null, new Vector2(0, 12), new Vector2(104, 104));
        cell.LockImage = PanelKit.Lock(go.Transform, "Lock", new Vector2(40, 52), 32);
        cell.CountText = PanelKit.Label(go.Transform, "Count", "", new Vector2(0, -56), new Vector2(120, 32), 22);
        cell.DayText = PanelKit.Label(go.Transform, "Day", "", new Vector2(0, -56), new Vector2(120, 32), 22);
        cell.Unselect();
        return cell;
    }
}
