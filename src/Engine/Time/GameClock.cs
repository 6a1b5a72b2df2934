namespace Ragbones.Engine;

/// <summary>
/// Game time and real time for one world. Physics runs in fixed steps of game time, so
/// slowing time slows physics; the renderer uses <see cref="Interpolation"/> to draw bodies
/// between steps.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private float _timeScale = 1f;
    private float _deltaTime;
    private float _accumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled frame time smoothed over recent frames (for displays that must not jitter).</summary>
    public float SmoothDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public int FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Fraction of a fixed step that game time has run past the last step, 0..1.</summary>
    public float Interpolation { get; private set; }

    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Real seconds for which game time still stands still (see <see cref="Hold"/>).</summary>
    public float HoldRemaining { get; private set; }

    /// <summary>
    /// Stops game time for <paramref name="realSeconds"/> of real time without touching the time
    /// scale, so whatever set the scale (a pause, a slow motion, an aim) finds it as it left it.
    /// Physics stays in its fixed steps, only later; a longer hold already running is kept.
    /// </summary>
    public void Hold(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > HoldRemaining) HoldRemaining = realSeconds;
    }
    /// <summary>Longest real frame taken into account; a longer stall is cut to this.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxFrameDelta) realDelta = MaxFrameDelta;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        float running = realDelta;
        if (HoldRemaining > 0f)
        {
            float held = MathF.Min(HoldRemaining, realDelta);
            HoldRemaining -= held;
            running -= held;
        }
        _deltaTime = running * _timeScale;
        Time += _deltaTime;
        SmoothDeltaTime = FrameCount == 1 ? _deltaTime : SmoothDeltaTime + (_deltaTime - SmoothDeltaTime) * 0.2f;
        _accumulator += _deltaTime;
    }

    /// <summary>How many fixed steps this frame owes. The backlog beyond the cap is dropped, not carried.</summary>
    internal int TakeSteps()
    {
        int steps = (int)(_accumulator / FixedDeltaTime);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = _accumulator % FixedDeltaTime + steps * FixedDeltaTime;
        }
        return steps;
    }

    internal void StepTaken()
    {
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0f) _accumulator = 0f;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }

    internal void EndSteps() => Interpolation = Math.Clamp(_accumulator / FixedDeltaTime, 0f, 1f);

    /// <summary>
    /// What the coming frames inherit from the frames before: the part of a step owed, the
    /// smoothed frame time, a hold still running, the time scale. Two runs that start from the
    /// same phase and get the same frame times take their fixed steps on the same frames.
    /// </summary>
    public ClockPhase Phase => new(_accumulator, SmoothDeltaTime, HoldRemaining, _timeScale, Interpolation, Time, UnscaledTime, FixedTime);

    /// <summary>
    /// Puts back a phase taken with <see cref="Phase"/>, the running times with it: sums of
    /// times round alike only from the same start. Frame and step counts go on.
    /// </summary>
    public void RestorePhase(ClockPhase phase)
    {
        Time = phase.Time;
        UnscaledTime = phase.UnscaledTime;
        FixedTime = phase.FixedTime;
        _accumulator = phase.Accumulator;
        SmoothDeltaTime = phase.SmoothDeltaTime;
        HoldRemaining = phase.HoldRemaining;
        TimeScale = phase.TimeScale;
        Interpolation = phase.Interpolation;
    }
}

/// <summary>The state of a <see cref="GameClock"/> that decides where the next fixed steps fall.</summary>
public readonly record struct ClockPhase(float Accumulator, float SmoothDeltaTime, float HoldRemaining, float TimeScale, float Interpolation,
    float Time, float UnscaledTime, float FixedTime);
