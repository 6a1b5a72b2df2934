using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The arc both half-circle builders lay into their edge collider.</summary>
public static class HalfCircleArc
{
    /// <summary>
    /// <paramref name="numEdges"/> / 2 points on a circle of <paramref name="radius"/>, from angle 0
    /// in steps of a full turn over <paramref name="numEdges"/>: an open arc over the upper half.
    /// </summary>
    public static Vector2[] Points(float radius, int numEdges)
    {
        int n = Math.Max(0, numEdges / 2);
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathHelper.TwoPi * i / numEdges;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }

    internal static void Apply(GameObject go, float radius, int numEdges)
    {
        var edge = go.GetComponent<EdgeCollider>() ?? go.AddComponent<EdgeCollider>();
        var points = Points(radius, numEdges);
        // An edge needs two points; fewer edges than four leave the collider as it was.
        if (points.Length >= 2) edge.Points = points;
    }
}

/// <summary>A half-circle edge (a dome, or a bowl when the object is turned over).</summary>
public sealed class Init2DEdges : Component
{
    public float Radius = 3f;
    public int NumEdges = 32;

    protected override void Start() => Generate();

    /// <summary>Rebuilds the collider from the current values.</summary>
    public void Generate() => HalfCircleArc.Apply(GameObject, Radius, NumEdges);
}

/// <summary>The same half circle, kept as its own builder for layouts that turn it over into a bowl.</summary>
public sealed class InitInverted2DEdges : Component
{
    public float Radius = 3f;
    public int NumEdges = 32;

    protected override void Start() => HalfCircleArc.Apply(GameObject, Radius, NumEdges);
}
