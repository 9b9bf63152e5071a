/*
 * Builds a hidden level-failed window and, when it is activated, writes the current score, the
 * goal and the level number from PlayerData into its two texts.
 */
using System.Numerics;
using System.Globalization;
using Engine;

/// <summary>A level-failed panel with the score against its goal. Nothing in the game shows it yet.</summary>
public class FailedUI : Component
{
    public Text textScore = null!;
    public Text textTitle = null!;

    protected override void OnEnable()
    {
        // Without player data the texts keep what they last showed.
        if (PlayerData.Instance is not { } player) return;
        textScore.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", player.CurrentScore, player.GoalScore);
        textTitle.Value = string.Format(CultureInfo.InvariantCulture, "第{0}关失败", player.CurrentLevelID);
    }

    public static FailedUI Build(Transform parent) => Runtime.Build(() =>
    {
        var veil = ModeWidgets.Veil("FailedPanel", parent, ModeWidgets.Shade);
        // Switched off before the component is added, so that OnEnable does not run while
        // textTitle and textScore are still unset; it uses both without a null check.
        veil.GameObject.SetActive(false);
        var panel = veil.GameObject.AddComponent<FailedUI>();
        var window = ModeWidgets.Card("Window", veil.Transform, 520, 300, 0, 0, CardStyle.Cream, raycast: true);
        panel.textTitle = PanelKit.Title(window.Transform, "textTitle", "", new Vector2(0, 80), new Vector2(480, 60), 40);
        panel.textScore = ModeWidgets.Label("textScore", window.Transform, "", 36, 480, 60, 0, -10);
        ModeWidgets.Button("Close", window.Transform, "确 定", 200, 60, 0, -100, new Color(0.96f, 0.62f, 0.20f), () => PanelKit.Close(panel));
        return panel;
    });
}
