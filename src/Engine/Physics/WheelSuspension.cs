namespace Ragbones.Engine;

/// <summary>
/// Springy travel of a wheel joint: damping ratio (1 = critical), frequency in hertz (0 = rigid)
/// and the world angle in degrees, at the joint's creation, along which the wheel moves.
/// </summary>
public readonly record struct WheelSuspension(float DampingRatio, float Frequency, float Angle)
{
    public static WheelSuspension Default => new(0.7f, 2f, 90f);
}
