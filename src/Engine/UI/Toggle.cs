namespace Engine;

/// <summary>
/// An on/off switch. Every change reports through <see cref="OnValueChanged"/>, whether a tap or code made
/// it and whether or not the toggle is shown. In a group, switching one on first switches the others off,
/// so the old toggle reports off before the new one reports on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public event Action<bool>? OnValueChanged;

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this, true);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Changes the state without reporting it (filling a screen from stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group != null)
        {
            // A group that must keep one on refuses to switch its last one off, and says so again.
            if (_isOn || (!_group.AnyOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyOn(this, notify);
            }
        }
        ShowState();
        if (notify) OnValueChanged?.Invoke(_isOn);
    }

    void ShowState()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, exactly one once any was on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public bool AnyOn() => _toggles.Any(t => t.IsOn);

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = allow;
    }

    protected internal override void Start()
    {
        // A group that must keep one on starts with its first toggle on when none was set.
        if (!AllowSwitchOff && _toggles.Count > 0 && !AnyOn()) _toggles[0].IsOn = true;
    }
}
