namespace Ragbones.Engine;

/// <summary>One contact report delivered to components (placeholder until the physics wrapper lands).</summary>
public sealed class Collision
{
}
