/*
 * Drives the sponsor ad service through loading, showing, closing, failing and refusing. The Run
 * helper puts the service and an AdFixture on one World, and the tests using it act through the
 * fixture's AdManager; two others call SponsorAdService directly on a bare World with a
 * HeadlessHost. Load delays, card countdowns and retries advance when a test steps the host, so
 * the step lengths must fit the delays and card lengths in force. Outcomes are read from
 * ShowingCard, the manager's flags and counters, and the captured log texts. GameData takes its
 * store through a static call, so a test sets its own store before anything else.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The local sponsor service and its cards, under the real <see cref="AdManager"/>.</summary>
public sealed class SponsorServiceTests
{
    /// <summary>A run where the player agreed to ads in an earlier session.</summary>
    private static (AdFixture F, SponsorAdService Sponsor) Run(SponsorMode mode = SponsorMode.Ok)
    {
        // One store serves both GameData and the installed services, and the consent value is
        // written before either receives it. The service is installed before the fixture is built
        // on the same world.
        var store = new InMemoryKeyValueStore();
        store.SetInt(StoredConsentPrompt.ConsentKey, 1);
        GameData.UseStore(store);
        var world = new World(11);
        var sponsor = GameServices.Install(world, store, mode, Path.Combine(Path.GetTempPath(), "ragbones-tests-unused"));
        // The 2 and 3 second card lengths are what the countdown texts and step times in the tests
        // are worked out from; change them together.
        sponsor.InterstitialSeconds = 2f;
        sponsor.RewardedSeconds = 3f;
        var f = new AdFixture(world: world);
        return (f, sponsor);
    }

    [Fact]
    public void Loads_take_a_while_and_then_a_rewarded_card_pays_only_when_watched_to_the_end()
    {
        var (f, sponsor) = Run();
        using var _ = f;
        // Nothing is on offer at the start or after 0.6 s, which shows that the load takes time;
        // the 8 s limit then makes a load that does not arrive fail the test instead of hanging
        // it.
        Assert.False(f.Manager.RewardedAdAvailable);
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Manager.RewardedAdAvailable);
        Assert.True(f.Host.StepUntil(() => f.Manager.RewardedAdAvailable, 8f));

        int paid = 0;
        f.Manager.OnRewardEarned += () => paid++;
        f.Manager.ShowRewardedAd();
        var card = Assert.IsType<SponsorCard>(sponsor.ShowingCard);
        Assert.True(card.Rewarded);
        Assert.Equal("Reward in 3 s", card.CountdownText);

        // Closed half-way: no reward, and the handler waits for the next one.
        f.Host.StepSeconds(1.5f);
        // A rewarded card accepts its close button during the countdown, here at 1.5 of 3 seconds,
        // while an interstitial refuses it until the count is over.
        Assert.True(card.CloseButton.Click());
        f.Host.Step(3);
        Assert.Null(sponsor.ShowingCard);
        Assert.Equal(0, paid);

        // The closed card is reloaded a second later; once that load is back, a fresh video shows.
        f.Host.StepSeconds(1.1f);
        // The flag is up while a load is under way, so waiting for it to drop tells the test that
        // the replacement video can be shown.
        Assert.True(f.Manager.alreadyCallingRewardedVideo);
        Assert.True(f.Host.StepUntil(() => !f.Manager.alreadyCallingRewardedVideo, 8f));
        f.Manager.ShowRewardedAd();
        Assert.Contains("Showing rewarded ad.", f.Logs.Texts);
        card = sponsor.ShowingCard!;
        // Stepping 3.2 s passes the 3 s card length. The reward is counted while the card is still
        // open, before the close button is clicked.
        f.Host.StepSeconds(3.2f);
        Assert.True(card.Finished);
        Assert.Equal("Reward earned!", card.CountdownText);
        f.Host.Step(3);
        Assert.Equal(1, paid);
        card.CloseButton.Click();
        f.Host.Step();
        Assert.Null(sponsor.ShowingCard);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void An_interstitial_card_counts_down_before_it_can_be_closed_and_catches_every_tap()
    {
        var (f, sponsor) = Run();
        using var _ = f;
        // Waits until the interstitial load has been asked for, then gives it 2.5 s to come back,
        // because ShowAd needs a loaded card.
        Assert.True(f.Host.StepUntil(() => f.Manager.alreadyCallingInterstitial, 6f));
        f.Host.StepSeconds(2.5f);
        f.Manager.ShowAd();
        var card = Assert.IsType<SponsorCard>(sponsor.ShowingCard);
        Assert.Contains("Showing interstitial ad.", f.Logs.Texts);
        Assert.Equal("You can close this in 2", card.CountdownText);

        // Click returns false while the countdown runs, and the step afterwards proves that no
        // delayed close was queued.
        Assert.False(card.CloseButton.Click());
        f.Host.Step();
        Assert.Same(card, sponsor.ShowingCard);

        // The card sits over everything: a tap anywhere lands on it, not on the game below.
        var backdrop = card.Transform.Find("Backdrop")!.GameObject.GetComponent<Image>()!;
        Assert.True(backdrop.RaycastTarget);
        Assert.Equal(SponsorCard.SortOrder, card.GetComponent<Canvas>()!.SortOrder);

        // Clicking the advert is logged but leaves the card up, so the countdown can still be
        // followed to its end.
        card.AdvertButton.Click();
        Assert.Contains("Interstitial ad was clicked.", f.Logs.Texts);

        f.Host.StepSeconds(2.1f);
        Assert.Equal("Thanks for watching", card.CountdownText);
        Assert.True(card.CloseButton.Click());
        f.Host.Step();
        Assert.Contains("Interstitial ad full screen content closed.", f.Logs.Texts);
        Assert.Null(sponsor.ShowingCard);
    }

    [Fact]
    public void The_card_counts_real_time_so_a_paused_game_still_gets_its_reward()
    {
        var (f, sponsor) = Run();
        using var _ = f;
        Assert.True(f.Host.StepUntil(() => f.Manager.RewardedAdAvailable, 8f));
        int paid = 0;
        f.Manager.OnRewardEarned += () => paid++;
        // The clock is stopped before the card opens, so a countdown that used scaled time would
        // stay at 3 s and pay nothing. The 3.5 s stepped here are real time.
        f.World.Clock.TimeScale = 0f;
        f.Manager.ShowRewardedAd();
        f.Host.StepSeconds(3.5f);
        Assert.Equal(1, paid);
        Assert.True(sponsor.ShowingCard!.Finished);
    }

    [Fact]
    public void With_nothing_to_show_the_loads_fail_three_retries_deep_and_no_ad_is_ever_offered()
    {
        var (f, sponsor) = Run(SponsorMode.Unavailable);
        using var _ = f;
        f.Host.StepSeconds(40f);

        Assert.False(f.Manager.RewardedAdAvailable);
        // One first attempt and three retries make four failures. After 40 s the count is still 4,
        // so no fifth attempt was made in that time.
        Assert.Equal(4, f.Manager.rewardedVideoFailCount);
        Assert.Equal(4, f.Logs.Texts.Count(t => t.StartsWith("Rewarded ad failed to load an ad with error : No fill")));
        // Asking for an ad when none is loaded must open no card, for either kind.
        f.Manager.ShowRewardedAd();
        f.Manager.ShowAd();
        Assert.Null(sponsor.ShowingCard);
    }

    [Fact]
    public void A_card_that_fails_to_open_is_reported_and_reloaded_and_leaves_the_game_running()
    {
        var (f, sponsor) = Run();
        using var _ = f;
        Assert.True(f.Host.StepUntil(() => f.Manager.RewardedAdAvailable, 8f));
        // The mode is switched after the load has succeeded, so that the failure happens at
        // opening and not at loading.
        sponsor.Mode = SponsorMode.Failing;
        f.Manager.ShowRewardedAd();
        f.Host.Step(2);

        Assert.Null(sponsor.ShowingCard);
        Assert.Contains(f.Logs.Texts, t => t.StartsWith("Rewarded ad failed to open full screen content with error : "));
        Assert.Equal(1f, f.World.Clock.TimeScale);
        // Earlier loads wrote the same log line, so the reload is measured as a difference:
        // exactly one more within 3.1 s.
        int loads = f.Logs.Count("Loading rewarded ad.");
        f.Host.StepSeconds(3.1f);
        Assert.Equal(loads + 1, f.Logs.Count("Loading rewarded ad."));
    }

    [Fact]
    public void A_shown_or_destroyed_card_cannot_be_shown_again()
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        var world = new World(2);
        var host = new HeadlessHost(world);
        // With the delays at zero, one host step completes the initialisation and another delivers
        // the loaded ad, so no timing enters the test.
        var sponsor = new SponsorAdService(world) { MinLoadSeconds = 0f, MaxLoadSeconds = 0f, InitializeSeconds = 0f };
        sponsor.Initialize(_ => { });
        host.Step();
        IAd? ad = null;
        sponsor.Load(AdKind.Interstitial, "unit", (a, _) => ad = a);
        host.Step();
        var errors = new List<string>();
        ad!.FullScreenFailed += e => errors.Add(e.Message);

        // The first Show is valid and adds no error. The second is refused as already shown; after
        // Destroy the message changes, so being destroyed takes precedence over having been shown.
        ad.Show();
        Assert.False(ad.CanShow());
        ad.Show();
        ad.Destroy();
        ad.Show();
        host.Step();

        Assert.Equal(["The ad has already been shown.", "The ad was destroyed and cannot be shown."], errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_rewarded_interstitial_pauses_the_level_or_menu_and_time_runs_again_when_its_card_closes_or_fails(bool failing, bool inMenu)
    {
        var (f, sponsor) = Run();
        using var _ = f;
        var time = f.World.CreateObject("Time").AddComponent<TimeManager>();
        // The level controller or the menu only has to be there, holding its time control; neither needs to run.
        Component owner = inMenu
            ? f.World.CreateObject("Menu").AddComponent<MainMenu>(m => m.timeManager = time)
            : f.World.CreateObject("Level").AddComponent<GameManager>(g => g.timeManager = time);
        // Disabled before the host is stepped again, so the owner's own frame logic stays out of
        // the test.
        owner.Enabled = false;
        // The flag and the fail count alone would also hold before a load had begun, so the loaded
        // log line is required as well.
        Assert.True(f.Host.StepUntil(() => !f.Manager.alreadyCallingRewardedInterstitial && f.Manager.rewardedInterstitialFailCount == 0
            && f.Logs.Texts.Any(t => t.StartsWith("Rewarded interstitial ad loaded")), 10f));

        if (failing) sponsor.Mode = SponsorMode.Failing;
        f.Manager.ShowRewardedInterstitialAd();
        f.Host.Step(2);
        // A card that failed to open leaves nothing to close; both cases then meet in the same
        // final checks, which demand that time runs again.
        if (!failing)
        {
            Assert.Equal(0f, f.World.Clock.TimeScale);
            f.Host.StepSeconds(1f);
            Assert.Equal(0f, f.World.Clock.TimeScale);
            sponsor.ShowingCard!.CloseButton.Click();
        }
        f.Host.Step(2);

        Assert.Null(sponsor.ShowingCard);
        Assert.False(time.isPaused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void A_load_before_the_service_is_initialised_is_refused()
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        var world = new World(2);
        var host = new HeadlessHost(world);
        var sponsor = new SponsorAdService(world) { MinLoadSeconds = 0f, MaxLoadSeconds = 0f, InitializeSeconds = 0f };
        var answers = new List<(IAd? Ad, AdError? Error)>();
        // Too early a load still answers through its callback, with a null ad and an error. The
        // same call after Initialize gives an ad and a null error, so the order of the two calls
        // is what decides.
        sponsor.Load(AdKind.RewardedVideo, "unit", (a, e) => answers.Add((a, e)));
        host.Step();
        sponsor.Initialize(_ => { });
        host.Step();
        sponsor.Load(AdKind.RewardedVideo, "unit", (a, e) => answers.Add((a, e)));
        host.Step();

        Assert.Equal(2, answers.Count);
        Assert.Null(answers[0].Ad);
        Assert.Equal("The sponsor service has not been initialised.", answers[0].Error?.Message);
        Assert.NotNull(answers[1].Ad);
        Assert.Null(answers[1].Error);
    }
}
