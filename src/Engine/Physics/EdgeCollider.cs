using Microsoft.Xna.Framework;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragbones.Engine;

/// <summary>An open chain of line segments through <see cref="Points"/>; it has no inside and no mass.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the chain in the object's local space; setting copies too.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            Invalidate();
        }
    }

    public int PointCount => _points.Length;

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes)
    {
        var v = new Vertices(_points.Length);
        var o = Offset;
        foreach (var p in _points)
        {
            var q = frame.Apply(p + o);
            // The solver rejects segments shorter than its slop.
            if (v.Count > 0 && Vector2.DistanceSquared(v[^1], q) < 1e-6f) continue;
            v.Add(q);
        }
        if (v.Count < 2) return;
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else shapes.Add(new ChainShape(v, false));
    }
}
