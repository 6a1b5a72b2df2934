using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The pieces a stage file can place, with the parameters each accepts. Geometry is static
/// and thick (thin static colliders let fast limbs tunnel); the flag, enemies and markers carry
/// the components their rules need.
/// </summary>
public static partial class StagePrefabs
{
    private static readonly StageParamSpec Friction = StageParamSpec.Number("friction", 0, 2, 0.6f);
    private static readonly StageParamSpec Bounciness = StageParamSpec.Number("bounciness", 0, 1, 0f);

    private static StagePrefab[]? all;

    /// <summary>
    /// Every prefab: the ground pieces and markers here, then each subsystem's own list (hazards,
    /// ropes, vehicles, boosters), each kept in its partial file so the subsystems grow apart.
    /// </summary>
    private static StagePrefab[] All => all ??= [.. Core, .. HazardPrefabs(), .. GrabbingPrefabs(), .. VehiclePrefabs(), .. BoosterPrefabs()];

    private static readonly StagePrefab[] Core =
    [
        new()
        {
            Name = "block",
            DefaultTag = "Ground",
            AllowsChildren = true,
            Params =
            [
                StageParamSpec.Number("width", 0.1, 500),
                StageParamSpec.Number("height", 0.1, 200),
                Friction,
                Bounciness,
                StageParamSpec.Choice("style", "ground", "ground", "stone", "wood", "metal"),
            ],
            Build = BuildBlock,
        },
        new()
        {
            Name = "wedge",
            DefaultTag = "Ground",
            Params =
            [
                StageParamSpec.Number("width", 0.2, 200),
                StageParamSpec.Number("height", 0.1, 100),
                StageParamSpec.Choice("rises", "right", "right", "left"),
                // A solid foot under the wedge, buried in the ground it stands on: without it the
                // low tip is a sliver that a fast limb is pushed through.
                StageParamSpec.Number("foot", 0, 100, 0f),
                Friction,
                StageParamSpec.Choice("style", "ground", "ground", "stone", "wood", "metal"),
            ],
            Build = BuildWedge,
        },
        new()
        {
            Name = "stairs",
            DefaultTag = "Ground",
            Params =
            [
                StageParamSpec.Integer("steps", 1, 40),
                StageParamSpec.Number("stepWidth", 0.2, 10),
                StageParamSpec.Number("stepHeight", 0.05, 5),
                StageParamSpec.Choice("goes", "down", "down", "up"),
                Friction,
                StageParamSpec.Choice("style", "stone", "ground", "stone", "wood", "metal"),
            ],
            Build = BuildStairs,
        },
        new()
        {
            Name = "crate",
            DefaultTag = "Obstacle",
            // A crate may carry a fire: a burning crate tumbles as one.
            AllowsChildren = true,
            Params =
            [
                StageParamSpec.Number("size", 0.2, 5, 1f),
                StageParamSpec.Number("mass", 0.1, 100, 2f),
                Friction,
            ],
            Build = BuildCrate,
        },
        new()
        {
            Name = "flag",
            DefaultTag = "Finish",
            TagFixed = true,
            Build = BuildFlag,
        },
        // An enemy's position is its hips: it stands on a surface 1.02 m below (the loader refuses
        // one whose legs would start in the ground).
        new()
        {
            Name = "enemy",
            DefaultTag = "enemy",
            TagFixed = true,
            Modes = StageModes.Killer,
            Build = BuildEnemy,
        },
        new()
        {
            Name = "checkpoint",
            Build = (ctx, o, parent) => Make(ctx, o, parent, go =>
            {
                go.AddComponent<CheckPoint>();
                go.AddComponent<SpriteRenderer>(r => r.Sprite = Checkpoint);
            }),
        },
        new()
        {
            Name = "point",
            Build = (ctx, o, parent) => Make(ctx, o, parent, null),
        },
        new()
        {
            Name = "group",
            AllowsChildren = true,
            Build = (ctx, o, parent) => Make(ctx, o, parent, null),
        },
        new()
        {
            Name = "sign",
            Params =
            [
                StageParamSpec.Text("text", 80),
                StageParamSpec.Number("size", 0.2, 5, 0.6f),
                StageParamSpec.Color("color", "#ffffffff"),
            ],
            Build = BuildSign,
        },
    ];

    public static IEnumerable<string> Names => All.Select(p => p.Name);

    public static StagePrefab? Find(string name)
    {
        foreach (var p in All)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>A bare object under <paramref name="parent"/>, named as the stage names it.</summary>
    private static GameObject Make(StageBuildContext ctx, StageObject o, Transform parent, Action<GameObject>? fill)
    {
        var go = ctx.World.CreateObject(o.Name, parent);
        fill?.Invoke(go);
        return go;
    }
}
