/*
 * Runs the play screen of a mode scene, from opening the HUD to handling its buttons.
 * ShowGamePlayPanel sets the HUD up for the mode in GameData; after that, button handlers note
 * play inputs with ReplaySystem and act on the stage found through SceneControllers. Rope swinging
 * spans several calls: a direction press sets the signed ropeSwingForce and raises
 * onRopeConstantForce, FixedUpdate keeps pushing, and pointer-up or the release ends it. Pausing
 * shares TimeManager's flag and saved speed with Lessons, which must be asked before either
 * changes. Scene references may be null, so handlers check them and do what they still can.
 */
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

    /// <summary>
    /// The controller that woke last. It is static and so outlives a scene; it is null once that
    /// controller is destroyed.
    /// </summary>
    public static UIController? Instance;
    /// <summary>A break counter stood at its target during play; the achievements button shows its badge.</summary>
    public static bool AchievemnetCheck;
    /// <summary>
    /// Raised by ReleaseHand before the stage lets go of the rope. A static event holds on to its
    /// subscribers, so a scene object that listens must unsubscribe when it goes.
    /// </summary>
    public static event ReleaseButtonClicked? releaseButtonClicked;
    /// <summary>
    /// Raised by CurrencyRefresh before the figure starts counting. Being static, it too keeps its
    /// subscribers across scene loads.
    /// </summary>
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
    /// <summary>
    /// May be assigned from outside before Start, which searches the world only when this is still
    /// null.
    /// </summary>
    public TimeManager? timeManager;
    public bool internetAvailable = true;
    /// <summary>
    /// True while a direction button is held for a rope swing; FixedUpdate pushes only while it is
    /// set.
    /// </summary>
    public bool onRopeConstantForce;
    /// <summary>
    /// The sign is the direction of a held swing: the left button makes it negative, the right one
    /// positive. MoveRight also changes the size, to 20 on a rope and 5 off it.
    /// </summary>
    public int ropeSwingForce = 5;
    /// <summary>
    /// The stunt the player still has to get ready for this stage; 0 when none is asked for or the
    /// asked one is already selected.
    /// </summary>
    public int stuntNeededForLevel;

    public int StuntNeededForLevel { get => stuntNeededForLevel; set => stuntNeededForLevel = value; }

    public bool ButtonPerformStuntActiveStatus
    {
        get => buttonPerformStunt != null && buttonPerformStunt.ActiveSelf;
        set
        {
            // While another object is selected the write is dropped, whether it would show or hide
            // the button, so callers can't count on the value having been taken.
            if (GameData.Instance.SelectedObject != 0 || buttonPerformStunt == null) return;
            buttonPerformStunt.SetActive(value);
        }
    }

    /// <summary>
    /// The interface asks for properties and the scene fills public fields, so these members pass
    /// the fields on. The last one writes the static flag, which is shared by every controller.
    /// </summary>
    PhysicsMaterial? IRagdollInterface.physicMaterialNormal => physicMaterialNormal;
    PhysicsMaterial? IRagdollInterface.physicMaterialForStunts => physicMaterialForStunts;
    bool IRagdollInterface.AchievemnetCheck { set => AchievemnetCheck = value; }

    protected override void Awake() => Instance = this;

    protected override void Start() => timeManager ??= World.FindObjectOfType<TimeManager>();

    protected override void OnDestroy()
    {
        // Another controller may have put itself here in its own Awake before this one is
        // destroyed; clearing without the check would wipe out that newer reference.
        if (Instance == this) Instance = null;
    }

    // ---- HUD ----


    /// <summary>Parkour stages that ask for a stunt, by stage index: (first index, second index, stunt).</summary>
    private static readonly (int A, int B, int Stunt)[] ParkourStuntStages =
    {
        (5, 6, 1), (15, 16, 2), (20, 21, 3), (25, 26, 4), (27, 31, 5),
    };

    private const string ObjectiveGreen = "#45fc03";

    /// <summary>Name of the strip behind the HUD's top row.</summary>
    public const string TopBarName = "TopBar";

    /// <summary>
    /// The count now running on the currency figure; it is killed before a new one starts, so two
    /// never write the same label.
    /// </summary>
    private Tween? currencyTween;
    /// <summary>
    /// The number last written by the count, so a repeated one can be skipped. int.MinValue means
    /// nothing has been written yet and lets the first value through.
    /// </summary>
    private int currencyShown = int.MinValue;

    /// <summary>
    /// Opens the HUD for the mode being played, then works out the stunt notice and, in Dismount,
    /// the goal list. The stage must already be selected, since both the needed stunt and the goals
    /// are read from it.
    /// </summary>
    public void ShowGamePlayPanel()
    {
        var data = GameData.Instance;
        int mode = data.GameMode;
        if (mode == GameModes.Dismount) SetActive(panel_vehicleTrail, true);
        SetActive(panel_gamePlay, true);
        // The top bar goes behind everything else of the HUD; child 1 stays the row with the currency.
        panel_gamePlay?.Transform.Find(TopBarName)?.SetAsFirstSibling();
        // Parkour has no vehicle choice here, so the panel, its second child and the vehicles are
        // all switched off.
        if (mode == GameModes.Parkour)
        {
            if (panel_vehicalSelection != null && panel_vehicalSelection.Transform.ChildCount > 1)
                panel_vehicalSelection.Transform.GetChild(1).GameObject.SetActive(false);
            SetActive(vehicalSelection?.allVehicles, false);
            SetActive(panel_vehicalSelection, false);
        }
        SetActive(pannel_ObjactiveMain, true);
        if (txt_currency != null) txt_currency.Content = data.Currency.ToString();
        SetActive(panel_skip, false);
        // The layout row is two levels above the enemy label; it is laid out again now that the
        // panel is active.
        var row = txt_enemy?.Transform.Parent?.Parent;
        row?.GameObject.GetComponent<LayoutGroup>()?.Rebuild();

        int n = StuntNeeded(mode, data.CurrentLevel, LevelStuntNeeded());
        if (mode == GameModes.Killer && btn_vehicalSelection != null) btn_vehicalSelection.GameObject.SetActive(false);
        // A stunt that is both owned (a nonzero entry) and selected needs no notice. At Parkour
        // index 15 the stage asks for stunt 2; with Stunts[2] nonzero and SelectedStunt 2, n
        // becomes 0. An n beyond the array counts as not ready.
        if (n > 0 && n < data.Stunts.Length && data.Stunts[n] != 0 && data.SelectedStunt == n) n = 0;
        stuntNeededForLevel = n;
        if (n > 0) ShowStuntNotice(n);
        if (mode == GameModes.Dismount) ShowDismountObjective();
    }

    /// <summary>The stunt a stage asks for before readiness is considered; 0 for none.</summary>
    public static int StuntNeeded(int mode, int levelIndex, int levelStuntNeeded)
    {
        switch (mode)
        {
            // The two indices are a pair of single stages, not a range: 27 and 31 ask for stunt 5,
            // while 28 asks for none.
            case GameModes.Parkour:
                foreach (var (a, b, stunt) in ParkourStuntStages)
                    if (levelIndex == a || levelIndex == b) return stunt;
                return 0;
            case GameModes.Killer:
                // A negative value set on the level counts as no stunt, like 0.
                return levelStuntNeeded < 1 ? 0 : levelStuntNeeded;
            default:
                return 0;
        }
    }

    /// <summary>The notice text: the stunt's help text with "this" turned into the stunt's quoted name.</summary>
    public static string StuntNoticeText(GameData data, int stunt) =>
        data.StuntDetail[stunt].Replace("this", "\"" + data.StuntNames[stunt] + "\"", StringComparison.Ordinal);

    /// <summary>
    /// Opens the notice for stunt n, which must be at least 1. A number without a help text shows
    /// nothing; a panel without a label still opens, only without text or icon.
    /// </summary>
    private void ShowStuntNotice(int n)
    {
        if (panel_needForStunt == null) return;
        var data = GameData.Instance;
        if (n >= data.StuntDetail.Length) return;
        var label = panel_needForStunt.GetComponentInChildren<Text>(true);
        if (label != null)
        {
            label.Content = StuntNoticeText(data, n);
            // The icons sit under the first child of the label's parent. They count from 0 and
            // stunts from 1, so stunt 3 lights icon 2.
            var icons = label.Transform.Parent is { ChildCount: > 0 } parent ? parent.GetChild(0) : null;
            if (icons != null && n - 1 < icons.ChildCount) icons.GetChild(n - 1).GameObject.SetActive(true);
        }
        panel_needForStunt.SetActive(true);
    }

    private int LevelStuntNeeded() => SceneControllers.Level(World)?.selectedLevel?.stuntNeeded ?? 0;

    /// <summary>
    /// Counts from the number on the label, not from a stored balance, so a refresh in the middle
    /// of a count carries on from what the player sees. A missing or unreadable label counts from
    /// 0.
    /// </summary>
    public void RefreshCurrency()
    {
        int from = txt_currency != null && int.TryParse(txt_currency.Content, out var shown) ? shown : 0;
        int to = GameData.Instance.Currency;
        currencyTween?.Kill();
        // Forgets the last number, so the new count writes its first value even if it equals the
        // old one.
        currencyShown = int.MinValue;
        currencyTween = World.Tweens.Float(this, from, to, 1f, WriteCurrency).SetRealtime();
    }

    /// <summary>
    /// Runs at each step of the count but touches the labels only when the rounded number changes:
    /// 100.2 and 100.4 both give 100 and are written once. The HUD and the level selection get the
    /// same text, so they agree.
    /// </summary>
    private void WriteCurrency(float value)
    {
        int v = (int)MathF.Round(value);
        if (v == currencyShown) return;
        currencyShown = v;
        var text = v.ToString();
        if (txt_currency != null) txt_currency.Content = text;
        if (txt_currencyLevelSelection != null) txt_currencyLevelSelection.Content = text;
    }

    /// <summary>
    /// Subscribers hear of the change first, then the count toward the new balance starts.
    /// </summary>
    public void CurrencyRefresh()
    {
        currencyRefresh?.Invoke();
        RefreshCurrency();
    }

    public void SetLifeText(int value) { if (txt_life != null) txt_life.Content = value.ToString(); }

    public void SetEnemiesText(int value) { if (txt_enemy != null) txt_enemy.Content = value.ToString(); }

    public void ChangeStartButtonTextTo(string text) { if (txt_start != null) txt_start.Content = text; }

    public void ToggleStuntButtons(bool active)
    {
        SetActive(stuntButton, active);
        SetActive(objectButton, active);
        if (btn_vehicalSelection != null) btn_vehicalSelection.GameObject.SetActive(active);
        if (btn_characterSelection != null) btn_characterSelection.GameObject.SetActive(active);
    }

    public void PlayButtonClickSound() => SceneControllers.Sound(World)?.ButtonClickPlay();

    public void ShowFlipPopup() { if (txt_flipPopup != null) txt_flipPopup.GameObject.SetActive(true); }

    public void ShowHeadPopup() { if (txt_headPopup != null) txt_headPopup.GameObject.SetActive(true); }

    void IRagdollInterface.ShowTutorialAchievement() => SetActive(panel_tutorialAchievement, true);

    // ---- pause, restart, menu ----

    public void TogglePauseResumeGame()
    {
        // Noted before the checks below, so a press that ends up ignored is noted too.
        ReplaySystem.Note(World, ThrowInputKind.Pause);
        var tm = timeManager;
        // A result or the extra-throw offer is no play to pause: a pause card opened under it would
        // hide nothing and leave the game stopped behind the panel (Escape, switching away).
        if (tm is { isPaused: false } && Lessons.ResultOrOfferShown()) return;
        PlayButtonClickSound();
        if (tm == null) return;
        // A lesson that holds the game frozen shares the pause state: the pause panel opens over it instead.
        if (Lessons.TogglePause()) return;
        // Lessons.TogglePause has just read isPaused to decide whether lesson overlays are put
        // aside or brought back, so the flag may change only from here on.
        if (tm.isPaused)
        {
            tm.isPaused = false;
            Clock.TimeScale = tm.timeScaleBeforePause;
            SetActive(panel_pause, false);
        }
        else
        {
            SetActive(panel_pause, true);
            // The running speed is saved for the resume branch to write back: play paused at 0.5
            // goes on at 0.5.
            tm.timeScaleBeforePause = Clock.TimeScale;
            tm.isPaused = true;
        }
    }

    /// <summary>
    /// Reloads the active scene, with an ad on the way after every second failure outside Dismount.
    /// </summary>
    public void RestartLevel()
    {
        PlayButtonClickSound();
        var data = GameData.Instance;
        // Only an even count gets through: at 1 nothing is shown, at 2 the ad runs and the count
        // starts again from 0.
        if (data.WasLastLevelFailed && data.LevelFailedCounter % 2 == 0 && data.GameMode != GameModes.Dismount)
        {
            data.LevelFailedCounter = 0;
            ShowInterstitial();
        }
        // Raised before the load so that the reloaded stage can find it.
        data.CanAutoStartLevel = true;
        World.LoadScene(World.ActiveSceneIndex);
        if (data.GameMode != GameModes.Dismount && btn_vehicalSelection != null) btn_vehicalSelection.GameObject.SetActive(false);
    }

    public void LoadMainMenu()
    {
        // The menu can be reached from a paused game, so the time scale is reset first; otherwise
        // the stopped clock could follow into the menu.
        timeManager?.ResetTimeScale();
        PlayButtonClickSound();
        if (World.HasScene(SceneIndex.MainMenu)) World.LoadScene(SceneIndex.MainMenu);
        else Log.Warn("The main menu is not part of this build; staying in the level.");
    }

    // ---- direction, release and stunt buttons ----

    public void LeftDirectionButtonPointerDown()
    {
        ReplaySystem.Note(World, ThrowInputKind.AimUp);
        Tint(rotateLeft, Color.Gray);
        var level = SceneControllers.Level(World);
        if (level == null) return;
        if (level.attachedToRope)
        {
            // Taking the absolute value first makes repeated presses harmless: 5 becomes -5, and
            // -5 stays -5.
            ropeSwingForce = -Math.Abs(ropeSwingForce);
            SwingRope(level);
        }
        else if (!level.isTutorial || level.isDirectionalTutorial) level.stickmanAnimated?.directionArrow?.RotateLeft();
    }

    public void RightDirectionButtonPointerDown()
    {
        ReplaySystem.Note(World, ThrowInputKind.AimDown);
        Tint(rotateRight, Color.Gray);
        var level = SceneControllers.Level(World);
        if (level == null) return;
        if (level.attachedToRope)
        {
            // Makes the force positive whatever the last press left, so -5 becomes 5.
            ropeSwingForce = Math.Abs(ropeSwingForce);
            SwingRope(level);
        }
        else level.stickmanAnimated?.directionArrow?.RotateRight();
    }

    /// <summary>
    /// Gives the first kick of a held swing along the rope body's own right axis. It replaces the
    /// velocity, so the swing turns at once; FixedUpdate then adds to it.
    /// </summary>
    private void SwingRope(GameManager level)
    {
        var body = level.temp_rb;
        if (body != null) body.Velocity = body.Transform.Right * ropeSwingForce;
        onRopeConstantForce = true;
    }

    /// <summary>
    /// Serves both direction buttons, so it clears both tints and stops both the arrow and the rope
    /// push, whichever was in use.
    /// </summary>
    public void DirectionButtonPointerUp()
    {
        ReplaySystem.Note(World, ThrowInputKind.AimStop);
        Tint(rotateLeft, Color.White);
        Tint(rotateRight, Color.White);
        SceneControllers.Level(World)?.stickmanAnimated?.directionArrow?.StopRotation();
        onRopeConstantForce = false;
    }

    // While a direction button is held on a rope, the swing is kept going from each step.
    protected override void FixedUpdate()
    {
        if (!onRopeConstantForce) return;
        var level = SceneControllers.Level(World);
        // The figure may have left the rope while the button is still held; the flag alone is not
        // enough to push.
        if (level == null || !level.attachedToRope) return;
        var body = level.temp_rb;
        var figure = level.jumpCharacter;
        if (body == null || figure == null) return;
        // The speed limit decides whether to push, not how fast the push may get: at speed 4 along
        // the axis a force of 5 gives 9, and no more is added until the speed drops below 5.
        if (RopePushApplies(figure.Transform.Rotation, body.Speed))
            body.Velocity += body.Transform.Right * ropeSwingForce;
    }

    /// <summary>The stickman's angle in degrees mapped to (−180, 180], as the rope push compares it.</summary>
    public static float SignedAngle(float degrees)
    {
        // The remainder keeps the sign of the angle, hence the step up for negatives: -190 becomes
        // 170, 350 becomes -10, and both 180 and -180 give 180.
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The rope push applies only when the hanging figure swings beyond 30° and the rope moves slower than 5.</summary>
    public static bool RopePushApplies(float angleDegrees, float ropeSpeed)
    {
        // Both limits are strict: 330° maps to -30 and gets no push, 329° maps to -31 and does. A
        // speed of exactly 5 gets none.
        float a = SignedAngle(angleDegrees);
        return (a < -30f || a > 30f) && ropeSpeed < 5f;
    }

    /// <summary>
    /// A single shove along the world's horizontal axis, unlike SwingRope, which follows the body's
    /// own axis. It replaces the whole velocity, vertical part included, and does nothing off a
    /// rope.
    /// </summary>
    public void MoveLeft()
    {
        ReplaySystem.Note(World, ThrowInputKind.SwingBack);
        PlayButtonClickSound();
        HideBlinks();
        var level = SceneControllers.Level(World);
        if (level is { attachedToRope: true, temp_rb: not null }) level.temp_rb.Velocity = new Vector2(-ropeSwingForce, 0f);
    }

    public void MoveRight()
    {
        ReplaySystem.Note(World, ThrowInputKind.SwingForward);
        PlayButtonClickSound();
        HideBlinks();
        var level = SceneControllers.Level(World);
        if (level is { attachedToRope: true })
        {
            // The stronger force stays in the field, so later held swings use 20 as well, until a
            // press off the rope puts it back to 5.
            ropeSwingForce = 20;
            if (level.temp_rb != null) level.temp_rb.Velocity = new Vector2(20f, 0f);
        }
        else ropeSwingForce = 5;
    }

    /// <summary>
    /// The first use of a swing button ends the blinking hint on both.
    /// </summary>
    private void HideBlinks()
    {
        SetActive(rotateLeft?.blinkAnim, false);
        SetActive(rotateRight?.blinkAnim, false);
    }

    /// <summary>
    /// The same two buttons serve swinging and aiming; only their pictures change. The stunt button
    /// is hidden here, subject to its setter's condition.
    /// </summary>
    public void EnableSwingRotation()
    {
        SetActive(arrowBackImage, true);
        SetActive(arrowForwardImage, true);
        SetActive(arrowUpImage, false);
        SetActive(arrowDownImage, false);
        ShowRotateButtons(true);
        ButtonPerformStuntActiveStatus = false;
    }

    public void EnableArrowRotation()
    {
        SetActive(arrowUpImage, true);
        SetActive(arrowDownImage, true);
        SetActive(arrowBackImage, false);
        SetActive(arrowForwardImage, false);
        ShowRotateButtons(true);
    }

    public void HideRotateButtons() => ShowRotateButtons(false);

    private void ShowRotateButtons(bool shown)
    {
        if (rotateLeft != null) rotateLeft.GameObject.SetActive(shown);
        if (rotateRight != null) rotateRight.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Lets go of the rope. Listeners run first, while attachedToRope is still true; the buttons
    /// are then cleared even if no stage is found.
    /// </summary>
    public void ReleaseHand()
    {
        ReplaySystem.Note(World, ThrowInputKind.Release);
        releaseButtonClicked?.Invoke();
        onRopeConstantForce = false;
        ShowRotateButtons(false);
        SetActive(releaseButton, false);
        var level = SceneControllers.Level(World);
        if (level == null) return;
        // Cleared before the stunt starts, so the figure no longer counts as hanging when
        // PerformStunt runs.
        level.attachedToRope = false;
        level.characterScript?.PerformStunt();
    }

    /// <summary>
    /// Ends the stunt lesson before the press reaches the figure, then hides the button so the
    /// stunt is not offered again.
    /// </summary>
    public void PerformStunt()
    {
        ReplaySystem.Note(World, ThrowInputKind.Stunt);
        TutorialStuntEnd();
        SceneControllers.Level(World)?.characterScript?.PerformStunt();
        ButtonPerformStuntActiveStatus = false;
    }

    public void ChangePose(int value)
    {
        // The pose number is noted with the press, since the kind alone would not tell which pose
        // was chosen.
        ReplaySystem.Note(World, ThrowInputKind.Pose, value);
        SceneControllers.Level(World)?.PoseHandler?.ChangePose(value);
    }

    public void Look()
    {
        ReplaySystem.Note(World, ThrowInputKind.Look);
        World.FindObjectOfType<CameraController>()?.ToggleToLookLevel();
    }

    public void BoostSelectionToggle()
    {
        if (btn_boosterMenu == null || btn_boosterMenu.Transform.ChildCount == 0) return;
        // The booster menu is the button's first child, so that order must be kept in the scene.
        var menu = btn_boosterMenu.Transform.GetChild(0).GameObject;
        menu.SetActive(!menu.ActiveSelf);
    }

    // ---- Dismount objectives ----

    public void ShowDismountObjective()
    {
        var objective = SceneControllers.Level(World)?.selectedLevel?.GetComponent<DismountLevelObjective>();
        if (objective != null) LoadDismountObjectiveText(objective);
        // The list opens even when the stage has no objective component; its rows then stay as
        // they were.
        if (tweenAnimation_dismountObjective != null) tweenAnimation_dismountObjective.GameObject.SetActive(true);
    }

    /// <summary>
    /// Fills the rows from the top with the goals the stage sets, a number of 0 meaning no such
    /// goal. With only 3 seconds of air and a score of 500, air time takes row 0 and score row 1.
    /// The overload that returns text lists the same goals in the same order, so a new goal belongs
    /// in both.
    /// </summary>
    public void LoadDismountObjectiveText(DismountLevelObjective objective)
    {
        int row = 0;
        if (objective.IsFlagLevel) FillRow(ref row, $"Reach the <color={ObjectiveGreen}>flag</color>", ObjectiveUI.ObjectiveType.Flag);
        if (objective.Flips > 0) FillRow(ref row, $"{objective.Flips} <color={ObjectiveGreen}>Flips</color>", ObjectiveUI.ObjectiveType.Flips);
        if (objective.AirTime > 0) FillRow(ref row, $"{objective.AirTime} sec <color={ObjectiveGreen}>Air Time</color>", ObjectiveUI.ObjectiveType.AirTime);
        if (objective.Score > 0) FillRow(ref row, $"{objective.Score} <color={ObjectiveGreen}>Score</color>", ObjectiveUI.ObjectiveType.Score);
        if (objective.BonesBreaks > 0) FillRow(ref row, $"{objective.BonesBreaks} <color={ObjectiveGreen}>Bones Break</color>", ObjectiveUI.ObjectiveType.BoneBreak);
        if (objective.HurdlesHit > 0) FillRow(ref row, $"{objective.HurdlesHit} <color={ObjectiveGreen}>Hurdles Hit</color>", ObjectiveUI.ObjectiveType.HurdleHit);
        if (objective.UseDifferentPose) FillRow(ref row, $"Use Different <color={ObjectiveGreen}>Pose</color>", ObjectiveUI.ObjectiveType.Pose);
    }

    private void FillRow(ref int row, string text, ObjectiveUI.ObjectiveType type)
    {
        // Goals beyond the last row are left out.
        if (row >= objectiveUIs.Length) return;
        // The row is used up before the null check, so an empty slot swallows its goal instead of
        // passing it to the next row.
        var ui = objectiveUIs[row++];
        if (ui == null) return;
        if (ui.txt_detail != null) ui.txt_detail.Content = text;
        // ObjectiveComplete finds the row by this type.
        ui.objectiveType = type;
        ui.GameObject.SetActive(true);
    }

    /// <summary>
    /// Gives the goals as text and leaves the rows alone. The separator goes in front of each line,
    /// not between them: "- " gives "- 3 sec …" and "- 500 …" on two lines. An empty or null one
    /// leaves the lines bare, and a stage without goals gives an empty string.
    /// </summary>
    public string LoadDismountObjectiveText(DismountLevelObjective objective, string separator)
    {
        var lines = new List<string>(7);
        if (objective.IsFlagLevel) lines.Add($"Reach the <color={ObjectiveGreen}>flag</color>");
        if (objective.Flips > 0) lines.Add($"{objective.Flips}  <color={ObjectiveGreen}>Flips</color>");
        if (objective.AirTime > 0) lines.Add($"{objective.AirTime} sec <color={ObjectiveGreen}>Air Time</color>");
        if (objective.Score > 0) lines.Add($"{objective.Score} <color={ObjectiveGreen}>Score</color>");
        if (objective.BonesBreaks > 0) lines.Add($"{objective.BonesBreaks}  <color={ObjectiveGreen}>Bones Break</color>");
        if (objective.HurdlesHit > 0) lines.Add($"{objective.HurdlesHit} <color={ObjectiveGreen}>Hurdles Hit</color>");
        if (objective.UseDifferentPose) lines.Add($"Use Different <color={ObjectiveGreen}>Pose</color>");
        if (!string.IsNullOrEmpty(separator))
            for (int i = 0; i < lines.Count; i++) lines[i] = separator + lines[i];
        return string.Join("\n", lines);
    }

    public void HideDismountObjective() => tweenAnimation_dismountObjective?.PlayBackwards();

    /// <summary>
    /// Ticks the active rows of this type. Inactive rows are passed over because their type was not
    /// set for this stage or is no longer shown; a second call for the same goal changes nothing.
    /// </summary>
    public void ObjectiveComplete(ObjectiveUI.ObjectiveType type)
    {
        foreach (var ui in objectiveUIs)
        {
            if (ui == null || !ui.GameObject.ActiveSelf || ui.objectiveType != type) continue;
            if (ui.checkMark != null && !ui.checkMark.ActiveSelf) ui.checkMark.SetActive(true);
        }
    }

    // ---- helpers ----

    private static void SetActive(GameObject? go, bool active)
    {
        // Scene references can be unset or already destroyed; both are passed over, so callers
        // need no check of their own.
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }

    private static void Tint(MovementButton? button, Color color)
    {
        if (button?.mainImage != null) button.mainImage.Color = color;
    }
}
