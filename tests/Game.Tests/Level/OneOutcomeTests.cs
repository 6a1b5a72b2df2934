using System.Globalization;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// One throw, one outcome: launches replayed on the shipped stages with real physics, each
/// played until its result and well past it. Every run must end with exactly one result panel,
/// one failure count at most, the extra-throw offer opened only at rest on an undecided stage,
/// no countdown over a failure, and a payout equal to the panel's total and to the sum of the
/// lines it shows.
/// </summary>
public sealed class OneOutcomeTests
{
    public static TheoryData<int, int, float, float, int, LevelResult, LevelFailReason, bool> Runs => new()
    {
        // mode, stage, power, angle (Dismount: the start pose), result, reason, a video on offer
        // The last throw kills one of two: the failure used to be shown and paid at the kill and again at rest
        // (with no video to offer; with one, the offer opened in flight).
        { GameModes.Killer, 2, 0.55f, 87.5f, 0, LevelResult.Failed, LevelFailReason.OutOfThrows, true },
        { GameModes.Killer, 3, 0.2f, -12.5f, 0, LevelResult.Failed, LevelFailReason.OutOfThrows, true },
        { GameModes.Killer, 2, 0.55f, 87.5f, 0, LevelResult.Failed, LevelFailReason.OutOfThrows, false },
        { GameModes.Killer, 3, 0.2f, -12.5f, 0, LevelResult.Failed, LevelFailReason.OutOfThrows, false },
        // The last throw's first kill used to fail the stage in flight; its second kill then completed it too.
        { GameModes.Killer, 3, 0.35f, -22.5f, 0, LevelResult.Completed, LevelFailReason.None, true },
        { GameModes.Killer, 2, 0.4f, 0f, 0, LevelResult.Completed, LevelFailReason.None, true },
        // The last kill, then the thrower's head breaks: the win stands (it used to end failed).
        { GameModes.Killer, 5, 0.85f, 10f, 0, LevelResult.Completed, LevelFailReason.None, true },
        // The head breaks, then the last enemy falls: the failure stands and no countdown starts.
        { GameModes.Killer, 5, 0.85f, -5f, 0, LevelResult.Failed, LevelFailReason.HeadBroke, true },
        { GameModes.Parkour, 2, 0.2f, 5f, 0, LevelResult.Failed, LevelFailReason.RestedShort, false },
        { GameModes.Parkour, 2, 0.8f, -20f, 0, LevelResult.Failed, LevelFailReason.HeadBroke, false },
        { GameModes.Parkour, 1, 0.6f, 5f, 0, LevelResult.Completed, LevelFailReason.None, false },
        { GameModes.Dismount, 1, 1f, 0f, 1, LevelResult.Completed, LevelFailReason.None, false },
        { GameModes.Dismount, 1, 0.2f, 0f, 0, LevelResult.Failed, LevelFailReason.ObjectivesMissed, false },
        { GameModes.Dismount, 2, 0.4f, 0f, 0, LevelResult.Completed, LevelFailReason.None, false },
        { GameModes.Dismount, 2, 0.4f, 0f, 1, LevelResult.Failed, LevelFailReason.ObjectivesMissed, false },
        { GameModes.Dismount, 2, 0.8f, 0f, 0, LevelResult.Completed, LevelFailReason.None, false },
        { GameModes.Dismount, 2, 1f, 0f, 3, LevelResult.Failed, LevelFailReason.ObjectivesMissed, false },
        { GameModes.Dismount, 3, 0.2f, 0f, 0, LevelResult.Completed, LevelFailReason.None, false },
        { GameModes.Dismount, 3, 0.8f, 0f, 3, LevelResult.Failed, LevelFailReason.ObjectivesMissed, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replayed_launch_ends_in_one_outcome_shown_and_paid_once_as_its_lines_add_up(
        int mode, int stage, float power, float angle, int pose, LevelResult result, LevelFailReason reason, bool video)
    {
        // With a video on offer an out-of-throws stage goes through the offer and its countdown; without, it fails at once.
        var ads = new FakeAdService();
        var consent = new FakeConsent();
        if (video) AdManager.ForgetInitialization();
        using var play = video
            ? new LevelPlay(mode, stage, services: w => { w.Services.Set<IAdService>(ads); w.Services.Set<IConsentPrompt>(consent); })
            : new LevelPlay(mode, stage);
        Assert.True(play.Opened);
        var gm = play.Level;
        var ui = play.Ui;
        if (video)
        {
            consent.Complete();
            ads.CompleteInitialization();
            play.StepSeconds(1.2f);
            ads.Fill(AdKind.RewardedVideo);
            Assert.True(ui.RewardedAdAvailable());
        }
        var watch = play.World.CreateObject("watch").AddComponent<OutcomeWatch>(w => { w.gm = gm; w.ui = ui; });
        int before = play.Data.Currency;
        var launch = new ProbeLaunch(power, angle, Pose: pose);

        for (int guard = 0; guard < 60 * 90 && !watch.ResultShown; guard++)
        {
            if (!gm.outcome.IsDecided && play.Run.ReadyToThrow && !LevelPlay.Shown(ui.panel_watchAdGetLife))
            {
                gm.cameraController?.Skip();
                play.Step();
                Assert.True(play.Run.Throw(launch));
            }
            else play.Step();
        }
        Assert.True(watch.ResultShown, "no result panel came");
        play.StepSeconds(12f);

        Assert.Empty(watch.Faults);
        Assert.Equal((result, reason), (gm.outcome.Result, gm.outcome.Reason));
        bool won = result == LevelResult.Completed;
        Assert.Equal((won ? 1 : 0, won ? 0 : 1), (watch.Completions, watch.Failures));
        Assert.Equal(won ? 0 : 1, play.Data.LevelFailedCounter);
        Assert.Equal(won, play.Data.IsLevelComplete);
        if (mode == GameModes.Killer && reason == LevelFailReason.OutOfThrows) Assert.Equal(video ? 1 : 0, watch.Offers);

        int paid = play.Data.Currency - before;
        var (lines, total) = ShownEarnings(ui, mode, won);
        Assert.Equal(total, paid);
        Assert.Equal(lines.Sum(), paid);
        Assert.Equal(gm.outcome.Paid.Total, paid);
        if (!won && mode != GameModes.Dismount)
            Assert.Equal(LevelOutcome.Text(reason), ui.panel_levelFailed!.Transform.Find("Card/Reason/Text")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Every_ragdoll_carries_a_hidden_minus_one_and_a_kill_flies_it_from_the_enemy_and_the_thrower_into_their_counters()
    {
        var world = new World(1);
        foreach (var prefab in new[] { StickmanPrefabs.Player, StickmanPrefabs.Enemy, StickmanPrefabs.Dismount })
        {
            var cs = world.Instantiate(prefab).GetComponent<CharacterScript>()!;
            var effect = cs.brokenHeartAnimation;
            Assert.NotNull(effect);
            Assert.False(effect.ActiveSelf);
            Assert.Same(cs.Transform, effect.Transform.Parent);
            var label = effect.GetComponentInChildren<WorldText>(true)!;
            Assert.Equal("-1", label.Text);
            Assert.Equal(0, label.Color.A);
        }

        // Killer 2, first throw: one of the two enemies dies.
        using var play = new LevelPlay(GameModes.Killer, 2);
        var gm = play.Level;
        var ui = play.Ui;
        var enemies = gm.allEnemies.ToArray();
        var thrower = gm.characterScript!;
        var hearts = enemies.Select(e => e.brokenHeartAnimation!).Append(thrower.brokenHeartAnimation!).ToArray();
        var risen = new HashSet<GameObject>();
        string? enemyCountAtKill = null;
        play.Data.Power = 0.4f;
        gm.StartButton(true);
        gm.StartButton(false);
        var arrow = gm.stickmanAnimated!.directionArrow!;
        Assert.True(play.StepUntil(() => arrow.GameObject.ActiveInHierarchy, 6f));
        gm.forceCall();
        Assert.True(play.StepUntil(() =>
        {
            foreach (var h in hearts) if (h.ActiveSelf && h.Transform.Parent == null) risen.Add(h);
            if (enemyCountAtKill == null && gm.totalEnemies == 1) enemyCountAtKill = ui.txt_enemy!.Content;
            return risen.Count == 2 && hearts.All(h => h.IsDestroyed || !h.ActiveSelf);
        }, 8f));

        var dead = enemies.Single(e => e.isDead);
        Assert.Contains(dead.brokenHeartAnimation!, risen);
        Assert.Contains(thrower.brokenHeartAnimation!, risen);
        // The skull counter drops when the dead enemy's "-1" lands in it; the heart counter shows the throw used.
        Assert.Equal("2", enemyCountAtKill);
        Assert.Equal("1", ui.txt_enemy!.Content);
        Assert.Equal("2", ui.txt_life!.Content);
        Assert.Same(dead.Transform, dead.brokenHeartAnimation!.Transform.Parent);
    }

    [Theory]
    [InlineData(false, LevelResult.Failed)]   // the head broke a frame before the flag: it fails
    [InlineData(true, LevelResult.Completed)] // in the same frame as the flag: the tie goes to the player
    public void A_broken_head_before_the_flag_fails_the_stage_and_one_in_the_same_frame_does_not(bool sameFrame, LevelResult result)
    {
        using var stages = new TestStages().Add(GameModes.Parkour, 1, """
            { "format": 1, "mode": "parkour", "stage": 1, "endPoint": "flag", "objects": [
              { "prefab": "block", "name": "floor", "position": [10, 0], "params": { "width": 60, "height": 6 } },
              { "prefab": "flag", "name": "flag", "position": [30, 0] } ] }
            """);
        using var play = new LevelPlay(GameModes.Parkour, 1, stages);
        var gm = play.Level;
        var flag = play.World.FindObjectsOfType<CollisionAndTriggerCheck>().Single(c => c.CompareTag("Finish"));
        gm.jumpCharacter!.SetActive(true);
        gm.jumped = true;

        // What a segment does when the thrower's head comes off.
        ((IRagdollLevel)gm).isPlayerDead = true;
        if (!sameFrame) play.Step();
        foreach (var part in gm.jumpCharacter.GetComponentsInChildren<Collider>()) flag.OnTriggerEnter(part);
        play.StepSeconds(6f);

        Assert.Equal(result, gm.outcome.Result);
        Assert.Equal(result == LevelResult.Completed, LevelPlay.Shown(play.Ui.panel_levelComplete));
        Assert.Equal(result == LevelResult.Failed, LevelPlay.Shown(play.Ui.panel_levelFailed));
        Assert.Equal(result == LevelResult.Completed, play.Data.IsLevelComplete);
        Assert.Equal(result == LevelResult.Completed ? 0 : 1, play.Data.LevelFailedCounter);
    }

    /// <summary>The amounts the player reads on the panel shown, and its total.</summary>
    private static (int[] Lines, int Total) ShownEarnings(UIController ui, int mode, bool won)
    {
        if (mode == GameModes.Dismount)
        {
            var tally = ui.panel_levelEndDismount!.GetComponent<DismountLevelEnd>()!;
            var captions = tally.txt_cashCaptions!.Content.Split('\n');
            var amounts = Numbers(tally.txt_cashNumbers!.Content);
            Assert.Equal(captions.Length, amounts.Length);
            return (amounts, int.Parse(tally.txt_cashTotal!.Content, CultureInfo.InvariantCulture));
        }
        var detail = won ? ui.txt_rewardDetailOnWin! : ui.txt_rewardDetailOnLose!;
        var titles = won ? ui.txt_rewardDetailTitleOnWin! : ui.txt_rewardDetailTitleOnLose!;
        var shown = Numbers(detail.Content);
        Assert.Equal(titles.Content.Split('\n').Length, shown.Length);
        // A failure pays for no completed stage, so its panel has no such line.
        if (!won) Assert.DoesNotContain(LevelEarnings.LevelComplete, titles.Content);
        return (shown, int.Parse((won ? ui.txt_rewardOnWin! : ui.txt_rewardOnLose!).Content, CultureInfo.InvariantCulture));
    }

    private static int[] Numbers(string lines) =>
        lines.Split('\n').Select(l => int.Parse(l.Trim(), CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Looks at the scene after every frame for the faults of two outcomes.</summary>
    private sealed class OutcomeWatch : Component
    {
        public GameManager gm = null!;
        public UIController ui = null!;
        public readonly List<string> Faults = new();
        public int Completions, Failures, Offers;
        private bool won, failed, offer;
        private float restAtDecision = -1f;

        public bool ResultShown => Completions + Failures > 0;

        protected override void LateUpdate()
        {
            bool w = Shown(ui.panel_levelComplete) || (GameData.Instance.GameMode == GameModes.Dismount && Shown(ui.panel_levelEndDismount) && !GameData.Instance.WasLastLevelFailed);
            bool f = Shown(ui.panel_levelFailed) || (GameData.Instance.GameMode == GameModes.Dismount && Shown(ui.panel_levelEndDismount) && GameData.Instance.WasLastLevelFailed);
            bool o = Shown(ui.panel_watchAdGetLife);
            if (w && !won) Completions++;
            if (f && !failed) Failures++;
            if (o && !offer)
            {
                Offers++;
                if (gm.outcome.IsDecided || gm.jumped) Faults.Add($"frame {Clock.FrameCount}: the offer opened on a decided stage or in flight");
            }
            if (w && f) Faults.Add($"frame {Clock.FrameCount}: both result panels are up");
            if ((f || w) && gm.countdownText.Any(t => t.GameObject.ActiveInHierarchy) && gm.outcome.Result == LevelResult.Failed)
                Faults.Add($"frame {Clock.FrameCount}: a countdown label over the failure");
            if (gm.outcome.IsDecided)
            {
                // A next throw set up behind the result starts its rest time again.
                if (restAtDecision < 0f) restAtDecision = gm.currentTime;
                else if (gm.currentTime < restAtDecision) Faults.Add($"frame {Clock.FrameCount}: a next throw was set up after the outcome");
            }
            (won, failed, offer) = (w, f, o);
        }

        private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;
    }
}
