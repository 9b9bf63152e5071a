using System.Numerics;
using Engine;

/// <summary>A recipe button of the crafting screen; it passes itself to the screen when tapped.</summary>
public class ComposeClassButton : Component
{
    public UIImage Background = null!;
    public int TableID;
    public Text textName = null!;
    public UIImage image = null!;
    public UIImage imageSelected = null!;
    public Color NormalColor = ComposeUI.Rgb(237, 208, 159);
    public Color SelectedColor = ComposeUI.Rgb(244, 227, 198);
    public Color TextNormalColor = ComposeUI.Rgb(237, 208, 159);
    public Color TextSelectedColor = ComposeUI.Rgb(244, 227, 198);

    /// <summary>The look of a new button, once, right after it is made.</summary>
    public void SetUp()
    {
        textName.Color = TextNormalColor;
        Background.Color = NormalColor;
        imageSelected.GameObject.SetActive(false);
    }

    public void Selected()
    {
        textName.Color = TextSelectedColor;
        Background.Color = SelectedColor;
        imageSelected.GameObject.SetActive(true);
    }

    public void Unselected()
    {
        textName.Color = TextNormalColor;
        Background.Color = NormalColor;
        imageSelected.GameObject.SetActive(false);
    }

    public static readonly Vector2 Size = new(330, 96);

    /// <summary>The recipe button template: picture on the left, name beside it, the selection glow over both.</summary>
    public static ComposeClassButton Build(Transform parent, ComposeUI screen)
    {
        var frame = PanelKit.Card(parent, "ComposeClassButton", Vector2.Zero, Size, CardStyle.Dark);
        var button = frame.GameObject.AddComponent<ComposeClassButton>();
        button.Background = frame;
        // The background keeps the kit's card look in both states; the glow and the name's colour mark the choice.
        button.NormalColor = button.SelectedColor = frame.Color;
        PanelKit.Cell(frame.Transform, "ImageFrame", new Vector2(-115, 0), new Vector2(84, 84));
        button.image = PanelKit.Picture(frame.Transform, "image", null, new Vector2(-115, 0), new Vector2(76, 76));
        button.textName = PanelKit.OnColour(PanelKit.Label(frame.Transform, "textName", "", new Vector2(45, 0), new Vector2(220, 60), 28));
        button.imageSelected = PanelKit.Highlight(frame.Transform, "imageSelected");
        frame.GameObject.AddComponent<Button>().OnClick += () => screen.OnItemClick(button);
        button.SetUp();
        return button;
    }
}

/// <summary>A material slot of the crafting screen: the material's picture and name, and the counts held and needed.</summary>
public class FragmentItem : Component
{
    public UIImage image = null!;
    public int itemID;
    public int count;
    public Text textCount = null!;
    public Text textName = null!;

    public static readonly Vector2 Size = new(120, 150);

    public static FragmentItem Build(Transform parent, string name)
    {
        var root = GameObject.CreateUI(name, parent);
        PanelKit.Place((RectTransform)root.Transform, Vector2.Zero, Size);
        var slot = root.AddComponent<FragmentItem>();
        PanelKit.Cell(root.Transform, "Frame", new Vector2(0, 18), new Vector2(110, 110)).RaycastTarget = false;
        slot.image = PanelKit.Picture(root.Transform, "image", null, new Vector2(0, 18), new Vector2(96, 96));
        var badge = PanelKit.Card(root.Transform, "CountBadge", new Vector2(0, -22), new Vector2(96, 30), CardStyle.Dark);
        badge.RaycastTarget = false;
        slot.textCount = PanelKit.Label(badge.Transform, "textCount", "0", Vector2.Zero, new Vector2(96, 30), 22);
        PanelKit.OnColour(slot.textCount);
        slot.textName = PanelKit.Label(root.Transform, "textName", "", new Vector2(0, -58), new Vector2(120, 30), 22);
        return slot;
    }
}
