using System.Numerics;
using Engine;

/// <summary>
/// The role-creation panel: the player steps through the rows of the role table, types a name and sends the
/// creation request. The role list is filled once, when the panel first starts; later showings keep the role
/// shown and the name typed. The reply is the screen switcher's to handle.
/// </summary>
public class CreateUI : Component
{
    public UIImage RoleImage = null!;
    public InputField inputBox = null!;
    public Text RoleDesc = null!;
    public int CurrentRole;
    public List<RoleLine> roleArray = new();

    protected override void Start()
    {
        roleArray = new List<RoleLine>(RoleTables.Instance.GetAllItem());
        CurrentRole = 0;
        ShowRole();
    }

    public void OnLeft()
    {
        if (roleArray.Count == 0) return;
        CurrentRole--;
        if (CurrentRole < 0) CurrentRole = roleArray.Count - 1;
        ShowRole();
    }

    public void OnRight()
    {
        if (roleArray.Count == 0) return;
        CurrentRole++;
        if (CurrentRole >= roleArray.Count) CurrentRole = 0;
        ShowRole();
    }

    /// <summary>Sends the typed name as it stands (the server judges its length); an empty name sends nothing.</summary>
    public void OnCreateButton()
    {
        AudioManager.Instance?.PlaySound("click");
        var name = inputBox.Text;
        if (string.IsNullOrEmpty(name) || roleArray.Count == 0) return;
        Network.Instance?.SendCmd(new RequestCreate { roleId = roleArray[CurrentRole].ID, name = name });
    }

    void ShowRole()
    {
        if (roleArray.Count == 0) return;
        var row = roleArray[CurrentRole];
        var texture = Resources.LoadTexture(row.icon ?? "");
        if (texture == null) Log.Warn($"role {row.ID}: no picture '{row.icon}'");
        RoleImage.Sprite = texture == null ? null : new Sprite(texture, pivot: new Vector2(0.5f, 0.5f));
        RoleDesc.Value = row.desc ?? "";
    }

    /// <summary>The panel over the whole of <paramref name="parent"/>, hidden until the screen switcher shows it.</summary>
    public static CreateUI Build(Transform parent)
    {
        return Runtime.Build(() =>
        {
            var panel = AvatarScreenKit.Panel("CreateUI", parent, AvatarScreenKit.PanelColor);
            var ui = panel.GameObject.AddComponent<CreateUI>();
            PanelKit.Title(panel, "Title", "创建角色", new Vector2(0, 300), new Vector2(600, 70), 44);

            PanelKit.Card(panel, "RoleCard", new Vector2(0, 90), new Vector2(340, 340));
            ui.RoleImage = AvatarScreenKit.Rect("RoleImage", panel, 300, 300, 0, 90).GameObject.AddComponent<UIImage>();
            AvatarScreenKit.Button("LeftButton", panel, "◀", 90, 90, -260, 90, ui.OnLeft);
            AvatarScreenKit.Button("RightButton", panel, "▶", 90, 90, 260, 90, ui.OnRight);

            PanelKit.Card(panel, "DescCard", new Vector2(0, -105), new Vector2(800, 76), CardStyle.Dark);
            ui.RoleDesc = AvatarScreenKit.Label("RoleDesc", panel, "", 26, 760, 70, 0, -105);

            var box = AvatarScreenKit.Rect("InputBox", panel, 420, 64, 0, -190);
            PanelKit.SetInputLook(box.GameObject.AddComponent<UIImage>());
            var typed = AvatarScreenKit.Rect("Text", box, 392, 56).GameObject.AddComponent<Label>();
            typed.Color = PanelKit.Ink;
            typed.Align = TextAlign.Left;
            var hint = AvatarScreenKit.Rect("Placeholder", box, 392, 56).GameObject.AddComponent<Label>();
            hint.Text = "请输入名字";
            hint.Color = new Color(0.55f, 0.55f, 0.6f);
            hint.Align = TextAlign.Left;
            ui.inputBox = box.GameObject.AddComponent<InputField>();
            ui.inputBox.TextComponent = typed;
            ui.inputBox.Placeholder = hint;

            AvatarScreenKit.Button("CreateButton", panel, "创 建", 240, 72, 0, -280, ui.OnCreateButton);
            panel.GameObject.SetActive(false);
            return ui;
        });
    }
}
