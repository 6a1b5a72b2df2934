using Microsoft.Xna.Framework;

namespace Ragbones.Game;

public static partial class StagePrefabs
{
    /// <summary>Prefabs for the ropes and hooks the stickman catches.</summary>
    private static StagePrefab[] GrabbingPrefabs() =>
    [
        // Hangs from its position; name it as the stage's ropePosition to make it the level's rope.
        new()
        {
            Name = "rope",
            Params = [StageParamSpec.Number("length", RopeBuilder.MinLength, RopeBuilder.MaxLength, RopeBuilder.DefaultLength)],
            Build = (ctx, o, parent) => RopeBuilder.Build(ctx.World, o.Name, parent, o.Params.Number("length")),
        },
        // The cable runs from its position to (endX, endY) from there, always downhill.
        new()
        {
            Name = "hook",
            DefaultTag = "hook",
            Params =
            [
                StageParamSpec.Number("endX", 1, 40, HookBuilder.DefaultLineEnd.X),
                StageParamSpec.Number("endY", -20, -HookBuilder.MinFall, HookBuilder.DefaultLineEnd.Y),
            ],
            Build = (ctx, o, parent) => HookBuilder.Build(ctx.World, o.Name, parent,
                new Vector2(o.Params.Number("endX"), o.Params.Number("endY"))),
        },
    ];
}
