/*
 * Lists craftable recipes under two tabs and sends the crafting requests. OnEnable makes the
 * buttons from the recipes FirstRun has read, OnTab moves them between the list and the pool, and
 * OnItemClick stores the choice in CurrentSelectID. Refresh then draws that choice and sets
 * isEnough, which Compose reads before it asks the server. Nothing is spent locally: OnNetCompose
 * takes the server's totals into the bag and calls Refresh again. The widgets must be wired up by
 * Build before the first showing.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// Crafting. The recipes are read once, at the first showing, which also registers the reply handler (2009) for the
/// rest of the run. Recipe buttons live only while the screen is shown: made on showing, destroyed on hiding, which
/// also turns the clothing tab back on. Closing hides only this screen.
/// </summary>
public partial class ComposeUI : Component
{
    /// <summary>
    /// The values match the type column of the recipe table, which MakeButtons sorts by. They are
    /// unrelated to the 1 and 2 that Compose sends, which choose between one crafting and all.
    /// </summary>
    public enum ComposeType { FASHION = 1, PROP = 2 }

    /// <summary>
    /// One material of a recipe: the item's id in the item table and how many of it a single
    /// crafting takes.
    /// </summary>
    public sealed class FragmentInfo
    {
        public int itemID;
        public int count;
    }

    /// <summary>
    /// A table row in the form the screen uses, with the four material columns parsed into one
    /// list.
    /// </summary>
    public sealed class ComposeItem
    {
        public int ComposeTableID;
        public int type;
        /// <summary>
        /// The item id of the product; Refresh looks up its picture in the item table.
        /// </summary>
        public int get_item;
        public string name = "";
        public string icon = "";
        public int sort;
        /// <summary>
        /// Holds at most four entries, one for each material column that parsed, so a column left
        /// out moves the later ones forward.
        /// </summary>
        public List<FragmentInfo> list = new();
    }

    /// <summary>
    /// The duration handed to MoveTo for a material's flight into the result.
    /// </summary>
    public const float FlyTime = 0.5f;

    public ComposeType currentType;
    public readonly List<ComposeItem> listComposeItem = new();
    public List<FragmentItem> listFragment = new();
    public Transform ButtonListView = null!;
    public Func<Transform, ComposeClassButton> TypeButtonTemplate = null!;
    public Button SureButton = null!, SureAllButton = null!;
    public UIImage ResultImage = null!;
    public Text textPrice = null!;
    public Button GetButton = null!;
    public GameObject goRight = null!;
    public GameObject goTip = null!;
    public Text toggleFashionText = null!, togglePropText = null!;
    /// <summary>
    /// The ComposeTableID of the last recipe clicked. Switching tabs or hiding the screen leaves it
    /// as it is; those steps hide the right-hand side instead.
    /// </summary>
    public int CurrentSelectID;
    public readonly List<ComposeClassButton> listFashionButton = new(), listPropButton = new();
    public Color ActiveColor = Rgb(223, 176, 147);
    public Color InactiveColor = Rgb(91, 49, 30);
    public Color ItemActiveColor = Color.White;
    public Color ItemInActiveColor = Color.White;
    /// <summary>
    /// The verdict of the last Refresh on the materials. Compose trusts it without counting again,
    /// so a change to the bag needs a Refresh to be noticed.
    /// </summary>
    public bool isEnough;

    /// <summary>Where recipe buttons of the hidden tab wait, out of the list and out of sight.</summary>
    public Transform ButtonPool = null!;

    bool _started;

    /// <summary>
    /// Turns channels of 0 to 255 into the 0 to 1 the colour takes: 223 becomes about 0.875.
    /// </summary>
    internal static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    static void Play(string sound) => AudioManager.Instance?.PlaySound(sound);

    protected override void OnEnable()
    {
        // Must come before MakeButtons, which works from the list that FirstRun fills.
        if (!_started) FirstRun();
        MakeButtons();
        foreach (var slot in listFragment) slot.GameObject.SetActive(false);
        goRight.SetActive(false);
        goTip.SetActive(true);
    }

    void FirstRun()
    {
        // Set whether or not there is a connection, so a first showing without one is not followed
        // by another try at registering.
        _started = true;
        currentType = ComposeType.FASHION;
        if (Network.Instance is { } net) net.RegisterHandler((int)protocol.SToC.RESPONSECOMPOSE, OnNetCompose);
        else Log.Warn("ComposeUI: no connection at the first showing; crafting replies go unheard");
        // Appends without clearing, so running this twice would double the recipes; _started
        // prevents that.
        foreach (var row in ComposeTables.Instance.GetAllItem()) listComposeItem.Add(Recipe(row));
        foreach (var slot in listFragment) slot.GameObject.SetActive(false);
    }

    /// <summary>A recipe from its row: the materials of <c>need_item1</c> … <c>need_item4</c>, "0" meaning none.</summary>
    public static ComposeItem Recipe(ComposeLine row)
    {
        var recipe = new ComposeItem
        {
            ComposeTableID = row.ID, name = row.name ?? "", icon = row.icon ?? "", sort = row.sort, type = row.type, get_item = row.get_item,
        };
        string?[] needs = [row.need_item1, row.need_item2, row.need_item3, row.need_item4];
        for (int i = 0; i < needs.Length; i++)
        {
            var need = needs[i];
            // An unused column is skipped silently, while a malformed one is logged below and does
            // not stop the rest of the recipe.
            if (need == null || need == "0") continue;
            // "1001,5" gives item 1001 and count 5. "1001" gives a single part and "1001,x" fails
            // to parse, so both end in the warning.
            var parts = need.Split(',');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                recipe.list.Add(new FragmentInfo { itemID = id, count = count });
            else Log.Warn($"table 'compose' row {row.ID}: need_item{i + 1} '{need}' is not \"item id,count\"; material left out");
        }
        return recipe;
    }

    /// <summary>
    /// Adds to the two button lists without emptying them, so it relies on OnDisable having cleared
    /// them after the previous showing.
    /// </summary>
    void MakeButtons()
    {
        foreach (var recipe in listComposeItem)
        {
            // The button is made before the recipe is judged, which is why a rejected one has to
            // be destroyed below.
            var button = TypeButtonTemplate(ButtonPool);
            button.TableID = recipe.ComposeTableID;
            button.textName.Value = recipe.name;
            // A recipe without a picture, or of neither tab, gets no button.
            var texture = Resources.LoadTexture(recipe.icon);
            var list = recipe.type switch { 2 => listPropButton, 1 => listFashionButton, _ => null };
            if (texture == null || list == null)
            {
                GameObject.Destroy(button.GameObject);
                continue;
            }
            button.image.Sprite = new Sprite(texture);
            button.image.Color = Color.White;
            // Buttons of both tabs start in the pool; the loop after this one brings out the
            // clothing ones.
            Park(button);
            list.Add(button);
        }
        // Showing the clothing list fits currentType because FirstRun and the tab reset in
        // OnDisable both leave it at FASHION.
        foreach (var button in listFashionButton) ShowInList(button);
    }

    /// <summary>
    /// Takes a button out of the scroll list but keeps it alive, so changing tabs rebuilds nothing.
    /// </summary>
    void Park(ComposeClassButton button)
    {
        button.Transform.SetParent(ButtonPool, false);
        button.Transform.LocalScale = Vector3.One;
        button.Transform.LocalPosition = Vector3.Zero;
        button.GameObject.SetActive(false);
    }

    void ShowInList(ComposeClassButton button)
    {
        button.Transform.SetParent(ButtonListView, false);
        button.Transform.LocalPosition = Vector3.Zero;
        button.Transform.LocalScale = Vector3.One;
        button.GameObject.SetActive(true);
    }

    /// <summary>
    /// The tabs are reset while the buttons still exist, because a tab change runs OnTab, which
    /// moves those buttons about. Destroying them first would leave OnTab working on dead objects.
    /// </summary>
    protected override void OnDisable()
    {
        // Inactive objects are included because the panel is being hidden. Index 0 is the clothing
        // tab and 1 the prop tab, in the order Build creates them.
        var toggles = GameObject.GetComponentsInChildren<Toggle>(includeInactive: true);
        if (toggles.Count > 0) toggles[0].IsOn = true;
        if (toggles.Count > 1) toggles[1].IsOn = false;
        foreach (var button in listFashionButton.Concat(listPropButton)) GameObject.Destroy(button.GameObject);
        listFashionButton.Clear();
        listPropButton.Clear();
    }

    // ---- tabs ----

    public void OnToggleFashionClick(bool check) => OnTab(check, ComposeType.FASHION);
    public void OnTogglePropClick(bool check) => OnTab(check, ComposeType.PROP);

    /// <summary>
    /// Called for the tab turned off as well as the one turned on. After the sound, the one turned
    /// off does nothing more, and neither does a tab that is already current.
    /// </summary>
    void OnTab(bool check, ComposeType type)
    {
        Play("click");
        if (!check || currentType == type) return;
        currentType = type;
        var (shown, hidden) = type == ComposeType.FASHION ? (listFashionButton, listPropButton) : (listPropButton, listFashionButton);
        foreach (var button in shown)
        {
            ShowInList(button);
            // Drops a highlight left from an earlier visit to this tab, since the right-hand side
            // starts out hidden again.
            button.Unselected();
        }
        foreach (var button in hidden) Park(button);
        (type == ComposeType.FASHION ? toggleFashionText : togglePropText).Color = ActiveColor;
        (type == ComposeType.FASHION ? togglePropText : toggleFashionText).Color = InactiveColor;
        goRight.SetActive(false);
        goTip.SetActive(true);
    }

    // ---- a recipe ----

    List<ComposeClassButton> CurrentButtons => currentType == ComposeType.PROP ? listPropButton : listFashionButton;

    /// <summary>
    /// Null when no recipe has the id, as before the first click if no row uses id 0.
    /// </summary>
    ComposeItem? Chosen => listComposeItem.Find(r => r.ComposeTableID == CurrentSelectID);

    public void OnItemClick(ComposeClassButton button)
    {
        // Clears the whole tab first, so just the clicked button ends up highlighted.
        foreach (var other in CurrentButtons) other.Unselected();
        button.Selected();
        if (listComposeItem.Exists(r => r.ComposeTableID == button.TableID))
        {
            CurrentSelectID = button.TableID;
            Refresh();
        }
        goRight.SetActive(true);
        goTip.SetActive(false);
    }

    /// <summary>The chosen recipe's materials with the counts held and needed, its price, and the result.</summary>
    public void Refresh()
    {
        // Starts true, and a shown material that falls short turns it false below.
        isEnough = true;
        if (Chosen is not { } recipe) return;
        // Slots are wiped first because the previous recipe may have used more of them than this
        // one.
        foreach (var slot in listFragment)
        {
            slot.GameObject.SetActive(false);
            slot.textCount.Value = "0";
            slot.textName.Value = "";
        }
        for (int i = 0; i < recipe.list.Count && i < listFragment.Count; i++)
        {
            var need = recipe.list[i];
            var slot = listFragment[i];
            slot.itemID = need.itemID;
            var line = ItemTables.Instance.GetItem(need.itemID);
            var texture = line == null ? null : Resources.LoadTexture(line.icon ?? "");
            // A material without a picture is neither shown nor checked.
            if (line == null || texture == null) continue;
            slot.image.Sprite = new Sprite(texture);
            slot.image.Color = Color.White;
            slot.GameObject.SetActive(true);
            slot.textName.Value = line.name ?? "";
            // Finds the bag whose type is the item's bag, then the item inside it. A missing
            // player, bag or entry gives null, which is treated as holding none.
            var held = PlayerData.Instance?.Role?.itemList.Find(b => b.type == line.bag)?.item.Find(it => it.id == line.ID);
            if (held != null)
            {
                slot.textCount.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held.num, need.count);
                // Holding 3 of 5 shows "3/5" in the short colour and blocks crafting; holding
                // exactly 5 is enough.
                bool met = held.num >= need.count;
                slot.textCount.Color = met ? ItemActiveColor : ItemInActiveColor;
                if (!met) isEnough = false;
            }
            else
            {
                slot.textCount.Value = string.Format(CultureInfo.InvariantCulture, "0/{0}", need.count);
                slot.textCount.Color = ItemInActiveColor;
                isEnough = false;
            }
        }

        int price = Price(recipe);
        // Gold equal to the price is not short. Without player data the gold counts as 0.
        bool goldShort = (PlayerData.Instance?.GOLD ?? 0) < price;
        textPrice.Color = goldShort ? ItemInActiveColor : Color.White;
        GetButton.GameObject.SetActive(goldShort);
        textPrice.Value = string.Format(CultureInfo.InvariantCulture, "{0}", price);
        textPrice.GameObject.SetActive(true);

        var result = ItemTables.Instance.GetItem(recipe.get_item);
        var picture = result == null ? null : Resources.LoadTexture(result.icon ?? "");
        if (picture != null)
        {
            ResultImage.Sprite = new Sprite(picture);
            ResultImage.Color = Color.White;
        }
        // Hidden when there is no picture, so the previous recipe's result does not stay on show.
        ResultImage.GameObject.SetActive(picture != null);
    }

    static int Price(ComposeItem recipe) => ComposeTables.Instance.GetItem(recipe.ComposeTableID)?.coin ?? 0;

    // ---- crafting ----

    public void onComposeButton() => Compose(1);
    /// <summary>
    /// The argument goes to the server as the request's type: 1 for a single crafting, 2 for all.
    /// </summary>
    public void onComposeAllButton() => Compose(2);

    /// <summary>Materials first, then the gold for one crafting (compose all is checked against one too).</summary>
    void Compose(int type)
    {
        Play("click");
        if (!isEnough)
        {
            UIRoot.Instance?.CreateFloatWin("材料不够，无法合成。");
            return;
        }
        int price = Chosen is { } recipe ? Price(recipe) : 0;
        // Gold is read afresh here, unlike the materials, whose verdict dates from the last
        // Refresh.
        if ((PlayerData.Instance?.GOLD ?? 0) < price)
        {
            UIRoot.Instance?.CreateFloatWin("金币不足！");
            return;
        }
        Network.Instance?.SendCmd(new RequestCompose { id = CurrentSelectID, type = type });
    }

    /// <summary>A crafting the server made: the new totals, each shown material flying into the result, the new counts.</summary>
    public void OnNetCompose(Response response)
    {
        var reply = response.Parse<protocol.ResponseCompose>();
        if (reply == null || reply.errorId != 0) return;
        Play("syntheticsuccess");
        // The bag is updated before the event and before the final Refresh, so the counts redrawn
        // are the new ones.
        PlayerData.Instance?.UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
        if (ComposeTables.Instance.GetItem(CurrentSelectID) == null) return;
        var target = ResultImage.Transform.Position;
        foreach (var slot in listFragment)
        {
            if (!slot.GameObject.ActiveSelf) continue;
            // A copy flies, so the real slot stays in its row. Its parent is the panel, outside
            // the layout group that would otherwise place it.
            var copy = FragmentItem.Build(Transform, slot.Name + "Flying");
            copy.Transform.Position = slot.Transform.Position;
            copy.Transform.LocalScale = Vector3.One;
            copy.image.Sprite = slot.image.Sprite;
            copy.image.Color = slot.image.Color;
            copy.textName.Value = slot.textName.Value;
            copy.itemID = slot.itemID;
            copy.textCount.GameObject.SetActive(false);
            copy.textCount.Transform.Parent?.GameObject.SetActive(false); // its badge goes with it
            var flying = copy.GameObject;
            // The copy keeps its own Z and moves only in X and Y to the result; it is destroyed on
            // arrival.
            copy.Transform.MoveTo(new Vector3(target.X, target.Y, copy.Transform.Position.Z), FlyTime)
                .SetEase(Ease.Linear).OnComplete(() => MoveComplete(flying));
        }
        Refresh();
    }

    public void MoveComplete(GameObject go) => GameObject.Destroy(go);

    /// <summary>
    /// Hiding the object is what leads to OnDisable, where the buttons are destroyed and the tabs
    /// reset.
    /// </summary>
    public void OnCloseClick()
    {
        Play("click_off");
        GameObject.SetActive(false);
    }
}
