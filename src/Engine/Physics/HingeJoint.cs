using Microsoft.Xna.Framework;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Ragbones.Engine;

/// <summary>
/// A pin between this body and the connected body (or the world). Angles are those of the
/// connected body relative to this body, in degrees, minus the reference angle taken from
/// the rest pose when the joint was made: <see cref="JointAngle"/> is 0 in the rest pose and
/// grows as this body turns clockwise against the connected one. A positive motor speed
/// drives <see cref="JointAngle"/> upwards, towards <see cref="JointLimits.Upper"/>.
/// </summary>
public sealed class HingeJoint : AnchoredJoint
{
    public HingeJoint() : base(true) { }

    /// <summary>
    /// Keeps the hinge whole through impacts, for figures whose parts must never be seen apart.
    /// For a few steps after a part of the figure hits something its pins are pulled together
    /// whenever the solver leaves them apart, and its bodies are swept for continuous collision
    /// against static and kinematic shapes only when moving fast enough to pass through them or
    /// to sink deep into them: the sweep stops a body alone at the impact, in a sub-step that
    /// solves no joints, and tears it from its neighbours. Slower hits are left to the solver,
    /// joints and contacts together, so a part may sink into what it hits, up to a quarter of a
    /// metre, for a step before it is pushed out. In the air the hinge acts as any other.
    /// </summary>
    public bool KeepClosed { get; set; }

    private bool _useLimits;
    private JointLimits _limits;
    private bool _useMotor;
    private JointMotor _motor = new(0f, 10000f);
    private float? _referenceAngle;

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; if (Revolute is { } j) j.LimitEnabled = value; }
    }

    public JointLimits Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            if (Revolute is { } j) j.SetLimits(MathHelper.ToRadians(value.Lower), MathHelper.ToRadians(value.Upper));
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (Revolute is { } j) j.MotorEnabled = value; }
    }

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (Revolute is { } j)
            {
                j.MotorSpeed = MathHelper.ToRadians(value.Speed);
                j.MaxMotorTorque = Math.Max(0f, value.MaxTorque);
            }
        }
    }

    /// <summary>Connected angle minus this body's angle in the rest pose, degrees. Setting it fixes the rest pose explicitly.</summary>
    public float ReferenceAngle
    {
        get => Live is RevoluteJoint j ? MathHelper.ToDegrees(j.ReferenceAngle) : _referenceAngle ?? 0f;
        set
        {
            _referenceAngle = value;
            if (Revolute is { } j) j.ReferenceAngle = MathHelper.ToRadians(value);
        }
    }

    /// <summary>Current angle from the rest pose in degrees; 0 while the joint is not made.</summary>
    public float JointAngle => Live is RevoluteJoint j ? MathHelper.ToDegrees(j.JointAngle) : 0f;

    /// <summary>Rate of <see cref="JointAngle"/> in degrees per second.</summary>
    public float JointSpeed => Live is RevoluteJoint j ? MathHelper.ToDegrees(j.JointSpeed) : 0f;

    /// <summary>Torque the motor applied in the last step, N·m.</summary>
    public float MotorTorque => Live is RevoluteJoint j ? j.GetMotorTorque(1f / Clock.FixedDeltaTime) : 0f;

    private RevoluteJoint? Revolute => Native as RevoluteJoint;

    internal override AetherJoint CreateNative(Body a, Body b, Rigidbody? connected)
    {
        ResolveAnchors(a, b, connected, out var la, out var lb);
        var j = new RevoluteJoint(a, b, la, lb, false)
        {
            ReferenceAngle = _referenceAngle is float r ? MathHelper.ToRadians(r) : b.Rotation - a.Rotation,
            LimitEnabled = _useLimits,
            MotorEnabled = _useMotor,
            MotorSpeed = MathHelper.ToRadians(_motor.Speed),
            MaxMotorTorque = Math.Max(0f, _motor.MaxTorque),
        };
        j.SetLimits(MathHelper.ToRadians(_limits.Lower), MathHelper.ToRadians(_limits.Upper));
        return j;
    }

    internal override void SetLocalAnchors(Vector2 localA, Vector2 localB)
    {
        if (Revolute is not { } j) return;
        j.LocalAnchorA = localA;
        j.LocalAnchorB = localB;
    }
}
