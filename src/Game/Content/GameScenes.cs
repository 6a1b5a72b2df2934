using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Registers every scene of the game with a world; hosts and tests call this once.</summary>
public static class GameScenes
{
    /// <summary>Scene builders by index; each subsystem adds its scenes here.</summary>
    private static readonly (int Index, string Name, Action<World> Build)[] All =
    {
        (SceneIndex.MainMenu, MainMenuScene.Name, MainMenuScene.Build),
        (SceneIndex.Showcase, ShowcaseScene.Name, ShowcaseScene.Build),
        (SceneIndex.Sandbox, SandboxScene.Name, SandboxScene.Build),
        (GameModes.Parkour, ModeScene.ParkourName, ModeScene.BuildParkour),
        (GameModes.Killer, ModeScene.KillerName, ModeScene.BuildKiller),
        (GameModes.Dismount, ModeScene.DismountName, ModeScene.BuildDismount),
        (SceneIndex.InterfacePreview, LevelUiPreview.Name, LevelUiPreview.Build),
        (SceneIndex.SponsorPreview, SponsorPreviewScene.Name, SponsorPreviewScene.Build),
        (SceneIndex.SoundCheck, SoundCheckScene.Name, SoundCheckScene.Build),
    };

    public static void Register(World world)
    {
        foreach (var (index, name, build) in All)
            world.RegisterScene(index, name, build);
        VehicleRidePreview.Register(world);
    }

    /// <summary>The scene a fresh start opens.</summary>
    public static int FirstScene(World world) => world.HasScene(SceneIndex.MainMenu) ? SceneIndex.MainMenu : SceneIndex.Showcase;
}
