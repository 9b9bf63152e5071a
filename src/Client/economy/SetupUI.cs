using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The settings and profile screen: rename, signature and head picture. Its reply handler (2003) is registered at
/// creation, before the screen's first frame, and stays for the run.
/// </summary>
public class SetupUI : Component
{
    /// <summary>1 name, 2 signature, 3 head picture: what the pending change is.</summary>
    public int ModifyType = 1;
    /// <summary>The text sent last, applied when the server agrees.</summary>
    public string newContent = "";
    public InputField? inputModify;

    protected override void Awake()
    {
        if (Network.Instance is { } net) net.RegisterHandler((int)protocol.SToC.RESPONSESETINFO, OnNetReponeModify);
        else Log.Warn("SetupUI: no connection at creation; profile replies go unheard");
    }

    public void OnModifySureClick()
    {
        AudioManager.Instance?.PlaySound("click");
        newContent = inputModify?.Text ?? "";
        Network.Instance?.SendCmd(new RequestSetInfo { type = ModifyType, info = newContent });
    }

    public void OnHeadButtonClick(int HeadID)
    {
        AudioManager.Instance?.PlaySound("click");
        ModifyType = 3;
        newContent = HeadID.ToString(CultureInfo.InvariantCulture);
        Network.Instance?.SendCmd(new RequestSetInfo { type = 3, info = newContent });
    }

    public void OnNetReponeModify(Response response)
    {
        if (!response.TryParse<protocol.ResponseSetInfo>(out var reply) || reply == null) return;
        if (reply.errorId != 0)
        {
            UIRoot.Instance?.CreateFloatWin("修改失败");
            return;
        }
        UIRoot.Instance?.CreateFloatWin("修改成功");
        var data = PlayerData.Instance;
        var role = data?.Role;
        if (role == null) return;
        switch (ModifyType)
        {
            case 1:
                role.name = newContent;
                if (reply.item != null)
                {
                    data!.UpdateBag(new List<protocol.Item> { reply.item });
                    EventDispatcher.TriggerEvent(EventDispatcherType.UpdateGold);
                }
                break;
            case 2:
                role.signature = newContent;
                break;
            default:
                if (int.TryParse(newContent, NumberStyles.Integer, CultureInfo.InvariantCulture, out var head)) role.head = head;
                break;
        }
    }

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static SetupUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "SetupPanel", "设置", new Color(0.92f, 0.92f, 0.92f));
        var setup = panel.AddComponent<SetupUI>();
        PanelKit.BackButton(panel.Transform, setup.OnCloseClick);
        setup.inputModify = PanelKit.Input(panel.Transform, "InputModify", new Vector2(-100, 60), new Vector2(420, 60));
        PanelKit.Button(panel.Transform, "ModifySureButton", "修 改", new Vector2(220, 60), setup.OnModifySureClick);
        panel.SetActive(false);
        return setup;
    }
}
