using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The character page of the selection panel, in the menu and in the mode scenes: a row of
/// item buttons, the big picture of the highlighted character with its stat bars and stars,
/// and either a select button or an unlock (coins for odd items, a video for even ones).
/// Owned characters are stored as 1 under their catalogue name.
/// </summary>
public sealed class CharacterSelection : Component
{
    public static CharacterSelection? Instance;

    public CharacterData? characterData;
    /// <summary>Parent of one picture per character, each named by its catalogue name, in <see cref="GameData.Character"/> order.</summary>
    public GameObject? allCharacters;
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
    /// <summary>Its parent is the price group, shown only while coins can unlock the item.</summary>
    public Text? txt_price;
    public Text? txt_select;
    public GameObject? canvas;
    public Camera? mainCamera;
    public GameObject? shadow;
    public GameObject? VehiclesPannel;
    public GameObject? charactersPannel;
    /// <summary>One per item: child 0 the selected marker, child 2 the lock icon.</summary>
    public Button[] charactarBtns = [];
    public GameObject[] charactarsImg = [];
    public int totalCharactersIndex;
    public int selectedCharacterIndex;
    public bool isScaled;
    public string stickman = "stickmanPerchase";
    public string pirate = "piratePerchase";
    public string minecraft = "minecraftPerchase";
    public string wader = "waderPerchase";
    public string hitman = "hitmanPerchase";
    public string spiderman = "spidermanPerchase";
    public Vector3 startPos;
    public Vector3 offset;

    /// <summary>The shown name and one-line description of the highlighted character.</summary>
    public Text? txt_name;
    public Text? txt_description;

    public const string SelectedCaption = ShopPage.SelectedCaption;
    public const string SelectCaption = ShopPage.SelectCaption;
    public const float StatFillSeconds = ShopPage.StatFillSeconds;

    private GameData? subscribed;
    private Tween? currencyTween;
    private AdManager? rewardAds;
    private int rewardFor = -1;

    /// <summary>The six marker keys in item order: key k (from 1) holds k once item k was shown as available.</summary>
    public string[] MarkerKeys => [stickman, pirate, minecraft, wader, hitman, spiderman];

    private UIController? Ui => SceneControllers.Interface(World);
    private GameManager? Level => SceneControllers.Level(World);
    private MainMenu? Menu => ShopPage.Menu(World);
    private CharacterData? Data => Level?.characterData ?? characterData;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        foreach (var b in charactarBtns) Child(b, 0)?.SetActive(false);
        totalCharactersIndex = Math.Max(0, (allCharacters?.Transform.ChildCount ?? 0) - 1);
        // A stored character this build does not have (an older or edited profile) highlights the first.
        selectedCharacterIndex = ClampIndex(GameData.Instance.Store.GetInt(GameData.pref_character, 0));
        Child(Button(selectedCharacterIndex), 0)?.SetActive(true);
        subscribed = GameData.Instance;
        subscribed.OnCurrencyChanage += RefreshCurrency;
        if (txt_currency != null) txt_currency.Content = subscribed.Currency.ToString(System.Globalization.CultureInfo.InvariantCulture);
        HideAllModels();
        ShowLockIcons();
        ToggleCharacterSelection(true);
        VehicleSelections(selectedCharacterIndex);
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.OnCurrencyChanage -= RefreshCurrency;
        subscribed = null;
        // A video that ends after the page closed must unlock nothing.
        if (rewardAds != null) rewardAds.OnRewardEarned -= GiveVideoReward;
        rewardAds = null;
        rewardFor = -1;
    }

    // ---- buttons ----

    /// <summary>Item button: highlights character <paramref name="number"/>.</summary>
    public void VehicleSelections(int number)
    {
        number = ClampIndex(number);
        foreach (var b in charactarBtns) Child(b, 0)?.SetActive(false);
        foreach (var img in charactarsImg) SetActive(img, false);
        Child(Button(number), 0)?.SetActive(true);
        SetActive(Picture(number), true);
        selectedCharacterIndex = number;
        ChangeCharacter(number);
        if (btn_select != null && btn_select.GameObject.ActiveSelf)
        {
            // Only the shown item's marker, and only where the list has one.
            var keys = MarkerKeys;
            if (number >= 1 && number <= keys.Length) GameData.Instance.Store.SetInt(keys[number - 1], number);
            Child(Button(number), 2)?.SetActive(false);
        }
    }

    public void ChangeCharacter(int dir)
    {
        if (dir != 0) PlayButtonClickSound();
        else SetActive(Picture(selectedCharacterIndex), true);
        int i = selectedCharacterIndex;
        var record = Record(i);
        ShowStats(record);
        if (txt_name != null) txt_name.Content = CharacterNames.DisplayName(i);
        if (txt_description != null) txt_description.Content = CharacterNames.Description(i);

        if (i != 0 && !IsOwned(i))
        {
            SetActive(lockImage, true);
            SetActive(btn_select?.GameObject, false);
            if (i % 2 == 1)
            {
                // Without a record there is no price to ask: the item stays locked, nothing is offered.
                SetActive(unlockWithCashButton, record != null);
                SetActive(unlockWithAdButton, false);
                if (txt_price != null && record != null) txt_price.Content = record.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
                SetActive(PriceGroup, record != null);
            }
            else
            {
                SetActive(unlockWithAdButton, true);
                SetActive(unlockWithCashButton, false);
                SetActive(PriceGroup, false);
            }
        }
        else
        {
            SetActive(lockImage, false);
            SetActive(btn_select?.GameObject, true);
            SetActive(unlockWithCashButton, false);
            SetActive(unlockWithAdButton, false);
            SetActive(PriceGroup, false);
            SetSelectCaption(i == GameData.Instance.Store.GetInt(GameData.pref_character, 0));
        }
    }

    public void SelectCharacter()
    {
        var data = GameData.Instance;
        int i = selectedCharacterIndex;
        if (VehiclesPannel != null && VehiclesPannel.ActiveInHierarchy) data.SelectedObject = i + 1;
        else data.Character = i;
        ActivateIfPlaying();
        SceneControllers.Sound(World)?.PlaySelectSound();
        ToggleCharacterSelection(false);
        HideSelectionPanel();
    }

    public void UnlockCharacterWithCash()
    {
        PlayButtonClickSound();
        int i = selectedCharacterIndex;
        var record = Record(i);
        if (record == null || i == 0 || IsOwned(i)) return;
        var data = GameData.Instance;
        if (!ShopPurchase.TryBuy(data, record.price, () => WriteUnlock(data, i, MarkerKeys)))
        {
            ShowNotEnoughCash();
            return;
        }
        if (txt_currency != null) txt_currency.Content = data.Currency.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Ui?.CurrencyRefresh();
        ShowUnlocked(i);
    }

    /// <summary>The video reward, and the end of a purchase: the highlighted character becomes owned and chosen.</summary>
    public void UnlockCharacter()
    {
        int i = selectedCharacterIndex;
        if (i == 0 || (uint)i >= (uint)GameData.Instance.AllCharacterNames.Length) return;
        GameData.Instance.Store.Atomically(() => WriteUnlock(i));
        ShowUnlocked(i);
    }

    public void UnlockCharacterWithAd()
    {
        PlayButtonClickSound();
        var ads = SceneControllers.Ads(World);
        if (ads != null && ads.RewardedAdAvailable)
        {
            if (rewardAds != null) rewardAds.OnRewardEarned -= GiveVideoReward;
            rewardAds = ads;
            rewardFor = selectedCharacterIndex;
            ads.OnRewardEarned += GiveVideoReward;
            ads.ShowRewardedAd();
            return;
        }
        ShopPage.ShowNoVideo(World, allCharacters, lockImage);
        ads?.LoadRewardedAds();
    }

    public void AdNotAvalibalOKBtn()
    {
        SetActive(allCharacters, true);
        if (selectedCharacterIndex != 0 && !IsOwned(selectedCharacterIndex)) SetActive(lockImage, true);
    }

    public void PlayButtonClickSound() => SceneControllers.Sound(World)?.ButtonClickPlay();

    /// <summary>Shows or hides the carousel with the page; hiding hands the screen back to what the panel covered.</summary>
    public void ToggleCharacterSelection(bool active)
    {
        SetActive(allCharacters, active);
        if (charactersPannel != null && charactersPannel.ActiveSelf != active) charactersPannel.SetActive(active);
        if (active) return;
        var ui = Ui;
        if (ui != null) ui.HideCharacterSelection();
        else if (Menu is { } menu)
        {
            SetActive(menu.characterPannel, false);
            SetActive(menu.panel_selection, false);
        }
    }

    public void RefreshCurrency() => currencyTween = ShopPage.RefreshCurrency(this, txt_currency, currencyTween);

    // ---- the rules behind the buttons ----

    /// <summary>True when character <paramref name="i"/> is owned by the one rule of the shop (0 always is).</summary>
    public bool IsOwned(int i)
    {
        var names = GameData.Instance.AllCharacterNames;
        if (i == 0) return true;
        return (uint)i < (uint)names.Length && ShopPurchase.IsOwned(GameData.Instance.Store, names[i]);
    }

    /// <summary>The record of item <paramref name="i"/>, by the name of its picture; null when the catalogue has none.</summary>
    public CharacterValues? Record(int i)
    {
        var picture = ModelAt(i);
        return picture == null ? null : Data?.GetByName(picture.Name);
    }

    private void WriteUnlock(int i) => WriteUnlock(GameData.Instance, i, MarkerKeys);

    /// <summary>
    /// Pays <paramref name="price"/> for character <paramref name="index"/> and makes it owned and
    /// chosen, as one change of the profile: the page's coin purchase, without the page.
    /// False, and nothing written, when the coins do not reach the price or there is no such character.
    /// </summary>
    public static bool TryBuyWithCoins(GameData data, int index, int price)
    {
        if (index <= 0 || index >= data.AllCharacterNames.Length) return false;
        return ShopPurchase.TryBuy(data, price, () => WriteUnlock(data, index, DefaultMarkerKeys));
    }

    /// <summary>The marker keys as the catalogue names them.</summary>
    public static readonly string[] DefaultMarkerKeys =
        ["stickmanPerchase", "piratePerchase", "minecraftPerchase", "waderPerchase", "hitmanPerchase", "spidermanPerchase"];

    private static void WriteUnlock(GameData data, int i, string[] keys)
    {
        data.Store.SetInt(data.AllCharacterNames[i], ShopPurchase.OwnedValue);
        if (i >= 1 && i <= keys.Length) data.Store.SetInt(keys[i - 1], i);
        data.Character = i;
    }

    private void ShowUnlocked(int i)
    {
        var data = GameData.Instance;
        SetActive(lockImage, false);
        Child(Button(i), 2)?.SetActive(false);
        SetActive(unlockWithCashButton, false);
        SetActive(unlockWithAdButton, false);
        VehicleSelections(i);
        var record = Record(i);
        if (record != null && Level != null) data.JumpPowerMultiplier = record.jumpSpeed;
        // With no object in the way the bought character is chosen at once and the page closes;
        // choosing rebuilds the stickman, so it is not rebuilt twice.
        if (data.SelectedObject == 0)
        {
            SelectCharacter();
            return;
        }
        SetActive(btn_select?.GameObject, true);
        ActivateIfPlaying();
    }

    private void GiveVideoReward()
    {
        rewardAds = null;
        int i = rewardFor;
        rewardFor = -1;
        if (i <= 0 || !GameObject.ActiveInHierarchy) return;
        selectedCharacterIndex = i;
        UnlockCharacter();
    }

    private void ActivateIfPlaying()
    {
        var level = Level;
        if (level == null || (GameData.Instance.GameMode == GameModes.Dismount && level.selectedLevel == null)) return;
        ReplayChoices.BringOn(level);
    }

    private void ShowNotEnoughCash() => ShopPage.ShowNotEnoughCash(World);

    private void HideSelectionPanel() => ShopPage.HideSelectionPanel(World);

    private void ShowStats(CharacterValues? record) =>
        ShopPage.ShowStats(World, img_hitPowerFilled, img_jumpSpeedFilled, img_rotationFilled, filledStars, record);

    private void SetSelectCaption(bool current)
    {
        ShopPage.SetSelectCaption(btn_select, txt_select, current);
        if (current) Child(Button(selectedCharacterIndex), 0)?.SetActive(true);
    }

    private void ShowLockIcons()
    {
        for (int i = 0; i < charactarBtns.Length; i++) Child(charactarBtns[i], 2)?.SetActive(i != 0 && !IsOwned(i));
    }

    private void HideAllModels()
    {
        var t = allCharacters?.Transform;
        if (t == null) return;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    private GameObject? ModelAt(int i)
    {
        var t = allCharacters?.Transform;
        return t != null && i >= 0 && i < t.ChildCount ? t.GetChild(i).GameObject : null;
    }

    private int ClampIndex(int i)
    {
        int last = Math.Max(0, (allCharacters?.Transform.ChildCount ?? 0) - 1);
        return i < 0 || i > last ? 0 : i;
    }

    private GameObject? PriceGroup => txt_price?.Transform.Parent?.GameObject;

    private Button? Button(int i) => i >= 0 && i < charactarBtns.Length ? charactarBtns[i] : null;

    private GameObject? Picture(int i) => i >= 0 && i < charactarsImg.Length ? charactarsImg[i] : null;

    private static GameObject? Child(Component? c, int index) => ShopPage.Child(c, index);

    private static void SetActive(GameObject? go, bool active) => ShopPage.SetActive(go, active);
}
