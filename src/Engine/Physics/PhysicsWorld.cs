using Microsoft.Xna.Framework;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using ContactEdge = nkast.Aether.Physics2D.Dynamics.Contacts.ContactEdge;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;

namespace Ragbones.Engine;

/// <summary>
/// The physics of one world, over Aether. Each fixed step: re-attach orphaned colliders,
/// teleport bodies whose transforms were moved, make waiting joints, add scaled gravity and
/// start moves, step the solver, close hinges it left open, put resting islands to sleep,
/// write body poses back to transforms in hierarchy order,
/// disable broken joints, then deliver contact and trigger reports. Nothing of the game runs
/// inside the solver step; every report arrives after it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal readonly AetherWorld Aether;
    private readonly ContactTracker _contacts;
    private readonly SteppingBroadPhase _broadPhase = new();
    private readonly ContinuousGate _gate;
    private readonly ImpactTimes _impacts;
    private readonly JointProjector _projector;
    private readonly IslandSleeper _sleeper = new();
    private readonly TriggerTracker _triggers;
    private readonly List<Rigidbody> _bodies = new();
    // Bodies awake at the last write-back or moved since their last PrepareStep.
    private readonly List<Rigidbody> _live = new();
    // The bodies the write-back looks at.
    private readonly List<Rigidbody> _visit = new();
    // The bodies the write-back looks at, by depth, and how many depths it filled.
    private List<Rigidbody>[] _byDepth = [new(), new(), new(), new(), new(), new(), new(), new()];
    private int _depthsUsed;
    private int _writingDepth;
    private bool _inOrder;
    // Bodies the last write-back did not write though a body above them was written (static ones).
    private readonly List<Rigidbody> _carried = new();
    // Bodies whose PrepareStep matters even while asleep (Rigidbody.NeedsPrepare).
    private readonly List<Rigidbody> _prepare = new();
    // Bodies whose chain of parents changed since the last sync: their depth wants reading.
    private readonly List<Rigidbody> _depthChanged = new();
    private readonly List<Rigidbody> _scratchBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _watched = new();
    private readonly List<Collider> _orphans = new();
    private readonly List<Collider> _rebuild = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly List<Joint> _broken = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Shape> _scratchShapes = new();
    private readonly int[] _layerMasks = new int[32];
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly Action<AetherJoint, float> _onJointBroke;
    private SolverIterations _iterations;
    private Body? _ground;
    private bool _orderDirty;
    // World.PoseChanges when SyncIn last matched every body to its transform.
    private int _syncedPoses = -1;
    // World.PoseChanges after the last write-back, and that pass's number (Rigidbody.WriteStep).
    private int _writtenPoses = -1;
    private int _writeStep;
    // Counts moves of bodies and shapes made outside the solver (teleports, moved static shapes, rebuilt colliders).
    private int _fixedMoves;
    private int _prepareStamp;
    // Non-static bodies the last write-back found awake.
    private int _awakeCount = -1;
    // Bumped by Aether whenever a body, shape or joint is added or removed.
    private int _structure;
    // The broad phase's and the world's counts as the last step began, and whether it was idle.
    private int _idleTree = -1;
    private int _idleStructure = -1;
    private int _idleMoves = -1;
    private bool _idle;
    private int _velocityIterations = 8;
    private int _positionIterations = 3;

    // Query state, valid only during one query.
    private Vector2 _queryCenter;
    private float _queryRadius;
    private int _queryMask;
    private List<Collider>? _queryResults;
    private Collider? _queryFirst;
    private RaycastHit _rayHit;
    private bool _rayFound;
    private float _rayLength;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Aether = new AetherWorld(_broadPhase) { Gravity = new Vector2(0f, -9.81f) };
        _gate = new ContinuousGate(Aether);
        _projector = new JointProjector(Aether);
        _impacts = new ImpactTimes(Aether);
        _broadPhase.SolveFinished = OnSolveFinished;
        _broadPhase.ImpactSolved = _impacts.AfterImpact;
        _triggers = new TriggerTracker(_broadPhase);
        // Trigger overlaps are found by TriggerTracker; Aether's sensor contacts would re-test (and allocate) every step.
        Aether.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        _contacts = new ContactTracker(world);
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = _contacts.OnEnd;
        Aether.BodyAdded = (_, _) => _structure++;
        Aether.BodyRemoved = (_, _) => _structure++;
        Aether.FixtureAdded = (_, _, _) => _structure++;
        Aether.FixtureRemoved = (_, _, _) => _structure++;
        Aether.JointAdded = (_, _) => _structure++;
        Aether.JointRemoved = (_, _) => _structure++;
        _overlapCallback = OverlapCallback;
        _rayCallback = RayCallback;
        _onJointBroke = OnJointBroke;
        for (int i = 0; i < _layerMasks.Length; i++) _layerMasks[i] = -1;
        _iterations.TOIVelocityIterations = Settings.TOIVelocityIterations;
        _iterations.TOIPositionIterations = Settings.TOIPositionIterations;
        _iterations.AutoClearForces = true;
        DefaultMaterial = new PhysicsMaterial(0.4f, 0f, "Default");
    }

    public Vector2 Gravity
    {
        get => Aether.Gravity;
        set => Aether.Gravity = value;
    }

    /// <summary>Velocity solver passes per step; more make stacks and joint chains stiffer.</summary>
    public int VelocityIterations
    {
        get => _velocityIterations;
        set => _velocityIterations = Math.Max(1, value);
    }

    /// <summary>Position correction passes per step; more remove overlap and joint stretch faster.</summary>
    public int PositionIterations
    {
        get => _positionIterations;
        set => _positionIterations = Math.Max(1, value);
    }

    /// <summary>Whether overlap queries and ray casts report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Material of colliders that name none and whose body names none.</summary>
    public PhysicsMaterial DefaultMaterial { get; }

    /// <summary>No body, collider or joint is left in the world.</summary>
    internal bool IsEmpty
    {
        get
        {
            if (_bodies.Count != 0 || _colliders.Count != 0 || _pendingJoints.Count != 0 || _watched.Count != 0) return false;
            // Colliders waiting for a body to join are dropped at the next step if they were destroyed meanwhile.
            foreach (var c in _orphans)
                if (!c.IsDestroyed && !c.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Bodies taking part in the world (enabled ones).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => _contacts.TouchingPairCount;

    /// <summary>Contacts the last step kept out of the continuous pass because they moved too little to tunnel.</summary>
    internal int ContinuousHeldCount => _idle ? 0 : _gate.HeldCount;

    /// <summary>Whether the last step found nothing that could move or wake (and so skipped the passes that would find nothing).</summary>
    internal bool LastStepIdle => _idle;

    internal ImpactTimes Impacts => _impacts;

    /// <summary>Hinges the last step closed after the solver left their pins apart (0 when all held).</summary>
    internal int HingesClosed => _projector.LastClosed;

    internal SolverIterations Iterations => _iterations;

    /// <summary>True while a trigger of <paramref name="collider"/> overlaps <paramref name="other"/> (or, other null, a collider on the mask), or the reverse.</summary>
    internal bool TriggerTouches(Collider collider, Collider? other, int layerMask) => _triggers.Touches(collider, other, layerMask);

    internal Body Ground => _ground ??= Aether.CreateBody(Vector2.Zero, 0f, AetherBodyType.Static);

    // ---- layers ----

    /// <summary>Switches collisions between two layers off (<paramref name="ignore"/> true) or back on.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        int ma = _layerMasks[layerA], mb = _layerMasks[layerB];
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1 << layerB);
            _layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1 << layerB;
            _layerMasks[layerB] |= 1 << layerA;
        }
        if (ma == _layerMasks[layerA] && mb == _layerMasks[layerB]) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int layer = c.GameObject.Layer;
            if (layer == layerA || layer == layerB) c.ApplyFilter(_layerMasks[layer]);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    private void OnLayerChanged(Collider c)
    {
        if (c.Attached) c.ApplyFilter(_layerMasks[c.GameObject.Layer]);
    }

    // ---- queries ----

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider on the mask's layers that overlaps the circle; returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        RunOverlap(center, radius, layerMask, results);
        return results.Count;
    }

    /// <summary>The first collider found overlapping the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = LayerMask.Everything)
    {
        RunOverlap(center, radius, layerMask, null);
        var found = _queryFirst;
        _queryFirst = null;
        return found;
    }

    private void RunOverlap(Vector2 center, float radius, int layerMask, List<Collider>? results)
    {
        radius = float.IsNaN(radius) ? 0f : Math.Max(0f, radius);
        _queryCenter = center;
        _queryRadius = radius;
        _queryMask = layerMask;
        _queryResults = results;
        _queryFirst = null;
        var extent = new Vector2(radius, radius);
        var aabb = new AABB(center - extent, center + extent);
        Aether.QueryAABB(_overlapCallback, ref aabb);
        _queryResults = null;
    }

    private bool OverlapCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider c) return true;
        if (!LayerMask.Contains(_queryMask, c.GameObject.Layer)) return true;
        if (c.IsTrigger && !QueriesHitTriggers) return true;
        if (_queryResults != null && _queryResults.Contains(c)) return true;
        if (PhysicsGeometry.Distance(fixture, _queryCenter, out _) > _queryRadius + fixture.Shape.Radius) return true;
        if (_queryResults == null)
        {
            _queryFirst = c;
            return false;
        }
        _queryResults.Add(c);
        return true;
    }

    /// <summary>Casts a ray and reports the nearest collider on the mask's layers within <paramref name="distance"/>. Shapes that contain the origin are not hit.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = LayerMask.Everything)
    {
        hit = default;
        if (!(distance > 0f) || direction.LengthSquared() < 1e-12f) return false;
        direction.Normalize();
        _queryMask = layerMask;
        _rayFound = false;
        _rayLength = distance;
        Aether.RayCast(_rayCallback, origin, origin + direction * distance);
        if (!_rayFound) return false;
        hit = _rayHit;
        _rayHit = default;
        return true;
    }

    private float RayCallback(Fixture fixture, Vector2 point, Vector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c) return -1f;
        if (!LayerMask.Contains(_queryMask, c.GameObject.Layer)) return -1f;
        if (c.IsTrigger && !QueriesHitTriggers) return -1f;
        _rayFound = true;
        _rayHit = new RaycastHit(c, point, normal, fraction * _rayLength, fraction);
        return fraction;
    }

    // ---- the step ----

    /// <summary>One fixed step: sync teleported bodies, step, write poses back, deliver contacts.</summary>
    /// <remarks>
    /// A body asleep and left alone costs the step one look at its awake flag, in the
    /// write-back; every other pass goes through the bodies that were awake or moved
    /// (<see cref="_live"/>) and the few whose preparation matters asleep. A step that begins
    /// with every body asleep and nothing added, removed, moved or refiltered since the last one
    /// began cannot wake anything: the trigger test, the continuous gate and the contact scan
    /// would each find what they found before, so they are passed over.
    /// </remarks>
    internal void FixedStep(float dt)
    {
        if (!(dt > 0f)) return;
        ReserveContacts();
        ProcessOrphans();
        SyncIn();
        for (int i = _pendingJoints.Count - 1; i >= 0; i--)
            if (i < _pendingJoints.Count) TryActivateJoint(_pendingJoints[i]);

        var gravity = Aether.Gravity;
        int stamp = ++_prepareStamp;
        for (int i = _prepare.Count - 1; i >= 0; i--)
        {
            var rb = _prepare[i];
            if (!rb.InList || !rb.NeedsPrepare)
            {
                rb.InPrepareList = false;
                _prepare[i] = _prepare[^1];
                _prepare.RemoveAt(_prepare.Count - 1);
                continue;
            }
            Prepare(rb, dt, gravity, stamp);
        }
        // A body asleep since before the last step and not among those above has its pose
        // remembered already, and nothing else in PrepareStep acts on it.
        for (int i = 0; i < _live.Count; i++) Prepare(_live[i], dt, gravity, stamp);

        _idle = CheckIdle();
        // Aether would test its sensor contacts here, on the poses the solver starts from.
        if (!_idle) _triggers.Update();

        _iterations.VelocityIterations = _velocityIterations;
        _iterations.PositionIterations = _positionIterations;
        // Idle, the continuous pass has nothing to sweep, so the gate is not called.
        if (!_idle) _broadPhase.Arm(AetherInternals.HasNewFixture(Aether));
        try
        {
            Aether.Step(dt, ref _iterations);
        }
        finally
        {
            _broadPhase.Disarm();
            _impacts.EndPass();
            _gate.Release();
        }
        _projector.Project(_bodies);
        // Only a body awake for the whole time to sleep can start an island's sleep, and such a
        // body was awake at the last write-back.
        _sleeper.Update(_live, dt);

        if (_orderDirty) SortBodies();
        WriteBackAll();

        HandleBrokenJoints();
        _contacts.Scan(Aether, _triggers.Touching, _fixedMoves + _projector.SleepingMoved, _idle);
        _contacts.Deliver();
    }

    private void Prepare(Rigidbody rb, float dt, Vector2 gravity, int stamp)
    {
        if (rb.PrepareStamp == stamp) return;
        rb.PrepareStamp = stamp;
        if (rb.InList && rb.Body != null && rb.Simulated && rb.BodyType != RigidbodyType.Static) rb.PrepareStep(dt, gravity);
    }

    /// <summary>
    /// True when the step about to run can move and wake nothing: no body is awake, and since
    /// the last step began no shape was added, removed, moved or refiltered and no body or joint
    /// came or went. Aether then solves no island, pairs no shapes and sweeps nothing.
    /// </summary>
    private bool CheckIdle()
    {
        int tree = _broadPhase.Version, moves = _fixedMoves + _projector.SleepingMoved;
        bool same = tree == _idleTree && _structure == _idleStructure && moves == _idleMoves;
        _idleTree = tree;
        _idleStructure = _structure;
        _idleMoves = moves;
        if (!same || _awakeCount != 0) return false;
        // Woken between the steps (a force, a wake, a velocity) shows only on the body itself.
        var list = Aether.BodyList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Awake && b.BodyType != AetherBodyType.Static) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes the poses of the bodies that moved and gathers the bodies to look at next step. A
    /// body asleep at the last write-back and still asleep has not moved: the solver moves only
    /// awake bodies, and the passes that move one outside it say so. So the bodies looked at are
    /// those awake now (read off Aether's own list, which its step has just been through), those
    /// awake or moved at the last write-back, those the projector moved asleep, those with frozen
    /// axes or a move, and those below a body this pass writes (the write carries them off).
    /// </summary>
    private void WriteBackAll()
    {
        int writeStep = ++_writeStep;
        // With most bodies awake, one walk down the sorted bodies costs less than gathering them.
        if (_awakeCount * 2 > _bodies.Count)
        {
            _inOrder = true;
            WriteBackInOrder(writeStep);
            _inOrder = false;
            return;
        }
        _visit.Clear();
        var list = Aether.BodyList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Awake && b.BodyType != AetherBodyType.Static && b.Tag is Rigidbody rb) Visit(rb, writeStep);
        }
        for (int i = 0; i < _live.Count; i++) Visit(_live[i], writeStep);
        var movedAsleep = _projector.MovedAsleep;
        for (int i = 0; i < movedAsleep.Count; i++) Visit(movedAsleep[i], writeStep);
        movedAsleep.Clear();
        for (int i = 0; i < _prepare.Count; i++)
            if (_prepare[i].NeedsFinish) Visit(_prepare[i], writeStep);

        _live.Clear();
        int awake = 0;
        bool untouched = _world.PoseChanges == _syncedPoses;
        // Shallowest first, so a body is written after every body above it: a write that moves a
        // transform adds the bodies below it (deeper) to their depth's list. Bodies as deep as
        // each other are on separate chains, and the order of their writes changes nothing.
        for (int i = 0; i < _visit.Count; i++) AtDepth(_visit[i]);
        _visit.Clear();
        for (int d = 0; d < _depthsUsed; d++)
        {
            _writingDepth = d;
            var level = _byDepth[d];
            for (int i = 0; i < level.Count; i++) awake += Write(level[i], writeStep, ref untouched);
            level.Clear();
        }
        _depthsUsed = 0;
        _writingDepth = 0;
        _awakeCount = awake;
        _writtenPoses = _world.PoseChanges;
    }

    /// <summary>
    /// The same writes as the gathering pass, walking every body in depth order: a body below
    /// another is looked at whatever it did, after the bodies above it, and its write-back finds
    /// whether one of their writes carried it off.
    /// </summary>
    private void WriteBackInOrder(int writeStep)
    {
        var movedAsleep = _projector.MovedAsleep;
        for (int i = 0; i < movedAsleep.Count; i++) movedAsleep[i].VisitStamp = writeStep;
        movedAsleep.Clear();
        for (int i = 0; i < _prepare.Count; i++)
            if (_prepare[i].NeedsFinish) _prepare[i].VisitStamp = writeStep;
        _live.Clear();
        _visit.Clear();
        int awake = 0;
        bool untouched = _world.PoseChanges == _syncedPoses;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Simulated) continue;
            if (rb.BodyType == RigidbodyType.Static)
            {
                // Not written; the next sync takes it to wherever a write above carried it.
                if (rb.Aboves is { Count: > 0 }) _carried.Add(rb);
                continue;
            }
            var b = rb.Body!;
            if (!b.Awake && !rb.Live && rb.VisitStamp != writeStep && rb.Aboves is not { Count: > 0 }) continue;
            rb.VisitStamp = writeStep;
            awake += Write(rb, writeStep, ref untouched);
        }
        _awakeCount = awake;
        _writtenPoses = _world.PoseChanges;
    }

    private void AtDepth(Rigidbody rb)
    {
        // A level already written is never gone back to.
        int d = Math.Max(_writingDepth, rb.Depth);
        if (d >= _byDepth.Length)
        {
            int old = _byDepth.Length;
            Array.Resize(ref _byDepth, Math.Max(d + 1, old * 2));
            for (int i = old; i < _byDepth.Length; i++) _byDepth[i] = new List<Rigidbody>();
        }
        _byDepth[d].Add(rb);
        if (d >= _depthsUsed) _depthsUsed = d + 1;
    }

    /// <summary>Adds the body to those the write-back looks at; false when it is there already or is not written.</summary>
    private bool Visit(Rigidbody rb, int writeStep)
    {
        if (rb.VisitStamp == writeStep) return false;
        if (!rb.InList || !rb.Simulated || rb.BodyType == RigidbodyType.Static || rb.Body == null) return false;
        rb.VisitStamp = writeStep;
        _visit.Add(rb);
        return true;
    }

    /// <summary>Finishes and writes back one body; 1 when it is awake.</summary>
    private int Write(Rigidbody rb, int writeStep, ref bool untouched)
    {
        var b = rb.Body!;
        rb.FinishStep();
        // Until the first write of this pass changes a pose, no ancestor can have moved since the sync.
        if (untouched) untouched = _world.PoseChanges == _syncedPoses;
        if (WriteBack(rb, untouched) && !_inOrder && rb.Below is { } below)
        {
            for (int i = 0; i < below.Count; i++)
            {
                var carried = below[i];
                if (carried.BodyType == RigidbodyType.Static) _carried.Add(carried);
                else if (Visit(carried, writeStep)) AtDepth(_visit[^1]);
            }
        }
        rb.WriteStep = writeStep;
        bool isAwake = b.Awake;
        // Asleep where its last PrepareStep found it, the body may be left out until it wakes.
        rb.Live = isAwake || b.Position != rb.PrevPos || b.Rotation != rb.PrevRot;
        if (rb.Live) _live.Add(rb);
        return isAwake ? 1 : 0;
    }

    internal void NotePrepare(Rigidbody rb)
    {
        if (rb.InPrepareList) return;
        rb.InPrepareList = true;
        _prepare.Add(rb);
    }

    internal void NoteDepth(Rigidbody rb) => _depthChanged.Add(rb);

    /// <summary>Has the next step look at the body (the list may then hold it twice, which the passes over it allow).</summary>
    private void MarkLive(Rigidbody rb)
    {
        rb.Live = true;
        _live.Add(rb);
    }

    /// <summary>
    /// Aether makes a contact object for every pair of shapes that comes near another, and keeps
    /// it for reuse once the pair parts; a stage starts with none kept, so its first impacts
    /// allocated mid-flight. When the world gains bodies, spare contacts are put by in Aether's
    /// own free list (a reused contact starts exactly as a new one), about as many as a busy
    /// stage has at once per body.
    /// </summary>
    private void ReserveContacts()
    {
        int wanted = ContactsPerBody * Aether.BodyList.Count;
        if (wanted <= _reservedContacts) return;
        var pool = AetherInternals.ContactPoolOf(Aether.ContactManager);
        for (; _reservedContacts < wanted; _reservedContacts++)
        {
            var spare = AetherInternals.NewContact(null, 0, null, 0);
            AetherInternals.SetNext(spare, pool.Next);
            AetherInternals.SetNext(pool, spare);
        }
        // The solver's island lists are sized by the world's whole contact count, and grew with it mid-flight.
        Aether.Island.Reset(Aether.BodyList.Count, wanted, Aether.JointList.Count, Aether.ContactManager);
        _contacts.Reserve(Aether.BodyList.Count);
        _projector.Reserve(Aether.BodyList.Count);
        _triggers.Reserve(Aether.BodyList.Count);
    }

    internal const int ContactsPerBody = 2;
    private int _reservedContacts;

    private void ProcessOrphans()
    {
        if (_orphans.Count == 0) return;
        for (int i = 0; i < _orphans.Count; i++)
        {
            var c = _orphans[i];
            if (!c.IsDestroyed && !c.Attached && c.IsActiveAndEnabled) AttachCollider(c);
        }
        _orphans.Clear();
    }

    private void SyncIn()
    {
        // With no pose changed anywhere since the last sync, every body and watched collider
        // still matches its transform: only the depths recorded since want looking at.
        bool untouched = _world.PoseChanges == _syncedPoses;
        // With only the last write-back's own writes since, every body it wrote or found in
        // place still matches its transform (parents are written before their children).
        bool onlyWrites = _world.PoseChanges == _writtenPoses;
        if (untouched || onlyWrites)
        {
            // The last write-back wrote or found in place every awake or moved body, and a body
            // it passed over has neither moved nor had a parent written, but for the static
            // ones below a body it wrote.
            for (int i = 0; i < _carried.Count && !untouched; i++)
            {
                var rb = _carried[i];
                if (rb.InList && rb.Simulated && rb.WriteStep != _writeStep) SyncBody(rb);
            }
            for (int i = 0; i < _depthChanged.Count; i++)
            {
                var rb = _depthChanged[i];
                if (rb.InList && rb.ChainLength != rb.Depth)
                {
                    rb.Depth = rb.ChainLength;
                    _orderDirty = true;
                }
            }
        }
        else
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb.Simulated) SyncBody(rb);
                if (rb.ChainLength != rb.Depth)
                {
                    rb.Depth = rb.ChainLength;
                    _orderDirty = true;
                }
            }
        }
        _depthChanged.Clear();
        _carried.Clear();

        for (int i = 0; i < _watched.Count && !untouched; i++)
        {
            var c = _watched[i];
            var t = c.Transform;
            int version = t.Version;
            if (c.OwnStaticBody == null)
            {
                if (version != c.BuiltVersion) _rebuild.Add(c);
                continue;
            }
            bool changed = version != c.BuiltVersion;
            if (changed)
            {
                if (t.LossyScale != c.BuiltScale || c.GameObject.GetComponentInParent<Rigidbody>() != null)
                {
                    _rebuild.Add(c);
                    continue;
                }
                c.BuiltVersion = version;
            }
            if (!changed && t.Parent == null) continue;
            var p = t.Position2;
            float r = t.Rotation;
            if (p == c.StaticPos && r == c.StaticRot) continue;
            c.OwnStaticBody.SetTransform(p, MathHelper.ToRadians(r));
            _fixedMoves++;
            c.StaticPos = p;
            c.StaticRot = r;
        }

        if (_rebuild.Count > 0)
        {
            for (int i = 0; i < _rebuild.Count; i++) RebuildCollider(_rebuild[i]);
            _rebuild.Clear();
            _fixedMoves++;
        }
        _syncedPoses = _world.PoseChanges;
    }

    /// <summary>Teleports the body to its transform if the transform (or an ancestor) was changed since physics last wrote it.</summary>
    internal void SyncBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        if (t.Version == rb.SyncVersion && !rb.ChainChanged(t)) return;
        var p = t.Position;
        float r = t.Rotation;
        var bp = body.Position;
        // Below these the difference is float noise from going through the hierarchy, not a move.
        if (MathF.Abs(p.X - bp.X) > TeleportEpsilon || MathF.Abs(p.Y - bp.Y) > TeleportEpsilon
            || MathF.Abs(r - MathHelper.ToDegrees(body.Rotation)) > TeleportAngleEpsilon)
        {
            body.SetTransform(new Vector2(p.X, p.Y), MathHelper.ToRadians(r));
            if (rb.BodyType != RigidbodyType.Static) body.Awake = true;
            _fixedMoves++;
        }
        var scale = t.LossyScale;
        if (scale != rb.SyncScale)
        {
            for (int i = 0; i < rb.Colliders.Count; i++) _rebuild.Add(rb.Colliders[i]);
        }
        rb.RecordPose(t, scale, p.Z);
    }

    private const float TeleportEpsilon = 1e-4f;
    private const float TeleportAngleEpsilon = 1e-3f;

    /// <summary>Writes the body's pose to its transform unless it is there already; true when written.</summary>
    private static bool WriteBack(Rigidbody rb, bool untouched)
    {
        var b = rb.Body!;
        var p = b.Position;
        float r = b.Rotation;
        var t = rb.Transform;
        // A body that did not move needs no write unless a parent's write carried its transform off.
        if (p == rb.LastBodyPos && r == rb.LastBodyRot && (untouched || !rb.ChainChanged(t))) return false;
        SetWorldPose(t, p, MathHelper.ToDegrees(r), rb.SyncZ);
        rb.SyncVersion = t.Version;
        rb.RecordChain(t);
        rb.LastBodyPos = p;
        rb.LastBodyRot = r;
        return true;
    }

    /// <summary>
    /// Same result as <see cref="Transform.SetPositionAndRotation"/>, without its general 4×4
    /// inverse: under a parent the local pose comes from the parent's 2D affine part. Keep the
    /// mirrored-parent rule in step with <see cref="Transform.Rotation"/>.
    /// </summary>
    private static void SetWorldPose(Transform t, Vector2 position, float rotation, float z)
    {
        var parent = t.Parent;
        if (parent == null)
        {
            t.SetPositionAndRotation(new Vector3(position, z), rotation);
            return;
        }
        var m = parent.WorldMatrix;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            t.SetPositionAndRotation(new Vector3(position, z), rotation);
            return;
        }
        float dx = position.X - m.M41, dy = position.Y - m.M42;
        float inv = 1f / det;
        var local = new Vector3((dx * m.M22 - dy * m.M21) * inv, (dy * m.M11 - dx * m.M12) * inv, t.LocalPosition.Z);
        float pr = parent.Rotation;
        t.SetLocalPose(local, det < 0f ? pr - rotation : rotation - pr);
    }

    private void SortBodies()
    {
        // Stable insertion sort by depth: parents are written before their children.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var item = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > item.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = item;
        }
        _orderDirty = false;
    }

    internal void Teleport(Rigidbody rb, Vector2 position, float rotation)
    {
        var t = rb.Transform;
        if (rb.Body == null)
        {
            t.SetPositionAndRotation(new Vector3(position, t.Position.Z), rotation);
            return;
        }
        rb.Body.SetTransform(position, MathHelper.ToRadians(rotation));
        if (rb.BodyType != RigidbodyType.Static) rb.Body.Awake = true;
        _fixedMoves++;
        t.SetPositionAndRotation(new Vector3(position, rb.SyncZ), rotation);
        rb.RecordPose(t, rb.SyncScale, rb.SyncZ);
    }

    /// <summary>Makes Aether pair up a body's fixtures now rather than after the next solve, so contacts do not blink.</summary>
    internal void RefreshContacts(Body body)
    {
        // Added, enabled or retyped: the step looks at the body next time whether or not it is awake.
        if (body.Tag is Rigidbody { InList: true } rb) MarkLive(rb);
        if (body.World == null || Aether.IsLocked) return;
        body.SetTransform(body.Position, body.Rotation);
    }

    // ---- bodies ----

    internal void BodyAwake(Rigidbody rb)
    {
        rb.EnsureBody();
        // Colliders below that were static or on a body further up now belong to this one.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.Attached && c.Rb != rb && c.GameObject.GetComponentInParent<Rigidbody>() == rb)
            {
                DetachCollider(c);
                AttachCollider(c);
            }
        }
        _scratchColliders.Clear();
        // Bodies below this one can now be carried off by its writes.
        _scratchBodies.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchBodies, includeInactive: true);
        for (int i = 0; i < _scratchBodies.Count; i++)
        {
            var below = _scratchBodies[i];
            if (below == rb) continue;
            below.FindAboves(null);
        }
        _scratchBodies.Clear();
    }

    internal void AddBody(Rigidbody rb)
    {
        var body = rb.EnsureBody();
        if (!rb.InList)
        {
            rb.InList = true;
            rb.Depth = -1;
            _bodies.Add(rb);
            _orderDirty = true;
            _depthChanged.Add(rb);
            if (rb.NeedsPrepare) NotePrepare(rb);
        }
        SyncBody(rb);
        body.Enabled = rb.Simulated;
        RefreshContacts(body);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body != null) rb.Body.Enabled = false;
        if (!rb.InList) return;
        rb.InList = false;
        _bodies.Remove(rb);
    }

    internal void SimulatedChanged(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || !rb.InList) return;
        if (rb.Simulated)
        {
            SyncBody(rb);
            body.Enabled = true;
            RefreshContacts(body);
        }
        else body.Enabled = false;
    }

    internal void DestroyBody(Rigidbody rb)
    {
        RemoveBody(rb);
        rb.LeaveAboves();
        if (rb.Below is { Count: > 0 } below)
        {
            _scratchBodies.Clear();
            _scratchBodies.AddRange(below);
            for (int i = 0; i < _scratchBodies.Count; i++) _scratchBodies[i].FindAboves(rb);
            _scratchBodies.Clear();
        }
        var body = rb.Body;
        if (body == null) return;
        for (int i = rb.Joints.Count - 1; i >= 0; i--)
        {
            if (i >= rb.Joints.Count) continue;
            var j = rb.Joints[i];
            bool wasConnected = j.NativeConnected == rb;
            DropJoint(j);
            // Without its connected body the joint waits for a new one (the setter queues it);
            // without its own body it waits for a Rigidbody to appear on its object.
            if (wasConnected) j.ConnectedLost = true;
            else if (!j.IsDestroyed && j.IsActiveAndEnabled) QueueJoint(j);
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            DetachCollider(c);
            _orphans.Add(c);
        }
        _scratchColliders.Clear();
        if (body.World != null) Aether.Remove(body);
        rb.Body = null;
    }

    // ---- colliders ----

    internal void AttachCollider(Collider c)
    {
        if (c.Attached || c.IsDestroyed || !c.IsActiveAndEnabled) return;
        var rb = c.GameObject.GetComponentInParent<Rigidbody>();
        Body body;
        Vector2 framePos;
        float frameRot;
        if (rb != null)
        {
            body = rb.EnsureBody();
            var ft = rb.Transform;
            framePos = ft.Position2;
            frameRot = ft.Rotation;
        }
        else
        {
            var t = c.Transform;
            framePos = t.Position2;
            frameRot = t.Rotation;
            body = Aether.CreateBody(framePos, MathHelper.ToRadians(frameRot), AetherBodyType.Static);
            c.OwnStaticBody = body;
            c.StaticPos = framePos;
            c.StaticRot = frameRot;
        }
        c.Rb = rb;
        c.AetherBody = body;
        c.Attached = true;
        var ct = c.Transform;
        var frame = new ShapeFrame(ct.WorldMatrix, framePos, frameRot);
        c.CreateFixtures(body, frame, _scratchShapes, _layerMasks[c.GameObject.Layer]);
        c.BuiltVersion = ct.Version;
        c.BuiltScale = ct.LossyScale;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        if (rb == null || rb.GameObject != c.GameObject) _watched.Add(c);
        c.LayerHandler ??= _ => OnLayerChanged(c);
        c.GameObject.LayerChanged += c.LayerHandler;
        var conveyor = c.GameObject.GetComponent<SurfaceConveyor>();
        c.Conveyor = conveyor != null && conveyor.IsActiveAndEnabled ? conveyor : null;
        if (rb != null)
        {
            rb.Colliders.Add(c);
            rb.UpdateMass();
        }
    }

    internal void DetachCollider(Collider c)
    {
        if (!c.Attached) return;
        var body = c.AetherBody;
        if (body != null && body.World != null)
            foreach (var f in c.Fixtures) body.Remove(f);
        c.Fixtures.Clear();
        if (c.OwnStaticBody != null)
        {
            if (c.OwnStaticBody.World != null) Aether.Remove(c.OwnStaticBody);
            c.OwnStaticBody = null;
        }
        var rb = c.Rb;
        if (rb != null)
        {
            rb.Colliders.Remove(c);
            if (!rb.IsDestroyed) rb.UpdateMass();
        }
        _colliders.Remove(c);
        _triggers.Remove(c);
        _watched.Remove(c);
        if (c.LayerHandler != null) c.GameObject.LayerChanged -= c.LayerHandler;
        c.ReleaseMaterial();
        c.Conveyor = null;
        c.Attached = false;
        c.Rb = null;
        c.AetherBody = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (!c.Attached) return;
        DetachCollider(c);
        AttachCollider(c);
    }

    // ---- conveyors ----

    internal void SetConveyor(SurfaceConveyor conveyor, bool on)
    {
        _scratchColliders.Clear();
        conveyor.GameObject.GetComponents(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!c.Attached) continue;
            c.Conveyor = on ? conveyor : null;
            RefreshTangents(c);
        }
        _scratchColliders.Clear();
    }

    internal void RefreshConveyor(SurfaceConveyor conveyor) => SetConveyor(conveyor, true);

    private static void RefreshTangents(Collider c)
    {
        if (c.AetherBody == null) return;
        for (ContactEdge? ce = c.AetherBody.ContactList; ce != null; ce = ce.Next)
        {
            var contact = ce.Contact;
            if (contact.FixtureA.Tag == c || contact.FixtureB.Tag == c) ApplyTangent(contact);
        }
    }

    private void OnSolveFinished()
    {
        _gate.Filter();
        _impacts.BeginPass();
    }

    private static void ApplyTangent(AetherContact contact)
    {
        // Aether's tangent runs clockwise round fixture A, so a conveyor that is fixture B runs the other way.
        float speed = 0f;
        if (contact.FixtureA.Tag is Collider { Conveyor: { } ca }) speed += ca.Speed;
        if (contact.FixtureB.Tag is Collider { Conveyor: { } cb }) speed -= cb.Speed;
        contact.TangentSpeed = speed;
    }

    private bool OnBeginContact(AetherContact contact)
    {
        _contacts.OnBegin(contact);
        _projector.NoteHit(contact);
        if (contact.FixtureA.Tag is Collider { Conveyor: not null } || contact.FixtureB.Tag is Collider { Conveyor: not null })
            ApplyTangent(contact);
        return true;
    }

    // ---- joints ----

    internal void EnableJoint(Joint j)
    {
        var native = j.Native;
        if (native != null)
        {
            if (native.World == null)
            {
                native.Enabled = true;
                Aether.Add(native);
            }
            return;
        }
        QueueJoint(j);
    }

    private void QueueJoint(Joint j)
    {
        if (j.Pending) return;
        j.Pending = true;
        _pendingJoints.Add(j);
    }

    internal void DisableJoint(Joint j)
    {
        if (j.Pending)
        {
            j.Pending = false;
            _pendingJoints.Remove(j);
        }
        if (j.Native is { World: not null } native) Aether.Remove(native);
    }

    internal void DestroyJoint(Joint j)
    {
        DisableJoint(j);
        DropJoint(j);
    }

    /// <summary>Forgets the solver joint so the next activation makes a fresh one.</summary>
    internal void DropJoint(Joint j)
    {
        if (j.Pending)
        {
            j.Pending = false;
            _pendingJoints.Remove(j);
        }
        var native = j.Native;
        if (native == null) return;
        if (native.World != null) Aether.Remove(native);
        native.Broke -= _onJointBroke;
        j.OwnBody?.Joints.Remove(j);
        j.NativeConnected?.Joints.Remove(j);
        j.Native = null;
        j.OwnBody = null;
        j.NativeConnected = null;
    }

    internal void TryActivateJoint(Joint j)
    {
        if (!j.Pending || Aether.IsLocked) return;
        var native = j.Build(this);
        if (native == null) return;
        j.Pending = false;
        _pendingJoints.Remove(j);
        j.Native = native;
        native.Broke += _onJointBroke;
        Aether.Add(native);
        j.OwnBody!.Joints.Add(j);
        j.NativeConnected?.Joints.Add(j);
    }

    private void OnJointBroke(AetherJoint native, float force)
    {
        if (native.Tag is Joint j) _broken.Add(j);
    }

    private void HandleBrokenJoints()
    {
        if (_broken.Count == 0) return;
        for (int i = 0; i < _broken.Count; i++)
        {
            var j = _broken[i];
            if (j.IsDestroyed) continue;
            j.Enabled = false;
            if (j.Native is { World: not null } native) Aether.Remove(native);
            var comps = j.GameObject.Components;
            int n = comps.Count;
            for (int k = 0; k < n && k < comps.Count; k++)
            {
                if (comps[k] is IJointBreakHandler handler && comps[k].IsActiveAndEnabled)
                {
                    try { handler.OnJointBreak(j); }
                    catch (Exception ex) { _world.ReportError(ex); }
                }
            }
        }
        _broken.Clear();
    }
}
