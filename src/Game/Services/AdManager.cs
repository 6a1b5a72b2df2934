using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The one component that talks to the advertising service: it gathers consent, initialises
/// the service, keeps one ad of each kind loaded, shows them on request, retries failed loads
/// and hands an earned reward to whichever screen asked for it. Screens offer a rewarded ad
/// by checking <see cref="RewardedAdAvailable"/>, adding their handler to
/// <see cref="OnRewardEarned"/> and calling <see cref="ShowRewardedAd"/>.
/// </summary>
public sealed class AdManager : Component
{
    public static AdManager? Instance { get; private set; }

    private static readonly Wait OneRealFrame = Wait.ForSecondsRealtime(0f);
    private static void Nothing() { }

    private Action _onRewardEarned = Nothing;

    /// <summary>The handlers to run when the next reward is earned; emptied after every reward dispatch.</summary>
    public event Action OnRewardEarned
    {
        add => _onRewardEarned = (Action)Delegate.Combine(_onRewardEarned, value);
        remove => _onRewardEarned = (Action?)Delegate.Remove(_onRewardEarned, value) ?? Nothing;
    }

    /// <summary>When on, the unit identifiers are replaced by the service's test identifiers at start.</summary>
    public bool TestAds;

    public string androidAppId = "ragbones-android-app";
    public string iosAppId = "ragbones-ios-app";
    public string interstitialAndroid = "ragbones-android/interstitial";
    public string rewardedInterstitialAndroid = "ragbones-android/rewarded-interstitial";
    public string rewardedVideoAndroid = "ragbones-android/rewarded-video";
    public string interstitialIos = "ragbones-ios/interstitial";
    public string rewardedInterstitialIos = "ragbones-ios/rewarded-interstitial";
    public string rewardedVideoIos = "ragbones-ios/rewarded-video";

    public int interstitialFailCount;
    public int rewardedInterstitialFailCount;
    public int rewardedVideoFailCount;

    public bool giveReward;
    public bool alreadyCallingInterstitial;
    public bool alreadyCallingRewardedInterstitial;
    public bool alreadyCallingRewardedVideo;
    public bool rewardedAdAvailable;

    private IAd? _InterstitialAd;
    private IAd? _RewardedInterstitialAd;
    private IAd? _rewardedAd;

    /// <summary>None: not initialised (or it failed); false: in progress; true: done.</summary>
    private static bool? _isInitialized;

    /// <summary>The consent component; the world's consent service when the layout sets none.</summary>
    public IConsentPrompt? _consentController;

    private IAdService? _service;

    /// <summary>A rewarded ad is loaded and the player lets ads be shown.</summary>
    public bool RewardedAdAvailable => rewardedAdAvailable && AdsAllowed;

    /// <summary>
    /// The player has said yes to ads (at the first start or in the settings), and there is a
    /// service to ask. Every load and every show asks this first: a player who said no gets no
    /// ad, loaded or shown, until they say yes.
    /// </summary>
    public bool AdsAllowed => !ReplayGuard.Active && _service != null && _consentController is { CanRequestAds: true };

    /// <summary>
    /// Ads are off by the player's choice, not for want of a service: the offers of a video say
    /// so, and where to turn ads on, instead of asking to try again later.
    /// </summary>
    public bool AdsTurnedOff => _service != null && _consentController is { CanRequestAds: false };

    /// <summary>Whether the service has been initialised (null: not yet, false: in progress).</summary>
    public static bool? IsInitialized => _isInitialized;

    /// <summary>Forgets the service's initialisation; for a new world in the same process (tests).</summary>
    internal static void ForgetInitialization() => _isInitialized = null;

    protected override void Awake()
    {
        if (SceneControllers.ClaimPersistent(this, Instance)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        _service = World.Services.Get<IAdService>();
        _consentController ??= World.Services.Get<IConsentPrompt>();
        if (_service == null)
        {
            Log.Warn("No advertising service: the game runs without ads.");
            return;
        }
        if (TestAds)
        {
            var test = _service.TestUnitIds;
            interstitialAndroid = interstitialIos = test.Interstitial;
            rewardedInterstitialAndroid = rewardedInterstitialIos = test.RewardedInterstitial;
            rewardedVideoAndroid = rewardedVideoIos = test.RewardedVideo;
        }
        if (_consentController == null)
        {
            Log.Warn("No consent component: no ads are requested.");
            return;
        }
        if (_consentController.CanRequestAds)
        {
            // Consent from an earlier run: start the service now, before the form is even looked at.
            _service.Initialize(_ => { });
            InitializeAds();
        }
        Log.Info("Gathering consent.");
        var consent = _consentController;
        consent.Gather(error =>
        {
            if (error != null) Log.Error("Failed to gather consent with error: " + error);
            else Log.Info("Consent status: " + consent.Status);
            if (consent.CanRequestAds) InitializeAds();
        });
    }

    /// <summary>Initialises the service once; a failed initialisation may be tried again.</summary>
    public void InitializeAds()
    {
        if (_isInitialized.HasValue || _service == null) return;
        _isInitialized = false;
        // The service raises every event on the main thread already (its contract), so there is nothing to switch.
        Log.Info("Initializing the ad service.");
        _service.Initialize(status =>
        {
            if (status == null)
            {
                Log.Error("Failed to initialize the ad service.");
                _isInitialized = null;
                return;
            }
            Schedule(nameof(Load_interstitial), 5f, Load_interstitial);
            LoadRewardedAds();
            Log.Info("Ad service initialized: " + status.Description);
            _isInitialized = true;
        });
    }

    /// <summary>
    /// The player's answer changed in the settings. Yes: the service starts (or, already
    /// started, loads at once what the answer kept from it). No: nothing more is loaded, and
    /// what is held is let go, so it can never be shown.
    /// </summary>
    public void ChangeConsent(bool accepted)
    {
        if (_consentController is IConsentChoice choice) choice.Choose(accepted);
        else Log.Warn("The consent component cannot be changed from the settings.");
        Log.Info(accepted ? "Ads turned on in the settings." : "Ads turned off in the settings.");
        if (!AdsAllowed)
        {
            ForgetAds();
            return;
        }
        if (_isInitialized == true)
        {
            Schedule(nameof(Load_interstitial), 1f, Load_interstitial);
            LoadRewardedAds();
        }
        else InitializeAds();
    }

    private void ForgetAds()
    {
        Cancel(nameof(Load_interstitial));
        Cancel(nameof(Load_rewardedInterstitial));
        Cancel(nameof(Load_rewardedVideo));
        _InterstitialAd?.Destroy();
        _RewardedInterstitialAd?.Destroy();
        _rewardedAd?.Destroy();
        _InterstitialAd = _RewardedInterstitialAd = _rewardedAd = null;
        rewardedAdAvailable = false;
    }

    /// <summary>Says, once per refused request, why nothing is loaded or shown; false when ads may go ahead.</summary>
    private bool Refused(string what)
    {
        if (AdsAllowed) return false;
        if (_service != null) Log.Info("Ads are turned off: no " + what + ".");
        return true;
    }

    /// <summary>A rewarded video after 1 s and a rewarded interstitial after 3 s.</summary>
    public void LoadRewardedAds()
    {
        if (Refused("rewarded ad is loaded")) return;
        Schedule(nameof(Load_rewardedVideo), 1f, Load_rewardedVideo);
        Schedule(nameof(Load_rewardedInterstitial), 3f, Load_rewardedInterstitial);
    }

    // ---- loading ----

    public void Load_interstitial()
    {
        if (alreadyCallingInterstitial || _service == null || Refused("interstitial ad is loaded")) return;
        alreadyCallingInterstitial = true;
        if (_InterstitialAd != null)
        {
            Log.Info("Destroying interstitial ad.");
            _InterstitialAd.Destroy();
            _InterstitialAd = null;
        }
        _service.Load(AdKind.Interstitial, interstitialAndroid, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                alreadyCallingInterstitial = false;
                Log.Error(error != null
                    ? "Interstitial ad failed to load an ad with error : " + error
                    : "Unexpected error: Interstitial load event fired with null ad and null error.");
                if (++interstitialFailCount <= 3) Schedule(nameof(Load_interstitial), 3f, Load_interstitial);
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
            _InterstitialAd = ad;
            alreadyCallingInterstitial = false;
            interstitialFailCount = 0;
            RegisterInterstitialEvents(ad);
        });
    }

    public void Load_rewardedInterstitial()
    {
        if (alreadyCallingRewardedInterstitial || _service == null || Refused("rewarded interstitial ad is loaded")) return;
        alreadyCallingRewardedInterstitial = true;
        if (_RewardedInterstitialAd != null)
        {
            Log.Info("Destroying RewardedInterstitial ad.");
            _RewardedInterstitialAd.Destroy();
            _RewardedInterstitialAd = null;
        }
        Log.Info("Loading rewarded interstitial ad.");
        _service.Load(AdKind.RewardedInterstitial, rewardedInterstitialAndroid, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                alreadyCallingRewardedInterstitial = false;
                Log.Error(error != null
                    ? "Rewarded interstitial ad failed to load an ad with error : " + error
                    : "Unexpected error: Rewarded interstitial load event fired with null ad and null error.");
                if (++rewardedInterstitialFailCount <= 3) Schedule(nameof(Load_rewardedInterstitial), 3f, Load_rewardedInterstitial);
                AllowInterfaceAds();
                return;
            }
            Log.Info("Rewarded interstitial ad loaded with response : " + ad.ResponseInfo);
            _RewardedInterstitialAd = ad;
            alreadyCallingRewardedInterstitial = false;
            rewardedInterstitialFailCount = 0;
            rewardedAdAvailable = true;
            RegisterRewardedInterstitialEvents(ad);
        });
    }

    public void Load_rewardedVideo()
    {
        if (alreadyCallingRewardedVideo || _service == null || Refused("rewarded ad is loaded")) return;
        alreadyCallingRewardedVideo = true;
        if (_rewardedAd != null)
        {
            Log.Info("Destroying Rewarded Video ad.");
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Log.Info("Loading rewarded ad.");
        _service.Load(AdKind.RewardedVideo, rewardedVideoAndroid, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                alreadyCallingRewardedVideo = false;
                Log.Error(error != null
                    ? "Rewarded ad failed to load an ad with error : " + error
                    : "Unexpected error: Rewarded load event fired with null ad and null error.");
                if (++rewardedVideoFailCount <= 3) Schedule(nameof(Load_rewardedVideo), 3f, Load_rewardedVideo);
                AllowInterfaceAds();
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            _rewardedAd = ad;
            alreadyCallingRewardedVideo = false;
            rewardedVideoFailCount = 0;
            rewardedAdAvailable = true;
            RegisterRewardedVideoEvents(ad);
        });
    }

    // ---- showing ----

    public void ShowAd()
    {
        if (Refused("interstitial ad is shown")) return;
        if (_InterstitialAd != null && _InterstitialAd.CanShow())
        {
            Log.Info("Showing interstitial ad.");
            _InterstitialAd.Show();
            return;
        }
        Load_interstitial();
        Log.Info("Interstitial ad is not ready yet.");
    }

    public void ShowRewardedAd()
    {
        if (Refused("rewarded ad is shown"))
        {
            // Nothing is coming for this request: its handlers must not wait for a later reward.
            _onRewardEarned = Nothing;
            return;
        }
        if (_rewardedAd != null && _rewardedAd.CanShow())
        {
            Log.Info("Showing rewarded ad.");
            _rewardedAd.Show(RewardEarned);
            return;
        }
        if (_rewardedAd != null)
        {
            ShowRewardedInterstitialAd();
            Schedule(nameof(Load_rewardedVideo), 1f, Load_rewardedVideo);
            Log.Info("Rewarded ad is not ready yet. Showing Rewarded_Interstitial");
            return;
        }
        GameData.Instance.SelectedObject = 0;
        Schedule(nameof(Load_rewardedVideo), 1f, Load_rewardedVideo);
        Log.Info("Rewarded ad and rewarded video are not ready yet. ");
    }

    public void ShowRewardedInterstitialAd()
    {
        if (Refused("rewarded interstitial ad is shown")) return;
        if (_RewardedInterstitialAd == null)
        {
            Schedule(nameof(Load_rewardedInterstitial), 1f, Load_rewardedInterstitial);
            return;
        }
        PauseGame();
        rewardedAdAvailable = false;
        _RewardedInterstitialAd.Show(_ =>
        {
            giveReward = true;
            StartRoutine(Co_GiveReward());
            Log.Info("............Giving Reward of RewardedInterstitial.......");
        });
    }

    /// <summary>Shows only a rewarded video, pausing the running level for it.</summary>
    public void Show_rewardedVideo()
    {
        if (Refused("rewarded ad is shown")) return;
        if (_rewardedAd != null && _rewardedAd.CanShow())
        {
            PauseLevel();
            rewardedAdAvailable = false;
            _rewardedAd.Show(RewardEarned);
            return;
        }
        Schedule(nameof(Load_rewardedVideo), 1f, Load_rewardedVideo);
        Log.Info("Rewarded ad is not ready yet.");
    }

    private void RewardEarned(AdReward reward)
    {
        // What the service says was earned is not used: the screen's handler decides the reward.
        giveReward = true;
        StartRoutine(Co_GiveReward());
    }

    // ---- reward dispatch ----

    public void GiveReward() => StartRoutine(Co_GiveReward());

    /// <summary>
    /// Waits one frame of real time (so it completes even while the game is paused), then
    /// hands the handlers to the main-thread queue, outside the service's callback.
    /// </summary>
    public IEnumerator<Wait> Co_GiveReward()
    {
        yield return OneRealFrame;
        if (giveReward)
        {
            giveReward = false;
            World.Services.MainThread.Post(RunRewardHandlers);
        }
        else _onRewardEarned = Nothing;
    }

    private void RunRewardHandlers()
    {
        var handlers = _onRewardEarned;
        _onRewardEarned = Nothing;
        foreach (var d in handlers.GetInvocationList())
        {
            // One screen's broken handler must not cost another screen its reward, nor stop the game.
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"A reward handler failed: {ex}"); }
        }
    }

    // ---- ad events ----

    private void RegisterInterstitialEvents(IAd ad)
    {
        ad.Paid += v => Log.Info(string.Format("Interstitial ad paid {0} {1}.", v.ValueMicros, v.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () => Log.Info("Interstitial ad was clicked.");
        ad.FullScreenOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            ResumeGame();
            ad.Destroy();
            Schedule(nameof(Load_interstitial), 1f, Load_interstitial);
        };
        ad.FullScreenFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            ResumeGame();
            ad.Destroy();
            Schedule(nameof(Load_interstitial), 3f, Load_interstitial);
        };
    }

    private void RegisterRewardedVideoEvents(IAd ad)
    {
        ad.Paid += v => Log.Info(string.Format("Rewarded ad paid {0} {1}.", v.ValueMicros, v.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded ad was clicked.");
        ad.FullScreenOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            AllowInterfaceAds();
            ResumeGame();
            ad.Destroy();
            Schedule(nameof(Load_rewardedVideo), 1f, Load_rewardedVideo);
        };
        ad.FullScreenFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            ResumeGame();
            ad.Destroy();
            Schedule(nameof(Load_rewardedVideo), 3f, Load_rewardedVideo);
        };
    }

    private void RegisterRewardedInterstitialEvents(IAd ad)
    {
        ad.Paid += v => Log.Info(string.Format("Rewarded interstitial ad paid {0} {1}.", v.ValueMicros, v.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Rewarded interstitial ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded interstitial ad was clicked.");
        ad.FullScreenOpened += () => Log.Info("Rewarded interstitial ad full screen content opened.");
        ad.FullScreenClosed += () =>
        {
            Log.Info("Rewarded interstitial ad full screen content closed.");
            AllowInterfaceAds();
            ResumeGame();
            ad.Destroy();
            Schedule(nameof(Load_rewardedInterstitial), 1f, Load_rewardedInterstitial);
            // Pays only if the reward was earned and not yet paid.
            StartRoutine(Co_GiveReward());
        };
        ad.FullScreenFailed += error =>
        {
            Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
            AllowInterfaceAds();
            ResumeGame();
            ad.Destroy();
            Schedule(nameof(Load_rewardedInterstitial), 3f, Load_rewardedInterstitial);
        };
    }

    // ---- the game around the ads ----

    /// <summary>Lets the in-level interface offer ads again, when a level's interface exists.</summary>
    private void AllowInterfaceAds()
    {
        if (SceneControllers.Interface(World) is { } ui) ui.canWatchAd = true;
    }

    /// <summary>The running level's controller, when this world has one.</summary>
    private GameManager? Level => SceneControllers.Level(World);

    /// <summary>The main menu, when this world shows it.</summary>
    private MainMenu? Menu => MainMenu.Instance is { IsDestroyed: false } m && m.World == World ? m : null;

    /// <summary>Pauses the running level's time control, else the main menu's.</summary>
    private void PauseGame()
    {
        if (Level is { } level) level.timeManager?.PauseGame();
        else Menu?.timeManager?.PauseGame();
    }

    /// <summary>Pauses the running level's time control only.</summary>
    private void PauseLevel() => Level?.timeManager?.PauseGame();

    /// <summary>Resumes the running level's time control, else the main menu's.</summary>
    public void ResumeGame()
    {
        if (Level is { } level) level.timeManager?.ResumeGame();
        else Menu?.timeManager?.ResumeGame();
    }
}
