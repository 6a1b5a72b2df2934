/*
 * Drives AdManager with a fake ad service and a fake consent prompt in a headless world, where
 * delays pass only as the test steps the host. The usual path is Ready, which answers consent and
 * initialisation, then a step past the scheduled loads, then Fill or Fail to answer them by hand.
 * Results are read from load and show counts, exact log texts and reward handler runs.
 * Initialisation state is static on AdManager, so it is forgotten before a new manager is created.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class AdManagerTests
{
    /// <summary>An initialised manager over a fake service, with nothing loaded yet.</summary>
    private static (AdFixture F, FakeAdService Ads) Ready()
    {
        var ads = new FakeAdService();
        var consent = new FakeConsent();
        var f = new AdFixture(ads, consent);
        // The order matters: the fixture has already stepped a frame, so the manager is waiting
        // for consent, and the answer to consent is what makes it ask for the initialisation
        // completed next. No time passes here, so the scheduled loads are still to come.
        consent.Complete();
        ads.CompleteInitialization();
        return (f, ads);
    }

    /// <summary>Steps past the loads the initialisation schedules and fills the two rewarded kinds.</summary>
    private static (FakeAd Video, FakeAd Interstitial) LoadRewarded(AdFixture f, FakeAdService ads)
    {
        // 3.1 s is past the first loads of both rewarded kinds but short of the interstitial's,
        // which comes 5 s after initialisation. A test that needs all three must step further.
        f.Host.StepSeconds(3.1f);
        return (ads.Fill(AdKind.RewardedVideo), ads.Fill(AdKind.RewardedInterstitial));
    }

    [Fact]
    public void Initialisation_asked_for_at_start_up_and_again_after_consent_runs_once()
    {
        var ads = new FakeAdService();
        var consent = new FakeConsent { CanRequestAds = true };
        using var f = new AdFixture(ads, consent);

        consent.Complete();
        // One bare initialisation at start-up (consent from an earlier run), one through the manager's own.
        Assert.Equal(2, ads.Initializations.Count);
        // IsInitialized has three states: false while an initialisation is under way, true once it
        // succeeded, and null when it failed and may be tried again.
        Assert.Equal(false, AdManager.IsInitialized);
        ads.CompleteInitialization();
        Assert.Equal(true, AdManager.IsInitialized);
        Assert.Equal(1, f.Logs.Count("Gathering consent."));

        // Six seconds covers all the scheduled first loads. One of each kind shows that the two
        // initialisations did not schedule them twice.
        f.Host.StepSeconds(6f);
        Assert.Equal(1, ads.LoadsOf(AdKind.RewardedVideo));
        Assert.Equal(1, ads.LoadsOf(AdKind.RewardedInterstitial));
        Assert.Equal(1, ads.LoadsOf(AdKind.Interstitial));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Initialisation_waits_for_consent_and_does_not_happen_without_it(bool given, int initializations)
    {
        var ads = new FakeAdService();
        var consent = new FakeConsent { CanRequestAds = false };
        using var f = new AdFixture(ads, consent);
        Assert.Empty(ads.Initializations);

        // The permission is set before the answer is delivered, because the manager decides on
        // initialising when the answer arrives.
        consent.CanRequestAds = given;
        consent.Complete(given ? null : "the form could not be shown");

        Assert.Equal(initializations, ads.Initializations.Count);
        if (!given) Assert.Contains("Failed to gather consent with error: the form could not be shown", f.Logs.Texts);
    }

    [Fact]
    public void A_failed_initialisation_can_be_tried_again()
    {
        var ads = new FakeAdService();
        using var f = new AdFixture(ads, new FakeConsent { CanRequestAds = false });
        // This calls the manager directly, without the consent answer. As CanRequestAds is false,
        // start-up made no initialisation of its own, so the count of 2 below is made up of the
        // two calls here.
        f.Manager.InitializeAds();
        ads.CompleteInitialization(ok: false);
        // A failure must give null rather than false, since false means one is still running and
        // would hold back the second try.
        Assert.Null(AdManager.IsInitialized);

        f.Manager.InitializeAds();
        Assert.Equal(2, ads.Initializations.Count);
    }

    [Fact]
    public void ShowAd_with_nothing_loaded_starts_one_load_and_a_second_request_meanwhile_starts_none()
    {
        var (f, ads) = Ready();
        // The fixture comes out of a tuple, so it is put in a second variable for using to dispose
        // it, which ends the log capture when the test ends.
        using var _ = f;
        f.Logs.Clear();

        f.Manager.ShowAd();
        f.Manager.ShowAd();

        // No time has been stepped since Ready, so the load scheduled at 5 s has not been made.
        // The single load comes from the first ShowAd, and the second call finds it in flight.
        Assert.Equal(1, ads.LoadsOf(AdKind.Interstitial));
        Assert.Equal(2, f.Logs.Count("Interstitial ad is not ready yet."));

        var ad = ads.Fill(AdKind.Interstitial);
        f.Manager.ShowAd();
        Assert.Equal(1, ad.ShowCalls);
        Assert.Contains("Showing interstitial ad.", f.Logs.Texts);
    }

    [Fact]
    public void Four_failed_loads_retry_three_times_three_seconds_apart_then_wait_for_the_next_request()
    {
        var (f, ads) = Ready();
        using var _ = f;
        // The first load is the one the initialisation schedules 5 s after it.
        f.Host.StepSeconds(5.1f);
        // Each pass checks both sides of the 3 s delay: after failure 1 the count is still 1 at
        // 2.9 s, and the next pass finds 2 at 3.1 s. The fourth failure schedules nothing, which
        // leaves one first load and three retries, 4 in all.
        for (int failure = 1; failure <= 4; failure++)
        {
            Assert.Equal(failure, ads.LoadsOf(AdKind.Interstitial));
            ads.Fail(AdKind.Interstitial);
            f.Host.StepSeconds(2.9f);
            Assert.Equal(failure, ads.LoadsOf(AdKind.Interstitial));
            f.Host.StepSeconds(0.2f);
        }
        f.Host.StepSeconds(20f);
        Assert.Equal(4, ads.LoadsOf(AdKind.Interstitial));
        Assert.Equal(4, f.Logs.Count("Interstitial ad failed to load an ad with error : No fill."));

        // A new request still loads after the retries are used up, so running out of them does not
        // shut the kind off for good.
        f.Manager.ShowAd();
        Assert.Equal(5, ads.LoadsOf(AdKind.Interstitial));
    }

    [Fact]
    public void A_load_that_answers_with_neither_ad_nor_error_counts_as_a_failure()
    {
        var (f, ads) = Ready();
        using var _ = f;
        f.Host.StepSeconds(1.1f);
        // The load's callback is called directly with two nulls, an answer that is neither an ad
        // nor an error.
        ads.Loads.Last(l => l.Kind == AdKind.RewardedVideo).Done(null, null);

        Assert.Contains("Unexpected error: Rewarded load event fired with null ad and null error.", f.Logs.Texts);
        // The in-flight flag has to be cleared here as after an ordinary failure, or later loads
        // would be taken for duplicates and not start.
        Assert.False(f.Manager.alreadyCallingRewardedVideo);
        Assert.Equal(1, f.Manager.rewardedVideoFailCount);
    }

    [Fact]
    public void With_no_rewarded_video_held_nothing_is_shown_and_the_selected_object_is_reset()
    {
        var (f, ads) = Ready();
        using var _ = f;
        GameData.Instance.SelectedObject = 2;
        f.Manager.Load_rewardedVideo();
        int loads = ads.LoadsOf(AdKind.RewardedVideo);

        // No time has passed since Ready, so no rewarded interstitial has been loaded that could
        // take the video's place.
        f.Manager.ShowRewardedAd();

        Assert.Equal(0, GameData.Instance.SelectedObject);
        Assert.Contains("Rewarded ad and rewarded video are not ready yet. ", f.Logs.Texts);
        // The new load waits a second, and this one is still in flight, so it starts none.
        f.Host.StepSeconds(1.1f);
        Assert.Equal(loads, ads.LoadsOf(AdKind.RewardedVideo));
    }

    [Fact]
    public void Handlers_of_a_video_closed_before_its_reward_stay_and_run_with_the_next_reward()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var (video, _) = LoadRewarded(f, ads);
        Assert.True(f.Manager.RewardedAdAvailable);
        int paid = 0;
        f.Manager.OnRewardEarned += () => paid++;

        f.Manager.ShowRewardedAd();
        Assert.Equal(1, video.ShowCalls);
        video.Close();
        // Rewards reach the handlers a frame or two after the callback, so three steps are enough
        // for a wrong payment to show up.
        f.Host.Step(3);
        Assert.Equal(0, paid);

        f.Host.StepSeconds(1.1f);
        var next = ads.Fill(AdKind.RewardedVideo);
        f.Manager.ShowRewardedAd();
        // No handler was added for this video: the one that pays is left over from the video
        // closed early.
        next.EarnReward();
        f.Host.Step(3);
        Assert.Equal(1, paid);

        // Emptied after paying: another reward pays nobody.
        f.Host.StepSeconds(1.1f);
        var third = ads.Fill(AdKind.RewardedVideo);
        f.Manager.ShowRewardedAd();
        third.EarnReward();
        f.Host.Step(3);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_rewarded_interstitial_closed_without_its_reward_empties_the_handlers()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var (_, interstitial) = LoadRewarded(f, ads);
        int paid = 0;
        f.Manager.OnRewardEarned += () => paid++;

        f.Manager.ShowRewardedInterstitialAd();
        // Showing the interstitial leaves no rewarded ad on offer, although the video loaded
        // beside it was never shown. A fresh video load is there to be filled 1.1 s later.
        Assert.False(f.Manager.RewardedAdAvailable);
        interstitial.Close();
        f.Host.Step(3);

        f.Host.StepSeconds(1.1f);
        var video = ads.Fill(AdKind.RewardedVideo);
        f.Manager.ShowRewardedAd();
        video.EarnReward();
        f.Host.Step(3);
        // This is the opposite of the closed video, whose handlers stay for the next reward:
        // closing the interstitial drops them, so the later video pays nobody.
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Within_a_second_of_a_closed_video_a_rewarded_interstitial_stands_in_and_after_the_reload_starts_nothing_shows()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var (video, interstitial) = LoadRewarded(f, ads);
        f.Manager.ShowRewardedAd();
        // No step follows the close, so the reload due a second later has not run when the next
        // request comes.
        video.Close();

        // The closed video is destroyed but still held: the rewarded interstitial shows instead.
        f.Manager.ShowRewardedAd();
        Assert.Equal(1, interstitial.ShowCalls);
        Assert.Contains("Rewarded ad is not ready yet. Showing Rewarded_Interstitial", f.Logs.Texts);

        // A second later the reload has forgotten the old video and is still loading.
        f.Host.StepSeconds(1.1f);
        GameData.Instance.SelectedObject = 1;
        f.Manager.ShowRewardedAd();
        // The reset from 1 to 0 marks a request that found nothing to show, and both show counts
        // stay at 1.
        Assert.Equal(0, GameData.Instance.SelectedObject);
        Assert.Equal(1, video.ShowCalls);
        Assert.Equal(1, interstitial.ShowCalls);
    }

    [Fact]
    public void The_reward_runs_after_one_real_frame_outside_the_callback_even_while_the_game_is_paused()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var (video, _) = LoadRewarded(f, ads);
        var ran = new List<(int Frame, float Scale)>();
        f.Manager.OnRewardEarned += () => ran.Add((f.World.Clock.FrameCount, f.World.Clock.TimeScale));
        f.Manager.ShowRewardedAd();
        // The clock is stopped before the reward, so a wait measured in game time would never end.
        // The handler can only run if the wait counts real frames.
        f.World.Clock.TimeScale = 0f;

        int frame = f.World.Clock.FrameCount;
        video.EarnReward();
        Assert.Empty(ran);
        f.Host.Step();
        Assert.Empty(ran);
        f.Host.Step(2);

        var (at, scale) = Assert.Single(ran);
        // If the reward is earned at frame 100, the handler must report 101 or 102: never the
        // frame of the callback itself, and no later than two frames on.
        Assert.InRange(at, frame + 1, frame + 2);
        // The scale is read inside the handler, so 0 shows that it ran during the pause and not
        // after the game was resumed.
        Assert.Equal(0f, scale);
    }

    [Fact]
    public void A_reward_handler_that_throws_is_logged_and_the_others_still_get_the_reward()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var (video, _) = LoadRewarded(f, ads);
        var ran = new List<string>();
        f.Manager.OnRewardEarned += () => ran.Add("first");
        // The throwing handler sits in the middle on purpose. Invoking the event as a whole would
        // stop at it and never reach the third, so the manager has to call the handlers one by
        // one.
        f.Manager.OnRewardEarned += () => throw new InvalidOperationException("screen gone");
        f.Manager.OnRewardEarned += () => ran.Add("third");
        f.Manager.ShowRewardedAd();
        video.EarnReward();
        f.Host.Step(3);

        Assert.Equal(["first", "third"], ran);
        Assert.Contains(f.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("screen gone"));
        // Nothing is asserted after these frames, but an exception that escaped into a later step
        // would fail the test here.
        f.Host.Step(10);
    }

    /// <summary>
    /// The second value is the name the manager puts at the start of its log lines. A rewarded
    /// video is logged as plain "Rewarded", so the names cannot be made from the enum.
    /// </summary>
    public static TheoryData<AdKind, string> Kinds => new()
    {
        { AdKind.Interstitial, "Interstitial" },
        { AdKind.RewardedVideo, "Rewarded" },
        { AdKind.RewardedInterstitial, "Rewarded interstitial" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ad_events_are_logged_and_a_close_or_a_failure_reloads_after_one_or_three_seconds(AdKind kind, string k)
    {
        var (f, ads) = Ready();
        using var _ = f;
        // The interstitial loads last, at 5 s, so by now each of the three kinds has a load
        // waiting to be filled.
        f.Host.StepSeconds(5.1f);
        var ad = ads.Fill(kind);
        Assert.Contains($"{k} ad loaded with response : fake response", f.Logs.Texts);

        ad.RaiseAll();
        Assert.Contains(string.Format("{0} ad paid {1} {2}.", k, 1500, "USD"), f.Logs.Texts);
        Assert.Contains($"{k} ad recorded an impression.", f.Logs.Texts);
        Assert.Contains($"{k} ad was clicked.", f.Logs.Texts);
        Assert.Contains($"{k} ad full screen content opened.", f.Logs.Texts);

        int loads = ads.LoadsOf(kind);
        ad.Close();
        Assert.Contains($"{k} ad full screen content closed.", f.Logs.Texts);
        Assert.True(ad.Destroyed);
        // A close reloads after 1 s: nothing new at 0.9 s, one more load at 1.1 s.
        f.Host.StepSeconds(0.9f);
        Assert.Equal(loads, ads.LoadsOf(kind));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(loads + 1, ads.LoadsOf(kind));

        var second = ads.Fill(kind);
        second.FailToShow("busy");
        Assert.Contains($"{k} ad failed to open full screen content with error : busy", f.Logs.Texts);
        Assert.True(second.Destroyed);
        // A failure to show waits 3 s instead, checked at 2.9 s and 3.1 s. Counting from the same
        // baseline, this is the second new load.
        f.Host.StepSeconds(2.9f);
        Assert.Equal(loads + 1, ads.LoadsOf(kind));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(loads + 2, ads.LoadsOf(kind));
    }

    [Fact]
    public void Loading_logs_for_the_rewarded_kinds_and_destroys_the_ad_it_replaces()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var (video, interstitial) = LoadRewarded(f, ads);
        Assert.Contains("Loading rewarded ad.", f.Logs.Texts);
        Assert.Contains("Loading rewarded interstitial ad.", f.Logs.Texts);

        // Loading while an ad is held destroys that ad at once, before the new one has arrived, so
        // a reference to the earlier ad is dead after this call.
        f.Manager.Load_rewardedVideo();
        f.Manager.Load_rewardedInterstitial();
        Assert.True(video.Destroyed);
        Assert.True(interstitial.Destroyed);
        Assert.Contains("Destroying Rewarded Video ad.", f.Logs.Texts);
        Assert.Contains("Destroying RewardedInterstitial ad.", f.Logs.Texts);
    }

    [Fact]
    public void Test_ads_use_the_services_test_identifiers()
    {
        var ads = new FakeAdService();
        var consent = new FakeConsent();
        // These two lines repeat what AdFixture does. The world is built by hand because the
        // fixture adds its manager without a chance to set TestAds.
        GameData.UseStore(new InMemoryKeyValueStore());
        AdManager.ForgetInitialization();
        var world = new World(1);
        world.Services.Set<IAdService>(ads);
        world.Services.Set<IConsentPrompt>(consent);
        var host = new HeadlessHost(world);
        // The flag is set in the AddComponent callback so that it is in place before the first
        // step, ahead of the loads that pick their identifiers.
        world.CreateObject("AdManager").AddComponent<AdManager>(m => m.TestAds = true);
        host.Step();
        consent.Complete();
        ads.CompleteInitialization();
        host.StepSeconds(5.1f);

        // The list follows the order in which the loads were made: rewarded video, rewarded
        // interstitial, interstitial. It also shows that 5.1 s brings exactly three loads.
        Assert.Equal(["test-rv", "test-ri", "test-i"], ads.Loads.Select(l => l.Unit));
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var (f, _) = Ready();
        using var __ = f;
        var second = f.World.CreateObject("AdManager 2").AddComponent<AdManager>();
        f.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Manager, AdManager.Instance);
    }

    [Fact]
    public void A_rewarded_load_that_fails_or_a_video_that_closes_lets_the_level_interface_offer_videos_again()
    {
        var (f, ads) = Ready();
        using var _ = f;
        var ui = f.World.CreateObject("Interface").AddComponent<UIController>();
        // The interface is disabled before any step, so canWatchAd is left for the manager to
        // change.
        ui.Enabled = false;

        ui.canWatchAd = false;
        f.Host.StepSeconds(1.1f);
        ads.Fail(AdKind.RewardedVideo);
        // This is checked without a step after the failure, so the flag must be set inside the
        // load's callback.
        Assert.True(ui.canWatchAd);

        ui.canWatchAd = false;
        // A failed load is retried after 3 s, so 3.1 s brings the new video load that is filled
        // next.
        f.Host.StepSeconds(3.1f);
        var video = ads.Fill(AdKind.RewardedVideo);
        f.Manager.ShowRewardedAd();
        video.Close();
        Assert.True(ui.canWatchAd);
    }

    /// <summary>
    /// The requests are passed by name, and Request turns each name back into a call. A new request
    /// method needs an entry in both places, because a name Request does not know calls nothing.
    /// </summary>
    public static TheoryData<string> Requests => new()
    {
        nameof(AdManager.ShowAd), nameof(AdManager.ShowRewardedAd), nameof(AdManager.ShowRewardedInterstitialAd), nameof(AdManager.Show_rewardedVideo),
        nameof(AdManager.LoadRewardedAds), nameof(AdManager.Load_interstitial), nameof(AdManager.Load_rewardedInterstitial), nameof(AdManager.Load_rewardedVideo),
    };

    private static void Request(AdManager m, string request)
    {
        switch (request)
        {
            case nameof(AdManager.ShowAd): m.ShowAd(); break;
            case nameof(AdManager.ShowRewardedAd): m.ShowRewardedAd(); break;
            case nameof(AdManager.ShowRewardedInterstitialAd): m.ShowRewardedInterstitialAd(); break;
            case nameof(AdManager.Show_rewardedVideo): m.Show_rewardedVideo(); break;
            case nameof(AdManager.LoadRewardedAds): m.LoadRewardedAds(); break;
            case nameof(AdManager.Load_interstitial): m.Load_interstitial(); break;
            case nameof(AdManager.Load_rewardedInterstitial): m.Load_rewardedInterstitial(); break;
            case nameof(AdManager.Load_rewardedVideo): m.Load_rewardedVideo(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Without_consent_no_request_loads_or_shows_an_ad_even_with_ads_held_from_before(string request)
    {
        var ads = new FakeAdService();
        var consent = new FakeConsent();
        using var f = new AdFixture(ads, consent);
        consent.Complete();
        ads.CompleteInitialization();
        var (video, rewardedInterstitial) = LoadRewarded(f, ads);
        // Together with the 3.1 s in LoadRewarded this makes 5.1 s, just past the interstitial's
        // first load.
        f.Host.StepSeconds(2f);
        var interstitial = ads.Fill(AdKind.Interstitial);
        Assert.True(f.Manager.RewardedAdAvailable);
        int loads = ads.Loads.Count;
        int handlerRuns = 0;
        f.Manager.OnRewardEarned += () => handlerRuns++;

        // Consent withdrawn in the middle of a run, with one ad of each kind held.
        consent.CanRequestAds = false;
        // All three ads are still held and the manager has not been told of the change, so
        // availability has to ask the consent component each time it is read.
        Assert.False(f.Manager.RewardedAdAvailable);
        Request(f.Manager, request);
        // Six seconds outlasts the delays of 1, 3 and 5 s used for loads, so one that was only
        // postponed would still be counted.
        f.Host.StepSeconds(6f);

        Assert.Equal(loads, ads.Loads.Count);
        Assert.Equal(0, video.ShowCalls + rewardedInterstitial.ShowCalls + interstitial.ShowCalls);
        Assert.Contains(f.Logs.Texts, t => t.StartsWith("Ads are turned off: no "));
        // A refused request must not leave the game paused for an ad that never opens.
        Assert.Equal(1f, f.World.Clock.TimeScale);
        // A request refused outright leaves no handler waiting for some later reward.
        if (request == nameof(AdManager.ShowRewardedAd))
        {
            // With consent back, the video still held is shown and earns its reward. The handler
            // added earlier must not run, so the refusal has to have emptied the list.
            consent.CanRequestAds = true;
            f.Manager.ShowRewardedAd();
            video.EarnReward();
            f.Host.StepSeconds(0.5f);
            Assert.Equal(0, handlerRuns);
        }
    }

    [Fact]
    public void A_yes_given_later_starts_the_service_and_its_loads_and_a_no_lets_the_held_ads_go()
    {
        var ads = new FakeAdService();
        var consent = new ChoosableConsent();
        using var f = new AdFixture(ads, consent);
        // The prompt finishes without an error, yet CanRequestAds is still false. A completed
        // prompt alone must therefore not start the service.
        consent.Complete();
        f.Host.StepSeconds(8f);
        Assert.Empty(ads.Initializations);
        Assert.Empty(ads.Loads);

        f.Manager.ChangeConsent(true);
        Assert.Equal([true], consent.Choices);
        ads.CompleteInitialization();
        f.Host.StepSeconds(6f);
        Assert.Equal(1, ads.LoadsOf(AdKind.RewardedVideo));
        Assert.Equal(1, ads.LoadsOf(AdKind.Interstitial));
        var video = ads.Fill(AdKind.RewardedVideo);
        Assert.True(f.Manager.RewardedAdAvailable);

        f.Manager.ChangeConsent(false);
        // The held video is destroyed within the call itself, with no step in between.
        Assert.True(video.Destroyed);
        Assert.False(f.Manager.RewardedAdAvailable);
        f.Host.StepSeconds(6f);
        // The baseline is read after six seconds without consent, so a load left over from the
        // earlier yes cannot be mistaken for one started by the next.
        int loads = ads.Loads.Count;

        // Yes again, the service already started: the loads start at once, with no second initialisation.
        f.Manager.ChangeConsent(true);
        // Initialisation is not completed a second time here, so the loads must start from the one
        // that already succeeded.
        f.Host.StepSeconds(3.5f);
        Assert.Single(ads.Initializations);
        Assert.True(ads.Loads.Count > loads);
    }

    /// <summary>A consent component whose answer the settings can change.</summary>
    private sealed class ChoosableConsent : IConsentPrompt, IConsentChoice
    {
        public List<bool> Choices { get; } = new();
        /// <summary>
        /// Callbacks are kept until Complete is called, which lets the test decide when the prompt
        /// is answered.
        /// </summary>
        private readonly List<Action<string?>> _gathers = new();
        /// <summary>
        /// The status reads Obtained even after a no. Only CanRequestAds carries the answer, and it
        /// is false until Choose is called.
        /// </summary>
        public ConsentStatus Status => ConsentStatus.Obtained;
        public bool CanRequestAds { get; private set; }
        public void Gather(Action<string?> completed) => _gathers.Add(completed);
        /// <summary>
        /// The loop runs over a copy, so a callback that calls Gather again does not change the
        /// list being walked. The callbacks are not removed, so a second Complete would call them
        /// again.
        /// </summary>
        public void Complete() { foreach (var g in _gathers.ToArray()) g(null); }
        public void Choose(bool accepted)
        {
            Choices.Add(accepted);
            // The permission changes before Choose returns, so the manager sees the new answer as
            // soon as it looks.
            CanRequestAds = accepted;
        }
    }
}
