/*
 * Checks the stage list of the three modes from building its tiles to starting, unlocking or
 * refusing a stage. Each test but the last builds a StageListFixture, whose callback prepares the
 * profile before the list exists, then taps widgets or calls the UIController directly and reads
 * the interface, the level controller and the profile. Stage indexes count from 0 while names and
 * labels count from 1, and a stored state of 0 means locked and 1 open. The profile is the shared
 * GameData.Instance, so the newest fixture determines what every fixture's Data returns.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class StageListTests
{
    /// <summary>
    /// These are constants because attribute arguments such as those of InlineData must be known at
    /// compile time.
    /// </summary>
    private const int P = GameModes.Parkour, K = GameModes.Killer, D = GameModes.Dismount;

    [Theory]
    [InlineData(P, 35)]
    [InlineData(K, 20)]
    [InlineData(D, 23)]
    public void A_fresh_profile_lists_every_stage_with_only_the_first_open_and_marked_new_and_scrolls_to_the_top(int mode, int count)
    {
        var f = new StageListFixture(mode);
        Assert.True(StageListFixture.Shown(f.Ui.panel_levelSelection));
        Assert.Equal(count, f.Grid.Transform.ChildCount);
        // lastOpenLevel is an index, so 0 stands for the first stage, the one labelled 1.
        Assert.Equal(0, f.Ui.lastOpenLevel);
        var first = f.Button(0);
        Assert.Equal("1", first.GameObject.Name);
        Assert.True(StageListFixture.Shown(first.newLevelIcon));
        for (int i = 1; i < count; i++) Assert.False(StageListFixture.Shown(f.Button(i).newLevelIcon));
        // Dismount tiles have their own layout, with title, objectives, play button and cash
        // price, while the other two modes show a bare number and a lock.
        if (mode == D)
        {
            Assert.Equal("01 - Stage 1", first.txt_levelNumberAndTitle!.Content);
            Assert.True(StageListFixture.Shown(first.dismountObjective));
            Assert.True(StageListFixture.Shown(first.dismountPlayButton));
            Assert.False(StageListFixture.Shown(f.Button(1).dismountPlayButton));
            Assert.Contains("\u2022 ", first.txt_levelObjectives!.Content);
            Assert.True(StageListFixture.Shown(f.Button(1).btn_unlockWithCash!.GameObject));
            // The fixture prices a stage at 100 times its number, so index 1 costs 200.
            Assert.Equal("200", f.Button(1).txt_levelPrice!.Content);
        }
        else
        {
            Assert.Equal("01", first.txt_levelNumber!.Content);
            Assert.False(StageListFixture.Shown(first.locked));
            Assert.True(StageListFixture.Shown(f.Button(1).locked));
        }
        // The stage reached is in the top row, so the content has not been moved.
        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(P)]
    [InlineData(K)]
    public void Every_fifth_stage_shows_the_boss_face_and_never_offers_a_video_unlock(int mode)
    {
        var f = new StageListFixture(mode);
        int count = f.Grid.Transform.ChildCount;
        // Parkour uses the BossDismount picture for its boss tiles, and Killer uses BossKiller.
        var boss = mode == P ? MainMenuArt.BossDismount : MainMenuArt.BossKiller;
        // Index 0 is left out, as it is the one stage already open on a fresh profile.
        for (int i = 1; i < count; i++)
        {
            var b = f.Button(i);
            // Stage numbers count from 1, so the boss tiles are indexes 4, 9, 14 and so on.
            bool isBoss = (i + 1) % 5 == 0;
            Assert.Equal(!isBoss, StageListFixture.Shown(b.btn_unlockByAd!.GameObject));
            Assert.Equal(isBoss ? boss : MainMenuArt.LevelFace, b.img_main!.Sprite);
            Assert.Equal(isBoss, StageListFixture.Shown(b.bossMark));
        }
    }

    [Fact]
    public void The_list_is_sized_by_rows_and_scrolls_to_the_row_of_the_last_stage_reached()
    {
        var cell = StageListLayout.TileSize;
        var spacing = StageListLayout.TileSpacing;
        const float top = StageListLayout.GridTopPadding;
        // With four columns, index 3 is still in row 0 and gives no scroll, while index 4 begins
        // row 1 and scrolls by one spacing, the top padding and half a tile. Index 35 lies past
        // the last of 35 stages and falls back to the top.
        Assert.Equal(0f, UIController.ScrollTarget(3, 35, 4, cell, spacing, top));
        Assert.Equal(spacing.Y + top + 0.5f * cell.Y, UIController.ScrollTarget(4, 35, 4, cell, spacing, top));
        Assert.Equal(0f, UIController.ScrollTarget(35, 35, 4, cell, spacing, top));

        // A list four tiles wide: 35 stages make 9 rows; stage index 4 (row 1) is the last reached.
        var f = new StageListFixture(P, d =>
        {
            // Assigning these properties names the indexes to mark, whereas reading them gives one
            // state per stage, so each assignment here completes one more stage.
            for (int i = 0; i < 4; i++) d.ParkourStageCompleted = [i];
            d.ParkourStageUnlocked = [4];
        }, start: false);
        // The fixture was built with start set to false, so the list can still be narrowed before
        // the first step fills and sizes it.
        var scroll = f.Ui.panel_levelSelection!.GetComponentInChildren<ScrollRect>(true)!;
        // Four tiles with their spacing plus 10 units of slack leave no room for a fifth column.
        // The next line centres that width by equal margins on a 1920-wide canvas.
        float fourWide = 4 * (cell.X + spacing.X) + 10f;
        scroll.RectTransform.Stretch(left: (1920f - fourWide) / 2f, top: 200f, right: (1920f - fourWide) / 2f, bottom: 30f);
        f.Host.Step();
        Assert.Equal(4, f.Ui.lastOpenLevel);
        // 35 stages at four to a row round up to 9 rows, each counted as a tile height plus one
        // spacing, with the top padding added once.
        Assert.Equal(cell.Y * 9 + spacing.Y * 9 + top, f.Content.SizeDelta.Y, 3);
        // The list slides to its target over time, so the position is read only after the slide
        // has had time to finish.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(spacing.Y + top + 0.5f * cell.Y, f.Content.AnchoredPosition.Y, 2);
        f.World.Ui.ForceLayout();
        // The grid lays the tiles out four to a row, as the sizing counted them.
        Assert.Equal(f.Button(0).GetComponent<RectTransform>()!.ScreenCenter.Y, f.Button(3).GetComponent<RectTransform>()!.ScreenCenter.Y, 2);
        // Screen Y grows downwards, so a larger value puts the fifth tile in the row below the
        // fourth.
        Assert.True(f.Button(4).GetComponent<RectTransform>()!.ScreenCenter.Y > f.Button(3).GetComponent<RectTransform>()!.ScreenCenter.Y + cell.Y * 0.5f);
    }

    [Fact]
    public void A_tap_on_an_open_stage_picks_it_with_the_dissolve_and_a_second_tap_on_any_stage_does_nothing()
    {
        var f = new StageListFixture(P, d => d.ParkourStageUnlocked = [1]);
        f.Tap(f.Button(1).GameObject);
        Assert.True(f.Ui.levelSelected);
        Assert.Equal(1, f.Data.CurrentLevel);
        Assert.Same(f.Level.levelManager!.allLevels[1], f.Level.selectedLevel);
        Assert.True(f.Level.selectedLevel!.GameObject.ActiveSelf);
        // While the dissolve plays the panel is still shown, so its tiles can still be tapped,
        // which is what the second tap below tries.
        Assert.True(f.Ui.panel_levelSelection!.GetComponent<Dissolve>()!.IsPlaying);
        Assert.True(StageListFixture.Shown(f.Ui.panel_levelSelection));
        Assert.Contains(f.World.Audio.History, r => r.Clip == "selectSound");

        // Stage index 0 is open too, so only the choice already made can turn this tap away; the
        // current level stays 1 and the first stage stays inactive.
        f.Tap(f.Button(0).GameObject);
        Assert.Equal(1, f.Data.CurrentLevel);
        Assert.False(f.Level.levelManager.allLevels[0].GameObject.ActiveSelf);
        // The panel is hidden only once the dissolve has run out, not at the moment of the tap.
        f.Host.StepSeconds(0.5f);
        Assert.False(StageListFixture.Shown(f.Ui.panel_levelSelection));
    }

    [Fact]
    public void A_tap_on_a_locked_stage_tells_it_is_locked_and_starts_nothing()
    {
        var f = new StageListFixture(K);
        // On a fresh profile only index 0 is open, so index 2 is locked. The refusal shows an
        // alert and leaves no stage selected.
        f.Tap(f.Button(2).GameObject);
        Assert.True(StageListFixture.Shown(f.Ui.panel_levelLockedAlert));
        Assert.False(f.Ui.levelSelected);
        Assert.Null(f.Level.selectedLevel);
    }

    [Theory]
    [InlineData(P, 1)]
    [InlineData(P, 2)]
    [InlineData(K, 1)]
    [InlineData(D, 2)]
    public void A_stage_not_built_yet_shows_coming_soon_and_cannot_be_started_whatever_its_stored_state(int mode, int stored)
    {
        // Index 3 is marked open in every case, and the value 2 also marks the stage before it as
        // completed. The built callback makes every stage from index 3 on unavailable, so being
        // unbuilt has to win over being open.
        var f = new StageListFixture(mode, d =>
        {
            if (stored == 2) Mark(d, mode, 2, completed: true);
            Mark(d, mode, 3, completed: false);
        }, built: i => i < 3);
        var soon = f.Button(3);
        Assert.True(StageListFixture.Shown(soon.comingSoon));
        Assert.False(StageListFixture.Shown(soon.newLevelIcon));
        // The tile layouts do not all have the same buttons; Shown treats a null one as hidden, so
        // the same checks serve every mode.
        Assert.False(StageListFixture.Shown(soon.btn_unlockByAd?.GameObject));
        Assert.False(StageListFixture.Shown(soon.btn_trialByAd?.GameObject));
        Assert.False(StageListFixture.Shown(soon.btn_unlockWithCash?.GameObject));
        // An unbuilt stage must not count as the last one reached, even though the profile has it
        // open.
        Assert.NotEqual(3, f.Ui.lastOpenLevel);

        // Both baselines are taken just before the attempts, so the checks below measure only what
        // those attempts changed.
        int writes = f.Store.Writes.Count;
        int level = f.Data.CurrentLevel;
        // Four ways in are tried: the tap, a direct load, the video unlock and the cash unlock.
        // The direct calls bypass the hidden buttons, so each method has to refuse by itself.
        f.Tap(soon.GameObject);
        f.Ui.LoadLevel(3);
        f.Ui.LevelUnlockByVideo(3);
        f.Ui.UnlockLevelWithCash(3);
        Assert.True(StageListFixture.Shown(f.Ui.panel_stageComingSoon));
        Assert.Contains("Stage 4", f.Ui.panel_stageComingSoon!.Transform.Find("Card/Body")!.GameObject.GetComponent<Text>()!.Content);
        Assert.False(f.Ui.levelSelected);
        Assert.Null(f.Level.selectedLevel);
        Assert.Equal(level, f.Data.CurrentLevel);
        Assert.Equal(writes, f.Store.Writes.Count);
        // The state is still the 1 set by the profile callback, so the refusals neither lock the
        // stage nor complete it.
        Assert.Equal(1, StageListFixture.States(f.Data, mode)[3]);
    }

    /// <summary>
    /// Picks the array of the given mode and marks one index as completed or merely open. Any mode
    /// other than Killer and Dismount falls to Parkour, as in the fixture's States.
    /// </summary>
    private static void Mark(GameData d, int mode, int index, bool completed)
    {
        switch (mode)
        {
            case K: if (completed) d.KillerStageCompleted = [index]; else d.KillerStageUnlocked = [index]; break;
            case D: if (completed) d.DismountStageCompleted = [index]; else d.DismountStageUnlocked = [index]; break;
            default: if (completed) d.ParkourStageCompleted = [index]; else d.ParkourStageUnlocked = [index]; break;
        }
    }

    [Fact]
    public void A_reload_to_start_picks_the_current_stage_at_once_without_the_dissolve_and_clears_the_request()
    {
        // The profile is left as a failed run would leave it before a reload: a current stage that
        // is open, plus the request to start it without showing the list.
        var f = new StageListFixture(K, d =>
        {
            d.KillerStageUnlocked = [3];
            d.CurrentLevel = 3;
            d.CanAutoStartLevel = true;
            d.WasLastLevelFailed = true;
        });
        Assert.True(f.Ui.levelSelected);
        Assert.Same(f.Level.levelManager!.allLevels[3], f.Level.selectedLevel);
        // No extra time is stepped here, and the panel is already gone with no dissolve playing,
        // unlike after a tap.
        Assert.False(StageListFixture.Shown(f.Ui.panel_levelSelection));
        Assert.False(f.Ui.panel_levelSelection!.GetComponent<Dissolve>()!.IsPlaying);
        // Both flags are used up by the start, so the request does not linger in the profile.
        Assert.False(f.Data.CanAutoStartLevel);
        Assert.False(f.Data.WasLastLevelFailed);
        Assert.Equal("SKIP", f.Ui.txt_skipButtonOnLevelFail?.Content ?? "SKIP");
    }

    [Fact]
    public void Unlocking_a_Dismount_stage_with_exactly_its_price_leaves_no_cash_and_makes_it_playable()
    {
        // Index 2 costs 100 times 3, exactly the 300 given, so the comparison with the price has
        // to accept equality.
        var f = new StageListFixture(D, d => d.Currency = 300);
        f.Tap(f.Button(2).btn_unlockWithCash!.GameObject);
        Assert.Equal(0, f.Data.Currency);
        Assert.Equal(0, f.Store.GetInt(GameData.pref_currency));
        Assert.Equal(1, f.Data.DismountStageCompleted[2]);
        // The tile is fetched again by its index after the unlock, and the count of 23 below shows
        // that refreshing the list added no duplicates.
        var b = f.Button(2);
        Assert.True(StageListFixture.Shown(b.dismountPlayButton));
        Assert.True(StageListFixture.Shown(b.dismountObjective));
        Assert.False(StageListFixture.Shown(b.btn_unlockWithCash!.GameObject));
        Assert.False(StageListFixture.Shown(b.descriptionText));
        Assert.Equal(0, f.Level.levelToSkip);
        Assert.Equal(23, f.Grid.Transform.ChildCount);
        // The unlock alone starts nothing; it takes this separate tap on the tile to select the
        // stage.
        f.Tap(b.GameObject);
        Assert.Equal(2, f.Data.CurrentLevel);
        Assert.True(f.Ui.levelSelected);
    }

    [Fact]
    public void Unlocking_without_enough_cash_shows_the_message_and_changes_nothing()
    {
        // One unit short of the price of 300 is the nearest amount that must be refused, and the
        // refusal may not write to the store at all.
        var f = new StageListFixture(D, d => d.Currency = 299);
        int writes = f.Store.Writes.Count;
        f.Ui.UnlockLevelWithCash(2);
        Assert.True(StageListFixture.Shown(f.Ui.panel_notEnoughCash));
        Assert.Equal(299, f.Data.Currency);
        Assert.Equal(0, f.Data.DismountStageCompleted[2]);
        Assert.Equal(writes, f.Store.Writes.Count);

        // Building a second fixture points the shared profile at a new store, so every check on
        // the first has to stand above this line. Cash unlocking belongs to Dismount: in Parkour
        // even 5000 buys nothing.
        var parkour = new StageListFixture(P, d => d.Currency = 5000);
        parkour.Ui.UnlockLevelWithCash(1);
        Assert.Equal(5000, parkour.Data.Currency);
    }

    [Fact]
    public void A_free_trial_starts_its_stage_once_without_unlocking_it_and_never_for_the_first_stage()
    {
        var f = new StageListFixture(D);
        // Index 0 is refused as a trial, so no stage is selected and the trial flag stays off.
        f.Ui.selectedDismountLevel = 0;
        f.Ui.GiveFreeTrial();
        Assert.False(f.Ui.levelSelected);
        Assert.False(f.Level.freeTrial);

        f.Ui.selectedDismountLevel = 4;
        f.Ui.GiveFreeTrial();
        Assert.True(f.Level.freeTrial);
        Assert.Equal(4, f.Data.CurrentLevel);
        Assert.Same(f.Level.levelManager!.allLevels[4], f.Level.selectedLevel);
        // The trial selects and starts the stage while its stored state remains 0, so it is still
        // locked in the profile.
        Assert.Equal(0, f.Data.DismountStageCompleted[4]);
    }

    [Fact]
    public void A_video_unlock_without_a_video_shows_the_message_gives_the_button_back_and_resets_the_failures()
    {
        // Without the ads option the scene has no advertising controller, so the request cannot be
        // met. The failure counter starts at 3 so that its reset to 0 can be seen.
        var f = new StageListFixture(P, d => d.LevelFailedCounter = 3);
        var button = f.Button(2).btn_unlockByAd!;
        f.Tap(button.GameObject);
        Assert.True(StageListFixture.Shown(f.Ui.panel_adNotAvailable));
        // The button must be usable again after the failed request, or the player could not retry.
        Assert.True(button.Interactable);
        Assert.Equal(0, f.Data.LevelFailedCounter);
        Assert.Equal(0, f.Data.ParkourStageCompleted[2]);
        // Further requests are held back until the message is confirmed; the tap on its button
        // below sets the flag again.
        Assert.False(f.Ui.canWatchAd);
        // The message's button lets the list ask again.
        f.Tap(f.Ui.panel_adNotAvailable!.Transform.Find("Card/Ok")!.GameObject);
        Assert.True(f.Ui.canWatchAd);
    }

    [Fact]
    public void A_video_unlock_opens_the_stage_when_the_reward_comes_and_rebuilds_the_same_buttons()
    {
        var f = new StageListFixture(K, ads: true);
        var video = f.LoadRewarded();
        // The tile is kept from before the unlock so that the later identity check can show it was
        // reused and not replaced.
        var button = f.Button(2);
        f.Tap(button.btn_unlockByAd!.GameObject);
        Assert.False(button.btn_unlockByAd.Interactable);
        // While the video is pending, levelToSkip remembers which stage the reward is for; it
        // returns to 0 once the reward has been used.
        Assert.Equal(2, f.Level.levelToSkip);
        // The stage opens only after the reward is earned and the host has stepped, not when the
        // video is requested.
        video.EarnReward();
        f.Host.Step(3);
        Assert.Equal(1, f.Data.KillerStageCompleted[2]);
        Assert.Same(button, f.Button(2));
        Assert.Equal(20, f.Grid.Transform.ChildCount);
        Assert.False(StageListFixture.Shown(button.locked));
        Assert.True(StageListFixture.Shown(button.newLevelIcon));
        // The last open stage is the highest open index, so it jumps from 0 to 2 although nothing
        // here opened index 1.
        Assert.Equal(2, f.Ui.lastOpenLevel);
        Assert.Equal(0, f.Level.levelToSkip);
        f.Tap(button.GameObject);
        Assert.Equal(2, f.Data.CurrentLevel);
    }

    [Theory]
    [InlineData(K, true)]
    [InlineData(D, true)]
    [InlineData(P, false)]
    public void The_preview_offers_its_skip_panel_in_Killer_and_Dismount_and_a_double_tap_skips(int mode, bool offered)
    {
        var f = new StageListFixture(mode);
        f.Ui.ShowSkipPanel();
        Assert.Equal(offered, StageListFixture.Shown(f.Ui.panel_skip));
        // In Parkour the call leaves the panel hidden, so there is nothing further to tap.
        if (!offered) return;
        var trigger = f.Ui.panel_skip!.GetComponent<RectTransform>()!.ScreenCenter;
        // The first tap alone must leave the panel up. The second follows within a few frames, so
        // the two count as a double tap, which closes the panel and shows the game interface.
        f.World.Input.PressPointer(trigger);
        f.Host.Step();
        f.World.Input.ReleasePointer(trigger);
        f.Host.Step();
        Assert.True(StageListFixture.Shown(f.Ui.panel_skip));
        f.World.Input.PressPointer(trigger);
        f.Host.Step();
        f.World.Input.ReleasePointer(trigger);
        f.Host.Step();
        Assert.False(StageListFixture.Shown(f.Ui.panel_skip));
        Assert.True(StageListFixture.Shown(f.Ui.panel_gamePlay));
    }

    [Fact]
    public void Offline_the_list_pauses_behind_its_panel_a_retry_while_still_offline_keeps_it_and_the_network_back_resumes_at_full_speed()
    {
        var f = new StageListFixture(P);
        f.Network.IsReachable = false;
        // The loss is noticed by a periodic check and not at once, so a little over a second is
        // stepped before looking.
        f.Host.StepSeconds(1.1f);
        Assert.True(StageListFixture.Shown(f.Ui.noInternet));
        Assert.True(f.Time.isPaused);
        Assert.True(f.World.Audio.Paused);

        // This retry happens while the network is still away, so the panel, the pause and the time
        // scale of 0 must all remain.
        f.Tap(f.Ui.noInternet!.Transform.Find("Card/Ok")!.GameObject);
        f.Host.StepSeconds(1.1f);
        Assert.True(StageListFixture.Shown(f.Ui.noInternet));
        Assert.True(f.Time.isPaused);
        Assert.Equal(0f, f.World.Clock.TimeScale);

        f.Network.IsReachable = true;
        f.Host.StepSeconds(2f);
        Assert.True(StageListFixture.Shown(f.Ui.noInternet));   // the watcher ended with the loss; only the retry looks again
        // The game clock is stopped at this point, so the retry has to work while the time scale
        // is 0. Its success must undo all parts of the pause: the panel, the flag, the sound and
        // the speed.
        f.Tap(f.Ui.noInternet.Transform.Find("Card/Ok")!.GameObject);
        f.Host.StepSeconds(1.1f);
        Assert.False(StageListFixture.Shown(f.Ui.noInternet));
        Assert.False(f.Time.isPaused);
        Assert.False(f.World.Audio.Paused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void A_scene_without_a_level_controller_keeps_the_interface_as_laid_out()
    {
        var f = new LevelUiFixture(GameModes.Killer);
        Assert.False(f.Shown(f.Ui.panel_levelSelection));
        // The grid still holds the single child it was laid out with, because with no level
        // controller there are no stages to fill the list from.
        Assert.Equal(1, f.Ui.gridLayoutGroup_normal!.Transform.ChildCount);
        Assert.False(f.Ui.levelSelected);
    }
}
