/*
 * Shows stamina and three bottle counts in a pop-up, and turns a tap on a bottle into a request to
 * use one. Build creates the pop-up hidden; turning its object on refreshes the numbers and starts
 * listening for use replies, and turning it off stops the listening. Refresh copies the bag counts
 * into fields, and the button handlers pass those fields to Use, which picks between a notice, the
 * shop and the request. Nothing is deducted locally: the numbers change when a successful reply
 * triggers another Refresh.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The stamina top-up: the player's stamina and the counts of the three stamina bottles, each used one at a time.
/// A bottle the player has none of opens the shop instead.
/// </summary>
public class AddPhysicalUI : Component
{
    public const int SmallItem = 20, MiddleItem = 21, BigItem = 22;

    public Text? textPhysicalCount, textSmallCount, textMiddleCount, textBigCount;
    public int SmallCount, MiddleCount, BigCount;

    /// <summary>The bottles' names under their pictures, from the item table.</summary>
    readonly Text?[] _names = new Text?[3];
    /// <summary>
    /// The order is shared with _names and with the bottles array in Build: index 0 is small, 1
    /// middle, 2 big. Reordering one alone would put names under the wrong pictures.
    /// </summary>
    static readonly int[] Bottles = { SmallItem, MiddleItem, BigItem };

    protected override void OnEnable()
    {
        // Replies are not heard while hidden, so the numbers are read afresh on each showing.
        Refresh();
        EventDispatcher.AddEventListener<protocol.ResponseUseItem>(EventDispatcherType.ResponesUseItem, ResponesUseItem);
    }

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<protocol.ResponseUseItem>(EventDispatcherType.ResponesUseItem, ResponesUseItem);

    public void Refresh()
    {
        for (int i = 0; i < Bottles.Length; i++)
            if (_names[i] != null) _names[i]!.Value = ItemTables.Instance.GetItem(Bottles[i])?.name ?? "";
        SmallCount = CountOf(SmallItem, textSmallCount);
        MiddleCount = CountOf(MiddleItem, textMiddleCount);
        BigCount = CountOf(BigItem, textBigCount);
        var data = PlayerData.Instance;
        if (textPhysicalCount != null)
            textPhysicalCount.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data?.Physical ?? 0, data?.PhysicalMax ?? 0);
    }

    /// <summary>
    /// Writes the label and returns the same number, so the count shown and the count Use tests
    /// agree. An item with no stack in the bag counts as 0.
    /// </summary>
    static int CountOf(int item, Text? text)
    {
        var stack = PlayerData.Instance?.GetBagItem(item);
        int count = stack == null ? 0 : PlayerData.CountOf(stack.num);
        if (text != null) text.Value = count.ToString(CultureInfo.InvariantCulture);
        return count;
    }

    public void ResponesUseItem(protocol.ResponseUseItem response)
    {
        // Refresh reads PlayerData rather than the reply, so the new values must already be there
        // when this runs. A non-zero errorId leaves the display as it was.
        if (response.errorId == 0) Refresh();
    }

    public void OnSmallButtonClick() => Use(SmallItem, SmallCount);
    public void OnMiddleButtonClick() => Use(MiddleItem, MiddleCount);
    public void OnBigButtonClick() => Use(BigItem, BigCount);

    void Use(int item, int count)
    {
        var data = PlayerData.Instance;
        // Full stamina is tested before the count, so at 100/100 with no bottles the player gets
        // the notice, not the shop.
        if (data != null && data.Physical >= data.PhysicalMax)
        {
            UIRoot.Instance?.CreateFloatWin("体力已满");
            return;
        }
        if (count <= 0)
        {
            UIRoot.Instance?.ShowShopUI();
            GameObject.SetActive(false);
            return;
        }
        Network.Instance?.SendCmd(new RequestUseItem { id = item, num = 1, type = 1 });
    }

    public void OnCloseClick() => GameObject.SetActive(false);

    static readonly Vector2 Size = new(780, 400);

    public static AddPhysicalUI Build(Transform parent)
    {
        var (root, window) = PanelKit.Popup(parent, "AddPhysicalUI", "补充体力", Size);
        var ui = root.AddComponent<AddPhysicalUI>();
        PanelKit.CloseButton(window, Size, ui.OnCloseClick);
        PanelKit.Picture(window, "PhysicalIcon", "item/icon_physical", new Vector2(-80, 108), new Vector2(52, 52));
        ui.textPhysicalCount = PanelKit.Label(window, "textPhysicalCount", "", new Vector2(30, 108), new Vector2(180, 52), 34);
        var bottles = new (string Name, string Icon, Action Click)[]
        {
            ("Small", "item/icon_physical_small", ui.OnSmallButtonClick),
            ("Middle", "item/icon_physical_middle", ui.OnMiddleButtonClick),
            ("Big", "item/icon_physical_big", ui.OnBigButtonClick),
        };
        var counts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var (name, icon, click) = bottles[i];
            // Centres the three columns at -245, 0 and 245.
            float x = -245 + i * 245;
            PanelKit.Card(window, name + "Card", new Vector2(x, -45), new Vector2(220, 250), CardStyle.Inset);
            PanelKit.Picture(window, name + "Icon", icon, new Vector2(x, 5), new Vector2(120, 120));
            ui._names[i] = PanelKit.Label(window, name + "Name", "", new Vector2(x, -77), new Vector2(200, 36), 24);
            counts[i] = PanelKit.Label(window, "text" + name + "Count", "0", new Vector2(x + 62, 55), new Vector2(70, 36), 26);
            PanelKit.Button(window, name + "Button", "使 用", new Vector2(x, -135), click, ButtonStyle.Green, new Vector2(160, 60));
        }
        (ui.textSmallCount, ui.textMiddleCount, ui.textBigCount) = (counts[0], counts[1], counts[2]);
        root.SetActive(false);
        return ui;
    }
}
