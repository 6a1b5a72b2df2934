using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Keeps this object on another one's local spot, every frame: a drawing pinned to a moving part.</summary>
public sealed class AnchorConnector : Component
{
    public GameObject? ConectedImage;

    protected override void Update()
    {
        if (ConectedImage == null || ConectedImage.IsDestroyed) return;
        Transform.LocalPosition = ConectedImage.Transform.LocalPosition;
    }
}
