using Ragbones.Engine;

namespace Ragbones.Game;

public static partial class StagePrefabs
{
    // Bodies, colliders and art are added as the physics and drawing layers land.
    private static GameObject BuildBlock(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
    private static GameObject BuildWedge(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
    private static GameObject BuildStairs(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
    private static GameObject BuildCrate(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
    private static GameObject BuildFlag(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
    private static GameObject BuildEnemy(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
    private static GameObject BuildSign(StageBuildContext ctx, StageObject o, Transform parent) => Make(ctx, o, parent, null);
}
