using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>How a stage ended, or that it has not ended yet.</summary>
public enum LevelResult
{
    Undecided,
    Completed,
    Failed,
}

/// <summary>Why a stage failed, shown on the failure panel.</summary>
public enum LevelFailReason
{
    None,
    HeadBroke,
    OutOfThrows,
    RestedShort,
    Burnt,
    Dissolved,
    Electrocuted,
    ObjectivesMissed,
    FlagMissed,
}

/// <summary>
/// The one outcome of a stage. Every way a stage can end (the flag, the last kill, a broken
/// head, a hazard death, coming to rest, the extra-throw offer running out, the Dismount
/// objectives) asks here first: the first outcome decided stands and the other path never
/// starts. The result panel is taken once, so the stage is shown and paid once, and the
/// extra-throw offer opens only while nothing is decided and the throws are really used up.
/// </summary>
public sealed class LevelOutcome
{
    public LevelResult Result { get; private set; }
    public LevelFailReason Reason { get; private set; }
    public bool IsDecided => Result != LevelResult.Undecided;
    /// <summary>The result panel has been shown (and paid).</summary>
    public bool ResultShown { get; private set; }
    /// <summary>What the result panel paid, line by line; empty until it is shown.</summary>
    public LevelEarnings Paid { get; private set; } = LevelEarnings.Empty;
    /// <summary>The last throw came to rest with enemies left: the extra-throw offer is due.</summary>
    public bool ExtraThrowDue { get; private set; }

    /// <summary>
    /// Claims the stage for <paramref name="result"/>. True when it now stands: it was undecided,
    /// or it was already decided the same way (a later caller of the same path). False when the
    /// other outcome came first; the caller then does nothing.
    /// </summary>
    public bool Decide(LevelResult result, LevelFailReason reason = LevelFailReason.None)
    {
        if (result == LevelResult.Undecided) throw new ArgumentOutOfRangeException(nameof(result));
        if (Result == LevelResult.Undecided)
        {
            Result = result;
            Reason = result == LevelResult.Failed ? reason : LevelFailReason.None;
            ExtraThrowDue = false;
            Log.Info(result == LevelResult.Completed ? "Stage outcome: completed" : $"Stage outcome: failed ({Describe(Reason)})");
            return true;
        }
        if (Result != result)
        {
            Log.Info($"Stage already {(Result == LevelResult.Completed ? "completed" : "failed")}; a later {(result == LevelResult.Completed ? "win" : "failure (" + Describe(reason) + ")")} changes nothing");
            return false;
        }
        if (Result == LevelResult.Failed && Reason == LevelFailReason.None) Reason = reason;
        return true;
    }

    /// <summary>True once: the caller shows the result panel for the outcome decided and pays <paramref name="earnings"/>.</summary>
    public bool TakeResultPanel(LevelResult result, LevelEarnings earnings)
    {
        if (ResultShown || !Decide(result)) return false;
        ResultShown = true;
        Paid = earnings;
        return true;
    }

    private LevelFailReason pendingFailure;

    /// <summary>
    /// A failure that stands unless the stage is won in the same frame: the broken head and the
    /// last kill of one impact come in the same batch of contacts, and which of them the physics
    /// reports first says nothing about the throw. A tie goes to the player.
    /// </summary>
    public void FailAtEndOfFrame(LevelFailReason reason)
    {
        // Decided already: the failure is refused (or stands) at once, and says so in the log.
        if (IsDecided) Decide(LevelResult.Failed, reason);
        else if (pendingFailure == LevelFailReason.None) pendingFailure = reason;
    }

    /// <summary>Decides a failure held back by <see cref="FailAtEndOfFrame"/>, unless a win came in the same frame.</summary>
    public void EndOfFrame()
    {
        if (pendingFailure == LevelFailReason.None) return;
        var reason = pendingFailure;
        pendingFailure = LevelFailReason.None;
        Decide(LevelResult.Failed, reason);
    }

    /// <summary>The last throw rested with enemies left; the offer may open while the stage stays undecided.</summary>
    public void ThrowsUsedUp()
    {
        if (!IsDecided) ExtraThrowDue = true;
    }

    /// <summary>The offer may open now: throws used up and nothing decided.</summary>
    public bool MayOfferExtraThrow => ExtraThrowDue && !IsDecided;

    /// <summary>An extra throw was given: the stage goes on undecided.</summary>
    public void ExtraThrowGiven() => ExtraThrowDue = false;

    private static string Describe(LevelFailReason reason) => reason == LevelFailReason.None ? "no reason given" : Text(reason);

    /// <summary>The failure panel's line for <paramref name="reason"/>; empty when there is nothing to say.</summary>
    public static string Text(LevelFailReason reason) => reason switch
    {
        LevelFailReason.HeadBroke => "Your head broke",
        LevelFailReason.OutOfThrows => "Out of throws",
        LevelFailReason.RestedShort => "Came to rest short of the flag",
        LevelFailReason.Burnt => "Burnt to a crisp",
        LevelFailReason.Dissolved => "Dissolved in acid",
        LevelFailReason.Electrocuted => "Electrocuted",
        LevelFailReason.ObjectivesMissed => "Objectives not met",
        LevelFailReason.FlagMissed => "Never reached the flag",
        _ => "",
    };
}
