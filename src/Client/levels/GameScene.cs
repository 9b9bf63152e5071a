using Engine;

/// <summary>
/// The stage of every level: a platform, an elevator and six parallax layers (layer 1, the sky, first).
/// The level controller calls <see cref="Set"/> once the layer textures of the level are preloaded.
/// </summary>
public class GameScene : Component
{
    public SpriteRenderer? platform;
    public SpriteRenderer? elevator;
    public List<ScrollingBackground> scrollingBackground = new();

    bool _listening;

    protected override void OnEnable()
    {
        // Registered once for good: showing the stage again must not add a second listener.
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<float>(EventDispatcherType.BackgroundSpeedUp, OnEventBackgroundSpeedUp);
    }

    /// <summary>Sets the stage up from the scene row of the current level or endless run; the argument is not used.</summary>
    public void Set(int levelID)
    {
        platform?.GameObject.SetActive(false);
        elevator?.GameObject.SetActive(false);

        var scene = CurrentSceneLine();
        if (scene == null)
        {
            Log.Error($"GameScene.Set: no scene row for level {PlayerData.Instance?.CurrentLevelID}");
            foreach (var layer in scrollingBackground) layer.GameObject.SetActive(false);
            return;
        }
        ShowSprite(platform, scene.platform);
        ShowSprite(elevator, scene.elevator);

        var layers = new (string? front, string? rear, float speed, string? colour)[]
        {
            (scene.layer1_front, scene.layer1_rear, scene.speed_1, scene.layer1_colour),
            (scene.layer2_front, scene.layer2_rear, scene.speed_2, scene.layer2_colour),
            (scene.layer3_front, scene.layer3_rear, scene.speed_3, null),
            (scene.layer4_front, scene.layer4_rear, scene.speed_4, null),
            (scene.layer5_front, scene.layer5_rear, scene.speed_5, null),
            (scene.layer6_front, scene.layer6_rear, scene.speed_6, null),
        };
        for (int i = 0; i < scrollingBackground.Count && i < layers.Length; i++)
        {
            var (front, rear, speed, colour) = layers[i];
            // Layers keep moving for the whole run; without this, tiles placed after long play start far left of the view.
            scrollingBackground[i].ResetPosition();
            scrollingBackground[i].Set(front, rear, speed, colour);
        }
    }

    /// <summary>An endless run takes its scene from the endless table, a numbered level from the level table.</summary>
    public static SceneLine? CurrentSceneLine()
    {
        var player = PlayerData.Instance;
        if (player == null) return null;
        int sceneId = player.levelType != PlayerData.LevelType.Normal
            ? EndlessTables.Instance.GetItem(player.CurrentLevelID)?.scene ?? -1
            : LevelTables.Instance.GetItem(player.CurrentLevelID)?.scene ?? -1;
        return SceneTables.Instance.GetItem(sceneId);
    }

    static void ShowSprite(SpriteRenderer? renderer, string? path)
    {
        if (renderer == null || string.IsNullOrEmpty(path)) return;
        var sprite = Resources.LoadSprite(path);
        if (sprite == null) Log.Warn($"GameScene: sprite '{path}' is not among the packaged resources");
        renderer.Sprite = sprite;
        renderer.GameObject.SetActive(true);
    }

    public void OnEventBackgroundSpeedUp(float speed)
    {
        foreach (var layer in scrollingBackground) layer.Speed = speed;
    }
}
