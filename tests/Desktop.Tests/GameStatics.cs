namespace Ragbones.Desktop.Tests;

/// <summary>
/// The game keeps process-wide singletons (the profile, the scene controllers), and the window
/// tests' headless maps open stages beside the headless walks of the screens, which run in another
/// collection at the same time. Whoever opens a headless stage holds this gate meanwhile.
/// </summary>
public static class GameStatics
{
    public static readonly SemaphoreSlim Gate = new(1, 1);
}
