using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Reports the game's few analytics events: stage start, end and replay, unlocks, claims,
/// vehicle trials and buys. Every event is a bare name with its facts spelled into it
/// (mode, stage number, item). Until the service has said it is usable, events are dropped,
/// not queued, and a new check is tried 5 s later.
/// </summary>
public sealed class AnalyticsReporter : Component
{
    /// <summary>Set by the service's check, which completes on a worker thread; only ever read here.</summary>
    public volatile bool analyticsReadyToUse;
    /// <summary>The name of the last event built.</summary>
    public string temp_log = "";

    /// <summary>Name of the self-test event.</summary>
    public const string SelfTestEvent = "analytics_self_test";

    protected override void Start() => InitializeAnalytics();

    public void InitializeAnalytics()
    {
        var sink = World.Services.Get<IAnalyticsSink>();
        if (sink == null) return;
        sink.CheckAvailability(status =>
        {
            if (status == AnalyticsAvailability.Available) analyticsReadyToUse = true;
            else Log.Error($"Could not resolve all analytics dependencies: {status}");
        });
    }

    private static string M => GameData.Instance.GameMode == GameModes.Parkour ? "Parkour" : "Killer";

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void LevelStart(int n) => Report($"{M}_Level_{N(n)}_start");
    public void LevelReplayed(int n) => Report($"{M}_Level_{N(n)}_replayed");
    public void LevelComplete(int n) => Report($"{M}_Level_{N(n)}_completed");
    public void LevelFail(int n) => Report($"{M}_Level_{N(n)}_failed");

    public void StuntUnlocked(int k)
    {
        var names = GameData.Instance.StuntNames;
        if (!InRange(k, names.Length, nameof(StuntUnlocked))) return;
        Report($"Stunt_{N(k + 1)}={names[k]}_unlocked");
    }

    public void ObjectUnlocked(int k)
    {
        var names = GameData.Instance.ObjectNames;
        if (!InRange(k, names.Length, nameof(ObjectUnlocked))) return;
        Report($"Object_{N(k)}={names[k]}_unlocked");
    }

    public void AchievementClaimed(string name, int c) => Report($"{name}_{N(c)}_Claimed", echo: true);
    public void TrailTaken(string vehicle) => Report($"{vehicle}_Trail", echo: true);
    public void VehicleShopBuy(string vehicle) => Report($"{vehicle}_Shop_Buy", echo: true);
    public void VehiclePanelBuy(string vehicle) => Report($"{vehicle}_Panel_Buy", echo: true);

    /// <summary>Logs the test event twice: bare, and with one number parameter.</summary>
    public void AnalyticsSelfTest()
    {
        var sink = World.Services.Get<IAnalyticsSink>();
        if (!analyticsReadyToUse || sink == null) return;
        sink.LogEvent(SelfTestEvent);
        sink.LogEvent(SelfTestEvent, [AnalyticsParameter.Of("test", (double)0.4f)]);
    }

    private void Report(string name, bool echo = false)
    {
        // A replay is the same run again, not a second one.
        if (ReplayGuard.Active) return;
        var sink = World.Services.Get<IAnalyticsSink>();
        if (!analyticsReadyToUse || sink == null)
        {
            if (!IsScheduled(nameof(InitializeAnalytics))) Schedule(nameof(InitializeAnalytics), 5f, InitializeAnalytics);
            return;
        }
        temp_log = name;
        sink.LogEvent(name);
        if (echo) Log.Info(name);
    }

    private static bool InRange(int k, int count, string operation)
    {
        if ((uint)k < (uint)count) return true;
        // An event is never worth breaking the screen that reports it.
        Log.Warn($"Analytics {operation}: no item {k}; nothing reported.");
        return false;
    }
}
