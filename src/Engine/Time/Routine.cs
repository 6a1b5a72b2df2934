namespace Ragbones.Engine;

/// <summary>A running step-wise routine. Not pooled: a handle always refers to its own run.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal readonly Component Owner;
    internal readonly IEnumerator<Wait> Steps;
    internal Wait Current = Wait.NextFrame;
    internal float ResumeAt;
    internal int YieldFrame;

    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; safe to call from inside its own step.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        try { Steps.Dispose(); } catch { /* a finally block of the routine failing must not break the caller */ }
    }
}
