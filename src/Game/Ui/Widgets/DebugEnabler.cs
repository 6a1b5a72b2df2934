using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The build's switch for the engine's informational log output (warnings and errors always pass).</summary>
public sealed class DebugEnabler : Component
{
    public bool _debugEnabler;

    protected override void Awake() => Log.Enabled = _debugEnabler;
}
