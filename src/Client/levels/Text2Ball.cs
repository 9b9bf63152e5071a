using System.Numerics;
using Engine;

/// <summary>
/// The score label over a planet the toy landed on. Every frame it takes the place of the planet body it follows;
/// each time it is shown its score text turns upright in half a second. The planet writes it and destroys it.
/// </summary>
public class Text2Ball : Component
{
    /// <summary>The score text's tilt when the label appears.</summary>
    public const float StartTilt = 60;

    public Text textScore = null!;
    public Text textDouble = null!;
    public Transform? AttachTransform;
    /// <summary>A picture shown on the tag in place of the score text (the time planet's clock).</summary>
    public UIImage? picture;

    /// <summary>Shows <paramref name="resource"/> on the tag instead of the score text; null shows the text.</summary>
    public void ShowPicture(string? resource)
    {
        if (picture == null) return;
        bool shown = PanelKit.SetPicture(picture, resource);
        picture.GameObject.SetActive(shown);
        textScore.Enabled = !shown;
    }

    protected override void OnEnable()
    {
        Follow();
        var t = textScore.Transform;
        Tweens.Kill(t);
        t.LocalRotation = StartTilt;
        t.LocalRotateTo(0, 0.5f).SetLink(textScore.GameObject);
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (AttachTransform == null || AttachTransform.GameObject.IsDestroyed) return;
        Transform.Position = MainUI.WorldToDisplay(AttachTransform.Position, Transform);
    }

    /// <summary>The label template: the score, and the doubled mark beneath it (hidden), built hidden.</summary>
    public static Text2Ball Build(Transform parent) => Runtime.Build(() =>
    {
        var rt = ModeWidgets.Rect("Text2Ball", parent, 120, 80);
        rt.GameObject.SetActive(false);
        var label = rt.GameObject.AddComponent<Text2Ball>();
        // Each score sits on its own small dark tag, so the scores of neighbouring planets never read as one number.
        var tag = ModeWidgets.Card("Tag", rt, 104, 46, 0, 58, CardStyle.Dark);
        label.textScore = PanelKit.OnColour(ModeWidgets.Label("textScore", tag.Transform, "", 32, 120, 44));
        label.textScore.Color = new Color(1f, 0.93f, 0.55f);
        label.picture = PanelKit.Picture(tag.Transform, "Picture", null, Vector2.Zero, new Vector2(44, 44));
        label.picture.GameObject.SetActive(false);
        label.textDouble = PanelKit.OnColour(ModeWidgets.Label("textDouble", rt, "×2", 26, 80, 32, 0, 20));
        label.textDouble.Color = new Color(1f, 0.55f, 0.35f);
        label.textDouble.GameObject.SetActive(false);
        return label;
    });
}
