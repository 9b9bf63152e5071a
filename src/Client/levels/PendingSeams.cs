// Stand-ins for classes that other branches are building. Each section below goes as soon as the real
// class reaches this branch: delete the section (the level code already uses the real names and members),
// and the whole file once every section is gone. Members marked "stand-in only" exist so the level tests can
// see what was asked of a screen; the tests that read them are listed in the hand-over note.

using System.Numerics;
using Engine;

// ==== PlayerData and PlayerSet (player model): delete when the player model lands ====================

public partial class PlayerData : Component
{
    public enum LevelType { Normal = 0, Endless = 1 }

    static PlayerData? s_instance;

    static PlayerData() => Runtime.Resetting += () => s_instance = null;

    public static PlayerData? Instance => s_instance;

    public float RunSpeed = 7.2f;
    public float JumpSpeed = 4.4f;
    public Vector2 SpeedScale = new(1f, 1f);
    public float JumpSpeedEx = 7.4f;
    public int ComboMax;
    public int GoalCombo;
    public int GoalScore;
    public int CurrentScore;
    public int long_jump;
    public PlayerSet playerSet = new();
    public protocol.Role? Role;
    public int GoldRecord;
    public int CurrentLevelID;
    public int ComboStep = 5;
    public int ComboStepScore = 10;
    public int increase_1;
    public float increase_s_1;
    public int increase_2;
    public float increase_s_2;
    public int increase_3;
    public float increase_s_3;
    public int increase_4;
    public float increase_s_4;
    public int increase_5;
    public float increase_s_5;
    public LevelType levelType = LevelType.Normal;

    /// <summary>Stand-in only: the argument of the last stamina timer restart.</summary>
    internal string? lastPhysicalRise;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public void EnterLevel() => GoldRecord = 0;

    public void GainScore(int score) => CurrentScore += score;

    public bool IsCompleteLevel(int combo)
    {
        if (levelType == LevelType.Endless) return false;
        if (combo > ComboMax) ComboMax = combo;
        return CurrentScore >= GoalScore && ComboMax >= GoalCombo;
    }

    public void StartPhysicalRise(string strServerRecoveryTime) => lastPhysicalRise = strServerRecoveryTime;

    public int Physical
    {
        get => GetCounter(24);
        set => SetCounter(24, value);
    }

    public int Exp
    {
        get => GetCounter(25);
        set => SetCounter(25, value);
    }

    /// <summary>New totals of changed stacks; a stack at 0 or less leaves, an item without an item row is skipped.</summary>
    public void UpdateBag(List<protocol.Item>? listNewItem)
    {
        if (listNewItem == null || Role == null) return;
        foreach (var item in listNewItem)
        {
            var row = ItemTables.Instance.GetItem(item.id);
            if (row == null) continue;
            var section = Section(row.bag, create: true)!;
            var stack = section.item.Find(i => i.id == item.id);
            if (stack == null) section.item.Add(stack = new protocol.Item { id = item.id });
            stack.num = item.num;
            section.item.RemoveAll(i => i.num <= 0);
        }
    }

    int GetCounter(int id) =>
        (int)(Section(0, create: false)?.item.Find(i => i.id == id)?.num ?? 0);

    void SetCounter(int id, int value)
    {
        if (Role == null) return;
        var section = Section(0, create: true)!;
        var stack = section.item.Find(i => i.id == id);
        if (stack == null) section.item.Add(stack = new protocol.Item { id = id });
        stack.num = value;
    }

    protocol.Bag? Section(int type, bool create)
    {
        if (Role == null) return null;
        var section = Role.itemList.Find(b => b.type == type);
        if (section == null && create) Role.itemList.Add(section = new protocol.Bag { type = type });
        return section;
    }
}

public class PlayerSet
{
    public bool NewBie = true;
    public int NewBieLevelPhase;
    public int NewbieClickLevel;
}

// ==== UIRoot and SelectGameType (screen switcher, mode screen): delete when they land =================

public class UIRoot : Component
{
    static UIRoot? msInstance;

    static UIRoot() => Runtime.Resetting += () => msInstance = null;

    public static UIRoot? Instance => msInstance;

    public MainUI? MainPanel;
    public SelectGameType? SelectGameTypePanel;

    /// <summary>Stand-in only: what was shown, in order.</summary>
    internal readonly List<string> shown = new();
    /// <summary>Stand-in only: the arguments of the last result screen.</summary>
    internal (List<protocol.Item> items, bool win)? settlement;

    protected override void Awake() => msInstance = this;

    public void ShowSelectLevelUI()
    {
        shown.Add("SelectLevel");
        MainPanel?.GameObject.SetActive(false);
        SelectGameTypePanel?.GameObject.SetActive(true);
    }

    public void ShowSettlementUI(List<protocol.Item> listItem, bool win)
    {
        shown.Add("Settlement");
        settlement = (listItem, win);
    }

    public void CreateFloatWin(string content) => shown.Add("FloatWin:" + content);
}

public class SelectGameType : Component
{
    /// <summary>Stand-in only: how often the level map was refreshed.</summary>
    internal int refreshed;

    public void Refresh() => refreshed++;
}

// ==== MainUI and Text2Ball (in-level display): delete when the in-level screens land ===================

public class MainUI : Component
{
    public static MainUI? Instance { get; private set; }

    static MainUI() => Runtime.Resetting += () => Instance = null;

    /// <summary>Stand-in only: every fraction the time bar was given; NaN marks a cancel.</summary>
    internal readonly List<float> timeBar = new();

    protected override void Awake() => Instance = this;

    public void TimeDownSlider(float percent) => timeBar.Add(percent);

    public void TimeDownCancel() => timeBar.Add(float.NaN);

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
