namespace Ragbones.Engine;

/// <summary>Asynchronous asset loading (placeholder until the loader lands).</summary>
public sealed class AssetLoader
{
    private readonly World _world;

    internal AssetLoader(World world) => _world = world;

    internal void Tick() { _ = _world; }
}
