/*
 * Checks the money, counters and scene loads behind the win, failure and extra-life panels,
 * without a window or a real ad. A test builds a LevelUiFixture, writes the profile values it
 * needs, calls the UIController method a button or stage end would call, then steps the host so
 * that animations, countdowns and scene loads can run. Results are read from three places: the
 * profile in GameData, the text on the panels, and the fixture's count of scene loads.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// The fixture's constructor puts a new store under the static GameData.Instance, so profile values
/// must be set after it is built; anything set earlier belongs to the previous store.
/// </summary>
public sealed class ResultPanelTests
{
    [Fact]
    public void Parkour_completion_pays_the_earnings_once_and_the_coins_count_the_figure_up()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Data.Currency = 40;
        f.Data.AmountWon = 110;
        f.Data.BonesBreakPoints = 15;
        f.Data.CurrentLevel = 0;
        f.Ui.ShowLevelComplete();

        // 40 held + 110 for the stage + 15 for limb breaks = 165, paid and stored before a single
        // frame runs, so leaving during the coin animation loses nothing.
        Assert.Equal(165, f.Data.Currency);
        Assert.Equal(165, f.Store.GetInt(GameData.pref_currency, 0));
        Assert.Equal("15\n110", f.Ui.txt_rewardDetailOnWin!.Content);
        Assert.Equal("Limb Break:\nLevel Complete:", f.Ui.txt_rewardDetailTitleOnWin!.Content);
        Assert.Equal("125", f.Ui.txt_rewardOnWin!.Content);
        Assert.True(f.Shown(f.Ui.panel_levelComplete));
        Assert.False(f.Data.WasLastLevelFailed);
        Assert.Equal(0, f.Data.PrevLevel);
        // The currency figure now stands on the panel, above the dim.
        Assert.True(f.Ui.txt_currency!.Transform.IsChildOf(f.Ui.panel_levelComplete!.Transform));

        var coins = f.Ui.currencyForAnimation[0].Transform.Parent!.GameObject;
        // Two looks at one run of about 1.6 s: at 0.35 s the coins are out, at 2.35 s they are
        // hidden again and the winnings are cleared.
        f.Host.StepSeconds(0.35f);
        Assert.True(coins.ActiveSelf);
        f.Host.StepSeconds(2f);
        Assert.False(coins.ActiveSelf);
        Assert.Equal(0, f.Data.AmountWon);
        Assert.Equal("165", f.Ui.txt_currency.Content);
        Assert.Equal(165, f.Data.Currency);   // the animation shows the payment, it does not pay again
    }

    [Fact]
    public void A_failure_with_nothing_earned_shows_the_panel_without_coins_and_counts_the_failure()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Data.Currency = 70;
        // The label's parent is the group that moves onto a result panel, so the group's own
        // parent tells whether it moved. With nothing earned it must stay where it was.
        var hudParent = f.Ui.txt_currency!.Transform.Parent!.Parent;
        f.Ui.ShowLevelFailed();
        f.Ui.ShowLevelFailed();

        Assert.True(f.Shown(f.Ui.panel_levelFailed));
        Assert.Equal(2, f.Data.LevelFailedCounter);
        Assert.True(f.Data.WasLastLevelFailed);
        Assert.Equal("0", f.Ui.txt_rewardOnLose!.Content);
        Assert.Equal(70, f.Data.Currency);
        Assert.Same(hudParent, f.Ui.txt_currency.Transform.Parent!.Parent);
        f.Host.StepSeconds(1f);
        Assert.False(f.Ui.currencyForAnimation[0].Transform.Parent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The last stage index depends on the mode: 34 in Parkour, 19 in Killer, 22 in Dismount. From
    /// there the index stays put, yet the scene is still loaded again.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Parkour, 3, 4)]
    [InlineData(GameModes.Parkour, 34, 34)]    // the last stage repeats
    [InlineData(GameModes.Killer, 19, 19)]
    [InlineData(GameModes.Dismount, 21, 22)]
    [InlineData(GameModes.Dismount, 22, 22)]
    public void Next_stage_moves_on_within_the_mode_and_reloads_the_scene_to_start_at_once(int mode, int from, int to)
    {
        var f = new LevelUiFixture(mode);
        f.Data.CurrentLevel = from;
        int loads = f.LoadsOf(mode);
        f.Ui.NextLevel();
        f.Host.Step();
        Assert.Equal(to, f.Data.CurrentLevel);
        Assert.True(f.Data.CanAutoStartLevel);
        Assert.Equal(loads + 1, f.LoadsOf(mode));
    }

    /// <summary>
    /// An even count resets, so 4 in Killer gives 0 just as 2 does in Parkour, while 1 is kept for
    /// the next failure to complete the pair.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Parkour, 1, 1)]    // first failure: no interstitial, the counter stays
    [InlineData(GameModes.Parkour, 2, 0)]    // second one in a row: interstitial and reset
    [InlineData(GameModes.Killer, 4, 0)]
    [InlineData(GameModes.Dismount, 2, 2)]   // Dismount never shows it here
    public void Restart_after_failures_resets_the_counter_on_every_second_one(int mode, int failures, int counterAfter)
    {
        var f = new LevelUiFixture(mode);
        for (int i = 0; i < failures; i++) f.Ui.ShowLevelFailed();
        f.Ui.RestartLevel();
        f.Host.Step();
        Assert.Equal(counterAfter, f.Data.LevelFailedCounter);
        Assert.True(f.Data.CanAutoStartLevel);
        // One load comes from the fixture's constructor and one from the restart.
        Assert.Equal(2, f.LoadsOf(mode));
    }

    [Fact]
    public void Two_coin_animations_in_a_row_each_fly_every_coin_and_each_ends_by_clearing_the_winnings()
    {
        // One run lasts about 1.6 s (0.3 s, a coin every 0.07 s, 0.3 s); the second starts 0.5 s after the first.
        var f = new LevelUiFixture(GameModes.Killer);
        // The last coin leaves about 1.2 s into a run, well after the second run starts at 0.5 s.
        // If the second run cut the first short, this coin would launch once instead of twice.
        var last = f.Ui.currencyForAnimation[^1].Transform;
        int launches = 0;
        bool big = false;
        // Steps frame by frame at 60 a second (0.5 s is 30 frames) and counts a launch only when
        // the scale rises past 2.5, so a coin that stays large for several frames counts once.
        void Watch(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                f.Host.Step();
                bool now = last.LocalScale.X > 2.5f;   // set to 3 and already shrinking by the end of the frame
                if (now && !big) launches++;
                big = now;
            }
        }
        f.Ui.PlayCurrencyAnimation();
        Watch(0.5f);
        f.Ui.PlayCurrencyAnimation();
        // Now at 1.8 s: the first run ended near 1.6 s and the second ends near 2.1 s, which
        // leaves a gap to set new winnings that only the second run can clear.
        Watch(1.3f);
        Assert.Equal(0, f.Data.AmountWon);      // the first run is over
        f.Data.AmountWon = 150;                 // e.g. a video reward meanwhile
        Watch(0.6f);
        Assert.Equal(0, f.Data.AmountWon);      // the second run clears it again
        Assert.Equal(2, launches);              // the last coin flew in both runs
    }

    [Fact]
    public void A_video_reward_adds_the_fixed_amount_and_plays_the_coins()
    {
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Data.Currency = 10;
        f.Ui.GiveCurrencyReward();
        Assert.Equal(160, f.Data.Currency);
        Assert.Equal(150, f.Data.AmountWon);
        // The 150 is already in Currency, so the coins only clear AmountWon and bring the label up
        // to 160.
        f.Host.StepSeconds(2f);
        Assert.Equal(0, f.Data.AmountWon);
        Assert.Equal("160", f.Ui.txt_currency!.Content);
    }

    [Fact]
    public void Without_a_rewarded_video_skipping_shows_the_notice_and_resets_the_counter()
    {
        // The fixture sets up no ad service, so no rewarded video can be ready. The counter stands
        // at 1 before the skip, which makes the reset visible.
        var f = new LevelUiFixture(GameModes.Parkour);
        f.Ui.ShowLevelFailed();
        f.Ui.SkipLevel();
        Assert.True(f.Shown(f.Ui.panel_adNotAvailable));
        Assert.Equal(0, f.Data.LevelFailedCounter);
    }

    [Fact]
    public void The_extra_life_countdown_reads_4_then_5_to_0_and_then_fails_the_stage()
    {
        var f = new LevelUiFixture(GameModes.Killer);
        var panel = f.Ui.panel_watchAdGetLife!;
        var life = panel.GetComponent<WatchAdGetLife>()!;
        panel.SetActive(true);
        Assert.Equal("4", life.txt_countDown!.Content);
        var seen = new List<string>();
        // Allows 245 frames, just over four seconds, so a countdown that runs long fails the test
        // instead of looping on.
        for (int i = 0; i < 4 * 60 + 5 && f.Shown(panel); i++)
        {
            f.Host.Step();
            // Keeps a figure only when it changes, so the list shows the order of the figures
            // whatever number of frames each one stays up.
            if (seen.Count == 0 || seen[^1] != life.txt_countDown.Content) seen.Add(life.txt_countDown.Content);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, seen);
        Assert.False(f.Shown(panel));
        Assert.True(f.Shown(f.Ui.panel_levelFailed));
    }

    [Fact]
    public void Asking_for_the_extra_life_without_a_video_stops_the_countdown_and_fails_at_once()
    {
        var f = new LevelUiFixture(GameModes.Killer);
        var panel = f.Ui.panel_watchAdGetLife!;
        panel.SetActive(true);
        f.Host.StepSeconds(1f);
        panel.GetComponent<WatchAdGetLife>()!.WatchAd();
        Assert.True(f.Shown(f.Ui.panel_adNotAvailable));
        Assert.True(f.Shown(f.Ui.panel_levelFailed));
        Assert.Equal(1, f.Data.LevelFailedCounter);
        // One second has already passed, so four more go beyond the point where the countdown
        // would have failed the stage by itself.
        f.Host.StepSeconds(4f);
        Assert.Equal(1, f.Data.LevelFailedCounter);   // the stopped countdown does not fail it twice
    }

    /// <summary>
    /// The lines read limb breaks, life bonus, stage pay. In the first case 30 + 2 × 50 + 100 =
    /// 230; in the second the stage paid 0, so two lives add nothing and 30 remains.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 30, "30\n100\n100", 230)]
    [InlineData(2, 0, 30, "30\n0\n0", 30)]      // nothing won for the stage: no life bonus either
    [InlineData(0, 100, 0, "0\n0\n100", 100)]
    public void A_Killer_win_adds_50_per_life_left_when_the_stage_paid_anything(int lives, int won, int bones, string lines, int total)
    {
        var f = new LevelUiFixture(GameModes.Killer);
        var level = f.World.CreateObject("GameManager").AddComponent<GameManager>();
        level.life = lives;
        f.Data.AmountWon = won;
        f.Data.BonesBreakPoints = bones;
        f.Ui.ShowLevelComplete();
        Assert.Equal(lines, f.Ui.txt_rewardDetailOnWin!.Content);
        Assert.Equal(total.ToString(), f.Ui.txt_rewardOnWin!.Content);
        // Currency equals the total because the new profile starts with none.
        Assert.Equal(total, f.Data.Currency);
    }
}
