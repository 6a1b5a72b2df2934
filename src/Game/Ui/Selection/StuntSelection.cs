using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The stunt page, in the menu and in the mode scenes: one toggle per stunt in stunt order,
/// the name and help text of the highlighted one, and a select button or an unlock (coins for
/// odd stunts, a video for even ones, "BUY" and the price on the coin button). In a stage that
/// needs a stunt the player lacks, it runs the one-time purchase lesson.
/// </summary>
public sealed class StuntSelection : Component
{
    public Text? txt_currency;
    public Text? txt_stuntName;
    public Text? txt_stuntDetail;
    public Button? btn_select;
    public Button? btn_unlockWithCash;
    public Button? btn_unlockWithAd;
    /// <summary>Shown around the coin button while the purchase lesson runs.</summary>
    public GameObject? buyButtonTutorialAnimation;
    /// <summary>Points at the select button once the lesson's purchase is made.</summary>
    public GameObject? hand;
    public Text? txt_selectButton;
    public Text? txt_unlockWithCashButton;
    public ToggleGroup? toggleGroup;
    public Toggle[] allToggles = [];
    public GameObject[] stuntImgs = [];
    public GameObject[] strokeImgs = [];
    public int highlightedStunt;
    public int selectedStunt;
    /// <summary>One lock icon per stunt toggle, shown while the stunt is not owned.</summary>
    public GameObject[] lockIcons = [];

    /// <summary>
    /// Raised after the player chooses a stunt on this page, with its number: the one place to
    /// hear of stunt choices. The different-stunts counter is advanced by the choice itself,
    /// through <see cref="AchievementProgress.StuntChosen"/>, and nowhere else.
    /// </summary>
    public static event Action<int>? StuntChosen;

    /// <summary>"BUY" and nine spaces, then the price.</summary>
    public const string BuyCaption = "BUY         ";
    public const string SelectedCaption = "SELECTED";
    public const string SelectCaption = "SELECT";

    private GameData? subscribed;
    private Tween? currencyTween;
    private AdManager? rewardAds;
    private int rewardFor = -1;

    private UIController? Ui => SceneControllers.Interface(World);
    private GameManager? Level => SceneControllers.Level(World);
    private MainMenu? Menu => MainMenu.Instance is { IsDestroyed: false } m && ReferenceEquals(m.World, World) ? m : null;

    /// <summary>True while the purchase lesson holds the coin button on its overlay.</summary>
    public bool LessonRunning => buyButtonTutorialAnimation != null && buyButtonTutorialAnimation.ActiveSelf;

    protected override void OnEnable()
    {
        toggleGroup ??= GameObject.GetComponentInChildren<ToggleGroup>(true);
        if (allToggles.Length == 0 && toggleGroup != null) allToggles = toggleGroup.GameObject.GetComponentsInChildren<Toggle>(true);
        txt_selectButton ??= btn_select?.GameObject.GetComponentInChildren<Text>(true);
        txt_unlockWithCashButton ??= btn_unlockWithCash?.GameObject.GetComponentInChildren<Text>(true);

        var data = GameData.Instance;
        if (txt_currency != null) txt_currency.Content = Number(data.Currency);
        // A stored choice this build has no stunt for (an older or edited profile) reads as the basic jump.
        selectedStunt = ValidStunt(data.SelectedStunt) ? data.SelectedStunt : 0;
        subscribed = data;
        subscribed.OnCurrencyChanage += RefreshCurrency;
        if (Toggle(highlightedStunt) is { } previous) previous.SetIsOnWithoutNotify(false);
        ShowLockIcons();

        var ui = Ui;
        if (ui == null)
        {
            // The menu highlights the current choice, so the page never opens empty.
            TurnOn(selectedStunt);
            return;
        }
        ui.panel_gamePlay?.Transform.Find(UIController.TopBarName)?.SetAsLastSibling();
        int n = ui.StuntNeededForLevel;
        if (ValidStunt(n) && n != 0)
        {
            TurnOn(n);
            if (data.TutorialPurchaseStunt == 0 && !Owns(n) && btn_unlockWithCash != null && !LessonRunning)
            {
                // The lesson sells the needed stunt for coins even where a video would be the usual way.
                btn_unlockWithCash.GameObject.SetActive(true);
                if (txt_unlockWithCashButton != null) txt_unlockWithCashButton.Content = BuyCaption + Number(data.StuntsPrice[n]);
                ui.ToggleTutorialPurchaseStunt(btn_unlockWithCash.Transform, null);
                SetActive(buyButtonTutorialAnimation, true);
            }
        }
        else TurnOn(selectedStunt);
        if (txt_stuntDetail != null) txt_stuntDetail.Content = data.StuntDetail[highlightedStunt];
    }

    protected override void OnDisable()
    {
        SetActive(hand, false);
        if (subscribed != null) subscribed.OnCurrencyChanage -= RefreshCurrency;
        subscribed = null;
        // A video that ends after the page closed unlocks nothing.
        if (rewardAds != null) rewardAds.OnRewardEarned -= GiveVideoReward;
        rewardAds = null;
        rewardFor = -1;
        // Closed during the lesson: the coin button comes home and the overlay goes, or it would stay over the play screen.
        if (LessonRunning && btn_unlockWithCash != null && btn_select?.Transform.Parent is { } home)
        {
            Ui?.ToggleTutorialPurchaseStunt(btn_unlockWithCash.Transform, home);
            SetActive(buyButtonTutorialAnimation, false);
        }
    }

    // ---- toggles and buttons ----

    public void StuntClicked(Toggle toggle)
    {
        if (toggle == null || !toggle.IsOn) return;
        SceneControllers.Sound(World)?.ButtonClickPlay();
        int h = toggle.Transform.GetSiblingIndex();
        if (!ValidStunt(h)) return;
        var data = GameData.Instance;
        highlightedStunt = h;
        if (txt_stuntName != null) txt_stuntName.Content = data.StuntNames[h];
        if (txt_stuntDetail != null) txt_stuntDetail.Content = data.StuntDetail[h];
        ShowPicture(h);
        ShowButtons(h);
    }

    public void StuntManagment(int stunt)
    {
        if (!ValidStunt(stunt)) return;
        ShowPicture(stunt);
        if (txt_stuntDetail != null) txt_stuntDetail.Content = GameData.Instance.StuntDetail[stunt];
        highlightedStunt = stunt;
        ShowButtons(stunt);
    }

    public void SelectStunt()
    {
        int h = highlightedStunt;
        // The stunt already chosen cannot be chosen again (its button is off), nor a locked one.
        if (!ValidStunt(h) || !Owns(h) || (h == selectedStunt && GameData.Instance.SelectedStunt == h)) return;
        selectedStunt = h;
        var ui = Ui;
        if (ui != null) ui.StuntSelected(h);
        else Menu?.StuntSelected(h);
        AchievementProgress.StuntChosen(GameData.Instance);
        SetSelectCaption(true);
        StuntChosen?.Invoke(h);
    }

    public void UnlockWithCash()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        int h = highlightedStunt;
        if (!ValidStunt(h) || Owns(h)) return;
        var data = GameData.Instance;
        if (!ShopPurchase.TryBuy(data, data.StuntsPrice[h], () => WriteUnlock(h)))
        {
            var ui = Ui;
            if (ui != null) ui.ShowNotEnoughCashPanel();
            else if (Menu is { } menu) SetActive(menu.panel_NotEnaughCash, true);
            return;
        }
        SceneControllers.Sound(World)?.PlayCoinSound();
        if (txt_currency != null) txt_currency.Content = Number(data.Currency);
        Ui?.CurrencyRefresh();
        ShowUnlocked(h);
    }

    /// <summary>The video reward: the highlighted stunt becomes owned and chosen.</summary>
    public void Unlockstunt()
    {
        int h = highlightedStunt;
        if (!ValidStunt(h)) return;
        GameData.Instance.Store.Atomically(() => WriteUnlock(h));
        ShowUnlocked(h);
    }

    public void UnlockWithAd()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        var ads = SceneControllers.Ads(World);
        if (ads != null && ads.RewardedAdAvailable)
        {
            if (rewardAds != null) rewardAds.OnRewardEarned -= GiveVideoReward;
            rewardAds = ads;
            rewardFor = highlightedStunt;
            ads.OnRewardEarned += GiveVideoReward;
            ads.ShowRewardedAd();
            return;
        }
        if (Level == null && Menu is { } menu) SetActive(menu.pannel_AdNotAvalible, true);
        else if (Ui is { } ui) SetActive(ui.panel_adNotAvailable, true);
        ads?.LoadRewardedAds();
    }

    public void RefreshCurrency()
    {
        var data = GameData.Instance;
        currencyTween?.Kill();
        currencyTween = World.Tweens.Float(this, data.prevCurrency, data.Currency, 1f, v =>
        {
            if (txt_currency != null) txt_currency.Content = Number((int)MathF.Round(v));
        }).SetRealtime();
    }

    // ---- rules ----

    /// <summary>Stunt 0 is always owned; the others when their entry in the profile is set.</summary>
    public static bool Owns(int stunt)
    {
        var stunts = GameData.Instance.Stunts;
        return stunt == 0 || ((uint)stunt < (uint)stunts.Length && stunts[stunt] != 0);
    }

    private static bool ValidStunt(int stunt) => (uint)stunt < (uint)GameData.Instance.StuntNames.Length;

    private void WriteUnlock(int h)
    {
        var data = GameData.Instance;
        if (LessonRunning) data.TutorialPurchaseStunt = 1;
        data.Stunts = [h];
    }

    private void ShowUnlocked(int h)
    {
        if (LessonRunning)
        {
            if (btn_unlockWithCash != null && btn_select?.Transform.Parent is { } home) Ui?.ToggleTutorialPurchaseStunt(btn_unlockWithCash.Transform, home);
            SetActive(buyButtonTutorialAnimation, false);
            SetActive(hand, true);
        }
        SetActive(btn_unlockWithCash?.GameObject, false);
        SetActive(btn_unlockWithAd?.GameObject, false);
        SetActive(btn_select?.GameObject, true);
        ShowLockIcons();
        World.FindObjectOfType<AnalyticsReporter>()?.StuntUnlocked(h);
        highlightedStunt = h;
        SelectStunt();
    }

    private void GiveVideoReward()
    {
        rewardAds = null;
        int h = rewardFor;
        rewardFor = -1;
        if (!ValidStunt(h) || !GameObject.ActiveInHierarchy) return;
        highlightedStunt = h;
        Unlockstunt();
    }

    private void ShowButtons(int h)
    {
        var data = GameData.Instance;
        if (Owns(h))
        {
            SetActive(btn_unlockWithCash?.GameObject, false);
            SetActive(btn_unlockWithAd?.GameObject, false);
            SetActive(btn_select?.GameObject, true);
            SetSelectCaption(h == selectedStunt);
            return;
        }
        bool odd = h % 2 == 1;
        SetActive(btn_unlockWithCash?.GameObject, odd);
        SetActive(btn_unlockWithAd?.GameObject, !odd);
        SetActive(btn_select?.GameObject, false);
        if (txt_unlockWithCashButton != null) txt_unlockWithCashButton.Content = BuyCaption + Number(data.StuntsPrice[h]);
    }

    private void ShowLockIcons()
    {
        for (int i = 0; i < lockIcons.Length; i++) SetActive(lockIcons[i], !Owns(i));
    }

    private void SetSelectCaption(bool current)
    {
        if (btn_select != null) btn_select.Interactable = !current;
        if (txt_selectButton != null) txt_selectButton.Content = current ? SelectedCaption : SelectCaption;
    }

    private void ShowPicture(int h)
    {
        for (int i = 0; i < stuntImgs.Length; i++) SetActive(stuntImgs[i], i == h);
        for (int i = 0; i < strokeImgs.Length; i++) SetActive(strokeImgs[i], i == h);
    }

    /// <summary>Switches toggle <paramref name="stunt"/> on; when it already was, its state is shown all the same.</summary>
    private void TurnOn(int stunt)
    {
        var toggle = Toggle(stunt);
        if (toggle == null) return;
        if (toggle.IsOn) StuntClicked(toggle);
        else toggle.IsOn = true;
    }

    private Toggle? Toggle(int i) => i >= 0 && i < allToggles.Length ? allToggles[i] : null;

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
