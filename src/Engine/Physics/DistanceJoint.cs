/*
 * Wraps one of two solver joints, a rope or a rigid distance joint, chosen by _maxOnly when
 * CreateNative runs. Until then the setters only store values, and CreateNative reads them.
 * Afterwards a new length goes straight into the live joint, while a change of kind needs a
 * rebuild because the two are different solver types.
 */
using Microsoft.Xna.Framework;
using AetherDistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using RopeJoint = nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint;

namespace Ragbones.Engine;

/// <summary>
/// Keeps the two anchors <see cref="Distance"/> apart; with <see cref="MaxDistanceOnly"/> they
/// may come closer, like a rope. With <see cref="AutoConfigureDistance"/> the distance is the
/// anchors' distance when the joint is made; setting <see cref="Distance"/> turns that off.
/// </summary>
public sealed class DistanceJoint : AnchoredJoint
{
    public DistanceJoint() : base(false) { }

    private float _distance = 1f;
    private bool _autoDistance = true;
    private bool _maxOnly;

    public float Distance
    {
        get => _distance;
        set
        {
            // NaN and negatives become 0, so -2 gives 0; positive infinity passes through.
            _distance = float.IsNaN(value) || value < 0f ? 0f : value;
            _autoDistance = false;
            ApplyDistance();
        }
    }

    public bool AutoConfigureDistance
    {
        get => _autoDistance;
        // Takes effect at the next CreateNative; a live joint keeps its length.
        set => _autoDistance = value;
    }

    public bool MaxDistanceOnly
    {
        get => _maxOnly;
        set
        {
            if (_maxOnly == value) return;
            _maxOnly = value;
            // While _autoDistance is on, the rebuild measures the length again from the current
            // poses.
            Recreate();
        }
    }

    private void ApplyDistance()
    {
        // With no solver joint yet, neither case matches and _distance waits for CreateNative.
        switch (Native)
        {
            case RopeJoint rope:
                rope.MaxLength = _distance;
                WakeBoth(rope);
                break;
            case AetherDistanceJoint d:
                d.Length = _distance;
                WakeBoth(d);
                break;
        }
    }

    private static void WakeBoth(AetherJoint j)
    {
        // The solver skips sleeping bodies, so without this a new length could go unenforced.
        j.BodyA.Awake = true;
        j.BodyB.Awake = true;
    }

    internal override AetherJoint CreateNative(Body a, Body b, Rigidbody? connected)
    {
        ResolveAnchors(a, b, connected, out var la, out var lb);
        // Measured in world space, since la and lb belong to different bodies: anchors at (0,0)
        // and (3,4) give 5. Overwrites _distance, so Distance then reports it.
        if (_autoDistance) _distance = Vector2.Distance(a.GetWorldPoint(la), b.GetWorldPoint(lb));
        if (_maxOnly) return new RopeJoint(a, b, la, lb, false) { MaxLength = _distance };
        // Zero frequency makes the joint rigid instead of a spring.
        return new AetherDistanceJoint(a, b, la, lb, false) { Length = _distance, Frequency = 0f, DampingRatio = 0f };
    }

    internal override void SetLocalAnchors(Vector2 localA, Vector2 localB)
    {
        // Moves the anchors only; the length is not measured again, even with _autoDistance on.
        switch (Native)
        {
            case RopeJoint rope: rope.LocalAnchorA = localA; rope.LocalAnchorB = localB; break;
            case AetherDistanceJoint d: d.LocalAnchorA = localA; d.LocalAnchorB = localB; break;
        }
    }
}
