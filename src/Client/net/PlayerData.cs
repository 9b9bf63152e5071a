using System.Numerics;
using Engine;

/// <summary>
/// The one model of the logged-in player, reached through <see cref="Instance"/> (set at creation).
/// Start reads the stamina settings and registers the message handlers; the login step then sets
/// <see cref="Role"/>, replays the cached messages and starts stamina regeneration; destruction
/// saves the chat histories. Everything runs on the main thread, so nothing is locked.
/// </summary>
public partial class PlayerData : Component
{
    /// <summary>Partner id under which system texts are kept in the chat history.</summary>
    public const int SYSTEM_FRIEND = -99;

    /// <summary>Cells of every bag section but section type 1, which has <c>Role.bagMax</c>.</summary>
    public const int BAG_SIZE = 52;

    public enum LevelType { Normal = 0, Endless = 1 }

    public enum ChatType { Sys = 0, World = 1, Current = 2, Friend = 3 }

    static PlayerData? s_instance;

    static PlayerData()
    {
        // A new engine host is a new run: the old model and the old hooks must not leak into it.
        Runtime.Resetting += () =>
        {
            s_instance = null;
            ResetSeams();
        };
    }

    public static PlayerData? Instance => s_instance;

    // ---- caches of messages, mail and chat (filled by the login replay and the live handlers) ----

    List<int> localFriendList = new();
    public Dictionary<int, PlayerMessage> RecentMessages = new();
    public List<Mail> listMail = new();
    /// <summary>World-channel lines since the client started, in arrival order, never trimmed.</summary>
    public List<protocol.ReportChat> listChat = new();
    /// <summary>Decimal partner ids with unread private lines ("-99" for system texts).</summary>
    public List<string> listNewMessage = new();
    public List<string> listNewMail = new();
    /// <summary>Broadcasts since the client started, in arrival order, never trimmed.</summary>
    public List<protocol.ReportBroadcast> listSystemMessage = new();
    public List<protocol.Rank> listRank = new();
    public List<AddFriendRequest> listAddFriendRequest = new();
    public protocol.Room? currentRoom;

    // ---- the toy's run, jump and combo settings ----

    public float RunSpeed = 7.2f;
    public float OriginalRunSpeed = 7.2f;
    public float JumpSpeed = 4.4f;
    public float JumpAngle = 43f;
    public Vector2 SpeedScale = new(1f, 1f);
    public float JumpSpeedEx = 7.4f;

    // ---- run state of the level being played (written by the level controller) ----

    public int ComboMax;
    public int GoalCombo;
    public int GoalScore;
    public int CurrentScore;
    public int long_jump;

    public PlayerSet playerSet = new();

    /// <summary>The server record from the login or role-creation reply, edited in place afterwards; null before.</summary>
    public protocol.Role? Role;

    public bool IsDouble;
    public int GoldRecord;
    public int CurrentTaskID;
    public int PhysicalMax;
    public int PhysicalRecoveryTime;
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

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        IsDouble = false;
        ReadStaminaSettings();
        RegisterHandlers();
    }

    protected override void OnDestroy()
    {
        SaveMessages();
        if (s_instance == this) s_instance = null;
    }

    void ReadStaminaSettings()
    {
        // The tables are loaded before the main scene starts; should the settings row be missing anyway,
        // the handlers must still be registered, so the failure is logged and stamina stays unregulated.
        try
        {
            var config = DecisionTables.Instance.getConfig();
            PhysicalMax = config.physical_max;
            PhysicalRecoveryTime = config.recovery_time;
        }
        catch (Exception e) when (e is TableLoadException or TableFormatException or InvalidOperationException)
        {
            Log.Error($"PlayerData: stamina settings not read from table 'decision': {e.Message}");
        }
    }

    /// <summary>Registers the message handlers with the connection; written beside the handlers themselves.</summary>
    partial void RegisterHandlers();

    // ---- level run (called by the level code) ----

    public void EnterLevel() => GoldRecord = 0;

    public void GainScore(int score) => CurrentScore += score;

    public void GainCandy(int candyID) { }

    /// <summary>Whether a normal level's goals are met; keeps the best combo of the run. Endless runs never complete.</summary>
    public bool IsCompleteLevel(int combo)
    {
        if (levelType == LevelType.Endless) return false;
        if (combo > ComboMax) ComboMax = combo;
        return CurrentScore >= GoalScore && ComboMax >= GoalCombo;
    }

    public void SpeedUp(float percent, float time)
    {
        RunSpeed = OriginalRunSpeed + OriginalRunSpeed * percent;
        Invoke(SpeedUpFinish, time);
    }

    public void SpeedUpFinish() => RunSpeed = OriginalRunSpeed;

    // ---- tasks ----

    /// <summary>Whether any daily task or achievement has a reward waiting to be claimed.</summary>
    public bool IsCompleteTask()
    {
        if (Role == null) return false;
        foreach (var row in TaskTables.Instance.GetAllItem())
        {
            if (row.ID is >= 20000 and <= 29999) continue;
            var task = Role.dailyTask.Find(t => t.id == row.ID);
            if (task != null && task.nowNum >= row.numb && task.status == 0) return true;
        }
        foreach (var task in Role.achievement)
        {
            // An achievement the table does not know has no goal to reach.
            var row = TaskTables.Instance.GetItem(task.id);
            if (row != null && task.nowNum >= row.numb && task.status == 0) return true;
        }
        return false;
    }

    // ---- others ----

    public string Type2String(int type) => type switch
    {
        0 => "系统:",
        1 => "世界:",
        2 => "当前:",
        3 => "好友:",
        _ => "",
    };

    /// <summary>The OK of the repeat-login dialog: the account is in use elsewhere, so the client stops.</summary>
    public void OnForceInline(string str) => Runtime.Quit();
}

/// <summary>The item ids of the two currencies.</summary>
public enum CurrencyType
{
    GOLD = 1,
    DIAMOND = 2,
}
