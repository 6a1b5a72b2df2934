using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Runs the interface's scene start before the first frame, once every object of the scene exists.</summary>
public sealed class StageListStart : Component
{
    public UIController? ui;

    protected override void Start() => ui?.StartLevelSelection();
}
