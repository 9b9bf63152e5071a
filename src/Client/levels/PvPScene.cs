using Engine;
using protocol;

/// <summary>The holder of a duel scene. It only keeps its references; the duel scene's own code would fill them.</summary>
public class PvPScene : Component
{
    public static PvPScene? Instance { get; private set; }

    static PvPScene() => Runtime.Resetting += () => Instance = null;

    public ToyController? toyController;
    public List<Ball> BallList = new();
    public GameScene? gameScene;
    public List<Ball> mVisibilityBalls = new();
    public ResponseBeginMission? mSceneInfo;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>The duel scene's own component; it does nothing yet.</summary>
public class FightScene : Component
{
}
