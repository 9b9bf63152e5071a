namespace Engine;

/// <summary>
/// Tweens, intervals and callbacks on one timeline. A tween put into a sequence no longer steps on its own;
/// it takes its start value when the timeline first reaches it. Callbacks run when the timeline passes
/// their time going forward. The whole sequence loops like any tween (incremental loops restart), eases
/// linearly unless told otherwise, and dies silently once the object of any tween inside it is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Entry
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Entry> _entries = new();
    double _lastStart;
    double _end;
    double _time;
    bool _fresh = true;

    internal Sequence() : base(null, 0) { Ease = Ease.Linear; }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Put(_end, tween);

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Put(_lastStart, tween);

    /// <summary>Adds a tween at a time of the timeline (seconds from its start).</summary>
    public Sequence Insert(float at, Tween tween) => Put(Math.Max(0, at), tween);

    public Sequence AppendInterval(float seconds)
    {
        _end += Math.Max(0, seconds);
        Duration = (float)_end;
        return this;
    }

    /// <summary>Shifts everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0, seconds);
        foreach (var e in _entries) e.At += seconds;
        _lastStart += seconds;
        return AppendInterval(seconds);
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_end, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        Add(new Entry { At = Math.Max(0, at), Callback = callback });
        if (at > _end) { _end = at; Duration = (float)_end; }
        return this;
    }

    Sequence Put(double at, Tween tween)
    {
        if (tween == this || tween.Parent != null || !tween.IsActive || tween.HasStarted)
            throw new ArgumentException($"{tween} cannot go into a sequence: it is running, nested already or finished");
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it has started");
        if (tween.Loops < 0)
        {
            Log.Warn($"{tween} loops forever; inside a sequence it plays once");
            tween.Loops = 1;
        }
        tween.Parent = this;
        Add(new Entry { At = at, Tween = tween });
        _lastStart = at;
        _end = Math.Max(_end, at + tween.FullDuration);
        Duration = (float)_end;
        return this;
    }

    void Add(Entry entry)
    {
        // Kept in time order (stable for equal times), so callbacks and tweens run as laid out.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > entry.At) i--;
        _entries.Insert(i, entry);
    }

    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone) return true;
            foreach (var e in _entries)
                if (e.Tween is { } t && (t.TargetGone || !t.IsActive)) return true;
            return false;
        }
    }

    protected override void Startup() { }

    protected override void Apply(float progress, int increment) => Render(Math.Clamp(progress, 0, 1) * (double)Duration);

    private protected override void CycleEnded(int cycle)
    {
        if (IsBackwards(cycle))
        {
            Render(0);
            _fresh = true;
            return;
        }
        Render(Duration);
        if (LoopType == LoopType.Yoyo) return;
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
        _time = 0;
        _fresh = true;
    }

    void Render(double time)
    {
        if (time >= _time || _fresh)
        {
            foreach (var e in _entries)
            {
                if (e.Callback != null)
                {
                    bool passed = e.At <= time + Epsilon && (e.At > _time + Epsilon || (_fresh && e.At >= _time - Epsilon));
                    if (passed) Tweens.Guard(this, e.Callback);
                    continue;
                }
                var t = e.Tween!;
                double local = time - e.At - t.Delay;
                if (local < -Epsilon && !t.HasStarted) continue;
                if (t.IsComplete && local >= t.CyclesDuration) continue;
                t.GoTo(Math.Max(0, local));
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var t = _entries[i].Tween;
                if (t == null || !t.HasStarted) continue;
                t.GoTo(Math.Max(0, time - _entries[i].At - t.Delay));
            }
        }
        _time = time;
        _fresh = false;
    }
}
