namespace Ragbones.Game;

public static partial class StagePrefabs
{
    /// <summary>Prefabs for the vehicles and pushable objects a stage can place.</summary>
    private static StagePrefab[] VehiclePrefabs() => [];
}
