using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One screen's running network watcher: started with the scene, ended by the first loss of
/// network, started again by the offline panel's retry button. The menu and the mode scenes
/// each hold one.
/// </summary>
internal sealed class NetworkWatch
{
    // Cached: the watcher waits on it once a second for the whole scene.
    private readonly Wait _everySecond = Wait.ForSecondsRealtime(1f);
    private Routine? _routine;

    public void Start(Component screen)
    {
        screen.StopRoutine(_routine);
        _routine = screen.StartRoutine(NetworkWatcher.Watch(screen, _everySecond));
    }

    /// <summary>
    /// The retry: the screen's last known state is set to the opposite of what the network says
    /// now, so the restarted watcher acts on its first tick whichever way it went.
    /// </summary>
    public void Retry(Component screen)
    {
        ((INetworkWatcherOwner)screen).InternetAvailable = !NetworkWatcher.Reachable(screen.World);
        Start(screen);
    }
}
