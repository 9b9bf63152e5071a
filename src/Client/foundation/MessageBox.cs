using System.Numerics;
using Engine;

/// <summary>
/// The one- or two-button dialog. A button plays its sound, runs its stored callback with <see cref="Param"/>,
/// and only then closes the dialog, so a callback that shows the dialog again sees it closed right after.
/// Callbacks, <see cref="Param"/> and the button labels stay from one use to the next.
/// </summary>
public class MessageBox : Component
{
    static MessageBox? msInstance;

    /// <summary>The dialog created last.</summary>
    public static MessageBox? Instance => msInstance;

    public Text mTitle = null!;
    public Text mContent = null!;
    public Text OnlyOKText = null!;
    public Text OKText = null!;
    public Text CancelText = null!;
    public GameObject OKButton = null!;
    public GameObject CanelButton = null!;
    public GameObject OnlyOKButton = null!;

    public Action<string>? OnClickedOnlyOkFunc;
    public Action<string>? OnClickedOkFunc;
    public Action<string>? OnClickedCancleFunc;

    public string Param = "";

    public string Content { get => mContent.Value; set => mContent.Value = value; }
    public string Title { get => mTitle.Value; set => mTitle.Value = value; }

    protected override void Awake() => msInstance = this;

    protected override void OnDestroy()
    {
        if (msInstance == this) msInstance = null;
    }

    /// <summary>The single-button form; an empty or absent <paramref name="OnlyText"/> leaves the button's label as it was.</summary>
    public void Show(string content, string title, Action<string>? funcOnlyOk, string? OnlyText)
    {
        OnClickedOnlyOkFunc = funcOnlyOk;
        Open(content, title, twoButtons: false);
        if (!string.IsNullOrEmpty(OnlyText)) OnlyOKText.Value = OnlyText;
    }

    /// <summary>The two-button form.</summary>
    public void Show(string content, string title, Action<string>? funcOk, Action<string>? funcCancel)
    {
        OnClickedOkFunc = funcOk;
        OnClickedCancleFunc = funcCancel;
        Open(content, title, twoButtons: true);
    }

    void Open(string content, string title, bool twoButtons)
    {
        Title = title;
        Content = content;
        OKButton.SetActive(twoButtons);
        CanelButton.SetActive(twoButtons);
        OnlyOKButton.SetActive(!twoButtons);
        GameObject.SetActive(true);
    }

    public void SetButtonText(string stringOK, string stringCancel)
    {
        OKText.Value = stringOK;
        CancelText.Value = stringCancel;
    }

    public void SetParam(string param) => Param = param;

    public void Close() => GameObject.SetActive(false);

    public void OnClickOK() => Answer("click", OnClickedOkFunc);

    public void OnClickOnlyOK() => Answer("click", OnClickedOnlyOkFunc);

    public void OnClickCancel() => Answer("click_off", OnClickedCancleFunc);

    void Answer(string sound, Action<string>? callback)
    {
        AudioManager.Instance?.PlaySound(sound);
        callback?.Invoke(Param);
        Close();
    }

    // ---- layout ----


    /// <summary>
    /// Builds the dialog under <paramref name="parent"/> (a canvas or a panel filling it), switched off: a shade over the
    /// whole screen, the panel with its title and body, the confirm and cancel buttons side by side and the single button
    /// in the middle. The whole of the dialog's look is here.
    /// </summary>
    public static MessageBox Build(Transform parent)
    {
        // The shade catches the pointer, so nothing under the dialog is pressed.
        var root = PanelKit.Dim(parent, "MessageBox").GameObject;
        var box = root.AddComponent<MessageBox>();

        var panel = PanelKit.Card(root.Transform, "Panel", Vector2.Zero, new Vector2(640, 360)).GameObject;

        box.mTitle = PanelKit.Title(panel.Transform, "Title", "", new Vector2(0, 130), new Vector2(600, 56), 34);
        box.mContent = PanelKit.Label(panel.Transform, "Content", "", new Vector2(0, 15), new Vector2(560, 160), 28);

        (box.OKButton, box.OKText) = MakeButton(panel.Transform, "OKButton", new Vector2(-140, -115), ButtonStyle.Orange, "确 定", box.OnClickOK);
        (box.CanelButton, box.CancelText) = MakeButton(panel.Transform, "CancelButton", new Vector2(140, -115), ButtonStyle.Blue, "取 消", box.OnClickCancel);
        (box.OnlyOKButton, box.OnlyOKText) = MakeButton(panel.Transform, "OnlyOKButton", new Vector2(0, -115), ButtonStyle.Orange, "确 定", box.OnClickOnlyOK);

        root.SetActive(false);
        return box;
    }

    static (GameObject, Text) MakeButton(Transform parent, string name, Vector2 position, ButtonStyle style, string caption, Action onClick)
    {
        var button = PanelKit.Button(parent, name, caption, position, onClick, style, new Vector2(200, 64));
        return (button.GameObject, button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!);
    }
}
