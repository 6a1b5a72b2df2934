using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The hook's wheel runs on its cable and stops at the end of the line, and nothing else may
/// touch either: a swinging stickman must not stand on the cable nor kick the wheel off it.
/// </summary>
public static class GrabbingLayers
{
    public const int HookTrack = 22;

    public static void Configure(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++)
            if (layer != HookTrack) physics.IgnoreLayerCollision(HookTrack, layer);
    }
}
