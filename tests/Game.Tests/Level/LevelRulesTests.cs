/*
 * Checks single rules of the level controller and its neighbours: launch speed, rest, completion,
 * finish, hazards, solver settings, objectives, tally and keyboard. Most tests open a LevelPlay,
 * set profile or level fields to the edge in question, call the one method or press the one key
 * that triggers the rule, and compare the result with worked numbers. The clean-up rule runs in a
 * bare HeadlessHost instead. Custom stages come from JSON through TestStages. The bone count in
 * hurtStick is static, so tests that score a run set it first.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The level controller's rules on the edges that matter, each in a real mode scene.</summary>
public sealed class LevelRulesTests
{
    /// <summary>
    /// A template, not valid JSON until Flat has replaced NN and HP. The replacement is
    /// case-sensitive, so the hP inside highPerformance is left alone.
    /// </summary>
    private const string FlatParkour = """
        { "format": 1, "mode": "parkour", "stage": NN, "endPoint": "flag", "highPerformance": HP, "objects": [
          { "prefab": "block", "name": "floor", "position": [10, 0], "params": { "width": 60, "height": 6 } },
          { "prefab": "flag", "name": "flag", "position": [30, 0] } ] }
        """;

    /// <summary>
    /// The number goes into both the file's path and its stage field, so the two agree.
    /// </summary>
    private static TestStages Flat(int number, bool highPerformance = false) => new TestStages().Add(GameModes.Parkour, number,
        FlatParkour.Replace("NN", number.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("HP", highPerformance ? "true" : "false"));

    /// <summary>
    /// The 1.825 is the power level 3.65 times the chosen power 0.5. Stages 3 and 5 multiply it by
    /// 75, giving 136.875, and stage 6 by 80, giving 146, so the step lies between 5 and 6. Stunt 3
    /// adds a factor of 1.3, giving 177.94.
    /// </summary>
    public static TheoryData<int, int, float> LaunchSpeeds => new()
    {
        // stage number, stunt, speed along the arrow right after the jump, at power 0.5 and jump speed 0.5
        { 3, 0, 1.825f * 75f },
        { 5, 0, 1.825f * 75f },
        { 6, 0, 1.825f * 80f },
        { 3, 3, 1.825f * 1.3f * 75f },
    };

    /// <summary>
    /// Goes through the real controls: press and release to set the power, wait for the arrow and
    /// slowed time, set the angle, then press again to throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(LaunchSpeeds))]
    public void The_jump_sets_the_ragdolls_speed_from_power_character_and_stage(int stage, int stunt, float speed)
    {
        using var stages = Flat(stage);
        using var play = new LevelPlay(GameModes.Parkour, stage, stages);
        var gm = play.Level;
        play.Data.JumpPowerMultiplier = 0.5f;
        play.Data.SelectedStunt = stunt;
        if (stunt != 0) play.Data.Stunts = [stunt];
        // The power is set by hand, because holding the button for a time would not give exactly
        // 0.5.
        play.Data.Power = 0.5f;
        gm.StartButton(true);
        gm.StartButton(false);
        Assert.True(play.StepUntil(() => LevelPlay.Shown(gm.stickmanAnimated!.directionArrow!.GameObject), 5f));
        Assert.Equal(GameManager.AimTimeScale, play.World.Clock.TimeScale);
        // A fixed angle makes the direction of the launch checkable; it is recovered below from
        // the velocity with Atan2.
        gm.stickmanAnimated!.directionArrow!.ZValue = 30f;

        play.Ui.startButton!.GetComponent<Button>()!.Click();

        Assert.True(gm.jumped);
        // The throw has to end the slowed time of the aim, or the flight would run at the aiming
        // speed.
        Assert.Equal(1f, play.World.Clock.TimeScale);
        Assert.Equal(3.65f, gm.currentPower, 0.0001f);
        var v = gm.temp_rb!.Velocity;
        Assert.Equal(speed, v.Length(), 0.01f);
        Assert.Equal(30f, MathHelper.ToDegrees(MathF.Atan2(v.Y, v.X)), 0.01f);
        if (stunt == 3) Assert.Equal(-40f, gm.jumpCharacter!.Transform.Rotation, 0.01f);
        // The life count runs below zero in Parkour and does not stop the throw.
        Assert.Equal(-2, gm.life);
    }

    /// <summary>
    /// With the multiplier at 0.5 each call halves the distance to the ceiling of 4.3: 0.65 is left
    /// at 3.65 and 0.325 at 3.975.
    /// </summary>
    [Fact]
    public void Each_throw_of_a_scene_brings_the_power_level_nearer_its_ceiling()
    {
        using var play = new LevelPlay(GameModes.Killer, 2);
        var gm = play.Level;
        play.Data.JumpPowerMultiplier = 0.5f;
        gm.addForce();
        Assert.Equal(3.65f, gm.currentPower, 0.0001f);
        gm.addForce();
        Assert.Equal(3.975f, gm.currentPower, 0.0001f);
    }

    /// <summary>
    /// In this mode the release of the button pushes at once, with no aiming step. At full power
    /// the impulse is 0.8 x 30 x 4.3 = 103.2.
    /// </summary>
    [Fact]
    public void A_Dismount_push_without_an_object_is_an_impulse_of_point_eight_times_thirty_times_the_ceiling()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        var gm = play.Level;
        var body = gm.poseHandler!.PartToAddForce!;
        // The velocity before the push is kept because the body may already be moving; only the
        // change belongs to the push.
        var before = body.Velocity;
        play.Data.Power = 1f;

        gm.StartButton(false);

        Assert.True(gm.jumped);
        // Change in speed times mass gives back the impulse, so the check holds whatever the part
        // weighs.
        Assert.Equal(0.8f * 30f * 4.3f, (body.Velocity - before).X * body.Mass, 0.05f);
        Assert.Equal(4.3f, gm.currentPower);
    }

    /// <summary>
    /// A kinematic body counts as moving even when it stands still: the watched speed reads 1, the
    /// rest count never starts, and five seconds bring no game over.
    /// </summary>
    [Fact]
    public void A_kinematic_body_among_the_watched_keeps_the_throw_from_ever_resting()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var gm = play.Level;
        var still = play.World.CreateObject("still", new Vector3(-30f, 30f, 0f)).AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        gm.allRigidbodiesNeedsToStop.Clear();
        gm.allRigidbodiesNeedsToStop.Add(still);
        gm.jumped = true;

        play.StepSeconds(5f);

        Assert.Equal(1f, gm.GetVelocityOfMovingObjects());
        Assert.False(play.Data.GameOver);
        Assert.Equal(0f, gm.currentTime);
    }

    /// <summary>
    /// The body starts one unit below the fall limit and keeps falling, so its speed alone would
    /// never count as rest. The throw can end in time only if such a body is left out.
    /// </summary>
    [Fact]
    public void A_body_fallen_out_of_the_stage_no_longer_holds_the_throw_open()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var gm = play.Level;
        var falling = play.World.CreateObject("falling", new Vector3(0f, gm.selectedLevel!.fallLimit - 1f, 0f)).AddComponent<Rigidbody>();
        gm.allRigidbodiesNeedsToStop.Clear();
        gm.allRigidbodiesNeedsToStop.Add(falling);
        gm.jumped = true;

        // Allows for the one second of rest that ends a throw, with half a second to spare.
        Assert.True(play.StepUntil(() => play.Data.GameOver, 1.5f));
        Assert.False(play.Data.IsLevelComplete);
    }

    /// <summary>
    /// Indexes count from zero, so index 3 is stage 4 and pays 100 + 40 = 140, and index 34 pays
    /// 450. Dismount stages pay no level points. A stage already at 2 pays nothing and leaves the
    /// next one closed. Rows with a single state after are the last stage of their mode.
    /// </summary>
    public static TheoryData<int, int, int, int[], int> Completions => new()
    {
        // mode, stage index, its state before, states of index and next after, level points
        { GameModes.Parkour, 3, 1, [2, 1], 140 },
        { GameModes.Parkour, 3, 2, [2, 0], 0 },
        { GameModes.Parkour, 34, 1, [2], 450 },
        { GameModes.Killer, 0, 1, [2, 1], 110 },
        { GameModes.Dismount, 4, 1, [2, 1], 0 },
        { GameModes.Dismount, 22, 1, [2], 0 },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void A_first_completion_opens_the_next_stage_and_pays_level_points_once(int mode, int index, int before, int[] after, int points)
    {
        // The scene opens on stage 1 whatever the row says; CurrentLevel is moved afterwards, and
        // the completion goes by that.
        using var play = new LevelPlay(mode, 1);
        var data = play.Data;
        // This must be the profile's own array, since the starting state is written through it and
        // the result read back from it.
        var stages = mode switch { GameModes.Killer => data.KillerStageCompleted, GameModes.Dismount => data.DismountStageCompleted, _ => data.ParkourStageCompleted };
        stages[index] = before;
        data.CurrentLevel = index;
        data.AmountWon = 0;

        play.Level.IncreaseScoreAndLevel();

        // The end of the slice is capped at the array's length, so the last stage compares one
        // state instead of reading past the end.
        Assert.Equal(after, stages[index..Math.Min(stages.Length, index + 2)]);
        Assert.Equal(points, data.AmountWon);
    }

    /// <summary>
    /// The same call that turns [1, 0] into [2, 1] in a normal run leaves it alone when freeTrial
    /// is set.
    /// </summary>
    [Fact]
    public void A_free_trial_records_nothing()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        play.Level.freeTrial = true;
        play.Level.IncreaseScoreAndLevel();
        Assert.Equal([1, 0], play.Data.DismountStageCompleted[..2]);
    }

    /// <summary>
    /// CurrentLevel already stands at the total, so the skip must not raise it further; the stage
    /// is reloaded and set to start by itself.
    /// </summary>
    [Fact]
    public void A_skip_after_a_failure_on_the_last_stage_restarts_that_stage()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var data = play.Data;
        data.CurrentLevel = data.TotalParkourStages;
        data.WasLastLevelFailed = true;
        play.Level.SkipLevel();
        Assert.Equal(data.TotalParkourStages, data.CurrentLevel);
        Assert.True(data.CanAutoStartLevel);
        // No frame is stepped after the skip, so the scene change is still pending. A mode's scene
        // index is its mode number.
        Assert.Equal(GameModes.Parkour, play.World.PendingSceneIndex);
    }

    /// <summary>
    /// An enemy part touches the flag first and must leave no trace, then each part of the player's
    /// ragdoll touches it in turn.
    /// </summary>
    [Fact]
    public void The_finish_fires_once_for_the_player_and_never_for_an_enemy()
    {
        using var play = new LevelPlay(GameModes.Killer, 1, new TestStages().Add(GameModes.Killer, 1, """
            { "format": 1, "mode": "killer", "stage": 1, "objects": [
              { "prefab": "block", "name": "floor", "position": [10, 0], "params": { "width": 60, "height": 6 } },
              { "prefab": "enemy", "name": "e", "position": [20, 1.025] },
              { "prefab": "flag", "name": "flag", "position": [30, 0] } ] }
            """));
        var gm = play.Level;
        var flag = play.World.FindObjectsOfType<CollisionAndTriggerCheck>().Single(c => c.CompareTag("Finish"));
        var enemyPart = gm.selectedLevel!.enemies[0].GetComponentInChildren<Collider>()!;
        flag.OnTriggerEnter(enemyPart);
        // Read this flag by its behaviour, not its name: it is false until the player touches the
        // finish and true from then on.
        Assert.False(flag.NotTriggered);

        // The ragdoll is switched on by hand, in place of a throw, before its parts touch the
        // flag.
        gm.jumpCharacter!.SetActive(true);
        var parts = gm.jumpCharacter.GetComponentsInChildren<Collider>();
        // Several parts are needed, or the check that the finish fires once would prove nothing.
        Assert.True(parts.Length > 3);
        foreach (var part in parts) flag.OnTriggerEnter(part);

        Assert.True(flag.NotTriggered);
        Assert.True(play.Data.IsLevelComplete);
        // One level end for all those touches shows that the later parts were ignored.
        Assert.Equal(1, play.Data.TimesLevelEnd);
        Assert.Same(flag.GetComponentInChildren<TweenAnimation>(true), play.Data.FlagAnimation);
        Assert.True(((TweenAnimation)play.Data.FlagAnimation!).IsPlaying);
        Assert.False(LevelPlay.Shown(play.Ui.panel_levelComplete));
        // The panel follows about four seconds after the finish, so it is hidden at first and due
        // within 4.5.
        Assert.True(play.StepUntil(() => LevelPlay.Shown(play.Ui.panel_levelComplete), 4.5f));
    }

    /// <summary>
    /// The finish comes first and the death second, because it is the death that has to stop an
    /// animation already running.
    /// </summary>
    [Theory]
    [InlineData("burn")]
    [InlineData("acid")]
    [InlineData("shock")]
    public void A_hazard_death_after_the_finish_stops_the_flag_waving(string hazard)
    {
        using var stages = Flat(1);
        using var play = new LevelPlay(GameModes.Parkour, 1, stages);
        var gm = play.Level;
        var flag = play.World.FindObjectsOfType<CollisionAndTriggerCheck>().Single(c => c.CompareTag("Finish"));
        gm.jumpCharacter!.SetActive(true);
        flag.OnTriggerEnter(gm.jumpCharacter.GetComponentInChildren<Collider>()!);
        var waving = play.Data.FlagAnimation!;
        // Lets the waving get under way, so that the stop seen later is a real change.
        play.StepSeconds(0.2f);
        Assert.True(waving.IsPlaying);

        var player = gm.characterScript!;
        if (hazard == "burn") player.Burn();
        else if (hazard == "acid") player.InAcid();
        else player.Electrocute();
        Assert.True(play.StepUntil(() => gm.isPlayerDead, 10f));

        Assert.False(waving.IsPlaying);
        // IsPlaying alone could be false while the flag still turned, so the rotation is compared
        // across another half second.
        float still = waving.Transform.LocalRotation;
        play.StepSeconds(0.5f);
        Assert.Equal(still, waving.Transform.LocalRotation);
    }

    /// <summary>
    /// The level keeps the iteration counts it found, adds 20 to each while active and puts them
    /// back when it is deactivated. Without that the raised counts would stay in the world's
    /// physics.
    /// </summary>
    [Fact]
    public void A_stage_that_needs_an_exact_solver_raises_the_iterations_while_shown()
    {
        using var stages = Flat(1, highPerformance: true);
        using var play = new LevelPlay(GameModes.Parkour, 1, stages);
        var level = play.Level.selectedLevel!;
        var physics = play.World.Physics;
        Assert.Equal(level.origVelocityIteration + 20, physics.VelocityIterations);
        Assert.Equal(level.origPositionIteration + 20, physics.PositionIterations);

        level.GameObject.SetActive(false);

        Assert.Equal(level.origVelocityIteration, physics.VelocityIterations);
        Assert.Equal(level.origPositionIteration, physics.PositionIterations);
    }

    /// <summary>
    /// Covers three set-ups of the same component: waiting for children, a fixed delay, and
    /// neither, in which case the object stays.
    /// </summary>
    [Fact]
    public void An_object_that_waits_for_its_children_goes_within_a_second_of_the_last()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("debris");
        var children = Enumerable.Range(0, 3).Select(i => host.World.CreateObject("piece " + i, parent.Transform)).ToArray();
        parent.AddComponent<DestroyObjectAfter>(d => d.afterZeroChild = true);
        host.StepSeconds(1.5f);
        foreach (var c in children)
        {
            // Checked before each child is destroyed, so the parent is seen to outlive the wait at
            // the start and the loss of the first two pieces.
            Assert.False(parent.IsDestroyed);
            host.World.Destroy(c);
            host.StepSeconds(0.4f);
        }
        Assert.True(host.StepUntil(() => parent.IsDestroyed, 1f));

        var timed = host.World.CreateObject("timed");
        timed.AddComponent<DestroyObjectAfter>(d => d.delay = 0.5f);
        var kept = host.World.CreateObject("kept");
        kept.AddComponent<DestroyObjectAfter>();
        // The delay of 0.5 s is bracketed: still there after 0.4 s, gone after 0.6 s.
        host.StepSeconds(0.4f);
        Assert.False(timed.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(timed.IsDestroyed);
        host.StepSeconds(3f);
        Assert.False(kept.IsDestroyed);
    }

    /// <summary>
    /// The goals are 2 flips and 1 broken bone. The first flip must not tick its row, the second
    /// does, and further events still count.
    /// </summary>
    [Fact]
    public void Each_Dismount_objective_is_reported_once()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1, new TestStages().Add(GameModes.Dismount, 1, """
            { "format": 1, "mode": "dismount", "stage": 1, "startPoint": "s", "objective": { "flips": 2, "bonesBreaks": 1 },
              "objects": [ { "prefab": "block", "name": "floor", "position": [0, 0], "params": { "width": 30, "height": 4 } },
                           { "prefab": "point", "name": "s", "position": [0, 0] } ] }
            """));
        var gm = play.Level;
        var rows = play.Ui.objectiveUIs;
        // Takes the first visible row of the type and throws if there is none, so a hidden row
        // cannot pass for the right one.
        ObjectiveUI Row(ObjectiveUI.ObjectiveType t) => rows.First(r => r.objectiveType == t && LevelPlay.Shown(r.GameObject));

        gm.FlipsCount();
        Assert.False(gm.Flips);
        Assert.False(LevelPlay.Shown(Row(ObjectiveUI.ObjectiveType.Flips).checkMark));
        gm.FlipsCount();
        gm.FlipsCount();
        gm.BoneBoke();
        gm.BoneBoke();
        // The counters run past their goals, 3 flips of 2 and 2 bones of 1, while the completed
        // flags stay set.
        Assert.Equal((3, 2, true, true), (gm.totalFlips, gm.bonesBreak, gm.Flips, gm.boneBreakComplete));
        Assert.True(LevelPlay.Shown(Row(ObjectiveUI.ObjectiveType.Flips).checkMark));
        Assert.True(LevelPlay.Shown(Row(ObjectiveUI.ObjectiveType.BoneBreak).checkMark));
    }

    /// <summary>
    /// Fills in the run by hand: 1.5 s in the air gives 45, two flips 300 and four bones 40,
    /// together 385.
    /// </summary>
    [Fact]
    public void The_Dismount_tally_breaks_the_run_down_and_offers_the_skip_after_the_third_failure()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        var gm = play.Level;
        var tally = play.Ui.panel_levelEndDismount!.GetComponent<DismountLevelEnd>()!;
        gm.totalTimeInAir = 1.5f;
        gm.totalFlips = 2;
        hurtStick.boneBeaking = 4;
        // No countdown runs here to work out the score, so it is set with the same formula before
        // the panel is shown.
        gm.dismountScore = GameManager.DismountScoreOf(1.5f, 2, 4, 0);
        // Two failures are already on record, so this one is the third, at which the skip button
        // appears.
        play.Data.LevelFailedCounter = 2;
        play.Data.GameOver = true;

        play.Ui.ShowLevelFailed();
        // One frame lets the tally fill its texts before they are read.
        play.Step();

        Assert.Equal("45\n300\n 40", tally.txt_scoreNumbers!.Content);
        Assert.Equal("385", tally.txt_scoreTotal!.Content);
        Assert.True(LevelPlay.Shown(tally.levelFailTitle));
        Assert.False(LevelPlay.Shown(tally.levelCompleteTitle));
        Assert.False(LevelPlay.Shown(tally.btn_next!.GameObject));
        Assert.True(LevelPlay.Shown(tally.btn_skip!.GameObject));
        Assert.Equal(385, play.Data.ScoreAchiev);
    }

    /// <summary>
    /// With nothing scored the total is left blank rather than showing 0, while the three lines of
    /// the breakdown still show their zeros.
    /// </summary>
    [Fact]
    public void A_run_scored_zero_shows_an_empty_total()
    {
        using var play = new LevelPlay(GameModes.Dismount, 1);
        var tally = play.Ui.panel_levelEndDismount!.GetComponent<DismountLevelEnd>()!;
        // Clears the static bone count, which would otherwise put points into a run meant to score
        // none.
        hurtStick.boneBeaking = 0;
        play.Data.GameOver = true;
        play.Ui.ShowLevelFailed();
        play.Step();
        Assert.Equal("", tally.txt_scoreTotal!.Content);
        Assert.Equal("0\n0\n 0", tally.txt_scoreNumbers!.Content);
    }

    /// <summary>
    /// Walks the whole path by keys: Space held and released sets the power, Up turns the arrow,
    /// Space again throws and Escape pauses. A frame is stepped after each press and each release
    /// so that both are noticed.
    /// </summary>
    [Fact]
    public void The_keyboard_presses_the_same_controls_a_finger_would()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var gm = play.Level;
        var input = play.World.Input;
        var arrow = gm.stickmanAnimated!.directionArrow!;

        input.PressKey(Keys.Space);
        play.StepSeconds(0.35f);
        input.ReleaseKey(Keys.Space);
        play.Step();
        // The range is wide because the power depends on how long the key was held in whole
        // frames.
        Assert.InRange(play.Data.Power, 0.3f, 0.7f);
        Assert.True(play.StepUntil(() => LevelPlay.Shown(arrow.GameObject), 3f));

        input.PressKey(Keys.Up);
        play.StepSeconds(0.3f);
        input.ReleaseKey(Keys.Up);
        play.Step();
        float aimed = arrow.ZValue;
        Assert.True(aimed > 5f);
        play.StepSeconds(0.1f);
        // After the release the arrow must stand exactly still, so a later throw goes where it was
        // aimed.
        Assert.Equal(aimed, arrow.ZValue);

        input.PressKey(Keys.Space);
        play.Step();
        input.ReleaseKey(Keys.Space);
        play.Step();
        Assert.True(gm.jumped);

        input.PressKey(Keys.Escape);
        play.Step();
        input.ReleaseKey(Keys.Escape);
        play.Step();
        Assert.True(play.Ui.timeManager!.isPaused);
        // A pause is a time scale of zero, checked along with the pause flag.
        Assert.Equal(0f, play.World.Clock.TimeScale);
    }
}
