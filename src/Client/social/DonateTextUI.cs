/*
 * Sends a friendly interaction to a chosen friend, one request per tap. Show rebuilds the
 * interaction rows from the table, refreshes the friend rows kept by ContactScreen and marks the
 * chosen one. A tap on a TextItem or on the random button passes through MaySend, which checks the
 * friend's daily count, before a request goes out. currentFriendID links the two halves: friend
 * taps set it, sends read it. The server's answer only redraws the quota, and is heard only while
 * the screen is enabled.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using protocol;

/// <summary>
/// Friendly interactions: one row per interaction of the table, its text followed by the friendliness it gives in
/// colour; a row or the random button sends it to the chosen friend within the day's quota.
/// </summary>
public class DonateTextUI : ContactScreen
{
    public TextItem textTemplate = null!;
    public Transform textView = null!;
    public ScrollRect? textScroll;
    public Color AddColor = PanelKit.GainInk;
    public Color SubColor = PanelKit.ShortInk;
    public Color UnkonwColor = PanelKit.UnknownInk;
    public readonly List<TextItem> textItemList = new();

    protected override void OnEnable() =>
        EventDispatcher.AddEventListener<ResponseGivePresent>(EventDispatcherType.ResponseGivePresent, ResponesGivePresent);

    protected override void OnDisable() =>
        EventDispatcher.RemoveEventListener<ResponseGivePresent>(EventDispatcherType.ResponseGivePresent, ResponesGivePresent);

    public void Show(int PlayerID)
    {
        GameObject.SetActive(true);
        LoadText();
        LoadFriend();
        // Comes after LoadFriend, whose Online and Offline calls repaint the row backgrounds and
        // would wipe the mark.
        SelectFriendRow(PlayerID);
        currentFriendID = PlayerID;
        ShowScriptQuota(PlayerID);
    }

    void ShowScriptQuota(int playerId)
    {
        // An id without a friend entry leaves the bar and text as they were; without a config line
        // the quota is 0, which ShowQuota draws as a full bar.
        if (FriendOf(playerId) is { } friend) ShowQuota(friend.dailyScript, Config?.friend_word ?? 0);
    }

    /// <summary>Interaction rows are few and made again at every opening, from the table as it stands.</summary>
    public void LoadText()
    {
        foreach (var row in textItemList)
        {
            row.GameObject.SetActive(false);
            GameObject.Destroy(row.GameObject);
        }
        textItemList.Clear();
        foreach (var line in InteractionTables.Instance.GetAllItem())
        {
            var row = TextItem.Make(textView, "TextItem", this);
            string value;
            Color colour;
            // One value is shown as it is, none counts as 0, and two or more have no single result
            // to show: [5] gives "5" in AddColor, [] gives "0" in SubColor, [1, 3] gives 未知 in
            // UnkonwColor.
            if (line.listFeel.Count >= 2) (value, colour) = ("未知", UnkonwColor);
            else
            {
                int v = line.listFeel.Count == 1 ? line.listFeel[0] : 0;
                value = v.ToString(CultureInfo.InvariantCulture);
                colour = v >= 1 ? AddColor : SubColor;
            }
            row.GameObject.SetActive(true);
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
            row.text.Value = string.Format(CultureInfo.InvariantCulture, "{0}<color={1}>{2}</color>", line.dose, ColorToHex(colour), value);
            row.ID = line.ID;
            textItemList.Add(row);
        }
    }

    /// <summary>"#RRGGBBAA"; a component halfway between two steps goes to the even one.</summary>
    public static string ColorToHex(Color color)
    {
        // Components are expected in 0 to 1, as nothing clamps them and X2 sets only a minimum of
        // two digits. For example 0.5 gives 127.5, which goes to 128 and prints as 80.
        static int Byte(float c) => (int)Math.Round(c * 255.0, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
    }

    public override void OnFriendItemClick(ContactItem item)
    {
        AudioManager.Instance?.PlaySound("click");
        SelectFriendRow(item.ID);
        currentFriendID = item.ID;
        ShowScriptQuota(item.ID);
    }

    /// <summary>False, with the tip, when nobody is chosen or the chosen friend's quota is spent.</summary>
    bool MaySend()
    {
        // An id of 0 means nobody is chosen and ends here without a tip.
        if (currentFriendID == 0) return false;
        // Without a config line the allowance is 0, so even a daily count of 0 is refused.
        if (FriendOf(currentFriendID) is { } friend && friend.dailyScript >= (Config?.friend_word ?? 0))
        {
            UIRoot.Instance?.CreateFloatWin(DonateUI.FullQuotaTip);
            return false;
        }
        return true;
    }

    public void OnItemClick(TextItem item)
    {
        AudioManager.Instance?.PlaySound("click");
        if (!MaySend()) return;
        // Nothing is counted on this side, so the quota display waits for the answer.
        Network.Instance?.SendCmd(new RequestGivePresent { friendId = currentFriendID, type = 1, id = new List<int> { item.ID } });
    }

    public void OnRandomClick()
    {
        AudioManager.Instance?.PlaySound("click");
        if (!MaySend()) return;
        Network.Instance?.SendCmd(new RequestGivePresent { friendId = currentFriendID, type = 3 });
    }

    /// <summary>
    /// Reads the count from the friend entry again, so that entry has to be up to date before this
    /// handler runs.
    /// </summary>
    public void ResponesGivePresent(ResponseGivePresent res) => ShowScriptQuota(res.friendId);

    public void OnCloseClick() => PanelKit.Close(this);

    public static DonateTextUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "DonateTextPanel", "互动");
        var ui = panel.AddComponent<DonateTextUI>();
        var t = panel.Transform;
        PanelKit.BackButton(t, ui.OnCloseClick);
        BuildContacts(ui, t, new Vector2(100, -236), "今日互动");
        PanelKit.Card(t, "TextBacking", new Vector2(190, 40), new Vector2(740, 480), CardStyle.Inset);
        var (scroll, content) = PanelKit.ScrollList(t, "TextView", new Vector2(190, 40), new Vector2(720, 460), spacing: 10);
        PanelKit.ListScrollbar(scroll);
        ui.textView = content;
        // Set before any TextItem.Make call, because Make hands textScroll to the row's drag
        // dispatcher.
        ui.textScroll = scroll;
        ui.textTemplate = TextItem.Make(t, "TextItemTemplate", ui);
        ui.textTemplate.GameObject.SetActive(false);
        PanelKit.Button(t, "RandomButton", "随 机", new Vector2(480, -236), ui.OnRandomClick, ButtonStyle.Green);
        panel.SetActive(false);
        return ui;
    }
}

/// <summary>An interaction row: its text with the coloured friendliness; a tap raises <see cref="clickEvent"/>.</summary>
public class TextItem : Component
{
    public const float Width = 680, Height = 68;

    public int ID;
    public Text text = null!;
    public event Action? clickEvent;

    public void OnClick() => clickEvent?.Invoke();

    /// <summary>A row whose tap sends itself to <paramref name="screen"/>.</summary>
    public static TextItem Make(Transform parent, string name, DonateTextUI screen)
    {
        var frame = PanelKit.Card(parent, name, Vector2.Zero, new Vector2(Width, Height));
        frame.RaycastTarget = true;
        frame.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var row = frame.GameObject.AddComponent<TextItem>();
        frame.GameObject.AddComponent<Button>().OnClick += row.OnClick;
        frame.GameObject.AddComponent<GDragEventDispatcher>().anotherScrollRect = screen.textScroll;
        // The lambda holds the row and reads its ID at the tap, so LoadText may set ID after Make
        // returns.
        row.clickEvent += () => screen.OnItemClick(row);
        row.text = PanelKit.Label(frame.Transform, "Text", "", new Vector2(0, 0), new Vector2(Width - 40, Height - 8), 26);
        row.text.Alignment = TextAnchor.MiddleLeft;
        return row;
    }
}
