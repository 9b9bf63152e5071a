using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The in-level display: level name, head picture, score and combo goals, the current combo, the 12-step time bar,
/// the skill timer rows, the explosion countdown, the blackout cover and the level's controls. Its listeners are
/// added the first time it starts and kept for good; its texts are refilled every time it is shown and on restart.
/// </summary>
public partial class MainUI : Component
{
    public const string Below = "DA5D44FF", Reached = "FCECD0FF";
    public const int TimeSteps = 12;
    const string HideBlackout = "HideBlackout";

    public static MainUI? Instance { get; private set; }

    static MainUI() => Runtime.Resetting += () => Instance = null;

    public GameObject PauseButton = null!;
    public GameObject PausePanel = null!;
    public GameObject[] psBar = new GameObject[TimeSteps];
    public GameObject[] rateBar = new GameObject[TimeSteps];
    public GameObject goSkillTimeListView = null!;
    public Func<Transform, SkillTimeItem> skillTimeTemplate = SkillTimeItem.Build;
    public UIImage ProfilePicture = null!;
    public Text textScore = null!;
    public Text textLeftCombo = null!;
    public GameObject scoreBar = null!;
    public GameObject comboBar = null!;
    public Text textRightCombo = null!;
    public Func<Transform, Text2Ball> text2BallTemplate = Text2Ball.Build;
    public Text textCountDown = null!;
    public Text textLevel = null!;
    public GameObject Explode = null!;
    public GameObject goBlackout = null!;

    static PlayerData? Player => PlayerData.Instance;

    static bool IsEndless => Player?.levelType == PlayerData.LevelType.Endless;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => InfoSet();

    protected override void Start()
    {
        EventDispatcher.AddEventListener<int>(EventDispatcherType.AddSkillTimer, AddSkillTimer);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.UpdateCombo, UpdateCombo);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.CountDown, CountDown);
        EventDispatcher.AddEventListener(EventDispatcherType.DisabledCountDown, DisabledCountDown);
        EventDispatcher.AddEventListener<int>(EventDispatcherType.DisplayLongJump, DisplayLongJump);
        EventDispatcher.AddEventListener(EventDispatcherType.Blackout, Blackout);
    }

    /// <summary>Losing the window pauses the level, as leaving the app did on the phone.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseLevel();
    }

    // ---- filling ----

    /// <summary>"{0}" against "/{1}", the first part in the below-goal colour until the goal is reached (equal counts as reached).</summary>
    public static string GoalText(int value, int goal) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{2}>{0}</color><color=#{3}>/{1}</color>", value, goal, value < goal ? Below : Reached, Reached);

    public void InfoSet()
    {
        var player = Player;
        if (player == null) return;
        if (!IsEndless)
        {
            scoreBar.SetActive(player.GoalScore != 0);
            textScore.Value = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>0</color><color=#{1}>/{2}</color>", Below, Reached, player.GoalScore);
            comboBar.SetActive(player.GoalCombo != 0);
            textLeftCombo.Value = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>0</color><color=#{1}>/{2}</color>", Below, Reached, player.GoalCombo);
            textLevel.Value = LevelTables.Instance.GetItem(player.CurrentLevelID)?.name ?? "";
            textLevel.GameObject.SetActive(true);
        }
        else
        {
            textLevel.GameObject.SetActive(false);
            scoreBar.SetActive(true);
            comboBar.SetActive(false);
            textScore.Value = "0";
        }
        TimeDownSlider(1);
        PauseButton.SetActive(true);
        PausePanel.SetActive(false);
        int head = player.Role?.head ?? 0;
        ProfilePicture.Sprite = Resources.LoadSprite("head/headportrait" + head.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the whole twelfths of time left: n = (1 − percent) × 12 cut to a whole number; segments below n − 1, marker n − 1 (or 0).</summary>
    public void TimeDownSlider(float percent)
    {
        float left = (1 - percent) * TimeSteps;
        int n = (int)left;
        for (int k = 0; k < TimeSteps; k++)
        {
            rateBar[k].SetActive(k < n - 1);
            psBar[k].SetActive(false);
        }
        psBar[n < 1 ? 0 : Math.Min(n, TimeSteps) - 1].SetActive(true);
    }

    public void TimeDownCancel()
    {
        for (int k = 0; k < TimeSteps; k++)
        {
            rateBar[k].SetActive(false);
            psBar[k].SetActive(false);
        }
    }

    /// <summary>Refreshes the score and gives a new label that follows the planet's body; the planet writes it and destroys it.</summary>
    public Text2Ball AddBallText(Ball ball)
    {
        if (Player is { } player)
            textScore.Value = IsEndless ? player.CurrentScore.ToString(CultureInfo.InvariantCulture) : GoalText(player.CurrentScore, player.GoalScore);
        var label = text2BallTemplate(Transform);
        // First child: drawn beneath the display's other elements.
        label.Transform.SetAsFirstSibling();
        label.Transform.LocalScale = Vector3.One;
        label.AttachTransform = ball.ballBody.Transform;
        label.GameObject.SetActive(true);
        return label;
    }

    // ---- listeners ----

    public void AddSkillTimer(int id)
    {
        foreach (var row in goSkillTimeListView.GetComponentsInChildren<SkillTimeItem>(true))
            if (row.SkillID == id)
            {
                row.ResetTimer();
                return;
            }
        var item = skillTimeTemplate(goSkillTimeListView.Transform);
        item.SetSkillInfo(id);
        item.GameObject.SetActive(true);
        item.Transform.LocalScale = Vector3.One;
    }

    /// <summary>A break (0) shows "0" with the punch and leaves the best-combo text as it was.</summary>
    public void UpdateCombo(int combo)
    {
        if (combo != 0 && Player is { } player) textLeftCombo.Value = GoalText(player.ComboMax, player.GoalCombo);
        var t = textRightCombo.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f, 4, 1).SetLink(textRightCombo.GameObject);
        textRightCombo.Value = combo.ToString(CultureInfo.InvariantCulture);
    }

    public void CountDown(int n)
    {
        Explode.SetActive(false);
        textCountDown.GameObject.SetActive(true);
        textCountDown.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    public void DisabledCountDown()
    {
        textCountDown.GameObject.SetActive(false);
        Explode.SetActive(true);
    }

    /// <summary>The display shows no long-jump counter.</summary>
    public void DisplayLongJump(int left) { }

    public void Blackout()
    {
        goBlackout.SetActive(true);
        CancelInvoke(HideBlackout);
        Invoke(HideBlackout, () => goBlackout.SetActive(false), 1);
    }

    // ---- controls ----

    public void PauseLevel()
    {
        if (Player?.playerSet.NewBie ?? false) return;
        AudioManager.Instance?.PlaySound("click");
        PauseButton.SetActive(true);
        SceneObject.Pause = true;
        PausePanel.SetActive(true);
    }

    public void ContinueLevel()
    {
        PausePanel.SetActive(false);
        SceneObject.Pause = false;
    }

    public void ExitLevelOK()
    {
        TimeDownSlider(1);
        PauseButton.SetActive(true);
        EventDispatcher.TriggerEvent(EventDispatcherType.ExitLevel);
    }

    public void SureRestartLevel()
    {
        InfoSet();
        TimeDownSlider(1);
        PausePanel.SetActive(false);
        EventDispatcher.TriggerEvent(EventDispatcherType.RestartLevel);
    }

    public void ExitLevelCancel(string info) => UIRoot.Instance?.MessageBox.Close();

    public void CancelRestartLevel(string info) => UIRoot.Instance?.MessageBox.Close();

    public void ChangeDirection(Vector2 dir) => EventDispatcher.TriggerEvent(EventDispatcherType.ChangeDirection, dir.X, dir.Y);

    public void OnJumpButton() => AudioManager.Instance?.PlaySound("click");

    public void OnBigJumpClick() => EventDispatcher.TriggerEvent(EventDispatcherType.doJump2, true);

    /// <summary>The pause panel's exit and restart controls ask first, in the shared dialog.</summary>
    public void AskExit() => Ask(ExitQuestion, _ => ExitLevelOK(), ExitLevelCancel);

    public void AskRestart() => Ask(RestartQuestion, _ => SureRestartLevel(), CancelRestartLevel);

    public const string ExitQuestion = "确定要退出本关吗？", RestartQuestion = "确定要重新开始本关吗？";

    static void Ask(string question, Action<string> ok, Action<string> cancel)
    {
        AudioManager.Instance?.PlaySound("click");
        if (UIRoot.Instance?.MessageBox is { } box) box.Show(question, "", ok, cancel);
        else ok("");
    }

    // ---- world to display ----

    /// <summary>The display position (the canvas's world) over a point of the level seen by the main camera.</summary>
    public static Vector3 WorldToDisplay(Vector3 world, Transform uiElement)
    {
        if (Camera.Main is not { } camera) return uiElement.Position;
        var canvas = uiElement.GameObject.GetComponentInParent<Canvas>() ?? Canvas.Main;
        var screen = camera.WorldToScreenPoint(new Vector2(world.X, world.Y));
        var units = canvas?.ScreenToCanvas(screen) ?? screen;
        var onCanvas = canvas != null ? Vector2.Transform(units, canvas.Transform.WorldMatrix) : units;
        return new Vector3(onCanvas, uiElement.Position.Z);
    }
}
