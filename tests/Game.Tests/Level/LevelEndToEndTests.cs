/*
 * Plays stages in headless mode scenes and checks how they end: won, failed, retried or refused.
 * Most tests build a LevelPlay, push it on with a launch or by setting the level controller's
 * state directly, step frames until a condition holds, then read the profile, the store and the
 * interface. Tests with their own stage JSON declare the TestStages before the LevelPlay, so
 * disposal in reverse order resets the stage root before the folder is deleted. GameData.Instance,
 * the stage root and hurtStick.boneBeaking are reached statically, so a test must set or restore
 * what it relies on.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>Whole stages played headless by a scripted player, from the scene opening to the result and the profile.</summary>
public sealed class LevelEndToEndTests
{
    /// <summary>A winning launch for a stage, found by the probe on a coarse grid.</summary>
    private static ProbeLaunch ProbedWin(int mode, int stage)
    {
        // Tries up to 5 x 4 = 20 launches, all four angles at power 0.5 first, and returns the
        // first that wins, so the order of the values decides which launch a test gets.
        foreach (float power in new[] { 0.5f, 0.4f, 0.6f, 0.45f, 0.55f })
            foreach (float angle in new[] { 12.5f, 25f, 37.5f, 0f })
            {
                var launch = new ProbeLaunch(power, angle);
                if (StageProbe.Run(mode, stage, launch).Won) return launch;
            }
        // Failing here names the stage, where a made-up launch would only show up later as a
        // missed win. RelativePath counts from zero, hence stage - 1.
        throw new Xunit.Sdk.XunitException($"The probe found no win for {StageLoader.RelativePath(mode, stage - 1)} on its coarse grid.");
    }

    [Fact]
    public void Parkour_stage_1_won_by_a_probed_launch_opens_stage_2_and_the_result_panel_pays_it_out()
    {
        // The search is over before the play is built, so no probe run comes between opening the
        // scene and the checks.
        var launch = ProbedWin(GameModes.Parkour, 1);
        using var play = new LevelPlay(GameModes.Parkour, 1);
        Assert.True(play.Opened);

        Assert.True(play.Run.Throw(launch));
        Assert.True(play.StepUntil(() => play.Data.IsLevelComplete, 20f));
        // State 2 is a completed stage, 1 an open one, 0 a closed one: winning the first opens the
        // second and leaves the third shut.
        Assert.Equal([2, 1, 0], play.Data.ParkourStageCompleted[..3]);
        // Level points are 100 plus 10 times the stage number, so stage 1 gives 110. They sit in
        // AmountWon until the panel pays them.
        Assert.Equal(100 + 10, play.Data.AmountWon);
        Assert.False(LevelPlay.Shown(play.Ui.panel_levelComplete));

        // The panel comes 4 s after the flag and pays the level points and the bone points at once.
        Assert.True(play.StepUntil(() => LevelPlay.Shown(play.Ui.panel_levelComplete), 5f));
        // Bone points depend on how the winning throw tumbled, so they are read rather than fixed;
        // 7 of them would make the expected currency 117.
        int bones = play.Data.BonesBreakPoints;
        Assert.Equal(110 + bones, play.Data.Currency);
        // Checks that the payout was saved as well as held in memory. The default of -1 makes a
        // missing key fail.
        Assert.Equal(110 + bones, play.Store.GetInt(GameData.pref_currency, -1));
        Assert.StartsWith("2,1,0,", play.Store.GetString(GameData.pref_parkourStages, ""));
    }

    /// <summary>
    /// Rest has to add up across a spell of motion: about half a second still, thirty frames
    /// moving, then still again. A rest count that started over with each movement would miss the
    /// last limit.
    /// </summary>
    [Fact]
    public void A_Parkour_throw_fails_once_its_rests_add_up_to_one_second()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var gm = play.Level;
        // A body moved on cue stands in for the thrown stickman, so rest and motion alternate as the test says.
        var body = play.World.CreateObject("mover", new Vector3(-30f, 30f, 0f)).AddComponent<Rigidbody>(b => b.GravityScale = 0f);
        // Puts the level in the state just after a throw, with no rest counted yet. The mover has
        // no gravity, so it rests in mid-air until it is given a velocity.
        gm.jumped = true;
        gm.currentTime = 0f;
        // The watched list is emptied first, otherwise other bodies would have a say in whether
        // the throw is at rest.
        gm.allRigidbodiesNeedsToStop.Clear();
        gm.allRigidbodiesNeedsToStop.Add(body);
        int failures = play.Data.LevelFailedCounter;

        play.StepSeconds(0.5f);
        Assert.False(play.Data.GameOver);
        // The velocity is set again before each frame, so the body counts as moving for the whole
        // spell.
        for (int i = 0; i < 30; i++) { body.Velocity = new Vector2(1f, 0f); play.Step(); }
        Assert.False(play.Data.GameOver);
        body.Velocity = Vector2.Zero;
        // With 0.5 s already counted, about 0.5 s more is due. The limit of 0.6 s can be met only
        // if the first half was kept.
        Assert.True(play.StepUntil(() => play.Data.GameOver, 0.6f));
        // Another second of steps gives a repeated failure time to show; the counter must still be
        // up by exactly one.
        play.StepSeconds(1f);
        Assert.Equal(failures + 1, play.Data.LevelFailedCounter);
        Assert.True(LevelPlay.Shown(play.Ui.panel_levelFailed));
    }

    /// <summary>
    /// Shared by both Killer tests. Their expected 4 throws and 3 enemies follow from the three
    /// enemies here, so adding one changes those numbers.
    /// </summary>
    private const string ThreeEnemies = """
        { "format": 1, "mode": "killer", "stage": 1, "objects": [
          { "prefab": "block", "name": "ground", "position": [4, 0], "params": { "width": 40, "height": 8 } },
          { "prefab": "enemy", "name": "a", "position": [9, 1.025] },
          { "prefab": "enemy", "name": "b", "position": [13, 1.025] },
          { "prefab": "enemy", "name": "c", "position": [17, 1.025] } ] }
        """;

    /// <summary>
    /// Kills are reported straight to the level controller, without a throw, so the test covers the
    /// counting and the countdown and not the hits.
    /// </summary>
    [Fact]
    public void A_Killer_stage_with_three_enemies_gives_four_throws_and_the_last_kill_counts_down_to_the_win()
    {
        using var stages = new TestStages().Add(GameModes.Killer, 1, ThreeEnemies);
        using var play = new LevelPlay(GameModes.Killer, 1, stages);
        var gm = play.Level;
        Assert.Equal((4, 3), (gm.life, gm.totalEnemies));
        Assert.Equal("4", play.Ui.txt_life!.Content);
        Assert.Equal("3", play.Ui.txt_enemy!.Content);

        var enemies = gm.selectedLevel!.enemies;
        Assert.Equal(3, enemies.Length);
        gm.EnemyKilled(enemies[0]);
        // The same enemy reported twice counts once: the total goes from 3 to 2 and stays there.
        gm.EnemyKilled(enemies[0]);
        Assert.Equal(2, gm.totalEnemies);
        gm.EnemyKilled(enemies[1]);
        gm.EnemyKilled(enemies[2]);
        Assert.Equal(0, gm.totalEnemies);

        // Three seconds of game time (stretched by the kill's slow motion), then one label a
        // second, then the stage is complete.
        var clock = play.World.Clock;
        // Times are taken from the game clock, not from frames, so the marks stay at 3, 4, 5 and 6
        // seconds however many frames the slow motion adds.
        float killed = clock.Time;
        var shownAt = new float[gm.countdownText.Length];
        // The condition also records. StepUntil calls it before each frame, so each label's first
        // visible moment is noted; 0 means not seen yet, which keeps later calls from overwriting
        // it.
        Assert.True(play.StepUntil(() =>
        {
            for (int i = 0; i < shownAt.Length; i++)
                if (shownAt[i] == 0f && LevelPlay.Shown(gm.countdownText[i].GameObject)) shownAt[i] = clock.Time - killed;
            return play.Data.IsLevelComplete;
        }, 30f));
        float completed = clock.Time - killed;
        Assert.Equal(3f, shownAt[0], 0.05f);
        Assert.Equal(4f, shownAt[1], 0.05f);
        Assert.Equal(5f, shownAt[2], 0.05f);
        Assert.Equal(6f, completed, 0.05f);
        Assert.Equal([2, 1], play.Data.KillerStageCompleted[..2]);
        Assert.Equal(110, play.Data.AmountWon);
    }

    /// <summary>
    /// Follows one spent throw through to the next: a life goes, the enemies stay, and the scene
    /// returns to its state before the throw.
    /// </summary>
    [Fact]
    public void A_Killer_throw_that_kills_nobody_puts_the_stickman_back_for_the_next_throw()
    {
        using var stages = new TestStages().Add(GameModes.Killer, 1, ThreeEnemies);
        using var play = new LevelPlay(GameModes.Killer, 1, stages);
        var gm = play.Level;
        var start = gm.initialPosition;

        // Too weak to reach anyone.
        Assert.True(play.Run.Throw(new ProbeLaunch(0.08f, 0f)));
        // When Throw returns, the jump is already over: jumped is false again and one of the four
        // lives is gone.
        Assert.False(gm.jumped);
        Assert.Equal(3, gm.life);
        Assert.Equal(3, gm.totalEnemies);

        Assert.True(play.StepUntil(() => play.Run.ReadyToThrow, 5f));
        Assert.Null(gm.jumpCharacter);
        Assert.True(gm.stickmanAnimated!.GameObject.ActiveInHierarchy);
        // The figure must stand exactly where it stood when the scene opened, or the same launch
        // would fly differently the second time.
        Assert.Equal(start, gm.stickmanAnimated.bodyParts.main!.Transform.Position);
        Assert.Equal("START", play.Ui.txt_start!.Content);
        // The rest count has to be back at zero, or the next throw would start with part of its
        // second used up.
        Assert.Equal(0f, gm.currentTime);
        Assert.False(play.Data.GameOver);

        // And the next throw goes off like the first.
        Assert.True(play.Run.Throw(new ProbeLaunch(0.08f, 0f)));
        Assert.Equal(2, gm.life);
    }

    /// <summary>
    /// Won on counts alone: one flip and two seconds in the air. The test's 2.5 s meets this and
    /// its 0.5 s does not.
    /// </summary>
    private const string NonFlagDismount = """
        { "format": 1, "mode": "dismount", "stage": 1, "startPoint": "s", "objective": { "flips": 1, "airTime": 2 },
          "objects": [ { "prefab": "block", "name": "floor", "position": [0, 0], "params": { "width": 30, "height": 4 } },
                       { "prefab": "point", "name": "s", "position": [0, 0] } ] }
        """;

    /// <summary>
    /// Asks for the flag as well as one flip, so neither is enough without the other.
    /// </summary>
    private const string FlagDismount = """
        { "format": 1, "mode": "dismount", "stage": 1, "startPoint": "s", "objective": { "flips": 1, "isFlagLevel": true },
          "objects": [ { "prefab": "block", "name": "floor", "position": [0, 0], "params": { "width": 30, "height": 4 } },
                       { "prefab": "point", "name": "s", "position": [0, 0] },
                       { "prefab": "flag", "name": "f", "position": [12, 0] } ] }
        """;

    public static TheoryData<string, bool, bool, bool, int> DismountResults => new()
    {
        // stage, counts met, flag reached, won, level ends counted
        { NonFlagDismount, true, false, true, 2 },
        { NonFlagDismount, false, false, false, 1 },
        { FlagDismount, true, false, false, 0 },
        { FlagDismount, true, true, true, 1 },
        { FlagDismount, false, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(DismountResults))]
    public void A_Dismount_run_is_judged_at_rest_by_its_objectives(string stage, bool countsMet, bool flagReached, bool won, int levelEnds)
    {
        using var stages = new TestStages().Add(GameModes.Dismount, 1, stage);
        using var play = new LevelPlay(GameModes.Dismount, 1, stages);
        var gm = play.Level;
        // The bone count is static and adds 10 points a bone to the score, so a leftover from
        // another test would spoil the expected sums.
        hurtStick.boneBeaking = 0;
        int endsBefore = play.Data.TimesLevelEnd;

        // The results are written straight into the controller and the countdown started by hand,
        // so no throw has to produce them.
        gm.totalFlips = countsMet ? 1 : 0;
        gm.totalTimeInAir = countsMet ? 2.5f : 0.5f;
        gm.ReachedFlag = flagReached;
        gm.StartCountdown();
        // One second per countdown label, then the verdict.
        Assert.True(play.StepUntil(() => play.Data.GameOver, 3.5f));
        Assert.Equal(won, play.Data.IsLevelComplete);
        // Air time gives 30 points a second and a flip 150: 2.5 s and one flip make 75 + 150,
        // while 0.5 s and no flip make 15.
        Assert.Equal(countsMet ? 75 + 150 : 15, gm.dismountScore);
        // The expected counter is taken modulo 2: from 0, two counted ends read 0 and one reads 1.
        Assert.Equal((endsBefore + levelEnds) % 2, play.Data.TimesLevelEnd);
        if (won) Assert.Equal([2, 1], play.Data.DismountStageCompleted[..2]);
        else Assert.Equal([1, 0], play.Data.DismountStageCompleted[..2]);
    }

    /// <summary>
    /// The sum is 30 a second of air time, 150 a flip, 10 a bone and 20 a vehicle part. Air points
    /// are cut down to a whole number, not rounded: 0.03 s is 0.9 and gives 0, 0.999 s is 29.97 and
    /// gives 29.
    /// </summary>
    [Fact]
    public void A_Dismount_score_adds_air_time_flips_bones_and_vehicle_parts()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        Assert.Equal(75 + 150 + 30 + 20, GameManager.DismountScoreOf(2.5f, 1, 3, 1));
        Assert.Equal(0, GameManager.DismountScoreOf(0.03f, 0, 0, 0));
        Assert.Equal(29, GameManager.DismountScoreOf(0.999f, 0, 0, 0));
    }

    /// <summary>
    /// Counts the requests and reports Shown within the call itself, so no request is left pending.
    /// </summary>
    private sealed class CountingReview : IReviewPrompt
    {
        public int Requests;
        public void RequestReview(Action<ReviewStatus> completed)
        {
            Requests++;
            completed(ReviewStatus.Shown);
        }
    }

    /// <summary>
    /// Plays a failure and then a win in the same LevelPlay, so the level end counter and the
    /// review service carry over from one attempt to the next.
    /// </summary>
    [Fact]
    public void A_failed_stage_never_asks_for_a_review_and_the_next_won_one_does_once_its_result_panel_is_up()
    {
        var win = ProbedWin(GameModes.Parkour, 1);
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var review = new CountingReview();
        play.World.Services.Set<IReviewPrompt>(review);
        // Well past the second level end: only the kind of end decides now.
        play.Data.TimesLevelEnd = 3;

        Assert.True(play.Run.Throw(new ProbeLaunch(0.05f, 0f)));
        Assert.True(play.StepUntil(() => LevelPlay.Shown(play.Ui.panel_levelFailed), 6f));
        // Five more seconds after the panel give a delayed request time to turn up before the
        // count is checked.
        play.StepSeconds(5f);
        Assert.Equal(0, review.Requests);
        // The failure counts as a level end, 3 to 4, but does not clear the counter. Only the win
        // further down brings it to 0.
        Assert.True(play.Data.TimesLevelEnd >= 4);

        play.Ui.RestartLevel();
        Assert.True(play.StepUntil(() => play.Run.ReadyToThrow, 10f));
        // The restarted scene has not had its opening camera skipped as the first one had, so that
        // is done here before the throw.
        play.Level.cameraController?.Skip();
        play.Step();
        Assert.True(play.Run.Throw(win));
        Assert.True(play.StepUntil(() => play.Data.IsLevelComplete, 20f));
        // The win clears the counter at once, while the request itself is still to come.
        Assert.Equal(0, play.Data.TimesLevelEnd);
        // The question waits for the result panel, so it never covers the winning throw.
        Assert.Equal(0, review.Requests);
        Assert.True(play.StepUntil(() => LevelPlay.Shown(play.Ui.panel_levelComplete), 5f));
        Assert.True(play.StepUntil(() => review.Requests > 0, 3f));
        // Waits on after the first request, so a second one would be caught.
        play.StepSeconds(3f);
        Assert.Equal(1, review.Requests);
    }

    [Fact]
    public void The_same_stage_launch_and_seed_end_the_same_way_to_the_last_body()
    {
        var launch = new ProbeLaunch(0.55f, 20f);
        var first = StageProbe.Run(GameModes.Killer, 2, launch, seed: 7);
        var second = StageProbe.Run(GameModes.Killer, 2, launch, seed: 7);

        Assert.Equal(first.ToString(), second.ToString());
        Assert.Equal(first.Frames, second.Frames);
        // Two empty lists would compare equal and prove nothing, so there must be bodies to
        // compare.
        Assert.NotEmpty(first.FinalBodies);
        Assert.Equal(first.FinalBodies, second.FinalBodies);
    }

    /// <summary>A store that notes every key written once it is armed.</summary>
    private sealed class WatchedStore : IKeyValueStore
    {
        private readonly InMemoryKeyValueStore inner = new();
        public readonly List<string> Written = new();
        /// <summary>
        /// Stays off while the fresh profile is written, so that Written holds just what the scene
        /// does afterwards.
        /// </summary>
        public bool Armed;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Note(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Note(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Note(key); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        /// <summary>
        /// A deletion is noted like a write, since it changes the profile too.
        /// </summary>
        public void DeleteKey(string key) { Note(key); inner.DeleteKey(key); }
        /// <summary>
        /// The action is passed on as it is; setters it calls on this store still go through Note.
        /// </summary>
        public void Atomically(Action writes) => inner.Atomically(writes);
        public void Dispose() { }
        private void Note(string key) { if (Armed) Written.Add(key); }
    }

    /// <summary>
    /// Builds the run by hand because LevelPlay brings its own store, while this test needs one
    /// that records keys. The width of -2 is what gets the file refused.
    /// </summary>
    [Fact]
    public void A_stage_whose_file_is_refused_says_why_and_leaves_the_profile_as_it_was()
    {
        using var stages = new TestStages().Add(GameModes.Parkour, 1, """
            { "format": 1, "mode": "parkour", "stage": 1, "endPoint": "flag",
              "objects": [ { "prefab": "block", "name": "floor", "params": { "width": -2, "height": 1 } },
                           { "prefab": "flag", "name": "flag" } ] }
            """);
        var store = new WatchedStore();
        StageProbe.FreshProfile(GameModes.Parkour, 1, store);
        store.Armed = true;
        StageLibrary.UseRoot(stages.Folder);
        var run = new StageRun(GameModes.Parkour, 1);
        try
        {
            Assert.False(run.Open(3f));
            // The message has to lead a stage author to the spot: the file, the object by name and
            // the parameter.
            string? message = run.Level!.stageMessage!.Message;
            Assert.NotNull(message);
            Assert.Contains("parkour/01.json", message);
            Assert.Contains("object 'floor'", message);
            Assert.Contains("params.width", message);
            Assert.True(LevelPlay.Shown(run.Level.stageMessage.GameObject));
            Assert.Null(run.Level.selectedLevel);
            // Sixty frames give the scene time to write something late. The check covers the stage
            // list, the currency and the first-play flag, not other keys.
            run.Step(60);
            Assert.DoesNotContain(store.Written, k => k is GameData.pref_parkourStages or GameData.pref_currency or GameData.pref_isFirstPlay);
            Assert.Equal([1, 0], GameData.Instance.ParkourStageCompleted[..2]);
        }
        finally
        {
            // Runs even when a check fails. The root is static, so left alone it would point later
            // tests at a folder that is about to be deleted.
            run.Dispose();
            StageLibrary.UseRoot(null);
        }
    }
}
