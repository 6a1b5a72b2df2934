namespace Ragbones.Engine;

/// <summary>
/// A running animation of a value over time. Handles are never pooled: once a tween is killed
/// its handle stays dead, so a stale handle cannot touch a tween started later. Every call on
/// a dead handle is ignored.
/// <para>
/// Time model: after <see cref="Delay"/>, the tween runs <see cref="Loops"/> cycles of
/// <see cref="Duration"/> seconds. <see cref="Elapsed"/> counts seconds since the delay ended,
/// across loops. A tween ticks after the frame's routines, on scaled time unless it is real-time.
/// </para>
/// </summary>
public abstract class Tween
{
    private readonly Component? _targetComponent;
    private readonly GameObject? _targetObject;

    private Action? _onStart, _onUpdate, _onComplete, _onKill, _onRewind;
    private float _delayElapsed;
    private bool _delayDone;
    private protected double ElapsedTime;
    private bool _playing = true;

    /// <summary>Set while the tween is placed without callbacks (Goto, Rewind); sequences pass it on.</summary>
    private protected bool Quiet;

    /// <summary>Local time this tween was last placed at by its sequence (delay included).</summary>
    internal double SequenceLocal;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        Manager = manager;
        Target = target;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        Ease = manager.DefaultEase;
        switch (target)
        {
            case Component c: _targetComponent = c; break;
            case GameObject go: _targetObject = go; break;
            case Transform t: _targetObject = t.GameObject; break;
        }
    }

    internal TweenManager Manager { get; }
    internal Sequence? Parent { get; set; }

    /// <summary>What the tween animates; used by <see cref="TweenManager.KillTarget(object)"/> and to stop with a destroyed object.</summary>
    public object? Target { get; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; }
    internal AnimationCurve? EaseCurve { get; set; }
    /// <summary>Numeric identifier for group kills; null when none was set.</summary>
    public int? Id { get; internal set; }
    public string? StringId { get; internal set; }
    /// <summary>Runs on unscaled time, so it keeps going in slow motion and while time is stopped.</summary>
    public bool IsRealtime { get; internal set; }
    /// <summary>1 = one run; -1 = loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Killed on completion; set false to keep a finished tween for <see cref="PlayBackwards"/> or <see cref="Restart"/>.</summary>
    public bool AutoKill { get; internal set; } = true;
    /// <summary>Multiplies the time this tween receives.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool IsActive { get; private set; } = true;
    /// <summary>True while time moves it (forwards or backwards); false when paused, finished or killed.</summary>
    public bool IsPlaying => IsActive && _playing;
    public bool IsComplete { get; private set; }
    public bool IsBackwards { get; private set; }
    /// <summary>The delay has passed and the start values were taken.</summary>
    public bool HasStarted { get; private set; }
    /// <summary>Seconds since the delay ended, across loops.</summary>
    public float Elapsed => (float)ElapsedTime;
    public bool IsInfinite => Loops < 0;

    /// <summary>Length of all loops after the delay; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 ? (Duration > 0f ? double.PositiveInfinity : 0d) : (double)Duration * Loops;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (Duration <= 0f) return IsComplete ? Math.Max(1, Loops) : 0;
            return (int)Math.Min(int.MaxValue, Math.Floor(ElapsedTime / Duration + 1e-9));
        }
    }

    internal bool IsTargetDestroyed =>
        (_targetComponent != null && _targetComponent.IsDestroyed) || (_targetObject != null && _targetObject.IsDestroyed);

    // ---- callbacks (set through the fluent extensions) ----

    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;
    internal void AddOnRewind(Action a) => _onRewind += a;

    // ---- control ----

    /// <summary>Stops the tween for good. With <paramref name="complete"/>, it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) JumpToEnd(fireCallbacks: true);
        if (!IsActive) return;
        MarkDead();
        Fire(_onKill);
    }

    /// <summary>Jumps to the end, runs OnComplete and, unless AutoKill is off, kills the tween.</summary>
    public void Complete()
    {
        if (!IsActive || (IsComplete && !IsBackwards)) return;
        JumpToEnd(fireCallbacks: true);
        if (IsActive && AutoKill && IsComplete) { MarkDead(); Fire(_onKill); }
    }

    public void Pause() { if (IsActive) _playing = false; }

    /// <summary>Resumes in the current direction; a tween that finished forwards stays finished.</summary>
    public void Play()
    {
        if (!IsActive) return;
        if (IsBackwards ? AtStart : IsComplete) return;
        _playing = true;
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    public void PlayForward()
    {
        if (!IsActive) return;
        IsBackwards = false;
        if (!IsComplete) _playing = true;
    }

    /// <summary>
    /// Runs from the current position back to the start and pauses there (OnRewind), the way a
    /// finished tween with AutoKill off is rewound to hide what it showed.
    /// </summary>
    public void PlayBackwards()
    {
        if (!IsActive) return;
        IsBackwards = true;
        _playing = !AtStart;
        if (!_playing) Fire(_onRewind);
    }

    /// <summary>Goes back to the start values and plays forwards again (the delay runs again unless told otherwise).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetPosition(includeDelay);
        IsBackwards = false;
        _playing = true;
    }

    /// <summary>Goes back to the start values and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetPosition(includeDelay);
        _playing = false;
    }

    /// <summary>Places the tween at <paramref name="time"/> seconds after its delay, without callbacks.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive) return;
        EnsureStarted(fireCallbacks: false);
        _delayElapsed = Delay;
        _delayDone = true;
        double full = FullDuration;
        ElapsedTime = Math.Clamp(time, 0d, full);
        IsComplete = ElapsedTime >= full;
        Quiet = true;
        EvaluateAt(ElapsedTime);
        Quiet = false;
        _playing = andPlay && !IsComplete;
    }

    private bool AtStart => !HasStarted || ElapsedTime <= 0d;

    private void ResetPosition(bool includeDelay)
    {
        ElapsedTime = 0d;
        if (HasStarted)
        {
            Quiet = true;
            EvaluateAt(0d);
            Quiet = false;
        }
        IsComplete = false;
        _delayElapsed = includeDelay ? 0f : Delay;
        _delayDone = !includeDelay || Delay <= 0f;
    }

    // ---- stepping ----

    /// <summary>Advances by <paramref name="dt"/> seconds already scaled for this tween.</summary>
    internal void Step(float dt)
    {
        if (!IsActive || !_playing) return;
        if (IsBackwards) { StepBackwards(dt); return; }

        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
            _delayDone = true;
        }
        EnsureStarted(fireCallbacks: true);
        if (!IsActive || !_playing || IsBackwards) return;

        double full = FullDuration;
        ElapsedTime += dt;
        bool done = ElapsedTime >= full;
        if (done) ElapsedTime = full;
        EvaluateAt(ElapsedTime);
        Fire(_onUpdate);
        if (done && IsActive && !IsBackwards && ElapsedTime >= full) Finish();
    }

    private void StepBackwards(float dt)
    {
        if (!HasStarted)
        {
            // Still in its delay: nothing was shown yet, so it is already rewound.
            _delayElapsed = 0f;
            _delayDone = Delay <= 0f;
            _playing = false;
            Fire(_onRewind);
            return;
        }
        ElapsedTime -= dt;
        bool atStart = ElapsedTime <= 0d;
        if (atStart) ElapsedTime = 0d;
        IsComplete = false;
        EvaluateAt(ElapsedTime);
        Fire(_onUpdate);
        if (atStart && IsActive && IsBackwards)
        {
            _playing = false;
            Fire(_onRewind);
        }
    }

    private void Finish()
    {
        IsComplete = true;
        _playing = false;
        Fire(_onComplete);
        // OnComplete may have restarted or rewound the tween; only a tween still at its end dies.
        if (IsActive && AutoKill && IsComplete && !_playing) { MarkDead(); Fire(_onKill); }
    }

    private void JumpToEnd(bool fireCallbacks)
    {
        EnsureStarted(fireCallbacks);
        if (!IsActive) return;
        _delayElapsed = Delay;
        _delayDone = true;
        double full = FullDuration;
        // An endless tween completes at the end of the loop it is in.
        if (double.IsInfinity(full)) full = (CompletedLoops + 1d) * Duration;
        ElapsedTime = full;
        Quiet = !fireCallbacks;
        EvaluateAt(full);
        Quiet = false;
        IsComplete = true;
        IsBackwards = false;
        _playing = false;
        if (fireCallbacks) { Fire(_onUpdate); Fire(_onComplete); }
    }

    private void EnsureStarted(bool fireCallbacks)
    {
        if (HasStarted) return;
        HasStarted = true;
        Startup();
        if (fireCallbacks) Fire(_onStart);
    }

    /// <summary>Takes start values; runs once, when the delay has passed.</summary>
    private protected virtual void Startup() { }

    /// <summary>Applies the value at <paramref name="elapsed"/> seconds after the delay.</summary>
    internal virtual void EvaluateAt(double elapsed)
    {
        Split(elapsed, out int loop, out float local);
        ApplyLocal(loop, local);
    }

    /// <summary>Applies the value of loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    private protected abstract void ApplyLocal(int loop, float local);

    /// <summary>Which loop a moment belongs to; the exact end of a loop is that loop's end, not the next one's start.</summary>
    private protected void Split(double elapsed, out int loop, out float local)
    {
        if (Duration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            local = 0f;
            return;
        }
        if (elapsed <= 0d) { loop = 0; local = 0f; return; }
        double full = FullDuration;
        if (elapsed >= full) { loop = Loops - 1; local = Duration; return; }
        double loops = Math.Ceiling(elapsed / Duration) - 1d;
        if (loops < 0d) loops = 0d;
        loop = (int)Math.Min(int.MaxValue - 1, loops);
        local = (float)(elapsed - loops * Duration);
        if (local > Duration) local = Duration;
    }

    /// <summary>Eased progress 0..1 of a loop (Yoyo plays odd loops backwards).</summary>
    private protected float Progress(int loop, float local)
    {
        float f = Duration > 0f ? local / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        return EaseCurve != null ? EaseCurve.Evaluate(f) : EaseFunctions.Evaluate(Ease, f);
    }

    // ---- sequence placement ----

    /// <summary>Length of this tween inside a sequence: its delay plus its loops (an endless tween counts one loop).</summary>
    internal double SequenceLength => Delay + (Loops < 0 ? Duration : FullDuration);

    /// <summary>
    /// Places a nested tween at <paramref name="local"/> seconds of its slot (delay included,
    /// negative before the slot begins). A tween not reached yet is left alone.
    /// </summary>
    internal void SequenceGoto(double local, bool fireCallbacks)
    {
        if (!IsActive) return;
        double clamped = Math.Clamp(local, 0d, SequenceLength);
        if (HasStarted ? clamped == SequenceLocal : local < Delay)
        {
            SequenceLocal = clamped;
            return;
        }
        SequenceLocal = clamped;
        EnsureStarted(fireCallbacks);
        if (!IsActive) return;
        double e = Math.Max(0d, clamped - Delay);
        double full = Loops < 0 ? Duration : FullDuration;
        ElapsedTime = e;
        Quiet = !fireCallbacks;
        EvaluateAt(e);
        Quiet = false;
        if (fireCallbacks) Fire(_onUpdate);
        if (e >= full)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                if (fireCallbacks) Fire(_onComplete);
            }
        }
        else IsComplete = false;
    }

    // ---- plumbing ----

    private protected void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Manager.ReportError(ex); }
    }

    /// <summary>Dies with no callbacks: the end a tween of a destroyed object gets.</summary>
    internal void KillSilently() => MarkDead();

    private protected virtual void MarkDead()
    {
        if (!IsActive) return;
        IsActive = false;
        _playing = false;
        Manager.NoteLeftTopLevel();
    }
}
