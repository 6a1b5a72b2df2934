namespace Ragbones.Game;

/// <summary>How the local sponsor service behaves (the host's <c>--ads</c> option).</summary>
public enum SponsorMode
{
    /// <summary>Loads succeed after a short wait and the sponsor card shows.</summary>
    Ok,
    /// <summary>The sponsor has nothing to show: every load answers "no fill".</summary>
    Unavailable,
    /// <summary>The service is broken: loads fail with an error, and a card that is asked for fails to open.</summary>
    Failing,
}
