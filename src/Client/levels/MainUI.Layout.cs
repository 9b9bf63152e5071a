/*
 * Creates the widgets of the in-level display in code and hands them to the fields of MainUI,
 * which also supplies the click handlers. Build makes the root, then calls one helper for each
 * larger piece: score groups, time bar, burst, steering pad, beginner hints and pause panel. Parts
 * that appear only at certain moments are created here and switched off at once. The order of
 * creation matters, because later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Engine;

// The display's layout. It covers the screen without a background of its own, so the level shows through and
// taps reach the planets wherever no control lies. Controls sit in the bottom corners, below the planets' heights,
// and the cards along the top edge, above them: planets entering high on the right pass under no card.
public partial class MainUI
{
    static readonly Color Cream = new(0.99f, 0.93f, 0.82f);
    static readonly Color Orange = new(0.96f, 0.62f, 0.20f);
    static readonly Color Grey = new(0.55f, 0.62f, 0.70f);

    /// <summary>The time bar spans this width; marker k sits at the right end of segment k.</summary>
    const float BarWidth = 600, BarY = 262;

    /// <summary>The in-level display, hidden until the screen switcher shows it.</summary>
    public static MainUI Build(Transform parent) => Runtime.Build(() =>
    {
        // The root is switched off before anything is added to it, so the display is not seen half
        // built.
        var root = ModeWidgets.Fill("MainPanel", parent);
        root.GameObject.SetActive(false);
        var ui = root.GameObject.AddComponent<MainUI>();

        ui.ProfilePicture = ModeWidgets.Image("ProfilePicture", root, 84, 84, -586, 306, Color.White);
        ui.textLevel = PanelKit.OnColour(ModeWidgets.Label("textLevel", root, "", 32, 360, 50, 0, 318));

        ui.scoreBar = Group("scoreBar", root, "分数", -400, out ui.textScore);
        ui.comboBar = Group("comboBar", root, "连击目标", -150, out ui.textLeftCombo);

        var combo = ModeWidgets.Card("ComboPlate", root, 170, 60, 400, 310, CardStyle.Dark);
        PanelKit.OnColour(ModeWidgets.Label("Caption", combo.Transform, "连击", 22, 70, 54, -40, 0)).Color = Cream;
        ui.textRightCombo = PanelKit.OnColour(ModeWidgets.Label("textRightCombo", combo.Transform, "0", 40, 90, 56, 34, 0));

        BuildTimeBar(ui, root);

        var list = ModeWidgets.Rect("goSkillTimeListView", root, 200, 320, -530, 40);
        ModeWidgets.Pin(list, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        ui.goSkillTimeListView = list.GameObject;

        // Shares its centre, (0, 60), with the burst from BuildExplode, so the burst appears where
        // the number stood.
        ui.textCountDown = PanelKit.SetTitleLook(ModeWidgets.Label("textCountDown", root, "", 140, 240, 180, 0, 60));
        ui.textCountDown.Color = new Color(1f, 0.35f, 0.25f);
        ui.textCountDown.GameObject.SetActive(false);
        ui.Explode = BuildExplode(root);

        // The zero size is only a placeholder, since Stretch makes the picture fill the display.
        // It is created before the pause button, steering pad and jump buttons, so those stay on
        // top of the blackout.
        ui.goBlackout = ModeWidgets.Image("goBlackout", root, 0, 0, 0, 0, new Color(0.02f, 0.02f, 0.06f, 0.92f)).GameObject;
        ((RectTransform)ui.goBlackout.Transform).Stretch();
        ui.goBlackout.SetActive(false);

        ui.PauseButton = ModeWidgets.Button("PauseButton", root, "暂停", 110, 60, 575, 310, Grey, ui.PauseLevel).GameObject;
        BuildSteerPad(ui, root);
        ModeWidgets.Button("JumpButton", root, "跳", 110, 110, 420, -270, Orange, ui.OnJumpButton, 34);
        ModeWidgets.Button("BigJumpButton", root, "大跳", 130, 130, 560, -260, new Color(0.92f, 0.36f, 0.30f), ui.OnBigJumpClick, 34);

        NewbieBuild(root);
        // Built last so that the pause panel lies over every other control, the beginner hints
        // included.
        ui.PausePanel = BuildPausePanel(ui, root);
        return ui;
    });

    /// <summary>
    /// Makes a dark plate with a caption on the left and a value on the right. The caption's box
    /// spans x -112 to -12 and the value's -19 to 111, within the plate's 115 either side; the
    /// value is left-aligned, so longer numbers grow to the right. The plate is returned so that
    /// the group can be switched as a whole.
    /// </summary>
    static GameObject Group(string name, Transform parent, string caption, float x, out Text value)
    {
        var plate = ModeWidgets.Card(name, parent, 230, 60, x, 310, CardStyle.Dark);
        PanelKit.OnColour(ModeWidgets.Label("Caption", plate.Transform, caption, 22, 100, 54, -62, 0)).Color = Cream;
        value = PanelKit.OnColour(ModeWidgets.Label("Value", plate.Transform, "", 28, 130, 54, 46, 0, TextAnchor.MiddleLeft));
        return plate.GameObject;
    }

    /// <summary>
    /// Fills rateBar and psBar, index 0 at the left, so both arrays must already exist with room
    /// for TimeSteps entries. The colour blend divides by TimeSteps - 1, so it needs at least two
    /// steps; index 0 gets the orange end and the last index the green one.
    /// </summary>
    static void BuildTimeBar(MainUI ui, Transform root)
    {
        PanelKit.ProgressFrame(root, "TimeTrack", new Vector2(0, BarY), new Vector2(BarWidth + 16, 26));
        float step = BarWidth / TimeSteps;
        for (int k = 0; k < TimeSteps; k++)
        {
            // Left edge of segment k, measured from the bar's centre. If TimeSteps were 5, step
            // would be 120: segment 0 would start at -300 with its centre at -240 and its marker
            // at -180, and the last marker would land on 300, the bar's end. Segments are drawn 2
            // narrower than step to leave a gap.
            float left = -BarWidth / 2 + step * k;
            var segment = PanelKit.BarSegment(root, "rate" + k, new Vector2(left + step / 2, BarY), new Vector2(step - 2, 18));
            // The time left runs from green (plenty) to orange (nearly out).
            segment.Color = Color.Lerp(new Color(0.55f, 0.95f, 0.5f), new Color(1f, 0.6f, 0.35f), 1 - k / (float)(TimeSteps - 1));
            ui.rateBar[k] = segment.GameObject;
            // The star's parent is what gets stored, so switching psBar[k] switches the star
            // together with its holder.
            var marker = PanelKit.Stars(root, "ps" + k, new Vector2(left + step, BarY), 1, 1, 30)[0].Transform.Parent!;
            ui.psBar[k] = marker.GameObject;
        }
    }

    /// <summary>The burst shown when the countdown ends: it flares up and fades, and stays shown (invisible) until the next countdown.</summary>
    static GameObject BuildExplode(Transform root)
    {
        var go = ModeWidgets.Rect("Explode", root, 360, 160, 0, 60).GameObject;
        var label = PanelKit.SetTitleLook(ModeWidgets.Label("Text", go.Transform, "爆!", 120, 360, 160));
        label.Color = new Color(1f, 0.45f, 0.15f);
        // Flare looks this group up when it is enabled and does nothing without it. The group
        // fades the whole burst, while only the label is scaled.
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Flare>().target = label.Transform;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Plays the burst each time its object is enabled. To replay it, the object must be switched
    /// off and on again, as activating an object that is already active does not call OnEnable.
    /// </summary>
    sealed class Flare : Component
    {
        public Transform? target;

        protected override void OnEnable()
        {
            // BuildExplode sets target only after AddComponent has returned, so an OnEnable that
            // comes during the adding finds null and leaves without playing.
            if (target == null || GetComponent<CanvasGroup>() is not { } group) return;
            // Tweens left from an earlier burst are stopped before the start values are set;
            // otherwise they would go on changing the same scale and alpha.
            Tweens.Kill(target);
            Tweens.Kill(group);
            group.Alpha = 1;
            target.LocalScale = new Vector3(0.4f, 0.4f, 1);
            target.ScaleTo(new Vector3(1.3f, 1.3f, 1), 0.35f).SetLink(GameObject);
            // The label grows for 0.35 s, the fade starts at 0.4 s and ends at 1.2 s, so the text
            // reaches full size before it begins to vanish.
            group.FadeTo(0, 0.8f).SetDelay(0.4f).SetLink(GameObject);
        }
    }

    static void BuildSteerPad(MainUI ui, Transform root)
    {
        // A round pad: the level's props in the corner show round it and through it.
        var pad = PanelKit.Picture(root, "SteerPad", Skin.Pad, new Vector2(-530, -250), new Vector2(170, 170));
        // The pad has to catch touches itself, since SteerPad sits on this object.
        pad.RaycastTarget = true;
        // Without a sprite the picture would be a plain block, so it is made mostly transparent to
        // keep the level visible; the knob below is treated the same way, but less faint.
        if (pad.Sprite == null) pad.Color = new Color(1, 1, 1, 0.18f);
        var steer = pad.GameObject.AddComponent<SteerPad>();
        steer.display = ui;
        var knob = PanelKit.Picture(pad.Transform, "Knob", Skin.Knob, Vector2.Zero, new Vector2(70, 70));
        if (knob.Sprite == null) knob.Color = new Color(1, 1, 1, 0.5f);
        steer.knob = (RectTransform)knob.Transform;
    }

    /// <summary>
    /// The NewbieUI object itself stays active; only its dimmer, bubble and arrow start hidden. The
    /// arrow is a child of the bubble, so it is seen only while both are switched on.
    /// </summary>
    static void NewbieBuild(Transform root)
    {
        var go = ModeWidgets.Fill("NewbieUI", root).GameObject;
        var newbie = go.AddComponent<NewbieUI>();
        newbie.goBlack = ModeWidgets.Image("goBlack", go.Transform, 0, 0, 0, 0, new Color(0, 0, 0, 0.5f)).GameObject;
        ((RectTransform)newbie.goBlack.Transform).Stretch();
        newbie.goBlack.SetActive(false);
        var bubble = ModeWidgets.Card("goNewBiePanel", go.Transform, 380, 120, 0, 0, CardStyle.Cream);
        newbie.textNewBie = ModeWidgets.Label("textNewBie", bubble.Transform, "", 24, 350, 110, color: ModeWidgets.Ink);
        newbie.textNewBie.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var arrow = PanelKit.Picture(bubble.Transform, "imageArrow", Skin.Round(IconKind.Down, Skin.State.Normal), NewbieUI.ArrowAt, new Vector2(50, 50));
        newbie.imageArrow = arrow.GameObject;
        newbie.goNewBiePanel = bubble.GameObject;
        newbie.goNewBiePanel.SetActive(false);
        newbie.imageArrow.SetActive(false);
    }

    /// <summary>
    /// Returns the veil, which holds the window, so one switch shows or hides the whole panel.
    /// PauseUI sits on the window and handles the two switches, while the three buttons call MainUI
    /// directly.
    /// </summary>
    static GameObject BuildPausePanel(MainUI ui, Transform root)
    {
        var veil = ModeWidgets.Veil("PausePanel", root, ModeWidgets.Shade);
        var window = ModeWidgets.Card("Window", veil.Transform, 520, 400, 0, 0, CardStyle.Cream, raycast: true);
        PanelKit.Title(window.Transform, "Title", "暂停", new Vector2(0, 150), new Vector2(400, 60), 40);
        var pause = window.GameObject.AddComponent<PauseUI>();
        pause.toggleMusic = Switch("toggleMusic", window.Transform, "音乐", -120, 70, pause.OnToggleMusic);
        pause.toggleSound = Switch("toggleSound", window.Transform, "音效", 120, 70, pause.OnToggleSound);
        ModeWidgets.Button("ContinueButton", window.Transform, "继 续", 300, 64, 0, -30, Orange, ui.ContinueLevel, 30);
        ModeWidgets.Button("RestartButton", window.Transform, "重新开始", 200, 60, -115, -125, Grey, ui.AskRestart);
        ModeWidgets.Button("ExitButton", window.Transform, "退出关卡", 200, 60, 115, -125, Grey, ui.AskExit);
        veil.GameObject.SetActive(false);
        return veil.GameObject;
    }

    /// <summary>
    /// The card, not the small box, takes the tap, so the full 180 by 60 area works the switch. The
    /// star is the toggle's Graphic and thereby shows its on state; changed receives the new value.
    /// </summary>
    static Toggle Switch(string name, Transform parent, string caption, float x, float y, Action<bool> changed)
    {
        var box = ModeWidgets.Card(name, parent, 180, 60, x, y, CardStyle.Inset, raycast: true);
        var toggle = box.GameObject.AddComponent<Toggle>();
        ModeWidgets.Label("Text", box.Transform, caption, 26, 110, 60, 24, 0, TextAnchor.MiddleLeft);
        PanelKit.SetInputLook(ModeWidgets.Image("Box", box.Transform, 40, 40, -56, 0, Color.White));
        var mark = PanelKit.Stars(box.Transform, "Checkmark", new Vector2(-56, 0), 1, 1, 34)[0];
        toggle.Graphic = mark;
        toggle.OnValueChanged += changed;
        return toggle;
    }
}
