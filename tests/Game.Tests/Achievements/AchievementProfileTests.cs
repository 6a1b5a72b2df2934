/*
 * Checks what the achievements leave in a profile that outlives the running game. Most tests start
 * a profile file, open panels or report a run on it, then read the file back or start it again, so
 * that a value held just in memory does not pass. GameData.Instance is shared by the whole process
 * and follows the store in use, so a fixture has to be built on the store under test. FailingStore
 * wraps a real store to break a claim in the middle.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>What the achievements keep in the profile: the targets from the first start, claims as one change, the badge.</summary>
[Collection(ProfileCollection.Name)]
public sealed class AchievementProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own file, and
    /// Dispose removes the hold on it afterwards.
    /// </summary>
    private readonly ProfileFile profile = new();

    public void Dispose() => profile.Dispose();

    [Fact]
    public void Every_target_exists_from_the_first_start_and_an_old_profile_keeps_the_targets_it_has()
    {
        var fresh = profile.Start();
        Assert.Equal((10, 20, 50, 30f, 3000, 5, 10, 1), (fresh.HeadBreakTotal, fresh.LegsBreakTotal, fresh.LimbsBreakTotal, fresh.AirTimeTotal,
            fresh.ScoreTotal, fresh.KillEnemiesTotal, fresh.BreakBoneTotal, fresh.UseHookTotal));
        // Read from the file with a default of -1, which shows that the target was written and is
        // not a default filled in by the getter.
        Assert.Equal(10, profile.Read(s => s.GetInt("headBreakTotal", -1)));

        // A profile of an earlier build: some targets raised by claims, the rest never written.
        using var old = new ProfileFile();
        old.Seed(s =>
        {
            s.SetInt("SavedCodeVersion", 1);
            s.SetInt("headBreakTotal", 40);
            s.SetInt("headBreakAchiev", 12);
            s.SetInt("killEnemiesTotal", 15);
            s.SetFloat("airTimeTotal", 90f);
        });
        var data = old.Start();
        // Stored values stay as they were, 40, 12, 90 and 15, and the two targets never written
        // come out at their base values of 10 and 5.
        Assert.Equal((40, 12, 10, 90f, 15, 5), (data.HeadBreakTotal, data.HeadBreakAchiev, data.SpineBReakTotal, data.AirTimeTotal, data.KillEnemiesTotal, data.HitEnemiesTotal));
        // A further pass finds nothing left to write, so the start had already filled the gaps.
        Assert.False(AchievementTargets.WriteMissing(data));
        // A break now counts toward a real target, not a target of 0 that nothing can reach.
        Assert.Equal((10, 5), old.Read(s => (s.GetInt("spineBReakTotal", -1), s.GetInt("hitEnemiesTotal", -1))));
    }

    [Fact]
    public void The_Killer_panel_writes_missing_targets_at_its_first_creation_and_nothing_at_a_later_one()
    {
        var store = new WriteLog();
        GameData.UseStore(store);
        // Creates the profile on this store now, so that its own writing of the targets lies
        // before the deletes. Created later, it would put the keys back and leave the panel
        // nothing to do.
        _ = GameData.Instance;
        // A profile that lost them after it started.
        foreach (var goal in KillerAchievementsManager.AllGoals) store.DeleteKey(goal.TargetKey);
        var first = new AchievementPageFixture(fixtureStore: store);
        // Cleared after the fixture is built, so that the log holds just what opening the panel
        // writes.
        store.Writes.Clear();
        first.Open(AchievementPanelKind.Killer);
        // Compares the order too: one write per goal, in the order of AllGoals. The coins are kept
        // under the key "Total", which the filter also matches, so opening must not write them
        // either.
        Assert.Equal(KillerAchievementsManager.AllGoals.Select(g => g.TargetKey), store.Writes.Where(k => k.EndsWith("Total", StringComparison.Ordinal)));
        Assert.Equal(5, first.Data.KillEnemiesTotal);

        // 25 differs from the base target of 5, so a panel that wrote the base again would be
        // seen.
        first.Data.KillEnemiesTotal = 25;
        var later = new AchievementPageFixture(fixtureStore: store);
        store.Writes.Clear();
        later.Open(AchievementPanelKind.Killer);
        Assert.DoesNotContain(store.Writes, k => k.EndsWith("Total", StringComparison.Ordinal));
        Assert.Equal(25, later.Data.KillEnemiesTotal);
    }

    /// <summary>Fails the write of one key, as a full disk or a dying process would part way through a claim.</summary>
    private sealed class FailingStore(IKeyValueStore inner, string failOn) : IKeyValueStore
    {
        /// <summary>
        /// Stays false while a test sets up, so the same key can be written normally until the
        /// moment of the claim.
        /// </summary>
        public bool Armed;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Check(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Check(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Check(key); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Check(key); inner.DeleteKey(key); }
        /// <summary>
        /// Writes made inside the action still pass through this wrapper, so the exception from
        /// Check is thrown within the inner store's transaction, which can then undo the earlier
        /// writes.
        /// </summary>
        public void Atomically(Action writes) => inner.Atomically(writes);
        /// <summary>
        /// Leaves the inner store open, because it belongs to the profile and is still needed after
        /// the wrapper.
        /// </summary>
        public void Dispose() { }
        /// <summary>
        /// Runs before the call is passed on, so the failing key keeps its old value.
        /// </summary>
        private void Check(string key)
        {
            if (Armed && key == failOn) throw new IOException("disk full");
        }
    }

    [Fact]
    public void A_claim_that_fails_part_way_stores_nothing_so_the_row_is_neither_paid_nor_stuck()
    {
        var file = profile.Start();
        file.HeadBreakAchiev = 10;
        file.Currency = 7;
        var sqlite = file.Store;
        // The key is that of the reward amount, one of several values a claim changes, so a claim
        // that was not one transaction would leave the others behind.
        var store = new FailingStore(sqlite, "pref_claimHeadBreak");
        GameData.UseStore(store);
        var f = new AchievementPageFixture(store: null!, fixtureStore: store);
        f.Open(AchievementPanelKind.Dismount);
        // Armed after the opening, because the first show itself stores the amount of 100 under
        // this key.
        store.Armed = true;
        using (var log = new LogCapture())
            f.Dismount.HeadAchievemet();
        // The record matches the file, so no later write stores the coins after all.
        Assert.Equal((7, 10, 10), (f.Data.Currency, f.Data.HeadBreakTotal, f.Data.HeadBreakAchiev));
        Assert.True(f.Dismount.headBreakBtn!.Interactable);
        store.Armed = false;
        // Up and down by one forces the coins to be written again. Had the record kept the reward,
        // 107 would reach the file here.
        f.Data.Currency += 1;
        f.Data.Currency -= 1;

        var stored = profile.Read(s => (s.GetInt("Total"), s.GetInt("headBreakTotal"), s.GetInt("headBreakAchiev"), s.GetInt("pref_headBreak", 0), s.GetInt("pref_claimHeadBreak")));
        // The amount is the 100 from the opening, not yet raised, and the claimed flag is 0, so
        // the row can be claimed again.
        Assert.Equal((7, 10, 10, 0, 100), stored);

        // The next start claims it whole.
        profile.Start();
        var again = new AchievementPageFixture(store: null!, fixtureStore: GameData.Instance.Store);
        again.Open(AchievementPanelKind.Dismount);
        again.Dismount.HeadAchievemet();
        // 7 + 100 = 107 coins, target 10 + 10 = 20, progress 0 and the next amount 200, all from
        // one claim.
        Assert.Equal((107, 20, 0, 200), profile.Read(s => (s.GetInt("Total"), s.GetInt("headBreakTotal"), s.GetInt("headBreakAchiev"), s.GetInt("pref_claimHeadBreak"))));
    }

    [Fact]
    public void The_badge_shows_news_each_panel_clears_only_its_own_and_it_survives_a_restart()
    {
        var data = profile.Start();
        Assert.False(AchievementBadge.Due(data));
        data.HeadBreakAchiev = 10;
        data.KillEnemiesAchiev = 5;
        Assert.True(AchievementBadge.Due(data, AchievementPanelKind.Dismount) && AchievementBadge.Due(data, AchievementPanelKind.Killer));

        var f = new AchievementPageFixture(store: null!, fixtureStore: data.Store);
        f.Open(AchievementPanelKind.Killer);
        Assert.False(AchievementBadge.Due(data, AchievementPanelKind.Killer));
        // Looking at the Killer rows leaves the Dismount news lit, after a restart too.
        data = profile.Start();
        // The profile has just been started again, so the seen state of each panel must come from
        // the file.
        Assert.True(AchievementBadge.Due(data, AchievementPanelKind.Dismount));
        Assert.False(AchievementBadge.Due(data, AchievementPanelKind.Killer));

        f = new AchievementPageFixture(store: null!, fixtureStore: data.Store);
        f.Open(AchievementPanelKind.Dismount);
        // Without a kind, Due covers both panels, and by now each has been opened once.
        Assert.False(AchievementBadge.Due(data));
        data = profile.Start();
        Assert.False(AchievementBadge.Due(data));

        // A claimed row is news again when it next completes.
        f = new AchievementPageFixture(store: null!, fixtureStore: data.Store);
        f.Open(AchievementPanelKind.Dismount);
        f.Dismount.HeadAchievemet();
        // 20 is the target after the claim, 10 + 10, so the row is complete once more.
        data.HeadBreakAchiev = 20;
        Assert.True(AchievementBadge.Due(data, AchievementPanelKind.Dismount));
    }

    /// <summary>
    /// The target is compared with the value before the run and the run is then added whole: 28 s
    /// is below 30, so 28 + 4.5 = 32.5 and 9 + 3 = 12 go past their targets. At exactly 30 and 10
    /// nothing is added.
    /// </summary>
    public static TheoryData<float, int, float, int, float, int> RunEnds => new()
    {
        // air time and flips before, the run's, after (targets 30 s and 10 flips)
        { 0f, 0, 4.5f, 3, 4.5f, 3 },
        { 28f, 9, 4.5f, 3, 32.5f, 12 },
        { 30f, 10, 4.5f, 3, 30f, 10 },
        { 2f, 2, 0f, 0, 2f, 2 },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void A_Dismount_run_adds_its_air_time_and_flips_while_each_is_below_its_target(float air, int flips, float runAir, int runFlips, float airAfter, int flipsAfter)
    {
        var data = profile.Start();
        data.AirTimeAchiev = air;
        data.FlipsAchiev = flips;
        AchievementProgress.DismountRunEnded(data, runAir, runFlips);
        Assert.Equal((airAfter, flipsAfter), (data.AirTimeAchiev, data.FlipsAchiev));
    }

    [Fact]
    public void The_use_hook_and_different_stunt_rows_count_one_at_a_time_up_to_their_targets()
    {
        var data = profile.Start();
        AchievementProgress.LevelCompletedUsingHook(data);
        AchievementProgress.LevelCompletedUsingHook(data);
        AchievementProgress.StuntChosen(data);
        AchievementProgress.StuntChosen(data);
        // Both targets start at 1, so the second call of each pair is dropped.
        Assert.Equal((1, 1), (data.UseHookAchiev, data.DiffStuntAchiev));
        // Raises the target as a claim would, but keeps the progress, so one more level takes it
        // from 1 to 2.
        data.UseHookTotal = 2;
        AchievementProgress.LevelCompletedUsingHook(data);
        Assert.Equal(2, data.UseHookAchiev);
    }
}
