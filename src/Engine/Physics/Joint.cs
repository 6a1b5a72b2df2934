using Microsoft.Xna.Framework;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Ragbones.Engine;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> ("this body") and
/// ties it to <see cref="ConnectedBody"/>, or to a fixed point in the world when that is null.
/// The solver joint is made at the first fixed step after the component is enabled (or when a
/// live value is first read), from the poses the bodies have then: that is the rest pose that
/// limits and reference angles are measured from. Disabling the component removes the joint;
/// enabling it again restores the same joint. If the connected body is destroyed the joint
/// stays inactive until a new <see cref="ConnectedBody"/> is given (it never pins to the world).
/// </summary>
public abstract class Joint : Component
{
    internal AetherJoint? Native;
    internal Rigidbody? OwnBody;
    internal Rigidbody? NativeConnected;
    internal bool Pending;
    internal bool ConnectedLost;
    private bool _warned;

    private Rigidbody? _connected;
    private bool _enableCollision;
    private float _breakForce = float.PositiveInfinity;

    /// <summary>The other body; null ties this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value && !ConnectedLost) return;
            _connected = value;
            ConnectedLost = false;
            Recreate();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            Recreate();
        }
    }

    /// <summary>Reaction force in newtons above which the joint breaks (its component is disabled); +∞ never breaks.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set
        {
            _breakForce = float.IsNaN(value) || value < 0f ? 0f : value;
            if (Native != null) Native.Breakpoint = ToBreakpoint(_breakForce);
        }
    }

    /// <summary>This joint's own body (on the same object).</summary>
    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>True while the solver joint exists and is in the world.</summary>
    public bool IsActive => Native != null && Native.World != null && Native.Enabled;

    /// <summary>Force the joint applied in the last step, in newtons.</summary>
    public Vector2 ReactionForce => Live != null ? Live.GetReactionForce(1f / Clock.FixedDeltaTime) : Vector2.Zero;

    /// <summary>Torque the joint applied in the last step, in N·m.</summary>
    public float ReactionTorque => Live != null ? Live.GetReactionTorque(1f / Clock.FixedDeltaTime) : 0f;

    /// <summary>The solver joint, made now if it is still waiting.</summary>
    internal AetherJoint? Live
    {
        get
        {
            if (Pending) World.Physics.TryActivateJoint(this);
            return Native;
        }
    }

    private static float ToBreakpoint(float force) => float.IsPositiveInfinity(force) ? float.MaxValue : force;

    protected internal override void OnEnable() => World.Physics.EnableJoint(this);
    protected internal override void OnDisable() => World.Physics.DisableJoint(this);
    protected internal override void OnDestroy() => World.Physics.DestroyJoint(this);

    /// <summary>Drops the solver joint so it is made again from the current poses.</summary>
    protected void Recreate()
    {
        if (GameObject == null) return;
        World.Physics.DropJoint(this);
        if (IsActiveAndEnabled && Awoken) World.Physics.EnableJoint(this);
    }

    internal AetherJoint? Build(PhysicsWorld physics)
    {
        var own = GetComponent<Rigidbody>();
        if (own == null || own.IsDestroyed)
        {
            if (!_warned) Log.Warn($"{GetType().Name} on '{Name}' needs a Rigidbody on the same object; it stays inactive.");
            _warned = true;
            return null;
        }
        if (ConnectedLost) return null;
        var other = _connected;
        if (other != null && other.IsDestroyed) { ConnectedLost = true; return null; }
        if (other == own)
        {
            if (!_warned) Log.Warn($"{GetType().Name} on '{Name}' is connected to its own body; it stays inactive.");
            _warned = true;
            return null;
        }
        var a = own.EnsureBody();
        physics.SyncBody(own);
        Body b;
        if (other != null)
        {
            b = other.EnsureBody();
            physics.SyncBody(other);
        }
        else b = physics.Ground;
        var j = CreateNative(a, b, other);
        j.CollideConnected = _enableCollision;
        j.Breakpoint = ToBreakpoint(_breakForce);
        j.Tag = this;
        OwnBody = own;
        NativeConnected = other;
        return j;
    }

    /// <summary>Makes the solver joint between this body <paramref name="a"/> and the connected body (or ground) <paramref name="b"/>.</summary>
    internal abstract AetherJoint CreateNative(Body a, Body b, Rigidbody? connected);
}
