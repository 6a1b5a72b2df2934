using Microsoft.Xna.Framework;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Ragbones.Engine;

/// <summary>Small exact tests on fixture shapes that Aether's own helpers would allocate for.</summary>
internal static class PhysicsGeometry
{
    /// <summary>Distance from <paramref name="point"/> to the fixture's surface (0 inside a solid shape) and the nearest point.</summary>
    public static float Distance(Fixture fixture, Vector2 point, out Vector2 closest)
    {
        fixture.Body.GetTransform(out AetherTransform xf);
        var local = AetherTransform.Divide(ref point, ref xf);
        Vector2 localClosest;
        float d;
        switch (fixture.Shape)
        {
            case CircleShape circle:
            {
                var delta = local - circle.Position;
                float len = delta.Length();
                if (len <= circle.Radius) { localClosest = local; d = 0f; }
                else { localClosest = circle.Position + delta * (circle.Radius / len); d = len - circle.Radius; }
                break;
            }
            case PolygonShape polygon:
                d = PolygonDistance(polygon, local, out localClosest);
                break;
            case EdgeShape edge:
                d = SegmentDistance(edge.Vertex1, edge.Vertex2, local, out localClosest);
                break;
            case ChainShape chain:
            {
                d = float.MaxValue;
                localClosest = local;
                var verts = chain.Vertices;
                for (int i = 0; i + 1 < verts.Count; i++)
                {
                    float di = SegmentDistance(verts[i], verts[i + 1], local, out var ci);
                    if (di < d) { d = di; localClosest = ci; }
                }
                break;
            }
            default:
                localClosest = local;
                d = float.MaxValue;
                break;
        }
        closest = AetherTransform.Multiply(ref localClosest, ref xf);
        return d;
    }

    /// <summary>
    /// The way out of the fixture's shape at <paramref name="point"/>: from its nearest surface
    /// point towards the point when outside, along the normal of the nearest side when inside (a
    /// circle: outwards from its centre). False when no way can be told (the point on a segment).
    /// </summary>
    public static bool Outward(Fixture fixture, Vector2 point, out Vector2 away)
    {
        float d = Distance(fixture, point, out var closest);
        if (d > 1e-5f)
        {
            away = (point - closest) / d;
            return true;
        }
        away = Vector2.Zero;
        fixture.Body.GetTransform(out AetherTransform xf);
        var local = AetherTransform.Divide(ref point, ref xf);
        Vector2 localAway;
        switch (fixture.Shape)
        {
            case CircleShape circle:
            {
                var delta = local - circle.Position;
                if (delta.LengthSquared() < 1e-12f) return false;
                localAway = Vector2.Normalize(delta);
                break;
            }
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var n = polygon.Normals;
                float best = float.NegativeInfinity;
                localAway = Vector2.Zero;
                for (int i = 0; i < v.Count; i++)
                {
                    float s = Vector2.Dot(n[i], local - v[i]);
                    if (s > best) { best = s; localAway = n[i]; }
                }
                break;
            }
            default:
                return false;
        }
        away = Complex.Multiply(ref localAway, ref xf.q);
        return true;
    }

    private static float PolygonDistance(PolygonShape polygon, Vector2 p, out Vector2 closest)
    {
        var v = polygon.Vertices;
        var n = polygon.Normals;
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
        {
            if (Vector2.Dot(n[i], p - v[i]) > 0f) { inside = false; break; }
        }
        if (inside) { closest = p; return 0f; }
        float best = float.MaxValue;
        closest = p;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            float d = SegmentDistance(a, b, p, out var c);
            if (d < best) { best = d; closest = c; }
        }
        return best;
    }

    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p, out Vector2 closest)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector2.Distance(p, closest);
    }

    /// <summary>
    /// Whether two shapes (a chain by its child segment) touch once their skins are counted,
    /// the test Aether runs for sensors, done on the stack. Each shape is a convex point set
    /// (a point for a circle, two for a segment) with a skin radius: they touch when the sets
    /// intersect or lie closer than the two radii (and <paramref name="margin"/> more).
    /// </summary>
    public static bool ShapesOverlap(Shape a, int childA, in AetherTransform xfA, Shape b, int childB, in AetherTransform xfB, float margin = 0f)
    {
        int na = PointCount(a), nb = PointCount(b);
        if (na == 0 || nb == 0) return false;
        Span<Vector2> pa = stackalloc Vector2[na];
        Span<Vector2> pb = stackalloc Vector2[nb];
        float ra = WorldPoints(a, childA, xfA, pa);
        float rb = WorldPoints(b, childB, xfB, pb);
        // Aether counts a gap below ten float epsilons as touching.
        float reach = ra + rb + 10f * Settings.Epsilon + margin;

        var sat = Sat.Intersecting;
        bool anyAxis = false;
        TryAxes(pa, pb, pa, reach, ref sat, ref anyAxis);
        if (sat != Sat.Apart) TryAxes(pa, pb, pb, reach, ref sat, ref anyAxis);
        if (sat == Sat.Apart) return false;
        // Every axis that could part the sets was tried and none did: they intersect.
        if (sat == Sat.Intersecting && anyAxis) return true;
        return Math.Min(VertexToEdges(pa, pb), VertexToEdges(pb, pa)) < reach;
    }

    private enum Sat { Intersecting, Near, Apart }

    /// <summary>
    /// Tries the edge normals of <paramref name="edges"/> (and a segment's own direction, which
    /// parts collinear segments) as separating axes. <see cref="Sat.Apart"/>: an axis leaves a
    /// gap of at least the reach, so no touch is possible; <see cref="Sat.Near"/>: some axis
    /// leaves a smaller gap, so only the true distance can tell.
    /// </summary>
    private static void TryAxes(ReadOnlySpan<Vector2> pa, ReadOnlySpan<Vector2> pb, ReadOnlySpan<Vector2> edges, float reach, ref Sat sat, ref bool anyAxis)
    {
        int n = edges.Length;
        if (n < 2) return;
        int count = n == 2 ? 1 : n;
        for (int i = 0; i < count; i++)
        {
            var e = edges[(i + 1) % n] - edges[i];
            float len = e.Length();
            if (len < 1e-12f) continue;
            e /= len;
            Axis(pa, pb, new Vector2(-e.Y, e.X), reach, ref sat);
            if (n == 2) Axis(pa, pb, e, reach, ref sat);
            if (sat == Sat.Apart) return;
            anyAxis = true;
        }
    }

    private static void Axis(ReadOnlySpan<Vector2> pa, ReadOnlySpan<Vector2> pb, Vector2 axis, float reach, ref Sat sat)
    {
        Project(pa, axis, out float minA, out float maxA);
        Project(pb, axis, out float minB, out float maxB);
        float gap = Math.Max(minB - maxA, minA - maxB);
        if (gap >= reach) sat = Sat.Apart;
        else if (gap > 0f && sat == Sat.Intersecting) sat = Sat.Near;
    }

    private static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(points[0], axis);
        for (int i = 1; i < points.Length; i++)
        {
            float d = Vector2.Dot(points[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }

    /// <summary>Nearest distance from a vertex of <paramref name="from"/> to the outline of <paramref name="to"/>.</summary>
    private static float VertexToEdges(ReadOnlySpan<Vector2> from, ReadOnlySpan<Vector2> to)
    {
        float best = float.MaxValue;
        int n = to.Length;
        int edges = n switch { 1 => 1, 2 => 1, _ => n };
        for (int i = 0; i < from.Length; i++)
        {
            for (int k = 0; k < edges; k++)
            {
                float d = SegmentDistance(to[k], to[(k + 1) % n], from[i], out _);
                if (d < best) best = d;
            }
        }
        return best;
    }

    private static int PointCount(Shape shape) => shape switch
    {
        CircleShape => 1,
        PolygonShape polygon => polygon.Vertices.Count,
        EdgeShape or ChainShape => 2,
        _ => 0,
    };

    /// <summary>Fills <paramref name="points"/> with the shape's core in world space; returns its skin radius.</summary>
    private static float WorldPoints(Shape shape, int child, in AetherTransform xf, Span<Vector2> points)
    {
        var t = xf;
        switch (shape)
        {
            case CircleShape circle:
            {
                var c = circle.Position;
                points[0] = AetherTransform.Multiply(ref c, ref t);
                return circle.Radius;
            }
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                for (int i = 0; i < points.Length; i++)
                {
                    var p = v[i];
                    points[i] = AetherTransform.Multiply(ref p, ref t);
                }
                return polygon.Radius;
            }
            case EdgeShape edge:
            {
                var p = edge.Vertex1;
                var q = edge.Vertex2;
                points[0] = AetherTransform.Multiply(ref p, ref t);
                points[1] = AetherTransform.Multiply(ref q, ref t);
                return edge.Radius;
            }
            case ChainShape chain:
            {
                var v = chain.Vertices;
                var p = v[child];
                var q = child + 1 < v.Count ? v[child + 1] : v[0];
                points[0] = AetherTransform.Multiply(ref p, ref t);
                points[1] = AetherTransform.Multiply(ref q, ref t);
                return chain.Radius;
            }
            default:
                return 0f;
        }
    }
}
