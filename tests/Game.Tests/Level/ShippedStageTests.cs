using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// The stages that ship: every file passes the loader, and every stage is winnable and is not
/// won without a launch. The winning launches are the robust wins of the probe's grids (a win
/// whose neighbours on the grid win too); when a stage or the stickman's feel changes, the probe
/// finds new ones: <c>LevelProbe --mode M --stage N --grid --map</c>.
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
        { GameModes.Killer, 5, 0.5f, 12.5f, 0 },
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
}

