/*
 * Exercises the tutorial overlays of the menu UI through a StageListFixture, and checks which
 * panels show, where buttons are parented, how fast the clock runs and which flags reach the
 * store. With lessons: true the fixture's own start-up begins the first lesson; other tests call
 * the UI's lesson methods directly. Several lessons lift a HUD button onto their overlay, so the
 * tests take the parent of a button that stays put as the HUD and expect the lifted one to return
 * there. Work done per frame shows only after the host is stepped, which is why many checks follow
 * a Step or StepSeconds call.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class TutorialTests
{
    private static bool Shown(GameObject? go) => StageListFixture.Shown(go);

    [Theory]
    [InlineData(GameModes.Parkour)]
    [InlineData(GameModes.Killer)]
    public void A_fresh_profile_starts_the_first_stage_as_a_lesson_without_the_dissolve_or_the_skip_panel(int mode)
    {
        // No step or UI call follows the constructor before the checks, so the lesson must already
        // have begun when start-up ends.
        var f = new StageListFixture(mode, lessons: true);
        Assert.True(f.Level.isTutorial);
        Assert.True(f.Ui.levelSelected);
        Assert.Equal(0, f.Data.CurrentLevel);
        Assert.Same(f.Level.levelManager!.allLevels[0], f.Level.selectedLevel);
        Assert.False(Shown(f.Ui.panel_levelSelection));
        // The selection panel has to be hidden outright. A dissolve still playing would mean that
        // the stage was opened the way a player's choice opens it.
        Assert.False(f.Ui.panel_levelSelection!.GetComponent<Dissolve>()!.IsPlaying);
        Assert.False(Shown(f.Ui.panel_skip));
        Assert.True(Shown(f.Ui.panel_tutorialPower));
        var ring = f.Ui.startButton!;
        // The launch button is moved under the overlay, so its hints and the button itself are
        // shown with that panel.
        Assert.Same(f.Ui.panel_tutorialPower!.Transform, ring.Transform.Parent);
        Assert.True(Shown(ring.blinkAnimation));
        Assert.True(Shown(ring.instructionAnimation_power));
        Assert.True(Shown(ring.hand));
        // The camera's preview of a lesson offers no skip either.
        f.Ui.panel_skip!.SetActive(false);
        // The skip panel was switched off just above, so if it shows after this call and one
        // frame, the preview turned it on.
        f.Level.cameraController!.StartCamera(false);
        f.Host.Step();
        Assert.False(Shown(f.Ui.panel_skip));
    }

    [Fact]
    public void Reaching_the_lesson_power_gives_the_launch_button_back_to_the_HUD()
    {
        var f = new StageListFixture(GameModes.Killer, lessons: true);
        var ring = f.Ui.startButton!;
        // The release button takes no part in this lesson, so its parent serves as the HUD that
        // the launch button must return to.
        var hud = f.Ui.releaseButton!.Transform.Parent;
        // Taken while the button is still on the overlay: changing its parent must not move it on
        // the screen.
        var at = ring.GetComponent<RectTransform>()!.ScreenCenter;
        f.Ui.TutorialPartOne();
        Assert.Same(hud, ring.Transform.Parent);
        Assert.False(Shown(f.Ui.panel_tutorialPower));
        Assert.True(Shown(f.Ui.panel_gamePlay));
        // ActiveSelf rather than Shown: the button is now on a visible panel, so the hand must be
        // switched off itself and not merely hidden by a parent.
        Assert.False(ring.hand!.ActiveSelf);
        Assert.Equal(at, ring.GetComponent<RectTransform>()!.ScreenCenter);
    }

    [Fact]
    public void The_direction_lesson_lifts_both_buttons_and_its_end_hides_the_overlay()
    {
        var f = new StageListFixture(GameModes.Parkour, lessons: true);
        // Called straight after start-up, with the power lesson still open, so the check on
        // panel_tutorialPower below proves that part two closes it.
        f.Ui.TutorialPartTwo();
        var left = f.Ui.rotateLeft!;
        Assert.Same(f.Ui.panel_tutorialDirection!.Transform, left.Transform.Parent);
        Assert.Same(f.Ui.panel_tutorialDirection.Transform, f.Ui.rotateRight!.Transform.Parent);
        Assert.True(left.hand!.ActiveSelf);
        Assert.True(left.textForDirection!.ActiveSelf);
        // The same button carries captions for the direction and the swing lessons, and only the
        // one for the current lesson may be on.
        Assert.False(left.textForSwing!.ActiveSelf);
        Assert.False(Shown(f.Ui.panel_tutorialPower));
        f.Ui.DirectionArrowsHide();
        // The state is read after both calls, so this test does not tell which of them clears the
        // button's hints and which hides the overlay.
        f.Ui.TutorialPartTwoEnd();
        Assert.False(left.blinkAnim!.ActiveSelf);
        Assert.False(left.hand.ActiveSelf);
        Assert.False(Shown(f.Ui.panel_tutorialDirection));
    }

    [Theory]
    [InlineData(GameModes.Parkour)]
    [InlineData(GameModes.Killer)]
    public void The_end_of_a_lesson_stage_shows_the_banner_saves_the_flag_and_opens_the_completion_panel_after_2_35_s(int mode)
    {
        var f = new StageListFixture(mode, lessons: true);
        f.Ui.TutorialEnd();
        Assert.True(Shown(f.Ui.panel_tutorialComplete));
        // The flag is checked twice: here in the live record and next in the store, since a value
        // set only in memory would be lost at the next start.
        Assert.Equal(1, mode == GameModes.Parkour ? f.Data.TutorialParkour : f.Data.TutorialKiller);
        Assert.Equal(1, f.Store.GetInt(mode == GameModes.Parkour ? GameData.pref_tutorialParkour : GameData.pref_tutorialKiller));
        // The two waits bracket the 2.35 s delay: at 2.3 s the completion panel is still hidden,
        // and 0.1 s more makes 2.4 s, when it must have replaced the banner. That leaves 0.05 s on
        // either side for the length of a frame.
        f.Host.StepSeconds(2.3f);
        Assert.False(Shown(f.Ui.panel_levelComplete));
        f.Host.StepSeconds(0.1f);
        Assert.True(Shown(f.Ui.panel_levelComplete));
        Assert.False(Shown(f.Ui.panel_tutorialComplete));
    }

    [Fact]
    public void Each_mode_s_first_lesson_names_the_goal_of_that_mode()
    {
        var captions = new List<string>();
        foreach (var (mode, goal) in new[] { (GameModes.Parkour, "FLAG"), (GameModes.Killer, "ENEMY"), (GameModes.Dismount, "SCORE") })
        {
            var f = new StageListFixture(mode, d => d.IsFirstPlay = 0, lessons: true);
            // Dismount's lesson opens at the end of the camera's preview.
            if (mode == GameModes.Dismount) f.Ui.ShowTutorialPower();
            Assert.True(Shown(f.Ui.panel_tutorialPower));
            // The texts are found by the names Caption, Title and Line in the panel's hierarchy,
            // so renaming one of those objects breaks this test.
            var card = f.Ui.panel_tutorialPower!.Transform.Find("Caption")!;
            string title = card.Find("Title")!.GameObject.GetComponent<Text>()!.Content;
            string line = card.Find("Line")!.GameObject.GetComponent<Text>()!.Content;
            Assert.Contains(goal, title);
            if (mode == GameModes.Dismount)
            {
                // What scores, and this stage's goals (two flips and three seconds in the air) in the goal list's words.
                Assert.Contains("Breaks, flips and air time", line);
                Assert.Contains("2 <color=#45fc03>Flips</color>, 3 sec <color=#45fc03>Air Time</color>", line);
            }
            captions.Add(title + "\n" + line);
        }
        // The goal checks alone would pass if one text held all three words and served the three
        // modes. Three distinct captions rule that out.
        Assert.Equal(3, captions.Distinct().Count());
    }

    [Fact]
    public void The_first_Dismount_run_starts_stage_one_with_the_HUD_locked_and_no_way_to_skip_the_preview()
    {
        // The callback sets IsFirstPlay to 0 to make this a first run, with the lesson expected to
        // start from the constructor alone.
        var f = new StageListFixture(GameModes.Dismount, d => d.IsFirstPlay = 0, lessons: true);
        Assert.False(Shown(f.Ui.panel_levelSelection));
        Assert.Same(f.Level.levelManager!.allLevels[0], f.Level.selectedLevel);
        Assert.True(f.Ui.levelSelected);
        // Assert.All passes on an empty list, so without this check the next one could succeed
        // with no button locked.
        Assert.NotEmpty(f.Ui.gamePlayTutorail);
        Assert.All(f.Ui.gamePlayTutorail, b => Assert.False(b.Interactable));
        // The launch button must stay out of the locked list, or the player could not make the
        // first jump.
        Assert.DoesNotContain(f.Ui.gamePlayTutorail, b => b.GameObject == f.Ui.startButton!.GameObject);
        // Two things are checked as ways to skip: the panel's first child, found by its position,
        // and the pointer handler on the panel itself.
        Assert.False(f.Ui.panel_skip!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(f.Ui.panel_skip.GetComponent<PointerEvents>()!.Enabled);
    }

    [Fact]
    public void A_stage_started_directly_before_the_first_Dismount_run_gives_way_to_the_lesson_stage_alone()
    {
        // The stage asked for starts, then the first-run lesson takes stage one: only one stage may stand.
        var f = new StageListFixture(GameModes.Dismount, d =>
        {
            d.IsFirstPlay = 0;
            // Index 4 is the fifth stage, clearly different from the lesson's index 0, so a stage
            // left standing by the direct start would be noticed.
            d.CurrentLevel = 4;
            d.CanAutoStartLevel = true;
        }, lessons: true);
        var levels = f.Level.levelManager!.allLevels;
        Assert.Same(levels[0], f.Level.selectedLevel);
        // Comparing the whole list of active stages, not just looking for Stage 1, makes a second
        // active stage fail the test.
        Assert.Equal(new[] { "Stage 1" }, levels.Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.GameObject.Name));
    }

    [Fact]
    public void The_lesson_waits_while_its_stage_is_still_being_built()
    {
        // The predicate gives false for index 0 and true for the rest, so only the lesson's own
        // stage is unfinished. The player must be left on the selection panel instead of in a
        // lesson without a stage.
        var f = new StageListFixture(GameModes.Killer, lessons: true, built: i => i > 0);
        Assert.False(f.Level.isTutorial);
        Assert.False(f.Ui.levelSelected);
        Assert.True(Shown(f.Ui.panel_levelSelection));
        Assert.False(Shown(f.Ui.panel_tutorialPower));
    }

    /// <summary>A hanging stickman: the release button is shown, time runs at <paramref name="scale"/>.</summary>
    private static StageListFixture Hanging(float scale = 1f)
    {
        var f = new StageListFixture(GameModes.Parkour);
        f.Ui.ShowGamePlayPanel();
        f.Ui.releaseButton!.SetActive(true);
        // Set last, so the requested speed is in force when the fixture is returned, whatever
        // showing the panel did to the clock.
        f.World.Clock.TimeScale = scale;
        return f;
    }

    [Fact]
    public void The_first_rope_freezes_time_behind_the_swing_lesson_and_its_end_resumes_and_saves_the_flag()
    {
        // A speed other than 1 shows that the end of the lesson restores the earlier speed and
        // does not simply set the clock to normal.
        var f = Hanging(0.6f);
        var hud = f.Ui.startButton!.Transform.Parent;
        f.Ui.FirstTimeSwing();
        // The host keeps stepping while the clock stands at 0, so the overlay has to work without
        // game time passing.
        f.Host.Step(3);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.True(Shown(f.Ui.panel_tutorialSwing));
        Assert.Same(f.Ui.panel_tutorialSwing!.Transform, f.Ui.rotateLeft!.Transform.Parent);
        Assert.True(f.Ui.rotateLeft.textForSwing!.ActiveSelf);
        Assert.True(f.Ui.rotateRight!.instructionAnim!.ActiveSelf);

        // Letting go of a direction button on the overlay ends the lesson.
        var at = f.Ui.rotateRight.GetComponent<RectTransform>()!.ScreenCenter;
        // Press and release are given a frame each, so that the input code sees the button go down
        // before it sees it let go.
        f.World.Input.PressPointer(at);
        f.Host.Step();
        f.World.Input.ReleasePointer(at);
        f.Host.Step();
        Assert.False(Shown(f.Ui.panel_tutorialSwing));
        Assert.Equal(0.6f, f.World.Clock.TimeScale, 3);
        // Both buttons were lifted, so both have to come back, although only the right one was
        // pressed.
        Assert.Same(hud, f.Ui.rotateLeft.Transform.Parent);
        Assert.Same(hud, f.Ui.rotateRight.Transform.Parent);
        Assert.Equal(1, f.Store.GetInt(GameData.pref_tutorialSwing));
    }

    [Theory]
    [InlineData("used")]
    [InlineData("failed")]
    [InlineData("complete")]
    public void The_swing_caption_goes_with_the_swing_lesson_however_it_ends(string ending)
    {
        var f = Hanging();
        f.Ui.FirstTimeSwing();
        f.Host.Step();
        var caption = f.Ui.rotateLeft!.textForSwing!;
        // ActiveInHierarchy shows that the caption is really visible at first. The last check uses
        // ActiveSelf, because a caption left on would appear on the HUD along with the returned
        // button.
        Assert.True(caption.ActiveInHierarchy);

        // Only "used" ends the lesson by a direct call. For the other two endings a result panel
        // is simply switched on, and the lesson has to notice that during the next step and clean
        // up after itself.
        if (ending == "used") f.Ui.TutorialSwingEnd();
        else (ending == "failed" ? f.Ui.panel_levelFailed : f.Ui.panel_levelComplete)!.SetActive(true);
        f.Host.Step();

        Assert.False(Shown(f.Ui.panel_tutorialSwing));
        Assert.Same(f.Ui.startButton!.Transform.Parent, f.Ui.rotateLeft.Transform.Parent);
        Assert.False(caption.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Five_seconds_after_the_swing_lesson_the_release_lesson_comes_only_while_the_stickman_still_hangs(bool stillHanging, bool lesson)
    {
        var f = Hanging();
        f.Ui.FirstTimeSwing();
        f.Ui.TutorialSwingEnd();
        // Letting go right after the swing lesson means the stickman no longer hangs when the five
        // seconds are over, so the release lesson must not come.
        if (!stillHanging) f.Ui.ReleaseHand();
        // At 4.9 s neither row may show the lesson. Another 0.2 s makes 5.1 s, just past the
        // delay, where the two rows part.
        f.Host.StepSeconds(4.9f);
        Assert.False(Shown(f.Ui.panel_tutorialReleaseRope));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(lesson, Shown(f.Ui.panel_tutorialReleaseRope));
        Assert.Equal(lesson, f.Time.isPaused);
        if (!lesson) return;
        // The pointer is reached by position, as the first child of the button's first child, so
        // reordering those children changes what is checked here.
        var pointer = f.Ui.releaseButton!.Transform.GetChild(0).GetChild(0).GameObject;
        Assert.True(pointer.ActiveSelf);
        Assert.Same(f.Ui.panel_tutorialReleaseRope!.Transform, f.Ui.releaseButton.Transform.Parent);
        // One tap on the lifted button must end the lesson: overlay hidden, time running, pointer
        // off and button back on the HUD.
        f.Tap(f.Ui.releaseButton);
        Assert.False(Shown(f.Ui.panel_tutorialReleaseRope));
        Assert.False(f.Time.isPaused);
        Assert.False(pointer.ActiveSelf);
        Assert.Same(f.Ui.startButton!.Transform.Parent, f.Ui.releaseButton.Transform.Parent);
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2f, true)]
    public void The_stunt_lesson_comes_only_at_height_two_or_more(float height, bool lesson)
    {
        var f = new StageListFixture(GameModes.Parkour);
        f.Ui.ShowGamePlayPanel();
        // The rows differ only in Y, with 1.9 just below the limit and 2 exactly on it, so the
        // limit itself counts as high enough.
        f.Level.jumpCharacter = f.World.CreateObject("Figure", new Vector3(3f, height, 0f));
        f.World.Clock.TimeScale = 0.3f;
        f.Ui.ShowStuntTutorial();
        f.Host.Step();
        Assert.Equal(lesson, Shown(f.Ui.panel_tutorialStunt));
        Assert.Equal(lesson, f.Time.isPaused);
        Assert.Equal(lesson, Shown(f.Ui.buttonPerformStunt));
        if (!lesson)
        {
            // Below the limit the call must leave the clock alone, still at 0.3, as well as show
            // nothing.
            Assert.Equal(0.3f, f.World.Clock.TimeScale, 3);
            return;
        }
        var button = f.Ui.buttonPerformStunt!;
        // The hint is taken to be the button's last child, so a child added after it would make
        // this line check another object.
        Assert.True(button.Transform.GetChild(button.Transform.ChildCount - 1).GameObject.ActiveSelf);
        f.Tap(button);
        Assert.False(Shown(f.Ui.panel_tutorialStunt));
        Assert.Equal(0.3f, f.World.Clock.TimeScale, 3);
        Assert.Equal(1, f.Store.GetInt(GameData.pref_tutorialStunt));
        Assert.Same(f.Ui.startButton!.Transform.Parent, button.Transform.Parent);
    }

    [Fact]
    public void A_stunt_press_outside_any_lesson_still_resumes_time_from_the_speed_before_the_last_pause()
    {
        var f = new StageListFixture(GameModes.Parkour);
        // The stored speed and the clock differ on purpose. No pause took place, yet PerformStunt
        // must set the clock from 0.3 to the stored 1, and mark the stunt lesson as done.
        f.Time.timeScaleBeforePause = 1f;
        f.World.Clock.TimeScale = 0.3f;
        f.Ui.PerformStunt();
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.Equal(1, f.Data.TutorialStunt);
    }

    [Fact]
    public void A_throw_that_climbs_to_the_lesson_height_gets_the_stunt_lesson_once()
    {
        var f = new StageListFixture(GameModes.Killer);
        f.Ui.ShowGamePlayPanel();
        var figure = f.World.CreateObject("Figure", new Vector3(0f, 1f, 0f));
        f.Level.jumpCharacter = figure;
        // Unlike the height test above, nothing here calls ShowStuntTutorial; with a figure in
        // place and jumped set, stepping the host must bring the lesson by itself.
        f.Level.jumped = true;
        f.Host.Step(2);
        Assert.False(Shown(f.Ui.panel_tutorialStunt));
        // Raises the same figure from 1 to 2.5, past the limit of 2, in the middle of the throw.
        figure.Transform.Position = new Vector3(0f, 2.5f, 0f);
        f.Host.Step(2);
        Assert.True(Shown(f.Ui.panel_tutorialStunt));
        f.Ui.TutorialStuntEnd();
        // The figure is still at 2.5 and jumped is still set, so only the lesson having been given
        // keeps it from opening again.
        f.Host.Step(2);
        Assert.False(Shown(f.Ui.panel_tutorialStunt));
    }

    [Fact]
    public void The_purchase_lesson_lifts_the_buy_button_onto_its_overlay_and_puts_it_back_beside_the_select_button()
    {
        var f = new StageListFixture(GameModes.Parkour);
        var page = Widgets.Rect(f.Ui.Transform, "StuntPage");
        var buy = Widgets.Rect(page.Transform, "Buy");
        // The second argument picks the direction: null lifts the button onto the overlay, while a
        // transform puts it back under that transform and hides the overlay.
        f.Ui.ToggleTutorialPurchaseStunt(buy.Transform, null);
        Assert.Same(f.Ui.panel_tutorialPurchaseStunt!.Transform, buy.Transform.Parent);
        Assert.True(Shown(f.Ui.panel_tutorialPurchaseStunt));
        f.Ui.ToggleTutorialPurchaseStunt(buy.Transform, page.Transform);
        Assert.Same(page.Transform, buy.Transform.Parent);
        Assert.False(Shown(f.Ui.panel_tutorialPurchaseStunt));
    }
}
