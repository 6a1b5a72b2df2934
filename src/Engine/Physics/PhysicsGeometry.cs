using Microsoft.Xna.Framework;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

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
}
