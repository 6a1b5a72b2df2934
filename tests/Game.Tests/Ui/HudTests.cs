/*
 * Checks what UIController shows and decides during a stage: the stunt notice, currency figure,
 * pause card, Dismount objectives, rope push and power ring. Tests that need a screen build a
 * LevelUiFixture, set its profile data, call the controller or step the host, and read the panels
 * back. Rules that depend on their arguments alone are called as static methods without a scene.
 * Clock and profile values must be set before the call that reads them.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class HudTests
{
    /// <summary>
    /// The third value is the stunt the notice should name, with 0 for no notice. The profile owns
    /// just stunt 5, so stage 15 asks for a stunt that is neither owned nor selected, and stage 14
    /// needs none.
    /// </summary>
    [Theory]
    [InlineData(27, 3, 5)]   // stunt 5 owned but another selected: the notice asks for it
    [InlineData(31, 5, 0)]   // owned and selected: no notice
    [InlineData(15, 0, 2)]
    [InlineData(14, 0, 0)]
    public void The_HUD_asks_for_the_stunt_a_Parkour_stage_needs_unless_it_is_ready(int level, int selected, int expected)
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Data.Stunts = [5];
        f.Data.SelectedStunt = selected;
        f.Data.CurrentLevel = level;
        f.Ui.ShowGamePlayPanel();
        Assert.Equal(expected, f.Ui.StuntNeededForLevel);
        Assert.Equal(expected > 0, f.Shown(f.Ui.panel_needForStunt));
        Assert.True(f.Shown(f.Ui.panel_gamePlay));
        // The notice's icons are numbered from 0 and the stunts from 1, so stunt 5 lights child 4
        // while child 0 stays dark.
        if (expected == 5)
        {
            var label = f.Ui.panel_needForStunt!.GetComponentInChildren<Text>()!;
            Assert.Equal("Use \"STAR\" stunt to\nbounce of walls\nor survive a fall", label.Content);
            var icons = label.Transform.Parent!.GetChild(0);
            Assert.True(icons.GetChild(4).GameObject.ActiveSelf);
            Assert.False(icons.GetChild(0).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Zero and negative needs both mean that nothing is asked for. A positive one is passed
    /// through in Killer, 4 giving 4, and ignored in Dismount.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Killer, 0, 0)]
    [InlineData(GameModes.Killer, -2, 0)]
    [InlineData(GameModes.Killer, 4, 4)]
    [InlineData(GameModes.Dismount, 4, 0)]
    public void Killer_stages_ask_for_their_own_stunt_and_Dismount_never(int mode, int stageNeed, int expected) =>
        Assert.Equal(expected, UIController.StuntNeeded(mode, 5, stageNeed));

    [Fact]
    public void A_stunt_text_without_this_is_shown_unchanged()
    {
        // GameData is reached statically, so a fresh store is set first to keep an earlier test's
        // profile out of this one.
        GameData.UseStore(new InMemoryKeyValueStore());
        var data = GameData.Instance;
        Assert.Equal(data.StuntDetail[0], UIController.StuntNoticeText(data, 0));
        Assert.Equal("Use \"CURL\" stunt to\nbreak glass beams", UIController.StuntNoticeText(data, 1));
    }

    /// <summary>
    /// The amounts run up to 2147483647, whose ten digits are the longest figure a positive int can
    /// produce.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(1_234_567)]
    [InlineData(int.MaxValue)]
    public void The_currency_figure_fits_beside_its_plus_at_any_amount_the_profile_holds(int amount)
    {
        var f = new LevelUiFixture(GameModes.Killer);
        f.Ui.ShowGamePlayPanel();
        f.Data.Currency = amount;
        // The text is written directly, skipping the counting animation, so that the final width
        // is what gets measured. The step afterwards lets the font size settle before it is read.
        f.Ui.txt_currency!.Content = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        f.Host.Step();
        var text = f.Ui.txt_currency;
        var drawn = f.World.Ui.TextMeasurer.Measure(text.Content, text.ResolvedFontSize, text.Bold, text.RichText, 0f);
        var box = text.RectTransform.Size;
        Assert.True(drawn.X <= box.X && drawn.Y <= box.Y, $"{text.Content} at {text.ResolvedFontSize} px takes {drawn}, its box is {box}");
    }

    [Fact]
    public void The_currency_figure_counts_up_in_real_time_even_while_paused()
    {
        var f = new LevelUiFixture(GameModes.Killer);
        f.Ui.ShowGamePlayPanel();
        f.Data.Currency = 300;
        f.Ui.TogglePauseResumeGame();
        Assert.True(f.Shown(f.Ui.panel_pause));
        f.Ui.RefreshCurrency();
        // Counting takes about a second: at 0.5 s the figure lies strictly between 0 and 300, and
        // at 1.1 s it has arrived. The time scale is still 0 at the end, so the count did not lean
        // on game time.
        f.Host.StepSeconds(0.5f);
        int midway = int.Parse(f.Ui.txt_currency!.Content);
        Assert.InRange(midway, 1, 299);
        f.Host.StepSeconds(0.6f);
        Assert.Equal("300", f.Ui.txt_currency.Content);
        Assert.Equal(0f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Pause_toggles_the_card_and_gives_back_the_slowed_time()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        // A scale other than 1 is set before pausing, because resuming must restore the value
        // found and not simply full speed.
        f.World.Clock.TimeScale = 0.3f;
        f.Ui.TogglePauseResumeGame();
        f.Host.Step(2);
        Assert.True(f.Time.isPaused);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        f.Ui.TogglePauseResumeGame();
        Assert.False(f.Shown(f.Ui.panel_pause));
        Assert.Equal(0.3f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Dismount_objectives_fill_rows_in_order_and_the_list_text_joins_them()
    {
        var f = new LevelUiFixture(GameModes.Dismount);
        // Two goals are set and the rest stay at their defaults, so two rows fill from the top and
        // the third must be hidden.
        var objective = f.World.CreateObject("stage").AddComponent<DismountLevelObjective>(o => { o.flips = 3; o.airTime = 2; });
        f.Ui.LoadDismountObjectiveText(objective);
        var rows = f.Ui.objectiveUIs;
        Assert.Equal("3 <color=#45fc03>Flips</color>", rows[0].txt_detail!.Content);
        Assert.Equal(ObjectiveUI.ObjectiveType.Flips, rows[0].objectiveType);
        Assert.Equal("2 sec <color=#45fc03>Air Time</color>", rows[1].txt_detail!.Content);
        Assert.Equal(ObjectiveUI.ObjectiveType.AirTime, rows[1].objectiveType);
        Assert.True(rows[0].GameObject.ActiveSelf && rows[1].GameObject.ActiveSelf);
        Assert.False(rows[2].GameObject.ActiveSelf);
        // With a prefix the method also returns the goals as one text, a line each. The flips line
        // has two spaces after the number here, unlike its row, so the strings are not
        // interchangeable.
        Assert.Equal("- 3  <color=#45fc03>Flips</color>\n- 2 sec <color=#45fc03>Air Time</color>", f.Ui.LoadDismountObjectiveText(objective, "- "));

        // The row is found by its objective type and not by position, so the flips row above it
        // stays unchecked.
        f.Ui.ObjectiveComplete(ObjectiveUI.ObjectiveType.AirTime);
        Assert.True(rows[1].checkMark!.ActiveSelf);
        Assert.False(rows[0].checkMark!.ActiveSelf);
    }

    /// <summary>
    /// With no goals set, no row may keep sample text on screen, and the joined text is empty
    /// rather than a lone prefix.
    /// </summary>
    [Fact]
    public void An_empty_objective_shows_no_row_and_no_text()
    {
        var f = new LevelUiFixture(GameModes.Dismount);
        var objective = f.World.CreateObject("stage").AddComponent<DismountLevelObjective>();
        f.Ui.LoadDismountObjectiveText(objective);
        Assert.All(f.Ui.objectiveUIs, r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal("", f.Ui.LoadDismountObjectiveText(objective, "- "));
    }

    [Fact]
    public void The_stunt_button_cannot_be_shown_or_hidden_while_an_object_is_chosen()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Ui.ButtonPerformStuntActiveStatus = true;
        Assert.True(f.Ui.ButtonPerformStuntActiveStatus);
        // From here on the setter is ignored: writing false leaves the button shown.
        // EnableSwingRotation still swaps the arrow images but cannot hide the button either.
        f.Data.SelectedObject = 1;
        f.Ui.ButtonPerformStuntActiveStatus = false;
        Assert.True(f.Ui.ButtonPerformStuntActiveStatus);
        f.Ui.EnableSwingRotation();
        Assert.True(f.Ui.ButtonPerformStuntActiveStatus);
        Assert.True(f.Ui.arrowBackImage!.ActiveSelf);
        Assert.False(f.Ui.arrowUpImage!.ActiveSelf);
    }

    /// <summary>
    /// The speed limit is strict, so 4.9 still pushes and 5 does not.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f, false)]      // within 30° of upright
    [InlineData(340f, 1f, false)]     // −20°
    [InlineData(45f, 1f, true)]
    [InlineData(300f, 4.9f, true)]    // −60°
    [InlineData(45f, 5f, false)]      // already swinging fast
    public void The_rope_push_works_only_beyond_30_degrees_and_below_speed_5(float angle, float speed, bool pushes) =>
        Assert.Equal(pushes, UIController.RopePushApplies(angle, speed));

    [Fact]
    public void The_power_ring_runs_up_and_down_while_held_and_one_rise_takes_about_0_7_s()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Ui.ShowGamePlayPanel();
        var ring = f.Ui.startButton!;
        ring.Press();
        Assert.True(ring.buttonPressed);
        Assert.False(f.Ui.btn_Achivemts!.GameObject.ActiveSelf);
        float top = 0f;
        int framesToTop = 0;
        // Sixty frames make one second. The rise ends near frame 42, and the remaining 0.3 s bring
        // the power down to about 1 - 0.3 / 0.7 = 0.57, under the 0.7 checked below.
        for (int i = 1; i <= 60; i++)
        {
            f.Host.Step();
            // The strict comparison keeps the first frame at which the peak was reached.
            if (f.Data.Power > top) { top = f.Data.Power; framesToTop = i; }
        }
        Assert.Equal(1f, top);
        Assert.InRange(framesToTop / 60f, 0.65f, 0.75f);
        Assert.True(f.Data.Power < 0.7f);       // on its way down again
        Assert.Equal(f.Data.Power, ring.img_filledRing!.FillAmount, 2);
        ring.Release();
        Assert.True(ring.complete);
        Assert.False(ring.bg!.ActiveSelf);
        ring.Press();
        Assert.False(ring.buttonPressed);       // one launch per stage
    }

    [Fact]
    public void The_laid_out_buttons_reach_their_operations_through_the_pointer()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Ui.ShowGamePlayPanel();
        f.Tap(f.Ui.panel_gamePlay!.Transform.Find("Pause")!.GameObject);
        Assert.True(f.Time.isPaused);
        Assert.True(f.Shown(f.Ui.panel_pause));
        f.Tap(f.Ui.panel_pause!.Transform.FindDeep("Resume")!.GameObject);
        Assert.False(f.Time.isPaused);
        Assert.False(f.Shown(f.Ui.panel_pause));

        var left = f.Ui.rotateLeft!;
        // The pointer goes to the button's laid-out centre, so this also fails if something else
        // covers the button there.
        var at = left.GetComponent<RectTransform>()!.ScreenCenter;
        f.World.Input.PressPointer(at);
        f.Host.Step();
        Assert.Equal(Microsoft.Xna.Framework.Color.Gray, left.mainImage!.Color);
        f.World.Input.ReleasePointer(at);
        f.Host.Step();
        Assert.Equal(Microsoft.Xna.Framework.Color.White, left.mainImage.Color);

        var ring = f.Ui.startButton!.GetComponent<RectTransform>()!.ScreenCenter;
        f.World.Input.PressPointer(ring);
        f.Host.StepSeconds(0.3f);
        // A hold of 0.3 s on a rise of about 0.7 s gives roughly 0.43.
        Assert.InRange(f.Data.Power, 0.3f, 0.5f);
        f.World.Input.ReleasePointer(ring);
        f.Host.Step();
        Assert.False(f.Ui.startButton.buttonPressed);
    }
}
