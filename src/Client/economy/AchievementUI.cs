using System.Numerics;
using Engine;

/// <summary>
/// The medal wall: one medal per achievement chain (a table stage), showing the line the player works on next.
/// The stage map is read from the table once, when the wall first shows; the medals are made again every showing.
/// </summary>
public class AchievementUI : Component
{
    public const string MedalFolder = "UI/medal/";
    /// <summary>How far beside its medal the pop-up opens, in canvas units.</summary>
    public const float PopupShift = 200;

    public Func<Transform, MedalItem> itemTemplate = MedalItem.Build;
    public Transform listContent = null!;
    public UIImage image = null!;
    public Text textDetail = null!, textName = null!;
    public GameObject Popup = null!;
    public readonly List<MedalItem> listMedalItem = new();
    /// <summary>Stage to its lines, by id; stages in the order they first appear in the table.</summary>
    public List<(int stage, List<TaskLine> lines)>? medalMap;

    protected override void OnEnable()
    {
        medalMap ??= BuildMap();
        foreach (var medal in listMedalItem)
        {
            medal.Transform.SetParent(null, false);
            GameObject.Destroy(medal.GameObject);
        }
        listMedalItem.Clear();
        var achievement = PlayerData.Instance?.Role?.achievement ?? new();
        foreach (var (_, lines) in medalMap)
        {
            var medal = itemTemplate(listContent);
            listMedalItem.Add(medal);
            medal.Transform.LocalScale = Vector3.One;
            medal.Transform.LocalPosition = Vector3.Zero;
            medal.GameObject.SetActive(true);
            medal.Next = lines[0].ID;
            medal.OnClick = OnMedalClick;
            if (lines[0].next == 0)
            {
                PanelKit.SetPicture(medal.imageMedal, MedalFolder + lines[0].medal_icon);
                medal.textName.Value = lines[0].name ?? "";
                continue;
            }
            var current = lines.FirstOrDefault(l => achievement.Any(a => a != null && a.id == l.next));
            if (current != null)
            {
                medal.Next = current.next;
                PanelKit.SetPicture(medal.imageMedal, MedalFolder + current.medal_icon);
                medal.textName.Value = current.name ?? "";
            }
            else medal.textName.Value = lines[0].name ?? "";
        }
    }

    static List<(int, List<TaskLine>)> BuildMap()
    {
        var map = new List<(int stage, List<TaskLine> lines)>();
        foreach (var line in TaskTables.Instance.GetAllItem())
        {
            if (line.stage == 0) continue;
            int at = map.FindIndex(s => s.stage == line.stage);
            if (at < 0) map.Add((line.stage, new List<TaskLine> { line }));
            else map[at].lines.Add(line);
        }
        foreach (var (_, lines) in map) lines.Sort((a, b) => a.ID.CompareTo(b.ID));
        return map;
    }

    public void OnMedalClick(MedalItem item)
    {
        AudioManager.Instance?.PlaySound("click");
        var line = TaskTables.Instance.GetItem(item.Next);
        if (line == null) return;
        PanelKit.SetPicture(image, MedalFolder + line.medal_icon);
        textDetail.Value = line.desc ?? "";
        textName.Value = line.name ?? "";
        Popup.SetActive(true);
        Popup.Transform.Position = item.Transform.Position;
        // The pop-up is never turned, so its own x axis is its parent's.
        Popup.Transform.LocalPosition += new Vector3(PopupShift, 0, 0);
    }

    public void OnPopupClick() => Popup.SetActive(false);

    public void OnExitClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        GameObject.SetActive(false);
    }

    public static readonly Vector2 Size = new(1040, 620);

    public static AchievementUI Build(Transform parent)
    {
        var shade = PanelKit.Dim(parent, "AchievementPanel");
        var ui = shade.GameObject.AddComponent<AchievementUI>();
        var window = PanelKit.Window(shade.Transform, "MedalWall", "成就勋章", Size);
        PanelKit.CloseButton(shade.Transform, new Vector2(Size.X, Size.Y), ui.OnExitClick);
        var (_, content) = PanelKit.ScrollGrid(window.Transform, "MedalList", new Vector2(0, -36), new Vector2(Size.X - 60, Size.Y - 130),
            new Vector2(MedalItem.Width, MedalItem.Height), 5, 14);
        ui.listContent = content;

        var popup = PanelKit.Card(shade.Transform, "Popup", Vector2.Zero, new Vector2(380, 230));
        popup.GameObject.AddComponent<Button>().OnClick += ui.OnPopupClick;
        ui.image = PanelKit.Picture(popup.Transform, "Image", null, new Vector2(-120, 20), new Vector2(110, 110));
        ui.textName = PanelKit.Title(popup.Transform, "TextName", "", new Vector2(60, 60), new Vector2(230, 44), 30);
        ui.textDetail = PanelKit.Label(popup.Transform, "TextDetail", "", new Vector2(60, -10), new Vector2(230, 90), 24);
        ui.Popup = popup.GameObject;
        ui.Popup.SetActive(false);
        shade.GameObject.SetActive(false);
        return ui;
    }
}

/// <summary>A medal of the wall: its picture and name; a tap asks the wall for the pop-up of <see cref="Next"/>.</summary>
public class MedalItem : Component
{
    public const float Width = 180, Height = 210;

    public UIImage imageMedal = null!;
    public Text textName = null!;
    public int Next;
    public Action<MedalItem>? OnClick;

    public static MedalItem Build(Transform parent)
    {
        var cell = PanelKit.Cell(parent, "MedalItem", Vector2.Zero, new Vector2(Width, Height));
        var medal = cell.GameObject.AddComponent<MedalItem>();
        cell.GameObject.AddComponent<Button>().OnClick += () => medal.OnClick?.Invoke(medal);
        // A chain the player has not started shows the plain medal.
        medal.imageMedal = PanelKit.Picture(cell.Transform, "ImageMedal", AchievementUI.MedalFolder + "medal_none", new Vector2(0, 24), new Vector2(140, 140));
        medal.textName = PanelKit.Label(cell.Transform, "TextName", "", new Vector2(0, -78), new Vector2(Width - 10, 36), 24);
        return medal;
    }
}
