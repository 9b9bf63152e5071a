/*
 * Shows the outfit slots of the current model's record as tiles and sends requests to unlock, save
 * or wear one. Show keeps the outfit handed over, dresses the avatar in it and calls Load, which
 * rebuilds the tiles from the record. A tile press stores the slot id in currentExihibitID, which
 * the unlock, save and wear requests all carry. The requests change nothing on screen themselves:
 * the ChangeCupboard and Reload events, heard while the window is enabled, update the tiles and
 * the avatar.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The wardrobe over the fitting room: the model's outfit slots as tiles with rendered previews, beside a large avatar
/// in the outfit handed over. A tile is picked, then the outfit is saved into it, or its outfit worn, or a locked tile
/// unlocked through the confirmation panel. Listens to slot changes and to outfits worn while enabled.
/// </summary>
public class CupboardUI : Component
{
    public Func<Transform, ExhibitItem> tileTemplate = ExhibitItem.Create;
    public Transform listView = null!;
    public AssembleToy assembleToy = null!;
    public GameObject surePanel = null!;
    public Text textPrice = null!;
    public readonly List<int> cartList = new();
    public readonly List<ExhibitItem> exhibitList = new();
    public int currentExihibitID;

    protected override void OnEnable()
    {
        EventDispatcher.AddEventListener<int, int>(EventDispatcherType.ChangeCupboard, ChangeCupboard);
        EventDispatcher.AddEventListener(EventDispatcherType.Reload, Reload);
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<int, int>(EventDispatcherType.ChangeCupboard, ChangeCupboard);
        EventDispatcher.RemoveEventListener(EventDispatcherType.Reload, Reload);
    }

    /// <summary>
    /// Copies the ids, so later changes to the caller's list do not alter what the save button
    /// sends. The argument must not be cartList itself, which is cleared before the copy. The
    /// window is filled here but not turned on.
    /// </summary>
    public void Show(List<int> cart_list)
    {
        cartList.Clear();
        cartList.AddRange(cart_list);
        BuildAvatar(cart_list);
        Load();
    }

    /// <summary>
    /// The animation and the layer are set in the callback handed to Create, since they need the
    /// built skeleton. A caller's own step goes in then and runs after both.
    /// </summary>
    void BuildAvatar(List<int> ids, Action? then = null) =>
        assembleToy.Create(ids, ClothingState.CurrentModel, AvatarView.Front, () =>
        {
            assembleToy.skeletonAnimation?.State?.SetAnimation(0, "idel", true);
            assembleToy.SetLayer(8, "UI");
            then?.Invoke();
        });

    /// <summary>
    /// Id 0 stands for nothing worn, so ids 5, 0, 7 become 5, 7. A slot of zeros gives an empty
    /// list, which makes its tile show the empty picture.
    /// </summary>
    static List<int> NonZero(protocol.Part part) => DressRules.Ids(part).Where(id => id != 0).ToList();

    public void Load()
    {
        foreach (var tile in exhibitList) GameObject.Destroy(tile.GameObject);
        exhibitList.Clear();
        var record = ClothingState.CurrentRecord();
        if (record == null) return;
        // The loop below extends the player's own record, so a second Load finds nothing to add.
        // With slot 0 alone in the record and cupboardNum 3, it adds open slots 1 and 2, and the
        // extra locked tile at the end gets id 3.
        int wanted = PlayerData.Instance?.Role?.cupboardNum ?? 0;
        // Missing slots get ascending ids, so the labels, which go by position, name each slot by its own number.
        for (int id = record.cupboardList.Count; id < wanted; id++) record.cupboardList.Add(new protocol.Cupboard { id = id, status = 1 });
        int model = ClothingState.CurrentModel;
        for (int k = 0; k < record.cupboardList.Count; k++)
        {
            var slot = record.cupboardList[k];
            // Slot 0 is the saved outfit that ClothingState.Worn reads, so it gets no tile. It
            // still takes up a position, so with slot 0 first the next slot is labelled 1.
            if (slot == null || slot.id == 0) continue;
            var tile = NewTile(slot.id, slot.status, k);
            if (slot.status == 1)
            {
                tile.imageLock.GameObject.SetActive(false);
                if (slot.partList != null)
                {
                    tile.listComponent.AddRange(NonZero(slot.partList));
                    GeneratorToyTexture.Instance?.AddRenderTask(tile.imageToy, tile.listComponent, model, 1);
                    tile.ShowPreview(tile.listComponent.Count > 0);
                }
                else tile.ShowPreview(false);
            }
            else tile.ShowLock();
        }
        // One locked tile follows the existing slots and offers the next one. Its status 0 is what
        // makes a press open the confirmation panel.
        int next = record.cupboardList.Count;
        NewTile(next, 0, next).ShowLock();
    }

    /// <summary>
    /// id goes into requests and lookups, while position only forms the label. Adding the tile to
    /// exhibitList lets the next Load destroy it.
    /// </summary>
    ExhibitItem NewTile(int id, int status, int position)
    {
        var tile = Runtime.Build(() => tileTemplate(listView));
        tile.textName.Value = "套装" + Utility.NumberToChinese(position);
        tile.id = id;
        tile.status = status;
        tile.Transform.LocalPosition = Vector3.Zero;
        tile.Transform.LocalScale = Vector3.One;
        tile.GameObject.SetActive(true);
        tile.Unselect();
        tile.onClick += OnItemClick;
        exhibitList.Add(tile);
        return tile;
    }

    public void OnItemClick(ExhibitItem item)
    {
        ClothingState.Play("click");
        foreach (var tile in exhibitList) tile.Unselect();
        item.Selected();
        // Stored before the panel opens, because OnSureUnlockExhibit reads the slot to unlock from
        // here.
        currentExihibitID = item.id;
        if (item.status == 0) surePanel.SetActive(true);
    }

    /// <summary>
    /// The tile stays locked for now; ChangeCupboard with type 0 rebuilds the tiles from the
    /// record.
    /// </summary>
    public void OnSureUnlockExhibit()
    {
        ClothingState.Play("click");
        surePanel.SetActive(false);
        Network.Instance?.SendCmd(new RequestChangeCupboard { id = currentExihibitID, type = 0 });
    }

    public void OnCancelUnlockExhibit()
    {
        ClothingState.Play("click_off");
        surePanel.SetActive(false);
    }

    public void OnSaveButtonClick()
    {
        ClothingState.Play("click");
        var record = ClothingState.CurrentRecord();
        if (record == null) return;
        // One id without an owned entry refuses the whole save. Owned also finds expired entries,
        // so an expired piece passes this test.
        if (cartList.Exists(id => ClothingState.Owned(record, id) == null))
        {
            ClothingState.Tip("有尚未购买的衣物，不能保存！");
            return;
        }
        Network.Instance?.SendCmd(new RequestChangeCupboard { id = currentExihibitID, type = 1, part = DressRules.OverTable().PartOf(cartList) });
    }

    public void OnEquipButtonClick()
    {
        ClothingState.Play("click");
        var slot = ClothingState.CurrentRecord()?.cupboardList.Find(c => c != null && c.id == currentExihibitID);
        if (slot?.partList == null) return;
        // A sum of 0 means the slot holds no clothing, so nothing is sent: ids 0, 0, 0 stop here,
        // while 0, 1001 go on. Summing as long matters because LINQ's int Sum throws on overflow.
        if (DressRules.Ids(slot.partList).Sum(id => (long)id) != 0)
            Network.Instance?.SendCmd(new RequestCupboardToBody { id = currentExihibitID });
    }

    public void OnCancelButtonClick() => PanelKit.Close(this);

    /// <summary>
    /// Type 0 rebuilds all tiles, since a new slot also moves the locked tile at the end. Type 1
    /// redraws one tile from the record, so the record must hold the new outfit before the event is
    /// raised. Type 2 dresses the large avatar from the tile's list. Other types are ignored, as is
    /// an id without a tile in types 1 and 2.
    /// </summary>
    public void ChangeCupboard(int id, int type)
    {
        switch (type)
        {
            case 0:
                Load();
                break;
            case 1:
            {
                var tile = exhibitList.Find(t => t.id == id);
                var slot = ClothingState.CurrentRecord()?.cupboardList.Find(c => c != null && c.id == id);
                if (tile == null || slot == null) return;
                if (slot.partList != null)
                {
                    // A refused second task is fine: the queued one holds this very list, now the newest outfit.
                    tile.listComponent.Clear();
                    tile.listComponent.AddRange(NonZero(slot.partList));
                    GeneratorToyTexture.Instance?.AddRenderTask(tile.imageToy, tile.listComponent, ClothingState.CurrentModel, 1);
                }
                tile.imageLock.GameObject.SetActive(false);
                tile.ShowPreview(tile.listComponent.Count > 0);
                break;
            }
            case 2:
            {
                var tile = exhibitList.Find(t => t.id == id);
                if (tile == null) return;
                BuildAvatar(tile.listComponent, () =>
                {
                    tile.imageLock.GameObject.SetActive(false);
                    tile.ShowPreview(false);
                });
                break;
            }
        }
    }

    /// <summary>
    /// Dresses the avatar in the saved outfit, or in nothing without one. cartList is left alone,
    /// so the save button still sends the outfit given to Show.
    /// </summary>
    public void Reload()
    {
        var worn = ClothingState.Worn(ClothingState.CurrentRecord());
        BuildAvatar(worn != null ? NonZero(worn) : new List<int>());
    }

    public static CupboardUI Build(Transform parent)
    {
        var size = new Vector2(1160, 660);
        var (root, card) = ClothingState.Popup(parent, "CupboardUI", "衣 柜", size);
        var ui = root.AddComponent<CupboardUI>();
        PanelKit.Card(card, "Stage", new Vector2(-380, -10), new Vector2(340, 500), CardStyle.Dark);
        var toy = new GameObject("AssembleToy", card);
        toy.Transform.LocalPosition = new Vector3(-380, -210, 0);
        toy.Transform.LocalScale = new Vector3(140, 140, 1);
        ui.assembleToy = toy.AddComponent<AssembleToy>();
        ui.listView = PanelKit.ScrollList(card, "ListView", new Vector2(170, 30), new Vector2(700, 340), vertical: false, spacing: 12).Content;
        // Relies on the list above being horizontal; a vertical one would not be expected to have
        // this layout group.
        ui.listView.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new Padding(12, 12, 0, 0);
        PanelKit.Button(card, "SaveButton", "保 存", new Vector2(40, -220), ui.OnSaveButtonClick, ButtonStyle.Green, new Vector2(180, 64));
        PanelKit.Button(card, "EquipButton", "穿 上", new Vector2(300, -220), ui.OnEquipButtonClick, ButtonStyle.Orange, new Vector2(180, 64));
        PanelKit.CloseButton(card, size, ui.OnCancelButtonClick);

        var (sure, sureCard) = ClothingState.Popup(root.Transform, "SurePanel", "解锁套装位", new Vector2(560, 320));
        ui.surePanel = sure;
        ui.textPrice = PanelKit.Label(sureCard, "Price", $"确定花费{SlotPriceDiamonds}钻石解锁一个新的套装位吗？", new Vector2(0, 20), new Vector2(500, 90), 28);
        PanelKit.Button(sureCard, "CancelButton", "取 消", new Vector2(-110, -100), ui.OnCancelUnlockExhibit, ButtonStyle.Red, new Vector2(170, 60));
        PanelKit.Button(sureCard, "SureButton", "确 定", new Vector2(110, -100), ui.OnSureUnlockExhibit, ButtonStyle.Orange, new Vector2(170, 60));
        return ui;
    }

    /// <summary>What the game server charges for the next slot, in diamonds; shown on the confirmation panel only.</summary>
    public const int SlotPriceDiamonds = 20;
}

/// <summary>A wardrobe tile: its slot, a lock, an empty picture or the rendered outfit, and its label.</summary>
public class ExhibitItem : Component
{
    public int id;
    public int status;
    public UIImage imageLock = null!, imageEmpty = null!, imageToy = null!;
    public UIImage backgroup = null!;
    public Text textName = null!;
    /// <summary>
    /// The non-zero ids of the slot's outfit. The snapshot task and the large avatar both take this
    /// list, and its count decides between the rendered and the empty picture.
    /// </summary>
    public readonly List<int> listComponent = new();
    public Color InActiveColor = new(237 / 255f, 208 / 255f, 159 / 255f, 1);
    public Color ActiveColor = new(244 / 255f, 227 / 255f, 198 / 255f, 1);
    public event Action<ExhibitItem>? onClick;

    bool _shown;

    // Only the first showing paints it: the chosen tile stays chosen when the wardrobe opens again.
    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        Unselect();
    }

    /// <summary>
    /// Selected and Unselect only repaint the background; which slot is picked is held by the
    /// wardrobe in currentExihibitID.
    /// </summary>
    public void Selected() => backgroup.Color = ActiveColor;
    public void Unselect() => backgroup.Color = InActiveColor;

    /// <summary>The rendered outfit when there is one, else the empty picture; the lock hidden.</summary>
    public void ShowPreview(bool outfit)
    {
        // These two pictures are always opposites. The lock is separate, and callers turn it off
        // themselves beside this call.
        imageToy.GameObject.SetActive(outfit);
        imageEmpty.GameObject.SetActive(!outfit);
    }

    public void ShowLock()
    {
        imageToy.GameObject.SetActive(false);
        imageEmpty.GameObject.SetActive(false);
        imageLock.GameObject.SetActive(true);
    }

    public static readonly Vector2 Size = new(160, 280);

    public static ExhibitItem Create(Transform parent)
    {
        var go = GameObject.CreateUI("ExhibitItem", parent);
        PanelKit.Place((RectTransform)go.Transform, Vector2.Zero, Size);
        // Gives the scroll list's layout group the tile's size, 160 by 280, to arrange it by.
        var layout = go.AddComponent<LayoutElement>();
        (layout.PreferredWidth, layout.PreferredHeight) = (Size.X, Size.Y);
        var tile = go.AddComponent<ExhibitItem>();
        tile.backgroup = PanelKit.Card(go.Transform, "Backgroup", Vector2.Zero, Size, CardStyle.Inset);
        tile.backgroup.RaycastTarget = true;
        // The snapshot leaves a wide clear margin round the avatar; drawn larger than the tile, the avatar fills it.
        tile.imageToy = PanelKit.Picture(go.Transform, "Toy", null, new Vector2(0, 36), new Vector2(220, 220));
        // The snapshot renderer fills the picture later; until then it has none to show.
        tile.imageToy.Color = Color.White;
        tile.imageEmpty = PanelKit.Picture(go.Transform, "Empty", "wardrobe/exhibit_empty", new Vector2(0, 20), new Vector2(110, 110));
        tile.imageLock = PanelKit.Lock(go.Transform, "Lock", new Vector2(0, 20), 80);
        tile.textName = PanelKit.Label(go.Transform, "Name", "", new Vector2(0, -105), new Vector2(150, 44), 28);
        // The lambda reads onClick at the moment of the press, so the handler that NewTile adds
        // after Create returns is still called. Without a handler the press does nothing.
        go.AddComponent<Button>().OnClick += () => tile.onClick?.Invoke(tile);
        return tile;
    }
}
