using System.Numerics;
using Engine;

/// <summary>
/// The login panel: opens the first connection with the login request as its opening frame, sent once from
/// that connection's connected event. Idle shows the input and the button; logging in shows only the tip. A refused
/// login or a failed first connect brings the idle look back so the player can try again.
/// </summary>
public class LoginUI : Component
{
    const string AccountPrefix = "start_";

    /// <summary>A login is under way.</summary>
    public bool bLogin;
    public InputField inputField = null!;
    public GameObject buttonLogin = null!;
    public GameObject textTip = null!;

    public const string NoServerText = "无法连接服务器，请稍后再试";

    Network? _net;

    /// <summary>Bound to the login button.</summary>
    public void Login()
    {
        AudioManager.Instance?.PlaySound("click");
        string account = inputField.Text;
        if (string.IsNullOrEmpty(account))
        {
            UIRoot.Instance?.CreateFloatWin("请输入账号");
            return;
        }
        if (bLogin) return;
        if (Network.Instance is not { } net)
        {
            Log.Error("LoginUI: no connection component; login not started");
            return;
        }

        bLogin = true;
        textTip.SetActive(true);
        buttonLogin.SetActive(false);
        inputField.GameObject.SetActive(false);

        if (_net != net)
        {
            if (_net != null) _net.ConnectFailed -= ConnectFailed;
            net.ConnectFailed += ConnectFailed;
            _net = net;
        }
        // The login is the connection's opening frame; a reconnection (a new connection object) never sends it again.
        net.CreateNet(new RequestLogin { ServerID = 0, Type = 0, param = AccountPrefix + account }).Connect();
    }

    /// <summary>The first connection failed: the server is down or unreachable, and the player may try again.</summary>
    void ConnectFailed()
    {
        UIRoot.Instance?.CreateFloatWin(NoServerText);
        RestorePanel();
    }

    /// <summary>The server refused the login: the player may try again.</summary>
    public void LoginRefused() => RestorePanel();

    void RestorePanel()
    {
        bLogin = false;
        textTip.SetActive(false);
        buttonLogin.SetActive(true);
        inputField.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_net != null) _net.ConnectFailed -= ConnectFailed;
    }

    // ---- the panel ----

    static readonly Color Hint = new(0.62f, 0.55f, 0.50f);

    /// <summary>Makes the login panel over the whole of <paramref name="parent"/>: title, account input, button, and the hidden tip.</summary>
    public static LoginUI Build(Transform parent)
    {
        var panel = GameObject.CreateUI("LoginUI", parent);
        ((RectTransform)panel.Transform).Stretch();
        PanelKit.SetBackdrop(panel.AddComponent<UIImage>(), global::Backdrop.Title);

        // The backdrop draws the game's name as its logo; the title only keeps the name in words.
        var title = Box("Title", panel.Transform, 800, 120, 0, 170).GameObject.AddComponent<Text>();
        title.Value = "星球跳跳";
        title.FontSize = 84;
        title.Color = Color.Clear;
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;

        PanelKit.Card(panel.Transform, "Card", new Vector2(0, -50), new Vector2(580, 300));
        var field = Box("Account", panel.Transform, 480, 72, 0, 20);
        PanelKit.SetInputLook(field.GameObject.AddComponent<UIImage>());
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = Line(field, "", PanelKit.Ink);
        input.Placeholder = Line(field, "请输入账号", Hint);

        var button = Box("Login", panel.Transform, 280, 84, 0, -110);
        button.GameObject.AddComponent<UIImage>();
        var press = button.GameObject.AddComponent<Button>();
        PanelKit.SetButtonStyle(press, ButtonStyle.Orange);
        var caption = Box("Caption", button, 280, 84, 0, 2).GameObject.AddComponent<Text>();
        caption.Value = "登 录";
        caption.FontSize = 36;
        PanelKit.OnColour(caption);
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;

        var tipBox = Box("Tip", panel.Transform, 600, 84, 0, -110);
        var tip = tipBox.GameObject.AddComponent<Text>();
        tip.Value = "正在连接…";
        tip.FontSize = 34;
        PanelKit.SetTitleLook(tip);
        tip.Alignment = TextAnchor.MiddleCenter;
        tip.RaycastTarget = false;
        tipBox.GameObject.SetActive(false);

        var login = panel.AddComponent<LoginUI>();
        login.inputField = input;
        login.buttonLogin = button.GameObject;
        login.textTip = tipBox.GameObject;
        press.OnClick += login.Login;
        return login;
    }

    static RectTransform Box(string name, Transform parent, float w, float h, float x, float y)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).Transform;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    static Label Line(RectTransform field, string text, Color color)
    {
        var rt = Box(text.Length == 0 ? "Text" : "Placeholder", field, field.SizeDelta.X - 24, field.SizeDelta.Y - 8, 0, 0);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 32;
        label.Color = color;
        label.Align = TextAlign.Left;
        return label;
    }
}
