using Microsoft.Xna.Framework;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ShapeType = nkast.Aether.Physics2D.Collision.Shapes.ShapeType;
using TimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;
using TOIInput = nkast.Aether.Physics2D.Collision.TOIInput;
using TOIOutputState = nkast.Aether.Physics2D.Collision.TOIOutputState;

namespace Ragbones.Engine;

/// <summary>
/// Works out the times of impact of Aether's continuous pass before the pass asks for them.
/// Aether gives each contact it sweeps a fresh copy of both shapes' vertices (a new array per
/// shape per sweep, again after every impact it solves), which was most of what a throw
/// allocated. It keeps a time once worked out until something moves, so each time it is about
/// to look, the same contacts are swept here, in its order, with its sweep advances, the same
/// sweep inputs and its own impact solver, only with vertex arrays that are kept and refilled:
/// it then finds every time ready and takes its usual course. That needs its opening reset
/// done here too, since the reset would drop the times; the pass is told to skip it.
/// </summary>
internal sealed class ImpactTimes
{
    private readonly AetherWorld _aether;
    private readonly TOIInput _input = new();
    // One set of vertex arrays per side of a sweep, by vertex count: a proxy's array must be exactly the shape's size.
    private Vector2[][] _verticesA = [];
    private Vector2[][] _verticesB = [];
    private bool _inPass;

    public ImpactTimes(AetherWorld aether)
    {
        _aether = aether;
        Grow(Settings.MaxPolygonVertices);
    }

    /// <summary>Off, Aether's pass works out its times itself (to compare against).</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>Sweeps worked out here since the world was made (the count Aether itself would have made).</summary>
    internal int Sweeps { get; private set; }

    /// <summary>Impacts the pass solved while the times were worked out here.</summary>
    internal int Impacts { get; private set; }

    /// <summary>Runs once the discrete solve is over (after the continuous gate): the pass's own reset, then the first round's times.</summary>
    public void BeginPass()
    {
        if (!Enabled || !Settings.ContinuousPhysics) return;
        ref bool complete = ref AetherInternals.StepCompleteOf(_aether);
        // Not complete means Aether itself is part way through a step: its pass must reset nothing, and does not.
        if (!complete) return;

        // The bodies' part of the reset, as the pass makes it (harmless if it makes it again).
        bool anyActive = false;
        var bodies = _aether.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            AetherInternals.InIslandOf(b) = false;
            AetherInternals.SweepOf(b).Alpha0 = 0f;
            anyActive |= b.Awake && b.BodyType != BodyType.Static;
        }
        // With every body asleep the pass sweeps nothing and allocates nothing: it may keep its own round.
        if (!anyActive) return;
        complete = false;
        _inPass = true;
        var head = _aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            AetherInternals.SetIslandFlag(c, false);
            AetherInternals.SetHasImpactTime(c, false);
            AetherInternals.ImpactCountOf(c) = 0;
            AetherInternals.ImpactTimeOf(c) = 1f;
        }
        Prepare();
    }

    /// <summary>Runs after each impact the pass solved, when it has dropped the times of the contacts that moved.</summary>
    public void AfterImpact()
    {
        if (!_inPass) return;
        Impacts++;
        Prepare();
    }

    /// <summary>Runs when the step has returned (or failed): a pass that never ran must not leave the next step without its solve.</summary>
    public void EndPass()
    {
        if (!_inPass) return;
        _inPass = false;
        AetherInternals.StepCompleteOf(_aether) = true;
    }

    /// <summary>One round of the pass's search, as it makes it, keeping each time on its contact.</summary>
    private void Prepare()
    {
        var head = _aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.Enabled || AetherInternals.ImpactCountOf(c) > 8 || AetherInternals.HasImpactTime(c)) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var ba = fa.Body;
            var bb = fb.Body;
            var typeA = ba.BodyType;
            var typeB = bb.BodyType;
            bool activeA = ba.Awake && typeA != BodyType.Static;
            bool activeB = bb.Awake && typeB != BodyType.Static;
            if (!activeA && !activeB) continue;
            bool sweepsA = (ba.IsBullet || typeA != BodyType.Dynamic) && !ba.IgnoreCCD;
            bool sweepsB = (bb.IsBullet || typeB != BodyType.Dynamic) && !bb.IgnoreCCD;
            if (!sweepsA && !sweepsB) continue;

            // Both sweeps start from the later of the two bodies' times, as the pass has them.
            ref var sweepA = ref AetherInternals.SweepOf(ba);
            ref var sweepB = ref AetherInternals.SweepOf(bb);
            float alpha = sweepA.Alpha0;
            if (sweepA.Alpha0 < sweepB.Alpha0)
            {
                alpha = sweepB.Alpha0;
                sweepA.Advance(alpha);
            }
            else if (sweepB.Alpha0 < sweepA.Alpha0)
            {
                alpha = sweepA.Alpha0;
                sweepB.Advance(alpha);
            }
            Fill(ref _input.ProxyA, true, fa.Shape, c.ChildIndexA);
            Fill(ref _input.ProxyB, false, fb.Shape, c.ChildIndexB);
            _input.SweepA = sweepA;
            _input.SweepB = sweepB;
            _input.TMax = 1f;
            var input = _input;
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            float t = output.T;
            AetherInternals.ImpactTimeOf(c) = output.State != TOIOutputState.Touching ? 1f : Math.Min(alpha + (1f - alpha) * t, 1f);
            AetherInternals.SetHasImpactTime(c, true);
            Sweeps++;
        }
    }

    /// <summary>The proxy Aether makes of the shape's child, on a kept array.</summary>
    private void Fill(ref DistanceProxy proxy, bool sideA, Shape shape, int child)
    {
        var kept = sideA ? _verticesA : _verticesB;
        Vector2[] v;
        float radius;
        switch (shape.ShapeType)
        {
            case ShapeType.Circle:
            {
                var circle = (CircleShape)shape;
                v = kept[1];
                v[0] = circle.Position;
                radius = circle.Radius;
                break;
            }
            case ShapeType.Polygon:
            {
                var polygon = (PolygonShape)shape;
                var vertices = polygon.Vertices;
                int n = vertices.Count;
                if (n >= kept.Length)
                {
                    Grow(n);
                    kept = sideA ? _verticesA : _verticesB;
                }
                v = kept[n];
                for (int i = 0; i < n; i++) v[i] = vertices[i];
                radius = polygon.Radius;
                break;
            }
            case ShapeType.Chain:
            {
                var chain = (ChainShape)shape;
                var vertices = chain.Vertices;
                v = kept[2];
                v[0] = vertices[child];
                v[1] = child + 1 < vertices.Count ? vertices[child + 1] : vertices[0];
                radius = chain.Radius;
                break;
            }
            case ShapeType.Edge:
            {
                var edge = (EdgeShape)shape;
                v = kept[2];
                v[0] = edge.Vertex1;
                v[1] = edge.Vertex2;
                radius = edge.Radius;
                break;
            }
            default:
                v = kept[0];
                radius = 0f;
                break;
        }
        AetherInternals.VerticesOf(ref proxy) = v;
        AetherInternals.RadiusOf(ref proxy) = radius;
    }

    private void Grow(int count)
    {
        _verticesA = Grown(_verticesA, count);
        _verticesB = Grown(_verticesB, count);
    }

    private static Vector2[][] Grown(Vector2[][] kept, int count)
    {
        if (count < kept.Length) return kept;
        var grown = new Vector2[count + 1][];
        for (int i = 0; i < grown.Length; i++) grown[i] = i < kept.Length ? kept[i] : new Vector2[i];
        return grown;
    }
}
