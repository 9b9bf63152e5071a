using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The model switch over the fitting room: one toggle per character model, the current one on. An owned model is only
/// marked; an unowned one is offered for its diamond price and bought at once on consent. Save sends the choice.
/// While <see cref="init"/> is set the dialog is moving its own toggles and their changes are ignored.
/// </summary>
public class SwitchModel : Component
{
    public int CurrentModel;
    public Toggle toggleOne = null!, toggleTwo = null!, toggleThree = null!;
    public bool init = true;
    public bool Change;

    static readonly string[] Questions = ["确定要花{0}钻石购买栗子头吗？", "确定要花{0}钻石购买小囡囡吗？", "确定要花{0}钻石购买小猴子吗？"];

    Toggle[] Toggles => [toggleOne, toggleTwo, toggleThree];
    readonly Text[] _names = new Text[3];
    readonly UIImage?[] _pictures = new UIImage?[3];
    readonly UIImage?[] _locks = new UIImage?[3];

    protected override void OnEnable()
    {
        for (int i = 0; i < 3; i++)
        {
            var line = ModelInitTables.Instance.GetItem(i + 1);
            if (_names[i] != null) _names[i].Value = line?.name ?? "";
            if (_pictures[i] is { } picture) PanelKit.SetPicture(picture, line?.icon);
        }
        ShowLocks();
        // A model bought while the dialog is open loses its lock when the server's reply lands.
        EventDispatcher.AddEventListener<int>(EventDispatcherType.SwitchModel, OnModelChanged);
        init = true;
        Change = false;
        CurrentModel = ClothingState.CurrentModel;
        foreach (var t in Toggles) t.IsOn = false;
        if (CurrentModel is >= 1 and <= 3) Toggles[CurrentModel - 1].IsOn = true;
        init = false;
    }

    protected override void OnDisable()
    {
        EventDispatcher.RemoveEventListener<int>(EventDispatcherType.SwitchModel, OnModelChanged);
        foreach (var t in Toggles) t.IsOn = false;
    }

    void OnModelChanged(int model) => ShowLocks();

    void ShowLocks()
    {
        for (int i = 0; i < 3; i++) _locks[i]?.GameObject.SetActive(!Owned(i + 1));
    }

    public void OnToggleOne(bool on) => OnToggle(1, on);
    public void OnToggleTwo(bool on) => OnToggle(2, on);
    public void OnToggleThree(bool on) => OnToggle(3, on);

    static bool Owned(int model) => PlayerData.Instance?.Role?.roleList.Exists(r => r != null && r.id == model) == true;

    static int? PriceOf(int model) => ModelInitTables.Instance.GetItem(model)?.price;

    void OnToggle(int model, bool on)
    {
        ClothingState.Play("click");
        if (init || !on || model == CurrentModel) return;
        if (Owned(model))
        {
            Change = true;
            CurrentModel = model;
            return;
        }
        // A model without a table row has no price to ask for.
        if (UIRoot.Instance?.MessageBox is not { } box || PriceOf(model) is not { } price)
        {
            ShowCurrent();
            return;
        }
        box.SetParam(model.ToString(CultureInfo.InvariantCulture));
        box.Show(string.Format(CultureInfo.InvariantCulture, Questions[model - 1], price), "", AgreeCallback, RefuseCallback);
        box.SetButtonText("确 定", "取 消");
    }

    public void AgreeCallback(string info)
    {
        if (!int.TryParse(info, NumberStyles.Integer, CultureInfo.InvariantCulture, out int model) || PriceOf(model) is not { } price) return;
        if ((PlayerData.Instance?.Diamond ?? 0) < price)
        {
            ShowCurrent();
            ClothingState.Tip("钻石不足");
            return;
        }
        Change = true;
        CurrentModel = model;
        Network.Instance?.SendCmd(new RequestChooseRole { roleId = model, type = 1 });
    }

    /// <summary>Declined: the toggles show the model still chosen, as the dialog will save it.</summary>
    public void RefuseCallback(string info) => ShowCurrent();

    /// <summary>The toggle of <see cref="CurrentModel"/> on and the others off; none of 1 to 3 leaves them as they are.</summary>
    void ShowCurrent()
    {
        if (CurrentModel is < 1 or > 3) return;
        for (int i = 0; i < 3; i++) Toggles[i].IsOn = i == CurrentModel - 1;
    }

    public void OnSaveClick()
    {
        ClothingState.Play("click");
        if (Change) Network.Instance?.SendCmd(new RequestChooseRole { roleId = CurrentModel, type = 2 });
        GameObject.SetActive(false);
    }

    public void OnCancelClick() => PanelKit.Close(this);

    public static SwitchModel Build(Transform parent)
    {
        var size = new Vector2(760, 440);
        var (root, card) = ClothingState.Popup(parent, "SwitchModel", "换模特", size);
        var dialog = root.AddComponent<SwitchModel>();
        var group = root.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var names = new[] { "ToggleOne", "ToggleTwo", "ToggleThree" };
        Action<bool>[] handlers = [dialog.OnToggleOne, dialog.OnToggleTwo, dialog.OnToggleThree];
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = PanelKit.Tab(card, names[i], "", new Vector2((i - 1) * 220, 20), new Vector2(200, 200));
            var tile = toggles[i].Transform;
            dialog._names[i] = tile.GameObject.GetComponentsInChildren<Text>(true).First(t => t.Name == "Text");
            PanelKit.Place(dialog._names[i].RectTransform, new Vector2(0, -70), new Vector2(190, 44));
            dialog._pictures[i] = PanelKit.Picture(tile, "Picture", null, new Vector2(0, 20), new Vector2(120, 120));
            dialog._locks[i] = PanelKit.Lock(tile, "Lock", new Vector2(70, 70), 40);
            toggles[i].Group = group;
            toggles[i].OnValueChanged += handlers[i];
        }
        (dialog.toggleOne, dialog.toggleTwo, dialog.toggleThree) = (toggles[0], toggles[1], toggles[2]);
        PanelKit.Button(card, "CancelButton", "取 消", new Vector2(-120, -160), dialog.OnCancelClick, ButtonStyle.Red, new Vector2(180, 64));
        PanelKit.Button(card, "SaveButton", "确 定", new Vector2(120, -160), dialog.OnSaveClick, ButtonStyle.Orange, new Vector2(180, 64));
        return dialog;
    }
}
