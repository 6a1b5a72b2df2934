using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Turns a piece of art steadily (fan blades, gear faces); the colliders stay as they are.</summary>
public sealed class ArtSpin : Component
{
    /// <summary>Degrees per second, positive anticlockwise.</summary>
    public float degreesPerSecond = 180f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Clock.DeltaTime;
}
