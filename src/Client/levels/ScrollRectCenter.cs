/*
 * Snaps a scrolling list to one child at a time. Init turns the children's sizes into a table,
 * _childrenPos, of content coordinates, and everything later looks positions up there, so it must
 * run after layout and before the first drag or SetCurrentChild. The drag handlers move the
 * content directly and then pick a child. Update does the gliding, and _isCentering decides which
 * of the two owns the content's position.
 */
using System.Numerics;
using Engine;

public enum ScrollDir { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A list that snaps one child per drag: the content follows the finger while dragged, and when the drag ends
/// it glides to the next or previous child's centring position (one step, whatever the drag's length) and
/// raises <see cref="EventDispatcherType.LevelChange"/> with that child's index. Pointer coordinates are in canvas
/// units, y up, so the content moves with the finger at any window size.
/// </summary>
public class ScrollRectCenter : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollDir Dir = ScrollDir.Horizontal;
    public bool _isCentering;
    public float MoveToCenterSpeed = 10;
    public RectTransform? _content;
    public List<float> _childrenPos = new();
    public float _targetPos;
    public float oldPos;
    /// <summary>
    /// Stays -1 until a drag ends or SetCurrentChild succeeds. The first drag from -1 lands on
    /// child 0 in either direction, provided there is a child.
    /// </summary>
    public int _curCenterChildIndex = -1;

    /// <summary>Works out, once the content is laid out, the content coordinate that centres each child.</summary>
    public void Init()
    {
        // Positions are appended to _childrenPos, so this is meant to run once per content. If the
        // layout group is missing or does not match Dir, only errors are logged and the table
        // stays empty.
        if (_content == null) return;
        var layout = _content.GameObject.GetComponent<LayoutGroup>();
        if (layout == null) Log.Error("LayoutGroup component is null");
        var view = RectTransform.Rect;
        int count = _content.ChildCount;
        if (Dir == ScrollDir.Vertical)
        {
            if (layout is not VerticalLayoutGroup vertical)
            {
                Log.Error("Vertical ScrollView is using HorizontalLayoutGroup");
                return;
            }
            float pos = 0;
            for (int i = 0; i < count; i++)
            {
                float h = GetChildItemHeight(i);
                // Y grows upwards, so later children need the content higher. With a view 400
                // high, children 100 high and spacing 10, the positions are -150, -40 and 70.
                pos = i == 0 ? h / 2 - view.Height / 2 : pos + vertical.Spacing + GetChildItemHeight(i - 1) / 2 + h / 2;
                _childrenPos.Add(pos);
            }
        }
        else if (Dir == ScrollDir.Horizontal)
        {
            if (layout is HorizontalLayoutGroup horizontal)
            {
                float pos = 0;
                for (int i = 0; i < count; i++)
                {
                    float w = GetChildItemWidth(i);
                    // Later children need the content further left, hence the subtraction. With a
                    // view 600 wide, children 200 wide and spacing 20, the positions are 200, -20
                    // and -240.
                    pos = i == 0 ? view.Width / 2 - w / 2 : pos - (horizontal.Spacing + GetChildItemWidth(i - 1) / 2 + w / 2);
                    _childrenPos.Add(pos);
                }
            }
            else if (layout is GridLayoutGroup grid)
            {
                float cw = grid.CellSize.X;
                float pos = 0;
                for (int i = 0; i < count; i++)
                {
                    // The cell size stands for each child's width, and each child counts as one
                    // column, so the table fits a grid of a single row.
                    pos = i == 0 ? view.Width / 2 - cw / 2 : pos - (cw + grid.Spacing.X);
                    _childrenPos.Add(pos);
                }
            }
            else Log.Error("Horizontal ScrollView is using VerticalLayoutGroup");
        }
    }

    public float GetChildItemWidth(int index) => ChildRect(index)?.Rect.Width ?? 0;

    public float GetChildItemHeight(int index) => ChildRect(index)?.Rect.Height ?? 0;

    /// <summary>
    /// Gives null for an index outside the content or a child without a RectTransform; the two size
    /// getters turn that into 0.
    /// </summary>
    RectTransform? ChildRect(int index) =>
        _content != null && index >= 0 && index < _content.ChildCount ? _content.GetChild(index) as RectTransform : null;

    public GameObject? CurCenterChildItem =>
        _content != null && _curCenterChildIndex >= 0 && _curCenterChildIndex < _content.ChildCount
            ? _content.GetChild(_curCenterChildIndex).GameObject
            : null;

    /// <summary>Jumps, without a glide, to a child; an index outside the list does nothing.</summary>
    public void SetCurrentChild(int childIndex)
    {
        // The bound is the position table, not the child count, so before Init has filled it this
        // does nothing. No LevelChange is raised here.
        if (_content == null || childIndex < 0 || childIndex >= _childrenPos.Count) return;
        var p = _content.LocalPosition;
        float at = _childrenPos[childIndex];
        _content.LocalPosition = Dir == ScrollDir.Vertical ? new Vector3(p.X, at, 0) : new Vector3(at, p.Y, 0);
        _curCenterChildIndex = childIndex;
    }

    public bool FindChildPos(int curCenterChildIndex, out float pos)
    {
        if (curCenterChildIndex >= 0 && curCenterChildIndex < _childrenPos.Count)
        {
            pos = _childrenPos[curCenterChildIndex];
            return true;
        }
        pos = 0;
        return false;
    }

    /// <summary>
    /// Divides by the canvas scale so that finger and content share units: at scale 2, a move of
    /// 100 pixels is 50 units.
    /// </summary>
    float Axis(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>() ?? Canvas.Main;
        var p = canvas != null ? screen / canvas.ScaleFactor : screen;
        return Dir == ScrollDir.Vertical ? p.Y : p.X;
    }

    /// <summary>
    /// The content's coordinate along Dir; writing keeps the other two. Callers must have checked
    /// _content for null.
    /// </summary>
    float ContentAxis
    {
        get
        {
            var p = _content!.LocalPosition;
            return Dir == ScrollDir.Vertical ? p.Y : p.X;
        }
        set
        {
            var p = _content!.LocalPosition;
            _content.LocalPosition = Dir == ScrollDir.Vertical ? p with { Y = value } : p with { X = value };
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        oldPos = Axis(data.Position);
        // Stops a glide still under way, or Update would pull the content away from the finger.
        _isCentering = false;
        AudioManager.Instance?.PlaySound("slide");
    }

    public void OnDrag(PointerEventData data)
    {
        if (_content == null) return;
        float now = Axis(data.Position);
        ContentAxis += now - oldPos;
        oldPos = now;
    }

    public void OnEndDrag(PointerEventData data)
    {
        float delta = Axis(data.Position) - Axis(data.PressPosition);
        int last = _content != null ? _content.ChildCount - 1 : -1;
        // One step per drag: a drag of no length counts as a drag back.
        _curCenterChildIndex = delta > 0 ? Math.Min(_curCenterChildIndex + 1, last) : Math.Max(_curCenterChildIndex - 1, 0);
        // With no stored position the target becomes 0. The event below goes out when the drag
        // ends, not when the glide arrives, and also when clamping left the index unchanged.
        FindChildPos(_curCenterChildIndex, out _targetPos);
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelChange, _curCenterChildIndex);
        _isCentering = true;
    }

    protected override void Update()
    {
        if (!_isCentering || _content == null) return;
        // Covers a share of the remaining distance each frame: at speed 10 and 0.02 s that is a
        // fifth, so 100 units left become 80, then 64. The clamp keeps a long frame from
        // overshooting.
        float v = float.Lerp(ContentAxis, _targetPos, Math.Clamp(MoveToCenterSpeed * Time.DeltaTime, 0, 1));
        ContentAxis = v;
        // The share never quite closes the gap, so the glide ends within 0.1 of the target,
        // without a final snap.
        if (MathF.Abs(v - _targetPos) < 0.1f) _isCentering = false;
    }
}
