namespace Ragbones.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and friends apply their amount.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton-metres) acting over the next fixed step.</summary>
    Force,
    /// <summary>An instant change of momentum in newton-seconds (angular: newton-metre-seconds).</summary>
    Impulse,
}
