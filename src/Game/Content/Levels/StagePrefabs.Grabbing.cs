namespace Ragbones.Game;

public static partial class StagePrefabs
{
    /// <summary>Prefabs for the ropes and hooks the stickman catches.</summary>
    private static StagePrefab[] GrabbingPrefabs() => [];
}
