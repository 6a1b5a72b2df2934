namespace Ragbones.Engine;

/// <summary>
/// Drives a world with a fixed frame time and no window, for tests and tools. By default an
/// exception thrown by any callback fails the step that ran it, so tests see faults at once.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Exception> _errors = new();

    public HeadlessHost(World? world = null, float frameTime = 1f / 60f, bool throwOnError = true)
    {
        World = world ?? new World();
        FrameTime = frameTime;
        ThrowOnError = throwOnError;
        World.ErrorRaised += ex => { lock (_errors) _errors.Add(ex); };
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public bool ThrowOnError { get; set; }
    public IReadOnlyList<Exception> Errors => _errors;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Advance(FrameTime);
            ThrowIfFaulted();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void ThrowIfFaulted()
    {
        if (!ThrowOnError || _errors.Count == 0) return;
        var first = _errors[0];
        _errors.Clear();
        throw new AggregateException("A game callback threw.", first);
    }
}
