/*
 * Drives step-wise routines held in one list against a shared game clock. Start runs a routine's
 * first step at once; after that TickFrame resumes the ones whose wait is over, and TickFixed
 * those waiting for a fixed step. Both go through Advance, which records the yielded wait, the
 * frame and the resume time that Ready later tests. Stopping only marks a routine, and TickFrame
 * drops the marked ones.
 */
namespace Ragbones.Engine;

/// <summary>Advances routines once per frame and once per fixed step for the ones waiting on physics.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly GameClock _clock;
    private readonly Action<Exception> _onError;

    internal RoutineRunner(GameClock clock, Action<Exception> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int RunningCount
    {
        get { int n = 0; foreach (var r in _routines) if (r.IsRunning) n++; return n; }
    }

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine(owner, steps);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like a designer would expect: an inactive object cannot run a routine.
            r.Stop();
            return r;
        }
        // Listed before its first step runs, so a StopAll made from inside that step finds it.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAll(GameObject owner)
    {
        foreach (var r in _routines)
            if (r.Owner.GameObject == owner) r.Stop();
    }

    internal void TickFrame()
    {
        // Steps may start routines, which append to the list; the fixed count leaves those for the
        // next tick, their first step having already run.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Current.Kind == WaitKind.NextFixedStep) continue;
            if (Ready(r)) Advance(r);
        }
        // Packs survivors forward in order: with A stopped and B, C running, w ends at 2 and one
        // tail slot is removed.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].IsRunning) _routines[w++] = _routines[i];
        _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void TickFixed()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // Skips Ready, so a routine can advance on several fixed steps within one frame.
            if (r.IsRunning && r.Current.Kind == WaitKind.NextFixedStep) Advance(r);
        }
    }

    private bool Ready(Routine r)
    {
        var w = r.Current;
        // Every wait lasts at least until the next frame, so a routine can never spin inside one frame.
        if (_clock.FrameCount <= r.YieldFrame) return false;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return _clock.Time >= r.ResumeAt;
            case WaitKind.SecondsRealtime: return _clock.UnscaledTime >= r.ResumeAt;
            case WaitKind.Until: return w.Condition!();
            case WaitKind.While: return !w.Condition!();
            // Also true when the awaited routine was stopped or threw, so the waiter still
            // resumes.
            case WaitKind.Routine: return !w.Routine!.IsRunning;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception ex)
        {
            r.Stop();
            _onError(ex);
            return;
        }
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more) { r.Stop(); return; }
        var w = r.Steps.Current ?? Wait.NextFrame;
        r.Current = w;
        r.YieldFrame = _clock.FrameCount;
        // Counted from the clock now: 0.5 seconds yielded at 2.0 resumes on the first frame at or
        // past 2.5.
        if (w.Kind == WaitKind.Seconds) r.ResumeAt = _clock.Time + w.Seconds;
        else if (w.Kind == WaitKind.SecondsRealtime) r.ResumeAt = _clock.UnscaledTime + w.Seconds;
    }
}
