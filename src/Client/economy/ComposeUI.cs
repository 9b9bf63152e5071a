using Engine;

/// <summary>
/// Crafting. Its reply handler (2009) is registered when the screen is created and stays for the run: a reply that
/// arrives after the screen closed still reaches the bag. Closing hides only this screen.
/// </summary>
public class ComposeUI : Component
{
    /// <summary>The recipe picked last.</summary>
    public int CurrentSelectID;

    protected override void Awake()
    {
        if (Network.Instance is { } net) net.RegisterHandler((int)protocol.SToC.RESPONSECOMPOSE, OnNetCompose);
        else Log.Warn("ComposeUI: no connection at creation; crafting replies go unheard");
    }

    public void onComposeButton() => Send(1);
    public void onComposeAllButton() => Send(2);

    void Send(int type)
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestCompose { id = CurrentSelectID, type = type });
    }

    public void OnNetCompose(Response response)
    {
        var reply = response.Parse<protocol.ResponseCompose>();
        if (reply == null || reply.errorId != 0) return;
        AudioManager.Instance?.PlaySound("syntheticsuccess");
        PlayerData.Instance?.UpdateBag(reply.item);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
    }

    public void OnCloseClick() => PanelKit.Close(this);

    public static ComposeUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "ComposePanel", "合成", new Color(0.90f, 0.93f, 0.86f));
        var compose = panel.AddComponent<ComposeUI>();
        PanelKit.BackButton(panel.Transform, compose.OnCloseClick);
        PanelKit.Button(panel.Transform, "ComposeButton", "合 成", new(-110, -250), compose.onComposeButton);
        PanelKit.Button(panel.Transform, "ComposeAllButton", "全部合成", new(110, -250), compose.onComposeAllButton);
        panel.SetActive(false);
        return compose;
    }
}
