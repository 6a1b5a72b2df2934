/*
 * Lists the stages of a mode and starts the one that is picked. StartLevelSelection calls
 * SetupGame, which makes a card per entry of the profile's state array and wires its clicks, then
 * starts a stage itself after a reload. The clicks lead to LoadLevel, which accepts one pick,
 * stores it in CurrentLevel and hands it to the level controller, or to the video, cash and trial
 * methods. Those rely on child i of the grid being stage i, and on levelToSkip, whose nonzero
 * value makes SetupGame refill the cards instead of building them.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

// The stage list of a mode scene: built at scene start, scrolled to the stage the player
// reached, and the way a stage is picked (or started at once after a reload), unlocked by a
// video or with cash, or played once as a free trial; the preview skip and the network watcher.
public sealed partial class UIController : INetworkWatcherOwner
{
    public GameObject? panel_levelSelection;
    public GameObject? panel_levelLockedAlert;
    public GameObject? panel_skip;
    /// <summary>Tells the player a stage is still being built.</summary>
    public GameObject? panel_stageComingSoon;
    public GameObject? selectLevelParkour;
    public GameObject? selectLevelKiller;
    public GameObject? selectLevelDismount;
    public Button? backButtonParkour;
    public Button? backButtonKiller;
    public GridLayoutGroup? gridLayoutGroup_normal;
    public GridLayoutGroup? gridLayoutGroup_dismount;
    public Text? txt_currencyLevelSelection;
    public Text? txt_skipButtonOnLevelFail;
    /// <summary>
    /// The card SetupGame handled last.
    /// </summary>
    public LevelButton? levelButton;
    /// <summary>
    /// Turned off for an automatic start, so that LoadLevel hides the list at once instead of
    /// dissolving it.
    /// </summary>
    public bool canAnimateLevelSelectionPanel = true;
    /// <summary>
    /// Set by the first accepted pick; from then on LoadLevel and WatchAdForFreeTrial return at
    /// once.
    /// </summary>
    public bool levelSelected;
    /// <summary>
    /// Cleared when a video unlock is asked for, and set again by AdNotAvalibleOK.
    /// </summary>
    public bool canWatchAd = true;
    /// <summary>
    /// Zero-based index of the last card in state 1, found by SetupGame; 0 when no card is in that
    /// state.
    /// </summary>
    public int lastOpenLevel;
    /// <summary>
    /// Stage the free trial is for, kept from the click until the reward arrives; -1 when none is
    /// chosen.
    /// </summary>
    public int selectedDismountLevel = -1;

    // Selection panels of the stunt, character and vehicle pages; they land with their own issue.
    public GameObject? panel_selection;
    public GameObject? panel_characterSelection;
    public GameObject? panel_vehicalSelection;
    public Toggle? toggle_vehicalSelection;

    /// <summary>Seconds the dissolve of the list takes before it is switched off.</summary>
    public const float DissolveTime = 0.5f;
    public const string SkipCaption = "SKIP";

    /// <summary>
    /// Reaches this controller through INetworkWatcherOwner, implemented at the end of the class.
    /// </summary>
    private readonly NetworkWatch network = new();

    /// <summary>The run's advertising controller; one left behind by another world does not count.</summary>
    private AdManager? Ads => AdManager.Instance is { IsDestroyed: false } a && a.World == World ? a : null;

    /// <summary>The scene's level controller; one left behind by another world does not count.</summary>
    private GameManager? Level => GameManager.Instance is { IsDestroyed: false } gm && gm.World == World ? gm : null;

    /// <summary>
    /// The start of a mode scene, before its first frame: the list is built and shown, or the
    /// stage of a reload is started at once. A scene without a level controller has no stages
    /// to list, and leaves the interface as it was laid out.
    /// </summary>
    public void StartLevelSelection()
    {
        var level = Level;
        if (level == null) return;
        var data = GameData.Instance;
        World.Tweens.UseSmoothDeltaTime = false;
        CheckForInternet();
        SetActive(panel_gamePlay, false);
        SetActive(panel_levelSelection, true);
        SetActive(panel_selection, false);
        if (panel_vehicalSelection != null && panel_vehicalSelection.Transform.ChildCount > 1)
            panel_vehicalSelection.Transform.GetChild(1).GameObject.SetActive(false);
        panel_gamePlay?.Transform.Find(TopBarName)?.SetAsLastSibling();
        // Looked up in the world only when the field is still empty.
        timeManager ??= World.FindObjectOfType<TimeManager>();
        World.FindObjectOfType<AnalyticsReporter>()?.LevelStart(data.CurrentLevel);

        // Runs before the log line and the automatic start, as it finds lastOpenLevel and builds
        // the list that LoadLevel may leave on screen.
        SetupGame();
        Log.Info($"{StageLoader.ModeName(data.GameMode)} stage list: {StageStates(data).Length} stages, last reached {lastOpenLevel + 1}");
        RefreshCurrency();
        if (txt_skipButtonOnLevelFail != null) txt_skipButtonOnLevelFail.Content = SkipCaption;
        selectedDismountLevel = -1;

        if (data.CanAutoStartLevel)
        {
            // Read before the flag is cleared below: a reload after a failure is reported as a
            // replay.
            if (data.WasLastLevelFailed) World.FindObjectOfType<AnalyticsReporter>()?.LevelReplayed(data.CurrentLevel + 1);
            canAnimateLevelSelectionPanel = false;
            // Called while CanAutoStartLevel is still true, because LoadLevel uses that flag to
            // tell this start from a player's pick. Clearing it earlier would record the start as
            // player input. If the stage is unavailable, the list stays open under the notice.
            LoadLevel(data.CurrentLevel);
        }
        data.WasLastLevelFailed = false;
        // Used up here, so the next start of a mode scene shows the list unless the flag is set
        // again.
        data.CanAutoStartLevel = false;

        // Choosing a vehicle belongs to Dismount; in the other modes its button and tab are
        // hidden.
        if (data.GameMode != GameModes.Dismount)
        {
            if (btn_vehicalSelection != null) btn_vehicalSelection.GameObject.SetActive(false);
            if (toggle_vehicalSelection != null) toggle_vehicalSelection.GameObject.SetActive(false);
        }
        if (data.IsFirstPlay == 0 && data.GameMode == GameModes.Dismount) DismountTutorial();
        if (Achivements != null)
        {
            Achivements.SetActive(true);
            Achivements.SetActive(false);
        }
        if (AchievemnetCheck && btn_Achivemts != null && btn_Achivemts.Transform.ChildCount > 0)
            btn_Achivemts.Transform.GetChild(0).GameObject.SetActive(true);
    }

    // ---- the list ----

    /// <summary>The stage states of the mode being played.</summary>
    private static int[] StageStates(GameData data) => data.GameMode switch
    {
        GameModes.Killer => data.KillerStageCompleted,
        GameModes.Dismount => data.DismountStageCompleted,
        _ => data.ParkourStageCompleted,
    };

    /// <summary>The grid of the mode: Dismount lists bigger cards.</summary>
    private GridLayoutGroup? Grid(int mode) => mode == GameModes.Dismount ? gridLayoutGroup_dismount : gridLayoutGroup_normal;

    /// <summary>
    /// Fills the list in one of two ways. A first build clones a card per stage and then removes
    /// the template; a rebuild, after an unlock, goes over the existing cards and refreshes them.
    /// In both cases the mode sets the heading, the back button and the state array first, and the
    /// stage states then decide what each card shows and does.
    /// </summary>
    public void SetupGame()
    {
        var data = GameData.Instance;
        int mode = data.GameMode;
        var level = Level;
        // A nonzero levelToSkip means a stage was just unlocked and the cards already exist.
        bool rebuild = level != null && level.levelToSkip != 0;
        var grid = Grid(mode);
        if (grid == null) return;
        grid.GameObject.SetActive(true);
        var gridTransform = grid.Transform;
        // On a first build child 0 is the laid-out template. On a rebuild it is the first stage's
        // card, which is then neither cloned nor destroyed.
        var template = gridTransform.ChildCount > 0 ? gridTransform.GetChild(0).GameObject.GetComponent<LevelButton>() : null;

        int[] states;
        bool tutorialPending;
        switch (mode)
        {
            case GameModes.Killer:
                // Each mode starts its list with object 0 and without the object button.
                data.SelectedObject = 0;
                SetActive(objectButton, false);
                ShowHeading(selectLevelKiller);
                SetActive(backButtonKiller?.GameObject, true);
                SetActive(backButtonParkour?.GameObject, false);
                states = data.KillerStageCompleted;
                SetActive(txt_life?.Transform.Parent?.GameObject, true);
                SetActive(txt_enemy?.Transform.Parent?.GameObject, true);
                tutorialPending = data.TutorialKiller == 0;
                break;
            case GameModes.Dismount:
                if (txt_flipPopup != null) txt_flipPopup.Content = "Flip " + data.DismountFlipScore.ToString(CultureInfo.InvariantCulture);
                if (rotateRight != null) rotateRight.GameObject.SetActive(false);
                if (rotateLeft != null) rotateLeft.GameObject.SetActive(false);
                SetActive(dismountButtons, true);
                data.SelectedObject = 0;
                SetActive(objectButton, false);
                ShowHeading(selectLevelDismount);
                // Dismount shares its back button with Parkour.
                SetActive(backButtonParkour?.GameObject, true);
                SetActive(backButtonKiller?.GameObject, false);
                states = data.DismountStageCompleted;
                // The Dismount lesson is not started from here but by StartLevelSelection, which
                // checks IsFirstPlay.
                tutorialPending = false;
                break;
            // Takes any mode other than Killer and Dismount as Parkour, as StageStates does.
            default:
                data.SelectedObject = 0;
                SetActive(objectButton, false);
                ShowHeading(selectLevelParkour);
                SetActive(backButtonParkour?.GameObject, true);
                SetActive(backButtonKiller?.GameObject, false);
                states = data.ParkourStageCompleted;
                SetActive(panel_skip, false);
                tutorialPending = data.TutorialParkour == 0;
                break;
        }

        // Null without a level controller or its stage list; each card then shows as coming soon.
        var levels = level?.levelManager?.allLevels;
        lastOpenLevel = 0;
        // The profile's state array sets the number of cards, so a state without a matching stage
        // still gets a card, shown as coming soon.
        for (int i = 0; i < states.Length; i++)
        {
            int k = i + 1;
            LevelButton? b;
            // A rebuild finds the card by position, which works because the template was removed
            // and child i is stage i.
            if (rebuild) b = i < gridTransform.ChildCount ? gridTransform.GetChild(i).GameObject.GetComponent<LevelButton>() : null;
            else b = NewButton(template, gridTransform);
            if (b == null) continue;
            levelButton = b;
            b.GameObject.Name = k.ToString(CultureInfo.InvariantCulture);
            var stage = levels != null && i < levels.Count ? levels[i] : null;
            // The click handlers below run long after the loop. A for loop has one shared
            // variable, so capturing i would give each card its final value; this copy is made
            // anew on each pass.
            int index = i;

            // Stage index 2 reads "03 - " and its name in Dismount, or just "03" while it is
            // unavailable. The other modes show the number alone.
            if (mode == GameModes.Dismount)
                SetText(b.txt_levelNumberAndTitle, k.ToString("00", CultureInfo.InvariantCulture) + (stage == null || stage.unavailable ? "" : " - " + stage.levelName));
            else
            {
                // Parkour and Killer cards start out as locked; the branch for open stages
                // replaces this handler.
                ReplaceClick(b.btn_main, ShowLevelLockedPanel);
                SetText(b.txt_levelNumber, k.ToString("00", CultureInfo.InvariantCulture));
            }
            if (b.img_level != null)
            {
                // A stage without a picture of its own keeps the template's, where it has one.
                if (stage?.levelScreenShot != null) b.img_level.Sprite = stage.levelScreenShot;
                // With no picture from the stage or the template, the image is hidden.
                b.img_level.GameObject.SetActive(b.img_level.Sprite != null);
            }
            // Each fifth stage is a boss: index 4 gives k = 5, index 9 gives k = 10.
            bool boss = k % 5 == 0;
            SetActive(b.bossMark, boss);
            if (boss)
            {
                SetActive(b.img_level?.GameObject, false);
                if (b.img_main != null)
                {
                    b.img_main.Sprite = mode == GameModes.Parkour ? b.sprite_bossLevelDismount : b.sprite_bossLevelKiller;
                    b.img_main.Color = Color.White;
                }
            }
            b.GameObject.SetActive(true);

            // A stage whose file is not there yet cannot be played, whatever the profile says of it.
            if (stage == null || stage.unavailable)
            {
                // The loop moves on before the state is read, so such a stage cannot become
                // lastOpenLevel.
                ShowComingSoon(b, index);
                continue;
            }
            SetActive(b.comingSoon, false);

            // Above zero means open: 1 is open but not completed, 2 is completed. States 2, 2, 1,
            // 0 give two completed cards, a new one that sets lastOpenLevel to 2, and a locked
            // one.
            if (states[i] > 0)
            {
                SetActive(b.locked, false);
                if (b.img_main != null) b.img_main.Color = Color.White;
                if (b.btn_main != null)
                {
                    // The locked alert wired above must go first, or it would open together with
                    // the stage.
                    b.btn_main.OnClick.RemoveAllListeners();
                    b.btn_main.OnClick.AddListener(() => LoadLevel(index));
                }
                if (b.txt_levelNumber != null) b.txt_levelNumber.Alpha = 1f;
                SetActive(b.btn_unlockByAd?.GameObject, false);
                SetActive(b.completedMark, states[i] == 2);
                if (states[i] == 1)
                {
                    SetActive(b.newLevelIcon, true);
                    // Overwritten on each match, so the last stage in state 1 counts.
                    lastOpenLevel = i;
                }
                if (mode == GameModes.Dismount)
                {
                    var objective = stage.GetComponent<DismountLevelObjective>();
                    if (objective != null) SetText(b.txt_levelObjectives, LoadDismountObjectiveText(objective, "\u2022 "));
                }
            }
            else if (!rebuild)
            {
                // Locked cards are wired on the first build alone. A rebuild leaves them as they
                // are; running AddListener below again would make one click ask for the unlock
                // twice.
                if (mode == GameModes.Dismount)
                {
                    ReplaceClick(b.btn_trialByAd, () => { PlayButtonClickSound(); WatchAdForFreeTrial(index); });
                    ReplaceClick(b.btn_unlockWithCash, () => { PlayButtonClickSound(); UnlockLevelWithCash(index); });
                    SetText(b.txt_levelPrice, stage.levelPrice.ToString(CultureInfo.InvariantCulture));
                    SetActive(b.dismountPlayButton, false);
                    SetActive(b.dismountObjective, false);
                    SetActive(b.btn_trialByAd?.GameObject, true);
                    SetActive(b.btn_unlockWithCash?.GameObject, true);
                    SetActive(b.descriptionText, true);
                }
                else if (!boss && b.btn_unlockByAd != null)
                {
                    // Locked boss stages do not get here, so no video unlock is wired to them.
                    b.btn_unlockByAd.OnClick.AddListener(() => { PlayButtonClickSound(); LevelUnlockByVideo(index); });
                    b.btn_unlockByAd.GameObject.SetActive(true);
                }
            }
        }

        if (tutorialPending && mode != GameModes.Dismount) TutorialPlay();
        if (!rebuild)
        {
            // Removed at once, not later: the sizing that follows counts the grid's children, and
            // GridButton takes child i as stage i. With 20 stages there are 21 children until this
            // line, and each index would be one off.
            if (template != null) World.DestroyImmediate(template.GameObject);
            SetContentSizeAndScrollToLastOpen();
        }
        // Cleared after the last use of rebuild; left standing, it would make the next SetupGame
        // refill cards instead of building them.
        if (level != null) level.levelToSkip = 0;
        ShowSelectedStuntIcon(data.SelectedStunt);
    }

    /// <summary>
    /// Clones the object the template card refers to, not the card itself, and passes the reference
    /// on to the clone. Without a template card or a reference the result is null, and SetupGame
    /// skips that stage.
    /// </summary>
    private LevelButton? NewButton(LevelButton? template, Transform grid)
    {
        if (template?.template == null) return null;
        var go = World.Instantiate(template.template, grid);
        var b = go.GetComponent<LevelButton>();
        if (b != null) b.template = template.template;
        return b;
    }

    /// <summary>
    /// Takes one of the three heading fields; comparing references shows that one and hides the
    /// other two.
    /// </summary>
    private void ShowHeading(GameObject? shown)
    {
        SetActive(selectLevelParkour, shown == selectLevelParkour);
        SetActive(selectLevelKiller, shown == selectLevelKiller);
        SetActive(selectLevelDismount, shown == selectLevelDismount);
    }

    /// <summary>
    /// Clears the marks and buttons an earlier state may have left on the card, so nothing on it
    /// offers an unlock, and gives the card a click that explains why the stage does not start.
    /// </summary>
    private void ShowComingSoon(LevelButton b, int index)
    {
        SetActive(b.comingSoon, true);
        SetActive(b.locked, false);
        SetActive(b.bossMark, false);
        SetActive(b.newLevelIcon, false);
        SetActive(b.completedMark, false);
        SetActive(b.img_level?.GameObject, false);
        SetActive(b.btn_unlockByAd?.GameObject, false);
        SetActive(b.btn_trialByAd?.GameObject, false);
        SetActive(b.btn_unlockWithCash?.GameObject, false);
        SetActive(b.dismountPlayButton, false);
        SetActive(b.dismountObjective, false);
        SetActive(b.descriptionText, false);
        ReplaceClick(b.btn_main, () => ShowStageComingSoon(index));
    }

    /// <summary>The perform-stunt button shows the picture of the selected stunt, and only that one.</summary>
    private void ShowSelectedStuntIcon(int stunt)
    {
        if (buttonPerformStunt == null) return;
        var t = buttonPerformStunt.Transform;
        // The button's last child is not counted as a picture: with 6 children and at least 5
        // pictures, children 0 to 4 are switched and child 5 is left alone.
        int icons = Math.Min(HudArt.Stunts.Length, t.ChildCount - 1);
        for (int i = 0; i < icons; i++) t.GetChild(i).GameObject.SetActive(i == stunt);
    }

    /// <summary>
    /// Leaves the button with exactly one handler, so wiring a card again on a rebuild does not
    /// pile up clicks.
    /// </summary>
    private static void ReplaceClick(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>
    /// Sizes the scroll area to its rows and glides to the last stage reached. Take a width of 700,
    /// cells of 200 by 200, spacing of 20 and a top padding of 10: 700 / 220 gives 3 columns, 20
    /// cards need 7 rows, and the height is 1400 + 140 + 10 = 1550.
    /// </summary>
    public void SetContentSizeAndScrollToLastOpen()
    {
        var grid = Grid(GameData.Instance.GameMode);
        var content = grid?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (grid == null || content == null) return;
        int count = grid.Transform.ChildCount;
        var cell = grid.CellSize;
        var spacing = grid.Spacing;
        float top = grid.Padding.Top;
        // At least one column, so an area narrower than a card does not lead to a division by zero
        // below.
        int columns = Math.Max(1, (int)(content.Width / (cell.X + spacing.X)));
        // The grid lays out as many columns as the sizing counts with, whatever the padding.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        // Rounds up in whole numbers: 20 cards in 3 columns give 22 / 3 = 7 rows.
        int rows = (count + columns - 1) / columns;
        content.SizeDelta = new Vector2(0f, cell.Y * rows + spacing.Y * rows + top);
        // The list is put at 300 first, so the tween below has a way to travel.
        content.AnchoredPosition = new Vector2(0f, 300f);
        int r = lastOpenLevel / columns;
        // Half a cell less than the row's top, so part of the row above stays visible. In the
        // example, stage index 7 lies in row 2: 40 + 10 + 400 - 100 = 350. The first row, or an
        // index past the cards, scrolls to the top.
        float y = r > 0 && lastOpenLevel < count ? spacing.Y * r + top + cell.Y * r - 0.5f * cell.Y : 0f;
        content.TweenAnchoredPosition(new Vector2(0f, y), 0.3f);
    }

    /// <summary>Where the list scrolls to show the last stage reached, by the rule of <see cref="SetContentSizeAndScrollToLastOpen"/>.</summary>
    public static float ScrollTarget(int lastOpen, int count, int columns, Vector2 cell, Vector2 spacing, float topPadding)
    {
        // Repeats the arithmetic without needing a grid, so a change there has to be made here
        // too. Fewer than one column counts as one.
        int r = lastOpen / Math.Max(1, columns);
        return r > 0 && lastOpen < count ? spacing.Y * r + topPadding + cell.Y * r - 0.5f * cell.Y : 0f;
    }

    // ---- picking a stage ----

    public void LoadLevel(int number)
    {
        // A second click while the list is still dissolving ends here.
        if (levelSelected) return;
        var level = Level;
        var levels = level?.levelManager?.allLevels;
        // A stage still being built is not started: the pick does not count and nothing else changes.
        if (levels != null && (number < 0 || number >= levels.Count || levels[number].unavailable))
        {
            ShowStageComingSoon(number);
            return;
        }
        levelSelected = true;
        // The stage a scene starts with by itself is part of the scene; one picked from the list is the player's.
        if (!GameData.Instance.CanAutoStartLevel) ReplaySystem.Note(World, ThrowInputKind.PickStage, number);
        Log.Info($"Stage {number + 1} of {StageLoader.ModeName(GameData.Instance.GameMode)} picked{(level?.isTutorial == true ? " as the lesson" : "")}");
        // Stored before StageSet, so the profile already points at the stage when the level
        // controller sets it up.
        GameData.Instance.CurrentLevel = number;
        level?.StageSet(number);
        // The automatic start takes this way: no sound, no dissolve, the list is gone at once.
        if (!canAnimateLevelSelectionPanel)
        {
            SetActive(panel_levelSelection, false);
            return;
        }
        SoundController.Instance?.PlaySelectSound();
        var dissolve = panel_levelSelection?.GetComponent<Dissolve>();
        if (dissolve != null)
        {
            // Enabling replays it from the start, also after a dissolve that already ran.
            dissolve.Enabled = false;
            dissolve.Enabled = true;
        }
        // The list stays active while the dissolve plays and is switched off after it. Without a
        // Dissolve component it goes after the same half second.
        Schedule(nameof(TurnLevelSelectionOff), DissolveTime, TurnLevelSelectionOff);
    }

    public void TurnLevelSelectionOff() => SetActive(panel_levelSelection, false);

    public void ShowLevelSelection()
    {
        PlayButtonClickSound();
        // Without this the reloaded scene could start a stage at once instead of showing the list.
        GameData.Instance.CanAutoStartLevel = false;
        World.LoadScene(World.ActiveSceneIndex);
    }

    public void LoadLevelsSelection()
    {
        SetActive(panel_levelEndDismount, false);
        // The mode's constant also serves as the index of its scene.
        World.LoadScene(GameModes.Dismount);
    }

    public void ShowLevelLockedPanel()
    {
        PlayButtonClickSound();
        SetActive(panel_levelLockedAlert, true);
    }

    /// <summary>Tells the player stage <paramref name="index"/> (zero-based) is still being built.</summary>
    public void ShowStageComingSoon(int index)
    {
        PlayButtonClickSound();
        if (panel_stageComingSoon == null) return;
        // Found by path, so renaming Card or Body in the layout leaves the notice with its
        // laid-out text.
        var body = panel_stageComingSoon.Transform.Find("Card/Body")?.GameObject.GetComponent<Text>();
        if (body != null) body.Content = ComingSoonText(index);
        panel_stageComingSoon.SetActive(true);
    }

    /// <summary>
    /// Takes the zero-based index and shows the player's number: index 4 reads "Stage 5".
    /// </summary>
    public static string ComingSoonText(int index) =>
        "Stage " + (index + 1).ToString(CultureInfo.InvariantCulture) + " is still being built.\nCheck back after the next update.";

    // ---- unlocking from the list ----

    public void LevelUnlockByVideo(int levelNumber)
    {
        var stage = StageRecord(levelNumber);
        // Refused before the button or any flag is touched. A stage without a record is let
        // through, unlike in UnlockLevelWithCash.
        if (stage != null && stage.unavailable) return;
        var button = UnlockByVideoButton(levelNumber);
        // Disabled first so that a second click cannot ask for another video; it is enabled again
        // below if none is available.
        if (button != null) button.Interactable = false;
        if (levelSelected && !canWatchAd) return;
        canWatchAd = false;
        GameData.Instance.LevelFailedCounter = 0;
        var ads = Ads;
        if (ads != null && ads.RewardedAdAvailable)
        {
            var level = Level;
            if (level != null)
            {
                // Names the stage before the reward handler is attached, so the target is known
                // whenever the reward comes.
                level.levelToSkip = levelNumber;
                ads.OnRewardEarned += level.SkipLevel;
            }
            ads.ShowRewardedAd();
            return;
        }
        SetActive(panel_adNotAvailable, true);
        ads?.LoadRewardedAds();
        if (button != null) button.Interactable = true;
    }

    private Button? UnlockByVideoButton(int i) => GridButton(i)?.btn_unlockByAd;

    /// <summary>
    /// Relies on child i being stage i, which holds once SetupGame has removed the template. Gives
    /// null for an index outside the grid.
    /// </summary>
    private LevelButton? GridButton(int i)
    {
        var grid = Grid(GameData.Instance.GameMode);
        if (grid == null || i < 0 || i >= grid.Transform.ChildCount) return null;
        return grid.Transform.GetChild(i).GameObject.GetComponent<LevelButton>();
    }

    public void UnlockLevelWithCash(int levelNumber)
    {
        var data = GameData.Instance;
        if (data.GameMode != GameModes.Dismount) return;
        var stage = StageRecord(levelNumber);
        // Checked before any coins are taken, so a stage that cannot be played is not sold.
        if (stage == null || stage.unavailable) return;
        int price = stage.levelPrice;
        // The coins and the opened stage are stored as one change: never one without the other.
        if (!ShopPurchase.TryBuy(data, price, () => data.DismountStageUnlocked = [levelNumber]))
        {
            SetActive(panel_notEnoughCash, true);
            return;
        }
        // Swaps the purchase buttons for play button and objectives by hand, because SetupGame
        // does not switch these on an opened card.
        var b = GridButton(levelNumber);
        if (b != null)
        {
            SetActive(b.btn_trialByAd?.GameObject, false);
            SetActive(b.btn_unlockWithCash?.GameObject, false);
            SetActive(b.dismountPlayButton, true);
            SetActive(b.dismountObjective, true);
            SetActive(b.descriptionText, false);
        }
        var level = Level;
        // Makes the SetupGame call below refill the cards; with zero it would build a second set.
        if (level != null) level.levelToSkip = levelNumber;
        RefreshCurrency();
        SetupGame();
    }

    /// <summary>
    /// Null without a level controller or stage list, or for an index out of range, so callers need
    /// no bounds check of their own.
    /// </summary>
    private LevelData? StageRecord(int i)
    {
        var levels = Level?.levelManager?.allLevels;
        return levels != null && i >= 0 && i < levels.Count ? levels[i] : null;
    }

    public void WatchAdForFreeTrial(int levelNumber)
    {
        if (levelSelected) return;
        var ads = Ads;
        if (ads != null && ads.RewardedAdAvailable)
        {
            // Kept in a field because the reward handler takes no argument; GiveFreeTrial reads it
            // from there.
            selectedDismountLevel = levelNumber;
            ads.OnRewardEarned += GiveFreeTrial;
            ads.ShowRewardedAd();
            return;
        }
        SetActive(panel_adNotAvailable, true);
        ads?.LoadRewardedAds();
    }

    public void GiveFreeTrial()
    {
        if (selectedDismountLevel <= 0) return;
        var level = Level;
        // Set before LoadLevel, so the trial flag is already up when StageSet runs.
        if (level != null) level.freeTrial = true;
        LoadLevel(selectedDismountLevel);
    }

    /// <summary>
    /// Closing the notice about a missing video allows unlocks by video again.
    /// </summary>
    public void AdNotAvalibleOK() => canWatchAd = true;

    // ---- preview skip ----

    public void ShowSkipPanel()
    {
        var data = GameData.Instance;
        int mode = data.GameMode;
        // The first play of Dismount gets no skip button and keeps its gameplay panel as it was.
        // Otherwise gameplay is hidden, and Dismount and Killer get the button while Parkour does
        // not.
        if (data.IsFirstPlay != 0 || mode != GameModes.Dismount)
        {
            SetActive(panel_gamePlay, false);
            if (mode == GameModes.Dismount || mode == GameModes.Killer) SetActive(panel_skip, true);
        }
        else SetActive(panel_skip, false);
        SetActive(vehicalSelection?.allVehicles, false);
        SetActive(panel_vehicalSelection, false);
    }

    public void Skip()
    {
        // Noted before the camera reacts, so the recorded input precedes its effect.
        ReplaySystem.Note(World, ThrowInputKind.SkipIntro);
        SetActive(panel_skip, false);
        World.FindObjectOfType<CameraController>()?.Skip();
    }

    public void SkipDoubleTap(PointerEventData data)
    {
        // Exactly two, so the third click of a quick series does not skip a second time.
        if (data.ClickCount == 2) Skip();
    }

    // ---- network ----

    public void CheckForInternet() => network.Start(this);

    public void RecheckInternetConnectivity() => network.Retry(this);

    /// <summary>
    /// Implemented explicitly, so these three members are reached through the interface and do not
    /// widen the controller's public surface.
    /// </summary>
    GameObject? INetworkWatcherOwner.OfflinePanel => noInternet;

    /// <summary>
    /// The watcher writes its finding straight into the controller's own field.
    /// </summary>
    bool INetworkWatcherOwner.InternetAvailable { get => internetAvailable; set => internetAvailable = value; }

    /// <summary>
    /// Read anew at each access, which matters because StartLevelSelection starts the watcher
    /// before it looks up a missing timeManager.
    /// </summary>
    TimeManager? INetworkWatcherOwner.TimeControl => timeManager;
}
