namespace Ragbones.Engine;

/// <summary>The physics of one world (placeholder until the physics wrapper lands).</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One fixed step: sync teleported bodies, step, write poses back, deliver contacts.</summary>
    internal void FixedStep(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
