using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The game's own advertising service: it "loads" sponsor cards after a realistic wait and
/// shows them full screen, drawn with the game's widgets, with a countdown and a close
/// button. Everything it reports is raised on the main thread from its world's frame.
/// <para>
/// Waits and countdowns run in real time, so slow motion or a paused game cannot stretch
/// them, and the service never touches the time scale: closing its card can never leave
/// the game paused.
/// </para>
/// </summary>
public sealed class SponsorAdService : IAdService
{
    private readonly World _world;
    private SponsorDriver? _driver;
    private int _nextAd;

    public SponsorAdService(World world, SponsorMode mode = SponsorMode.Ok)
    {
        _world = world;
        Mode = mode;
    }

    /// <summary>Can be changed at any time; a load in flight answers by the mode at the moment it completes.</summary>
    public SponsorMode Mode { get; set; }

    /// <summary>Shortest and longest wait of a load, in real seconds; each load waits a random time between them.</summary>
    public float MinLoadSeconds { get; set; } = 0.6f;
    public float MaxLoadSeconds { get; set; } = 2.4f;
    public float InitializeSeconds { get; set; } = 0.3f;

    /// <summary>Seconds before an interstitial card can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    /// <summary>Seconds a rewarded card must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    public AdUnitIds TestUnitIds { get; } = new("sponsor-test/interstitial", "sponsor-test/rewarded-interstitial", "sponsor-test/rewarded-video");

    /// <summary>The card on screen, if any.</summary>
    public SponsorCard? ShowingCard => _driver is { IsDestroyed: false } d ? d.Card : null;

    internal World World => _world;

    /// <summary>Set once an initialisation has completed; until then every load is refused, as a real service's would be.</summary>
    public bool Initialized { get; private set; }

    public void Initialize(Action<AdInitStatus?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Driver.After(InitializeSeconds, () =>
        {
            Initialized = true;
            completed(new AdInitStatus("Sponsor service ready"));
        });
    }

    public void Load(AdKind kind, string unitId, Action<IAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        float wait = MinLoadSeconds + _world.Random.Value * MathF.Max(0f, MaxLoadSeconds - MinLoadSeconds);
        int number = ++_nextAd;
        bool initialized = Initialized;
        Driver.After(wait, () =>
        {
            if (!initialized)
            {
                // The game starts the service only once the player has said yes to ads: a load before
                // that is a request nobody agreed to, and a sponsor would not fill it either.
                completed(null, new AdError(2, "The sponsor service has not been initialised."));
                return;
            }
            if (string.IsNullOrWhiteSpace(unitId))
            {
                completed(null, new AdError(1, "Invalid request: no ad unit identifier was given."));
                return;
            }
            switch (Mode)
            {
                case SponsorMode.Unavailable:
                    completed(null, new AdError(3, "No fill: the sponsor has no ad to show right now."));
                    break;
                case SponsorMode.Failing:
                    completed(null, new AdError(0, "Internal error: the sponsor service did not answer."));
                    break;
                default:
                    completed(new SponsorAd(this, kind, unitId, number), null);
                    break;
            }
        });
    }

    internal void Open(SponsorAd ad) => Driver.Open(ad);

    internal void Later(Action action) => Driver.After(0f, action);

    private SponsorDriver Driver
    {
        get
        {
            if (_driver is { IsDestroyed: false }) return _driver;
            var go = _world.CreateObject("Sponsor service");
            _world.DontDestroyOnLoad(go);
            return _driver = go.AddComponent<SponsorDriver>(d => d.Service = this);
        }
    }
}

/// <summary>The service's presence in the world: its real-time waits and the card it shows.</summary>
internal sealed class SponsorDriver : Component
{
    private readonly List<(float At, Action Action)> _waits = new();
    private readonly List<(float At, Action Action)> _due = new();

    public SponsorAdService Service { get; set; } = null!;
    public SponsorCard? Card { get; private set; }

    public void After(float seconds, Action action) => _waits.Add((Clock.UnscaledTime + MathF.Max(0f, seconds), action));

    public void Open(SponsorAd ad)
    {
        Card = SponsorCard.Show(World, ad, ad.Kind == AdKind.Interstitial ? Service.InterstitialSeconds : Service.RewardedSeconds);
        Card.Closed += () => Card = null;
    }

    protected override void Update()
    {
        if (_waits.Count == 0) return;
        float now = Clock.UnscaledTime;
        _due.Clear();
        for (int i = 0; i < _waits.Count; i++)
            if (_waits[i].At <= now) _due.Add(_waits[i]);
        if (_due.Count == 0) return;
        _waits.RemoveAll(w => w.At <= now);
        foreach (var (_, action) in _due)
        {
            // The game's handlers run inside these; one that throws must not take the rest with it.
            try { action(); }
            catch (Exception ex) { Log.Error($"Sponsor service: a completion failed: {ex}"); }
        }
    }
}
