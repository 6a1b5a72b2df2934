using Microsoft.Xna.Framework;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using WeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace Ragbones.Engine;

/// <summary>Welds this body to the connected body (or the world) in the pose they have when the joint is made.</summary>
public sealed class FixedJoint : AnchoredJoint
{
    public FixedJoint() : base(true) { }

    private float _frequency;
    private float _dampingRatio;

    /// <summary>Spring frequency of the weld in hertz; 0 is rigid.</summary>
    public float Frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0f, value); if (Native is WeldJoint w) w.FrequencyHz = _frequency; }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = Math.Max(0f, value); if (Native is WeldJoint w) w.DampingRatio = _dampingRatio; }
    }

    internal override AetherJoint CreateNative(Body a, Body b, Rigidbody? connected)
    {
        ResolveAnchors(a, b, connected, out var la, out var lb);
        return new WeldJoint(a, b, la, lb, false)
        {
            ReferenceAngle = b.Rotation - a.Rotation,
            FrequencyHz = _frequency,
            DampingRatio = _dampingRatio,
        };
    }

    internal override void SetLocalAnchors(Vector2 localA, Vector2 localB)
    {
        if (Native is not WeldJoint w) return;
        w.LocalAnchorA = localA;
        w.LocalAnchorB = localB;
    }
}
