/*
 * Plays real stages headless with launches known to win and checks that the results reach the
 * achievement rows. The Killer test runs five stages on one store, then opens the page from the
 * HUD, claims the kill row and follows the coin figure step by step. The Dismount test plays one
 * stage and compares the level's own totals with the profile once the result panel is up. Because
 * the launches are fixed, a change to the physics or to a stage can turn a win into a loss and
 * fail these tests first.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>A player's first five Killer stages, played headless on one profile, feed the Killer rows; the claim pays and counts up.</summary>
public sealed class KillerRunAchievementTests
{
    // Winning launches of the first five shipped Killer stages (power, arrow angle).
    private static readonly (float Power, float Angle)[] Launches = [(0.5f, 12.5f), (0.5f, 0f), (0.45f, 6.25f), (0.5f, -6.25f), (0.6f, 6.25f)];

    [Fact]
    public void Five_Killer_stages_fill_the_kill_and_hit_rows_and_the_claim_pays_with_the_figure_counting_up()
    {
        // Created once, outside the loop, so that the counts add up over the stages.
        var store = new InMemoryKeyValueStore();
        int kills = 0, hits = 0;
        for (int stage = 1; stage <= 5; stage++)
        {
            // Handed the same store each time, so it keeps the achievement counts of the stages
            // before, as the checks below require.
            StageProbe.FreshProfile(GameModes.Killer, stage, store);
            var run = new StageRun(GameModes.Killer, stage);
            try
            {
                Assert.True(run.Open(), $"Killer stage {stage} never became ready");
                // Stages count from 1 and the array from 0.
                var outcome = run.Play(new ProbeLaunch(Launches[stage - 1].Power, Launches[stage - 1].Angle));
                Assert.True(outcome.Won, $"Killer stage {stage}: {outcome}");
            }
            finally
            {
                // Runs after a failed assertion too, so that no world of this stage is left when
                // the next one is opened.
                run.Dispose();
            }
            var data = GameData.Instance;
            // Each counts up stage by stage and stops at its target.
            Assert.True(data.KillEnemiesAchiev > kills || data.KillEnemiesAchiev == data.KillEnemiesTotal, $"stage {stage}: no kill counted");
            // Hits need only not fall from one stage to the next, while kills must grow until they
            // reach their target. The check after the loop wants both at 5.
            Assert.True(data.HitEnemiesAchiev >= hits);
            (kills, hits) = (data.KillEnemiesAchiev, data.HitEnemiesAchiev);
        }
        Assert.Equal((5, 5), (kills, hits));
        Assert.True(GameData.Instance.NoLoseLifeAchiev >= 1, "no stage was won without losing a life");

        // Back in the Killer scene, the HUD's button opens the page on the Killer rows.
        StageProbe.FreshProfile(GameModes.Killer, 1, store);
        // The stages may already have paid coins, so the reward is measured from here.
        int before = GameData.Instance.Currency;
        using var again = new StageRun(GameModes.Killer, 1);
        Assert.True(again.Open());
        var ui = UIController.Instance!;
        // The badge is the first child of the button, so the order of its children matters.
        Assert.True(ui.btn_Achivemts!.Transform.GetChild(0).GameObject.ActiveInHierarchy, "the badge is dark with rows complete");
        Tap(again, ui.btn_Achivemts.GameObject);
        var page = ui.Achivements!.Transform;
        Assert.True(ui.Achivements.ActiveInHierarchy);
        var claim = page.Find("Card/" + AchievementsPage.KillerList + "/Rows/Viewport/Content/KillEnemies/Claim")!.GameObject.GetComponent<Button>()!;
        Assert.True(claim.Interactable);
        Tap(again, claim.GameObject);

        Assert.Equal(before + 100, GameData.Instance.Currency);
        // The target goes up by its base, 5 + 5 = 10, and the progress starts over.
        Assert.Equal((10, 0), (GameData.Instance.KillEnemiesTotal, GameData.Instance.KillEnemiesAchiev));
        var figure = page.Find("Card/Cash/Currency")!.GameObject.GetComponent<Text>()!;
        var shown = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            again.Step();
            shown.Add(int.Parse(figure.Content, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(before + 100, shown[^1]);
        // At least one value strictly between start and end is wanted, since a figure that jumped
        // straight to the sum would pass the check above.
        Assert.Contains(shown, v => v > before && v < before + 100);
        // Pairs each value with the next one. Equal neighbours are allowed, as the figure may
        // stand still for a step.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second), "the figure went down while counting up");
    }

    /// <summary>
    /// The layout is forced first so that the centre is that of the widget's present place. Press
    /// and release fall in separate steps, so the interface sees the pointer go down and then up.
    /// </summary>
    private static void Tap(StageRun run, GameObject widget)
    {
        run.World.Ui.ForceLayout();
        var at = widget.GetComponent<RectTransform>()!.ScreenCenter;
        run.World.Input.PressPointer(at);
        run.Step();
        run.World.Input.ReleasePointer(at);
        run.Step();
    }
}

/// <summary>A Dismount run's air time and flips reach their rows when its result is tallied.</summary>
public sealed class DismountRunAchievementTests
{
    [Fact]
    public void A_Dismount_result_adds_the_runs_air_time_and_flips_to_their_rows()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.True(play.Opened);
        var outcome = play.Run.Play(new ProbeLaunch(0.7f, 0f, Pose: 5));
        Assert.True(outcome.Won, outcome.ToString());
        // The rows are filled when the result is tallied, some time after the run is won, so the
        // test waits up to 10 seconds for the panel.
        Assert.True(play.StepUntil(() => LevelPlay.Shown(play.Ui.panel_levelEndDismount), 10f), "the Dismount result never showed");
        play.Step();

        float air = play.Level.totalTimeInAir;
        Assert.True(air > 0f, "the run had no time in the air");
        // Plain equality with the run's totals holds because the rows start at 0. Air time is a
        // float and is compared to three decimals.
        Assert.Equal(air, play.Data.AirTimeAchiev, 3);
        Assert.Equal(play.Level.totalFlips, play.Data.FlipsAchiev);
        Assert.Equal(play.Level.dismountScore, play.Data.ScoreAchiev);
    }
}
