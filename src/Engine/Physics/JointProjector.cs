using Microsoft.Xna.Framework;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Ragbones.Engine;

/// <summary>
/// Closes the hinges kept closed (<see cref="HingeJoint.KeepClosed"/>) that a hit left open.
/// Aether corrects joints and contacts together in a few position passes; when a figure hits
/// the ground its lower parts stop in one step while the chain above them is still falling,
/// and those passes leave pins centimetres apart for a frame or two (more after a part was
/// swept to its time of impact alone). For a few steps after a part of a figure hits
/// something, each hinge of it further apart than <see cref="Tolerance"/> is closed by moving
/// the two sides it joins towards each other, each side the whole group of bodies joined to it
/// (through any joints) on that side, in inverse proportion to the groups' masses, so their
/// common centre of mass stays where it is. A side holding a static or kinematic body stays
/// put, and so does a side that would have to move into the ground or a wall one of its
/// bodies rests on: the other side then makes the whole move, as the stopped parts would have
/// stopped the rest. No body is moved towards a static or kinematic shape it is in or next to.
/// In a tree of joints, as a ragdoll is, moving whole sides never reopens another hinge, so one
/// pass closes them all; a hinge on a loop gets one ordinary correction of its two bodies
/// instead. Only positions change: the next step's solver carries on from the closed pose.
/// </summary>
internal sealed class JointProjector
{
    /// <summary>
    /// Steps after a part of a figure began touching something during which the figure's hinges
    /// are closed: a landing and the parts that strike after the first. Outside such a window
    /// (in the air, say, while a launch pulls one part ahead of the rest) the solver's joints,
    /// which carry momentum across the figure, bring the hinges back alone: moving the parts
    /// there would only hold the pulled part back.
    /// </summary>
    internal const int HitSteps = 12;

    /// <summary>Gap between a hinge's two pins above which the pass runs.</summary>
    internal const float Tolerance = 4f * Settings.LinearSlop;

    /// <summary>
    /// Farthest the pass moves any body in one step, about one step's fall at a landing's speed;
    /// a figure torn further apart at once is mended over the next steps rather than jumping.
    /// </summary>
    internal const float MaxShift = 0.25f;

    /// <summary>
    /// How near a static or kinematic shape a body may be, before or after its move, for the
    /// pass to let it move closer: within this the next step's continuous pass could take the
    /// start as already touching and not sweep it.
    /// </summary>
    internal const float ClearMargin = 2f * Settings.LinearSlop;

    /// <summary>
    /// How far round a body one broad look for static and kinematic shapes reaches. Most parts of
    /// a figure in the air have none so near, and then every move of up to this length is clear
    /// without looking at each shape again for each hinge the figure closes.
    /// </summary>
    internal const float NearReach = 2f * MaxShift;

    private struct Pose
    {
        public Vector2 C;
        public float A;
        public Vector2 LocalCenter;
        public float InvMass;
        public float InvI;
    }

    private readonly AetherWorld _aether;
    private readonly QueryReportFixtureDelegate _clearCallback;
    private readonly QueryReportFixtureDelegate _nearCallback;
    private readonly List<RevoluteJoint> _joints = new();
    private readonly List<float> _gaps = new();
    private readonly List<Rigidbody> _moved = new();
    private readonly List<Body> _sideA = new();
    private readonly List<Body> _sideB = new();
    private readonly List<Body> _stack = new();
    private Pose[] _poses = new Pose[16];
    private int _stamp;
    private int _walk;
    private int _group;
    private int _step;
    // The last step in which any body was hit.
    private int _lastHit = int.MinValue / 2;

    // The body whose move a query is clearing, while it runs.
    private Body? _clearing;
    private AetherTransform _clearFrom;
    private Vector2 _clearMove;
    private bool _nearFound;

    public JointProjector(AetherWorld aether)
    {
        _aether = aether;
        _clearCallback = ClearOf;
        _nearCallback = FixedShapeNear;
    }

    /// <summary>Counts moves of bodies that were asleep (their contacts' points then change without a wake).</summary>
    public int SleepingMoved { get; private set; }

    /// <summary>Bodies moved while asleep since the physics world last took them.</summary>
    public List<Rigidbody> MovedAsleep { get; } = new();

    /// <summary>Hinges closed in the last step (0 when every hinge held).</summary>
    public int LastClosed { get; private set; }

    /// <summary>Makes room for a figure of every one of <paramref name="bodies"/> bodies at once, so the first hard hit grows nothing mid-flight.</summary>
    public void Reserve(int bodies)
    {
        _joints.EnsureCapacity(bodies);
        _gaps.EnsureCapacity(bodies);
        _moved.EnsureCapacity(bodies);
        _sideA.EnsureCapacity(bodies);
        _sideB.EnsureCapacity(bodies);
        _stack.EnsureCapacity(bodies);
        if (_poses.Length < bodies) Array.Resize(ref _poses, bodies);
    }

    /// <summary>Called as two shapes begin to touch inside the step: faster than Aether's resting speed, both bodies have been hit.</summary>
    public void NoteHit(AetherContact contact)
    {
        var ba = contact.FixtureA.Body;
        var bb = contact.FixtureB.Body;
        // A figure made standing on the ground, or put down on it, has not hit anything.
        if (Vector2.DistanceSquared(ba.LinearVelocity, bb.LinearVelocity) <= Settings.VelocityThreshold * Settings.VelocityThreshold) return;
        if (ba.Tag is Rigidbody a) a.HitStep = _step;
        if (bb.Tag is Rigidbody b) b.HitStep = _step;
        _lastHit = _step;
    }

    public void Project(List<Rigidbody> bodies)
    {
        LastClosed = 0;
        // No figure was hit within the window, so none would be closed: a fall, a flight and a
        // resting pile cost nothing here.
        if (_step - _lastHit > HitSteps)
        {
            _step++;
            return;
        }
        bool open = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var joints = rb.Joints;
            for (int k = 0; k < joints.Count; k++)
            {
                var j = joints[k];
                // Asleep on both sides is the common case in a resting pile: test it first.
                var native = j.Native;
                if (native == null || (!native.BodyA.Awake && !native.BodyB.Awake)) continue;
                if (j.OwnBody != rb || j is not HingeJoint { KeepClosed: true } || native is not RevoluteJoint hinge || !hinge.Enabled || hinge.World == null) continue;
                var a = hinge.BodyA;
                var b = hinge.BodyB;
                if (!Movable(a) && !Movable(b)) continue;
                float gap = Vector2.DistanceSquared(hinge.WorldAnchorA, hinge.WorldAnchorB);
                open |= gap > Tolerance * Tolerance;
                _joints.Add(hinge);
                _gaps.Add(gap);
            }
        }
        if (open)
        {
            _stamp++;
            int firstGroup = _group + 1;
            for (int i = 0; i < _joints.Count; i++)
            {
                var member = Member(_joints[i]);
                if (((Rigidbody)member.Tag).ProjectGroup >= firstGroup) continue;
                // One figure (the bodies joined to this hinge) at a time, so a bound on how far
                // one is moved never holds back another.
                _group++;
                if (!MarkGroup(member)) continue;
                bool figureOpen = false;
                for (int k = i; k < _joints.Count; k++)
                    if (InGroup(_joints[k]) && _gaps[k] > Tolerance * Tolerance) figureOpen = true;
                if (!figureOpen) continue;
                int first = _moved.Count;
                for (int k = i; k < _joints.Count; k++)
                    if (InGroup(_joints[k])) Close(_joints[k]);
                Place(first);
            }
            _moved.Clear();
        }
        _joints.Clear();
        _gaps.Clear();
        _step++;
    }

    /// <summary>
    /// Writes the figure's new poses to Aether. When the hit tore it further apart than
    /// <see cref="MaxShift"/> can mend, every body's move is scaled down alike, so the hinges
    /// all close by the same share and the rest is left to the solver.
    /// </summary>
    private void Place(int first)
    {
        float largest = 0f;
        for (int i = first; i < _moved.Count; i++)
        {
            var rb = _moved[i];
            largest = Math.Max(largest, Vector2.DistanceSquared(_poses[rb.ProjectIndex].C, AetherInternals.SweepOf(rb.Body!).C));
        }
        largest = MathF.Sqrt(largest);
        float scale = largest > MaxShift ? MaxShift / largest : 1f;

        for (int i = first; i < _moved.Count; i++)
        {
            var rb = _moved[i];
            var body = rb.Body!;
            ref var pose = ref _poses[rb.ProjectIndex];
            ref var sweep = ref AetherInternals.SweepOf(body);
            var centre = sweep.C + Clear(body, (pose.C - sweep.C) * scale);
            float angle = sweep.A + (pose.A - sweep.A) * scale;
            var position = centre - Rotate(angle, pose.LocalCenter);
            if (position == body.Position && angle == body.Rotation) continue;
            if (!body.Awake)
            {
                SleepingMoved++;
                // The write-back passes over sleeping bodies unless told.
                MovedAsleep.Add(rb);
            }
            body.SetTransformIgnoreContacts(ref position, angle);
        }
    }

    /// <summary>True when moving the side along <paramref name="move"/> would press one of its bodies into something static or kinematic it touches.</summary>
    private bool Pushes(List<Body> side, Vector2 move)
    {
        for (int i = 0; i < side.Count; i++)
            if (Clear(side[i], move) != move) return true;
        return false;
    }

    /// <summary>
    /// The move without its part towards anything static or kinematic the body is in or near.
    /// The pass does not sweep. A part moved into a wall starts the next step overlapping it,
    /// which the continuous pass cannot sweep, so a fast part goes on through; and a hinge whose
    /// other side has gone through a wall (a body without shapes does) would pull the part a
    /// little further in every step. Aether's contacts are a step old by now, so the shapes
    /// around the body are looked up afresh.
    /// </summary>
    private Vector2 Clear(Body body, Vector2 move)
    {
        float length = move.Length();
        var fixtures = body.FixtureList;
        if (length == 0f || fixtures.Count == 0) return move;
        if (length <= NearReach && !AnyFixedShapeNear(body)) return move;
        var box = Bounds(body, ClearMargin + length);
        _clearing = body;
        _clearMove = move;
        _aether.QueryAABB(_clearCallback, ref box);
        _clearing = null;
        return _clearMove;
    }

    /// <summary>The body's shapes' box at its present pose (left in <see cref="_clearFrom"/>), grown by <paramref name="reach"/> on every side.</summary>
    private AABB Bounds(Body body, float reach)
    {
        var fixtures = body.FixtureList;
        body.GetTransform(out _clearFrom);
        AABB box = default;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out var part, ref _clearFrom, child);
                if (i == 0 && child == 0) box = part;
                else box.Combine(ref part);
            }
        }
        var grow = new Vector2(reach);
        box.LowerBound -= grow;
        box.UpperBound += grow;
        return box;
    }

    /// <summary>Whether a static or kinematic shape's box comes within <see cref="NearReach"/> of the body, looked up once a step: only positions of moved bodies change within the pass, never those of fixed shapes.</summary>
    private bool AnyFixedShapeNear(Body body)
    {
        var rb = (Rigidbody)body.Tag;
        if (rb.NearStamp == _step) return rb.NearFixed;
        var box = Bounds(body, ClearMargin + NearReach);
        _clearing = body;
        _nearFound = false;
        _aether.QueryAABB(_nearCallback, ref box);
        _clearing = null;
        rb.NearStamp = _step;
        rb.NearFixed = _nearFound;
        return _nearFound;
    }

    private bool FixedShapeNear(Fixture other)
    {
        if (other.Body.BodyType == BodyType.Dynamic || other.IsSensor || other.Body == _clearing) return true;
        _nearFound = true;
        return false;
    }

    private bool ClearOf(Fixture other)
    {
        var body = _clearing!;
        if (other.Body.BodyType == BodyType.Dynamic || other.IsSensor || other.Body == body) return true;
        var otherShape = other.Shape;
        other.Body.GetTransform(out var otherXf);
        var to = new AetherTransform(_clearFrom.p + _clearMove, _clearFrom.q);
        var fixtures = body.FixtureList;
        bool near = false;
        for (int i = 0; i < fixtures.Count && !near; i++)
        {
            var f = fixtures[i];
            if (f.IsSensor) continue;
            for (int child = 0; child < f.Shape.ChildCount && !near; child++)
                for (int oc = 0; oc < otherShape.ChildCount && !near; oc++)
                    near = PhysicsGeometry.ShapesOverlap(f.Shape, child, _clearFrom, otherShape, oc, otherXf, ClearMargin)
                        || PhysicsGeometry.ShapesOverlap(f.Shape, child, to, otherShape, oc, otherXf, ClearMargin);
        }
        if (!near) return true;
        // In it, against it, or about to be: keep only the part of the move that leads out,
        // out being away from the shape as seen from the body's centre.
        if (!PhysicsGeometry.Outward(other, body.WorldCenter, out var away))
        {
            _clearMove = Vector2.Zero;
            return false;
        }
        float into = Vector2.Dot(_clearMove, away);
        if (into < 0f) _clearMove -= into * away;
        return true;
    }

    private static Body Member(RevoluteJoint hinge) => Movable(hinge.BodyA) ? hinge.BodyA : hinge.BodyB;

    private bool InGroup(RevoluteJoint hinge) => ((Rigidbody)Member(hinge).Tag).ProjectGroup == _group;

    /// <summary>Marks every body joined to <paramref name="start"/> by enabled joints as one figure; true when one of them was hit within <see cref="HitSteps"/>.</summary>
    private bool MarkGroup(Body start)
    {
        bool hit = false;
        ((Rigidbody)start.Tag).ProjectGroup = _group;
        _stack.Add(start);
        while (_stack.Count > 0)
        {
            var b = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            hit |= _step - ((Rigidbody)b.Tag).HitStep <= HitSteps;
            for (var je = b.JointList; je != null; je = je.Next)
            {
                var next = je.Other;
                if (!je.Joint.Enabled || next == null || !next.Enabled || !Movable(next)) continue;
                var rb = (Rigidbody)next.Tag;
                if (rb.ProjectGroup == _group) continue;
                rb.ProjectGroup = _group;
                _stack.Add(next);
            }
        }
        return hit;
    }

    private static bool Movable(Body body) => body.BodyType == BodyType.Dynamic && body.Tag is Rigidbody;

    private void Close(RevoluteJoint hinge)
    {
        var gap = Gap(hinge, out _, out _, out _, out _);
        if (gap.LengthSquared() <= Settings.LinearSlop * Settings.LinearSlop * 0.25f) return;
        LastClosed++;

        float massB = Gather(hinge.BodyB, hinge, _sideB, out bool fixedB, out bool loop);

        if (loop)
        {
            _sideB.Clear();
            Correct(hinge);
            return;
        }
        float massA = Gather(hinge.BodyA, hinge, _sideA, out bool fixedA, out _);
        if (!(fixedA && fixedB))
        {
            // Side B moves by -gap·shareB, side A by +gap·(1 - shareB): the pins meet, the mass centre stays.
            float shareB = fixedB ? 0f : fixedA ? 1f : massA / (massA + massB);
            // A side that would have to move into the ground or a wall it rests on holds still,
            // and the other side makes the whole move.
            if (shareB > 0f && shareB < 1f)
            {
                bool heldB = Pushes(_sideB, -gap), heldA = Pushes(_sideA, gap);
                if (heldB != heldA) shareB = heldB ? 0f : 1f;
            }
            Shift(_sideB, -gap * shareB);
            Shift(_sideA, gap * (1f - shareB));
        }
        _sideA.Clear();
        _sideB.Clear();
    }

    /// <summary>
    /// The bodies joined to <paramref name="start"/> without passing <paramref name="cut"/>, and
    /// their mass. <paramref name="anchored"/> when the group holds a body the pass may not move
    /// (the group then stays put); <paramref name="loop"/> when the group reaches round to the cut
    /// joint's other body.
    /// </summary>
    private float Gather(Body start, AetherJoint cut, List<Body> side, out bool anchored, out bool loop)
    {
        anchored = false;
        loop = false;
        var other = cut.BodyA == start ? cut.BodyB : cut.BodyA;
        if (!Movable(start))
        {
            anchored = true;
            return 0f;
        }
        _walk++;
        float mass = 0f;
        Mark(start);
        _stack.Add(start);
        while (_stack.Count > 0)
        {
            var b = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            side.Add(b);
            // Slot may grow the pose array, so take the index before reading it.
            int slot = Slot(b);
            float inv = _poses[slot].InvMass;
            if (inv > 0f) mass += 1f / inv;
            for (var je = b.JointList; je != null; je = je.Next)
            {
                if (je.Joint == cut || !je.Joint.Enabled) continue;
                var next = je.Other;
                if (next == null || !next.Enabled) continue;
                if (next == other)
                {
                    loop = true;
                    continue;
                }
                if (!Movable(next))
                {
                    anchored = true;
                    continue;
                }
                var rb = (Rigidbody)next.Tag;
                if (rb.ProjectWalk == _walk) continue;
                Mark(next);
                _stack.Add(next);
            }
        }
        return mass;
    }

    private void Mark(Body body) => ((Rigidbody)body.Tag).ProjectWalk = _walk;

    private void Shift(List<Body> side, Vector2 by)
    {
        for (int i = 0; i < side.Count; i++)
        {
            int slot = Slot(side[i]);
            _poses[slot].C += by;
        }
    }

    /// <summary>Pin B minus pin A in the working poses, with the lever arms from each centre of mass.</summary>
    private Vector2 Gap(RevoluteJoint hinge, out int ia, out int ib, out Vector2 ra, out Vector2 rb)
    {
        ia = Slot(hinge.BodyA);
        ib = Slot(hinge.BodyB);
        var pa = ia >= 0 ? _poses[ia] : Fixed(hinge.BodyA);
        var pb = ib >= 0 ? _poses[ib] : Fixed(hinge.BodyB);
        ra = Rotate(pa.A, hinge.LocalAnchorA - pa.LocalCenter);
        rb = Rotate(pb.A, hinge.LocalAnchorB - pb.LocalCenter);
        return pb.C + rb - pa.C - ra;
    }

    /// <summary>Aether's own point correction of one hinge's two bodies (no limit part), for hinges on a loop.</summary>
    private void Correct(RevoluteJoint hinge)
    {
        var error = Gap(hinge, out int ia, out int ib, out var ra, out var rb);
        var pa = ia >= 0 ? _poses[ia] : default;
        var pb = ib >= 0 ? _poses[ib] : default;
        float mA = pa.InvMass, mB = pb.InvMass, iA = pa.InvI, iB = pb.InvI;
        float k11 = mA + mB + iA * ra.Y * ra.Y + iB * rb.Y * rb.Y;
        float k12 = -iA * ra.X * ra.Y - iB * rb.X * rb.Y;
        float k22 = mA + mB + iA * ra.X * ra.X + iB * rb.X * rb.X;
        float det = k11 * k22 - k12 * k12;
        if (!(MathF.Abs(det) > 1e-12f)) return;
        det = 1f / det;
        var impulse = -new Vector2(det * (k22 * error.X - k12 * error.Y), det * (k11 * error.Y - k12 * error.X));
        if (ia >= 0)
        {
            ref var p = ref _poses[ia];
            p.C -= mA * impulse;
            p.A -= iA * Cross(ra, impulse);
        }
        if (ib >= 0)
        {
            ref var p = ref _poses[ib];
            p.C += mB * impulse;
            p.A += iB * Cross(rb, impulse);
        }
    }

    /// <summary>The working pose of a body the pass may move, taken from Aether the first time it is met; -1 for bodies it leaves alone.</summary>
    private int Slot(Body body)
    {
        if (!Movable(body)) return -1;
        var rb = (Rigidbody)body.Tag;
        if (rb.ProjectStamp == _stamp) return rb.ProjectIndex;
        int index = _moved.Count;
        if (index == _poses.Length) Array.Resize(ref _poses, index * 2);
        ref var sweep = ref AetherInternals.SweepOf(body);
        _poses[index] = new Pose
        {
            C = sweep.C,
            A = sweep.A,
            LocalCenter = sweep.LocalCenter,
            InvMass = AetherInternals.InverseMassOf(body),
            InvI = body.FixedRotation ? 0f : AetherInternals.InverseInertiaOf(body),
        };
        rb.ProjectStamp = _stamp;
        rb.ProjectIndex = index;
        _moved.Add(rb);
        return index;
    }

    private static Pose Fixed(Body body)
    {
        ref var sweep = ref AetherInternals.SweepOf(body);
        return new Pose { C = sweep.C, A = sweep.A, LocalCenter = sweep.LocalCenter };
    }

    private static Vector2 Rotate(float angle, Vector2 v)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
