using Microsoft.Xna.Framework;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Ragbones.Engine;

/// <summary>
/// A joint with an anchor on each side. <see cref="Anchor"/> is in this object's local space
/// (its scale and mirroring apply); <see cref="ConnectedAnchor"/> is in the connected object's
/// local space, or in world space when there is no connected body. With
/// <see cref="AutoConfigureConnectedAnchor"/> (on by default except for the distance joint)
/// the connected anchor is placed, when the joint is made, on the same world point as
/// <see cref="Anchor"/>; setting <see cref="ConnectedAnchor"/> turns it off.
/// </summary>
public abstract class AnchoredJoint : Joint
{
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigure;

    /// <param name="autoConfigure">Default of <see cref="AutoConfigureConnectedAnchor"/>: on for pins, off where the anchors are meant to be apart.</param>
    private protected AnchoredJoint(bool autoConfigure) => _autoConfigure = autoConfigure;

    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            if (_anchor == value) return;
            _anchor = value;
            AnchorsChanged();
        }
    }

    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            if (_connectedAnchor == value && !_autoConfigure) return;
            _connectedAnchor = value;
            _autoConfigure = false;
            AnchorsChanged();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { _autoConfigure = value; }
    }

    /// <summary>World position of <see cref="Anchor"/> now.</summary>
    public Vector2 WorldAnchor => Native != null ? Native.WorldAnchorA : ToVector2(Transform.TransformPoint(new Vector3(_anchor, 0f)));

    /// <summary>World position of <see cref="ConnectedAnchor"/> now.</summary>
    public Vector2 WorldConnectedAnchor
    {
        get
        {
            if (Native != null) return Native.WorldAnchorB;
            if (ConnectedBody == null) return _connectedAnchor;
            return ToVector2(ConnectedBody.Transform.TransformPoint(new Vector3(_connectedAnchor, 0f)));
        }
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Works out both anchors in the bodies' local frames, configuring the connected anchor when asked.</summary>
    internal void ResolveAnchors(Body a, Body b, Rigidbody? connected, out Vector2 localA, out Vector2 localB)
    {
        var worldA = ToVector2(Transform.TransformPoint(new Vector3(_anchor, 0f)));
        localA = a.GetLocalPoint(worldA);
        Vector2 worldB;
        if (_autoConfigure)
        {
            worldB = worldA;
            _connectedAnchor = connected != null ? ToVector2(connected.Transform.InverseTransformPoint(new Vector3(worldA, 0f))) : worldA;
        }
        else
        {
            worldB = connected != null ? ToVector2(connected.Transform.TransformPoint(new Vector3(_connectedAnchor, 0f))) : _connectedAnchor;
        }
        localB = b.GetLocalPoint(worldB);
    }

    private void AnchorsChanged()
    {
        if (Native == null) return;
        // A live joint takes new anchors in place, keeping its reference angle.
        var own = OwnBody;
        if (own?.Body == null) return;
        ResolveAnchors(own.Body, Native.BodyB, NativeConnected, out var la, out var lb);
        SetLocalAnchors(la, lb);
        own.Body.Awake = true;
        Native.BodyB.Awake = true;
    }

    internal abstract void SetLocalAnchors(Vector2 localA, Vector2 localB);
}
