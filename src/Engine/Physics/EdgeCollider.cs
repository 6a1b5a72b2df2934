using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Ragbones.Engine;

/// <summary>An open chain of line segments through <see cref="Points"/>; it has no inside and no mass.</summary>
public sealed class EdgeCollider : PointListCollider
{
    public EdgeCollider() : base([new(-0.5f, 0f), new(0.5f, 0f)]) { }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes)
    {
        var v = PlacedPoints(frame, 1e-6f);
        if (v.Count < 2) return;
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else shapes.Add(new ChainShape(v, false));
    }
}
