/*
 * Shows the pushable objects one at a time and lets the player choose or buy the highlighted one.
 * OnEnable syncs the coin figure, the lock icons and the current choice, then brings the matching
 * toggle to ObjectClicked. That method records highlightedObject, and the select and buy buttons
 * act on this number rather than on the toggles. Owns settles which of the two buttons shows,
 * which locks show and whether a choice is accepted. While enabled, the page also listens to
 * UIController.currencyRefresh and animates its coin text.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The object page of a mode scene: one toggle per pushable object (none, cart, truck), the
/// highlighted object's name and line, and a select button or a coin purchase. The choice
/// lives in <see cref="GameData.SelectedObject"/> for the running game only.
/// </summary>
public sealed class ObjectSelection : Component
{
    public Text? txt_currency;
    public Text? txt_objectName;
    public Text? txt_objectDetail;
    public Button? btn_select;
    public Button? btn_buy;
    public Text? txt_selectButton;
    public Text? txt_buyButton;
    public ToggleGroup? toggleGroup;
    public Toggle[] allToggles = [];
    /// <summary>
    /// The object whose details are on show, which may still be locked. It survives a disable, so
    /// OnEnable can switch the old toggle off before showing the current choice.
    /// </summary>
    public int highlightedObject;
    public int selectedObject;
    /// <summary>One lock icon per object toggle, shown while the object is not owned.</summary>
    public GameObject[] lockIcons = [];

    /// <summary>
    /// Indexed by object number, in step with GameData.ObjectNames. ObjectClicked shows an empty
    /// line for a number past the end.
    /// </summary>
    private static readonly string[] Details =
    {
        "Run and jump with empty hands",
        "Push a cart ahead of you\ninto whatever stands there",
        "Push a heavy truck ahead of you\nto flatten the way",
    };

    private Tween? currencyTween;
    private int currencyShown;
    private bool subscribed;

    private UIController? Ui => SceneControllers.Interface(World);

    protected override void OnEnable()
    {
        UIController.currencyRefresh += RefreshCurrency;
        subscribed = true;
        toggleGroup ??= GameObject.GetComponentInChildren<ToggleGroup>(true);
        if (allToggles.Length == 0 && toggleGroup != null) allToggles = toggleGroup.GameObject.GetComponentsInChildren<Toggle>(true);
        txt_selectButton ??= btn_select?.GameObject.GetComponentInChildren<Text>(true);
        txt_buyButton ??= btn_buy?.GameObject.GetComponentInChildren<Text>(true);
        var data = GameData.Instance;
        currencyShown = data.Currency;
        if (txt_currency != null) txt_currency.Content = Number(currencyShown);
        // A stored number outside the catalogue falls back to object 0, which needs no purchase.
        selectedObject = ValidObject(data.SelectedObject) ? data.SelectedObject : 0;
        // Cleared silently so that no click handling runs for the old highlight; the toggle of the
        // current choice is put on below.
        if (Toggle(highlightedObject) is { } previous) previous.SetIsOnWithoutNotify(false);
        ShowLockIcons();
        var toggle = Toggle(selectedObject);
        if (toggle == null) return;
        // Switching a toggle on reaches ObjectClicked through its value listener. One that is on
        // already has no change to report, so it is handled by a direct call.
        if (toggle.IsOn) ObjectClicked(toggle);
        else toggle.IsOn = true;
    }

    protected override void OnDisable()
    {
        // The event is static and would go on calling this page after it is disabled, so the
        // handler is removed here; the flag pairs each removal with a subscription.
        if (subscribed) UIController.currencyRefresh -= RefreshCurrency;
        subscribed = false;
    }

    public void ObjectClicked(Toggle toggle)
    {
        // The event of a toggle going off ends here, so moving the highlight is handled once, by
        // the toggle that is now on.
        if (toggle == null || !toggle.IsOn) return;
        SceneControllers.Sound(World)?.ButtonClickPlay();
        // The place among the siblings is the object number, so nothing but item toggles may share
        // their parent.
        int h = toggle.Transform.GetSiblingIndex();
        if (!ValidObject(h)) return;
        var data = GameData.Instance;
        highlightedObject = h;
        if (txt_objectName != null) txt_objectName.Content = data.ObjectNames[h];
        if (txt_objectDetail != null) txt_objectDetail.Content = h < Details.Length ? Details[h] : "";
        if (Owns(h))
        {
            SetActive(btn_buy?.GameObject, false);
            SetActive(btn_select?.GameObject, true);
            SetSelectCaption(h == selectedObject);
        }
        else
        {
            SetActive(btn_buy?.GameObject, true);
            SetActive(btn_select?.GameObject, false);
            if (txt_buyButton != null) txt_buyButton.Content = StuntSelection.BuyCaption + Number(data.ObjectPrices[h]);
        }
    }

    public void SelectObject()
    {
        int h = highlightedObject;
        if (!ValidObject(h) || !Owns(h)) return;
        selectedObject = h;
        Ui?.ObjectSelected(h);
        SetSelectCaption(true);
    }

    public void BuyObject()
    {
        SceneControllers.Sound(World)?.ButtonClickPlay();
        int h = highlightedObject;
        if (!ValidObject(h) || Owns(h)) return;
        var data = GameData.Instance;
        if (!ShopPurchase.TryBuy(data, data.ObjectPrices[h], () => data.Objects = [h]))
        {
            Ui?.ShowNotEnoughCashPanel();
            return;
        }
        SceneControllers.Sound(World)?.PlayCoinSound();
        if (txt_currency != null) txt_currency.Content = Number(data.Currency);
        // Set before the interface is told, so that a count started by RefreshCurrency runs from
        // the new amount to itself instead of replaying the purchase.
        currencyShown = data.Currency;
        Ui?.CurrencyRefresh();
        SetActive(btn_buy?.GameObject, false);
        SetActive(btn_select?.GameObject, true);
        ShowLockIcons();
        World.FindObjectOfType<AnalyticsReporter>()?.ObjectUnlocked(h);
        SelectObject();
    }

    /// <summary>
    /// Counts the figure from what this page last showed to the profile's coins. The shown text
    /// is never parsed back: mid-count, or any text put there, it is no amount.
    /// </summary>
    public void RefreshCurrency()
    {
        int from = currencyShown;
        int to = GameData.Instance.Currency;
        // Moved to the target at once, not when the count ends. If 500 drops to 300 and then rises
        // to 450 mid-count, the second count starts at 300, whatever digits are on screen.
        currencyShown = to;
        currencyTween?.Kill();
        currencyTween = World.Tweens.Float(this, from, to, 1f, v =>
        {
            if (txt_currency != null) txt_currency.Content = Number((int)MathF.Round(v));
        }).SetRealtime();
    }

    /// <summary>Object 0 (nothing to push) is always owned; the others when their entry in the profile is set.</summary>
    public static bool Owns(int item)
    {
        var objects = GameData.Instance.Objects;
        return item == 0 || ((uint)item < (uint)objects.Length && objects[item] != 0);
    }

    /// <summary>
    /// The cast folds both bounds into one test: -1 becomes 4294967295 and fails like any number
    /// past the last name.
    /// </summary>
    private static bool ValidObject(int item) => (uint)item < (uint)GameData.Instance.ObjectNames.Length;

    private void ShowLockIcons()
    {
        for (int i = 0; i < lockIcons.Length; i++) SetActive(lockIcons[i], !Owns(i));
    }

    private void SetSelectCaption(bool current)
    {
        if (btn_select != null) btn_select.Interactable = !current;
        if (txt_selectButton != null) txt_selectButton.Content = current ? StuntSelection.SelectedCaption : StuntSelection.SelectCaption;
    }

    private Toggle? Toggle(int i) => i >= 0 && i < allToggles.Length ? allToggles[i] : null;

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
