/*
 * Lets the player pick goods for a friend and leads to a purchase when stock runs short. Show
 * fills the friend list and the goods grid; each DonateItem counts its own taps, then calls
 * OnItemClick, which shows the detail, caps the count at the owned stock and opens the quick
 * purchase if the tap went past it. OnDonateClick turns the counts in donateList into one request
 * for currentFriendID. Answers arrive as events while the screen is enabled: a gift answer
 * rebuilds the grid with counts at 0, a purchase answer updates the stock and floats a tip.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// Goods gifts to a friend: the fixed gift goods first (owned or not), then every other giftable item of the bag;
/// taps choose units, the give sends one id per unit, and goods the player is short of open the quick purchase.
/// </summary>
public class DonateUI : ContactScreen
{
    public const string FullQuotaTip = "今天赠送额度已到，请更换其他玩家。";
    public const string SendBox = "UI/icon_sendbox";
    /// <summary>Goods of this use still go once the day's quota is spent.</summary>
    public const int UnlimitedUse = 7;
    public static readonly Vector3 FloatTipStart = new(45.41f, -299.6f, 0);

    public ShortcutUI? shortcutUI;
    public DonateItem goodsTemplate = null!;
    public Transform goodsView = null!;
    public ScrollRect? goodsScroll;
    public UIImage? imageItem;
    public Text? textItemName;
    public Text? textItemDesc;
    public GameObject? FloatTip;
    public readonly List<DonateItem> donateList = new();
    public readonly List<DonateItem> donateListPool = new();
    /// <summary>
    /// Ids parsed from the config's fixed list, kept so that the bag pass does not show them a
    /// second time.
    /// </summary>
    public readonly List<int> FixedList = new();

    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<ResponseGivePresent>(EventDispatcherType.ResponseGivePresent, ResponesGivePresent);
        EventDispatcher.AddEventListener<ResponseBuyItem>(EventDispatcherType.ResponesBuyItem, ResponesBuyItem);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<ResponseGivePresent>(EventDispatcherType.ResponseGivePresent, ResponesGivePresent);
        EventDispatcher.RemoveEventListener<ResponseBuyItem>(EventDispatcherType.ResponesBuyItem, ResponesBuyItem);
    }

    /// <summary>Opens for <paramref name="PlayerID"/>; -1 (from the bag) chooses nobody.</summary>
    public void Show(int PlayerID)
    {
        GameObject.SetActive(true);
        ClearDetail();
        LoadFriend();
        LoadGoods();
        // Needs the rows from LoadFriend, and has to follow it because LoadFriend repaints their
        // backgrounds.
        SelectFriendRow(PlayerID);
        currentFriendID = PlayerID;
        ShowGoodsQuota(PlayerID);
    }

    void ClearDetail()
    {
        imageItem?.GameObject.SetActive(false);
        if (textItemName != null) textItemName.Value = "";
        if (textItemDesc != null) textItemDesc.Value = "";
    }

    void ShowGoodsQuota(int playerId)
    {
        // With -1 or another id outside the friend list the last figures stay on the bar; a
        // missing config line counts as a quota of 0.
        if (FriendOf(playerId) is { } friend) ShowQuota(friend.dailyItem, Config?.friend_num ?? 0);
    }

    public void LoadGoods()
    {
        // Rows go back to the pool from the end, so RemoveAt shifts nothing; their old counts stay
        // on them until MakeGoods resets them.
        for (int i = donateList.Count - 1; i >= 0; i--)
        {
            var row = donateList[i];
            row.GameObject.SetActive(false);
            row.Transform.SetParent(null, false);
            donateListPool.Add(row);
            donateList.RemoveAt(i);
        }
        FixedList.Clear();
        var model = PlayerData.Instance;
        foreach (var part in (Config?.donate_item ?? "").Split('|'))
        {
            // Empty parts are skipped, and a part that is no number is logged without stopping the
            // rest: "101||x|102" yields 101 and 102.
            if (part.Length == 0) continue;
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Log.Error($"gift goods: '{part}' in the fixed list is no item id");
                continue;
            }
            FixedList.Add(id);
            var line = ItemTables.Instance.GetItem(id);
            if (line == null || line.donate == 0) continue;
            var row = MakeGoods(line);
            if (row.NormalImage != null) SetImage(row.NormalImage, SendBox);
            var owned = model?.GetBagItem(id);
            // Fixed goods that the bag lacks still get a row, with stock 0, so that a tap can lead
            // to the quick purchase.
            SetStock(row, owned?.num ?? 0);
            donateList.Add(row);
        }
        if (model?.Role?.itemList is not { } bag) return;
        foreach (var section in bag)
        foreach (var item in section.item)
        {
            var line = ItemTables.Instance.GetItem(item.id);
            if (line == null || line.donate == 0 || FixedList.Contains(item.id)) continue;
            var row = MakeGoods(line);
            // Bag goods keep the plain cell, also on a row that showed a fixed goods' box before.
            row.ShowPlainBackground();
            SetStock(row, item.num);
            donateList.Add(row);
        }
    }

    /// <summary>
    /// Called after MakeGoods, which hides the number. The text shows num as it came, while Total,
    /// the cap for taps, is the int from CountOf.
    /// </summary>
    static void SetStock(DonateItem row, double num)
    {
        row.Total = PlayerData.CountOf(num);
        row.NumberText.Value = "0/" + num.ToString(CultureInfo.InvariantCulture);
        row.NumberText.GameObject.SetActive(true);
    }

    /// <summary>
    /// Resets what a pooled row may carry from its last goods, such as parent, order, marks, count
    /// and ids. Callers set the stock and the background themselves.
    /// </summary>
    DonateItem MakeGoods(ItemLine line)
    {
        var row = CreateDonateItem();
        row.Transform.SetParent(goodsView, false);
        row.Transform.SetAsLastSibling();
        row.Transform.LocalScale = Vector3.One;
        row.Transform.LocalPosition = Vector3.Zero;
        row.GameObject.SetActive(true);
        row.subButton.GameObject.SetActive(false);
        row.selectImage.GameObject.SetActive(false);
        row.GoodsImage.GameObject.SetActive(true);
        row.NumberText.GameObject.SetActive(false);
        // Assigned rather than added, so a reused row calls the screen once per tap.
        row.ClickCallback = OnItemClick;
        SetImage(row.GoodsImage, line.icon);
        row.Count = 0;
        row.GoodsID = line.ID;
        row.SortID = line.sort;
        return row;
    }

    /// <summary>A goods row from the front of the pool, or a new copy of the template.</summary>
    public DonateItem CreateDonateItem()
    {
        if (donateListPool.Count > 0)
        {
            var kept = donateListPool[0];
            donateListPool.RemoveAt(0);
            return kept;
        }
        return DonateItem.Make(goodsView, "DonateItem", goodsScroll);
    }

    public void OnItemClick(DonateItem item, bool select)
    {
        if (!select)
        {
            ClearDetail();
            return;
        }
        var line = ItemTables.Instance.GetItem(item.GoodsID);
        if (line == null) return;
        if (imageItem != null) SetImage(imageItem, line.icon);
        if (textItemName != null) textItemName.Value = line.name ?? "";
        // A backslash followed by the letter n in the table text becomes a real line break.
        if (textItemDesc != null) textItemDesc.Value = (line.desc ?? "").Replace("\\n", "\n");
        // The row has counted the tap already. With 3 owned, the fourth tap arrives as 4, goes
        // back to 3 and opens the quick purchase; with 0 owned the first tap does so.
        if (item.Count <= item.Total) return;
        item.Count = item.Total;
        item.ShowCount();
        shortcutUI?.Show(item.GoodsID);
    }

    public override void OnFriendItemClick(ContactItem item)
    {
        AudioManager.Instance?.PlaySound("click");
        SelectFriendRow(item.ID);
        currentFriendID = item.ID;
        // The counts stay chosen and go to whoever is chosen at the give.
        HideMarks();
        ShowGoodsQuota(item.ID);
    }

    /// <summary>
    /// Only the marks go; Count stays, so a row with 2 of 5 units chosen goes on to 3 and is marked
    /// again at its next tap.
    /// </summary>
    void HideMarks()
    {
        foreach (var row in donateList)
        {
            row.subButton.GameObject.SetActive(false);
            row.selectImage.GameObject.SetActive(false);
        }
    }

    public void OnDonateClick()
    {
        AudioManager.Instance?.PlaySound("click");
        // Ends here when the chosen id is not on the friend list, as after opening from the bag
        // with -1.
        if (FriendOf(currentFriendID) is not { } friend) return;
        // Once the quota is spent, one chosen row of any use other than UnlimitedUse holds back
        // the whole gift; rows without units are passed over, and goods missing from the table
        // count as limited.
        if (friend.dailyItem >= (Config?.friend_num ?? 0))
            foreach (var row in donateList)
            {
                if (row.Count < 1 || ItemTables.Instance.GetItem(row.GoodsID)?.use == UnlimitedUse) continue;
                UIRoot.Instance?.CreateFloatWin(FullQuotaTip);
                return;
            }
        var ids = new List<int>();
        // For example, 2 units of 101 and 1 of 205 become [101, 101, 205].
        foreach (var row in donateList)
            for (int i = 0; i < row.Count; i++) ids.Add(row.GoodsID);
        Network.Instance?.SendCmd(new RequestGivePresent { friendId = currentFriendID, type = 2, id = ids });
        // The counts stay until the answer makes LoadGoods build the rows anew.
        HideMarks();
    }

    /// <summary>
    /// Rebuilding from the bag also drops the chosen counts. The bag and the friend entry have to
    /// be up to date before this runs, as both are read again here.
    /// </summary>
    public void ResponesGivePresent(ResponseGivePresent res)
    {
        ClearDetail();
        LoadGoods();
        ShowGoodsQuota(res.friendId);
    }

    public void ResponesBuyItem(ResponseBuyItem res)
    {
        // A failed purchase leaves the quick purchase open and the counts as they were.
        if (res.errorId != 0)
        {
            UIRoot.Instance?.CreateFloatWin("购买失败");
            return;
        }
        if (res.item.Count > 0)
        {
            var bought = res.item[0];
            int total = PlayerData.CountOf(bought.num);
            int units = total;
            // The answer's num is taken as the new stock, not as the units bought: with 3 owned
            // and an answer of 5, units is 2 and the row shows 5/5, all chosen. Without a row,
            // units stays at the full num.
            if (donateList.Find(r => r.GoodsID == bought.id) is { } row)
            {
                // Measured against what was owned: a row that was never capped may hold fewer chosen than owned.
                units = total - row.Total;
                row.Total = total;
                row.Count = total;
                row.ShowCount();
            }
            string name = ItemTables.Instance.GetItem(bought.id)?.name ?? bought.id.ToString(CultureInfo.InvariantCulture);
            if (FloatTip?.GetComponentInChildren<Text>(true) is { } text)
                text.Value = string.Format(CultureInfo.InvariantCulture, "成功购买{0}个{1}", units, name);
        }
        shortcutUI?.GameObject.SetActive(false);
        if (FloatTip == null) return;
        var tip = FloatTip;
        // A tip still rising from an earlier purchase would otherwise keep moving, and its end
        // would hide the new one early.
        tip.Transform.KillTweens();
        tip.Transform.LocalPosition = FloatTipStart;
        tip.SetActive(true);
        tip.Transform.LocalMoveYTo(0, 1f).SetEase(Ease.Linear).OnComplete(() => FloatComplete(tip));
    }

    public void FloatComplete(GameObject go) => go.SetActive(false);

    public void OnExitClick() => PanelKit.Close(this);

    public static DonateUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "DonatePanel", "赠送");
        var ui = panel.AddComponent<DonateUI>();
        var t = panel.Transform;
        PanelKit.BackButton(t, ui.OnExitClick);
        BuildContacts(ui, t, new Vector2(60, -236), "今日赠送");

        PanelKit.Card(t, "GoodsBacking", new Vector2(60, 40), new Vector2(440, 480), CardStyle.Inset);
        var (scroll, content) = PanelKit.ScrollGrid(t, "GoodsView", new Vector2(60, 40), new Vector2(420, 460), new Vector2(DonateItem.Size, DonateItem.Size), 3, 12);
        PanelKit.ListScrollbar(scroll);
        ui.goodsScroll = scroll;
        ui.goodsView = content;
        ui.goodsTemplate = DonateItem.Make(t, "DonateItemTemplate", scroll);
        ui.goodsTemplate.GameObject.SetActive(false);

        PanelKit.Card(t, "DetailCard", new Vector2(440, 60), new Vector2(300, 440));
        PanelKit.Cell(t, "DetailFrame", new Vector2(440, 170), new Vector2(150, 150));
        ui.imageItem = PanelKit.Picture(t, "imageItem", null, new Vector2(440, 170), new Vector2(120, 120));
        ui.textItemName = PanelKit.Title(t, "textItemName", "", new Vector2(440, 60), new Vector2(260, 50), 30);
        ui.textItemDesc = PanelKit.Label(t, "textItemDesc", "", new Vector2(440, -60), new Vector2(260, 170), 22);
        ui.textItemDesc.Alignment = TextAnchor.UpperLeft;
        PanelKit.Button(t, "DonateButton", "赠 送", new Vector2(440, -236), ui.OnDonateClick, ButtonStyle.Orange);

        var tip = PanelKit.Card(t, "FloatTip", new Vector2(FloatTipStart.X, FloatTipStart.Y), new Vector2(460, 64), CardStyle.Dark);
        tip.RaycastTarget = false;
        // ResponesBuyItem finds this label by searching under the tip for a Text, so another Text
        // placed ahead of it could get the message instead.
        PanelKit.OnColour(PanelKit.Label(tip.Transform, "Text", "", Vector2.Zero, new Vector2(440, 56), 28));
        ui.FloatTip = tip.GameObject;
        ui.FloatTip.SetActive(false);
        panel.SetActive(false);
        return ui;
    }
}

/// <summary>A goods cell of the gift screen: the goods, units chosen of units owned, a mark and a minus while chosen.</summary>
public class DonateItem : Component
{
    public const float Size = 124;

    public UIImage selectImage = null!;
    public UIImage NormalImage = null!;
    public UIImage GoodsImage = null!;
    public Button subButton = null!;
    public Text NumberText = null!;
    /// <summary>
    /// Units chosen; between a tap and the screen's cap it can stand one above Total.
    /// </summary>
    public int Count;
    public int Total;
    public int GoodsID;
    public int SortID;
    public Action<DonateItem, bool>? ClickCallback;
    /// <summary>
    /// The sprite the cell was made with, kept for rows that go from a fixed goods' box back to
    /// plain.
    /// </summary>
    Sprite? _plain;

    public void ShowCount() => NumberText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Count, Total);

    void Mark(bool on)
    {
        selectImage.GameObject.SetActive(on);
        subButton.GameObject.SetActive(on);
    }

    /// <summary>A tap adds a unit; the screen caps it at what is owned.</summary>
    public void OnGoodsItemClick()
    {
        AudioManager.Instance?.PlaySound("click");
        Count++;
        ShowCount();
        Mark(true);
        // Comes last, so the screen can correct the count and the text just written.
        ClickCallback?.Invoke(this, true);
    }

    public void OnSubClick()
    {
        AudioManager.Instance?.PlaySound("click");
        // Stops at 0. From 2 to 1 the mark stays; from 1 to 0 it goes, together with the minus.
        if (Count > 0) Count--;
        ShowCount();
        Mark(Count > 0);
        ClickCallback?.Invoke(this, false);
    }

    public void ShowPlainBackground()
    {
        NormalImage.Sprite = _plain;
        // SetImage leaves the type at Simple, which would stretch a bordered sprite's edges, so
        // the type is chosen anew here; a null sprite also gives Simple.
        NormalImage.Type = _plain?.HasBorder == true ? ImageType.Sliced : ImageType.Simple;
        NormalImage.Color = Color.White;
    }

    public static DonateItem Make(Transform parent, string name, ScrollRect? scroll)
    {
        var frame = PanelKit.Cell(parent, name, Vector2.Zero, new Vector2(Size, Size));
        frame.RaycastTarget = true;
        var row = frame.GameObject.AddComponent<DonateItem>();
        row.NormalImage = frame;
        row._plain = frame.Sprite;
        var tap = frame.GameObject.AddComponent<Button>();
        tap.OnClick += row.OnGoodsItemClick;
        frame.GameObject.AddComponent<GDragEventDispatcher>().anotherScrollRect = scroll;
        var t = frame.Transform;
        row.GoodsImage = PanelKit.Picture(t, "GoodsImage", null, new Vector2(0, 10), new Vector2(84, 84));
        row.selectImage = PanelKit.Highlight(t, "selectImage");
        row.NumberText = PanelKit.Label(t, "NumberText", "", new Vector2(0, -46), new Vector2(Size - 8, 28), 22);
        PanelKit.OnColour(row.NumberText);
        // Centred 20 in from the left and top edges: (-42, 42) for a Size of 124.
        row.subButton = PanelKit.IconButton(t, "subButton", IconKind.Minus, new Vector2(-Size / 2 + 20, Size / 2 - 20), row.OnSubClick, 40);
        row.subButton.GameObject.SetActive(false);
        return row;
    }
}
