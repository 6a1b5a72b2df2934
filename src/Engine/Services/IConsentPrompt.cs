namespace Ragbones.Engine;

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>Asks the user for consent to ads before any are requested.</summary>
public interface IConsentPrompt
{
    ConsentStatus Status { get; }

    /// <summary>True once ads may be requested (consent given now or in an earlier run, or not needed).</summary>
    bool CanRequestAds { get; }

    /// <summary>Shows the consent form when one is required; completes on the main thread with null, or with an error text.</summary>
    void Gather(Action<string?> completed);
}
