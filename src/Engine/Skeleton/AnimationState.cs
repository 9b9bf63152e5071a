namespace Engine;

/// <summary>One animation playing on a track.</summary>
public sealed class TrackEntry
{
    public int TrackIndex { get; internal init; }
    public Animation Animation { get; internal init; } = null!;
    public bool Loop { get; set; }
    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds played since the entry started (not wrapped).</summary>
    public float TrackTime { get; set; }
    /// <summary>Raised at the end of every cycle of a looped animation and once at the end of a one-shot.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>The time the animation is posed at: wrapped for a loop, held at the end for a one-shot.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            if (!Loop) return Math.Min(TrackTime, d);
            float t = TrackTime % d;
            return t < 0 ? t + d : t;
        }
    }

    internal bool Completed;

    internal void RaiseComplete() => Complete?.Invoke(this);
}

/// <summary>
/// Plays animations on tracks (a higher track keys over a lower one). <see cref="Update"/> advances time and
/// raises completions; <see cref="Apply"/> poses a skeleton from its setup pose with every track in order.
/// A completion handler may set another animation; the replaced entry then raises nothing more.
/// </summary>
public sealed class AnimationState
{
    readonly List<TrackEntry?> _tracks = new();

    public SkeletonData Data { get; }
    /// <summary>Multiplies the time of every track.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Raised after the entry's own completion handlers, for every entry of this state.</summary>
    public event Action<TrackEntry>? Complete;

    public AnimationState(SkeletonData data) { Data = data; }

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Starts the named animation from its beginning on a track, replacing what played there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var animation = Data.FindAnimation(name)
                        ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation '{name}'", nameof(name));
        return SetAnimation(track, animation, loop);
    }

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        while (_tracks.Count <= track) _tracks.Add(null);
        var entry = new TrackEntry { TrackIndex = track, Animation = animation, Loop = loop };
        _tracks[track] = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < _tracks.Count) _tracks[track] = null;
    }

    public void ClearTracks() => _tracks.Clear();

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the scales) and raises completions.</summary>
    public void Update(float delta)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            float before = entry.TrackTime;
            float after = before + delta * TimeScale * entry.TimeScale;
            entry.TrackTime = after;
            float d = entry.Animation.Duration;
            int cycles;
            if (!entry.Loop)
            {
                cycles = !entry.Completed && after >= d ? 1 : 0;
                if (cycles > 0) entry.Completed = true;
            }
            else if (d <= 0) cycles = 1;
            else cycles = Math.Max(0, (int)Math.Floor(after / d) - (int)Math.Floor(before / d));
            for (int c = 0; c < cycles && _tracks.Count > i && _tracks[i] == entry; c++)
            {
                entry.RaiseComplete();
                Complete?.Invoke(entry);
            }
        }
    }

    /// <summary>Poses the skeleton: bones and deforms back to setup, then every track's animation at its time.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var slot in skeleton.Slots) slot.Deform.Clear();
        foreach (var entry in _tracks)
            entry?.Animation.Apply(skeleton, entry.AnimationTime);
    }
}
