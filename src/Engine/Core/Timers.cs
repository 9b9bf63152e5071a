namespace Engine;

/// <summary>
/// Named delayed and repeating calls, owned by components. Starting a name again first cancels the
/// pending call of that name. Due calls fire in the frame's timer phase, in the order they fell due
/// (then in the order they were started); calls started inside that phase with no delay fire in the same phase.
/// </summary>
internal sealed class Timers
{
    sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Method;
        public double Due;
        public float Rate;
        public long Seq;
        public bool Dead;
    }

    readonly List<Entry> _entries = new();
    long _seq;
    const double Epsilon = 1e-6;

    public void Start(Component owner, string name, Action method, float delay, float rate)
    {
        if (owner.IsDestroyed) return;
        Cancel(owner, name);
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Method = method, Rate = rate,
            Due = Time.ElapsedTime + Math.Max(0, delay), Seq = _seq++,
        });
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in _entries) if (!e.Dead && e.Owner == owner && e.Name == name) e.Dead = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries) if (e.Owner == owner) e.Dead = true;
    }

    public bool IsPending(Component owner, string name) => _entries.Any(e => !e.Dead && e.Owner == owner && e.Name == name);
    public bool AnyPending(Component owner) => _entries.Any(e => !e.Dead && e.Owner == owner);

    public void Clear() => _entries.Clear();

    public void RunDue()
    {
        double now = Time.ElapsedTime + Epsilon;
        // Most frames nothing is due: look before building and sorting a list.
        if (!_entries.Exists(e => e.Dead || e.Due <= now)) return;
        // Each pass fires what is due now, oldest due first; a pass may start further zero-delay calls.
        for (int pass = 0; pass < 64; pass++)
        {
            var due = _entries.Where(e => !e.Dead && e.Due <= now).OrderBy(e => e.Due).ThenBy(e => e.Seq).ToList();
            if (due.Count == 0) break;
            foreach (var e in due)
            {
                if (e.Dead) continue;
                if (e.Rate >= 0)
                {
                    // A repeating call never fires twice in one frame, even with a rate shorter than a frame.
                    e.Due = Math.Max(e.Due + e.Rate, Time.ElapsedTime + Time.DeltaTime * 0.5);
                    e.Seq = _seq++;
                }
                else e.Dead = true;
                e.Owner.Guard($"timer {e.Name}", e.Method);
            }
        }
        _entries.RemoveAll(e => e.Dead);
    }
}
