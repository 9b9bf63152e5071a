using System.Numerics;
using Engine;

/// <summary>
/// The first scene: a camera over a quiet background with two planets, the UI canvas with the title and the progress
/// label, the version checker, and the scene's own message box on top of everything.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register() => Scenes.Register(Name, () => Build());

    public static VersionCheck Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.10f, 0.13f, 0.26f);
        Planet("planet/planet_1", new Vector2(-5.0f, 1.6f), 1.0f);
        Planet("planet/planet_3", new Vector2(5.1f, -1.9f), 0.8f);

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();

        var title = GameObject.CreateUI("Title", canvas.Transform);
        Place(title, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(800, 120));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "星球跳跳";
        titleText.FontSize = 96;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = new Color(1f, 0.86f, 0.45f);

        var label = GameObject.CreateUI("UpdateLabel", canvas.Transform);
        Place(label, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(900, 50));
        var labelText = label.AddComponent<Text>();
        labelText.FontSize = 30;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.White;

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

    static void Planet(string resource, Vector2 position, float scale)
    {
        var sprite = Resources.LoadSprite(resource);
        if (sprite == null) return;
        var go = new GameObject(resource);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<SpriteRenderer>().Sprite = sprite;
    }
}
