using Microsoft.Xna.Framework;

namespace Ragbones.Desktop;

/// <summary>
/// The outline of a radial (pie) fill of the unit square, y up, centred at (0.5, 0.5): the
/// points where the pie's edge meets the square, in sweep order, with the corners it passes.
/// A triangle fan from the centre through them covers exactly the filled part.
/// </summary>
internal static class RadialFill
{
    public const int MaxPoints = 6;
    private static readonly float[] CornerAngles = [45f, 135f, 225f, 315f];

    /// <param name="origin">Where the fill starts: 0 bottom, 1 right, 2 top, 3 left.</param>
    /// <returns>How many points were written (0 when nothing shows).</returns>
    public static int Outline(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"Room for {MaxPoints} points is needed.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        float start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount;
        float dir = clockwise ? -1f : 1f;

        int n = 0;
        points[n++] = Edge(start);
        // The corners strictly inside the sweep, in the order the edge passes them.
        Span<float> passed = stackalloc float[4];
        int k = 0;
        foreach (float corner in CornerAngles)
        {
            float along = Wrap((corner - start) * dir);
            if (along > 0f && along < sweep) passed[k++] = along;
        }
        passed[..k].Sort();
        for (int i = 0; i < k; i++) points[n++] = Edge(start + dir * passed[i]);
        points[n++] = Edge(start + dir * sweep);
        return n;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Where a ray from the centre at this angle leaves the square.</summary>
    private static Vector2 Edge(float degrees)
    {
        float r = MathHelper.ToRadians(degrees);
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Math.Clamp(0.5f + dx * t, 0f, 1f), Math.Clamp(0.5f + dy * t, 0f, 1f));
    }
}
