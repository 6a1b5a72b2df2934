/*
 * Collects logged events in one list guarded by a lock, so calls from several threads can't
 * corrupt it and each read gets its own snapshot.
 */
namespace Ragbones.Engine;

/// <summary>Keeps events in memory; the availability it reports is settable. For tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly object _gate = new();
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> _events = new();

    public AnalyticsAvailability Availability { get; set; } = AnalyticsAvailability.Available;

    public void CheckAvailability(Action<AnalyticsAvailability> completed) => completed(Availability);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Copied so that a caller reusing its list can't alter an event already recorded; null
        // becomes an empty array.
        var copy = parameters == null ? Array.Empty<AnalyticsParameter>() : parameters.ToArray();
        lock (_gate) _events.Add((name, copy));
    }

    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }
}
