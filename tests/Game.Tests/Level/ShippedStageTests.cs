using System.Diagnostics;
using System.Reflection;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// The stages that ship: every file passes the loader, and every stage is winnable and is not
/// won without a launch. The winning launches are the robust wins of the probe's grids (a win
/// whose neighbours on the grid win too); when a stage or the stickman's feel changes, the probe
/// finds new ones: <c>LevelProbe --mode M --stage N --grid --map</c>. Every stage also takes
/// seeded random launches with every stunt, watched for bodies that leave it or sit inside its
/// shapes; the probe's <c>--sweep COUNT</c> throws the same launches, and many more.
/// </summary>
public sealed class ShippedStageTests
{
    public const int StagesPerMode = 5;

    [Fact]
    public void Each_mode_ships_its_first_five_stages_and_every_file_passes_the_loader()
    {
        for (int mode = GameModes.Parkour; mode <= GameModes.Dismount; mode++)
            for (int index = 0; index < StagesPerMode; index++)
            {
                Assert.True(StageLibrary.Exists(mode, index), StageLoader.RelativePath(mode, index) + " is missing");
                var result = StageLibrary.Load(mode, index);
                Assert.True(result.Ok, result.Describe());
                Assert.Equal((mode, index + 1), (result.Stage!.Mode, result.Stage.Number));
                Assert.False(string.IsNullOrWhiteSpace(result.Stage.Name));
            }
    }

    public static TheoryData<int, int, float, float, int> Wins => new()
    {
        // mode, stage, power, angle, pose: a robust win from the stage's probe map
        { GameModes.Parkour, 1, 0.5f, 37.5f, 0 },
        { GameModes.Parkour, 2, 0.45f, 37.5f, 0 },
        { GameModes.Parkour, 3, 0.5f, 43.75f, 0 },
        { GameModes.Parkour, 4, 0.55f, 37.5f, 0 },
        { GameModes.Parkour, 5, 0.5f, 43.75f, 0 },
        { GameModes.Killer, 1, 0.5f, 12.5f, 0 },
        { GameModes.Killer, 2, 0.5f, 0f, 0 },
        { GameModes.Killer, 3, 0.45f, 6.25f, 0 },
        { GameModes.Killer, 4, 0.5f, -6.25f, 0 },
        { GameModes.Killer, 5, 0.6f, 6.25f, 0 },
        { GameModes.Dismount, 1, 0.7f, 0f, 5 },
        { GameModes.Dismount, 2, 0.85f, 0f, 5 },
        { GameModes.Dismount, 3, 0.35f, 0f, 1 },
        { GameModes.Dismount, 4, 0.95f, 0f, 5 },
        { GameModes.Dismount, 5, 0.85f, 0f, 5 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Every_shipped_stage_is_won_by_a_probed_launch_and_never_without_one(int mode, int stage, float power, float angle, int pose)
    {
        var won = StageProbe.Run(mode, stage, new ProbeLaunch(power, angle, Pose: pose));
        Assert.True(won.Won, $"{StageLoader.RelativePath(mode, stage - 1)} with {new ProbeLaunch(power, angle, Pose: pose)}: {won}");

        var idle = StageProbe.Run(mode, stage, new ProbeLaunch(0f, 0f));
        Assert.False(idle.Won, $"{StageLoader.RelativePath(mode, stage - 1)} is won without a launch: {idle}");
    }

    public static TheoryData<int, float> LessonThrows => new()
    {
        // mode, arrow angle the lesson leaves: the ring stops at 0.9 and the arrow just past a degree
        // below its lesson limit (40 in Parkour, 15 in Killer); the first Dismount run pushes from pose 0
        { GameModes.Parkour, 39.2f },
        { GameModes.Parkour, 39.7f },
        { GameModes.Killer, 14.2f },
        { GameModes.Killer, 14.6f },
        { GameModes.Dismount, 0f },
    };

    [Theory]
    [MemberData(nameof(LessonThrows))]
    public void The_guided_first_stage_of_each_mode_is_won_by_the_lessons_own_throw(int mode, float angle)
    {
        var outcome = StageProbe.Run(mode, 1, new ProbeLaunch(0.9f, angle), tutorial: true);
        Assert.True(outcome.Won, outcome.ToString());
    }

    public static TheoryData<int, int, float, float, int> LaunchesThatFoundHoles => new()
    {
        // mode, stage, power, angle, pose: launches that once left the stage through a gap
        // between two pieces (or over its far end) and fell for ever
        { GameModes.Parkour, 2, 0.2f, -3.125f, 0 },    // the slot between runway and pit floor
        { GameModes.Parkour, 4, 0.2f, -6.25f, 0 },
        { GameModes.Parkour, 5, 1f, 40.625f, 0 },      // past the end of the pit
        { GameModes.Killer, 1, 0.45f, 40.625f, 0 },    // under the wall ahead
        { GameModes.Dismount, 1, 0.25f, 0f, 2 },       // the crevice between ledge and stairs
        { GameModes.Dismount, 1, 0.1f, 0f, 7 },
        { GameModes.Dismount, 2, 0f, 0f, 7 },          // off the back of the tower
        { GameModes.Dismount, 5, 0.3f, 0f, 8 },        // the slot at the ledge's foot
    };

    [Theory]
    [MemberData(nameof(LaunchesThatFoundHoles))]
    public void Every_body_of_a_throw_stays_on_the_stage(int mode, int stage, float power, float angle, int pose)
    {
        StageProbe.FreshProfile(mode, stage);
        using var run = new StageRun(mode, stage);
        Assert.True(run.Open(), "the stage did not open");
        // The lowest piece reaches this far above the line below which a body counts as fallen out.
        float floor = run.Level!.selectedLevel!.fallLimit + StageBuilder.FallMargin;
        var outcome = run.Play(new ProbeLaunch(power, angle, Pose: pose));
        float lowest = outcome.FinalBodies.Min(b => b.Y);
        Assert.True(lowest > floor - 1f, $"{StageLoader.RelativePath(mode, stage - 1)} with {new ProbeLaunch(power, angle, Pose: pose)}: a body fell to y = {lowest:0.0}, below the stage's lowest piece at {floor:0.0} ({outcome})");
    }

    public static TheoryData<int, int, float, float, int> LaunchesThatLeftTheStage => new()
    {
        // mode, stage, power, angle, stunt: launches that once left the stage or stuck a limb in it
        { GameModes.Killer, 1, 0.49928847f, 96.65273f, 0 },     // the slot between the wall behind and the ground
        { GameModes.Killer, 4, 0.7765893f, -24.410814f, 2 },    // under the wall ahead
        { GameModes.Parkour, 5, 0.7798909f, 86.88552f, 0 },     // the slot under the runway
        { GameModes.Killer, 5, 0.974906f, 72.42672f, 5 },       // over the wall ahead
        { GameModes.Killer, 3, 0.99069124f, 76.63582f, 0 },
        { GameModes.Killer, 2, 0.79307526f, 80.759094f, 5 },
        { GameModes.Parkour, 1, 0.7880153f, 95.19467f, 5 },     // back over the wall behind
        { GameModes.Killer, 2, 0.7384192f, -12.1869955f, 2 },   // legs lodged in the ramp's thin tip
        { GameModes.Killer, 2, 0.9673747f, -22.632511f, 0 },
    };

    [Theory]
    [MemberData(nameof(LaunchesThatLeftTheStage))]
    public void A_launch_that_once_left_the_stage_keeps_every_body_on_it_and_out_of_its_shapes(int mode, int stage, float power, float angle, int stunt)
    {
        var launch = new ProbeLaunch(power, angle, stunt);
        var outcome = StageProbe.Run(mode, stage, launch, watched: true);
        Assert.NotEqual(ProbeResult.Unplayable, outcome.Result);
        Assert.False(outcome.Faults!.Any, $"{StageLoader.RelativePath(mode, stage - 1)} with {launch}: {outcome.Faults}");
    }

    /// <summary>Random launches per stage; the probe's sweep takes thousands (<c>LevelProbe --sweep 300</c>).</summary>
    public const int RandomLaunchesPerStage = 200;

    [Fact]
    public void Seeded_random_launches_with_every_stunt_keep_every_body_on_its_stage_and_out_of_its_shapes()
    {
        var jobs = new List<ProbeJob>();
        for (int mode = GameModes.Parkour; mode <= GameModes.Dismount; mode++)
            for (int stage = 1; stage <= StagesPerMode; stage++)
                jobs.AddRange(StageProbe.RandomJobs(mode, stage, RandomLaunchesPerStage));
        Assert.Equal(GameModes.Dismount * StagesPerMode * RandomLaunchesPerStage, jobs.Count);
        Assert.All(Enumerable.Range(0, StageProbe.StuntCount), stunt => Assert.Contains(jobs, j => j.Launch.Stunt == stunt));

        var outcomes = ProbePool.Run(jobs, Environment.ProcessorCount, ProbeWorker);

        var faults = new List<string>();
        for (int i = 0; i < jobs.Count; i++)
        {
            var (job, outcome) = (jobs[i], outcomes[i]);
            string what = $"{StageLoader.RelativePath(job.Mode, job.Stage - 1)} with {job.Launch}";
            if (outcome.Result == ProbeResult.Unplayable) faults.Add($"{what}: unplayable: {outcome.Message}");
            else if (outcome.Faults!.Any) faults.Add($"{what}: {outcome.Faults}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {jobs.Count} launches found a fault:\n" + string.Join("\n", faults));
    }

    /// <summary>Starts a probe worker process (the launches cannot share this process: the game's controllers are statics).</summary>
    internal static ProcessStartInfo ProbeWorker()
    {
        var probe = typeof(ShippedStageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "LevelProbePath").Value;
        Assert.True(File.Exists(probe), $"the probe was not built: {probe}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host);
        start.ArgumentList.Add(probe!);
        start.ArgumentList.Add("--worker");
        return start;
    }
}
