using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The interface controller of a mode scene. It owns every panel of the scene; this file holds
/// the class itself and the play screen: the HUD, the currency figure, the Killer counters,
/// the direction, release and stunt buttons, pause, restart and the Dismount objective list.
/// </summary>
public sealed partial class UIController : Component, IRagdollInterface
{
    public delegate void ReleaseButtonClicked();
    public delegate void CurrencyRefreshEvent();

    public static UIController? Instance;
    /// <summary>A break counter stood at its target during play; the achievements button shows its badge.</summary>
    public static bool AchievemnetCheck;
    public static event ReleaseButtonClicked? releaseButtonClicked;
    public static event CurrencyRefreshEvent? currencyRefresh;

    public GameObject? panel_gamePlay;
    public GameObject? panel_pause;
    public GameObject? panel_vehicleTrail;
    public GameObject? panel_needForStunt;
    public GameObject? pannel_ObjactiveMain;
    public GameObject? noInternet;
    public GameObject? Achivements;
    public PowerUpStart? startButton;
    public GameObject? releaseButton;
    public GameObject? stuntButton;
    public GameObject? objectButton;
    public GameObject? arrowUpImage;
    public GameObject? arrowDownImage;
    public GameObject? arrowBackImage;
    public GameObject? arrowForwardImage;
    public GameObject? buttonPerformStunt;
    public GameObject? dismountButtons;
    public MovementButton? rotateLeft;
    public MovementButton? rotateRight;
    public Button? btn_characterSelection;
    public Button? btn_vehicalSelection;
    public Button? btn_boosterMenu;
    public Button? btn_boost;
    public Button? btn_bambocopter;
    public Button? btn_rocket;
    public Button? btn_Achivemts;
    public Button? resetLevel;
    public Text? txt_currency;
    public Text? txt_life;
    public Text? txt_enemy;
    public Text? txt_start;
    public Text? txt_flipPopup;
    public Text? txt_headPopup;
    public ObjectiveUI[] objectiveUIs = [];
    public TweenAnimation? tweenAnimation_dismountObjective;
    public PhysicsMaterial? physicMaterialNormal;
    public PhysicsMaterial? physicMaterialForStunts;
    public TimeManager? timeManager;
    public bool internetAvailable = true;
    public bool onRopeConstantForce;
    public int ropeSwingForce = 5;
    public int stuntNeededForLevel;

    public int StuntNeededForLevel { get => stuntNeededForLevel; set => stuntNeededForLevel = value; }

    public bool ButtonPerformStuntActiveStatus
    {
        get => buttonPerformStunt != null && buttonPerformStunt.ActiveSelf;
        set
        {
            if (GameData.Instance.SelectedObject != 0 || buttonPerformStunt == null) return;
            buttonPerformStunt.SetActive(value);
        }
    }

    PhysicsMaterial? IRagdollInterface.physicMaterialNormal => physicMaterialNormal;
    PhysicsMaterial? IRagdollInterface.physicMaterialForStunts => physicMaterialForStunts;
    bool IRagdollInterface.AchievemnetCheck { set => AchievemnetCheck = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- HUD ----

    public void ShowGamePlayPanel() { }

    public void RefreshCurrency() { }

    public void CurrencyRefresh()
    {
        currencyRefresh?.Invoke();
        RefreshCurrency();
    }

    public void SetLifeText(int value) { if (txt_life != null) txt_life.Content = value.ToString(); }

    public void SetEnemiesText(int value) { if (txt_enemy != null) txt_enemy.Content = value.ToString(); }

    public void SubtractLife() { }

    public void SubtractEnemyLife() { }

    public void ChangeStartButtonTextTo(string text) { if (txt_start != null) txt_start.Content = text; }

    public void ToggleStuntButtons(bool active) { }

    public void PlayButtonClickSound() { }

    public void ShowFlipPopup() { if (txt_flipPopup != null) txt_flipPopup.GameObject.SetActive(true); }

    public void ShowHeadPopup() { if (txt_headPopup != null) txt_headPopup.GameObject.SetActive(true); }

    // pending: the tutorial achievement panel belongs to the lessons of the interface, which land with their own issue.
    void IRagdollInterface.ShowTutorialAchievement() { }

    // ---- pause, restart, menu ----

    public void TogglePauseResumeGame() { }

    public void RestartLevel() { }

    public void LoadMainMenu() { }

    // ---- direction, release and stunt buttons ----

    public void LeftDirectionButtonPointerDown() { }

    public void RightDirectionButtonPointerDown() { }

    public void DirectionButtonPointerUp() { }

    public void MoveLeft() { }

    public void MoveRight() { }

    public void EnableSwingRotation() { }

    public void EnableArrowRotation() { }

    public void HideRotateButtons() { }

    public void ReleaseHand() { }

    public void PerformStunt() { }

    public void ChangePose(int value) { }

    public void Look() { }

    public void BoostSelectionToggle() { }

    // ---- Dismount objectives ----

    public void ShowDismountObjective() { }

    public void LoadDismountObjectiveText(DismountLevelObjective objective) { }

    public string LoadDismountObjectiveText(DismountLevelObjective objective, string separator) => "";

    public void HideDismountObjective() { }

    public void ObjectiveComplete(ObjectiveUI.ObjectiveType type) { }
}
