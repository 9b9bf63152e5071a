/*
 * Shows the player's profile and carries edits to the server and back. An editor's OK button or a
 * tap on a portrait ends in Send, which queues the change and sends the request; OnNetReponeModify
 * later takes that change off the queue and, if the reply has no error, writes it to the role and
 * to the screen. ModifyType links the editors to their shared OK handler, so Open must run before
 * OnModifySureClick. The two switches skip the server and write Settings directly. Build creates
 * the controls and has to finish before the panel is shown, because OnEnable uses them without
 * null checks.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The settings and profile screen: portrait, name, id, level and signature, the three editors (name for
/// diamonds, signature, portrait) and the music and sound switches. Its reply handler (2003) is registered at
/// creation and stays for the run. The reply names no change, so every request keeps its own type and text in a
/// queue and each reply applies the oldest one still waiting.
/// </summary>
public class SetupUI : Component
{
    /// <summary>
    /// Portrait ids run from 1 to this number, and the id completes the picture path, so raising it
    /// needs a picture for every new id. The choice window has two rows of four; a ninth tile would
    /// start a third row at y -240.
    /// </summary>
    public const int PortraitCount = 8;

    public Text textName = null!, textSignature = null!, textID = null!, textLevel = null!;
    public Text textPrice = null!;
    public UIImage imageHead = null!;
    public GameObject ModifyPanel = null!, ModifySignaturePanel = null!;
    public InputField inputField = null!, inputFieldSignature = null!;
    public GameObject HeadPanel = null!;
    public Toggle toggleMusic = null!, toggleSound = null!;
    /// <summary>1 name, 2 signature, 3 portrait: the editor in use.</summary>
    public int ModifyType = 1;
    /// <summary>
    /// Diamonds needed for a rename. It stays 0 until the first OnEnable, and also when the table
    /// is empty.
    /// </summary>
    public int modifyNamePrice;
    /// <summary>The text sent last.</summary>
    public string newContent = "";
    /// <summary>
    /// While this is true the switch handlers return at once. It starts true so that a switch
    /// changing before the first OnEnable cannot overwrite the saved settings.
    /// </summary>
    public bool init = true;
    /// <summary>The changes sent and not yet answered, oldest first.</summary>
    public readonly Queue<(int type, string content)> waiting = new();

    protected override void Awake()
    {
        // Registered here and not in OnEnable, so a reply that arrives while the screen is hidden
        // still takes its change off the queue and later replies stay matched.
        if (Network.Instance is { } net) net.RegisterHandler((int)protocol.SToC.RESPONSESETINFO, OnNetReponeModify);
        else Log.Warn("SetupUI: no connection at creation; profile replies go unheard");
    }

    bool _priced;

    protected override void OnEnable()
    {
        // The price is read once, at the first showing: the tables are loaded by then.
        if (!_priced)
        {
            _priced = true;
            var tables = DecisionTables.Instance;
            // getConfig is called only once the table is known to have a row; an empty table makes
            // the rename price 0.
            modifyNamePrice = tables.GetAllItem().Length > 0 ? tables.getConfig().name : 0;
            textPrice.Value = modifyNamePrice.ToString(CultureInfo.InvariantCulture);
        }
        var role = PlayerData.Instance?.Role;
        if (role != null)
        {
            // Only the label gets the escaped text, so markup typed by a player shows as plain
            // characters. The role keeps the raw string.
            textName.Value = RichText.Escape(role.name ?? "");
            textSignature.Value = RichText.Escape(role.signature ?? "");
            textID.Value = role.id.ToString(CultureInfo.InvariantCulture);
            ShowHead(role.head.ToString(CultureInfo.InvariantCulture));
            textLevel.Value = "LV." + role.lv.ToString(CultureInfo.InvariantCulture);
        }
        // Assigning IsOn can raise OnValueChanged. Without this guard, opening the screen with
        // music enabled would save the setting again and restart the track.
        init = true;
        toggleMusic.IsOn = Settings.EnableMusic;
        toggleSound.IsOn = Settings.EnableSound;
        init = false;
    }

    void ShowHead(string head) => PanelKit.SetPicture(imageHead, "head/headportrait" + head);

    static void Play(string sound) => AudioManager.Instance?.PlaySound(sound);

    // ---- editors: one open at a time ----

    void Open(GameObject? editor, int type)
    {
        Play("click");
        // Comparing every panel with the requested one switches that one on and the others off in
        // the same pass, so no separate closing step is needed.
        ModifyPanel.SetActive(editor == ModifyPanel);
        ModifySignaturePanel.SetActive(editor == ModifySignaturePanel);
        HeadPanel.SetActive(editor == HeadPanel);
        ModifyType = type;
    }

    /// <summary>
    /// The field is emptied at each opening, so text abandoned with the cancel button does not come
    /// back.
    /// </summary>
    public void OnModifyClick() { Open(ModifyPanel, 1); inputField.Text = ""; }
    public void OnModifySignatureClick() { Open(ModifySignaturePanel, 2); inputFieldSignature.Text = ""; }
    public void OnModifyHeadClick() => Open(HeadPanel, 3);

    /// <summary>
    /// Both text editors share this handler, so it closes both without asking which was open.
    /// ModifyType can stay as it is because Open sets it again.
    /// </summary>
    public void OnModifyCancelClick()
    {
        Play("click_off");
        ModifyPanel.SetActive(false);
        ModifySignaturePanel.SetActive(false);
    }

    public void OnHeadPanelClose() => HeadPanel.SetActive(false);

    public void OnModifySureClick()
    {
        Play("click");
        // The local server charges a rename in diamonds, so the check and its tip name diamonds too.
        if (ModifyType == 1 && (PlayerData.Instance?.Diamond ?? 0) < modifyNamePrice)
        {
            // Leaving before Send keeps the queue free of a change the server was never asked for.
            // With a price of 100, 99 diamonds stop here and 100 pass; missing player data counts
            // as 0 diamonds.
            UIRoot.Instance?.CreateFloatWin("钻石不足");
            ModifyPanel.SetActive(false);
            ModifySignaturePanel.SetActive(false);
            return;
        }
        // The OK buttons of both editors land here, so ModifyType alone decides which field is
        // read.
        Send(ModifyType, ModifyType == 2 ? inputFieldSignature.Text : inputField.Text);
        ModifyPanel.SetActive(false);
        ModifySignaturePanel.SetActive(false);
    }

    /// <summary>
    /// The id travels as text like the other changes: portrait 5 is queued as "5" and parsed back
    /// to a number when its reply arrives.
    /// </summary>
    public void OnHeadButtonClick(int HeadID)
    {
        Play("click");
        ModifyType = 3;
        HeadPanel.SetActive(false);
        Send(3, HeadID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Every request of this kind must go through here, because replies are matched by order alone.
    /// The change is queued before the command goes out, so its reply cannot find the queue without
    /// it.
    /// </summary>
    void Send(int type, string info)
    {
        newContent = info;
        waiting.Enqueue((type, info));
        Network.Instance?.SendCmd(new RequestSetInfo { type = type, info = info });
    }

    public void OnNetReponeModify(Response response)
    {
        if (!response.TryParse<protocol.ResponseSetInfo>(out var reply) || reply == null) return;
        // The change is removed before the error check, so a refused one leaves the queue too. If
        // a refused name stayed, the next successful reply, perhaps for a portrait, would apply
        // that name instead.
        if (!waiting.TryDequeue(out var change))
        {
            Log.Warn($"SetupUI: reply {response.CmdID} came with no change waiting; ignored");
            return;
        }
        if (reply.errorId != 0)
        {
            UIRoot.Instance?.CreateFloatWin("修改失败");
            return;
        }
        UIRoot.Instance?.CreateFloatWin("修改成功");
        var data = PlayerData.Instance;
        var role = data?.Role;
        // Without a role there is nothing to update, but the change has already left the queue, so
        // the order still holds.
        if (role == null) return;
        switch (change.type)
        {
            case 1:
                // The reply does not carry the new text, so the queued copy is stored. OnEnable
                // reads the role again and would otherwise bring back the old name.
                role.name = change.content;
                textName.Value = RichText.Escape(change.content);
                if (reply.item != null)
                {
                    // The bag must take the returned item before the event fires, so that
                    // listeners read the new balance. data cannot be null here, since role came
                    // from it.
                    data!.UpdateBag(new List<protocol.Item> { reply.item });
                    EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
                }
                break;
            case 2:
                role.signature = change.content;
                textSignature.Value = RichText.Escape(change.content);
                break;
            default:
                // Handles type 3, the portrait. The role changes only if the text parses as a
                // number, while the picture path uses the text directly.
                if (int.TryParse(change.content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var head)) role.head = head;
                ShowHead(change.content);
                break;
        }
    }

    // ---- switches ----

    public void OnToggleMusic(bool on)
    {
        if (init) return;
        Settings.EnableMusic = on;
        if (on) AudioManager.Instance?.PlayMusic("bgm_main", false);
    }

    public void OnToggleSound(bool on)
    {
        if (init) return;
        Settings.EnableSound = on;
    }

    public void OnCloseClick()
    {
        Play("click_off");
        // The object is hidden, not destroyed, so the reply handler and the waiting changes
        // outlive the closing.
        GameObject.SetActive(false);
    }

    // ---- layout ----

    public static SetupUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "SetupPanel", "设 置");
        // Added before the controls because their click handlers are methods of this instance.
        var ui = panel.AddComponent<SetupUI>();
        var t = panel.Transform;
        PanelKit.BackButton(t, ui.OnCloseClick);

        var profile = PanelKit.Card(t, "Profile", new Vector2(-170, -20), new Vector2(780, 520)).Transform;
        PanelKit.Cell(profile, "HeadFrame", new Vector2(-250, 120), new Vector2(190, 190));
        ui.imageHead = PanelKit.Picture(profile, "ImageHead", null, new Vector2(-250, 120), new Vector2(170, 170));
        PanelKit.Button(profile, "ModifyHeadButton", "换头像", new Vector2(-250, -20), ui.OnModifyHeadClick, ButtonStyle.Blue, new Vector2(170, 56));
        ui.textName = Field(profile, "TextName", "名字", 170);
        PanelKit.Button(profile, "ModifyButton", "改 名", new Vector2(290, 170), ui.OnModifyClick, ButtonStyle.Orange, new Vector2(130, 56));
        ui.textID = Field(profile, "TextID", "ID", 100);
        ui.textLevel = Field(profile, "TextLevel", "等级", 30);
        ui.textSignature = Field(profile, "TextSignature", "签名", -110);
        // A signature may run long: it takes the lines under its caption.
        ((RectTransform)ui.textSignature.Transform).SizeDelta = new Vector2(520, 100);
        ((RectTransform)ui.textSignature.Transform).AnchoredPosition = new Vector2(120, -175);
        PanelKit.Button(profile, "ModifySignatureButton", "改签名", new Vector2(290, -110), ui.OnModifySignatureClick, ButtonStyle.Orange, new Vector2(130, 56));

        var switches = PanelKit.Card(t, "Switches", new Vector2(410, -20), new Vector2(340, 520)).Transform;
        PanelKit.Title(switches, "SwitchTitle", "声 音", new Vector2(0, 200), new Vector2(300, 56), 34);
        ui.toggleMusic = PanelKit.Tab(switches, "ToggleMusic", "音 乐", new Vector2(0, 80), new Vector2(220, 70));
        ui.toggleMusic.OnValueChanged += ui.OnToggleMusic;
        ui.toggleSound = PanelKit.Tab(switches, "ToggleSound", "音 效", new Vector2(0, -30), new Vector2(220, 70));
        ui.toggleSound.OnValueChanged += ui.OnToggleSound;

        (ui.ModifyPanel, ui.inputField) = Editor(t, "ModifyPanel", "修改名字", ui);
        // Depends on the window name that Editor gives for "ModifyPanel"; change one without the
        // other and Find has no match for the price controls to attach to.
        var price = ui.ModifyPanel.Transform.Find("ModifyWindow")!;
        PanelKit.Picture(price, "PriceIcon", "item/icon_diamond", new Vector2(-40, -30), new Vector2(44, 44));
        ui.textPrice = PanelKit.Label(price, "TextPrice", "", new Vector2(30, -30), new Vector2(100, 44), 28);
        ui.textPrice.Alignment = TextAnchor.MiddleLeft;
        (ui.ModifySignaturePanel, ui.inputFieldSignature) = Editor(t, "ModifySignaturePanel", "修改签名", ui);

        var heads = PanelKit.Dim(t, "HeadPanel");
        var window = PanelKit.Window(heads.Transform, "HeadWindow", "选择头像", new Vector2(700, 460));
        PanelKit.CloseButton(window.Transform, new Vector2(700, 460), ui.OnHeadPanelClose);
        // The remainder picks the column and integer division the row, with tiles 150 apart. For i
        // = 5 that is column 1, row 1: portrait 6 at (-75, -90).
        for (int i = 0; i < PortraitCount; i++)
            HeadButton.Build(window.Transform, i + 1, new Vector2(-225 + i % 4 * 150, 60 - i / 4 * 150), ui);
        ui.HeadPanel = heads.GameObject;
        ui.HeadPanel.SetActive(false);
        panel.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Places a fixed caption and an empty value on the same row and returns just the value, which
    /// OnEnable and the reply handler fill in.
    /// </summary>
    static Text Field(Transform card, string name, string caption, float y)
    {
        PanelKit.Label(card, name + "Caption", caption, new Vector2(-90, y), new Vector2(90, 50), 26);
        var value = PanelKit.Label(card, name, "", new Vector2(80, y), new Vector2(240, 50), 28);
        value.Alignment = TextAnchor.MiddleLeft;
        return value;
    }

    /// <summary>
    /// Returns the dimmed backdrop, not the window inside it, so one SetActive call shows or hides
    /// both.
    /// </summary>
    static (GameObject, InputField) Editor(Transform t, string name, string title, SetupUI ui)
    {
        var shade = PanelKit.Dim(t, name);
        var window = PanelKit.Window(shade.Transform, name == "ModifyPanel" ? "ModifyWindow" : "ModifySignatureWindow", title, new Vector2(560, 340));
        var input = PanelKit.Input(window.Transform, "InputField", new Vector2(0, 40), new Vector2(440, 60));
        PanelKit.Button(window.Transform, "SureButton", "确 定", new Vector2(-110, -118), ui.OnModifySureClick, ButtonStyle.Orange);
        PanelKit.Button(window.Transform, "CancelButton", "取 消", new Vector2(110, -118), ui.OnModifyCancelClick, ButtonStyle.Blue);
        shade.GameObject.SetActive(false);
        return (shade.GameObject, input);
    }
}

/// <summary>A portrait of the choice panel; a tap asks the screen to take it.</summary>
public class HeadButton : Component
{
    public UIImage imageHead = null!;
    /// <summary>
    /// The number sent to the server when this tile is tapped; it also selects the picture.
    /// Counting starts at 1.
    /// </summary>
    public int HeadID;

    public static HeadButton Build(Transform parent, int head, Vector2 position, SetupUI ui)
    {
        var cell = PanelKit.Cell(parent, "HeadButton" + head.ToString(CultureInfo.InvariantCulture), position, new Vector2(130, 130));
        var button = cell.GameObject.AddComponent<HeadButton>();
        button.HeadID = head;
        button.imageHead = PanelKit.Picture(cell.Transform, "ImageHead", "head/headportrait" + head.ToString(CultureInfo.InvariantCulture),
            Vector2.Zero, new Vector2(116, 116));
        // The id is read from the component at the moment of the tap, so a HeadID assigned after
        // Build takes effect.
        cell.GameObject.AddComponent<Button>().OnClick += () => ui.OnHeadButtonClick(button.HeadID);
        return button;
    }
}
