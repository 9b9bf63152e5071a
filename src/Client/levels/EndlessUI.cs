/*
 * Shows the endless tab and starts an endless run. Build creates the widgets, fills the fields and
 * wires the callbacks; OnEnable refreshes scores, target friend and marker from PlayerData when
 * the tab becomes active. The friend being chased and the player's total when that chase began are
 * kept in playerSet, so progress along the bar does not depend on this component staying alive.
 * The toggles only store endlessId; OnStartClick sends it to the server and copies it to
 * CurrentLevelID, which GameMain reads as its level id.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The endless tab: the player's total endless score, the friend to beat with a marker that closes in along a
/// bar as the gap since that friend became the target shrinks, three difficulties and the start button.
/// </summary>
public class EndlessUI : Component
{
    public EndlessRankUI? endlessRankUI;
    public GameObject? goMe;
    public GameObject? goFriend;
    public GameObject? goStartButton;
    public Transform? start;
    public Transform? end;
    public Text? textScoreMe;
    public Text? textScoreFriend;
    public Text? textNameFriend;
    public UIImage? imageHeadMe;
    public UIImage? imageHeadFriend;
    /// <summary>
    /// Id of the chosen difficulty, 1 to 3. The default has to match the toggle that Build switches
    /// on, because that is done without notifying Choose.
    /// </summary>
    public int endlessId = 1;

    Button? StartButton => goStartButton?.GetComponent<Button>();

    protected override void OnEnable()
    {
        // OnStartClick disables the button and nothing else in this class enables it again, so
        // returning to the tab is what allows another start.
        if (StartButton is { } button) button.Enabled = true;
        endlessRankUI?.GameObject.SetActive(false);
        var player = PlayerData.Instance;
        var role = player?.Role;
        if (player == null || role == null) return;
        long me = role.totalEndless;
        if (textScoreMe != null) textScoreMe.Value = me.ToString(CultureInfo.InvariantCulture);
        if (imageHeadMe != null) imageHeadMe.Sprite = ModeWidgets.SpriteOf(ModeWidgets.HeadPicture(role.head));

        var target = TargetFriend(role.friendList, me);
        if (target == null)
        {
            // With nobody above the player the marker is hidden, but the stored friend and origin
            // stay, so the old origin still applies if the same friend becomes the target again.
            goFriend?.SetActive(false);
            return;
        }
        goFriend?.SetActive(true);
        var friend = target.player;
        if (textNameFriend != null) textNameFriend.Value = RichText.Escape(friend?.name) + "的分数";
        if (textScoreFriend != null) textScoreFriend.Value = target.totalEndless.ToString(CultureInfo.InvariantCulture);
        if (imageHeadFriend != null) imageHeadFriend.Sprite = ModeWidgets.SpriteOf(ModeWidgets.HeadPicture(friend?.head ?? 0));

        var set = player.playerSet;
        int friendId = friend?.id ?? 0;
        // A new target restarts the chase from the current total, so progress begins at 0. The
        // same friend keeps the older origin: stored at 100, with the player now at 150 and the
        // friend at 200, half the gap is closed. This must come before PlaceMarker, which reads
        // the origin.
        if (friendId != set.EndlessMatchFriend)
        {
            set.EndlessMatchFriend = friendId;
            set.EndlessMatchOrigin = me;
        }
        PlaceMarker(set.EndlessMatchOrigin, me, target.totalEndless);
    }

    /// <summary>The best friend above the player; of equal totals the first one in the list.</summary>
    public static protocol.Friend? TargetFriend(IEnumerable<protocol.Friend> friends, long me)
    {
        protocol.Friend? best = null;
        // Both comparisons are strict: a friend level with the player is no target, and a later
        // equal total does not replace an earlier one. With me = 50 and totals 40, 90, 70, 90, the
        // second entry wins.
        foreach (var f in friends)
            if (f.totalEndless > me && (best == null || f.totalEndless > best.totalEndless)) best = f;
        return best;
    }

    /// <summary>
    /// The share of the gap closed since the friend became the target. A friend whose total is not above the
    /// origin (an origin older than the friend's total) has no gap to close: the marker stays at the far end.
    /// </summary>
    public static double Progress(long origin, long me, long friend) =>
        friend > origin ? (double)(me - origin) / (friend - origin) : 0;

    void PlaceMarker(long origin, long me, long friend)
    {
        if (goFriend == null || start == null || end == null) return;
        float q = (float)Progress(origin, me, friend);
        var at = goFriend.Transform.Position;
        // The marker moves from end towards start as the gap closes: a progress of 0.25 puts it
        // three quarters of the way from start to end. The clamp holds it at the end when the
        // player's total is below the origin, where progress is negative.
        float x = start.Position.X + Math.Clamp(1 - q, 0, 1) * (end.Position.X - start.Position.X);
        goFriend.Transform.Position = at with { X = x };
    }

    public void OnToggleEasy(bool check) => Choose(check, 1);

    public void OnToggleDifficulty(bool check) => Choose(check, 2);

    public void OnToggleNightmare(bool check) => Choose(check, 3);

    void Choose(bool check, int id)
    {
        ModeWidgets.Click();
        // A toggle going off reports false. Ignoring that keeps the id set by the toggle going on,
        // whichever of the two calls arrives first.
        if (check) endlessId = id;
    }

    public void OnStartClick()
    {
        var player = PlayerData.Instance;
        if (player == null) return;
        // Tested before the button is disabled, so a refused start leaves it clickable.
        if (player.Physical < ModeWidgets.StaminaCost)
        {
            ModeWidgets.Tip("体力不足");
            return;
        }
        if (StartButton is { } button) button.Enabled = false;
        ModeWidgets.Click();
        // Type 1 asks for a whole run; GameMain sends type 2 when a running one needs more
        // planets.
        ModeWidgets.Send(new RequestBeginEndless { type = 1, endlessId = endlessId });
        player.CurrentLevelID = endlessId;
    }

    public void OnFriendClick()
    {
        ModeWidgets.Click();
        endlessRankUI?.GameObject.SetActive(true);
    }

    // ---- layout ----

    static readonly Color Gold = new(0.98f, 0.78f, 0.3f);

    /// <summary>The endless tab's content, with its ranking panel over it.</summary>
    public static EndlessUI Build(Transform parent)
    {
        var root = ModeWidgets.Fill("EndlessUI", parent);
        var ui = root.GameObject.AddComponent<EndlessUI>();
        var white = Color.White;

        var me = ModeWidgets.Card("Me", root, 300, 250, -140, 130, CardStyle.Dark);
        ui.goMe = me.GameObject;
        ui.imageHeadMe = ModeWidgets.Image("HeadMe", me.Transform, 110, 110, 0, 45, white);
        PanelKit.OnColour(ModeWidgets.Label("TitleMe", me.Transform, "我的无尽总分", 24, 280, 34, 0, -40));
        ui.textScoreMe = PanelKit.OnColour(ModeWidgets.Label("ScoreMe", me.Transform, "0", 40, 280, 50, 0, -85));
        ui.textScoreMe.Color = Gold;

        PanelKit.ProgressFrame(root, "Bar", new Vector2(230, -40), new Vector2(560, 20));
        // Start and End are zero-sized anchors of which PlaceMarker uses only the X. The friend is
        // built at End's x of 500, the place for zero progress.
        ui.start = ModeWidgets.Rect("Start", root, 0, 0, -40, -40);
        ui.end = ModeWidgets.Rect("End", root, 0, 0, 500, -40);
        var friend = ModeWidgets.Rect("Friend", root, 200, 180, 500, 40);
        ui.goFriend = friend.GameObject;
        ui.imageHeadFriend = ModeWidgets.Image("HeadFriend", friend, 80, 80, 0, 40, white);
        ui.textNameFriend = PanelKit.OnColour(ModeWidgets.Label("NameFriend", friend, "", 22, 220, 30, 0, -16));
        ui.textScoreFriend = PanelKit.OnColour(ModeWidgets.Label("ScoreFriend", friend, "", 28, 220, 36, 0, -50));
        ui.textScoreFriend.Color = Gold;
        ModeWidgets.Label("Pin", friend, "▼", 22, 30, 30, 0, -76, color: Gold);

        var group = root.GameObject.AddComponent<ToggleGroup>();
        var easy = Difficulty(root, group, "简单", 0, ui.OnToggleEasy);
        Difficulty(root, group, "困难", 1, ui.OnToggleDifficulty);
        Difficulty(root, group, "噩梦", 2, ui.OnToggleNightmare);
        easy.SetIsOnWithoutNotify(true);

        var go = ModeWidgets.Button("Start", root, "开 始", 240, 76, 150, -280, new Color(0.95f, 0.45f, 0.3f), ui.OnStartClick, 34);
        go.DisabledColor = new Color(0.6f, 0.6f, 0.6f);
        ui.goStartButton = go.GameObject;
        ModeWidgets.Button("Friends", root, "好友排行", 180, 60, 470, 200, new Color(0.35f, 0.6f, 0.85f), ui.OnFriendClick);

        ui.endlessRankUI = EndlessRankUI.Build(root);
        return ui;
    }

    /// <summary>
    /// The box has the unselected look; the checkmark over it has the selected look and is the
    /// toggle's Graphic. The caption belongs to the box, not to the checkmark, so it does not
    /// depend on the toggle's state. Indices 0, 1 and 2 land at x = -10, 170 and 350.
    /// </summary>
    static Toggle Difficulty(Transform parent, ToggleGroup group, string caption, int i, Action<bool> onChange)
    {
        var box = ModeWidgets.Image(caption, parent, 170, 64, -10 + 180 * i, -170, Color.White, raycast: true);
        PanelKit.SetTabLook(box, false);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var mark = ModeWidgets.Image("Checkmark", box.Transform, 170, 64, 0, 0, Color.White);
        PanelKit.SetTabLook(mark, true);
        toggle.Graphic = mark;
        PanelKit.OnColour(ModeWidgets.Label("Text", box.Transform, caption, 28, 170, 64));
        toggle.Group = group;
        toggle.OnValueChanged += onChange;
        return toggle;
    }
}
