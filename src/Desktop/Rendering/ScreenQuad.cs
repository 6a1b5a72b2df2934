using Microsoft.Xna.Framework;

namespace Ragbones.Desktop;

/// <summary>
/// Maps a unit square (u right, v down) onto a screen rectangle that may be turned about a
/// pivot and mirrored, so every widget shape (a plain quad, nine slices, a pie) is laid out
/// once in unit coordinates and placed by the same map.
/// </summary>
internal readonly struct ScreenQuad
{
    private readonly Vector2 _origin, _axisU, _axisV;

    public ScreenQuad(float x, float y, float width, float height, Vector2 pivot, float rotationDegrees, bool flipX, bool flipY)
    {
        var topLeft = new Vector2(x, y);
        var u = new Vector2(width, 0f);
        var v = new Vector2(0f, height);
        if (flipX) { topLeft.X += width; u = -u; }
        if (flipY) { topLeft.Y += height; v = -v; }
        if (rotationDegrees != 0f)
        {
            // Counter-clockwise as seen is a negative angle on a y-down screen.
            float r = -MathHelper.ToRadians(rotationDegrees);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            topLeft = pivot + Rotate(topLeft - pivot, c, s);
            u = Rotate(u, c, s);
            v = Rotate(v, c, s);
        }
        _origin = topLeft;
        _axisU = u;
        _axisV = v;
    }

    private static Vector2 Rotate(Vector2 p, float c, float s) => new(p.X * c - p.Y * s, p.X * s + p.Y * c);

    public Vector3 At(float u, float v) => new(_origin + _axisU * u + _axisV * v, 0f);
}
