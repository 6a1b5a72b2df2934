using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// An ad service the test drives by hand: loads and initialisation wait until the test
/// completes them, and every ad can be made to close, fail or pay its reward.
/// </summary>
internal sealed class FakeAdService : IAdService
{
    public AdUnitIds TestUnitIds { get; } = new("test-i", "test-ri", "test-rv");

    public List<Action<AdInitStatus?>> Initializations { get; } = new();
    public List<(AdKind Kind, string Unit, Action<IAd?, AdError?> Done)> Loads { get; } = new();

    public void Initialize(Action<AdInitStatus?> completed) => Initializations.Add(completed);

    public void Load(AdKind kind, string unitId, Action<IAd?, AdError?> completed) => Loads.Add((kind, unitId, completed));

    public int LoadsOf(AdKind kind) => Loads.Count(l => l.Kind == kind);

    /// <summary>Answers the latest load of a kind with a fresh ad.</summary>
    public FakeAd Fill(AdKind kind)
    {
        var ad = new FakeAd(kind);
        Loads.Last(l => l.Kind == kind).Done(ad, null);
        return ad;
    }

    public void Fail(AdKind kind, string error = "No fill.") => Loads.Last(l => l.Kind == kind).Done(null, new AdError(3, error));

    public void CompleteInitialization(bool ok = true)
    {
        foreach (var done in Initializations.ToArray()) done(ok ? new AdInitStatus("ready") : null);
    }
}

internal sealed class FakeAd(AdKind kind) : IAd
{
    private Action<AdReward>? _reward;

    public AdKind Kind { get; } = kind;
    public string ResponseInfo => "fake response";
    public bool Shown { get; private set; }
    public bool Destroyed { get; private set; }
    public int ShowCalls { get; private set; }

    public bool CanShow() => !Shown && !Destroyed;

    public void Show(Action<AdReward>? rewardEarned = null)
    {
        ShowCalls++;
        Shown = true;
        _reward = rewardEarned;
    }

    public void Destroy() => Destroyed = true;

    public void EarnReward() => _reward!(new AdReward("coins", 10));
    public void Close() => FullScreenClosed?.Invoke();
    public void FailToShow(string error) => FullScreenFailed?.Invoke(new AdError(1, error));
    public void RaiseAll()
    {
        Paid?.Invoke(new AdValue(1500, "USD"));
        ImpressionRecorded?.Invoke();
        Clicked?.Invoke();
        FullScreenOpened?.Invoke();
    }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;
}

/// <summary>A consent component that says what it is told and completes when the test says.</summary>
internal sealed class FakeConsent : IConsentPrompt
{
    public ConsentStatus Status { get; set; } = ConsentStatus.Obtained;
    public bool CanRequestAds { get; set; } = true;
    public List<Action<string?>> Gathers { get; } = new();

    public void Gather(Action<string?> completed) => Gathers.Add(completed);

    public void Complete(string? error = null)
    {
        foreach (var g in Gathers.ToArray()) g(error);
    }
}
