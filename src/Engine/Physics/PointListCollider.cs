using Microsoft.Xna.Framework;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragbones.Engine;

/// <summary>A collider shaped by a list of points in the object's local space: a chain or an outline.</summary>
public abstract class PointListCollider : Collider
{
    private Vector2[] _points;

    private protected PointListCollider(Vector2[] points) => _points = points;

    /// <summary>A copy of the points in the object's local space; setting copies too.</summary>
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

    /// <summary>
    /// The points, offset and placed in the body's frame, without a point whose squared distance
    /// to the one before it is under <paramref name="minGapSquared"/>: the solver rejects such short sides.
    /// </summary>
    private protected Vertices PlacedPoints(in ShapeFrame frame, float minGapSquared)
    {
        var v = new Vertices(_points.Length);
        var o = Offset;
        foreach (var p in _points)
        {
            var q = frame.Apply(p + o);
            if (v.Count > 0 && Vector2.DistanceSquared(v[^1], q) < minGapSquared) continue;
            v.Add(q);
        }
        return v;
    }
}
