namespace Ragbones.Engine;

public enum CanvasScaleMode
{
    /// <summary>Scale from the reference resolution, blending width and height logarithmically.</summary>
    ScaleWithScreenSize,
    /// <summary>Keep <see cref="Canvas.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,
}
