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
        LivesIn(controller, world) ? controller : null;

    /// <summary>
    /// A controller counts while it lives in this world; one left behind by an earlier world
    /// (tests and tools run many worlds in one process) has nothing left to drive.
    /// </summary>
    public static bool LivesIn(Component? controller, World world) =>
        controller != null && !controller.IsDestroyed && ReferenceEquals(controller.World, world);

    /// <summary>
    /// For a controller that lives across scene loads: keeps <paramref name="self"/> through
    /// scene loads and returns true, unless <paramref name="current"/> already lives in this
    /// world, in which case the newcomer's object is destroyed and the answer is false.
    /// </summary>
    public static bool ClaimPersistent(Component self, Component? current)
    {
        if (LivesIn(current, self.World))
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        self.World.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
