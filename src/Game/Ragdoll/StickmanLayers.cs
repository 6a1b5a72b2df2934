using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Physics layers of the stickmen. The parts of one figure overlap at every joint and the far
/// and near limbs lie on top of each other, so a figure's parts never collide among
/// themselves: the player's parts share one layer, every enemy's another, and each layer
/// ignores itself. The vehicle layer is kept apart from the player's while a ride starts.
/// </summary>
public static class StickmanLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Vehicle = 12;

    public static void Configure(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(Player, Player);
        physics.IgnoreLayerCollision(Enemy, Enemy);
    }
}
