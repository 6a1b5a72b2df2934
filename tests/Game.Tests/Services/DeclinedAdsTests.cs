using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// The player's no to ads holds: over a whole session nothing is loaded or shown, every offer of
/// a video says ads are off and where to turn them on, and a yes in the settings starts them.
/// </summary>
public sealed class DeclinedAdsTests
{
    /// <summary>
    /// The real game headless over the real sponsor service, its boundary counted: the menu, then
    /// Parkour stages played with real throws, the player tapping the widgets a player taps.
    /// </summary>
    private sealed class Session : IDisposable
    {
        private readonly string _data = Path.Combine(Path.GetTempPath(), "ragbones-ads-" + Guid.NewGuid().ToString("N"));

        public Session(bool consent)
        {
            StageProbe.FreshProfile(GameModes.Parkour, 1, Store);
            Store.SetInt(StoredConsentPrompt.ConsentKey, consent ? 1 : 0);
            AdManager.ForgetInitialization();
            Run = new StageRun(GameModes.Parkour, 1, seed: 3);
            Sponsor = GameServices.Install(Run.World, Store, SponsorMode.Ok, _data);
            // Quick cards, so a session with ads is not all waiting; the boundary is what is counted.
            Sponsor.MinLoadSeconds = 0.1f;
            Sponsor.MaxLoadSeconds = 0.3f;
            Sponsor.InterstitialSeconds = 0f;
            Sponsor.RewardedSeconds = 0.2f;
            Ads = new CountingAdService(Sponsor);
            Run.World.Services.Set<IAdService>(Ads);
            Run.World.Services.Set<INetworkStatus>(new FixedNetworkStatus(true));
        }

        public InMemoryKeyValueStore Store { get; } = new();
        public StageRun Run { get; }
        public SponsorAdService Sponsor { get; }
        public CountingAdService Ads { get; }
        public World World => Run.World;
        public UIController Ui => UIController.Instance!;
        /// <summary>The no-video messages shown, and whether each said that ads are off.</summary>
        public List<bool> AdsOffMessages { get; } = new();

        public void StepSeconds(float seconds)
        {
            for (int i = 0; i < (int)MathF.Ceiling(seconds / StageRun.FrameTime); i++) Step();
        }

        private void Step()
        {
            Run.Step();
            DismissCards();
        }

        /// <summary>Closes what covers the screen; true when something was closed (it goes at the end of a frame).</summary>
        private bool DismissCards()
        {
            bool closed = false;
            // A sponsor card would take every tap: the player closes it as soon as it lets them.
            if (Sponsor.ShowingCard is { } card && (card.Rewarded ? card.Finished : true))
            {
                card.Close();
                closed = true;
            }
            // The rating question too, which is not what this session is about.
            if ((World.Services.Get<IReviewPrompt>() as ReviewPromptCard)?.Card is { } rating)
            {
                rating.NotNowButton.Click();
                closed = true;
            }
            return closed;
        }

        public bool StepUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < (int)MathF.Ceiling(seconds / StageRun.FrameTime) && !done(); i++) Step();
            return done();
        }

        public void Tap(GameObject? widget)
        {
            Assert.NotNull(widget);
            if (DismissCards()) Run.Step();
            World.Ui.ForceLayout();
            var at = widget.GetComponent<RectTransform>()!.ScreenCenter;
            World.Input.PressPointer(at);
            Step();
            World.Input.ReleasePointer(at);
            Step();
        }

        /// <summary>Taps a "+150" and reads the answer: a video, or the no-video message, which the player then closes.</summary>
        public void AskForCoins(GameObject plus, GameObject? message)
        {
            Tap(plus);
            StepSeconds(0.5f);
            if (!LevelPlay.Shown(message)) return;
            bool off = message!.GetComponent<AdNotAvailableMessage>()!.SaysAdsOff;
            AdsOffMessages.Add(off);
            // What the player reads: why, and where to turn ads on; never a wait for a video that cannot come.
            var title = message.Transform.Find("Card/Title")!.GameObject.GetComponent<Text>()!.Content;
            var body = message.Transform.Find("Card/Body")!.GameObject.GetComponent<Text>()!.Content;
            if (off)
            {
                Assert.Equal(AdNotAvailableMessage.AdsOffTitle, title);
                Assert.Contains("Turn ads on in", body);
                Assert.DoesNotContain("try again later", body);
            }
            Tap(message.Transform.Find("Card/Ok")!.GameObject);
        }

        public void Menu()
        {
            World.LoadSceneNow(SceneIndex.MainMenu);
            StepSeconds(3f);
            var menu = MainMenu.Instance!;
            AskForCoins(menu.Transform.Find("Bottom/FreeCoins")!.GameObject, menu.pannel_AdNotAvalible);
            StepSeconds(1f);
        }

        public void OpenStage() => Assert.True(Run.Open());

        private void Ready()
        {
            Assert.True(StepUntil(() => Run.ReadyToThrow, 10f), "the stage did not come back for the next throw");
            Run.Level?.cameraController?.Skip();
            Step();
        }

        /// <summary>One throw that comes to rest short of the flag, and the retry.</summary>
        public void FailAndRetry()
        {
            Assert.True(Run.Throw(new ProbeLaunch(0.05f, 0f)));
            Assert.True(StepUntil(() => LevelPlay.Shown(Ui.panel_levelFailed), 6f), "no failure panel");
            Tap(Ui.panel_levelFailed!.Transform.Find("Card/Buttons/Retry")!.GameObject);
            Ready();
        }

        /// <summary>Throws until the stage is won (retrying the throws that are not), then goes on to the next stage.</summary>
        public void WinAndNext()
        {
            foreach (float power in new[] { 0.5f, 0.4f, 0.6f, 0.45f, 0.55f, 0.7f, 0.35f })
                foreach (float angle in new[] { 12.5f, 25f, 37.5f, 0f })
                {
                    Assert.True(Run.Throw(new ProbeLaunch(power, angle)));
                    if (StepUntil(() => LevelPlay.Shown(Ui.panel_levelComplete), 6f))
                    {
                        Tap(Ui.panel_levelComplete!.Transform.Find("Card/Buttons/Next")!.GameObject);
                        Ready();
                        return;
                    }
                    Assert.True(StepUntil(() => LevelPlay.Shown(Ui.panel_levelFailed), 6f), "neither won nor lost");
                    Tap(Ui.panel_levelFailed!.Transform.Find("Card/Buttons/Retry")!.GameObject);
                    Ready();
                }
            Assert.Fail($"No throw won Parkour stage {GameData.Instance.CurrentLevel + 1}.");
        }

        public void HudCoins()
        {
            var plus = Ui.txt_currency!.Transform.Parent!.Find("More")!.GameObject;
            AskForCoins(plus, Ui.panel_adNotAvailable);
        }

        public void Dispose()
        {
            Run.Dispose();
            try { Directory.Delete(_data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The menu, three stages with their retries, and the "+150" of the menu and of the stage's HUD.</summary>
    private static void PlaySession(Session s)
    {
        s.Menu();
        s.OpenStage();
        s.FailAndRetry();
        // The second failure in a row is the one that asks for an interstitial on retry.
        s.FailAndRetry();
        s.WinAndNext();
        s.HudCoins();
        s.WinAndNext();
        s.FailAndRetry();
        s.FailAndRetry();
        s.HudCoins();
        s.StepSeconds(5f);
    }

    [Fact]
    public void With_ads_declined_a_whole_session_loads_and_shows_nothing_and_each_video_offer_says_ads_are_off()
    {
        using var s = new Session(consent: false);
        PlaySession(s);

        Assert.Equal(3, GameData.Instance.CurrentLevel + 1);
        Assert.Empty(s.Ads.Loads);
        Assert.Empty(s.Ads.Shows);
        Assert.Equal(0, s.Ads.Initializations);
        Assert.Equal([true, true, true], s.AdsOffMessages);
        Assert.Null(s.Sponsor.ShowingCard);
    }

    [Fact]
    public void The_same_session_with_ads_accepted_loads_and_shows_interstitials_and_videos()
    {
        // The other side of the test above: the script does reach every ad the game asks for.
        using var s = new Session(consent: true);
        PlaySession(s);

        Assert.Equal(3, GameData.Instance.CurrentLevel + 1);
        Assert.Contains(AdKind.Interstitial, s.Ads.Loads);
        Assert.Contains(AdKind.RewardedVideo, s.Ads.Loads);
        Assert.Contains(AdKind.Interstitial, s.Ads.Shows);
        Assert.Equal(3, s.Ads.Shows.Count(k => k == AdKind.RewardedVideo));
        Assert.Empty(s.AdsOffMessages);
    }

    [Fact]
    public void The_settings_switch_keeps_the_answer_under_the_first_starts_key_turns_ads_on_and_off_again()
    {
        using var s = new Session(consent: false);
        s.Menu();
        Assert.Equal([true], s.AdsOffMessages);
        s.AdsOffMessages.Clear();
        var menu = MainMenu.Instance!.Transform;
        var toggle = menu.Find("Settings/Card/Rows/" + AdsSetting.RowName + "/Switch")!.GameObject.GetComponent<Toggle>()!;
        void Open() => s.Tap(menu.Find("TopRight/Settings")!.GameObject);
        void Press(string button) => s.Tap(menu.Find("Settings/Card/Buttons/" + button)!.GameObject);

        Open();
        Assert.False(toggle.IsOn);
        // Switched on but closed without saving: nothing changes.
        s.Tap(toggle.GameObject);
        Assert.True(toggle.IsOn);
        Press("Close");
        s.StepSeconds(6f);
        Assert.Equal(0, s.Store.GetInt(StoredConsentPrompt.ConsentKey, -1));
        Assert.Empty(s.Ads.Loads);

        Open();
        Assert.False(toggle.IsOn);
        s.Tap(toggle.GameObject);
        Press("Save");
        Assert.Equal(1, s.Store.GetInt(StoredConsentPrompt.ConsentKey, -1));
        s.StepSeconds(6f);
        Assert.Equal(1, s.Ads.Initializations);
        Assert.Contains(AdKind.RewardedVideo, s.Ads.Loads);
        Assert.Contains(AdKind.Interstitial, s.Ads.Loads);
        // The "+150" now plays its video.
        s.AskForCoins(menu.Find("Bottom/FreeCoins")!.GameObject, MainMenu.Instance.pannel_AdNotAvalible);
        Assert.Empty(s.AdsOffMessages);
        Assert.Equal([AdKind.RewardedVideo], s.Ads.Shows);

        s.StepSeconds(2f);
        Open();
        Assert.True(toggle.IsOn);
        s.Tap(toggle.GameObject);
        Press("Save");
        Assert.Equal(0, s.Store.GetInt(StoredConsentPrompt.ConsentKey, -1));
        int loads = s.Ads.Loads.Count;
        s.StepSeconds(6f);
        s.AskForCoins(menu.Find("Bottom/FreeCoins")!.GameObject, MainMenu.Instance.pannel_AdNotAvalible);
        s.StepSeconds(6f);
        Assert.Equal(loads, s.Ads.Loads.Count);
        Assert.Equal([AdKind.RewardedVideo], s.Ads.Shows);
        Assert.Equal([true], s.AdsOffMessages);
    }

    [Fact]
    public void A_video_that_is_only_not_ready_still_says_so_and_asks_to_try_again_later()
    {
        using var s = new Session(consent: true);
        s.Sponsor.Mode = SponsorMode.Unavailable;
        s.Menu();
        Assert.Equal([false], s.AdsOffMessages);
        var body = MainMenu.Instance!.pannel_AdNotAvalible!.Transform.Find("Card/Body")!.GameObject.GetComponent<Text>()!;
        Assert.Contains("try again later", body.Content);
    }
}
