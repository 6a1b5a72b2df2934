namespace Ragbones.Game;

public static partial class StagePrefabs
{
    /// <summary>Prefabs for the hazards that hurt, break or push the stickman.</summary>
    private static StagePrefab[] HazardPrefabs() => [];
}
