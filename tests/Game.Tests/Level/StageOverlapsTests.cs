using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// A stage that places a moving body inside one of its fixed shapes is refused by the loader,
/// naming the object, the part and the shape; one that places it clear of them plays.
/// </summary>
public sealed class StageOverlapsTests
{
    /// <summary>Height of an enemy's hips above its soles: an enemy stands on a surface placed this far above it.</summary>
    private const float EnemyStand = 1.025f;

    private static string Killer(string objects) => $$"""
        { "format": 1, "mode": "killer", "stage": 3, "objects": [
            { "prefab": "block", "name": "floor", "position": [0, 0], "params": { "width": 40, "height": 4 } },
            { "prefab": "block", "name": "box", "position": [8, 0.6], "params": { "width": 1.6, "height": 0.6, "style": "wood" } },
            { "prefab": "enemy", "name": "guard", "position": [-10, {{EnemyStand}}] },
            {{objects}}
        ] }
        """;

    public static TheoryData<string, string?> Placements => new()
    {
        // objects placed beside the floor and the box; the shape the loader names, or null when it plays
        { $$"""{ "prefab": "enemy", "name": "standing", "position": [2, {{EnemyStand}}] }""", null },
        { $$"""{ "prefab": "enemy", "name": "on top", "position": [8, {{0.6f + EnemyStand}}] }""", null },
        // the enemy's hips placed on the surface, as the shipped stages once did: its legs stand in the floor
        { """{ "prefab": "enemy", "name": "sunk", "position": [2, 0] }""", "floor" },
        // standing on the floor where the box is: the box holds its legs
        { $$"""{ "prefab": "enemy", "name": "in the box", "position": [8, {{EnemyStand}}] }""", "box" },
        { """{ "prefab": "crate", "name": "crate", "position": [3, 0.5] }""", null },
        { """{ "prefab": "crate", "name": "crate", "position": [3, 0.3] }""", "floor" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_moving_body_placed_inside_a_fixed_shape_is_refused_by_the_loader(string objects, string? shape)
    {
        var result = StageLoader.Parse(Killer(objects), "killer/03.json", 2, 3);
        if (shape == null)
        {
            Assert.True(result.Ok, result.Describe());
            return;
        }
        Assert.False(result.Ok);
        var error = Assert.Single(result.Errors);
        string name = System.Text.Json.JsonDocument.Parse(objects).RootElement.GetProperty("name").GetString()!;
        Assert.Equal(("killer/03.json", name, "position"), (error.File, error.Object, error.Field));
        Assert.Contains($"inside '{shape}'", error.Message);
        Assert.Contains("place it so that no part starts inside a shape", error.Message);
        // A designer placing an enemy is told where its feet are.
        if (objects.Contains("\"enemy\"")) Assert.Contains("its hips, 1.02 m above its soles", error.Message);
    }

    [Fact]
    public void Probe_jobs_and_outcomes_travel_between_processes_unchanged_and_workers_find_what_one_process_finds()
    {
        var jobs = new List<ProbeJob>
        {
            new(GameModes.Parkour, 2, new ProbeLaunch(0.45f, 37.5f)),
            new(GameModes.Killer, 1, new ProbeLaunch(0.7f, 1f / 3f, 3), Watched: true),
            new(GameModes.Dismount, 3, new ProbeLaunch(0.35f, 0f, Pose: 1), Seed: 7),
            new(GameModes.Killer, 1, new ProbeLaunch(0.9f, 14.6f), Tutorial: true),
            new(GameModes.Dismount, 1, new ProbeLaunch(0.5f, 0f, Booster: ProbeBooster.Copter, BoostTimes: "0.4;1.6;2.8")),
        };
        foreach (var job in jobs) Assert.Equal(job, ProbeJob.Parse(job.ToLine()));

        var here = ProbePool.Run(jobs, 1, null).Select(ProbeOutcomeText.ToLine).ToList();
        foreach (var line in here) Assert.Equal(line, ProbeOutcomeText.ToLine(ProbeOutcomeText.Parse(line)));
        var workers = ProbePool.Run(jobs, 2, ShippedStageTests.ProbeWorker).Select(ProbeOutcomeText.ToLine).ToList();
        Assert.Equal(here, workers);
    }
}
