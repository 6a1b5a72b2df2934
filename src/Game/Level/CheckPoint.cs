using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Marks a stage's checkpoint; the camera finds it and changes its framing once the stickman passes it.</summary>
public sealed class CheckPoint : Component
{
}
