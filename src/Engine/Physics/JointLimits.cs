namespace Ragbones.Engine;

/// <summary>
/// Angle limits of a hinge in degrees, measured from the rest pose the joint was created in.
/// The pair is used as given: a lower limit above the upper one is not swapped (the solver
/// then holds the joint at or just above the lower limit).
/// </summary>
public readonly record struct JointLimits(float Lower, float Upper);
