/*
 * Drives the menu, the stage list and a running stage with simulated keys, window focus and mouse
 * wheel, then reads which panels are shown and how fast the clock runs. MenuFixture supplies the
 * menu, StageListFixture a mode scene with its stage list, and LevelPlay a stage in play. Changes
 * to the world's Input count from the next step, so the tests step the host between an input and
 * its check. What Escape does depends on what lies on top: a message closes before its page, and
 * the pause card comes up only in open play.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>What a desktop player's hands expect: Escape goes back, the wheel scrolls, switching away pauses.</summary>
public sealed class DesktopHabitsTests
{
    /// <summary>
    /// The release gets a step of its own because some tests press Escape several times in a row,
    /// and each has to arrive as a new press.
    /// </summary>
    private static void Press(HeadlessHost host, Keys key)
    {
        host.World.Input.PressKey(key);
        host.Step();
        host.World.Input.ReleaseKey(key);
        host.Step();
    }

    /// <summary>
    /// The second value is the page lying beneath, or null when the page is open alone.
    /// </summary>
    [Theory]
    [InlineData("Settings", null)]
    [InlineData("Selection", null)]
    [InlineData("AchievementsPage", null)]
    // A message over a page closes first, the page stays.
    [InlineData("CompleteFiveKillerLevels", "Selection")]
    [InlineData("AdNotAvailable", "Settings")]
    public void Escape_closes_the_menu_page_on_top_and_only_that_one(string page, string? under)
    {
        var f = new MenuFixture();
        var beneath = under != null ? f.Canvas.Find(under)!.GameObject : null;
        var open = f.Canvas.Find(page)!.GameObject;
        beneath?.SetActive(true);
        open.SetActive(true);
        f.Host.Step();
        // One Escape may close one page. With AdNotAvailable over Settings the first closes the
        // message, the second the settings, and the third finds nothing open.
        Press(f.Host, Keys.Escape);
        Assert.False(open.ActiveSelf, page + " is still open");
        if (beneath != null)
        {
            Assert.True(beneath.ActiveSelf, under + " closed with the message over it");
            Press(f.Host, Keys.Escape);
            Assert.False(beneath.ActiveSelf);
        }
        // With nothing open Escape leaves the menu as it is.
        Press(f.Host, Keys.Escape);
        // The scene index shows that the extra Escape neither left the menu nor loaded anything
        // else.
        Assert.Equal(SceneIndex.MainMenu, f.World.ActiveSceneIndex);
        Assert.True(MenuFixture.Shown(f.Canvas.Find("Modes")!.GameObject));
    }

    [Fact]
    public void Escape_from_the_settings_drops_what_was_not_saved()
    {
        var f = new MenuFixture();
        var settings = f.Canvas.Find("Settings")!.GameObject;
        settings.SetActive(true);
        f.Host.Step();
        // Moves the slider without saving. A fresh profile has the volume at 1, so finding 1 after
        // Escape means that the 0.2 never reached the profile.
        settings.GetComponent<Setting>()!.slider_sound!.Value = 0.2f;
        Press(f.Host, Keys.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(1f, f.Data.SoundVolume);
    }

    [Fact]
    public void In_a_mode_scene_Escape_leaves_the_stage_list_for_the_menu_and_first_closes_a_message_over_it()
    {
        var f = new StageListFixture(GameModes.Killer);
        f.Level.GameObject.AddComponent<LevelKeyboard>();
        Assert.True(StageListFixture.Shown(f.Ui.panel_levelSelection));
        f.Ui.panel_levelLockedAlert!.SetActive(true);
        Press(f.Host, Keys.Escape);
        Assert.False(f.Ui.panel_levelLockedAlert.ActiveSelf);
        Assert.True(StageListFixture.Shown(f.Ui.panel_levelSelection));
        Assert.False(StageListFixture.Shown(f.Ui.panel_pause));   // no pause card over the list
        Press(f.Host, Keys.Escape);
        // Loads counts by scene, and a scene that was not loaded gives 0. Comparing with 1
        // therefore catches a missing load as well as a doubled one.
        Assert.Equal(1, f.Loads.GetValueOrDefault(SceneIndex.MainMenu));
    }

    [Fact]
    public void Escape_cuts_the_stage_preview_short_like_its_skip_button()
    {
        var f = new StageListFixture(GameModes.Killer);
        f.Level.GameObject.AddComponent<LevelKeyboard>();
        // The list has to be gone first, since Escape over an open list leads back to the menu and
        // not past the preview.
        f.Ui.panel_levelSelection!.SetActive(false);
        f.Ui.ShowSkipPanel();
        Assert.True(StageListFixture.Shown(f.Ui.panel_skip));
        Press(f.Host, Keys.Escape);
        Assert.False(StageListFixture.Shown(f.Ui.panel_skip));
        Assert.True(StageListFixture.Shown(f.Ui.panel_gamePlay));
        Assert.False(StageListFixture.Shown(f.Ui.panel_pause));
    }

    [Fact]
    public void In_play_Escape_pauses_and_again_resumes()
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        // Guards the rest of the test: without an opened stage, the checks on panels and clock
        // would say nothing about play.
        Assert.True(play.Opened);
        var host = play.Run.Host;
        Press(host, Keys.Escape);
        Assert.True(LevelPlay.Shown(play.Ui.panel_pause));
        Assert.Equal(0f, play.World.Clock.TimeScale);
        Press(host, Keys.Escape);
        Assert.False(LevelPlay.Shown(play.Ui.panel_pause));
        // Asks only for a running clock and leaves the exact speed after resuming open.
        Assert.True(play.World.Clock.TimeScale > 0f);
    }

    [Theory]
    [InlineData("failed")]
    [InlineData("offer")]
    public void Over_a_result_or_the_offer_Escape_opens_no_pause_card_under_it(string panel)
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        Assert.True(play.Opened);
        var ui = play.Ui;
        if (panel == "failed")
        {
            // The outcome is settled before the panel is shown, so Escape meets a stage that is
            // really over and not just a panel on top of a running one.
            play.Level.outcome.Decide(LevelResult.Failed, LevelFailReason.HeadBroke);
            ui.ShowLevelFailed();
        }
        else ui.panel_watchAdGetLife!.SetActive(true);
        play.Step();
        // Taken once the panel is up, because the panel may have changed the speed itself. Escape
        // must leave whatever is found here, which need not be 1.
        float scale = play.World.Clock.TimeScale;
        Press(play.Run.Host, Keys.Escape);
        Assert.False(LevelPlay.Shown(ui.panel_pause));
        Assert.False(ui.timeManager!.isPaused);
        Assert.Equal(scale, play.World.Clock.TimeScale);
    }

    [Fact]
    public void Switching_away_pauses_the_stage_and_coming_back_leaves_it_paused_on_the_pause_card()
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        Assert.True(play.Opened);
        play.World.Input.SetFocus(false);
        play.Step();
        Assert.True(LevelPlay.Shown(play.Ui.panel_pause));
        Assert.Equal(0f, play.World.Clock.TimeScale);
        // Time passes both while the window is away and after it is back, so a resume that comes a
        // few frames late would be noticed too. Only the player ends this pause.
        play.StepSeconds(1f);
        play.World.Input.SetFocus(true);
        play.StepSeconds(0.5f);
        Assert.True(LevelPlay.Shown(play.Ui.panel_pause));
        Assert.Equal(0f, play.World.Clock.TimeScale);
    }

    [Fact]
    public void Switching_away_over_the_extra_throw_offer_holds_its_countdown_and_opens_no_pause_card()
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        Assert.True(play.Opened);
        var ui = play.Ui;
        var offer = ui.panel_watchAdGetLife!;
        offer.SetActive(true);
        // One second of the countdown is used up before the window goes away, so the test starts
        // from a countdown already under way.
        play.StepSeconds(1f);
        play.World.Input.SetFocus(false);
        play.StepSeconds(6f);                      // longer than the whole countdown
        Assert.True(LevelPlay.Shown(offer));
        Assert.False(LevelPlay.Shown(ui.panel_pause));
        Assert.False(LevelPlay.Shown(ui.panel_levelFailed));
        play.World.Input.SetFocus(true);
        play.StepSeconds(2f);
        Assert.True(LevelPlay.Shown(offer));        // about 3 s were left when the window went away
        // Counting only the time with focus, the offer still stands after 1 + 2 = 3 seconds and
        // must be gone after 5. Had the 6 seconds away counted, it would have run out long before
        // the window came back.
        play.StepSeconds(2f);
        Assert.False(LevelPlay.Shown(offer));
        // An offer that runs out ends in the failed panel, the same as a lost stage without one.
        Assert.True(LevelPlay.Shown(ui.panel_levelFailed));
        Assert.False(LevelPlay.Shown(ui.panel_pause));
    }

    [Fact]
    public void Switching_away_from_the_stage_list_pauses_nothing()
    {
        var f = new StageListFixture(GameModes.Killer);
        f.World.Input.SetFocus(false);
        f.Host.Step();
        Assert.False(StageListFixture.Shown(f.Ui.panel_pause));
        Assert.False(f.Time.isPaused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wheel_scrolls_the_stage_list_over_a_tile_and_over_the_page_around_it(bool overTile)
    {
        var f = new StageListFixture(GameModes.Parkour);
        // The ScrollRect sits two levels above the content it moves, hence the two parents.
        var scroll = f.Content.Transform.Parent!.Parent!.GameObject.GetComponent<ScrollRect>()!;
        // A normalised position of 1 is the top of the list, which leaves room to scroll down and
        // gives a known place to return to.
        scroll.VerticalNormalizedPosition = 1f;   // at the top
        f.Host.Step();
        float top = f.Content.AnchoredPosition.Y;
        // The tile's screen centre is only right once the layout has caught up with the scroll
        // position.
        f.World.Ui.ForceLayout();
        // The second point lies near the left edge at half height, beside the tiles, so the wheel
        // must also work where no button is under the pointer.
        var at = overTile ? f.Button(3).GetComponent<RectTransform>()!.ScreenCenter : new Vector2(40f, f.World.ScreenSize.Y / 2f);
        f.World.Input.MovePointer(at);
        f.Host.Step();
        f.World.Input.Scroll(-3f);   // towards the player: further down the list
        f.Host.Step();
        // Scrolling down moves the content up, so its Y grows. The margin of 100 rules out a mere
        // twitch of the list.
        Assert.True(f.Content.AnchoredPosition.Y > top + 100f, $"the list moved from {top} to {f.Content.AnchoredPosition.Y}");
        f.World.Input.Scroll(3f);
        f.Host.Step();
        // Three notches back undo three notches down. The comparison rounds to one decimal to
        // allow for float error.
        Assert.Equal(top, f.Content.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("missing xdg-open")]
    [InlineData("working")]
    public void More_games_says_so_when_nothing_can_open_the_store_page(string opener)
    {
        // With "none" no opener is registered at all, and with "missing xdg-open" there is one
        // that answers false. Both have to end in the same message.
        var f = new MenuFixture(opener: opener == "working");
        if (opener == "missing xdg-open") f.World.Services.Set<IUrlOpener>(new OpenerThatCannotStart());
        var message = f.Canvas.Find(MainMenuLayout.MoreGamesUnavailable)!.GameObject;
        f.Tap(f.Canvas.Find("Bottom/MoreGames")!.GameObject);
        Assert.Equal(opener != "working", message.ActiveSelf);
        if (opener == "working") return;
        // The argument true includes inactive children, so the text is found whatever the state of
        // the objects around it.
        Assert.Contains(message.GetComponentsInChildren<Text>(true), t => t.Content.Contains("ragbones.games/store"));
        Press(f.Host, Keys.Escape);
        Assert.False(message.ActiveSelf);
    }

    /// <summary>An opener whose program is not installed: it is asked, and answers that nothing opened.</summary>
    private sealed class OpenerThatCannotStart : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
