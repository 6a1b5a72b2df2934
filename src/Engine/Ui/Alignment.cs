namespace Ragbones.Engine;

/// <summary>Nine-way placement of text inside its rect and of children inside a layout group.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class AlignmentExtensions
{
    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public static float Horizontal(this Alignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 = top, 0.5 = middle, 1 = bottom (measured downwards, the way layouts fill).</summary>
    public static float Vertical(this Alignment a) => ((int)a / 3) * 0.5f;
}
