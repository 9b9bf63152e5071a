// Stand-ins for classes that other branches are building. Each section below goes as soon as the real
// class reaches this branch: delete the section (the level code already uses the real names and members),
// and the whole file once every section is gone. Members marked "stand-in only" exist so the level tests can
// see what was asked of a screen.

using Engine;

// ==== MainUI additions and Text2Ball (in-level display): delete when the in-level screens land ========

// The screen switcher's stand-in of the display (PendingScreens.cs) has only the time bar; the level needs these too.
public partial class MainUI
{
    public static MainUI? Instance { get; private set; }

    static MainUI() => Runtime.Resetting += () => Instance = null;

    /// <summary>Stand-in only: how often the time bar was cleared.</summary>
    internal int timeBarCleared;

    protected override void Awake() => Instance = this;

    public void TimeDownCancel() => timeBarCleared++;

    public Text2Ball AddBallText(Ball ball)
    {
        var label = new GameObject("Text2Ball").AddComponent<Text2Ball>();
        label.textScore = GameObject.CreateUI("textScore", label.Transform).AddComponent<Engine.Text>();
        label.textDouble = GameObject.CreateUI("textDouble", label.Transform).AddComponent<Engine.Text>();
        label.textDouble.GameObject.SetActive(false);
        label.AttachTransform = ball.ballBody.Transform;
        return label;
    }
}

public class Text2Ball : Component
{
    public Engine.Text textScore = null!;
    public Engine.Text textDouble = null!;
    public Transform? AttachTransform;
}

// ==== ToyController (jumping toy): delete when the toy lands ===========================================

/// <summary>Only the members the level controller and the planets read; the toy's own behaviour comes with it.</summary>
public class ToyController : Component
{
    public bool Running;
    public bool longJump;
    public float longJumpStartX = 99;
    public int ComboCount;
    public GameObject? goAttach;
    public List<int> listBallRecord = new();

    public void CheckComplete()
    {
        var player = PlayerData.Instance;
        if (player == null || !player.IsCompleteLevel(ComboCount) || player.levelType != PlayerData.LevelType.Normal) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelNewBieTip);
    }
}
