using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The vehicle offer before a Dismount stage: one vehicle drawn at random, to ride once for a
/// video, buy with coins, use at once when owned, or turn down. Shown with the play screen on
/// the stages the player counts 1, 3, 5 ...; it hides itself everywhere else.
/// </summary>
public sealed class TrailVehicle : Component
{
    public const string Headline = "GET ";

    public Text? getVehicle_txt;
    public Text? vehiclePrice;
    /// <summary>Price per vehicle index, read from the catalogue each time the panel shows, so it cannot disagree with it.</summary>
    public int[] vehicleprices = [];
    /// <summary>One picture per vehicle index in catalogue order; each picture's object is named as the vehicle shown.</summary>
    public Image?[] trailVehicleImgs = [];
    public Button? OnCashBtn;
    public Button? OnAdBtn;
    public Button? UseBtn;
    public Button? unlockWithAD;
    public int randomVehicle;

    private AdManager? _subscribed;
    private bool _unlockPending;
    private Action? _reward;

    private Action Reward => _reward ??= RewardingVehicle;

    /// <summary>The name shown and reported for the offered vehicle.</summary>
    public string VehicleName =>
        randomVehicle > 0 && randomVehicle < trailVehicleImgs.Length && trailVehicleImgs[randomVehicle] is { } img
            ? img.GameObject.Name
            : VehicleOwnership.Name(randomVehicle) ?? "";

    protected override void OnEnable()
    {
        var data = GameData.Instance;
        SceneControllers.Ads(World)?.LoadRewardedAds();
        if (data.GameMode != GameModes.Dismount || data.CurrentLevel % 2 != 0 || trailVehicleImgs.Length < 2)
        {
            // Too few pictures leave nothing to offer: no panel rather than an empty draw.
            Hide();
            return;
        }
        // Each showing starts from the laid-out buttons, so an owned state or the unlock-only
        // state of one offer never carries over to the next vehicle.
        SetActive(OnCashBtn, true);
        SetActive(OnAdBtn, true);
        SetActive(UseBtn, false);
        SetActive(unlockWithAD, false);
        _unlockPending = false;

        randomVehicle = World.Random.Range(1, trailVehicleImgs.Length);
        for (int i = 0; i < trailVehicleImgs.Length; i++) trailVehicleImgs[i]?.GameObject.SetActive(i == randomVehicle);

        bool owned = VehicleOwnership.IsOwned(randomVehicle);
        if (owned) UseVehicle();
        else if (randomVehicle == 1)
        {
            // The first vehicle is offered only for good, for a video.
            SetActive(OnCashBtn, false);
            SetActive(OnAdBtn, false);
            SetActive(unlockWithAD, true);
        }
        // The selection is made when the player takes the offer: a launch before an answer rides nothing.
        vehicleprices = new int[trailVehicleImgs.Length];
        for (int i = 1; i < vehicleprices.Length; i++) vehicleprices[i] = Math.Max(0, VehicleOwnership.Price(i));
        if (vehiclePrice != null)
        {
            vehiclePrice.Content = vehicleprices[randomVehicle].ToString(CultureInfo.InvariantCulture);
            // A price only means something beside the buy button: an owned vehicle or one
            // offered only for a video would otherwise read as costing "0".
            vehiclePrice.GameObject.SetActive(OnCashBtn == null || OnCashBtn.GameObject.ActiveSelf);
        }
        if (getVehicle_txt != null) getVehicle_txt.Content = Headline + VehicleName;
    }

    // A video may outlast the panel being shown; the handler goes with the panel itself.
    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The offered vehicle is owned: only the use button.</summary>
    public void UseVehicle()
    {
        SetActive(OnCashBtn, false);
        SetActive(OnAdBtn, false);
        SetActive(unlockWithAD, false);
        SetActive(UseBtn, true);
    }

    /// <summary>Ride the vehicle once, for a video.</summary>
    public void ShowTrailVehicle()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        if (!OfferVideo()) return;
        World.FindObjectOfType<AnalyticsReporter>()?.TrailTaken(VehicleName);
    }

    /// <summary>The video's reward: the offered vehicle for this run (and for good when the video was for the unlock).</summary>
    public void RewardingVehicle()
    {
        Unsubscribe();
        if (_unlockPending) VehicleOwnership.MarkOwned(randomVehicle);
        _unlockPending = false;
        Ride(randomVehicle);
        Hide();
    }

    public void PerchaseVahicle()
    {
        var data = GameData.Instance;
        var ui = SceneControllers.Interface(World);
        switch (VehicleOwnership.Buy(randomVehicle))
        {
            case VehicleOwnership.BuyResult.NotEnoughCurrency:
                ui?.ShowNotEnoughCashPanel();
                // This panel stays for another answer; the stickman waits without a vehicle.
                Ride(0);
                return;
            case VehicleOwnership.BuyResult.NoSuchVehicle:
                Ride(0);
                Hide();
                return;
            case VehicleOwnership.BuyResult.Bought:
                if (ui?.txt_currency != null) ui.txt_currency.Content = data.Currency.ToString(CultureInfo.InvariantCulture);
                ui?.CurrencyRefresh();
                World.FindObjectOfType<AnalyticsReporter>()?.VehiclePanelBuy(VehicleName);
                break;
        }
        Ride(randomVehicle);
        Hide();
    }

    public void Use()
    {
        // Only an owned vehicle is used without paying.
        Ride(VehicleOwnership.IsOwned(randomVehicle) ? randomVehicle : 0);
        Hide();
    }

    /// <summary>Unlock the vehicle for good by a video: it is owned once the video has paid, not before.</summary>
    public void UnlockWithAd()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        if (OfferVideo()) _unlockPending = true;
    }

    public void cancelTrail()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        GameData.Instance.SelectedObject = 0;
        Hide();
    }

    /// <summary>Shows a rewarded video with the reward handler in place; without one, the ad-not-available panel and no vehicle.</summary>
    private bool OfferVideo()
    {
        var ads = SceneControllers.Ads(World);
        if (ads == null || !ads.RewardedAdAvailable)
        {
            var ui = SceneControllers.Interface(World);
            if (ui?.panel_adNotAvailable != null) ui.panel_adNotAvailable.SetActive(true);
            Hide();
            GameData.Instance.SelectedObject = 0;
            ads?.LoadRewardedAds();
            return false;
        }
        Unsubscribe();
        ads.OnRewardEarned += Reward;
        _subscribed = ads;
        ads.ShowRewardedAd();
        return true;
    }

    /// <summary>Selects <paramref name="vehicle"/> (0 for none) and brings the stickman on with it.</summary>
    private void Ride(int vehicle)
    {
        GameData.Instance.SelectedObject = vehicle;
        if (SceneControllers.Level(World) is { } level) ReplayChoices.BringOn(level);
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnRewardEarned -= Reward;
        _subscribed = null;
    }

    private void Hide() => GameObject.SetActive(false);

    private static void SetActive(Button? b, bool on) => b?.GameObject.SetActive(on);
}
