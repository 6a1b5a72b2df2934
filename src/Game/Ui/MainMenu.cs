/*
 * Runs the first screen through its lifecycle methods and the public methods that act on a choice.
 * Awake publishes the instance, OnEnable subscribes to currency changes, and Start shows the
 * currency, starts the network watcher and begins two asset loads. When the stickman load
 * completes it schedules the repeating drop, which OnDisable cancels before clearing the pile. A
 * mode choice is written to GameData first and then used as the number of the scene to load.
 * GameData is the state shared with other screens: rewards and choices go into it, and its
 * currency event drives the counting texts.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The controller of the first screen: the currency figures, the three mode buttons (Parkour and
/// Dismount open after five Killer stages), currency for a video, the store page, the network
/// watcher, and the ragdoll that drops behind the menu every few seconds.
/// </summary>
public sealed class MainMenu : Component, INetworkWatcherOwner
{
    public delegate void CurrencyRefreshEventMM();

    public static MainMenu? Instance;
    /// <summary>Raised by <see cref="CurrencyRefreshMm"/>.</summary>
    public static event CurrencyRefreshEventMM? currencyRefreshMM;

    public TimeManager? timeManager;
    public GameObject? panel_characterSelection;
    public GameObject? pannel_AdNotAvalible;
    public GameObject? panel_NotEnaughCash;
    public GameObject? panel_selection;
    public GameObject? allVehickes;
    public GameObject? allCharacters;
    public Text? cash_Text;
    public Text? topBarCash_Text;
    public GameObject? panel_completeFiveKillerLevelsFirst;
    public GameObject? noInternet;
    public GameObject? vehiclePanel;
    public GameObject? characterPannel;
    /// <summary>
    /// The coins fly in array order, and the parent of the first one is the container shown for the
    /// whole animation.
    /// </summary>
    public RectTransform[] currencyForAnimation = [];
    public RectTransform? targetForCurrencyAnimation;
    public RectTransform? temp_targetForCurrencyAnimation;
    /// <summary>
    /// Written through INetworkWatcherOwner, whose explicit members below expose this menu's fields
    /// to the watcher.
    /// </summary>
    public bool internetAvailable = true;
    public AssetReference<Prefab>? assetReference_stickamnForMainMenu;
    public AssetHandle<Prefab>? asyncOperationHandle_stickman;
    public AssetHandle<Prefab>? asyncOperationHandle_blood;
    public Prefab? stickmanObj;

    /// <summary>The maker's page in the store, opened by the more-games button.</summary>
    public string storePageAddress = DefaultStorePage;
    public const string DefaultStorePage = "https://ragbones.games/store";

    /// <summary>
    /// Figures kept falling behind the menu at once. The menu may stay open for hours; past this
    /// many the oldest is removed, so the pile (and the physics under it) stays small.
    /// </summary>
    public int maxFigures = 6;
    /// <summary>
    /// Both delays count from the end of the stickman load: with 1 and 5 seconds the sixth figure
    /// drops at 26 seconds, and the seventh at 31 pushes out the first when maxFigures is 6.
    /// </summary>
    public float firstDropDelay = 1f;
    public float dropInterval = 5f;

    /// <summary>Killer stages a player must complete before Parkour and Dismount open.</summary>
    public const int KillerStagesToOpenModes = 5;

    private readonly List<GameObject> figures = new();
    /// <summary>
    /// The very GameData that OnEnable subscribed to, kept so that OnDisable detaches from the same
    /// object.
    /// </summary>
    private GameData? subscribed;
    private Tween? currencyTween;
    private readonly NetworkWatch network = new();

    /// <summary>The figures dropped so far that are still in the scene, oldest first.</summary>
    public IReadOnlyList<GameObject> Figures => figures;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        subscribed = GameData.Instance;
        subscribed.OnCurrencyChanage += RefreshCurrency;
    }

    protected override void Start()
    {
        // Nothing has raised the currency event yet, so the texts are filled once by hand.
        RefreshCurrency();
        _ = GameData.Instance;
        CheckForInternet();
        // Both handles are kept in fields because OnDisable has to release them.
        asyncOperationHandle_blood = World.Assets.LoadAsync<Prefab>(LevelEffects.BloodAddress);
        asyncOperationHandle_blood.Completed += BloodLoaded;
        // The clock's scale may still hold what an earlier scene set, so the menu puts it back to
        // normal speed.
        Clock.TimeScale = 1f;
        asyncOperationHandle_stickman = World.Assets.LoadAsync(assetReference_stickamnForMainMenu);
        asyncOperationHandle_stickman.Completed += StickmanLoaded;
        Log.Info("Main menu ready");
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.OnCurrencyChanage -= RefreshCurrency;
        subscribed = null;
        if (asyncOperationHandle_stickman is { IsValid: true }) asyncOperationHandle_stickman.Release();
        if (asyncOperationHandle_blood is { IsValid: true }) asyncOperationHandle_blood.Release();
        // The name must match the one given to ScheduleRepeating in StickmanLoaded, or the drops
        // would go on after the pile is cleared.
        Cancel(nameof(SpawnStickMan));
        foreach (var figure in figures)
            if (!figure.IsDestroyed) Destroy(figure);
        figures.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- loads ----

    private void BloodLoaded(AssetHandle<Prefab> handle)
    {
        // After a failed load GameData keeps whatever blood effect it had.
        if (handle.Status != AssetStatus.Succeeded || handle.Result == null) return;
        var blood = World.Instantiate(handle.Result);
        GameData.Instance.BloodParticleObject = blood.GetComponentInChildren<ParticleEffect>(true);
        // Its first burst comes on an impact mid-flight: the pool is made now, not then.
        GameData.Instance.BloodParticleObject?.ReservePool();
    }

    private void StickmanLoaded(AssetHandle<Prefab> handle)
    {
        // After a failed load stickmanObj stays null and no drop is scheduled.
        if (handle.Status != AssetStatus.Succeeded || handle.Result == null) return;
        stickmanObj = handle.Result;
        ScheduleRepeating(nameof(SpawnStickMan), firstDropDelay, dropInterval, SpawnStickMan);
    }

    /// <summary>Drops one figure from the top edge of the view, somewhere right of its middle.</summary>
    public void SpawnStickMan()
    {
        if (stickmanObj == null) return;
        var cam = MainCamera();
        // An orthographic size is half the view's height, so it serves as the height of the top
        // edge. With a size of 5 the figure starts at y 5 and x between 0 and 4. Without an
        // orthographic main camera the size comes from TimeManager.
        float size = cam != null && cam.Orthographic ? cam.OrthographicSize : TimeManager.origCamSize;
        var at = new Vector3(World.Random.Range(0f, 0.8f * size), size, 10f);
        var figure = World.Instantiate(stickmanObj, at);
        figures.Add(figure);
        // The new figure is already in the list, so the limit is at least 1: a maxFigures of zero
        // or less still leaves the newest one standing.
        while (figures.Count > Math.Max(1, maxFigures))
        {
            var oldest = figures[0];
            figures.RemoveAt(0);
            // A figure may have been destroyed elsewhere while it was still listed; it then only
            // leaves the list.
            if (!oldest.IsDestroyed) Destroy(oldest);
        }
    }

    private Camera? MainCamera() => World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();

    // ---- mode buttons ----

    public void PlayParkour() => PlayGatedMode(GameModes.Parkour);

    public void PlayKiller()
    {
        PlayButtonClickSound();
        StartMode(GameModes.Killer);
    }

    public void PlayDismount() => PlayGatedMode(GameModes.Dismount);

    /// <summary>
    /// The completed stages are counted again at each press, so a mode opens as soon as GameData
    /// holds the fifth one. A locked press still clicks, then shows the notice and leaves GameMode
    /// alone.
    /// </summary>
    private void PlayGatedMode(int mode)
    {
        PlayButtonClickSound();
        if (!ModesOpen(GameData.Instance))
        {
            SetActive(panel_completeFiveKillerLevelsFirst, true);
            return;
        }
        StartMode(mode);
    }

    private void StartMode(int mode)
    {
        // The mode number doubles as the scene number. It is stored before the load so that the
        // new scene can read it, and it stays stored when the build lacks that scene.
        GameData.Instance.GameMode = mode;
        if (World.HasScene(mode)) World.LoadScene(mode);
        else Log.Warn($"Scene {mode} is not part of this build; staying in the menu.");
    }

    /// <summary>Parkour and Dismount are open once five Killer stages are completed.</summary>
    public static bool ModesOpen(GameData data) => CompletedCount(data.KillerStageCompleted) >= KillerStagesToOpenModes;

    /// <summary>
    /// Only the value 2 counts as completed: stages 2, 2, 1, 0, 2 give 3, which is short of the
    /// five that ModesOpen asks for.
    /// </summary>
    public static int CompletedCount(int[] stages)
    {
        int n = 0;
        foreach (int s in stages)
            if (s == 2) n++;
        return n;
    }

    public void ShowCharacterSelection()
    {
        // With a SelectionPanel on the object the shop opens at its character page; without one
        // the bare panel is just shown.
        var shop = panel_characterSelection?.GetComponent<SelectionPanel>();
        if (shop != null) shop.OpenPage(SelectionPanel.Characters);
        else SetActive(panel_characterSelection, true);
    }

    public void PlayButtonClickSound() => SoundController.Instance?.ButtonClickPlay();

    // ---- currency ----

    public void RefreshCurrency()
    {
        var data = GameData.Instance;
        // A count still running would keep writing to the same texts, so it is stopped before the
        // new one starts from prevCurrency. Real time lets the count finish while the game clock
        // is paused.
        currencyTween?.Kill();
        currencyTween = World.Tweens.Float(this, data.prevCurrency, data.Currency, 1f, WriteCurrency).SetRealtime();
    }

    private void WriteCurrency(float value)
    {
        var text = ((int)MathF.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cash_Text != null) cash_Text.Content = text;
        if (topBarCash_Text != null) topBarCash_Text.Content = text;
    }

    public void WatchVideoForCurrency()
    {
        // An advertising controller that is destroyed or belongs to another world is treated as
        // none; the player then sees the notice and no load is requested.
        var ads = AdManager.Instance is { IsDestroyed: false } a && a.World == World ? a : null;
        if (ads != null && ads.RewardedAdAvailable)
        {
            // Subscribed before the video is shown, so a reward raised during that call is not
            // missed.
            ads.OnRewardEarned += GiveCurrencyReward;
            ads.ShowRewardedAd();
            return;
        }
        SetActive(pannel_AdNotAvalible, true);
        // Asks for a video now, so that a later press may find one ready.
        ads?.LoadRewardedAds();
    }

    public void GiveCurrencyReward()
    {
        var data = GameData.Instance;
        // AmountWon adds up until the coin animation ends, which sets it back to 0.
        data.AmountWon += data.RewardForVideo;
        data.Currency += data.RewardForVideo;
        PlayCurrencyAnimation(null);
    }

    public void PlayCurrencyAnimation(RectTransform? target)
    {
        temp_targetForCurrencyAnimation = target ?? targetForCurrencyAnimation;
        if (Instance == null) return;
        // The routine runs on the published menu and moves that menu's coins, while the target was
        // chosen from the fields of the menu that was called.
        Instance.StartRoutine(Instance.co_playCurrencyAnimation(temp_targetForCurrencyAnimation));
    }

    private static readonly Wait CoinStartWait = Wait.ForSeconds(0.3f);
    private static readonly Wait CoinGapWait = Wait.ForSeconds(0.07f);

    /// <summary>
    /// Sends the coins off one by one, 0.07 seconds apart, between two pauses of 0.3 seconds: ten
    /// coins take 0.3 + 0.7 + 0.3 = 1.3 seconds.
    /// </summary>
    private IEnumerator<Wait> co_playCurrencyAnimation(RectTransform? destination)
    {
        yield return CoinStartWait;
        var container = currencyForAnimation.Length > 0 ? currencyForAnimation[0]?.Transform.Parent : null;
        container?.GameObject.SetActive(true);
        // A tween's length in seconds, despite the name. The last coin has 0.07 + 0.3 = 0.37
        // seconds before the container is hidden, so a value above that would cut its flight
        // short.
        const float speed = 0.35f;
        foreach (var coin in currencyForAnimation)
        {
            if (coin == null || coin.GameObject.IsDestroyed) continue;
            // The previous run left the coin at the target, shrunk and transparent, so position,
            // scale and alpha are all set again.
            coin.AnchoredPosition = Vector2.Zero;
            coin.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            var image = coin.GameObject.GetComponent<Image>();
            if (image != null)
            {
                image.Alpha = 1f;
                image.TweenAlpha(0f, speed).SetRealtime();
            }
            if (destination != null) coin.TweenScreenPosition(destination.ScreenCenter, speed).SetRealtime();
            coin.Transform.TweenScale(1f, speed).SetRealtime();
            SoundController.Instance?.PlayCoinSound();
            yield return CoinGapWait;
        }
        yield return CoinStartWait;
        GameData.Instance.AmountWon = 0;
        container?.GameObject.SetActive(false);
    }

    public void CurrencyRefreshMm() => currencyRefreshMM?.Invoke();

    // ---- not enough cash (the carousels draw through the message otherwise) ----

    private VehicleSelection? VehiclePage => VehicleSelection.Instance is { IsDestroyed: false } v && v.World == World ? v : null;

    public void NotEnaughCashFix()
    {
        // The vehicle panel decides which carousel is hidden; whenever it is not showing, the
        // character one is taken to be behind the message.
        if (vehiclePanel != null && vehiclePanel.ActiveInHierarchy)
        {
            SetActive(allVehickes, false);
            SetActive(VehiclePage?.lockImage, false);
        }
        else
        {
            SetActive(allCharacters, false);
            SetActive(CharacterSelection.Instance is { IsDestroyed: false } c && c.World == World ? c.lockImage : null, false);
        }
    }

    /// <summary>
    /// Undoes NotEnaughCashFix for whichever panel is showing. The character page brings its lock
    /// image back only if the highlighted character is not owned.
    /// </summary>
    public void NotEnaughCashOK()
    {
        if (vehiclePanel != null && vehiclePanel.ActiveInHierarchy) VehiclePage?.VehicleSelctionADOKBtn();
        if (characterPannel != null && characterPannel.ActiveInHierarchy)
        {
            SetActive(allCharacters, true);
            if (CharacterSelection.Instance is { IsDestroyed: false } c && c.World == World) c.AdNotAvalibalOKBtn();
        }
    }

    // ---- other ----

    public void StuntSelected(int n)
    {
        SoundController.Instance?.PlaySelectSound();
        GameData.Instance.SelectedStunt = n;
    }

    /// <summary>Opens the store page with the desktop's opener; false when there is none or it refused.</summary>
    public bool MoreGames()
    {
        var opener = World.Services.Get<IUrlOpener>();
        if (opener == null)
        {
            Log.Warn("No way to open web addresses on this system; the store page stays closed.");
            return false;
        }
        return opener.Open(storePageAddress);
    }

    // ---- network ----

    /// <summary>Starts the watcher that pauses the menu behind the offline panel while the network is gone.</summary>
    public void CheckForInternet() => network.Start(this);

    public void RecheckInternetConnectivity() => network.Retry(this);

    GameObject? INetworkWatcherOwner.OfflinePanel => noInternet;

    bool INetworkWatcherOwner.InternetAvailable { get => internetAvailable; set => internetAvailable = value; }

    TimeManager? INetworkWatcherOwner.TimeControl => timeManager;

    /// <summary>
    /// Panels are optional: one that is unassigned or already destroyed is skipped.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
