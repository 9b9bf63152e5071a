using System.Numerics;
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
    /// <summary>The level's number on its planet, and the star a cleared level shows.</summary>
    public Text? textNumber;
    public UIImage? imageStar;

    /// <summary>
    /// A level as a small planet with its number on it and its name below, a padlock while locked, a star once
    /// cleared, and a glow round it while it is the level to play next.
    /// </summary>
    public static LevelButton Build(Transform parent, float x, float y, Action<LevelButton> onClick)
    {
        var face = ModeWidgets.Image("LevelButton", parent, 92, 92, x, y, Color.White, raycast: true);
        PanelKit.SetLevelLook(face, locked: false);
        // Taps beside the round planet belong to what lies around it.
        face.AlphaHitTestMinimumThreshold = 0.1f;
        var level = face.GameObject.AddComponent<LevelButton>();
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += () => onClick(level);
        level.image = face;
        level.imagePrompt = PanelKit.CurrentMark(face.Transform, "Prompt", Vector2.Zero, 128);
        level.imagePrompt.Transform.SetAsFirstSibling();
        level.textNumber = PanelKit.Title(face.Transform, "Number", "", new Vector2(0, 2), new Vector2(92, 60), 34);
        level.text = PanelKit.Title(face.Transform, "Text", "", new Vector2(0, -60), new Vector2(150, 34), 22);
        level.imageLock = PanelKit.Lock(face.Transform, "Lock", new Vector2(32, 30), 40);
        level.imageStar = PanelKit.Stars(face.Transform, "Star", new Vector2(32, 30), 1, 1, 36)[0];
        level.imageStar.GameObject.SetActive(false);
        return level;
    }

    /// <summary>Shows the level as locked, open or cleared.</summary>
    public void ShowProgress(bool locked, bool cleared)
    {
        if (image != null) PanelKit.SetLevelLook(image, locked);
        imageLock?.GameObject.SetActive(locked);
        imageStar?.GameObject.SetActive(cleared);
    }
}
