using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The one switch that keeps a replay from touching anything the player owns. While it is on,
/// the profile is a record of the replay's own over a store that reads the player's profile and
/// keeps its writes to itself (coins, stages, achievements, lessons, counters all land there and
/// are dropped with it), and the game's doors to the outside (analytics, ads, the rating prompt,
/// notifications) ask <see cref="Active"/> and stay shut.
/// </summary>
public static class ReplayGuard
{
    private static GameData? playerRecord;
    private static IKeyValueStore? playerStore;

    public static bool Active { get; private set; }

    /// <summary>The store the replay writes into while <see cref="Active"/>.</summary>
    public static ReplayOverlayStore? Overlay { get; private set; }

    /// <summary>Switches the guard on: from here the profile is the replay's own.</summary>
    public static GameData Enter()
    {
        if (Active) return GameData.Instance;
        var record = GameData.Instance;
        playerStore = record.Store;
        Overlay = new ReplayOverlayStore(playerStore);
        playerRecord = GameData.Exchange(Overlay, null);
        Active = true;
        Log.Info("Replay: the profile is set aside; nothing the replay does is kept");
        return GameData.Instance;
    }

    /// <summary>Switches the guard off and hands the player's own record back as it was.</summary>
    public static void Exit()
    {
        if (!Active) return;
        int writes = Overlay?.Writes ?? 0;
        GameData.Exchange(playerStore!, playerRecord);
        Active = false;
        Overlay = null;
        playerRecord = null;
        playerStore = null;
        Log.Info($"Replay over: {writes} profile write(s) of the replay dropped");
    }
}
