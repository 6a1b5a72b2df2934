/*
 * Builds the table of hazard prefabs, each joining the name a stage uses to a default tag,
 * parameter specs and the Build delegate that makes the object. Nothing is created here: the
 * delegates are only stored. The property All calls HazardPrefabs on first use, places the entries
 * after those of Core and keeps the joined array, so later lookups reuse the same entries. Find
 * then walks that array in order and returns the first exact match. Because the list comes from a
 * method and not a static field, the static values it uses, such as Drift and MaxStreamRate, don't
 * depend on initialiser order across the partial class.
 */
namespace Ragbones.Game;

public static partial class StagePrefabs
{
    /// <summary>Prefabs for the hazards that hurt, break or push the stickman; their builders live with the hazards.</summary>
    private static StagePrefab[] HazardPrefabs() =>
    [
        new()
        {
            // Find compares this text with ==, so case matters, and the first match wins: a hazard
            // named "block" would be hidden by the Core entry, which comes earlier in All. Names
            // must therefore stay unique across all the joined lists, and renaming one makes Find
            // return null for stages that still use the old name. In the numeric specs below, the
            // two bounds come first and the starting value last: fire's width runs from 0.3 to 20
            // and starts at 1.5. When changing a bound, keep the last value between the two.
            // Spring sets no Params at all.
            Name = "fire",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("width", 0.3, 20, 1.5f),
                StageParamSpec.Number("height", 0.3, 8, 1.2f),
            ],
            Build = BuildFire,
        },
        new()
        {
            Name = "acid",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("width", 0.5, 40, 3f),
                StageParamSpec.Number("depth", 0.5, 10, 1.2f),
            ],
            Build = BuildAcid,
        },
        new()
        {
            Name = "fence",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("width", 0.5, 20, 2f),
                StageParamSpec.Number("height", 0.5, 6, 2f),
            ],
            Build = BuildFence,
        },
        new()
        {
            Name = "spikes",
            DefaultTag = "hurdle",
            Params = [StageParamSpec.Number("width", 0.5, 40, 2f)],
            Build = BuildSpikes,
        },
        new()
        {
            Name = "laser",
            DefaultTag = "hurdle",
            Params = [StageParamSpec.Number("length", 0.5, 30, 4f)],
            Build = BuildLaser,
        },
        new()
        {
            Name = "bomb",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("size", 0.3, 2, 0.7f),
                StageParamSpec.Number("radius", 0.5, 10, 2f),
                StageParamSpec.Number("power", 0, 1000, 100f),
                StageParamSpec.Boolean("explodesOnGround", true),
            ],
            Build = BuildBomb,
        },
        new()
        {
            Name = "spring",
            DefaultTag = "hurdle",
            Build = BuildSpring,
        },
        new()
        {
            Name = "movingBlock",
            DefaultTag = "hurdle",
            AllowsChildren = true,
            Params =
            [
                StageParamSpec.Number("width", 0.5, 20, 3f),
                StageParamSpec.Number("height", 0.2, 5, 0.5f),
                StageParamSpec.Number("travelX", -50, 50, 0f),
                StageParamSpec.Number("travelY", -50, 50, 3f),
                StageParamSpec.Number("period", 0.5, 30, 4f),
            ],
            Build = BuildMovingBlock,
        },
        new()
        {
            Name = "gymBall",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("radius", 0.3, 3, 0.8f),
                StageParamSpec.Integer("force", 0, 500, 100),
                StageParamSpec.Boolean("soft", false),
            ],
            Build = BuildGymBall,
        },
        new()
        {
            Name = "fan",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("size", 0.5, 4, 1.5f),
                StageParamSpec.Number("reach", 1, 30, 5f),
                StageParamSpec.Number("rate", 0, MaxStreamRate, 22f),
                Drift,
            ],
            Build = BuildFan,
        },
        new()
        {
            Name = "gear",
            DefaultTag = "gear",
            Params =
            [
                StageParamSpec.Number("radius", 0.3, 4, 1f),
                StageParamSpec.Choice("throws", "right", "right", "left"),
                StageParamSpec.Number("spin", -720, 720, -90f),
            ],
            Build = BuildGear,
        },
        new()
        {
            Name = "spikeJaws",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("gap", 1, 8, 2.4f),
                StageParamSpec.Number("height", 0.5, 4, 1.6f),
            ],
            Build = BuildSpikeJaws,
        },
        new()
        {
            Name = "pendulum",
            DefaultTag = "Obstacle",
            AllowsChildren = true,
            Params =
            [
                StageParamSpec.Number("length", 1, 20, 4f),
                StageParamSpec.Number("ballRadius", 0.2, 2, 0.6f),
                StageParamSpec.Number("speed", 0.1, 5, 1.5f),
            ],
            Build = BuildPendulum,
        },
        new()
        {
            Name = "saw",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("radius", 0.3, 3, 0.8f),
                StageParamSpec.Number("spin", -1440, 1440, -540f),
            ],
            Build = BuildSaw,
        },
        new()
        {
            Name = "grinder",
            DefaultTag = "hurdle",
            Params =
            [
                StageParamSpec.Number("radius", 0.5, 4, 1.2f),
                StageParamSpec.Number("spin", -120, 120, -40f),
            ],
            Build = BuildGrinder,
        },
        new()
        {
            Name = "jointBreaker",
            DefaultTag = "hurdle",
            Params = [StageParamSpec.Number("size", 0.3, 3, 0.8f)],
            Build = BuildJointBreaker,
        },
        new()
        {
            Name = "glass",
            DefaultTag = "Glass",
            TagFixed = true,
            Params =
            [
                StageParamSpec.Number("width", 0.5, 20, 3f),
                StageParamSpec.Number("height", 0.2, 2, 0.4f),
                StageParamSpec.Integer("panes", 1, 20, 4),
            ],
            Build = BuildGlass,
        },
    ];
}
