using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The scene's controllers as seen from one world: a published instance counts only while
/// it is alive and belongs to that world, so a controller left over from an earlier scene or
/// another world (tests, tools) is never driven by mistake.
/// </summary>
internal static class SceneControllers
{
    public static GameManager? Level(World world) => Live(GameManager.Instance, world);

    public static UIController? Interface(World world) => Live(UIController.Instance, world);

    /// <summary>The advertising controller lives across scenes, but still in one world.</summary>
    public static AdManager? Ads(World world) => Live(AdManager.Instance, world);

    public static SoundController? Sound(World world) => Live(SoundController.Instance, world);

    private static T? Live<T>(T? controller, World world) where T : Component =>
        controller != null && !controller.IsDestroyed && ReferenceEquals(controller.World, world) ? controller : null;
}
