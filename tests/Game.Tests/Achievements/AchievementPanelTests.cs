/*
 * Opens the two achievement panels on a headless page and checks what they show against what they
 * store. A test seeds the profile in the fixture's callback, opens a panel, finds a row's widgets
 * by object name, taps Claim, then compares coins, target, progress and reward amount with the
 * labels. A test that changes progress behind an open panel calls Reopen before it looks at the
 * row again. The row index ties it all together: it picks the goal, the object name and the
 * expected texts, so those lists must keep the same order.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The two achievement panels on the page: rows against targets, claims, the reward amounts, the sentences.</summary>
public sealed class AchievementPanelTests
{
    /// <summary>
    /// Panel and RowName test for D and take any other value as the Killer panel, so a third kind
    /// would need a branch in both.
    /// </summary>
    private static readonly AchievementPanelKind D = AchievementPanelKind.Dismount, K = AchievementPanelKind.Killer;

    /// <summary>
    /// Gives one case per goal as kind and row index. A goal added to either AllGoals is picked up
    /// here by itself, but RowName needs its object name too, or the index runs past the end of the
    /// array.
    /// </summary>
    public static TheoryData<AchievementPanelKind, int> AllRows()
    {
        var rows = new TheoryData<AchievementPanelKind, int>();
        for (int i = 0; i < DismountAchievementsManager.AllGoals.Count; i++) rows.Add(D, i);
        for (int i = 0; i < KillerAchievementsManager.AllGoals.Count; i++) rows.Add(K, i);
        return rows;
    }

    /// <summary>
    /// The index is counted over AllGoals but looked up in AchievementBadge.Goals, so both must
    /// list the rows in the same order for it to mean the same row.
    /// </summary>
    private static AchievementGoal Goal(AchievementPanelKind kind, int row) => AchievementBadge.Goals(kind)[row];

    private static AchievementPanel Panel(AchievementPageFixture f, AchievementPanelKind kind) => kind == D ? f.Dismount : f.Killer;

    /// <summary>
    /// Searches by name and not by child index, because a complete row moves to the top of the
    /// list. A missing row or Claim child ends in a null reference here.
    /// </summary>
    private static Button ClaimButton(AchievementPanel panel, int row) =>
        panel.contentTransform!.Transform.Find(RowName(panel.Kind, row))!.Find("Claim")!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// The position in the array is the row index, so Dismount row 7 is "Score". The strings must
    /// equal the names of the row objects under contentTransform.
    /// </summary>
    private static string RowName(AchievementPanelKind kind, int row) => kind == D
        ? new[] { "HeadBreak", "Spine", "Arms", "Legs", "LimbBreak", "AirTime", "Flips", "Score" }[row]
        : new[] { "KillEnemies", "HitEnemies", "NoLoseLife", "BreakBones", "DiffStunt", "UseHook" }[row];

    private static Text Label(AchievementPanel panel, int row, string name) =>
        panel.contentTransform!.Transform.Find(RowName(panel.Kind, row))!.Find(name)!.GameObject.GetComponent<Text>()!;

    [Theory]
    [MemberData(nameof(AllRows))]
    public void A_row_opens_its_claim_exactly_when_its_progress_reaches_the_target(AchievementPanelKind kind, int row)
    {
        var goal = Goal(kind, row);
        // Starts one short of the target, 9 of 10 for the head row and 0 of 1 for the hook row, so
        // that the step to the target alone opens the claim.
        var f = new AchievementPageFixture(d => goal.SetProgress(d, goal.Target(d) - 1));
        f.Open(kind);
        var panel = Panel(f, kind);
        var button = ClaimButton(panel, row);
        Assert.False(button.Interactable);
        Assert.False(panel.Shaking(row));
        Assert.Equal(AchievementPanel.OpenColour, Label(panel, row, "Progress").Color);

        // Taken while the row is still, since the shake shifts x and a later reading would not
        // give the resting place.
        var rest = button.RectTransform.AnchoredPosition;
        goal.SetProgress(f.Data, goal.Target(f.Data));
        f.Reopen(kind);

        Assert.True(button.Interactable);
        Assert.True(panel.Shaking(row));
        Assert.Equal(AchievementPanel.CompleteColour, Label(panel, row, "Progress").Color);
        // The button's parent is the row itself, so index 0 means the complete row now heads the
        // list.
        Assert.Equal(0, button.Transform.Parent!.GetSiblingIndex());
        // The shake moves the button along x only, and it is back in place once claimed.
        f.Host.Step(20);
        Assert.Equal(rest.Y, button.RectTransform.AnchoredPosition.Y);
        // Rests on the shake being away from its resting x after exactly 20 steps. A change to its
        // period or to the step count could land it on that x and fail the test.
        Assert.NotEqual(rest.X, button.RectTransform.AnchoredPosition.X);
        f.Tap(button.GameObject);
        Assert.False(panel.Shaking(row));
        Assert.Equal(rest, button.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_fresh_profile_has_every_base_target_and_the_first_show_stores_each_reward_at_100()
    {
        var f = new AchievementPageFixture();
        var d = f.Data;
        // The tuples follow the row order of the two panels. Air time is the one float, being a
        // number of seconds.
        Assert.Equal((10, 10, 20, 20, 50, 30f, 10, 3000),
            (d.HeadBreakTotal, d.SpineBReakTotal, d.ArmsBreakTotal, d.LegsBreakTotal, d.LimbsBreakTotal, d.AirTimeTotal, d.FlipsTotal, d.ScoreTotal));
        Assert.Equal((5, 5, 1, 10, 1, 1), (d.KillEnemiesTotal, d.HitEnemiesTotal, d.NoLoseLifeTotal, d.BreakBoneTotal, d.DiffStuntTotal, d.UseHookTotal));
        // No amount is stored before a panel is shown, so the 100 found below must come from the
        // opening and not from the start of the profile.
        Assert.False(f.Store.HasKey("pref_claimScore"));

        foreach (var kind in new[] { D, K })
        {
            f.Open(kind);
            var panel = Panel(f, kind);
            for (int row = 0; row < panel.Goals.Count; row++)
            {
                // The default of -1 tells a missing key from a stored amount, so a panel that
                // showed 100 without storing it would fail.
                Assert.Equal(100, f.Store.GetInt(panel.Goals[row].AmountKey, -1));
                Assert.Equal("100", AchievementPageFixture.Amount(ClaimButton(panel, row)));
                // The Progress label ends with the slash, and the target stands in a label of its
                // own, Total.
                Assert.Equal("0 /", Label(panel, row, "Progress").Content);
            }
        }
        Assert.Equal("Score 3000 points", Label(f.Dismount, DismountAchievementsManager.ScoreRow, "Statement").Content);
        Assert.Equal("30", Label(f.Dismount, DismountAchievementsManager.AirTimeRow, "Total").Content);
    }

    [Fact]
    public void The_first_head_claim_pays_100_and_a_second_in_the_same_scene_raises_the_amount_before_paying_it()
    {
        // The 40 coins at the start show that a claim adds to the purse: 40 + 100 = 140.
        var f = new AchievementPageFixture(d => { d.HeadBreakAchiev = 10; d.Currency = 40; });
        f.Open(D);
        var head = ClaimButton(f.Dismount, DismountAchievementsManager.Head);
        f.Tap(head.GameObject);

        var d = f.Data;
        // The claim raises the target by its base, 10 + 10 = 20, and puts progress back to 0, so
        // nothing carries over.
        Assert.Equal((140, 20, 0), (d.Currency, d.HeadBreakTotal, d.HeadBreakAchiev));
        Assert.Equal(200, f.Store.GetInt("pref_claimHeadBreak"));
        // Reads back 0 and not the default of -1, so the claimed flag is present in the store and
        // reset once the claim is over.
        Assert.Equal(0, f.Store.GetInt("pref_headBreak", -1));
        Assert.Equal("200", AchievementPageFixture.Amount(head));
        Assert.Equal("0 /", Label(f.Dismount, 0, "Progress").Content);
        Assert.Equal("20", Label(f.Dismount, 0, "Total").Content);
        Assert.Equal("Break head bones 20 time", Label(f.Dismount, 0, "Statement").Content);
        Assert.Equal(AchievementPanel.OpenColour, Label(f.Dismount, 0, "Progress").Color);
        Assert.False(head.Interactable);
        // With no interface and no menu in the world the coins are paid without a flight; the figure counts up.
        f.Host.Step(80);
        // The profile holds 140 from the tap on, as checked above. The label is what lags, which
        // is why it is read after 80 steps.
        Assert.Equal("140", f.Dismount.mainText!.Content);

        // Progress has to meet the raised target of 20, as the old 10 would leave the claim
        // closed.
        d.HeadBreakAchiev = 20;
        f.Reopen(D);
        // This is the button found before the Reopen, so showing the panel again must keep its row
        // objects and not build new ones.
        f.Tap(head.GameObject);
        // The stored 200 is raised to 300 first and that is paid: 140 + 300 = 440. The target goes
        // from 20 to 30.
        Assert.Equal((440, 30, 0), (d.Currency, d.HeadBreakTotal, d.HeadBreakAchiev));
        Assert.Equal("300", AchievementPageFixture.Amount(head));
        // The number in the event name counts the claims of the row, 1 and then 2. The apostrophe
        // in front belongs to the name, and the filter drops other events.
        Assert.Equal(["'HeadBreak_1_Claimed", "'HeadBreak_2_Claimed"], f.Analytics.Events.Select(e => e.Name).Where(n => n.Contains("Claimed")));
    }

    [Fact]
    public void The_air_time_row_shows_whole_seconds_and_its_target_as_a_plain_number()
    {
        var f = new AchievementPageFixture(d => { d.AirTimeAchiev = 12.6f; d.AirTimeTotal = 30f; });
        f.Open(D);
        // 12.6 shows as 13, so the fraction is not cut off and the label can run ahead of the real
        // progress. Rounding up would pass here as well as rounding to nearest.
        Assert.Equal("13 /", Label(f.Dismount, DismountAchievementsManager.AirTimeRow, "Progress").Content);
        Assert.Equal("30", Label(f.Dismount, DismountAchievementsManager.AirTimeRow, "Total").Content);
        Assert.Equal("Achieve airtime 30 Seconds ", Label(f.Dismount, DismountAchievementsManager.AirTimeRow, "Statement").Content);
    }

    [Fact]
    public void The_kill_row_pays_100_then_300_with_the_reward_on_its_button()
    {
        var f = new AchievementPageFixture(d => d.KillEnemiesAchiev = 5);
        f.Open(K);
        var kill = ClaimButton(f.Killer, KillerAchievementsManager.Kill);
        f.Tap(kill.GameObject);
        // From an empty purse, 0 + 100 = 100, and the target rises by its base, 5 + 5 = 10.
        Assert.Equal((100, 10, 0), (f.Data.Currency, f.Data.KillEnemiesTotal, f.Data.KillEnemiesAchiev));
        Assert.Equal("200", AchievementPageFixture.Amount(kill));

        f.Data.KillEnemiesAchiev = 10;
        f.Reopen(K);
        f.Tap(kill.GameObject);
        // The second claim raises 200 to 300 before it pays, as on the Dismount panel: 100 + 300 =
        // 400. The target goes from 10 to 15.
        Assert.Equal((400, 15), (f.Data.Currency, f.Data.KillEnemiesTotal));
        Assert.Equal("300", AchievementPageFixture.Amount(kill));
        Assert.Equal(300, f.Store.GetInt("pref_claimKillEnemies"));
    }

    /// <summary>
    /// The texts are compared character by character, so the double spaces, trailing spaces and
    /// spellings count as they stand. The second number is twice the base target, because a claim
    /// adds the base once more.
    /// </summary>
    public static TheoryData<int, string, string> KillerSentences => new()
    {
        // row, shown at the base target, after the first claim
        { KillerAchievementsManager.Kill, "Kill enemies 5 times", "Kill enemies 10 times" },
        { KillerAchievementsManager.Hit, "Hit enemies  5 times", "Hit enemies 10 times " },
        { KillerAchievementsManager.NoLoseLife, "Complete 1 level without losing life", "Complete 2 level wihout losing life" },
        { KillerAchievementsManager.BreakBones, "Break 10 enemies bones", "Break 20 enemies bones " },
        { KillerAchievementsManager.DiffStunt, "Use different stunt 1 times", "Use differnt stunt 2 time" },
        { KillerAchievementsManager.UseHook, "Complete 1 level by using hook", "Complete 2 level by using hook " },
    };

    [Theory]
    [MemberData(nameof(KillerSentences))]
    public void A_Killer_row_words_its_sentence_one_way_when_shown_and_another_after_a_claim(int row, string shown, string claimed)
    {
        var goal = KillerAchievementsManager.AllGoals[row];
        // Progress is set to whatever target the profile holds, so the row can be claimed as soon
        // as the panel opens.
        var f = new AchievementPageFixture(d => goal.SetProgress(d, goal.Target(d)));
        f.Open(K);
        var statement = Label(f.Killer, row, "Statement");
        Assert.Equal(shown, statement.Content);
        f.Tap(ClaimButton(f.Killer, row).GameObject);
        Assert.Equal(claimed, statement.Content);
        // Shown again, it is worded as when shown, with the raised target.
        f.Reopen(K);
        // The expected text is built from the goal with the target after the claim, so the Hit
        // row, for one, goes back to two spaces before its number.
        Assert.Equal(goal.Sentence(goal.TargetText(f.Data)), statement.Content);
    }

    [Fact]
    public void A_claim_of_a_row_not_yet_complete_pays_nothing()
    {
        var f = new AchievementPageFixture(d => { d.HeadBreakAchiev = 3; d.KillEnemiesAchiev = 4; });
        f.Open(D);
        // Calls the handlers directly, because a tap on a closed button would not show that the
        // handler checks progress itself. The Killer panel has not even been opened at this point.
        f.Dismount.HeadAchievemet();
        f.Killer.Kill5EnemiesAchievemet();
        // The values are the seeded ones and the base targets, so a refused claim changes neither
        // coins, target nor progress.
        Assert.Equal((0, 10, 3, 5, 4), (f.Data.Currency, f.Data.HeadBreakTotal, f.Data.HeadBreakAchiev, f.Data.KillEnemiesTotal, f.Data.KillEnemiesAchiev));
    }

    [Fact]
    public void Raised_targets_outlast_the_panel_so_progress_counts_toward_them_in_the_next_scene()
    {
        // Both fixtures are built on this one store, which is what carries the raised target from
        // the first to the next.
        var store = new WriteLog();
        var first = new AchievementPageFixture(d => d.HeadBreakAchiev = 10, store);
        first.Open(D);
        first.Tap(ClaimButton(first.Dismount, DismountAchievementsManager.Head).GameObject);
        Assert.Equal(20, first.Data.HeadBreakTotal);

        // A later scene, and a later start of the game, build new panels on the same profile.
        var next = new AchievementPageFixture(d => d.HeadBreakAchiev = 15, store);
        next.Open(D);
        Assert.Equal(20, next.Data.HeadBreakTotal);
        // 15 lies between the base target of 10 and the raised one of 20, so the claim would be
        // open here if the target had fallen back.
        Assert.False(ClaimButton(next.Dismount, DismountAchievementsManager.Head).Interactable);
        Assert.Equal("Break head bones 20 time", Label(next.Dismount, 0, "Statement").Content);
    }

    [Fact]
    public void A_claimed_flag_left_at_1_by_a_claim_cut_short_is_cleared_and_the_row_claims_as_its_progress_allows()
    {
        var f = new AchievementPageFixture(d =>
        {
            d.HeadBreakAchiev = 10;
            // One flag for each panel: the head row is also complete, while the hook row has no
            // progress.
            d.Store.SetInt("pref_headBreak", 1);
            d.Store.SetInt("pref_UseHook", 1);
        });
        // Must exist before the panel opens, since the warning checked at the end is logged while
        // the flag is cleared.
        using var log = new LogCapture();
        f.Open(D);
        // Cleared by the opening, before any tap. Left at 1, it could keep a complete row from
        // being claimed.
        Assert.Equal(0, f.Store.GetInt("pref_headBreak", -1));
        var head = ClaimButton(f.Dismount, DismountAchievementsManager.Head);
        Assert.True(head.Interactable);
        f.Tap(head.GameObject);
        // The interrupted claim counts for nothing, so the row pays the first amount of 100.
        Assert.Equal(100, f.Data.Currency);
        f.Open(K);
        Assert.Equal(0, f.Store.GetInt("pref_UseHook", -1));
        Assert.Contains(log.Warnings, w => w.Contains("\"head\" was left half claimed"));
    }

    [Fact]
    public void The_newest_panel_is_the_instance_and_gives_it_up_when_destroyed()
    {
        var f = new AchievementPageFixture();
        f.Open(D);
        f.Open(K);
        // Keeps hold of the first two panels, so that the test can see below that they were
        // destroyed and not merely replaced.
        var older = (f.Dismount, f.Killer);
        var second = AchievementsPage.Build(f.World.FindObjectOfType<Canvas>()!.Transform);
        second.Open(D);
        second.ShowTab(K);
        f.Host.Step();
        Assert.Same(second.dismount, DismountAchievementsManager.Instance);
        Assert.Same(second.killer, KillerAchievementsManager.Instance);
        Assert.True(older.Dismount.IsDestroyed && older.Killer.IsDestroyed);

        f.World.Destroy(second.GameObject);
        f.Host.Step();
        // Destroying the page takes its panels along, and Instance falls to null and not back to
        // one of the older panels.
        Assert.Null(DismountAchievementsManager.Instance);
        Assert.Null(KillerAchievementsManager.Instance);
    }
}
