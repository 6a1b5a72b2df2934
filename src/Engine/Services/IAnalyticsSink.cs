namespace Ragbones.Engine;

/// <summary>One named value of an event: a number or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, double? Number, string? Text)
{
    public static AnalyticsParameter Of(string name, double value) => new(name, value, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, null, value);
}

public enum AnalyticsAvailability { Available, Unavailable }

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsSink
{
    /// <summary>Checks (and repairs where it can) what the sink depends on. The completion may run on a worker thread.</summary>
    void CheckAvailability(Action<AnalyticsAvailability> completed);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null);
}
