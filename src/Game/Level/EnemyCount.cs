using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Marks an enemy stickman whose lost life the Killer counter animates when it dies.</summary>
public sealed class EnemyCount : Component
{
}
