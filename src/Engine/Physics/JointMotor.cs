namespace Ragbones.Engine;

/// <summary>A joint motor: target speed in degrees per second and the largest torque (N·m) it may use.</summary>
public readonly record struct JointMotor(float Speed, float MaxTorque);
