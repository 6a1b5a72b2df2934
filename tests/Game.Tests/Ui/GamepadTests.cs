/*
 * Plays stages, lessons, the stage list and the menu through a FakeGamepad registered as the
 * world's IGamepad service, with a few keyboard cases beside it. A test sets the pad's state,
 * steps the host so that the frame logic reads it, and then looks at panels, profile data or the
 * focus ring kept by MenuFocus. A press takes one frame with the button down and one with it up,
 * which the Tap helpers wrap; longer holds are written out. GamepadTests covers the stage side and
 * MenuPadTests the main menu.
 */
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>A stage and its panels played with a pad alone, and the pad coming and going.</summary>
public sealed class GamepadTests
{
    /// <summary>
    /// The pad is registered through the services callback, so LevelPlay itself puts it into the
    /// world; the caller keeps the reference and changes its state later.
    /// </summary>
    private static LevelPlay Play(int mode, FakeGamepad pad, Action<GameData>? profile = null) =>
        new(mode, 1, profile: profile, services: w => w.Services.Set<IGamepad>(pad));

    /// <summary>
    /// Sets and clears just the given flag, so other held buttons stay held. Both steps matter:
    /// without the second, two taps of the same button would look like one long hold.
    /// </summary>
    private static void Tap(LevelPlay play, FakeGamepad pad, PadButtons button)
    {
        pad.Buttons |= button;
        play.Step();
        pad.Buttons &= ~button;
        play.Step();
    }

    [Theory]
    [InlineData("d-pad")]
    [InlineData("stick")]
    public void Pad_presses_power_aim_and_release_a_throw_then_strike_the_stunt_and_pause(string aimWith)
    {
        var pad = new FakeGamepad();
        using var play = Play(GameModes.Parkour, pad);
        Assert.True(play.Opened);
        var gm = play.Level;
        var arrow = gm.stickmanAnimated!.directionArrow!;

        // Hold A to power, let go to throw.
        pad.Buttons = PadButtons.A;
        // The power ring climbs from 0 to 1 in about 0.7 s, so a hold of 0.35 s gives roughly 0.5,
        // the middle of the range checked below.
        play.StepSeconds(0.35f);
        pad.Buttons = PadButtons.None;
        play.Step();
        Assert.InRange(play.Data.Power, 0.3f, 0.7f);
        // Aiming has to wait until the direction arrow is on screen, which takes some frames after
        // the throw is released.
        Assert.True(play.StepUntil(() => LevelPlay.Shown(arrow.GameObject), 3f));

        // Up on the d-pad or the stick turns the arrow while held, and stops when let go.
        if (aimWith == "stick") pad.StickY = 0.9f;
        else pad.Buttons = PadButtons.Up;
        play.StepSeconds(0.3f);
        pad.StickY = 0f;
        pad.Buttons = PadButtons.None;
        play.Step();
        // Read one frame after the input was let go. The exact comparison 0.1 s later shows that
        // the arrow has stopped and is not merely slowing down.
        float aimed = arrow.ZValue;
        Assert.True(aimed > 5f, $"the arrow turned to {aimed}");
        play.StepSeconds(0.1f);
        Assert.Equal(aimed, arrow.ZValue);

        // A during the aim is the jump.
        Tap(play, pad, PadButtons.A);
        Assert.True(gm.jumped);

        var ui = play.Ui;

        // Start pauses and resumes; B pauses in play and leaves the pause card as its RESUME does.
        Tap(play, pad, PadButtons.Start);
        Assert.True(LevelPlay.Shown(ui.panel_pause));
        Assert.Equal(0f, play.World.Clock.TimeScale);
        Tap(play, pad, PadButtons.Start);
        Assert.False(LevelPlay.Shown(ui.panel_pause));
        Assert.True(play.World.Clock.TimeScale > 0f);
        Tap(play, pad, PadButtons.B);
        Assert.True(LevelPlay.Shown(ui.panel_pause));
        Tap(play, pad, PadButtons.B);
        Assert.False(LevelPlay.Shown(ui.panel_pause));
        // The panel being hidden is not enough: the time control must also have left its paused
        // state.
        Assert.False(ui.timeManager!.isPaused);
    }

    /// <summary>
    /// Runs once for each lesson with its own button. The other button is tried first and must
    /// leave the lesson standing, so an answer to just any press would fail here.
    /// </summary>
    [Theory]
    [InlineData(LessonStackingTests.Lesson.Stunt, PadButtons.X)]
    [InlineData(LessonStackingTests.Lesson.Release, PadButtons.A)]
    public void X_strikes_the_stunt_and_A_lets_go_of_the_rope_as_their_buttons_do_over_their_lessons(LessonStackingTests.Lesson lesson, PadButtons button)
    {
        var (f, overlay, _) = LessonStackingTests.WithLesson(lesson);
        var pad = new FakeGamepad();
        // The world already exists here, so the pad is swapped in as a service afterwards, and two
        // steps pass before the first press.
        f.World.Services.Set<IGamepad>(pad);
        // On a rope the ring is long gone: A is the hand's.
        f.Ui.startButton!.GameObject.SetActive(false);
        bool released = false;
        // The event is static and outlives this test, so the handler is kept in a variable and
        // removed in the finally block; otherwise later tests would still call it.
        UIController.ReleaseButtonClicked onRelease = () => released = true;
        UIController.releaseButtonClicked += onRelease;
        try
        {
            f.Host.Step(2);
            Assert.True(overlay.ActiveInHierarchy);
            pad.Buttons = button == PadButtons.X ? PadButtons.A : PadButtons.X;   // the other one does nothing here
            f.Host.Step();
            pad.Buttons = PadButtons.None;
            f.Host.Step();
            Assert.True(overlay.ActiveInHierarchy);
            pad.Buttons = button;
            f.Host.Step();
            pad.Buttons = PadButtons.None;
            // Closing the lesson may take a few frames after the button is let go, hence five
            // steps before the overlay is checked.
            f.Host.Step(5);
            Assert.False(overlay.ActiveInHierarchy);
            Assert.False(f.Time.isPaused);
            // The two lessons leave different traces: the stunt lesson writes TutorialStunt to the
            // profile, and the release lesson raises the static release event.
            if (lesson == LessonStackingTests.Lesson.Stunt) Assert.Equal(1, f.Data.TutorialStunt);
            else Assert.True(released);
        }
        finally { UIController.releaseButtonClicked -= onRelease; }
    }

    [Theory]
    [InlineData("pad up")]
    [InlineData("pad right")]   // the forward arrow the button shows on a rope
    [InlineData("key up")]
    public void A_swing_held_and_let_go_on_the_rope_gives_the_swing_lesson_as_the_finger_does(string how)
    {
        var (f, overlay, _) = LessonStackingTests.WithLesson(LessonStackingTests.Lesson.Swing);
        var pad = new FakeGamepad();
        f.World.Services.Set<IGamepad>(pad);
        // Set before stepping, so that the lesson is played with the player on a rope.
        f.Level.attachedToRope = true;
        f.Host.Step(2);
        Assert.True(overlay.ActiveInHierarchy);
        if (how == "key up") f.World.Input.PressKey(Keys.Up);
        else pad.Buttons = how == "pad up" ? PadButtons.Up : PadButtons.Right;
        f.Host.Step(3);
        // Checked while the input is still held. Pad right gives a positive swing force; pad up
        // and the Up key do not, yet all three finish the lesson once let go.
        Assert.Equal(how == "pad right", f.Ui.ropeSwingForce > 0f);
        if (how == "key up") f.World.Input.ReleaseKey(Keys.Up);
        pad.Buttons = PadButtons.None;
        f.Host.Step(3);
        Assert.False(overlay.ActiveInHierarchy);
        Assert.False(f.Time.isPaused);
    }

    [Fact]
    public void The_ring_going_down_the_stage_list_scrolls_each_tile_it_rings_into_sight()
    {
        var pad = new FakeGamepad();
        var f = new StageListFixture(GameModes.Parkour);
        f.World.Services.Set<IGamepad>(pad);
        // The ScrollRect sits two levels above the tile container, so a change to that nesting
        // breaks this lookup.
        var scroll = f.Content.Transform.Parent!.Parent!.GameObject.GetComponent<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 1f;
        f.Host.Step();
        var focus = f.Ui.GetComponent<MenuFocus>()!;
        var tiles = new HashSet<string>();
        // Sixty separate presses, each with a frame down and a frame up, so that every move comes
        // from a fresh press and not from the repeat of a held button.
        for (int i = 0; i < 60; i++)
        {
            pad.Buttons = PadButtons.Down;
            f.Host.Step();
            pad.Buttons = PadButtons.None;
            f.Host.Step();
            var ringed = focus.Focused;
            Assert.NotNull(ringed);
            // The layout is brought up to date first, so that the rectangles read next reflect the
            // scroll position after this move.
            f.World.Ui.ForceLayout();
            var view = scroll.Viewport.GetWorldRect();
            var at = ringed!.GameObject.GetComponent<RectTransform>()!.GetWorldRect();
            // The ring can also land on buttons outside the list; they do not scroll, so they are
            // neither measured nor counted.
            if (!ringed.Transform.IsChildOf(f.Content.Transform)) continue;
            tiles.Add(ringed.GameObject.Name);
            // One unit of slack at both edges allows for rounding in the layout.
            Assert.True(at.Y >= view.Y - 1f && at.YMax <= view.YMax + 1f, $"{ringed.GameObject.Name} at {at.Y}..{at.YMax} outside the list's {view.Y}..{view.YMax}");
        }
        // Names go into a set, so a tile ringed twice counts once. The minimum of 20 keeps the
        // test from passing when the ring hardly enters the list.
        Assert.True(tiles.Count >= 20, $"the ring reached only {tiles.Count} tiles");
    }

    [Fact]
    public void Over_the_stunt_lesson_the_ring_reaches_only_the_lifted_stunt_button_and_A_gives_the_lesson()
    {
        var (f, overlay, widget) = LessonStackingTests.WithLesson(LessonStackingTests.Lesson.Stunt);
        var pad = new FakeGamepad();
        f.World.Services.Set<IGamepad>(pad);
        f.Host.Step(2);
        var focus = f.Ui.GetComponent<MenuFocus>()!;
        // The whole reachable list is compared, so a second button left reachable under the lesson
        // would fail.
        Assert.Equal([widget.GetComponent<Button>()!], focus.Reachable());
        // With a single place to go, the first press puts the ring there and the next two must
        // leave it there.
        for (int i = 0; i < 3; i++)
        {
            pad.Buttons = PadButtons.RightShoulder;
            f.Host.Step();
            pad.Buttons = PadButtons.None;
            f.Host.Step();
            Assert.Same(widget, focus.Focused?.GameObject);
        }
        pad.Buttons = PadButtons.A;
        f.Host.Step();
        pad.Buttons = PadButtons.None;
        f.Host.Step(5);
        Assert.False(overlay.ActiveInHierarchy);
        Assert.Equal(1, f.Data.TutorialStunt);
        // The ring must go with the lesson, or a later A would press the button it still marked.
        Assert.Null(focus.Focused);
    }

    [Fact]
    public void B_leaves_the_stage_list_for_the_menu_as_Escape_does()
    {
        var pad = new FakeGamepad();
        var f = new StageListFixture(GameModes.Killer);
        f.World.Services.Set<IGamepad>(pad);
        f.Level.GameObject.AddComponent<LevelKeyboard>();
        f.Host.Step();
        pad.Buttons = PadButtons.B;
        f.Host.Step();
        pad.Buttons = PadButtons.None;
        f.Host.Step();
        // A scene that was not loaded counts as 0 here. Exactly 1 also rules out a second load
        // during the frames in which B is down and released.
        Assert.Equal(1, f.Loads.GetValueOrDefault(SceneIndex.MainMenu));
    }

    [Fact]
    public void Unplugging_the_pad_in_play_pauses_and_plugging_it_back_leaves_the_pause_card_up()
    {
        var pad = new FakeGamepad();
        using var play = Play(GameModes.Killer, pad);
        Assert.True(play.Opened);
        play.StepSeconds(0.5f);
        Assert.False(LevelPlay.Shown(play.Ui.panel_pause));
        // A single step after the pad disappears has to be enough to stop the game.
        pad.IsConnected = false;
        play.Step();
        Assert.True(LevelPlay.Shown(play.Ui.panel_pause));
        Assert.Equal(0f, play.World.Clock.TimeScale);
        // The pad returns after a full second and another half second passes, so a delayed
        // automatic resume would be noticed too.
        play.StepSeconds(1f);
        pad.IsConnected = true;
        play.StepSeconds(0.5f);
        Assert.True(LevelPlay.Shown(play.Ui.panel_pause));
        // The pad that came back resumes.
        Tap(play, pad, PadButtons.Start);
        Assert.False(LevelPlay.Shown(play.Ui.panel_pause));
    }

    [Fact]
    public void Unplugging_the_pad_over_a_result_opens_no_pause_card()
    {
        var pad = new FakeGamepad();
        using var play = Play(GameModes.Killer, pad);
        // The outcome is decided and the failed panel is up before the pad goes, so the stage is
        // over by the time the disconnect is seen.
        play.Level.outcome.Decide(LevelResult.Failed, LevelFailReason.HeadBroke);
        play.Ui.ShowLevelFailed();
        play.Step();
        pad.IsConnected = false;
        play.Step();
        Assert.False(LevelPlay.Shown(play.Ui.panel_pause));
        Assert.False(play.Ui.timeManager!.isPaused);
    }

    /// <summary>
    /// Each row gives a game mode, the panel to open and the input that moves the ring. A new panel
    /// name needs its own arm in the switch of the test below, because unlisted names fall through
    /// to the Dismount end panel.
    /// </summary>
    public static TheoryData<int, string, string> Panels => new()
    {
        { GameModes.Killer, "pause", "d-pad" },
        { GameModes.Killer, "pause", "tab" },
        { GameModes.Killer, "complete", "d-pad" },
        { GameModes.Killer, "failed", "tab" },
        { GameModes.Dismount, "dismount end", "d-pad" },
        { GameModes.Killer, "offer", "d-pad" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_ring_reaches_every_button_of_the_panel_on_top_and_only_those(int mode, string which, string keys)
    {
        var pad = new FakeGamepad();
        using var play = Play(mode, pad);
        Assert.True(play.Opened);
        var ui = play.Ui;
        var panel = which switch
        {
            "pause" => ui.panel_pause!,
            "complete" => ui.panel_levelComplete!,
            "failed" => ui.panel_levelFailed!,
            "offer" => ui.panel_watchAdGetLife!,
            _ => ui.panel_levelEndDismount!,
        };
        // The vehicle offer a Dismount stage opens with is answered first; it would sit on top.
        foreach (var offer in play.World.FindObjectsOfType<TrailVehicle>()) offer.GameObject.SetActive(false);
        // Pause is opened through its real toggle, which also stops time; the other panels are
        // just switched on, without playing a stage to its result.
        if (which == "pause") ui.TogglePauseResumeGame();
        else panel.SetActive(true);
        play.Step();
        var focus = ui.GetComponent<MenuFocus>()!;
        // The expected buttons are collected from the panel's own tree, and at least two are
        // demanded so that an empty panel cannot pass.
        var expected = MenuFocusTests.Pressable(panel.Transform);
        Assert.True(expected.Count >= 2, $"only {expected.Count} buttons on the {which} panel");
        var seen = new HashSet<Selectable>();
        // There are as many moves as expected buttons, so each must land on a new one. With three
        // buttons, a repeat leaves one unseen, and a stray outside the panel adds one that is not
        // expected.
        for (int i = 0; i < expected.Count; i++)
        {
            if (keys == "tab")
            {
                play.World.Input.PressKey(Keys.Tab);
                play.Step();
                play.World.Input.ReleaseKey(Keys.Tab);
                play.Step();
            }
            else Tap(play, pad, PadButtons.Down);
            Assert.NotNull(focus.Focused);
            seen.Add(focus.Focused!);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_presses_the_ringed_pause_button_and_resume_then_the_ring_is_gone_and_A_powers_again()
    {
        var pad = new FakeGamepad();
        using var play = Play(GameModes.Parkour, pad);
        var ui = play.Ui;
        var focus = ui.GetComponent<MenuFocus>()!;

        // On the play screen the d-pad aims, so the shoulder buttons move the ring.
        for (int i = 0; i < 20 && focus.Focused?.GameObject.Name != "Pause"; i++) Tap(play, pad, PadButtons.RightShoulder);
        // The loop gives up after 20 taps, so this check is what reports a ring that did not reach
        // the button.
        Assert.Equal("Pause", focus.Focused?.GameObject.Name);
        Tap(play, pad, PadButtons.Down);
        Assert.Equal("Pause", focus.Focused?.GameObject.Name);
        // A presses the ringed button, not the power ring beneath the thumb.
        Tap(play, pad, PadButtons.A);
        Assert.True(LevelPlay.Shown(ui.panel_pause));
        // Power still at 0 proves that the press went to the ringed button alone.
        Assert.Equal(0f, play.Data.Power);

        // On the pause card the d-pad moves the ring; A on RESUME resumes.
        Tap(play, pad, PadButtons.Down);
        Assert.Equal("Resume", focus.Focused?.GameObject.Name);
        Tap(play, pad, PadButtons.A);
        Assert.False(LevelPlay.Shown(ui.panel_pause));
        // With no ring left, A belongs to the power ring again, which the hold below confirms.
        Assert.Null(focus.Focused);

        // The ring climbs with the smoothed frame time, which comes back over a few frames after a pause.
        play.StepSeconds(0.5f);
        pad.Buttons = PadButtons.A;
        play.StepSeconds(0.35f);
        pad.Buttons = PadButtons.None;
        play.Step();
        Assert.InRange(play.Data.Power, 0.3f, 0.7f);
    }

    [Fact]
    public void Tab_rings_the_pause_button_Escape_pauses_and_Down_starts_the_ring_on_resume()
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        var ui = play.Ui;
        var focus = ui.GetComponent<MenuFocus>()!;
        // The keyboard counterpart of Tap: one frame with the key down, one with it up.
        void Key(Keys key)
        {
            play.World.Input.PressKey(key);
            play.Step();
            play.World.Input.ReleaseKey(key);
            play.Step();
        }
        Key(Keys.Tab);
        Assert.Equal("Pause", focus.Focused?.GameObject.Name);
        // Up and Down aim on the play screen: the ring stays.
        Key(Keys.Down);
        Assert.Equal("Pause", focus.Focused?.GameObject.Name);
        Key(Keys.Escape);
        Assert.True(LevelPlay.Shown(ui.panel_pause));
        // Opening the card drops the ring from the Pause button beneath it, so the next Down
        // starts afresh on the card.
        Assert.Null(focus.Focused);
        // The same key that left the ring alone during play now moves it, because the pause card
        // is on top.
        Key(Keys.Down);
        Assert.Equal("Resume", focus.Focused?.GameObject.Name);
        Key(Keys.Enter);
        Assert.False(LevelPlay.Shown(ui.panel_pause));
    }

    [Fact]
    public void The_key_caps_name_the_pad_button_once_the_pad_is_used_and_the_key_once_a_key_is()
    {
        var pad = new FakeGamepad();
        var f = new StageListFixture(GameModes.Parkour);
        f.World.Services.Set<IGamepad>(pad);
        f.Ui.ShowGamePlayPanel();
        // The stunt button is switched on by hand, since its cap is the one followed through the
        // test.
        f.Ui.buttonPerformStunt!.SetActive(true);
        f.Host.Step();
        // Reads the label at Key/Text under a button; a button without those children makes the
        // test throw here.
        string Cap(GameObject button) => button.Transform.Find("Key")!.Find("Text")!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal("S", Cap(f.Ui.buttonPerformStunt));
        pad.Buttons = PadButtons.Y;   // any button: a press on the pad
        f.Host.Step();
        pad.Buttons = PadButtons.None;
        f.Host.Step();
        Assert.Equal("X", Cap(f.Ui.buttonPerformStunt));
        Assert.Equal("A", Cap(f.Ui.startButton!.GameObject));
        Assert.Equal("PAD UP", Cap(f.Ui.rotateLeft!.GameObject));
        // LeftShift is not let go again, and the next pad press still turns the caps back, so the
        // newest press decides and not what is held down.
        f.World.Input.PressKey(Keys.LeftShift);
        f.Host.Step();
        Assert.Equal("S", Cap(f.Ui.buttonPerformStunt));
        // Unplugged, the pad can have been nothing the player used last.
        pad.Buttons = PadButtons.Y;
        f.Host.Step();
        Assert.Equal("X", Cap(f.Ui.buttonPerformStunt));
        // Y is still set on the fake pad at this point; being disconnected must outweigh it.
        pad.IsConnected = false;
        f.Host.Step();
        Assert.Equal("S", Cap(f.Ui.buttonPerformStunt));
    }
}

/// <summary>The menu with the pad alone: the ring moves with the d-pad, A presses, B goes back, and sliders slide.</summary>
public sealed class MenuPadTests
{
    /// <summary>
    /// The menu version of the stage Tap, stepping the fixture's host: one frame down and one up,
    /// so repeated taps count as separate presses.
    /// </summary>
    private static void Tap(MenuFixture f, FakeGamepad pad, PadButtons button)
    {
        pad.Buttons |= button;
        f.Host.Step();
        pad.Buttons &= ~button;
        f.Host.Step();
    }

    [Fact]
    public void The_pad_opens_the_settings_slides_the_music_down_and_comes_back()
    {
        var f = new MenuFixture();
        var pad = new FakeGamepad();
        f.World.Services.Set<IGamepad>(pad);
        var focus = f.Menu.GameObject.GetComponent<MenuFocus>()!;
        // Bounded at 40 taps, so a menu where the ring cannot reach Settings fails at the next
        // check instead of looping for ever.
        for (int i = 0; i < 40 && focus.Focused?.GameObject.Name != "Settings"; i++) Tap(f, pad, PadButtons.Down);
        Assert.Equal("Settings", focus.Focused?.GameObject.Name);
        Tap(f, pad, PadButtons.A);
        var settings = f.Canvas.Find("Settings")!.GameObject;
        Assert.True(settings.ActiveInHierarchy);

        var music = settings.GetComponent<Setting>()!.slider_music!;
        for (int i = 0; i < 20 && focus.Focused != music; i++) Tap(f, pad, PadButtons.Down);
        Assert.Same(music, focus.Focused);
        float before = music.Value;
        Tap(f, pad, PadButtons.Left);
        Tap(f, pad, PadButtons.Left);
        // One tap moves the slider by 0.1, so two Lefts take off 0.2 and the later Right gives 0.1
        // back. Comparing to three decimals absorbs float rounding.
        Assert.Equal(before - 0.2f, music.Value, 3);
        Assert.Same(music, focus.Focused);            // Left moved the slider, not the ring
        Tap(f, pad, PadButtons.Right);
        Assert.Equal(before - 0.1f, music.Value, 3);

        // Held over, the slider keeps going: twice in the first half second, then every repeat.
        pad.StickX = -1f;
        f.Host.StepSeconds(MenuFocus.RepeatAfter + 3 * MenuFocus.RepeatEvery + 0.05f);
        pad.StickX = 0f;
        f.Host.Step();
        // The hold starts from before - 0.1, and the bounds accept between three and five further
        // steps of 0.1, with 0.01 to spare for rounding.
        Assert.InRange(music.Value, before - 0.1f - 0.5f - 0.01f, before - 0.1f - 0.3f + 0.01f);

        // B must close the settings even though the ring is still on a slider.
        Tap(f, pad, PadButtons.B);
        Assert.False(settings.ActiveInHierarchy);
    }
}
