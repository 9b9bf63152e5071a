using System.Numerics;
using Engine;

/// <summary>
/// The scene "Main" until its real builder is in: a camera and a line of text, so the start scene has somewhere to go.
/// A builder registered before this one is kept.
/// </summary>
public static class MainScene
{
    public const string Name = VersionCheck.MainSceneName;

    public static void RegisterPlaceholder()
    {
        if (!Scenes.IsRegistered(Name)) Scenes.Register(Name, BuildPlaceholder);
    }

    static void BuildPlaceholder()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.12f, 0.16f, 0.28f);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var label = GameObject.CreateUI("Placeholder", canvas.Transform);
        var rt = (RectTransform)label.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(1000, 80);
        var text = label.AddComponent<Text>();
        text.Value = "主场景";
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleCenter;
    }
}
