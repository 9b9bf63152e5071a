using System.Numerics;
using Engine;

/// <summary>
/// The public chat window at the left of the screen. Its close control slides it out to the left and hides it;
/// <see cref="IsTween"/> is true while that slide runs, and false again whenever the window is shown.
/// </summary>
public class ChatUI : Component
{
    public const float SlideOutX = -960;
    public const float SlideTime = 0.5f;

    public bool IsTween;
    public InputField? inputChat;
    /// <summary>Where the window stands while open; openers slide it back here.</summary>
    public float HomeX;

    protected override void OnEnable() => IsTween = false;

    public void ChangeScreenOrientation(ScreenOrientation orientation)
    {
        if (orientation == ScreenOrientation.Portrait) RectTransform.SetSize(new Vector2(720, 1280));
        else if (orientation == ScreenOrientation.LandscapeLeft) RectTransform.SetSize(new Vector2(620, 720));
    }

    public void OnSendClick()
    {
        var text = inputChat?.Text ?? "";
        if (text.Length == 0) return;
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestSendChat { chat = new protocol.Chat { type = 1, content = text } });
        if (inputChat != null) inputChat.Text = "";
    }

    public void OnCloseClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        IsTween = true;
        Transform.LocalMoveXTo(SlideOutX, SlideTime).OnComplete(() =>
        {
            GameObject.SetActive(false);
            IsTween = false;
        });
    }

    /// <summary>Opens the window where it stands while open (openers that slid it out bring it back).</summary>
    public void Open()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(HomeX, p.Y, p.Z);
        GameObject.SetActive(true);
    }

    public static ChatUI Build(Transform parent)
    {
        var go = GameObject.CreateUI("ChatPanel", parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(620, 720);
        go.AddComponent<UIImage>().Color = new Color(0.20f, 0.24f, 0.34f, 0.92f);
        var chat = go.AddComponent<ChatUI>();
        PanelKit.Label(go.Transform, "Title", "聊天", new Vector2(0, 310), new Vector2(560, 60), 40).Color = Color.White;
        chat.inputChat = PanelKit.Input(go.Transform, "InputChat", new Vector2(-80, -310), new Vector2(420, 60));
        PanelKit.Button(go.Transform, "SendButton", "发 送", new Vector2(220, -310), chat.OnSendClick, new Vector2(130, 60));
        PanelKit.Button(go.Transform, "CloseButton", "关 闭", new Vector2(230, 310), chat.OnCloseClick, new Vector2(120, 56), PanelKit.BackColor);
        // The rect's centre sits half a width right of the left edge; this is the local x the window returns to.
        chat.HomeX = go.Transform.LocalPosition.X;
        go.SetActive(false);
        return chat;
    }
}
