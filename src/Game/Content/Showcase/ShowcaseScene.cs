using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A scene that puts every drawing path of the renderer on screen at once, for checking
/// the host by eye and by screenshot.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(World world)
    {
        var root = world.CreateObject("Showcase");
        var sound = world.CreateObject("Chime", root.Transform);
        sound.AddComponent<AudioSource>(a => { a.Clip = ShowcaseSounds.Chime(); a.PlayOnAwake = true; });
    }
}
