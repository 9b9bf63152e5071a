using System.Globalization;
using Engine;

// The progression screens the hub and the character panel open: tasks, achievements, the daily sign-in and the
// rankings. Each is a plain panel here; their lists come with their own work.

/// <summary>Daily tasks; taking a reward asks the server.</summary>
public class TaskUI : Component
{
    public void OnTakeReward(int taskId)
    {
        AudioManager.Instance?.PlaySound("click");
        Network.Instance?.SendCmd(new RequestFinishTask { taskId = taskId });
    }

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static TaskUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "TaskPanel", "任务", new Color(0.88f, 0.92f, 0.98f));
        var task = panel.AddComponent<TaskUI>();
        PanelKit.BackButton(panel.Transform, task.OnCloseClick);
        panel.SetActive(false);
        return task;
    }
}

/// <summary>The achievements (the medal wall); its exit hides only itself.</summary>
public class AchievementUI : Component
{
    public void OnExitClick() => PanelKit.Close(this);

    public static AchievementUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "AchievementPanel", "成就", new Color(0.95f, 0.90f, 0.80f));
        var ui = panel.AddComponent<AchievementUI>();
        PanelKit.BackButton(panel.Transform, ui.OnExitClick);
        panel.SetActive(false);
        return ui;
    }
}

/// <summary>The daily sign-in; its close control hides only itself.</summary>
public class SignUI : Component
{
    public void OnCloseClick() => PanelKit.Close(this);

    public static SignUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "SignPanel", "签到", new Color(0.99f, 0.90f, 0.88f));
        var sign = panel.AddComponent<SignUI>();
        PanelKit.BackButton(panel.Transform, sign.OnCloseClick);
        panel.SetActive(false);
        return sign;
    }
}

/// <summary>The rankings; each showing asks the server for the current lists.</summary>
public class RankingUI : Component
{
    protected override void OnEnable() => Network.Instance?.SendCmd(new RequestRanking());

    public void OnCloseClick() => PanelKit.BackToCity(this);

    public static RankingUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "RankingPanel", "排行榜", new Color(0.90f, 0.88f, 0.98f));
        var ranking = panel.AddComponent<RankingUI>();
        PanelKit.BackButton(panel.Transform, ranking.OnCloseClick);
        panel.SetActive(false);
        return ranking;
    }
}
