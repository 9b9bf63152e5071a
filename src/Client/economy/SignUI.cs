using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The sign-in calendar: a cell per day of the sign table with its reward, stamped for the days signed. It is
/// built once, the first time the panel shows in a run; right after a new sign-in today's stamp lands from double
/// size and the day's bottom tilts after it, and the role's flag is cleared so that this plays only once.
/// </summary>
public class SignUI : Component
{
    /// <summary>The tilt of a signed day's bottom, in degrees about z.</summary>
    public const float Tilt = -8;
    public const string DayFolder = "UI/sign/day";

    public Func<Transform, SignDay> template = SignDay.Build;
    public Transform goListView = null!;
    /// <summary>The day pictures in day order; a day past the last keeps the cell's own picture.</summary>
    public Sprite?[] numberArray = [];
    public readonly List<SignDay> listSignDay = new();
    bool _built;

    protected override void OnEnable()
    {
        if (_built) return;
        _built = true;
        var role = PlayerData.Instance?.Role;
        int signin = role?.signin ?? 0;
        bool isSign = role?.isSign ?? false;
        var rows = SignTables.Instance.GetAllItem();
        for (int h = 0; h < rows.Length; h++)
        {
            var day = template(goListView);
            day.Transform.LocalScale = Vector3.One;
            day.GameObject.SetActive(true);
            if (h < numberArray.Length && numberArray[h] is { } picture) { day.DayImage.Sprite = picture; day.DayImage.Color = Color.White; }
            var item = ItemTables.Instance.GetItem(rows[h].item);
            if (item == null) Log.Warn($"SignUI: day {rows[h].id}'s reward {rows[h].item} is not in table 'item'; shown without name or picture");
            else
            {
                PanelKit.SetPicture(day.RwardImage, item.icon);
                day.NameText.Value = item.name ?? "";
            }
            day.NumberText.Value = rows[h].num.ToString(CultureInfo.InvariantCulture);
            day.GetItImage.GameObject.SetActive(h < signin);
            if (isSign && h == signin - 1)
            {
                var stamp = day.GetItImage.Transform;
                stamp.LocalScale = new Vector3(2, 2, 2);
                var landing = day;
                stamp.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.Linear).OnComplete(() => ScaleComplete(landing)).SetLink(day.GameObject);
                AudioManager.Instance?.PlaySound("signin");
            }
            else if (h < signin - (isSign ? 1 : 0)) day.BottomImage.Transform.LocalRotation = Tilt;
            listSignDay.Add(day);
        }
        if (isSign && role != null) role.isSign = false;
    }

    public void ScaleComplete(SignDay day) =>
        day.BottomImage.Transform.LocalRotateTo(Tilt, 0.2f).SetEase(Ease.Linear).SetLink(day.GameObject);

    public void onCloseClick()
    {
        AudioManager.Instance?.PlaySound("click_off");
        GameObject.SetActive(false);
    }

    public static readonly Vector2 Size = new(1100, 640);

    public static SignUI Build(Transform parent)
    {
        var shade = PanelKit.Dim(parent, "SignPanel");
        var ui = shade.GameObject.AddComponent<SignUI>();
        var window = PanelKit.Window(shade.Transform, "SignWindow", "每日签到", Size);
        PanelKit.CloseButton(shade.Transform, Size, ui.onCloseClick);
        var list = GameObject.CreateUI("ListView", window.Transform);
        PanelKit.Place((RectTransform)list.Transform, new Vector2(0, -36), new Vector2(Size.X - 60, Size.Y - 120));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(SignDay.Width, SignDay.Height);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        ui.goListView = list.Transform;
        var days = new List<Sprite?>();
        for (int d = 1; Resources.LoadSprite(DayFolder + d.ToString(CultureInfo.InvariantCulture)) is { } sprite; d++) days.Add(sprite);
        ui.numberArray = days.ToArray();
        shade.GameObject.SetActive(false);
        return ui;
    }
}

/// <summary>A day of the calendar: its picture, the reward's picture, name and count, the stamp and the bottom that tilts once signed.</summary>
public class SignDay : Component
{
    public const float Width = 230, Height = 236;

    public UIImage DayImage = null!;
    public Text NameText = null!, NumberText = null!;
    public UIImage RwardImage = null!, GetItImage = null!, BottomImage = null!;

    public static SignDay Build(Transform parent)
    {
        var cell = GameObject.CreateUI("SignDay", parent);
        PanelKit.Place((RectTransform)cell.Transform, Vector2.Zero, new Vector2(Width, Height));
        var day = cell.AddComponent<SignDay>();
        day.BottomImage = PanelKit.Card(cell.Transform, "BottomImage", Vector2.Zero, new Vector2(Width, Height), CardStyle.Cream);
        var b = day.BottomImage.Transform;
        day.DayImage = PanelKit.Picture(b, "DayImage", SignUI.DayFolder, new Vector2(0, 88), new Vector2(150, 46));
        PanelKit.Cell(b, "RewardFrame", new Vector2(0, 4), new Vector2(110, 110));
        day.RwardImage = PanelKit.Picture(b, "RwardImage", null, new Vector2(0, 4), new Vector2(90, 90));
        day.NameText = PanelKit.Label(b, "NameText", "", new Vector2(0, -72), new Vector2(Width - 20, 32), 24);
        day.NumberText = PanelKit.Label(b, "NumberText", "", new Vector2(30, -34), new Vector2(90, 30), 24);
        day.NumberText.Alignment = TextAnchor.MiddleRight;
        day.GetItImage = PanelKit.Picture(cell.Transform, "GetItImage", "UI/sign/stamp", new Vector2(50, -40), new Vector2(130, 130));
        day.GetItImage.GameObject.SetActive(false);
        return day;
    }
}
