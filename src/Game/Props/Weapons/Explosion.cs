using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// An explosive. The blast itself (<c>Explode</c>) comes with the bombs; the force routine is
/// shared with the rocket booster and lives in its own file.
/// </summary>
public sealed partial class Explosion : Component
{
}
