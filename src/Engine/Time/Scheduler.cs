namespace Ragbones.Engine;

/// <summary>
/// Timed calls by name. Entries are pooled; nobody outside holds a reference to one, so a
/// recycled entry can never be acted on by a stale handle. A call is dropped when its owner
/// is destroyed; it still runs while the owner is disabled, as designers expect of a timer.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public float Remaining;
        public float Interval;
        public bool Realtime;
        public bool Dead;
    }

    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _pool = new();
    private readonly GameClock _clock;
    private readonly Action<Exception> _onError;

    internal Scheduler(GameClock clock, Action<Exception> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int PendingCount
    {
        get { int n = 0; foreach (var e in _entries) if (!e.Dead) n++; return n; }
    }

    internal void Add(Component owner, string name, float delay, float interval, bool realtime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Remaining = MathF.Max(0f, delay);
        e.Interval = interval;
        e.Realtime = realtime;
        e.Dead = false;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name) e.Dead = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Dead = true;
    }

    internal bool IsScheduled(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    internal void Tick()
    {
        float dt = _clock.DeltaTime, real = _clock.UnscaledDeltaTime;
        // Calls added while ticking wait for the next frame, even with zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Dead) continue;
            if (e.Owner.IsDestroyed) { e.Dead = true; continue; }
            e.Remaining -= e.Realtime ? real : dt;
            if (e.Remaining > 0f) continue;
            if (e.Interval > 0f) e.Remaining += e.Interval;
            else e.Dead = true;
            try { e.Action(); }
            catch (Exception ex) { _onError(ex); }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Dead)
            {
                e.Owner = null!;
                e.Action = null!;
                _pool.Push(e);
            }
            else _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
