namespace Ragbones.Engine;

public enum ScrollMovement
{
    /// <summary>The content can leave the viewport freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}
