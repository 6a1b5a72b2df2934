namespace Ragbones.Engine;

/// <summary>Routes pointer input to widgets (placeholder until the widget model lands).</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput() { _ = _world; }
}
