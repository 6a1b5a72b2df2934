using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>An axis-aligned box in world space around the things a camera frames.</summary>
public readonly record struct TargetBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static TargetBox At(Vector3 point) => new(point, point);

    public TargetBox Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));
}
