using System.Numerics;
using Engine;

/// <summary>
/// The first scene: the UI canvas with the title backdrop (its logo is the game's name), the progress label over a
/// bar, the version checker, and the scene's own message box on top of everything.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register() => Scenes.Register(Name, () => Build());

    public static VersionCheck Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.10f, 0.13f, 0.26f);

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var backdrop = GameObject.CreateUI("Backdrop", canvas.Transform);
        ((RectTransform)backdrop.Transform).Stretch();
        PanelKit.SetBackdrop(backdrop.AddComponent<UIImage>(), Backdrop.Title).RaycastTarget = false;

        var title = GameObject.CreateUI("Title", canvas.Transform);
        Place(title, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(800, 120));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "星球跳跳";
        titleText.FontSize = 96;
        titleText.Alignment = TextAnchor.MiddleCenter;
        // The backdrop draws the name as its logo; the title only keeps it in words.
        titleText.Color = Color.Clear;

        var label = GameObject.CreateUI("UpdateLabel", canvas.Transform);
        Place(label, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(900, 50));
        var labelText = label.AddComponent<Text>();
        labelText.FontSize = 30;
        labelText.Alignment = TextAnchor.MiddleCenter;
        PanelKit.OnColour(labelText);
        var bar = PanelKit.Card(canvas.Transform, "UpdateCard", Vector2.Zero, new Vector2(940, 64), CardStyle.Dark);
        bar.RaycastTarget = false;
        Place(bar.GameObject, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(940, 64));
        // The card lies under the label.
        bar.Transform.SetSiblingIndex(label.Transform.GetSiblingIndex());

        var check = new GameObject("VersionCheck").AddComponent<VersionCheck>();
        var progress = label.AddComponent<UpdateUI>();
        progress.versionCheck = check;
        progress.textUpdate = labelText;
        check.messageBox = MessageBox.Build(canvas.Transform);
        return check;
    }

    static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }
}
