namespace Ragbones.Engine;

/// <summary>Audio sources of one world (placeholder until audio lands).</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void Tick() { _ = _world; }
}
