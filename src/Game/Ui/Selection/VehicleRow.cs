using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The play screen's row of vehicle buttons on a Dismount stage. A press opens the vehicle page
/// and, through <see cref="GamePlaySlection"/>, highlights that vehicle on it, where it is ridden
/// or bought. Between presses the row tells what is ridden and what is still locked, and it is
/// shown exactly while the HUD's rides button is: that button already leaves with the other
/// pre-launch controls when the ring is pressed, and is hidden outside Dismount.
/// </summary>
public sealed class VehicleRow : Component
{
    public GamePlaySlection? strip;
    /// <summary>The visible row, shown and hidden with <see cref="follow"/>.</summary>
    public GameObject? content;
    /// <summary>The HUD widget whose visibility the row copies (the rides button).</summary>
    public GameObject? follow;

    private int shownRidden = -1;
    private GameData? subscribed;
    private Action? refresh;

    private UIController? Ui => SceneControllers.Interface(World);

    /// <summary>Row button <paramref name="number"/>: the vehicle page opens with that vehicle highlighted.</summary>
    public void Press(int number)
    {
        var ui = Ui;
        if (ui == null || strip == null) return;
        // The page highlights the vehicle chosen earlier when it opens; the press then moves it.
        ui.ShowVehicalSelection();
        strip.VehicleSelection(number);
    }

    protected override void OnEnable()
    {
        subscribed = GameData.Instance;
        // A purchase is also a change of coins: the bought vehicle loses its lock at once.
        subscribed.OnCurrencyChanage += refresh ??= Refresh;
        Follow();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (subscribed != null && refresh != null) subscribed.OnCurrencyChanage -= refresh;
        subscribed = null;
    }

    protected override void LateUpdate()
    {
        Follow();
        // The trial offer and the page change the ridden vehicle while the row is on screen.
        if (Ridden != shownRidden) Refresh();
    }

    /// <summary>Locks on the vehicles not owned; the marker and name on the one ridden.</summary>
    public void Refresh()
    {
        if (strip == null) return;
        var buttons = strip.vehicleButtons;
        for (int i = 0; i < buttons.Length; i++) ShopPage.Child(buttons[i], 2)?.SetActive(!VehicleOwnership.IsOwned(i));
        int ridden = Ridden;
        shownRidden = ridden;
        for (int i = 0; i < buttons.Length; i++) ShopPage.Child(buttons[i], 0)?.SetActive(i == ridden);
        var pictures = strip.vehicleImg;
        for (int i = 0; i < pictures.Length; i++) ShopPage.SetActive(pictures[i], i == ridden);
    }

    /// <summary>The vehicle the stickman stands on now; a number the row has no button for counts as on foot.</summary>
    private int Ridden
    {
        get
        {
            int n = GameData.Instance.SelectedObject;
            int count = strip?.vehicleButtons.Length ?? 0;
            return n > 0 && n < count ? n : 0;
        }
    }

    private void Follow()
    {
        if (content == null) return;
        // A throw launched without the ring (a replay, a scripted ride) has begun all the same.
        bool shown = follow != null && follow.ActiveSelf && SceneControllers.Level(World) is not { jumped: true };
        if (content.ActiveSelf != shown) content.SetActive(shown);
    }
}
