/*
 * Builds one four-cornered polygon from a size, an angle and the inherited offset; the setters
 * call Invalidate only when the stored value changes.
 */
using Microsoft.Xna.Framework;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragbones.Engine;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider.Offset"/>, turned by <see cref="Angle"/> degrees.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;
    private float _angle;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Signs are dropped before the comparison, so setting (-1, 1) over (1, 1) changes
            // nothing.
            value = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            if (_size == value) return;
            _size = value;
            Invalidate();
        }
    }

    /// <summary>Extra turn of the box in its object's space, in degrees.</summary>
    public float Angle
    {
        get => _angle;
        set { if (_angle == value) return; _angle = value; Invalidate(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes)
    {
        float hx = _size.X * 0.5f, hy = _size.Y * 0.5f;
        if (hx <= 0f || hy <= 0f) return;
        float r = MathHelper.ToRadians(_angle);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        // Half-extents along the turned axes: size (2, 1) at 90 degrees gives about ex = (0, 1)
        // and ey = (-0.5, 0).
        var ex = new Vector2(c, s) * hx;
        var ey = new Vector2(-s, c) * hy;
        var o = Offset;
        var v = new Vertices(4)
        {
            frame.Apply(o - ex - ey),
            frame.Apply(o + ex - ey),
            frame.Apply(o + ex + ey),
            frame.Apply(o - ex + ey),
        };
        // Mirroring turns the counter-clockwise corner order clockwise; reversing restores it.
        if (frame.Mirrored) v.Reverse();
        // Measured after the frame is applied, so a box flattened by it adds no shape.
        if (v.GetArea() < PolygonCollider.MinArea) return;
        shapes.Add(new PolygonShape(v, density));
    }
}
