namespace LocalServer;

// Things the server does by itself: scripted players walking, answering and sitting down. Jobs run on the world's
// clock, under its lock, from the server's tick loop or from a test that has moved a manual clock on; a job that is
// due several times over runs once and is due again a period later, so a clock that jumps does not flood the links.
public sealed partial class World
{
    sealed class Job
    {
        public long Due;
        public long Period;
        public required Action Action;
        public bool Cancelled;
    }

    readonly List<Job> _jobs = new();

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> from now.</summary>
    internal IDisposable After(TimeSpan delay, Action action) => Add(delay, TimeSpan.Zero, action);

    /// <summary>Runs <paramref name="action"/> every <paramref name="period"/>, the first time one period from now.</summary>
    internal IDisposable Every(TimeSpan period, Action action) =>
        Add(period, period > TimeSpan.Zero ? period : throw new ArgumentOutOfRangeException(nameof(period)), action);

    IDisposable Add(TimeSpan delay, TimeSpan period, Action action)
    {
        var job = new Job { Due = NowMs + (long)delay.TotalMilliseconds, Period = (long)period.TotalMilliseconds, Action = action };
        lock (_gate) _jobs.Add(job);
        return new Cancel(job);
    }

    sealed class Cancel(Job job) : IDisposable
    {
        public void Dispose() => job.Cancelled = true;
    }

    /// <summary>Runs every job that is due by the world's clock; returns how many ran.</summary>
    public int RunDue()
    {
        lock (_gate)
        {
            if (_stopped) return 0;
            _outbox.Hold();
            long now = NowMs;
            _jobs.RemoveAll(j => j.Cancelled);
            var due = _jobs.Where(j => j.Due <= now).ToList();
            foreach (var job in due)
            {
                if (job.Period > 0) job.Due = now + job.Period;
                else job.Cancelled = true;
                try { job.Action(); }
                catch (Exception e) { Engine.Log.Error("game server: a scheduled job failed", e); }
            }
            // A job may change any account it holds: every one is compared with the store.
            if (_dirty) SaveAll();
            Release();
            return due.Count;
        }
    }
}
