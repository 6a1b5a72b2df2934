namespace Ragbones.Engine;

/// <summary>Base of every collider shape (placeholder until the physics wrapper lands).</summary>
public abstract class Collider : Component
{
}
