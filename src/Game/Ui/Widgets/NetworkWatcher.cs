using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>A screen that pauses behind an offline panel while the network is gone.</summary>
internal interface INetworkWatcherOwner
{
    GameObject? OfflinePanel { get; }
    /// <summary>The last network state the screen acted on.</summary>
    bool InternetAvailable { get; set; }
    /// <summary>The time control the screen pauses while offline, if it has one.</summary>
    TimeManager? TimeControl { get; }
}

/// <summary>
/// The watcher the menu and the mode scenes share: once a second it asks the platform whether
/// the network can be reached; when it is lost the owner pauses behind its offline panel and
/// the watcher ends (the panel's retry button starts it again); when it comes back the owner
/// resumes. The second is counted in real time, since the pause stops game time and a retry
/// must still be answered.
/// </summary>
internal static class NetworkWatcher
{
    /// <summary>Without a network service (a desktop that never said) the network counts as reachable.</summary>
    public static bool Reachable(World world) => world.Services.Get<INetworkStatus>()?.IsReachable ?? true;

    public static IEnumerator<Wait> Watch(Component owner, Wait everySecond)
    {
        var screen = (INetworkWatcherOwner)owner;
        while (true)
        {
            yield return everySecond;
            var panel = screen.OfflinePanel;
            if (Reachable(owner.World))
            {
                if (panel != null && !screen.InternetAvailable)
                {
                    screen.InternetAvailable = true;
                    panel.SetActive(false);
                    GoOnline(owner.World, screen.TimeControl);
                }
                continue;
            }
            if (panel != null && screen.InternetAvailable)
            {
                screen.InternetAvailable = false;
                panel.SetActive(true);
                GoOffline(owner.World, screen.TimeControl);
                yield break;
            }
        }
    }

    // A retry while still offline must not pause a second time: that would store a time scale
    // of 0 as the speed to go back to.
    private static void GoOffline(World world, TimeManager? time)
    {
        if (time != null && !time.isPaused) time.PauseGame();
        world.Audio.Paused = true;
    }

    private static void GoOnline(World world, TimeManager? time)
    {
        time?.ResumeGame();
        world.Audio.Paused = false;
    }
}
