using Microsoft.Xna.Framework;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Ragbones.Engine;

/// <summary>
/// A 2D rigid body on its object. After each fixed step the body's pose is written to the
/// object's transform (parents before children, so nested ragdoll parts stay consistent);
/// setting the transform of the object or of any ancestor between steps teleports the body,
/// keeping its velocity. Angles are degrees, angular speeds degrees per second; forces are SI.
/// Disabling the component or its object takes the body out of the simulation (no contacts,
/// its joints idle) until it is enabled again.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Inertia per unit mass used when an explicit mass has no shapes with area to spread over (a 1 m square).</summary>
    private const float FallbackInertiaPerMass = 1f / 6f;

    internal Body? Body;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Joint> Joints = new();

    private RigidbodyType _type = RigidbodyType.Dynamic;
    private bool _simulated = true;
    private bool _useAutoMass;
    private float _mass = 1f;
    private float _inertia;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private bool _sleepingAllowed = true;
    private Vector2 _velocity;
    private float _angularVelocity;
    private PhysicsMaterial? _material;

    // Pose bookkeeping shared with PhysicsWorld. The transform is known to match the body
    // while its own version and the (ancestor, version) chain above it are as recorded.
    internal bool InList;
    internal int Depth;
    internal float SyncZ;
    internal int SyncVersion = -1;
    internal Vector3 SyncScale;
    internal Transform?[] ChainRefs = new Transform?[4];
    internal int[] ChainVersions = new int[4];
    internal int ChainLength = -1;
    internal Vector2 LastBodyPos;
    internal float LastBodyRot;
    internal Vector2 PrevPos;
    internal float PrevRot;

    // Marks of the passes after the solver step (JointProjector, IslandSleeper); HitStep is the
    // projector's step in which a shape of this body last began touching something at speed.
    internal int ProjectStamp;
    internal int ProjectIndex;
    internal int ProjectWalk;
    internal int ProjectGroup;
    internal int HitStep = int.MinValue / 2;
    internal int NearStamp = -1;
    internal bool NearFixed;
    internal int SleepStamp;
    /// <summary>The physics write-back pass that last wrote this body or found it in place.</summary>
    internal int WriteStep;

    // What lets the step pass over a body that did nothing (see PhysicsWorld.FixedStep).
    /// <summary>Awake at the last write-back, or moved since its last PrepareStep: this body's PrevPos may lag its pose.</summary>
    internal bool Live;
    /// <summary>The bodies on this object's ancestors, and the bodies below this one that list it: a write of one above can carry this transform off its body.</summary>
    internal List<Rigidbody>? Aboves;
    internal List<Rigidbody>? Below;
    /// <summary>The write-back pass that last chose to look at this body.</summary>
    internal int VisitStamp;
    /// <summary>In the physics world's list of bodies whose PrepareStep matters even asleep.</summary>
    internal bool InPrepareList;
    internal int PrepareStamp;

    private bool _hasMoveTarget;
    private Vector2 _moveTarget;
    private bool _hasRotTarget;
    private float _rotTarget;
    private Vector2 _savedVelocity;
    private float _savedAngularVelocity;

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Body == null) return;
            Body.BodyType = ToAether(value);
            UpdateMass();
            World.Physics.RefreshContacts(Body);
        }
    }

    /// <summary>Shorthand for switching between <see cref="RigidbodyType.Kinematic"/> and <see cref="RigidbodyType.Dynamic"/>.</summary>
    public bool IsKinematic
    {
        get => _type == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>When false the body and its colliders take no part in physics; its transform is left alone and read back when it is simulated again.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            World.Physics.SimulatedChanged(this);
        }
    }

    /// <summary>When true the mass is the colliders' area times density; setting <see cref="Mass"/> turns it off.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { if (_useAutoMass == value) return; _useAutoMass = value; UpdateMass(); }
    }

    /// <summary>Mass in kilograms (dynamic bodies). Inertia follows the colliders' shape unless set explicitly.</summary>
    public float Mass
    {
        get => Body != null && _type == RigidbodyType.Dynamic ? Body.Mass : _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            _useAutoMass = false;
            UpdateMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass in kg·m². Setting 0 returns to the shape's inertia.</summary>
    public float Inertia
    {
        get
        {
            if (Body == null || _type != RigidbodyType.Dynamic) return _inertia;
            return Body.Inertia - Body.Mass * Body.LocalCenter.LengthSquared();
        }
        set
        {
            _inertia = float.IsNaN(value) || value < 0f ? 0f : value;
            UpdateMass();
        }
    }

    /// <summary>Centre of mass in the body's local frame.</summary>
    public Vector2 CenterOfMass => Body?.LocalCenter ?? Vector2.Zero;
    public Vector2 WorldCenterOfMass => Body?.WorldCenter ?? Position;

    /// <summary>Multiplier of world gravity for this body; 0 floats, 2 falls twice as hard.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (float.IsNaN(value)) value = 0f;
            _gravityScale = value;
            if (Body != null) Body.IgnoreGravity = value != 1f;
            NotePrepare();
        }
    }

    /// <summary>Linear damping per second; each step keeps max(0, 1 − drag·dt) of the velocity.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = Math.Max(0f, value); if (Body != null) Body.LinearDamping = _linearDrag; }
    }

    /// <summary>Angular damping per second, applied like <see cref="LinearDrag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); if (Body != null) Body.AngularDamping = _angularDrag; }
    }

    /// <summary>Frozen position axes are held at their value before each step; frozen rotation is exact (no inertia).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            bool rotationChanged = ((_constraints ^ value) & RigidbodyConstraints.FreezeRotation) != 0;
            _constraints = value;
            if (rotationChanged) UpdateMass();
            NotePrepare();
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Continuous collision against other dynamic bodies (a "bullet"). Dynamic bodies always
    /// sweep against static and kinematic colliders; this adds sweeps against moving ones.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.IsBullet = value; }
    }

    /// <summary>When set, <see cref="InterpolatedPosition"/> and <see cref="InterpolatedRotation"/> blend the last two steps for drawing.</summary>
    public bool Interpolation { get; set; }

    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (Body != null) Body.SleepingAllowed = value; }
    }

    /// <summary>Shared material for this body's colliders that have none of their own.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            for (int i = 0; i < Colliders.Count; i++) Colliders[i].ApplyMaterial();
        }
    }

    /// <summary>Velocity of the centre of mass in m/s.</summary>
    public Vector2 Velocity
    {
        get => Body?.LinearVelocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body != null) Body.LinearVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body != null ? MathHelper.ToDegrees(Body.AngularVelocity) : _angularVelocity;
        set
        {
            // The solver still turns a fixed-rotation body by its angular velocity.
            if (FreezeRotation) value = 0f;
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = MathHelper.ToRadians(value);
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>World position of the body's origin (its object's position). Setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get => Body?.Position ?? Transform.Position2;
        set => World.Physics.Teleport(this, value, Rotation);
    }

    /// <summary>World rotation in degrees (not wrapped). Setting it teleports the body and its transform.</summary>
    public float Rotation
    {
        get => Body != null ? MathHelper.ToDegrees(Body.Rotation) : Transform.Rotation;
        set => World.Physics.Teleport(this, Position, value);
    }

    /// <summary>Drawing position between the last two steps when <see cref="Interpolation"/> is on.</summary>
    public Vector2 InterpolatedPosition
    {
        get
        {
            if (!Interpolation || Body == null) return Position;
            return Vector2.Lerp(PrevPos, Body.Position, Clock.Interpolation);
        }
    }

    /// <summary>Drawing rotation in degrees between the last two steps when <see cref="Interpolation"/> is on.</summary>
    public float InterpolatedRotation
    {
        get
        {
            if (!Interpolation || Body == null) return Rotation;
            return MathHelper.ToDegrees(MathHelper.Lerp(PrevRot, Body.Rotation, Clock.Interpolation));
        }
    }

    public bool IsAwake => Body != null && Body.Awake && InSimulation;
    public bool IsSleeping => !IsAwake;

    internal bool InSimulation => Body != null && _simulated && InList;

    public void Sleep() { if (Body != null) Body.Awake = false; }
    public void WakeUp() { if (Body != null) Body.Awake = true; }

    public int AttachedColliderCount => Colliders.Count;

    public void GetAttachedColliders(List<Collider> results) => results.AddRange(Colliders);

    /// <summary>Moves a body to <paramref name="position"/> during the next step by velocity, so it pushes what it meets on the way.</summary>
    public void MovePosition(Vector2 position)
    {
        _hasMoveTarget = true;
        _moveTarget = position;
        NotePrepare();
    }

    /// <summary>Turns a body to <paramref name="rotation"/> degrees during the next step by angular velocity.</summary>
    public void MoveRotation(float rotation)
    {
        _hasRotTarget = true;
        _rotTarget = MathHelper.ToRadians(rotation);
        NotePrepare();
    }

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || force == Vector2.Zero) return;
        if (mode == ForceMode.Impulse) Body.ApplyLinearImpulse(force);
        else Body.ApplyForce(force, Body.WorldCenter);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || force == Vector2.Zero) return;
        if (mode == ForceMode.Impulse) Body.ApplyLinearImpulse(force, position);
        else Body.ApplyForce(force, position);
    }

    /// <summary>Torque in N·m (impulse: N·m·s), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || torque == 0f) return;
        if (mode == ForceMode.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>World velocity of a world point carried by this body.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) => Body?.GetLinearVelocityFromWorldPoint(worldPoint) ?? Vector2.Zero;

    public Vector2 GetWorldPoint(Vector2 localPoint) => Body?.GetWorldPoint(localPoint) ?? Transform.Position2 + localPoint;
    public Vector2 GetLocalPoint(Vector2 worldPoint) => Body?.GetLocalPoint(worldPoint) ?? worldPoint - Transform.Position2;

    protected internal override void Awake() => World.Physics.BodyAwake(this);
    protected internal override void OnEnable() => World.Physics.AddBody(this);
    protected internal override void OnDisable() => World.Physics.RemoveBody(this);
    protected internal override void OnDestroy() => World.Physics.DestroyBody(this);

    internal static AetherBodyType ToAether(RigidbodyType type) => type switch
    {
        RigidbodyType.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    internal Body EnsureBody()
    {
        if (Body != null) return Body;
        var t = Transform;
        var p = t.Position;
        var body = World.Physics.Aether.CreateBody(new Vector2(p.X, p.Y), MathHelper.ToRadians(t.Rotation), ToAether(_type));
        body.Tag = this;
        body.Enabled = false;
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.IsBullet = _continuous;
        body.SleepingAllowed = _sleepingAllowed;
        Body = body;
        UpdateMass();
        if (_type != RigidbodyType.Static)
        {
            body.LinearVelocity = _velocity;
            body.AngularVelocity = MathHelper.ToRadians(_angularVelocity);
        }
        RecordPose(t, t.LossyScale, p.Z);
        return body;
    }

    /// <summary>
    /// Whether <see cref="PrepareStep"/> or <see cref="FinishStep"/> can do more for this body than
    /// remember its pose: scaled gravity, frozen axes and moves act on a body woken between
    /// steps, which the step does not otherwise look for.
    /// </summary>
    internal bool NeedsPrepare => _hasMoveTarget || _hasRotTarget || _constraints != RigidbodyConstraints.None || (_gravityScale != 1f && _gravityScale != 0f);

    /// <summary>Frozen axes or a move to finish after the solver.</summary>
    internal bool NeedsFinish => _hasMoveTarget || _hasRotTarget || (_constraints & RigidbodyConstraints.FreezePosition) != 0;

    private void NotePrepare()
    {
        if (!InPrepareList && InList && NeedsPrepare) World.Physics.NotePrepare(this);
    }

    /// <summary>Notes that the transform now matches the body: versions of it and its ancestors, depth, z and scale.</summary>
    internal void RecordPose(Transform t, Vector3 scale, float z)
    {
        SyncVersion = t.Version;
        SyncScale = scale;
        SyncZ = z;
        RecordChain(t);
        if (Body != null)
        {
            LastBodyPos = Body.Position;
            LastBodyRot = Body.Rotation;
            PrevPos = LastBodyPos;
            PrevRot = LastBodyRot;
        }
    }

    internal void RecordChain(Transform t)
    {
        int i = 0;
        bool moved = false;
        for (var p = t.Parent; p != null; p = p.Parent, i++)
        {
            if (i == ChainRefs.Length)
            {
                Array.Resize(ref ChainRefs, i * 2);
                Array.Resize(ref ChainVersions, i * 2);
            }
            moved |= i >= ChainLength || ChainRefs[i] != p;
            ChainRefs[i] = p;
            ChainVersions[i] = p.Version;
        }
        for (int k = i; k < ChainLength; k++) ChainRefs[k] = null;
        if (!moved && i == ChainLength) return;
        ChainLength = i;
        // Another parent: see which bodies above can now carry this one, and let the world
        // sort it among the bodies by its new depth.
        FindAboves(null);
        if (!InList) return;
        World.Physics.NoteDepth(this);
    }

    /// <summary>Lists this body with every body on its ancestors (but <paramref name="leaving"/>), and them with it.</summary>
    internal void FindAboves(Rigidbody? leaving)
    {
        LeaveAboves();
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            var above = p.GameObject.GetComponent<Rigidbody>();
            if (above == null || above == leaving || above.IsDestroyed) continue;
            (Aboves ??= new()).Add(above);
            (above.Below ??= new()).Add(this);
        }
    }

    internal void LeaveAboves()
    {
        if (Aboves == null) return;
        for (int i = 0; i < Aboves.Count; i++) Aboves[i].Below?.Remove(this);
        Aboves.Clear();
    }

    /// <summary>True when an ancestor changed its pose, or the ancestors are not the recorded ones.</summary>
    internal bool ChainChanged(Transform t)
    {
        int i = 0;
        for (var p = t.Parent; p != null; p = p.Parent, i++)
        {
            if (i >= ChainLength || ChainRefs[i] != p || ChainVersions[i] != p.Version) return true;
        }
        return i != ChainLength;
    }

    /// <summary>Recomputes mass and inertia from the colliders, then applies an explicit mass or inertia over it.</summary>
    internal void UpdateMass()
    {
        var b = Body;
        if (b == null || _type != RigidbodyType.Dynamic) return;
        b.FixedRotation = FreezeRotation;
        b.ResetMassData();
        float shapeMass = 0f;
        foreach (var f in b.FixtureList)
            if (f.Shape.Density > 0f) shapeMass += f.Shape.MassData.Mass;
        var lc = b.LocalCenter;
        float shapeInertia = shapeMass > 0f ? b.Inertia - b.Mass * lc.LengthSquared() : 0f;
        if (_useAutoMass && shapeMass > 0f)
        {
            if (_inertia > 0f && !FreezeRotation) b.Inertia = _inertia + b.Mass * lc.LengthSquared();
            return;
        }
        float mass = _useAutoMass ? 1f : _mass;
        b.Mass = mass;
        if (FreezeRotation) return;
        float inertia = _inertia > 0f ? _inertia
            : shapeMass > 0f && shapeInertia > 0f ? shapeInertia * (mass / shapeMass)
            : mass * FallbackInertiaPerMass;
        b.Inertia = inertia + mass * lc.LengthSquared();
    }

    /// <summary>Runs just before the solver: remembers the pose, adds scaled gravity, starts frozen axes and moves.</summary>
    internal void PrepareStep(float dt, Vector2 gravity)
    {
        var b = Body!;
        PrevPos = b.Position;
        PrevRot = b.Rotation;
        if (FreezeRotation && b.AngularVelocity != 0f) b.AngularVelocity = 0f;
        if (_type == RigidbodyType.Dynamic && b.Awake && _gravityScale != 1f && _gravityScale != 0f)
            b.ApplyForce(gravity * (_gravityScale * b.Mass), b.WorldCenter);
        if ((_constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            b.LinearVelocity = v;
        }
        if (_hasMoveTarget)
        {
            _savedVelocity = b.LinearVelocity;
            b.LinearVelocity = (_moveTarget - b.Position) / dt;
            b.Awake = true;
        }
        if (_hasRotTarget)
        {
            _savedAngularVelocity = b.AngularVelocity;
            b.AngularVelocity = (_rotTarget - b.Rotation) / dt;
            b.Awake = true;
        }
    }

    /// <summary>Runs just after the solver: puts frozen axes back and ends a move.</summary>
    internal void FinishStep()
    {
        var b = Body!;
        if ((_constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            var p = b.Position;
            var held = p;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) held.X = PrevPos.X;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) held.Y = PrevPos.Y;
            if (held != p) b.SetTransformIgnoreContacts(ref held, b.Rotation);
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            b.LinearVelocity = v;
        }
        if (_hasMoveTarget || _hasRotTarget)
        {
            if (_type == RigidbodyType.Kinematic)
            {
                // Land exactly: the solver caps travel per step and floats drift.
                var p = _hasMoveTarget ? _moveTarget : b.Position;
                float r = _hasRotTarget ? _rotTarget : b.Rotation;
                b.SetTransformIgnoreContacts(ref p, r);
            }
            if (_hasMoveTarget) b.LinearVelocity = _savedVelocity;
            if (_hasRotTarget) b.AngularVelocity = _savedAngularVelocity;
            _hasMoveTarget = false;
            _hasRotTarget = false;
        }
    }
}
