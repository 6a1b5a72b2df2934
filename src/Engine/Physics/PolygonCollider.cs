using Microsoft.Xna.Framework;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Triangulate = nkast.Aether.Physics2D.Common.Decomposition.Triangulate;
using TriangulationAlgorithm = nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragbones.Engine;

/// <summary>
/// A closed outline of points (any winding). Concave outlines and outlines with more corners
/// than the solver takes are split into convex pieces; the pieces act as one collider.
/// </summary>
public sealed class PolygonCollider : PointListCollider
{
    /// <summary>Pieces thinner than this (square metres) are dropped: the solver cannot use them.</summary>
    internal const float MinArea = 1e-5f;

    public PolygonCollider() : base([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]) { }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes)
    {
        if (PointCount < 3) return;
        var v = PlacedPoints(frame, 1e-8f);
        if (v.Count > 2 && Vector2.DistanceSquared(v[0], v[^1]) < 1e-8f) v.RemoveAt(v.Count - 1);
        if (v.Count < 3 || v.GetArea() < MinArea) return;
        v.ForceCounterClockWise();

        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, density));
            return;
        }
        List<Vertices> pieces;
        try { pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception ex)
        {
            Log.Warn($"Polygon collider on '{Name}' could not be split into convex pieces: {ex.Message}");
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || piece.GetArea() < MinArea) continue;
            piece.ForceCounterClockWise();
            if (piece.Count > Settings.MaxPolygonVertices)
            {
                // Bayazit keeps convex runs whole; cut an oversized one into a fan.
                for (int i = 1; i + 1 < piece.Count; i += Settings.MaxPolygonVertices - 2)
                {
                    var fan = new Vertices(Settings.MaxPolygonVertices) { piece[0] };
                    for (int k = i; k < piece.Count && fan.Count < Settings.MaxPolygonVertices; k++) fan.Add(piece[k]);
                    if (fan.Count >= 3 && fan.GetArea() >= MinArea) shapes.Add(new PolygonShape(fan, density));
                }
                continue;
            }
            shapes.Add(new PolygonShape(piece, density));
        }
    }
}
