using Engine;

/// <summary>One level on a map page or in the chapter list. It passes itself to the screen's pick handler.</summary>
public class LevelButton : Component
{
    public LevelGroupItem? levelGroupItem;
    public UIImage? image;
    public UIImage? imageLock;
    public Text? text;
    public int LevelID;
    public UIImage? imagePrompt;

    /// <summary>A round level marker with its name below, a lock badge and the "next level" marker.</summary>
    public static LevelButton Build(Transform parent, float x, float y, Action<LevelButton> onClick)
    {
        var face = ModeWidgets.Image("LevelButton", parent, 92, 92, x, y, new Color(1f, 0.86f, 0.35f), raycast: true);
        var level = face.GameObject.AddComponent<LevelButton>();
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += () => onClick(level);
        level.image = face;
        level.text = ModeWidgets.Label("Text", face.Transform, "", 22, 170, 34, 0, -66, color: ModeWidgets.Ink);
        level.imageLock = ModeWidgets.Image("Lock", face.Transform, 34, 40, 30, 28, new Color(0.35f, 0.35f, 0.42f));
        ModeWidgets.Label("Glyph", level.imageLock.Transform, "锁", 20, 34, 40, color: Color.White);
        level.imagePrompt = ModeWidgets.Image("Prompt", face.Transform, 26, 26, 0, 62, new Color(0.95f, 0.3f, 0.35f));
        ModeWidgets.Label("Glyph", level.imagePrompt.Transform, "▼", 18, 26, 26, color: Color.White);
        return level;
    }
}
