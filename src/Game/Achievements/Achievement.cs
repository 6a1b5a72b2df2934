using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Marks an object of the achievements page; it carries nothing and does nothing.</summary>
public sealed class Achievement : Component
{
}
