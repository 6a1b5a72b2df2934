using Microsoft.Xna.Framework;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Ragbones.Engine;

/// <summary>
/// Keeps Aether's continuous pass to the contacts that can tunnel. Aether sweeps every
/// contact between a dynamic body and a static or kinematic one (and every contact of a
/// bullet) each step, and each sweep allocates its shape proxies, so a pile of resting limbs
/// allocated per step. After the discrete solve, a contact whose two shapes moved, relative to
/// each other, less than half the thickness of the thinner moving shape is switched off for the rest of
/// the step: it cannot have passed through anything, so the sweep could only report "no
/// impact" or a touch the discrete contact already holds. A contact of a body on a hinge kept
/// closed is let off up to half the two shapes' half-thicknesses together (at most
/// <see cref="MaxJointedSink"/>), since its sweep would tear it from its neighbours.
/// Everything faster still sweeps. The contacts are switched back on as soon as the step
/// returns.
/// </summary>
internal sealed class ContinuousGate
{
    /// <summary>Share of the thinner moving shape's half-thickness that its motion in one step must stay under.</summary>
    internal const float SafeShare = 0.5f;

    /// <summary>
    /// For a body on a hinge kept closed: share of the two shapes' half-thicknesses together that
    /// the motion must stay under. Sinking less than half of that into a shape, the push out of
    /// it still points back the way the body came.
    /// </summary>
    internal const float JointedShare = 0.5f;

    /// <summary>Most a body on a hinge kept closed may sink into a thick shape in one step before it is swept after all: about a landing's fall in a step, so a part hitting a wall at speed stops on its face as it always did.</summary>
    internal const float MaxJointedSink = 0.25f;

    private readonly AetherWorld _aether;
    private readonly List<AetherContact> _held = new();

    public ContinuousGate(AetherWorld aether) => _aether = aether;

    /// <summary>Contacts held out of the continuous pass in the last step.</summary>
    public int HeldCount { get; private set; }

    /// <summary>Runs between the discrete solve and the continuous pass.</summary>
    public void Filter()
    {
        HeldCount = 0;
        // Only a contact with a moving side is swept; with every body asleep there is none, and
        // the bodies are fewer and nearer to hand than the contacts of a sleeping pile.
        if (!AnyActive()) return;
        var head = _aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var ba = fa.Body;
            var bb = fb.Body;
            // The same eligibility as Aether's pass: only contacts it would sweep are touched.
            bool activeA = ba.Awake && ba.BodyType != BodyType.Static;
            bool activeB = bb.Awake && bb.BodyType != BodyType.Static;
            if (!activeA && !activeB) continue;
            bool sweepsA = (ba.IsBullet || ba.BodyType != BodyType.Dynamic) && !ba.IgnoreCCD;
            bool sweepsB = (bb.IsBullet || bb.BodyType != BodyType.Dynamic) && !bb.IgnoreCCD;
            if (!sweepsA && !sweepsB) continue;

            float halfA = HalfThickness(fa), halfB = HalfThickness(fb);
            // Only a moving shape can be carried through something; the thinner one sets the safe move.
            float thin = Math.Min(ba.BodyType == BodyType.Static ? float.PositiveInfinity : halfA, bb.BodyType == BodyType.Static ? float.PositiveInfinity : halfB);
            // Tunnelling needs the shapes to move through each other, so what counts is their
            // motion relative to one another: two parts flying side by side cannot pass through
            // each other however fast they go together.
            var shift = Shift(fa) - Shift(fb);
            float moved = shift.Length() + Turn(fa, c.ChildIndexA) + Turn(fb, c.ChildIndexB);
            float limit = SafeShare * thin;
            // A body on a hinge kept closed is swept only when it could otherwise pass through:
            // its sweep moves it alone to the impact, in a sub-step that solves no joints, and
            // tears it from its neighbours. Short of that the discrete solve, joints included,
            // puts it back on the near side of what it sank into.
            if (KeepsClosed(ba) || KeepsClosed(bb)) limit = Math.Max(limit, Math.Min(MaxJointedSink, JointedShare * (halfA + halfB)));
            if (!(moved < limit) && !ApartThroughStep(fa, c.ChildIndexA, fb, c.ChildIndexB, moved)) continue;
            c.Enabled = false;
            _held.Add(c);
        }
        HeldCount = _held.Count;
    }

    private bool AnyActive()
    {
        var bodies = _aether.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Awake && b.BodyType != BodyType.Static) return true;
        }
        return false;
    }

    /// <summary>Puts the held contacts back, so the next step and every query see them as Aether left them.</summary>
    public void Release()
    {
        for (int i = 0; i < _held.Count; i++) _held[i].Enabled = true;
        _held.Clear();
    }

    /// <summary>
    /// Whether the two shapes, where the step left them, lie further apart than all their motion
    /// in the step (plus a margin for the sweep's own tolerance): then they were apart for the
    /// whole step, and the sweep could only report no impact. Boxes grown for motion meet long
    /// before the shapes do, so most fast contacts are of this kind.
    /// </summary>
    private static bool ApartThroughStep(Fixture fa, int childA, Fixture fb, int childB, float moved)
    {
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        return !PhysicsGeometry.ShapesOverlap(fa.Shape, childA, xa, fb.Shape, childB, xb, moved + SweepMargin);
    }

    /// <summary>Gap beyond the shapes' motion that counts as apart: above the depth at which Aether's sweep stops (three slops into the skins) with room to spare.</summary>
    internal const float SweepMargin = 4f * Settings.LinearSlop;

    private static bool KeepsClosed(Body body)
    {
        if (body.BodyType != BodyType.Dynamic) return false;
        for (var je = body.JointList; je != null; je = je.Next)
            if (je.Joint.Enabled && je.Joint.Tag is HingeJoint { KeepClosed: true }) return true;
        return false;
    }

    /// <summary>How far the body's centre of mass moved this step (nothing for a static body).</summary>
    private static Vector2 Shift(Fixture f)
    {
        var body = f.Body;
        if (body.BodyType == BodyType.Static) return Vector2.Zero;
        ref var sweep = ref AetherInternals.SweepOf(body);
        return sweep.C - sweep.C0;
    }

    /// <summary>How far the turn of its body this step carried the shape's farthest point.</summary>
    private static float Turn(Fixture f, int child)
    {
        var body = f.Body;
        if (body.BodyType == BodyType.Static) return 0f;
        ref var sweep = ref AetherInternals.SweepOf(body);
        float turn = MathF.Abs(sweep.A - sweep.A0);
        return turn > 0f ? turn * Reach(f, child, sweep.LocalCenter) : 0f;
    }

    /// <summary>Smallest distance from the shape's centre to its outline: what a move must exceed to carry it through something.</summary>
    internal static float HalfThickness(Fixture f)
    {
        switch (f.Shape)
        {
            case CircleShape circle:
                return circle.Radius;
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var n = polygon.Normals;
                var centre = polygon.MassData.Centroid;
                float min = float.PositiveInfinity;
                for (int i = 0; i < v.Count; i++) min = Math.Min(min, Vector2.Dot(n[i], v[i] - centre));
                return Math.Max(0f, min) + polygon.Radius;
            }
            default:
                // Segments have no inside: only their skin stops them.
                return f.Shape.Radius;
        }
    }

    /// <summary>Farthest point of the shape from the body's centre of mass (body frame).</summary>
    private static float Reach(Fixture f, int child, Vector2 centre)
    {
        switch (f.Shape)
        {
            case CircleShape circle:
                return Vector2.Distance(circle.Position, centre) + circle.Radius;
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                float max = 0f;
                for (int i = 0; i < v.Count; i++) max = Math.Max(max, Vector2.DistanceSquared(v[i], centre));
                return MathF.Sqrt(max) + polygon.Radius;
            }
            case EdgeShape edge:
                return MathF.Sqrt(Math.Max(Vector2.DistanceSquared(edge.Vertex1, centre), Vector2.DistanceSquared(edge.Vertex2, centre))) + edge.Radius;
            case ChainShape chain:
            {
                var v = chain.Vertices;
                var a = v[child];
                var b = child + 1 < v.Count ? v[child + 1] : v[0];
                return MathF.Sqrt(Math.Max(Vector2.DistanceSquared(a, centre), Vector2.DistanceSquared(b, centre))) + chain.Radius;
            }
            default:
                return float.PositiveInfinity;
        }
    }
}
