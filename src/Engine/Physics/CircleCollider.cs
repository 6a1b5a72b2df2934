/*
 * Builds one circle shape from a radius and the inherited offset; a radius that scales to zero
 * adds nothing.
 */
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Ragbones.Engine;

/// <summary>A disc of <see cref="Radius"/> around <see cref="Collider.Offset"/>; the object's larger scale axis scales the radius.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN becomes 0: it equals nothing, itself included, so it would get past both the
            // check below and the zero test in BuildShapes.
            value = float.IsNaN(value) ? 0f : MathF.Abs(value);
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes)
    {
        float r = _radius * frame.RadiusScale;
        if (r <= 0f) return;
        shapes.Add(new CircleShape(r, density) { Position = frame.Apply(Offset) });
    }
}
