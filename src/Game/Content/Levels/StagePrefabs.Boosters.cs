namespace Ragbones.Game;

public static partial class StagePrefabs
{
    /// <summary>Prefabs for the boost pads, launchers, weapons and other props.</summary>
    private static StagePrefab[] BoosterPrefabs() => [];
}
