namespace Engine;

/// <summary>
/// One running value animation. It waits out its delay, captures its start value (so a tween made now
/// starts from wherever its target is when the delay ends), then steps once a frame on engine time, right
/// after every Update. Callbacks run in this order: start (once), step start (each cycle), update, step
/// complete (each finished cycle), complete, kill. A tween whose target object is destroyed dies silently.
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-5;

    GameObject? _link;
    Component? _targetComponent;
    object? _target;
    bool _started, _delayDone, _killed, _paused;
    double _delayElapsed;
    double _position;
    int _cycles;
    int _announced = -1;

    internal Action? StartCallback, StepStartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;
    internal Sequence? Parent;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        Ease = Tweens.DefaultEase;
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; protected internal set; }
    public float Delay { get; internal set; }
    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Added to the start value instead of being the end value (see <c>SetRelative</c>).</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>What the tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _targetComponent = value as Component;
            _link = value switch
            {
                GameObject go => go,
                Component c => c.IsDestroyed ? null : c.GameObject,
                Transform t => t.GameObject,
                _ => _link,
            };
        }
    }

    /// <summary>The object whose destruction ends the tween silently.</summary>
    public GameObject? Link { get => _link; internal set => _link = value; }

    public bool IsActive => !_killed;
    public bool IsComplete { get; private set; }
    public bool IsPlaying => !_killed && !_paused && !IsComplete;
    /// <summary>Whether the delay is over and the start value has been taken.</summary>
    public bool HasStarted => _started;
    /// <summary>Seconds played since the delay ended, over every cycle.</summary>
    public float Elapsed => (float)_position;
    public int CompletedLoops => _cycles;

    /// <summary>Delay plus every cycle; infinite for an endless loop.</summary>
    public double FullDuration => Delay + CyclesDuration;

    internal double CyclesDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal virtual bool TargetGone => (_link != null && _link.IsDestroyed) || (_targetComponent != null && _targetComponent.IsDestroyed);

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        if (_killed) return;
        _killed = true;
        Tweens.Guard(this, KillCallback);
    }

    /// <summary>Jumps to the end (the end of the current cycle for an endless loop) and runs the completion.</summary>
    public void Complete()
    {
        if (_killed || IsComplete) return;
        if (TargetGone) { Die(); return; }
        _delayDone = true;
        if (Loops < 0)
        {
            EnsureStarted();
            if (_killed) return;
            ApplyCycle(_cycles, 1);
            Tweens.Guard(this, UpdateCallback);
            Finish();
        }
        else GoTo(CyclesDuration);
    }

    /// <summary>Ends without any callback (its target was destroyed).</summary>
    internal void Die() => _killed = true;

    /// <summary>One frame step of a top-level tween.</summary>
    internal void Step(double dt)
    {
        if (_killed || _paused || IsComplete) return;
        if (TargetGone) { Die(); return; }
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Epsilon) return;
            _delayDone = true;
            dt = Math.Max(0, _delayElapsed - Delay);
        }
        GoTo(_position + dt);
    }

    /// <summary>Places the tween at a time since its delay ended, running the callbacks it passes going forward.</summary>
    internal void GoTo(double position)
    {
        EnsureStarted();
        if (_killed) return;
        // An endless loop of nothing would never end a frame: it plays once.
        int loops = Loops < 0 && Duration <= 0 ? 1 : Loops;
        double total = loops < 0 ? double.PositiveInfinity : (double)Duration * loops;
        if (position >= total - Epsilon) position = total;
        if (position < 0) position = 0;
        bool forward = position >= _position;
        bool atEnd = position >= total;

        int finished, index;
        float t;
        if (atEnd)
        {
            finished = loops;
            index = loops - 1;
            t = 1;
        }
        else
        {
            finished = (int)Math.Floor((position + Epsilon) / Duration);
            index = finished;
            // A cycle boundary reached within rounding shows the cycle's exact start.
            double into = position - finished * (double)Duration;
            t = into < Epsilon ? 0 : (float)Math.Min(1, into / Duration);
        }

        int before = _cycles;
        if (forward) Announce(Math.Min(index, before));
        if (forward && index > before) CycleEnded(before);
        _position = position;
        if (!atEnd) IsComplete = false;
        ApplyCycle(index, t);
        Tweens.Guard(this, UpdateCallback);
        _cycles = finished;
        if (forward)
        {
            for (int c = before; c < finished && !_killed; c++)
                Tweens.Guard(this, StepCompleteCallback);
            Announce(index);
        }
        if (atEnd && !_killed && !IsComplete) Finish();
    }

    /// <summary>Runs the step-start callback for every cycle up to <paramref name="cycle"/> not yet announced.</summary>
    void Announce(int cycle)
    {
        while (_announced < cycle && !_killed)
        {
            _announced++;
            Tweens.Guard(this, StepStartCallback);
        }
    }

    void Finish()
    {
        IsComplete = true;
        Tweens.Guard(this, CompleteCallback);
        if (Parent == null && !_killed)
        {
            _killed = true;
            Tweens.Guard(this, KillCallback);
        }
    }

    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        try { Startup(); }
        catch (Exception e)
        {
            Log.Error($"tween on '{_link?.Name ?? _target?.ToString()}' could not start", e);
            Die();
            return;
        }
        Tweens.Guard(this, StartCallback);
    }

    /// <summary>Cycle <paramref name="cycle"/> has just been played past its end, before the next one is shown.</summary>
    private protected virtual void CycleEnded(int cycle) { }

    /// <summary>Whether cycle <paramref name="cycle"/> plays backwards (the return leg of a ping-pong).</summary>
    private protected bool IsBackwards(int cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    /// <summary>Shows cycle <paramref name="cycle"/> at time fraction <paramref name="t"/> (0..1).</summary>
    void ApplyCycle(int cycle, float t)
    {
        float eased = Easing.Evaluate(Ease, IsBackwards(cycle) ? 1 - t : t);
        Apply(eased, LoopType == LoopType.Incremental ? cycle : 0);
    }

    /// <summary>Captures the start value; runs once, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Sets the target at eased progress <paramref name="progress"/> (0..1, beyond while overshooting)
    /// of cycle <paramref name="increment"/> (always 0 unless the loops are incremental).</summary>
    protected abstract void Apply(float progress, int increment);

    /// <summary>Rewinds a tween inside a sequence to before its start (its start value shown again).</summary>
    internal void Rewind()
    {
        if (!_started || _killed) return;
        _position = 0;
        _cycles = 0;
        _announced = -1;
        IsComplete = false;
        ApplyCycle(0, 0);
    }

    public override string ToString() => $"{GetType().Name} on {_link?.Name ?? _target?.ToString() ?? "nothing"}";
}
