using System.Numerics;
using Engine;

// Crafting on the 1280 x 720 canvas: the two tabs over the recipe list on the left; on the right the materials in a
// row, the result below them, the price and the two crafting buttons, or the hint while no recipe is chosen.
public partial class ComposeUI
{
    public const int SlotCount = 4;

    public static ComposeUI Build(Transform parent)
    {
        var panel = PanelKit.Panel(parent, "ComposePanel", "合成");
        var compose = panel.AddComponent<ComposeUI>();
        var t = panel.Transform;

        // The clothing tab is the first toggle under the screen and the prop tab the second: hiding relies on it.
        var group = panel.AddComponent<ToggleGroup>();
        var fashion = PanelKit.Tab(t, "FashionToggle", "时装配方", new Vector2(-520, 250), new Vector2(170, 60));
        var prop = PanelKit.Tab(t, "PropToggle", "道具配方", new Vector2(-340, 250), new Vector2(170, 60));
        foreach (var tab in new[] { fashion, prop }) tab.Group = group;
        fashion.SetIsOnWithoutNotify(true);
        fashion.OnValueChanged += compose.OnToggleFashionClick;
        prop.OnValueChanged += compose.OnTogglePropClick;
        compose.toggleFashionText = fashion.GetComponentInChildren<Text>()!;
        compose.togglePropText = prop.GetComponentInChildren<Text>()!;
        // The chosen tab's caption keeps the kit's caption look; the other one is written in the kit's ink.
        compose.ActiveColor = compose.toggleFashionText.Color;
        compose.InactiveColor = PanelKit.Ink;
        compose.toggleFashionText.Color = compose.ActiveColor;
        compose.togglePropText.Color = compose.InactiveColor;

        var (_, list) = PanelKit.ScrollList(t, "ButtonListScroll", new Vector2(-430, -45), new Vector2(360, 520));
        list.GameObject.Name = "ButtonListView";
        compose.ButtonListView = list;
        compose.TypeButtonTemplate = p => ComposeClassButton.Build(p, compose);
        var pool = GameObject.CreateUI("ButtonPool", t);
        pool.SetActive(false);
        compose.ButtonPool = pool.Transform;

        BuildRight(compose, t);
        compose.goTip = PanelKit.Label(t, "goTip", "请在左侧选择要合成的配方", new Vector2(190, 0), new Vector2(700, 60), 30).GameObject;
        PanelKit.Button(t, "CloseButton", "关 闭", new Vector2(520, 300), compose.OnCloseClick, ButtonStyle.Red, new Vector2(160, 64));
        panel.SetActive(false);
        return compose;
    }

    static void BuildRight(ComposeUI compose, Transform t)
    {
        var right = PanelKit.Card(t, "goRight", new Vector2(190, -45), new Vector2(760, 520));
        compose.goRight = right.GameObject;
        var r = right.Transform;

        PanelKit.Title(r, "MaterialTitle", "所需材料", new Vector2(0, 225), new Vector2(400, 40), 28);
        // The shown materials stand centred in a row; hidden slots take no room.
        var row = GameObject.CreateUI("Materials", r);
        PanelKit.Place((RectTransform)row.Transform, new Vector2(0, 115), new Vector2(720, FragmentItem.Size.Y));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < SlotCount; i++) compose.listFragment.Add(FragmentItem.Build(row.Transform, "FragmentItem" + i));

        PanelKit.Picture(r, "Arrow", "ui/compose/arrow", new Vector2(0, 10), new Vector2(48, 48));
        PanelKit.Cell(r, "ResultFrame", new Vector2(0, -85), new Vector2(140, 140));
        compose.ResultImage = PanelKit.Picture(r, "ResultImage", null, new Vector2(0, -85), new Vector2(124, 124));

        var price = PanelKit.Card(r, "PriceBar", new Vector2(-200, -205), new Vector2(240, 56), CardStyle.Dark);
        PanelKit.Picture(price.Transform, "GoldIcon", "item/icon_gold", new Vector2(-85, 0), new Vector2(44, 44));
        compose.textPrice = PanelKit.Label(price.Transform, "textPrice", "0", new Vector2(20, 0), new Vector2(150, 50), 28);
        PanelKit.OnColour(compose.textPrice);
        // Shown while the gold is short of the price; it leads nowhere yet.
        compose.GetButton = PanelKit.Button(r, "GetButton", "获 取", new Vector2(-200, -150), () => { }, ButtonStyle.Blue, new Vector2(120, 44));
        compose.GetButton.GameObject.SetActive(false);

        compose.SureButton = PanelKit.Button(r, "SureButton", "合 成", new Vector2(75, -205), compose.onComposeButton, ButtonStyle.Orange);
        compose.SureAllButton = PanelKit.Button(r, "SureAllButton", "全部合成", new Vector2(265, -205), compose.onComposeAllButton, ButtonStyle.Green);
        // A count or a price that falls short shows in the kit's warning colour on the dark badges.
        compose.ItemInActiveColor = PanelKit.ShortInk;
        right.GameObject.SetActive(false);
    }
}
