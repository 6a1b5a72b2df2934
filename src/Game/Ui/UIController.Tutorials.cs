using Ragbones.Engine;

namespace Ragbones.Game;

// The lessons: the guided first stage of each mode, and the one-time lessons of the first rope,
// the first rope release and the first stunt. A lesson lifts the widget to use onto a dimmed
// overlay with its hints, freezes time for the in-flight lessons, and gives the widget back to
// the HUD when it has been used; a profile flag records that the lesson was given.
public sealed partial class UIController
{
    public GameObject? panel_tutorialPower;
    public GameObject? panel_tutorialDirection;
    public GameObject? panel_tutorialSwing;
    public GameObject? panel_tutorialReleaseRope;
    public GameObject? panel_tutorialStunt;
    public GameObject? panel_tutorialAchievement;
    /// <summary>Overlay of the purchase-stunt lesson, which the stunt page runs.</summary>
    public GameObject? panel_tutorialPurchaseStunt;
    public Button[] gamePlayTutorail = [];

    /// <summary>Seconds the tutorial banner stays before the completion panel.</summary>
    public const float TutorialBannerTime = 2.35f;
    /// <summary>Seconds after the swing lesson before the release lesson, if the stickman still hangs.</summary>
    public const float RopeReleaseLessonDelay = 5f;
    /// <summary>Height the jumping stickman must reach before the stunt lesson is given.</summary>
    public const float StuntLessonHeight = 2f;

    private LessonHold? lessons;

    /// <summary>Keeps the lessons that freeze the game apart from the pause panel, the results and the offer.</summary>
    public LessonHold Lessons => lessons ??= new LessonHold(this);

    /// <summary>The HUD container that borrowed widgets go back to: the parent of the launch button.</summary>
    private Transform? HudContainer => startButton?.Transform.Parent is { } p && IsOverlay(p) ? panel_gamePlay?.Transform : startButton?.Transform.Parent;

    private bool IsOverlay(Transform t) =>
        t.GameObject == panel_tutorialPower || t.GameObject == panel_tutorialDirection || t.GameObject == panel_tutorialSwing
        || t.GameObject == panel_tutorialReleaseRope || t.GameObject == panel_tutorialStunt;

    // ---- the first stage of Parkour and Killer ----

    public void TutorialPlay()
    {
        var level = Level;
        var levels = level?.levelManager?.allLevels;
        // The lesson plays stage 1; while that stage is still being built there is no lesson to give.
        if (levels == null || levels.Count == 0 || levels[0].unavailable) return;
        GameData.Instance.CurrentLevel = 0;
        SetActive(panel_skip, false);
        ShowGamePlayPanel();
        level!.isTutorial = true;
        canAnimateLevelSelectionPanel = false;
        LoadLevel(0);
        ShowTutorialPower();
    }

    /// <summary>
    /// The launch lesson's overlay: the launch button lifted onto it with its blink, its power
    /// hint and the pointing hand. Also what the camera shows at the end of the first Dismount preview.
    /// </summary>
    public void ShowTutorialPower()
    {
        SetActive(panel_tutorialPower, true);
        if (startButton == null) return;
        MoveTo(startButton.Transform, panel_tutorialPower);
        SetActive(startButton.blinkAnimation, true);
        SetActive(startButton.instructionAnimation_power, true);
        SetActive(startButton.hand, true);
    }

    public void TutorialPartOne()
    {
        if (GameData.Instance.GameMode != GameModes.Dismount) SetActive(panel_gamePlay, true);
        if (startButton != null)
        {
            // Back to the HUD container, beside the release button.
            MoveTo(startButton.Transform, releaseButton?.Transform.Parent?.GameObject ?? panel_gamePlay);
            SetActive(startButton.blinkAnimation, false);
            SetActive(startButton.instructionAnimation_power, false);
            SetActive(startButton.hand, false);
        }
        SetActive(panel_tutorialPower, false);
    }

    public void TutorialPartTwo()
    {
        MoveTo(rotateLeft?.Transform, panel_tutorialDirection);
        MoveTo(rotateRight?.Transform, panel_tutorialDirection);
        if (rotateLeft != null)
        {
            SetActive(rotateLeft.blinkAnim, true);
            SetActive(rotateLeft.hand, true);
            SetActive(rotateLeft.textForDirection, true);
            SetActive(rotateLeft.instructionAnim, true);
            SetActive(rotateLeft.textForSwing, false);
        }
        SetActive(panel_tutorialPower, false);
        SetActive(panel_tutorialDirection, true);
    }

    public void DirectionArrowsHide()
    {
        SetActive(rotateLeft?.blinkAnim, false);
        SetActive(rotateRight?.blinkAnim, false);
        SetActive(Level?.stickmanAnimated?.directionArrowForTutorial, false);
    }

    public void TutorialPartTwoEnd()
    {
        SetActive(rotateLeft?.hand, false);
        SetActive(panel_tutorialDirection, false);
    }

    public void TutorialEnd()
    {
        SetActive(panel_tutorialComplete, true);
        SoundController.Instance?.PlayTutorialCompleteSound();
        Schedule(nameof(ShowLevelComplete), TutorialBannerTime, ShowLevelComplete);
        var data = GameData.Instance;
        if (data.GameMode == GameModes.Parkour) data.TutorialParkour = 1;
        else if (data.GameMode == GameModes.Killer) data.TutorialKiller = 1;
    }

    // ---- the first stage of Dismount ----

    public void DismountTutorial()
    {
        var level = Level;
        var levels = level?.levelManager?.allLevels;
        if (levels == null || levels.Count == 0 || levels[0].unavailable) return;
        SetActive(panel_levelSelection, false);
        var data = GameData.Instance;
        data.CurrentLevel = 0;
        level!.StageSet(0);
        foreach (var b in gamePlayTutorail)
            if (b != null) b.Interactable = false;
        if (panel_skip != null)
        {
            if (panel_skip.Transform.ChildCount > 0) panel_skip.Transform.GetChild(0).GameObject.SetActive(false);
            var trigger = panel_skip.GetComponent<PointerEvents>();
            if (trigger != null) trigger.Enabled = false;
        }
        data.CurrentLevel = 0;
        LoadLevel(0);
    }

    // ---- the first rope ----

    public void FirstTimeSwing()
    {
        if (!Lessons.CanBegin()) return;
        Lessons.Freeze(panel_tutorialSwing, CloseSwingLesson);
        MoveTo(rotateLeft?.Transform, panel_tutorialSwing);
        MoveTo(rotateRight?.Transform, panel_tutorialSwing);
        SetActive(panel_tutorialSwing, true);
        SetActive(rotateLeft?.blinkAnim, false);
        SetActive(rotateRight?.blinkAnim, false);
        SetActive(rotateLeft?.textForSwing, true);
        SetActive(rotateLeft?.textForDirection, false);
        SetActive(rotateLeft?.instructionAnim, true);
        SetActive(rotateRight?.instructionAnim, true);
    }

    public void TutorialSwingEnd()
    {
        Lessons.Thaw(panel_tutorialSwing);
        CloseSwingLesson();
        GameData.Instance.TutorialSwing = 1;
        Schedule(nameof(TutorialRopeReleaseStart), RopeReleaseLessonDelay, TutorialRopeReleaseStart);
    }

    private void CloseSwingLesson()
    {
        SetActive(rotateLeft?.textForSwing, false);
        SetActive(rotateLeft?.instructionAnim, false);
        SetActive(rotateRight?.instructionAnim, false);
        SetActive(rotateLeft?.blinkAnim, false);
        SetActive(rotateRight?.blinkAnim, false);
        var hud = HudContainer;
        MoveTo(rotateLeft?.Transform, hud?.GameObject);
        MoveTo(rotateRight?.Transform, hud?.GameObject);
        SetActive(panel_tutorialSwing, false);
    }

    public void TutorialRopeReleaseStart()
    {
        // Only while the stickman still hangs: an early release has hidden the button already.
        if (releaseButton == null || !releaseButton.ActiveSelf || !Lessons.CanBegin()) return;
        Lessons.Freeze(panel_tutorialReleaseRope, CloseReleaseLesson);
        MoveTo(releaseButton.Transform, panel_tutorialReleaseRope);
        SetActive(panel_tutorialReleaseRope, true);
        SetActive(ReleasePointer(), true);
    }

    public void TutorialRopeReleaseEnd()
    {
        Lessons.Thaw(panel_tutorialReleaseRope);
        CloseReleaseLesson();
    }

    private void CloseReleaseLesson()
    {
        SetActive(ReleasePointer(), false);
        MoveTo(releaseButton?.Transform, HudContainer?.GameObject);
        SetActive(panel_tutorialReleaseRope, false);
    }

    private GameObject? ReleasePointer()
    {
        var t = releaseButton?.Transform;
        if (t == null || t.ChildCount == 0) return null;
        var first = t.GetChild(0);
        return first.ChildCount > 0 ? first.GetChild(0).GameObject : null;
    }

    // ---- the first stunt ----

    public void ShowStuntTutorial()
    {
        var figure = Level?.jumpCharacter;
        if (figure == null || FigureHeight(figure) < StuntLessonHeight || !Lessons.CanBegin()) return;
        Lessons.Freeze(panel_tutorialStunt, CloseStuntLesson);
        MoveTo(buttonPerformStunt?.Transform, panel_tutorialStunt);
        SetActive(panel_tutorialStunt, true);
        ButtonPerformStuntActiveStatus = true;
        SetActive(StuntPointer(), true);
    }

    /// <summary>Called first by every press of the perform-stunt button, in a lesson or not.</summary>
    public void TutorialStuntEnd()
    {
        Lessons.Thaw(panel_tutorialStunt);
        CloseStuntLesson();
        GameData.Instance.TutorialStunt = 1;
    }

    private void CloseStuntLesson()
    {
        SetActive(StuntPointer(), false);
        MoveTo(buttonPerformStunt?.Transform, HudContainer?.GameObject);
        SetActive(panel_tutorialStunt, false);
    }

    /// <summary>How high the figure is: its main body's height, which is where the ragdoll actually flies.</summary>
    public static float FigureHeight(GameObject figure)
    {
        var main = figure.GetComponent<CharacterScript>()?.bodyParts.main;
        return (main ?? figure).Transform.Position.Y;
    }

    private GameObject? StuntPointer()
    {
        var t = buttonPerformStunt?.Transform;
        return t == null || t.ChildCount == 0 ? null : t.GetChild(t.ChildCount - 1).GameObject;
    }

    // ---- the first stunt purchase (run by the stunt page) ----

    /// <summary>
    /// Lifts the stunt page's buy button onto the purchase lesson's overlay (no parent given) or
    /// puts it back under <paramref name="buyButtonParent"/>, and flips the overlay's visibility:
    /// called once to start the lesson and once after the purchase.
    /// </summary>
    public void ToggleTutorialPurchaseStunt(Transform buyButton, Transform? buyButtonParent)
    {
        var parent = buyButtonParent ?? panel_tutorialPurchaseStunt?.Transform;
        if (parent != null) buyButton.SetParent(parent, false);
        if (panel_tutorialPurchaseStunt != null) panel_tutorialPurchaseStunt.SetActive(!panel_tutorialPurchaseStunt.ActiveSelf);
    }

    // ---- shared ----

    /// <summary>Moves a widget under another object; the overlays and the HUD fill the screen alike, so it stays where it was.</summary>
    private static void MoveTo(Transform? widget, GameObject? parent)
    {
        if (widget == null || parent == null || widget.Parent == parent.Transform) return;
        widget.SetParent(parent.Transform, false);
    }
}
