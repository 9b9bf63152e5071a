/*
 * Runs the dress-up screen: it lists clothing cells per tab, tries items on a preview avatar, and
 * sends the chosen outfit to the server. A cell click goes through DressRules, whose four lists
 * hold the try-on state, and the preview is then rebuilt from the worn list. The held role record
 * decides which cells show as owned, so it is read through SaveBackup before cells or lists are
 * filled from it. Saving only sends a request; the lists change when the reply arrives through
 * EventDispatcher, which is listened to only while the room is enabled. Build makes the whole
 * layout once and returns it inactive, and activating it runs OnEnable.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The fitting room, a sub-panel of the own-character panel. Showing it reads the saved outfit, starts the six
/// listeners and rebuilds the preview; the first showing lists the recommended tab, later ones keep the last tab's
/// cells. Hiding it stops the listeners and hides the preview. The dressing rules live in <see cref="DressRules"/>.
/// </summary>
public class FittingRoom : Component
{
    /// <summary>
    /// CreateItem calls this only when the pool is empty, so a template set later does not change
    /// cells that already exist.
    /// </summary>
    public Func<Transform, FashionItem> cellTemplate = FashionItem.Create;
    public AssembleToy assembleToy = null!;
    public SwitchModel switchModel = null!;
    public Transform listView = null!;
    public RectTransform buttonList = null!;
    public CartUI cartUI = null!;
    public CartUI2 cartUI2 = null!;
    public SingleFashionUI singleFashionUI = null!;
    public CupboardUI cupBoardUI = null!;
    public Button buttonUnlock = null!, buttonBuy = null!;
    public Toggle toggleHairstyle = null!, toggleTop = null!, togglePants = null!, toggleEar = null!;
    /// <summary>
    /// The record that cell ownership and the save check are judged by. SaveBackup and
    /// OnSaveButtonClick read it anew; it is null when there is no current record.
    /// </summary>
    public protocol.RoleDress? currentRole;
    /// <summary>
    /// The cells on show, in display order. A cell moves between this list and fashionPool and is
    /// not in both once ClearListView or AddCell is done.
    /// </summary>
    public readonly List<FashionItem> fashionList = new();
    public readonly List<FashionItem> fashionPool = new();
    /// <summary>
    /// None lasts only until the first showing, which is how OnEnable knows that the list still has
    /// to be filled.
    /// </summary>
    public AssembleToy.ComponentType currentFashionType = AssembleToy.ComponentType.None;
    public readonly DressRules rules = DressRules.OverTable();
    /// <summary>The tab toggles, recommended first, then the part slots 1 to 9.</summary>
    public readonly List<Toggle> tabs = new();
    /// <summary>Where the pop-ups of the fitting room lie, drawn over everything else of the panel.</summary>
    public Transform popups = null!;
    /// <summary>
    /// An inactive parent, so cells waiting for reuse are neither drawn nor clickable.
    /// </summary>
    Transform _pool = null!;

    /// <summary>Raised whenever the fitting room is hidden, however the player left it.</summary>
    public event Action? Hidden;

    /// <summary>
    /// These four hand out the lists of the rules themselves, not copies, so a change made here is
    /// a change to the rules' state.
    /// </summary>
    public List<int> listCart => rules.listCart;
    public List<int> listBackup => rules.listBackup;
    public List<int> listCurrent => rules.listCurrent;
    public List<int> listUnequip => rules.listUnequip;

    /// <summary>
    /// The enum's numbers double as the type values of the dress rows and as the tab constants of
    /// DressRules, so they must stay in step: Torso is 4, Trousers 5, OnePiece 8 and Recommonet 10.
    /// </summary>
    int Tab => (int)currentFashionType;

    protected override void OnEnable()
    {
        assembleToy.GameObject.SetActive(true);
        // The backup has to be read before Reset, because Reset copies it into the worn list. Each
        // showing thus starts from the saved outfit with an empty cart.
        SaveBackup();
        rules.Reset();
        EventDispatcher.AddEventListener<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, UnlockClothing);
        EventDispatcher.AddEventListener<protocol.ResponseBuyClothing>(EventDispatcherType.BuyClothing, UpdateFittingRoom);
        EventDispatcher.AddEventListener<int, int>(EventDispatcherType.PopCartUI, PopCartUI);
        EventDispatcher.AddEventListener<protocol.ResponseChangeDress>(EventDispatcherType.ChangeDress, ChangeDress);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.SwitchModel, doSwitchModel);
        EventDispatcher.AddEventListener(EventDispatcherType.Reload, Reload);
        RebuildPreview();
        if (currentFashionType == AssembleToy.ComponentType.None)
        {
            ClearListView();
            currentFashionType = AssembleToy.ComponentType.Recommonet;
            // Set without notifying, since the toggle's handler would play the click sound and
            // fill the list a second time.
            tabs[0].SetIsOnWithoutNotify(true);
            LoadRecommonet();
        }
        UpdateTabs();
    }

    /// <summary>
    /// Each removal repeats the type arguments and the method of its counterpart in OnEnable; a
    /// listener added there needs its pair here, or it would be added again on the next showing. A
    /// reply that arrives while the room is hidden is not handled here, and the next OnEnable reads
    /// the saved outfit again.
    /// </summary>
    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<List<protocol.Utility>>(EventDispatcherType.UnlockClothing, UnlockClothing);
        EventDispatcher.RemoveEventListener<protocol.ResponseBuyClothing>(EventDispatcherType.BuyClothing, UpdateFittingRoom);
        EventDispatcher.RemoveEventListener<int, int>(EventDispatcherType.PopCartUI, PopCartUI);
        EventDispatcher.RemoveEventListener<protocol.ResponseChangeDress>(EventDispatcherType.ChangeDress, ChangeDress);
        EventDispatcher.RemoveEventListener<int>(EventDispatcherType.SwitchModel, doSwitchModel);
        EventDispatcher.RemoveEventListener(EventDispatcherType.Reload, Reload);
        // When the whole panel is being torn down the preview may already be destroyed, so it is
        // tested before use.
        if (assembleToy != null && !assembleToy.IsDestroyed) assembleToy.GameObject.SetActive(false);
        Hidden?.Invoke();
    }

    // ---- the list ----

    public void LoadFashion(AssembleToy.ComponentType type)
    {
        // Remembered before filling, because Refill and the rules' Tab argument depend on it. Only
        // rows of this part, for the current model and with a nonzero Default, get a cell.
        currentFashionType = type;
        int model = ClothingState.CurrentModel;
        foreach (var row in DressTables.Instance.GetAllItem())
            if (row.type == (int)type && row.mod == model && row.Default != 0) AddCell(row);
    }

    /// <summary>
    /// A rec_sort of 0 keeps a row off this tab; the others appear in ascending rec_sort, and rows
    /// with equal values keep their table order. Unlike LoadFashion it does not set
    /// currentFashionType, so the caller must.
    /// </summary>
    public void LoadRecommonet()
    {
        int model = ClothingState.CurrentModel;
        foreach (var row in DressTables.Instance.GetAllItem().Where(r => r.rec_sort != 0 && r.Default != 0 && r.mod == model).OrderBy(r => r.rec_sort))
            AddCell(row);
    }

    void AddCell(DressLine row)
    {
        var cell = CreateItem();
        // A pooled cell still carries the flags of its last item. ShowOwned only ever turns them
        // on, so without this reset an unowned item could count as owned and stay out of the cart.
        cell.isPermanent = false;
        cell.isHave = false;
        ClothingState.ShowIcon(cell.FashionImage, row);
        cell.Transform.SetParent(listView, false);
        cell.Transform.LocalScale = Vector3.One;
        cell.Transform.LocalPosition = Vector3.Zero;
        cell.GameObject.SetActive(true);
        var owned = ClothingState.Owned(currentRole, row.id);
        if (owned != null) cell.ShowOwned(owned);
        else cell.ShowNotOwned(row.Parse().ticket7);
        cell.ID = row.id;
        if (listCurrent.Contains(row.id)) cell.Selected();
        else cell.Unselect();
        fashionList.Add(cell);
    }

    /// <summary>
    /// Returns the shown cells to the pool instead of destroying them; their click handlers stay
    /// attached for the next use. They must be copied to the pool before the list is emptied.
    /// </summary>
    public void ClearListView()
    {
        foreach (var cell in fashionList)
        {
            cell.Transform.SetParent(_pool, false);
            cell.GameObject.SetActive(false);
        }
        fashionPool.AddRange(fashionList);
        fashionList.Clear();
    }

    public FashionItem CreateItem()
    {
        // A pooled cell comes back as it was left, so AddCell has to set everything that depends
        // on the row.
        if (fashionPool.Count > 0)
        {
            var pooled = fashionPool[0];
            fashionPool.RemoveAt(0);
            return pooled;
        }
        var cell = Runtime.Build(() => cellTemplate(_pool));
        // Subscribed only when a cell is built. Doing it on reuse as well would run the handlers
        // several times for one click.
        cell.onClick += OnFashionItemClick;
        cell.onLongPress += OnFashionItemLongClick;
        return cell;
    }

    /// <summary>
    /// Rebuilds the cells of the current tab, so that ownership from currentRole and highlights
    /// from the worn list are applied afresh.
    /// </summary>
    void Refill()
    {
        ClearListView();
        if (currentFashionType == AssembleToy.ComponentType.Recommonet) LoadRecommonet();
        else LoadFashion(currentFashionType);
    }

    /// <summary>
    /// Clears first, so that without a record the backup is empty rather than the outfit of the
    /// model held before. It leaves the worn list alone; callers copy the backup into it
    /// afterwards.
    /// </summary>
    public void SaveBackup()
    {
        listBackup.Clear();
        currentRole = ClothingState.CurrentRecord();
        if (currentRole == null) return;
        rules.SetBackup(ClothingState.Worn(currentRole));
    }

    bool Owns(int id) => ClothingState.Owned(currentRole, id) != null;

    // ---- the cells ----

    public void OnFashionItemClick(FashionItem item)
    {
        // A second click on a worn item takes it off, so past this point the item is either new to
        // the outfit or the clear cell with ID 0.
        if (listCurrent.Contains(item.ID))
        {
            UnEquip(item);
            return;
        }
        // On a part tab the clicked item replaces whatever its slot held, so it ends up as the
        // only chosen cell. The recommended tab mixes parts, so there Highlight marks again
        // everything that is still worn.
        foreach (var cell in fashionList) cell.Unselect();
        // A cell's own ownership decides whether it joins the cart; a partner is looked up in the record.
        bool Owned(int id) => id == item.ID ? item.isPermanent || item.isHave : Owns(id);
        if (item.ID != 0)
        {
            // Other slots may change too. With a one-piece worn, clicking a top on the Torso tab
            // removes the one-piece, wears the trousers of the top's suit if there are any, and
            // puts each of the two in the cart unless it is owned.
            rules.Click(item.ID, Tab, Owned);
            item.Selected();
            if (currentFashionType == AssembleToy.ComponentType.Recommonet) Highlight();
            ClothingState.Play("dressing");
        }
        else
        {
            int cleared = rules.Clear(Tab);
            // Clear returns 0 when the slot was empty, and the extra test keeps that 0 from
            // matching the clear cell's own ID.
            fashionList.Find(c => c.ID == cleared && cleared != 0)?.Unselect();
        }
        RebuildPreview();
    }

    /// <summary>
    /// Expects a worn item: Click then takes its take-off branch, which drops the id from cart and
    /// worn list without asking about ownership, so the constant answer is never used. For an item
    /// not worn, Click would put it on instead.
    /// </summary>
    public void UnEquip(FashionItem item)
    {
        item.Unselect();
        rules.Click(item.ID, Tab, _ => true);
        RebuildPreview();
    }

    public int GetSameSuitComponent(int id, AssembleToy.ComponentType type) => rules.GetSameSuitComponent(id, (int)type);

    /// <summary>Every cell whose id is worn shows as chosen, the others not.</summary>
    void Highlight()
    {
        foreach (var cell in fashionList)
        {
            if (listCurrent.Contains(cell.ID)) cell.Selected();
            else cell.Unselect();
        }
    }

    public void OnFashionItemLongClick(FashionItem item)
    {
        // The pattern fails for a missing row as well as for a Default of 0, so neither opens the
        // detail view.
        if (DressTables.Instance.GetItem(item.ID) is not { Default: not 0 }) return;
        singleFashionUI.GameObject.SetActive(true);
        singleFashionUI.Show(item.FashionImage, item.ID);
    }

    void RebuildPreview() => assembleToy.Create(listCurrent, ClothingState.CurrentModel, AvatarView.Front, OnPreviewBuilt);

    void OnPreviewBuilt()
    {
        // The idle animation is started here rather than after Create, because the avatar is only
        // looked for once the build reports back; without a skeleton there is nothing to animate.
        if (assembleToy.skeletonAnimation is not { } avatar) return;
        avatar.State?.SetAnimation(0, "idel", true);
        avatar.Loop = true;
    }

    // ---- tabs ----

    void OnTab(bool check, AssembleToy.ComponentType type)
    {
        ClothingState.Play("click");
        // In a toggle group, changing tab also notifies the toggle that goes off. Only the one
        // turned on may fill the list, or the old tab's cells would be loaded too.
        if (!check) return;
        ClearListView();
        LoadFashion(type);
    }

    public void OnEarButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Ear);
    public void OnHeadwearButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Headwear);
    public void OnHairstyleButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Hairstyle);
    public void OnTorsoButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Torso);
    public void OnTrousersButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Trousers);
    public void OnShoeButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Shoe);
    public void OnHandButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.Hand);
    public void OnSkirtButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.OnePiece);
    public void OnHandItemButtonClick(bool check) => OnTab(check, AssembleToy.ComponentType.HandItem);

    public void OnRecommonetButtonClick(bool check)
    {
        ClothingState.Play("click");
        if (!check) return;
        ClearListView();
        // Set here because LoadRecommonet does not do it; Refill and the rules would otherwise
        // still work with the previous tab.
        currentFashionType = AssembleToy.ComponentType.Recommonet;
        LoadRecommonet();
    }

    /// <summary>Which part tabs a model can use: model 1 all four, model 2 only ears, model 3 none.</summary>
    void UpdateTabs()
    {
        // Any other model number leaves the toggles as they were.
        switch (ClothingState.CurrentModel)
        {
            case 1: SetTabs(true, true); break;
            case 2: SetTabs(false, true); break;
            case 3: SetTabs(false, false); break;
        }
    }

    void SetTabs(bool hairTopPants, bool ear)
    {
        toggleHairstyle.Interactable = toggleTop.Interactable = togglePants.Interactable = hairTopPants;
        toggleEar.Interactable = ear;
    }

    /// <summary>
    /// The strip is taller (960) than its view (460), so it rests at one of two heights. -265
    /// equals the start position in Build and shows the first tabs; 240 lifts the last ones into
    /// view, the bottom tab at -432 landing at -192.
    /// </summary>
    public void OnUpButtonClick() => SlideStrip(-265);
    public void OnDownButtonClick() => SlideStrip(240);

    void SlideStrip(float y)
    {
        ClothingState.Play("click");
        // The link ties the tween to this object, so it does not go on moving the strip after the
        // object is destroyed.
        buttonList.AnchorPosTo(new Vector2(buttonList.AnchoredPosition.X, y), 0.5f).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    // ---- buttons ----

    public void OnBuyClick()
    {
        ClothingState.Play("click");
        if (listCart.Count == 0) ClothingState.Tip("没有选择服装");
        else cartUI.Show(listCart, 1);
    }

    public void OnUnlockClick()
    {
        ClothingState.Play("click");
        if (listCart.Count == 0) ClothingState.Tip("没有选择服装");
        else cartUI2.Show(listCart, 2);
    }

    /// <summary>
    /// Opens a cart for a single item in a list of its own, so the try-on cart is not touched. Type
    /// 2 goes to cartUI2; any other type goes to cartUI and is passed on as it is.
    /// </summary>
    public void PopCartUI(int id, int type)
    {
        var list = new List<int> { id };
        if (type == 2) cartUI2.Show(list, 2);
        else cartUI.Show(list, type);
    }

    /// <summary>
    /// Goes back to the backup already held, without reading the player model again. The lists are
    /// reset first, since both the highlights and the preview are drawn from them.
    /// </summary>
    public void OnResetButtonClick()
    {
        ClothingState.Play("click");
        rules.Reset();
        Highlight();
        RebuildPreview();
    }

    public void OnSaveButtonClick()
    {
        ClothingState.Play("click");
        // Read again because Owns looks ids up in this record, and items may have been gained
        // since the room was opened.
        currentRole = ClothingState.CurrentRecord();
        if (currentRole == null) return;
        // FirstUnowned gives 0 when everything worn has an entry, so any other value is an item
        // that blocks the save.
        if (rules.FirstUnowned(Owns) != 0)
        {
            ClothingState.Tip("有尚未购买的衣物，不能保存！");
            return;
        }
        if (ClothingState.Worn(currentRole) == null) return;
        // The lists stay as they are until ChangeDress gets the reply, so a failed save keeps the
        // try-on.
        Network.Instance?.SendCmd(new RequestChangeDress { part = rules.SavePart() });
    }

    public void OnSwitchButtonClick() => switchModel.GameObject.SetActive(true);

    public void OnSuitButtonClick()
    {
        ClothingState.Play("click");
        cupBoardUI.GameObject.SetActive(true);
        cupBoardUI.Show(listCurrent);
    }

    /// <summary>
    /// Deactivating the object leads to OnDisable, which stops the listeners, hides the preview and
    /// raises Hidden.
    /// </summary>
    public void OnExitClick()
    {
        ClothingState.Play("click_off");
        GameObject.SetActive(false);
    }

    // ---- replies ----

    public void UnlockClothing(List<protocol.Utility> list)
    {
        cartUI2.GameObject.SetActive(false);
        var record = ClothingState.CurrentRecord();
        if (record == null) return;
        foreach (var unlocked in list)
        {
            // Updates only the cells on show, in place, which keeps their order and highlights. An
            // unlocked id from another tab has no cell here and is skipped.
            var cell = fashionList.Find(c => c.ID == unlocked.id);
            var owned = ClothingState.Owned(record, unlocked.id);
            if (cell != null && owned != null) cell.ShowOwned(owned);
        }
    }

    public void UpdateFittingRoom(protocol.ResponseBuyClothing buy)
    {
        // Rebuilds the whole tab instead of picking ids out of the reply.
        Refill();
        cartUI.GameObject.SetActive(false);
        ClothingState.Tip("成功获得");
    }

    public void ChangeDress(protocol.ResponseChangeDress changeDress)
    {
        if (changeDress.status)
        {
            // SaveBackup must come before the copy, so that the worn list starts from the outfit
            // now in the player model. Emptying the cleared list keeps slots cleared for this save
            // from affecting the next one.
            listCurrent.Clear();
            listUnequip.Clear();
            SaveBackup();
            listCurrent.AddRange(listBackup);
            RebuildPreview();
        }
        ClothingState.Tip(changeDress.status ? "保存成功" : "保存失败");
    }

    public void doSwitchModel(int model)
    {
        listCart.Clear();
        listCurrent.Clear();
        listUnequip.Clear();
        // Has to precede SaveBackup, RebuildPreview, Refill and UpdateTabs, which all work from
        // the current model or its record. The lists are emptied because the ids tried on belong
        // to the previous model.
        if (PlayerData.Instance?.Role is { } role) role.curRoleId = model;
        SaveBackup();
        listCurrent.AddRange(listBackup);
        RebuildPreview();
        Refill();
        UpdateTabs();
    }

    /// <summary>
    /// An outfit of the wardrobe was worn. The lists start again from it, as a reset would, so the next save does not
    /// put back the outfit held before.
    /// </summary>
    public void Reload()
    {
        SaveBackup();
        rules.Reset();
        Highlight();
        // Built from the stored outfit rather than from the worn list. The layer is set in the
        // callback, once the avatar's build has reported back.
        assembleToy.Create(ClothingState.Worn(currentRole), ClothingState.CurrentModel, AvatarView.Front, () =>
        {
            OnPreviewBuilt();
            assembleToy.SetLayer(6, "UI");
        });
    }

    // ---- layout ----

    static readonly (string Name, string Caption)[] TabCaptions =
    [
        ("RecommonetTab", "推 荐"), ("EarTab", "耳 饰"), ("HeadwearTab", "头 饰"), ("HairstyleTab", "发 型"), ("TorsoTab", "上 衣"),
        ("TrousersTab", "裤 子"), ("ShoeTab", "鞋 子"), ("HandTab", "手 套"), ("SkirtTab", "连衣裙"), ("HandItemTab", "手持物"),
    ];

    public static FittingRoom Build(Transform parent)
    {
        return Runtime.Build(() =>
        {
            var panel = PanelKit.Panel(parent, "FittingRoom", "试衣间");
            var room = panel.AddComponent<FittingRoom>();
            var pool = GameObject.CreateUI("Pool", panel.Transform);
            pool.SetActive(false);
            room._pool = pool.Transform;

            PanelKit.Card(panel.Transform, "Stage", new Vector2(-390, 0), new Vector2(400, 500), CardStyle.Dark);
            // Skeleton units are world units: 150 canvas units each makes the avatar about 330 tall.
            var toy = new GameObject("AssembleToy", panel.Transform);
            toy.Transform.LocalPosition = new Vector3(-390, -200, 0);
            toy.Transform.LocalScale = new Vector3(150, 150, 1);
            room.assembleToy = toy.AddComponent<AssembleToy>();

            // The tab strip slides inside its clipped view.
            var view = GameObject.CreateUI("TabView", panel.Transform);
            PanelKit.Place((RectTransform)view.Transform, new Vector2(-95, 0), new Vector2(170, 460));
            view.AddComponent<Mask>();
            var strip = GameObject.CreateUI("ButtonList", view.Transform);
            room.buttonList = PanelKit.Place((RectTransform)strip.Transform, new Vector2(0, -265), new Vector2(160, 960));
            var group = strip.AddComponent<ToggleGroup>();
            // The order must match TabCaptions, as both are read with the same index. From index 1
            // on, the index is also the part slot, and the toggles for ear, hair, top and trousers
            // are picked by it below.
            Action<bool>[] handlers =
            [
                room.OnRecommonetButtonClick, room.OnEarButtonClick, room.OnHeadwearButtonClick, room.OnHairstyleButtonClick,
                room.OnTorsoButtonClick, room.OnTrousersButtonClick, room.OnShoeButtonClick, room.OnHandButtonClick,
                room.OnSkirtButtonClick, room.OnHandItemButtonClick,
            ];
            for (int i = 0; i < TabCaptions.Length; i++)
            {
                // Ten tabs at steps of 96 run from 432 down to -432. At a height of 86 that leaves
                // gaps of 10 and fits the strip's half height of 480, so another tab needs a
                // taller strip and new slide positions.
                var tab = PanelKit.Tab(strip.Transform, TabCaptions[i].Name, TabCaptions[i].Caption, new Vector2(0, 432 - i * 96), new Vector2(150, 86));
                tab.Group = group;
                tab.OnValueChanged += handlers[i];
                room.tabs.Add(tab);
            }
            (room.toggleEar, room.toggleHairstyle, room.toggleTop, room.togglePants) = (room.tabs[1], room.tabs[3], room.tabs[4], room.tabs[5]);
            PanelKit.IconButton(panel.Transform, "UpButton", IconKind.Up, new Vector2(-95, 268), room.OnUpButtonClick, 52);
            PanelKit.IconButton(panel.Transform, "DownButton", IconKind.Down, new Vector2(-95, -268), room.OnDownButtonClick, 52);

            var (_, content) = PanelKit.ScrollGrid(panel.Transform, "ListView", new Vector2(320, 20), new Vector2(560, 500), FashionItem.Size, 4, 8);
            room.listView = content;
            // A tab's last row starts at the left like the rows above it.
            content.GameObject.GetComponent<GridLayoutGroup>()!.ChildAlignment = TextAnchor.UpperLeft;

            PanelKit.Button(panel.Transform, "ResetButton", "重 置", new Vector2(-520, -300), room.OnResetButtonClick, ButtonStyle.Blue, new Vector2(120, 56));
            PanelKit.Button(panel.Transform, "SwitchButton", "换模特", new Vector2(-390, -300), room.OnSwitchButtonClick, ButtonStyle.Blue, new Vector2(120, 56));
            PanelKit.Button(panel.Transform, "SuitButton", "衣 柜", new Vector2(-260, -300), room.OnSuitButtonClick, ButtonStyle.Blue, new Vector2(120, 56));
            room.buttonUnlock = PanelKit.Button(panel.Transform, "UnlockButton", "解 锁", new Vector2(140, -300), room.OnUnlockClick, ButtonStyle.Blue, new Vector2(160, 60));
            room.buttonBuy = PanelKit.Button(panel.Transform, "BuyButton", "购 买", new Vector2(320, -300), room.OnBuyClick, ButtonStyle.Orange, new Vector2(160, 60));
            PanelKit.Button(panel.Transform, "SaveButton", "保 存", new Vector2(500, -300), room.OnSaveButtonClick, ButtonStyle.Green, new Vector2(160, 60));
            PanelKit.BackButton(panel.Transform, room.OnExitClick);

            // Created after the other children of the panel, which is what puts the pop-ups on top
            // of them.
            var popups = GameObject.CreateUI("Popups", panel.Transform);
            ((RectTransform)popups.Transform).Stretch();
            room.popups = popups.Transform;
            room.singleFashionUI = SingleFashionUI.Build(popups.Transform);
            room.cartUI = CartUI.Build(popups.Transform);
            room.cartUI2 = CartUI2.Build(popups.Transform);
            // Linked only now because both carts must exist first.
            room.cartUI2.cartUI = room.cartUI;
            room.switchModel = SwitchModel.Build(popups.Transform);
            room.cupBoardUI = CupboardUI.Build(popups.Transform);
            panel.SetActive(false);
            return room;
        });
    }
}
