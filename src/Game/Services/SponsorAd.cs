/*
 * Holds one ad that SponsorAdService creates when a load succeeds and guards its single showing.
 * Show either queues a failure through the service or opens the card and raises the opening events
 * before returning. Click and close events come later, through the internal Raise methods.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>One loaded sponsor card. It can be shown once; after that, or once destroyed, it cannot be shown.</summary>
public sealed class SponsorAd : IAd
{
    private static readonly string[] Sponsors = ["Bonecraft Bandages", "Splint & Sons Hardware", "Gravity Mutual Insurance", "Crash Mat Emporium"];
    private readonly SponsorAdService _service;
    private bool _shown;
    private bool _destroyed;

    internal SponsorAd(SponsorAdService service, AdKind kind, string unitId, int number)
    {
        _service = service;
        Kind = kind;
        UnitId = unitId;
        Number = number;
        // Numbers start at 1 and wrap round the four names: 1 gives index 0, 4 gives index 3, 5
        // gives index 0 again.
        Sponsor = Sponsors[(number - 1) % Sponsors.Length];
        ResponseInfo = $"sponsor card #{number} ({Sponsor}) for unit {unitId}";
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public int Number { get; }
    public string Sponsor { get; }
    public string ResponseInfo { get; }
    public bool IsDestroyed => _destroyed;

    /// <summary>Set while the card is shown: the reward callback of this show.</summary>
    internal Action<AdReward>? RewardEarned { get; private set; }

    public bool CanShow() => !_shown && !_destroyed;

    public void Show(Action<AdReward>? rewardEarned = null)
    {
        // A refusal in Failing mode leaves _shown false, so the same ad can still be shown once
        // the mode changes.
        if (!CanShow() || _service.Mode == SponsorMode.Failing)
        {
            var error = _destroyed ? new AdError(4, "The ad was destroyed and cannot be shown.")
                : _shown ? new AdError(4, "The ad has already been shown.")
                : new AdError(0, "Internal error: the sponsor card could not be opened.");
            // Reported a frame later, as a real service would, never from inside the show call.
            _service.Later(() => FullScreenFailed?.Invoke(error));
            return;
        }
        // Set before anything is opened or raised, so a handler that calls Show again is refused.
        _shown = true;
        RewardEarned = rewardEarned;
        _service.Open(this);
        FullScreenOpened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(Kind == AdKind.Interstitial ? 1200 : 4500, "USD"));
    }

    public void Destroy() => _destroyed = true;

    /// <summary>
    /// An event can be raised only inside its declaring class, so other classes need these two
    /// methods.
    /// </summary>
    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseClosed() => FullScreenClosed?.Invoke();

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;
}
