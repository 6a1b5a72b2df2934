using System.Globalization;
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// How deep moving parts sit inside the fixed shapes of a stage. A part that starts inside a
/// shape is pushed out by the solver in one violent step, or stays caught in it, so a stage
/// that places an enemy or a crate that way is refused like any other bad file. The shapes are
/// read from the colliders and their transforms, so the test works on a stage that is built but
/// hidden (no physics yet) as well as on one in play.
/// </summary>
public static class StageOverlaps
{
    /// <summary>Deeper than this a part counts as inside a shape (a resting contact sinks far less).</summary>
    public const float Tolerance = 0.01f;

    /// <summary>One moving part inside one fixed shape.</summary>
    public readonly record struct Overlap(Collider Part, Collider Shape, float Depth)
    {
        public override string ToString() => FormattableString.Invariant(
            $"'{Describe(Part)}' is {Depth:0.000} m inside '{Describe(Shape)}'");
    }

    /// <summary>
    /// The stage as built, checked: refused when a part of an enemy or a crate would start
    /// inside one of its fixed shapes. The stage is built once, hidden, in a world of its own.
    /// </summary>
    public static StageLoadResult Checked(StageFile stage)
    {
        var world = new World();
        GameObject root;
        var found = new List<Overlap>();
        try
        {
            root = StageBuilder.Build(world, stage, null);
            Find(world, root, found);
        }
        catch (StageBuildException ex)
        {
            return StageLoadResult.Failure([new StageLoadError(stage.SourceName, $"object '{ex.ObjectName}'", ex.Field, ex.Message)]);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A checked file that still cannot be built is refused, not thrown at the mode scene.
            return StageLoadResult.Failure([new StageLoadError(stage.SourceName, "stage", "", "the stage cannot be built: " + ex.Message)]);
        }
        if (found.Count == 0) return StageLoadResult.Success(stage);
        var errors = new List<StageLoadError>();
        var seen = new HashSet<(string, string)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        CollectNames(stage.Objects, names);
        foreach (var o in found)
        {
            var owner = Placed(o.Part, root, names);
            string shape = Placed(o.Shape, root, names).Name;
            // One line per object and shape: a whole figure standing in a box is one fault.
            if (!seen.Add((owner.Name, shape))) continue;
            errors.Add(new StageLoadError(stage.SourceName, owner.Name, "position", string.Create(CultureInfo.InvariantCulture,
                $"its part '{o.Part.GameObject.Name}' starts {o.Depth:0.00} m inside '{shape}'; place it so that no part starts inside a shape{Hint(owner)}")));
        }
        return StageLoadResult.Failure(errors);
    }

    /// <summary>Every moving part under <paramref name="root"/> deeper than <paramref name="tolerance"/> inside a fixed shape under it.</summary>
    public static void Find(World world, GameObject root, List<Overlap> results, float tolerance = Tolerance)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        var parts = new List<Collider>();
        var shapes = new List<Collider>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Enabled) continue;
            (IsMoving(c) ? parts : shapes).Add(c);
        }
        Find(world, parts, shapes, results, tolerance);
    }

    /// <summary>Every pair of a part and a shape, from the lists given, that may collide and sit deeper than <paramref name="tolerance"/>.</summary>
    public static void Find(World world, IReadOnlyList<Collider> parts, IReadOnlyList<Collider> shapes, List<Overlap> results, float tolerance = Tolerance)
    {
        var a = new WorldShape();
        var b = new WorldShape();
        foreach (var shape in shapes)
        {
            if (!b.Read(shape)) continue;
            foreach (var part in parts)
            {
                if (world.Physics.GetIgnoreLayerCollision(part.GameObject.Layer, shape.GameObject.Layer)) continue;
                if (!a.Read(part)) continue;
                float depth = WorldShape.Depth(a, b);
                if (depth > tolerance) results.Add(new Overlap(part, shape, depth));
            }
        }
    }

    /// <summary>Depth of the overlap of two colliders as they stand now: 0 when apart or touching.</summary>
    public static float Depth(Collider a, Collider b)
    {
        var sa = new WorldShape();
        var sb = new WorldShape();
        return sa.Read(a) && sb.Read(b) ? WorldShape.Depth(sa, sb) : 0f;
    }

    /// <summary>A collider moves with a body that is not static (a collider with no body above it is fixed).</summary>
    public static bool IsMoving(Collider c)
    {
        var body = c.GameObject.GetComponentInParent<Rigidbody>();
        return body != null && body.BodyType != RigidbodyType.Static;
    }

    /// <summary>The part's path below its stage object, for messages: "on the box/legLowerFar".</summary>
    private static string Describe(Collider c)
    {
        var t = c.Transform;
        string name = t.GameObject.Name;
        if (t.Parent != null && t.Parent.Parent != null) name = t.Parent.GameObject.Name + "/" + name;
        return name;
    }

    /// <summary>The object the stage file placed that holds <paramref name="c"/>: its nearest holder named in the file.</summary>
    private static GameObject Placed(Collider c, GameObject root, HashSet<string> names)
    {
        for (var t = c.Transform; t != null && t != root.Transform; t = t.Parent)
            if (names.Contains(t.GameObject.Name)) return t.GameObject;
        var top = c.Transform;
        while (top.Parent != null && top.Parent != root.Transform) top = top.Parent;
        return top.GameObject;
    }

    private static void CollectNames(IReadOnlyList<StageObject> objects, HashSet<string> names)
    {
        foreach (var o in objects)
        {
            names.Add(o.Name);
            CollectNames(o.Children, names);
        }
    }

    /// <summary>For a figure, where its soles are: a figure's position is its hips, not its feet.</summary>
    private static string Hint(GameObject owner)
    {
        if (owner.GetComponent<CharacterScript>() == null) return "";
        var colliders = new List<Collider>();
        owner.GetComponentsInChildren(colliders, includeInactive: true);
        var shape = new WorldShape();
        float lowest = float.MaxValue;
        foreach (var c in colliders)
            if (!c.IsTrigger && shape.Read(c)) lowest = MathF.Min(lowest, shape.Min.Y);
        float below = owner.Transform.Position.Y - lowest;
        return lowest == float.MaxValue ? "" : string.Create(CultureInfo.InvariantCulture,
            $" (a figure's position is its hips, {below:0.00} m above its soles)");
    }
}

/// <summary>
/// A collider's solid shape in world coordinates: a convex polygon (a box, the hull of a
/// polygon) or a circle. Reused from one collider to the next, so a sweep allocates little.
/// </summary>
public sealed class WorldShape
{
    private Vector2[] points = new Vector2[8];

    public int Count { get; private set; }
    public bool IsCircle { get; private set; }
    public Vector2 Center { get; private set; }
    public float Radius { get; private set; }
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }
    /// <summary>The circle's centre, or the middle of the polygon's box.</summary>
    public Vector2 Middle => IsCircle ? Center : (Min + Max) * 0.5f;

    public Vector2 this[int i] => points[i];

    /// <summary>Reads the collider's shape at its object's current pose; false for shapes that hold no area (edges) or none at all.</summary>
    public bool Read(Collider c)
    {
        var m = c.Transform.WorldMatrix;
        switch (c)
        {
            case CircleCollider circle:
            {
                IsCircle = true;
                Count = 0;
                Center = Apply(m, circle.Offset);
                var s = c.Transform.LossyScale;
                Radius = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                Min = Center - new Vector2(Radius);
                Max = Center + new Vector2(Radius);
                return Radius > 0f;
            }
            case BoxCollider box:
            {
                IsCircle = false;
                float r = MathHelper.ToRadians(box.Angle);
                var ex = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (box.Size.X * 0.5f);
                var ey = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * (box.Size.Y * 0.5f);
                var o = box.Offset;
                Ensure(4);
                points[0] = Apply(m, o - ex - ey);
                points[1] = Apply(m, o + ex - ey);
                points[2] = Apply(m, o + ex + ey);
                points[3] = Apply(m, o - ex + ey);
                Count = 4;
                break;
            }
            case PolygonCollider polygon:
            {
                IsCircle = false;
                var local = polygon.Points;
                Ensure(local.Length);
                for (int i = 0; i < local.Length; i++) points[i] = Apply(m, local[i] + polygon.Offset);
                Count = Hull(points, local.Length);
                break;
            }
            default:
                return false;
        }
        if (Count < 3) return false;
        Vector2 min = points[0], max = points[0];
        for (int i = 1; i < Count; i++) { min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]); }
        Min = min;
        Max = max;
        return true;
    }

    /// <summary>True when the point lies inside the shape (on its edge counts as outside).</summary>
    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) < Radius * Radius;
        if (p.X <= Min.X || p.X >= Max.X || p.Y <= Min.Y || p.Y >= Max.Y) return false;
        float sign = 0f;
        for (int i = 0; i < Count; i++)
        {
            float c = Cross(points[i], points[(i + 1) % Count], p);
            if (c == 0f) return false;
            if (sign == 0f) sign = MathF.Sign(c);
            else if (MathF.Sign(c) != sign) return false;
        }
        return true;
    }

    /// <summary>The least distance either shape must move to part from the other (separating axes); 0 when apart.</summary>
    public static float Depth(WorldShape a, WorldShape b)
    {
        if (a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y) return 0f;
        if (a.IsCircle && b.IsCircle)
            return MathF.Max(0f, a.Radius + b.Radius - Vector2.Distance(a.Center, b.Center));
        float best = float.MaxValue;
        if (!a.IsCircle && !Axes(a, a, b, ref best)) return 0f;
        if (!b.IsCircle && !Axes(b, a, b, ref best)) return 0f;
        // A circle against a polygon is also parted along the line from its centre to the nearest corner.
        var circle = a.IsCircle ? a : b.IsCircle ? b : null;
        var polygon = circle == a ? b : a;
        if (circle != null)
        {
            Vector2 nearest = polygon[0];
            for (int i = 1; i < polygon.Count; i++)
                if (Vector2.DistanceSquared(polygon[i], circle.Center) < Vector2.DistanceSquared(nearest, circle.Center)) nearest = polygon[i];
            var axis = circle.Center - nearest;
            if (axis.LengthSquared() > 1e-12f && !Overlap(Vector2.Normalize(axis), a, b, ref best)) return 0f;
        }
        return best == float.MaxValue ? 0f : best;
    }

    private static bool Axes(WorldShape edges, WorldShape a, WorldShape b, ref float best)
    {
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[(i + 1) % edges.Count] - edges[i];
            if (e.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            if (!Overlap(n, a, b, ref best)) return false;
        }
        return true;
    }

    private static bool Overlap(Vector2 axis, WorldShape a, WorldShape b, ref float best)
    {
        a.Project(axis, out float minA, out float maxA);
        b.Project(axis, out float minB, out float maxB);
        float overlap = MathF.Min(maxA, maxB) - MathF.Max(minA, minB);
        if (overlap <= 0f) return false;
        if (overlap < best) best = overlap;
        return true;
    }

    private void Project(Vector2 axis, out float min, out float max)
    {
        if (IsCircle)
        {
            float c = Vector2.Dot(Center, axis);
            min = c - Radius;
            max = c + Radius;
            return;
        }
        min = max = Vector2.Dot(points[0], axis);
        for (int i = 1; i < Count; i++)
        {
            float d = Vector2.Dot(points[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }

    private void Ensure(int n)
    {
        if (points.Length < n) points = new Vector2[Math.Max(n, points.Length * 2)];
    }

    private static Vector2 Apply(Matrix m, Vector2 p)
    {
        var w = Vector2.Transform(p, m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Convex hull in place (monotone chain), counter-clockwise; returns the corner count.</summary>
    private static int Hull(Vector2[] p, int n)
    {
        if (n < 3) return n;
        Array.Sort(p, 0, n, Comparer<Vector2>.Create((u, v) => u.X != v.X ? u.X.CompareTo(v.X) : u.Y.CompareTo(v.Y)));
        var hull = new Vector2[2 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        k--;
        Array.Copy(hull, p, k);
        return k;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
