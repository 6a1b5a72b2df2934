using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The stickman templates by address, for the level controller's asset references and for stage files.</summary>
public static class StickmanPrefabs
{
    public const string PlayerAddress = "stickmanRagdoll";
    public const string EnemyAddress = "stickmanEnemy";
    public const string DismountAddress = "stickmanRagdollForDismount";
    public const string AnimatedAddress = "stickmanAnimated";

    /// <summary>The player's ragdoll of Parkour and Killer.</summary>
    public static readonly Prefab Player = new(PlayerAddress, w => StickmanBuilder.BuildRagdoll(w, StickmanKind.Player));
    /// <summary>An enemy stickman, tagged "enemy".</summary>
    public static readonly Prefab Enemy = new(EnemyAddress, w => StickmanBuilder.BuildRagdoll(w, StickmanKind.Enemy));
    /// <summary>The Dismount ragdoll with its start poses; its bodies wait, kinematic, for the launch.</summary>
    public static readonly Prefab Dismount = new(DismountAddress, w => StickmanBuilder.BuildRagdoll(w, StickmanKind.Dismount));
    /// <summary>The animated running stickman with its aiming arrow.</summary>
    public static readonly Prefab Animated = new(AnimatedAddress, w => AnimatedStickmanBuilder.Build(w));

    public static void Register(AssetLoader assets)
    {
        assets.Register(Player);
        assets.Register(Enemy);
        assets.Register(Dismount);
        assets.Register(Animated);
    }
}
