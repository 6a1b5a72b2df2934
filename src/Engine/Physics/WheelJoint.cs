using Microsoft.Xna.Framework;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AetherWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Ragbones.Engine;

/// <summary>
/// A wheel: sits on the chassis (this body) with the wheel as <see cref="Joint.ConnectedBody"/>.
/// The wheel turns freely about the anchor and slides along the suspension axis on a spring.
/// A positive motor speed turns the wheel counter-clockwise relative to the chassis, so a
/// car drives to the right with a negative speed.
/// </summary>
public sealed class WheelJoint : AnchoredJoint
{
    public WheelJoint() : base(true) { }

    private WheelSuspension _suspension = WheelSuspension.Default;
    private bool _useMotor;
    private JointMotor _motor = new(0f, 10000f);

    public WheelSuspension Suspension
    {
        get => _suspension;
        set
        {
            bool angleChanged = value.Angle != _suspension.Angle;
            _suspension = value;
            if (angleChanged) { Recreate(); return; }
            if (Native is AetherWheelJoint w)
            {
                w.Frequency = Math.Max(0f, value.Frequency);
                w.DampingRatio = Math.Max(0f, value.DampingRatio);
            }
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (Native is AetherWheelJoint w) w.MotorEnabled = value; }
    }

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (Native is AetherWheelJoint w)
            {
                w.MotorSpeed = MathHelper.ToRadians(value.Speed);
                w.MaxMotorTorque = Math.Max(0f, value.MaxTorque);
            }
        }
    }

    /// <summary>Wheel spin relative to the chassis in degrees per second.</summary>
    public float JointSpeed => Live is AetherWheelJoint w ? MathHelper.ToDegrees(w.JointSpeed) : 0f;

    /// <summary>Suspension travel along the axis in metres.</summary>
    public float JointTranslation => Live is AetherWheelJoint w ? w.JointTranslation : 0f;

    internal override AetherJoint CreateNative(Body a, Body b, Rigidbody? connected)
    {
        ResolveAnchors(a, b, connected, out var la, out var lb);
        float angle = MathHelper.ToRadians(_suspension.Angle);
        var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var j = new AetherWheelJoint(a, b, a.GetWorldPoint(la), axis, true)
        {
            Frequency = Math.Max(0f, _suspension.Frequency),
            DampingRatio = Math.Max(0f, _suspension.DampingRatio),
            MotorEnabled = _useMotor,
            MotorSpeed = MathHelper.ToRadians(_motor.Speed),
            MaxMotorTorque = Math.Max(0f, _motor.MaxTorque),
        };
        j.LocalAnchorA = la;
        j.LocalAnchorB = lb;
        return j;
    }

    internal override void SetLocalAnchors(Vector2 localA, Vector2 localB)
    {
        if (Native is not AetherWheelJoint w) return;
        w.LocalAnchorA = localA;
        w.LocalAnchorB = localB;
    }
}
