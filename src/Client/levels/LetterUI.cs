/*
 * Builds and drives the panel that shows a level's letter: four texts, a row of three hearts and
 * two hints for new players. Build makes the objects once and leaves the panel inactive. Show
 * fills it from a level's row and starts the envelope, compelte swaps the envelope for the page,
 * and OnCloseClick hides everything again. Show does not activate the panel's own object, so that
 * step belongs to the caller.
 */
using System.Numerics;
using Engine;

/// <summary>One heart of the letter's feeling line: exactly one of its three pictures shows.</summary>
public class LoveItem : Component
{
    public GameObject imageFull = null!;
    public GameObject imageHalf = null!;
    public GameObject imageEmpty = null!;

    /// <summary>
    /// Compares by reference, so pass one of this heart's own three pictures; an object from
    /// another heart would leave all three hidden.
    /// </summary>
    public void Show(GameObject which)
    {
        imageFull.SetActive(which == imageFull);
        imageHalf.SetActive(which == imageHalf);
        imageEmpty.SetActive(which == imageEmpty);
    }

    static readonly Color Red = new(0.9f, 0.25f, 0.35f), Grey = new(0.75f, 0.72f, 0.72f);

    public static LoveItem Build(Transform parent, float x, float y)
    {
        var root = ModeWidgets.Rect("LoveItem", parent, 36, 36, x, y);
        var love = root.GameObject.AddComponent<LoveItem>();
        love.imageFull = Heart("Full", root, Red);
        love.imageEmpty = Heart("Empty", root, Grey);
        // The grey heart is itself the half picture and the masked red part hangs under it, so
        // switching this one object shows or hides both.
        love.imageHalf = Heart("Half", root, Grey);
        // The left half of a red heart over a grey one.
        var left = ModeWidgets.Rect("Left", love.imageHalf.Transform, 18, 36, -9, 0);
        // The mask is 18 wide and centred at -9, so it lets through only x -18 to 0, the left half
        // of the 36 wide heart. The red heart inside is moved by +9 to cancel that offset and lie
        // exactly over the grey one.
        left.GameObject.AddComponent<Mask>();
        Heart("Red", left, Red).Transform.LocalPosition = new Vector3(9, 0, 0);
        return love;
    }

    static GameObject Heart(string name, Transform parent, Color color) =>
        ModeWidgets.Label(name, parent, "♥", 32, 36, 36, color: color).GameObject;
}

/// <summary>
/// A level's story letter. Showing it plays the envelope opening once; the letter's page appears when the
/// opening ends. Texts come from the table "letter", the addressee is the role.
/// </summary>
public class LetterUI : Component
{
    public Text textTo = null!;
    public Text textContent = null!;
    public Text textForm = null!;
    public Text textFeel = null!;
    public GameObject? letter;
    public LoveItem[] loveArray = [];
    public SkeletonAnimation animationLetter = null!;
    public GameObject letterContent = null!;
    public GameObject textNewBieLetter = null!;
    public GameObject textNewBieLetGo = null!;

    /// <summary>
    /// A level without a row returns before anything is touched, so the panel keeps its earlier
    /// state.
    /// </summary>
    public void Show(int levelID)
    {
        var row = LetterTables.Instance.GetItem(levelID);
        if (row == null)
        {
            Log.Warn($"LetterUI: table 'letter' has no row {levelID}; nothing to show");
            return;
        }
        // The page is hidden and the envelope shown on each call, because compelte left them the
        // other way round after the previous letter.
        letterContent.SetActive(false);
        animationLetter.GameObject.SetActive(true);
        // State is null as long as the skeleton's data has not arrived. The handler goes on the
        // entry that SetAnimation returns for this one playback, so each Show subscribes anew.
        if (animationLetter.State != null) animationLetter.State.SetAnimation(0, "animation3", false).Complete += compelte;
        // Without the envelope's art there is nothing to wait for.
        else compelte(null);

        // feelicon counts half hearts. With 3, h is 1: heart 0 is full, heart 1 is half because 3
        // is odd, and heart 2 is empty. With three hearts, 6 or more fills the row and 0 leaves it
        // empty.
        int f = row.feelicon, h = f / 2;
        for (int j = 0; j < loveArray.Length; j++)
        {
            var heart = loveArray[j];
            heart.Show(j < h ? heart.imageFull : j == h && f % 2 == 1 ? heart.imageHalf : heart.imageEmpty);
        }

        // The role's name is escaped so that markup characters in it show as plain text.
        textTo.Value = "亲爱的：" + RichText.Escape(PlayerData.Instance?.Role?.name);
        textForm.Value = row.sign ?? "";
        textFeel.Value = row.feel ?? "";
        // The table holds line breaks and indents as a typed backslash with n or a; they become a
        // real newline and a full-width space.
        textContent.Value = (row.content ?? "").Replace("\\n", "\n").Replace("\\a", "\u3000");

        var set = PlayerData.Instance?.playerSet;
        // Show only ever turns the hints on, and OnCloseClick turns them off. A missing playerSet
        // fails the pattern and counts as not new.
        if (set is { NewBie: true, NewbieFristLevel: 0 })
        {
            textNewBieLetGo.SetActive(true);
            textNewBieLetter.SetActive(true);
        }
    }

    /// <summary>
    /// Runs as the animation's Complete handler, or directly with null when there is no envelope to
    /// play, so it must not rely on entry.
    /// </summary>
    public void compelte(TrackEntry? entry)
    {
        letterContent.SetActive(true);
        animationLetter.GameObject.SetActive(false);
    }

    public void OnCloseClick()
    {
        ModeWidgets.ClickOff();
        textNewBieLetGo.SetActive(false);
        textNewBieLetter.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>The letter panel over the whole map, hidden until a letter is shown.</summary>
    public static LetterUI Build(Transform parent)
    {
        var root = ModeWidgets.Fill("LetterUI", parent);
        var ui = root.GameObject.AddComponent<LetterUI>();
        ModeWidgets.Veil("Veil", root, ModeWidgets.Shade);

        var holder = ModeWidgets.Rect("AnimationLetter", root, 10, 10, 0, -40);
        ui.animationLetter = holder.GameObject.AddComponent<SkeletonAnimation>();
        holder.LocalScale = new Vector3(2.2f, 2.2f, 1);
        // The data may arrive after the panel is gone, hence the check. Skeleton is read only
        // after Initialize.
        PropSkeletons.Get("letter", data =>
        {
            if (ui.IsDestroyed) return;
            ui.animationLetter.Initialize(data);
            ui.animationLetter.Skeleton!.SetSkin(SkeletonData.DefaultSkinName);
        });

        var page = ModeWidgets.Card("LetterContent", root, 620, 470, 0, 0, CardStyle.Cream, raycast: true);
        ui.letterContent = page.GameObject;
        ui.letter = page.GameObject;
        var t = page.Transform;
        ui.textTo = ModeWidgets.Label("To", t, "", 28, 560, 44, 0, 190, TextAnchor.MiddleLeft);
        ui.textContent = ModeWidgets.Label("Content", t, "", 24, 560, 220, 0, 40, TextAnchor.UpperLeft);
        ui.textFeel = ModeWidgets.Label("Feel", t, "", 22, 330, 40, -110, -128, TextAnchor.MiddleLeft);
        // Ordered left to right, as Show fills the hearts from index 0.
        ui.loveArray = [LoveItem.Build(t, 110, -128), LoveItem.Build(t, 150, -128), LoveItem.Build(t, 190, -128)];
        ui.textForm = ModeWidgets.Label("Form", t, "", 24, 560, 40, 0, -178, TextAnchor.MiddleRight);
        ModeWidgets.Button("Close", t, "×", 56, 56, 290, 215, new Color(0.85f, 0.4f, 0.4f), ui.OnCloseClick, 34);

        // The hints hang from the root, not the page, so they are already visible while the
        // envelope opens.
        ui.textNewBieLetter = PanelKit.OnColour(ModeWidgets.Label("NewBieLetter", root, "这是站长寄来的信，读一读吧", 26, 520, 40, 0, 280)).GameObject;
        ui.textNewBieLetGo = PanelKit.OnColour(ModeWidgets.Label("NewBieLetGo", root, "读完点右上角关闭，出发吧！", 26, 520, 40, 0, -280)).GameObject;
        ui.textNewBieLetter.SetActive(false);
        ui.textNewBieLetGo.SetActive(false);
        root.GameObject.SetActive(false);
        return ui;
    }
}
