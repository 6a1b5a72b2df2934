using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The sponsor's full-screen card: a made-up advert, a countdown and a close button. It sits
/// above every other canvas and catches every tap, so nothing under it can be pressed. An
/// interstitial can be closed once its countdown ends; a rewarded card can be closed at any
/// time but earns its reward only when watched to the end. It counts real time and survives
/// scene loads, so its close is never lost.
/// </summary>
public sealed class SponsorCard : Component
{
    public const int SortOrder = 1000;

    private static readonly (string Tagline, Color Accent)[] Looks =
    [
        ("Patch up after every fall. Splints sold separately.", new Color(32, 150, 140)),
        ("Planks, ropes and crash barriers since 1902.", new Color(230, 120, 40)),
        ("Cover for what goes up. And what comes down.", new Color(60, 110, 200)),
        ("Land softly. Mostly.", new Color(90, 160, 60)),
    ];

    private SponsorAd _ad = null!;
    private float _duration;
    private float _elapsed;
    private bool _finished;
    private bool _closed;
    private Text _countdown = null!;
    private int _shownSeconds = -1;
    private bool _shownFinished;
    private Image _progress = null!;

    public Button CloseButton { get; private set; } = null!;
    /// <summary>The advert itself; tapping it counts as a click on the ad.</summary>
    public Button AdvertButton { get; private set; } = null!;
    public AdKind Kind => _ad.Kind;
    public bool Rewarded => _ad.Kind != AdKind.Interstitial;
    /// <summary>The countdown has run out: an interstitial may close, a rewarded card has paid.</summary>
    public bool Finished => _finished;
    public float SecondsLeft => MathF.Max(0f, _duration - _elapsed);
    public string CountdownText => _countdown.Content;

    /// <summary>Raised once, after the card has gone.</summary>
    public event Action? Closed;

    internal static SponsorCard Show(World world, SponsorAd ad, float seconds)
    {
        var canvas = Widgets.Canvas(world, "Sponsor card", SortOrder);
        world.DontDestroyOnLoad(canvas.GameObject);
        var card = canvas.GameObject.AddComponent<SponsorCard>(c =>
        {
            c._ad = ad;
            c._duration = MathF.Max(0f, seconds);
        });
        card.Build(canvas.Transform);
        card.Refresh();
        return card;
    }

    private void Build(Transform root)
    {
        var (tagline, accent) = Looks[(_ad.Number - 1) % Looks.Length];
        // The backdrop takes every tap that misses the card's own buttons.
        Widgets.Panel(root, "Backdrop", new Color(8, 10, 18, 235));
        // The frame is the game's own navy card; only the advert inside wears the sponsor's colours.
        var frame = Widgets.Panel(root, "Frame", Color.White, HudArt.Card, Anchor.Center, size: new Vector2(1300f, 780f)).Transform;

        Widgets.Text(frame, "Sponsored", Rewarded ? "SPONSORED  ·  REWARDED" : "SPONSORED", 30, Anchor.TopLeft, new Vector2(40f, -36f),
            new Vector2(600f, 44f), HudArt.TextMuted, Alignment.MiddleLeft, bold: true);
        _countdown = Widgets.Text(frame, "Countdown", "", 34, Anchor.TopRight, new Vector2(-170f, -40f), new Vector2(560f, 48f),
            HudArt.TextLight, Alignment.MiddleRight, bold: true);

        AdvertButton = Widgets.Button(frame, "Advert", null, _ad.RaiseClicked, anchor: Anchor.Center, position: new Vector2(0f, 0f),
            size: new Vector2(1140f, 440f), color: accent);
        var advert = AdvertButton.Transform;
        Widgets.Text(advert, "Headline", _ad.Sponsor, 86, Anchor.Center, new Vector2(0f, 70f), new Vector2(1100f, 120f), Color.White, bold: true);
        Widgets.Text(advert, "Tagline", tagline, 42, Anchor.Center, new Vector2(0f, -40f), new Vector2(1060f, 70f), new Color(255, 255, 255, 230));
        Widgets.Text(advert, "Learn more", "Tap to learn more", 30, Anchor.Bottom, new Vector2(0f, 40f), new Vector2(600f, 44f), new Color(255, 255, 255, 200));

        var bar = Widgets.Panel(frame, "Progress", new Color(12, 18, 38), anchor: Anchor.Bottom, position: new Vector2(0f, 60f), size: new Vector2(1140f, 22f));
        _progress = Widgets.Image(bar.Transform, "Fill", null, Anchor.Stretch, size: Vector2.Zero, color: accent);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.RaycastTarget = false;

        CloseButton = Widgets.Button(frame, "Close", "X", Close, HudArt.ButtonRed, Anchor.TopRight, new Vector2(-30f, -30f),
            new Vector2(110f, 110f), Color.White, 56);
        var label = CloseButton.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.Color = HudArt.TextLight;
            label.Bold = true;
        }
    }

    protected override void Update()
    {
        if (_closed || _finished) return;
        // Real time: the game may be paused or slowed under the card.
        _elapsed += Clock.UnscaledDeltaTime;
        if (_elapsed >= _duration) Finish();
        Refresh();
    }

    private void Finish()
    {
        _finished = true;
        if (!Rewarded) return;
        try { _ad.RewardEarned?.Invoke(new AdReward("sponsor reward", 1)); }
        catch (Exception ex) { Log.Error($"Sponsor card: the reward callback failed: {ex}"); }
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(SecondsLeft);
        // The text changes once a second, not every frame: build it only then.
        if (left != _shownSeconds || _finished != _shownFinished)
        {
            _shownSeconds = left;
            _shownFinished = _finished;
            _countdown.Content = (Rewarded, _finished) switch
            {
                (true, false) => $"Reward in {left} s",
                (true, true) => "Reward earned!",
                (false, false) => $"You can close this in {left}",
                (false, true) => "Thanks for watching",
            };
        }
        _progress.FillAmount = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        CloseButton.Interactable = Rewarded || _finished;
    }

    /// <summary>Closes the card: what the close button does. An interstitial stays until its countdown is over.</summary>
    public void Close()
    {
        if (_closed || (!Rewarded && !_finished)) return;
        _closed = true;
        Destroy(GameObject);
        _ad.RaiseClosed();
        Closed?.Invoke();
    }
}
