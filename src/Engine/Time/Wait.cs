namespace Ragbones.Engine;

public enum WaitKind { NextFrame, Seconds, SecondsRealtime, NextFixedStep, Until, While, Routine }

/// <summary>
/// What a routine waits for between steps. A wait holds no progress of its own, so one
/// instance (say a cached one-second wait) can be yielded by many routines at once.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, Routine? routine = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Routine = routine;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }
    public Func<bool>? Condition { get; }
    public Routine? Routine { get; }

    public static readonly Wait NextFrame = new(WaitKind.NextFrame);
    public static readonly Wait NextFixedStep = new(WaitKind.NextFixedStep);

    /// <summary>Seconds of game time (stretched by slow motion, frozen by pause).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);
    public static Wait ForSecondsRealtime(float seconds) => new(WaitKind.SecondsRealtime, seconds);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);
    public static Wait ForRoutine(Routine routine) => new(WaitKind.Routine, routine: routine);
}
