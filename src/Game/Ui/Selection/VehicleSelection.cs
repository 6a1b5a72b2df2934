using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The vehicle page of the selection panel: a row of vehicle buttons, the highlighted vehicle
/// sliding in with its stat bars and stars, and a select button or an unlock (the skateboard
/// for a video only, the others for coins). Vehicles are bought in the menu and in the mode
/// scenes but chosen on a Dismount stage only. Ownership is <see cref="VehicleOwnership"/>'s rule.
/// </summary>
public sealed class VehicleSelection : Component
{
    public static VehicleSelection? Instance;

    /// <summary>The vehicle records; the catalogue's when unset.</summary>
    public CharacterData? characterData;
    /// <summary>Parent of one model per vehicle, named by its catalogue name, in <see cref="GameData.AllVehicleNames"/> order; each model's first child is the part that slides in.</summary>
    public GameObject? allVehicles;
    public GameObject? selectButton;
    public GameObject? unlockWithCashButton;
    public GameObject? unlockWithAdButton;
    public GameObject? lockImage;
    public Image? img_hitPowerFilled;
    public Image? img_jumpSpeedFilled;
    public Image? img_rotationFilled;
    public GameObject[] filledStars = [];
    public Button? btn_select;
    public Text? txt_currency;
    /// <summary>Its parent is the price group, shown only while coins can unlock the vehicle.</summary>
    public Text? txt_price;
    public Text? txt_select;
    public GameObject? shadow;
    public GameObject? canvas;
    public Camera? vehCam;
    /// <summary>Shown exactly while item 0 (riding nothing) is highlighted.</summary>
    public GameObject? disablePannel;
    public int selectedCharacterIndex;
    /// <summary>One per vehicle: child 0 the selected marker, child 2 the lock icon.</summary>
    public Button[] vehicleButtons = [];
    public GameObject[] vehicleImg = [];
    public int totalCharactersIndex;
    public bool isScaled;
    /// <summary>A vehicle was chosen in this scene.</summary>
    public static bool tempBool;
    public string skate = "SkatePerchase";
    public string scooter = "ScooterPerchase";
    public string bike = "bikePerchase";
    public string jeep = "jeepPerchase";
    public string cart = "cartPerchase";

    /// <summary>The shown name and line of the highlighted vehicle, and the hint shown in the menu where the select button would be.</summary>
    public Text? txt_name;
    public Text? txt_description;
    public GameObject? menuHint;

    public const string pref_tempVehicle = "tempVehicle";
    /// <summary>Vehicle 1, offered for a video only.</summary>
    public const int Skateboard = 1;
    public const float SlideSeconds = 0.2f;
    /// <summary>How far left of its place a model starts when it slides in, in canvas pixels.</summary>
    public const float SlideFrom = -520f;

    private GameData? subscribed;
    private Tween? currencyTween;
    private AdManager? rewardAds;
    private int rewardFor = -1;
    private Action? reward;

    /// <summary>The five marker keys in vehicle order: key k (from 1) holds k once vehicle k was shown as available.</summary>
    public string[] MarkerKeys => [skate, scooter, bike, jeep, cart];

    private UIController? Ui => SceneControllers.Interface(World);
    private GameManager? Level => SceneControllers.Level(World);
    private MainMenu? Menu => ShopPage.Menu(World);
    private CharacterData Data => characterData ?? RagdollContent.Default.Vehicles;
    private Action Reward => reward ??= GiveVideoReward;

    protected override void Awake()
    {
        Instance = this;
        // A new scene has chosen nothing yet.
        tempBool = false;
        GameData.Instance.Store.SetInt(pref_tempVehicle, -1);
        SceneControllers.Ads(World)?.LoadRewardedAds();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Unsubscribe();
    }

    protected override void OnEnable()
    {
        SceneControllers.Ads(World)?.LoadRewardedAds();
        var data = GameData.Instance;
        subscribed = data;
        subscribed.OnCurrencyChanage += RefreshCurrency;
        if (txt_currency != null) txt_currency.Content = ShopPage.Number(data.Currency);
        totalCharactersIndex = Math.Max(0, (allVehicles?.Transform.ChildCount ?? 0) - 1);
        selectedCharacterIndex = 0;
        for (int i = 0; i < vehicleButtons.Length; i++) Child(vehicleButtons[i], 2)?.SetActive(!VehicleOwnership.IsOwned(i));
        ShopPage.SetSelectCaption(btn_select, txt_select, false);
        HideAllModels();
        // The vehicle chosen in this scene is highlighted again each time the page opens.
        int n = tempBool ? Math.Max(0, TempVehicle) : 0;
        VehicleSelections(n);
        ToggleVehicleSelection(true);
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.OnCurrencyChanage -= RefreshCurrency;
        subscribed = null;
    }

    // ---- buttons ----

    /// <summary>Item button: highlights vehicle <paramref name="number"/>.</summary>
    public void VehicleSelections(int number)
    {
        number = ClampIndex(number);
        foreach (var b in vehicleButtons) Child(b, 0)?.SetActive(false);
        foreach (var img in vehicleImg) SetActive(img, false);
        Child(Button(number), 0)?.SetActive(true);
        SetActive(Picture(number), true);
        selectedCharacterIndex = number;
        ChangeCharacter(number);
        if (number > 0 && VehicleOwnership.IsOwned(number))
        {
            // Only the shown vehicle's marker, and only where the list has one.
            var keys = MarkerKeys;
            if (number <= keys.Length) GameData.Instance.Store.SetInt(keys[number - 1], number);
            Child(Button(number), 2)?.SetActive(false);
        }
    }

    public void ChangeCharacter(int dir)
    {
        int i = selectedCharacterIndex;
        if (dir != 0) PlayButtonClickSound();
        SlideIn(ModelAt(i));
        var record = Record(i);
        ShopPage.ShowStats(World, img_hitPowerFilled, img_jumpSpeedFilled, img_rotationFilled, filledStars, record);
        if (txt_name != null) txt_name.Content = DisplayName(i);
        if (txt_description != null) txt_description.Content = Description(i);
        SetActive(disablePannel, i == 0);

        bool owned = VehicleOwnership.IsOwned(i);
        bool inMenu = Ui == null;
        if (owned)
        {
            SetActive(lockImage, false);
            SetActive(unlockWithCashButton, false);
            SetActive(unlockWithAdButton, false);
            SetActive(PriceGroup, false);
            // Vehicles are chosen on a stage: the menu shows what is owned but offers no choice.
            SetActive(btn_select?.GameObject, !inMenu);
            SetActive(menuHint, inMenu && i != 0);
            ShopPage.SetSelectCaption(btn_select, txt_select, i == TempVehicle);
            if (i == TempVehicle) Child(Button(i), 0)?.SetActive(true);
            return;
        }
        SetActive(menuHint, false);
        SetActive(lockImage, true);
        SetActive(btn_select?.GameObject, false);
        if (i == Skateboard)
        {
            SetActive(unlockWithCashButton, false);
            SetActive(unlockWithAdButton, true);
            SetActive(PriceGroup, false);
            return;
        }
        // Without a price there is nothing to ask: the vehicle stays locked and nothing is offered.
        int price = VehicleOwnership.Price(i, Data);
        SetActive(unlockWithAdButton, false);
        SetActive(unlockWithCashButton, price >= 0);
        SetActive(PriceGroup, price >= 0);
        if (txt_price != null && price >= 0) txt_price.Content = ShopPage.Number(price);
    }

    public void SelectVehicle()
    {
        int i = selectedCharacterIndex;
        if (!VehicleOwnership.IsOwned(i)) return;
        var ui = Ui;
        var level = Level;
        if (level?.characterScript == null)
        {
            // No stickman to seat yet: back to the stage list, where a stage brings one.
            if (ui == null) return;
            SetActive(GameObject, false);
            ui.wasOnLevelSelection = false;
            ui.wasOnGameplay = false;
            SetActive(ui.panel_selection, false);
            SetActive(ui.panel_gamePlay, false);
            SetActive(ui.panel_levelSelection, true);
            return;
        }
        var data = GameData.Instance;
        data.Store.SetInt(pref_tempVehicle, i);
        tempBool = true;
        data.SelectedObject = i;
        ActivateIfPlaying();
        SceneControllers.Sound(World)?.PlaySelectSound();
        ToggleVehicleSelection(false);
        ShopPage.HideSelectionPanel(World);
    }

    public void UnlockVehicleWithCash()
    {
        PlayButtonClickSound();
        int i = selectedCharacterIndex;
        // The skateboard is never sold for coins.
        if (i <= Skateboard || VehicleOwnership.IsOwned(i)) return;
        int price = VehicleOwnership.Price(i, Data);
        if (price < 0) return;
        var data = GameData.Instance;
        if (!ShopPurchase.TryBuy(data, price, () => WriteUnlock(i)))
        {
            ShopPage.ShowNotEnoughCash(World);
            return;
        }
        if (txt_currency != null) txt_currency.Content = ShopPage.Number(data.Currency);
        Ui?.CurrencyRefresh();
        ShowUnlocked(i);
        ClosePage();
    }

    /// <summary>The video reward, and the end of a purchase: the highlighted vehicle becomes owned and ridden.</summary>
    public void UnlockVehicle()
    {
        int i = selectedCharacterIndex;
        if (i <= 0 || i >= VehicleOwnership.Count) return;
        GameData.Instance.Store.Atomically(() => WriteUnlock(i));
        ShowUnlocked(i);
    }

    public void UnlockVehicleWithAd()
    {
        PlayButtonClickSound();
        int i = selectedCharacterIndex;
        if (i <= 0 || VehicleOwnership.IsOwned(i)) return;
        var ads = SceneControllers.Ads(World);
        if (ads != null && ads.RewardedAdAvailable)
        {
            // The page closes for the video; the reward still belongs to the vehicle shown now.
            Unsubscribe();
            rewardAds = ads;
            rewardFor = i;
            ads.OnRewardEarned += Reward;
            ads.ShowRewardedAd();
            ClosePage();
            return;
        }
        ShopPage.ShowNoVideo(World, allVehicles, lockImage);
        ads?.LoadRewardedAds();
    }

    public void VehicleSelctionADOKBtn()
    {
        SetActive(allVehicles, true);
        SetActive(lockImage, !VehicleOwnership.IsOwned(selectedCharacterIndex));
    }

    public void PlayButtonClickSound() => SceneControllers.Sound(World)?.ButtonClickPlay();

    /// <summary>Shows or hides the carousel with the page; hiding in a mode scene hands the screen back to what the panel covered.</summary>
    public void ToggleVehicleSelection(bool active)
    {
        SetActive(allVehicles, active);
        if (GameObject.ActiveSelf != active) GameObject.SetActive(active);
        if (!active) Ui?.HideVehicalSelection();
    }

    public void RefreshCurrency() => currencyTween = ShopPage.RefreshCurrency(this, txt_currency, currencyTween);

    // ---- the rules behind the buttons ----

    /// <summary>The vehicle chosen in this scene, or -1; a stored number outside the catalogue counts as none.</summary>
    public int TempVehicle
    {
        get
        {
            int stored = GameData.Instance.Store.GetInt(pref_tempVehicle, -1);
            return stored >= 0 && stored < Math.Min(VehicleOwnership.Count, ModelCount) ? stored : -1;
        }
    }

    /// <summary>The record of vehicle <paramref name="i"/>, by the name of its model; null when the catalogue has none.</summary>
    public CharacterValues? Record(int i)
    {
        var model = ModelAt(i);
        return model == null ? null : Data.GetByName(model.Name);
    }

    /// <summary>The name shown for vehicle <paramref name="i"/>: the catalogue's, with riding nothing as "ON FOOT".</summary>
    public static string DisplayName(int i)
    {
        var names = GameData.Instance.AllVehicleNames;
        if (i <= 0 || i >= names.Length) return "ON FOOT";
        return names[i].ToUpperInvariant();
    }

    private static readonly string[] Descriptions =
    [
        "No wheels under you: the jump is all your own.",
        "Light and quick to spin; it throws you early.",
        "A kick scooter with a tall stem to fly over.",
        "Pedals, a crank and a rider who leaves at speed.",
        "Heavy, hard-hitting and slow to turn over.",
        "A shopping cart: roomy, rattly and fast downhill.",
    ];

    /// <summary>The one line shown under the name of vehicle <paramref name="i"/>; empty for a vehicle the list does not know.</summary>
    public static string Description(int i) => i >= 0 && i < Descriptions.Length ? Descriptions[i] : "";

    private void WriteUnlock(int i)
    {
        VehicleOwnership.MarkOwned(i);
        var keys = MarkerKeys;
        if (i >= 1 && i <= keys.Length) GameData.Instance.Store.SetInt(keys[i - 1], i);
    }

    private void ShowUnlocked(int i)
    {
        var data = GameData.Instance;
        SetActive(lockImage, false);
        Child(Button(i), 2)?.SetActive(false);
        SetActive(unlockWithCashButton, false);
        SetActive(unlockWithAdButton, false);
        SetActive(PriceGroup, false);
        SetActive(btn_select?.GameObject, Ui != null);
        var record = Record(i);
        if (record != null) World.FindObjectOfType<AnalyticsReporter>()?.VehicleShopBuy(record.name);
        var level = Level;
        // The bought vehicle is ridden when a stickman stands ready for it; on the stage list the
        // choice waits for the play screen, so a stage never starts waiting for a rider.
        if (level?.characterScript == null) return;
        data.Store.SetInt(pref_tempVehicle, i);
        tempBool = true;
        data.SelectedObject = i;
        if (record != null) data.JumpPowerMultiplier = record.jumpSpeed;
        ActivateIfPlaying();
    }

    /// <summary>After a purchase or for a video the page closes and the stage is seen again.</summary>
    private void ClosePage()
    {
        ToggleVehicleSelection(false);
        var ui = Ui;
        if (ui != null)
        {
            SetActive(ui.panel_selection, false);
            SetActive(ui.vehicleSelectionCamera, false);
            SetActive(ui.mainCamera, true);
        }
        else if (Menu is { } menu) SetActive(menu.panel_selection, false);
    }

    private void GiveVideoReward()
    {
        int i = rewardFor;
        Unsubscribe();
        if (i <= 0 || IsDestroyed) return;
        selectedCharacterIndex = i;
        UnlockVehicle();
    }

    private void Unsubscribe()
    {
        if (rewardAds != null) rewardAds.OnRewardEarned -= Reward;
        rewardAds = null;
        rewardFor = -1;
    }

    private void ActivateIfPlaying()
    {
        var level = Level;
        if (level == null || (GameData.Instance.GameMode == GameModes.Dismount && level.selectedLevel == null)) return;
        ReplayChoices.BringOn(level);
    }

    /// <summary>Shows the model and slides its moving part in from the left to its place.</summary>
    private void SlideIn(GameObject? model)
    {
        if (model == null) return;
        model.SetActive(true);
        var part = model.Transform.ChildCount > 0 ? model.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() : null;
        if (part == null) return;
        World.Tweens.KillTarget(part);
        part.AnchoredPosition = new Vector2(SlideFrom, 0f);
        World.Tweens.Float(part, SlideFrom, 0f, SlideSeconds, x => part.AnchoredPosition = new Vector2(x, 0f)).SetRealtime();
    }

    private void HideAllModels()
    {
        var t = allVehicles?.Transform;
        if (t == null) return;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    private int ModelCount => allVehicles?.Transform.ChildCount ?? 0;

    private GameObject? ModelAt(int i)
    {
        var t = allVehicles?.Transform;
        return t != null && i >= 0 && i < t.ChildCount ? t.GetChild(i).GameObject : null;
    }

    private int ClampIndex(int i)
    {
        int last = Math.Max(0, ModelCount - 1);
        return i < 0 || i > last ? 0 : i;
    }

    private GameObject? PriceGroup => txt_price?.Transform.Parent?.GameObject;

    private Button? Button(int i) => i >= 0 && i < vehicleButtons.Length ? vehicleButtons[i] : null;

    private GameObject? Picture(int i) => i >= 0 && i < vehicleImg.Length ? vehicleImg[i] : null;

    private static GameObject? Child(Component? c, int index) => ShopPage.Child(c, index);

    private static void SetActive(GameObject? go, bool active) => ShopPage.SetActive(go, active);
}
