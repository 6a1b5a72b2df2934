namespace Ragbones.Engine;

public enum AdKind { Interstitial, RewardedInterstitial, RewardedVideo }

/// <summary>An error the ad service reports; <see cref="Message"/> is the text the game logs.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => Message;
}

/// <summary>Revenue of one shown ad, in millionths of the currency unit.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>What the service says the user earned; the game decides the real reward itself.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Outcome of initialisation; a completion with none (null) means it failed.</summary>
public sealed record AdInitStatus(string Description);

/// <summary>One ad unit identifier per kind, as configured (or as the service publishes for test builds).</summary>
public sealed record AdUnitIds(string Interstitial, string RewardedInterstitial, string RewardedVideo)
{
    public string For(AdKind kind) => kind switch
    {
        AdKind.Interstitial => Interstitial,
        AdKind.RewardedInterstitial => RewardedInterstitial,
        AdKind.RewardedVideo => RewardedVideo,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}

/// <summary>
/// A full-screen advertising service. Every completion and event is raised on the main
/// thread (an implementation that works elsewhere posts to the main-thread queue).
/// </summary>
public interface IAdService
{
    /// <summary>The identifiers a test build uses instead of its configured ones.</summary>
    AdUnitIds TestUnitIds { get; }

    /// <summary>Initialises once per run; completes with a status, or with null when it failed and may be tried again.</summary>
    void Initialize(Action<AdInitStatus?> completed);

    /// <summary>Requests one ad; completes with the ad, or with an error (either may be null in a broken service).</summary>
    void Load(AdKind kind, string unitId, Action<IAd?, AdError?> completed);
}

/// <summary>One loaded ad. After <see cref="Destroy"/> it can no longer be shown.</summary>
public interface IAd
{
    AdKind Kind { get; }
    /// <summary>The service's description of the response that filled the ad, for the log.</summary>
    string ResponseInfo { get; }

    /// <summary>Availability: loaded, not yet shown and not destroyed.</summary>
    bool CanShow();

    /// <summary>Shows the ad full screen. For the rewarded kinds, <paramref name="rewardEarned"/> runs if the user earns the reward.</summary>
    void Show(Action<AdReward>? rewardEarned = null);

    void Destroy();

    event Action<AdValue>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenOpened;
    event Action? FullScreenClosed;
    event Action<AdError>? FullScreenFailed;
}
