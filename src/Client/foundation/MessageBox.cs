using Engine;

// Placeholder until the shared dialog lands: the switcher needs the type.
public class MessageBox : Component
{
    static MessageBox? msInstance;
    public static MessageBox? Instance => msInstance;
    protected override void Awake() => msInstance = this;
    public void Show(string content, string title, Action<string>? funcOnlyOk, string? OnlyText) => GameObject.SetActive(true);
    public void Show(string content, string title, Action<string>? funcOk, Action<string>? funcCancel) => GameObject.SetActive(true);
    public void SetButtonText(string stringOK, string stringCancel) { }
    public void SetParam(string param) { }
    public void Close() => GameObject.SetActive(false);
}
