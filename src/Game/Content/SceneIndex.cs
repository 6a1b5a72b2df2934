namespace Ragbones.Game;

/// <summary>
/// Scene numbers: the menu is 0 and each mode's scene carries the mode's number, so a mode's
/// scene is loaded by its <see cref="GameModes"/> constant.
/// </summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    /// <summary>Renderer showcase, kept for checking every drawing path by eye.</summary>
    public const int Showcase = 90;
    /// <summary>Ragdoll sandbox where the feel of the stickman is tuned.</summary>
    public const int Sandbox = 91;
    /// <summary>The level interface in each of its states in turn, for checking the layout.</summary>
    public const int InterfacePreview = 93;
    /// <summary>The consent question and the sponsor's cards one after another, for checking them by eye.</summary>
    public const int SponsorPreview = 94;
    /// <summary>A fixed sequence of sound effects, for checking the levels that reach the speakers.</summary>
    public const int SoundCheck = 95;
    /// <summary>A ride on each vehicle, 96 the first to 100 the fifth, for looking at them by eye.</summary>
    public const int VehicleRides = VehicleRidePreview.FirstScene;
}
