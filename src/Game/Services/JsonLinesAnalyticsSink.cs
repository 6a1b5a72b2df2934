using System.Globalization;
using System.Text;
using System.Text.Json;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Analytics kept on this machine: one JSON object per line in <c>analytics.jsonl</c> in the
/// data directory, with the event's name, its UTC time and any parameters. A file that
/// cannot be written costs one log line and the events; the game never notices otherwise.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;
    private bool _reported;

    public JsonLinesAnalyticsSink(string directory, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = directory;
        Path = System.IO.Path.Combine(directory, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Directory { get; }
    public string Path { get; }

    /// <summary>Checks on a worker thread that the file can be created and appended to.</summary>
    public void CheckAvailability(Action<AnalyticsAvailability> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Task.Run(() =>
        {
            AnalyticsAvailability result;
            try
            {
                lock (_gate)
                {
                    System.IO.Directory.CreateDirectory(Directory);
                    using (new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
                }
                result = AnalyticsAvailability.Available;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ReportOnce(ex);
                result = AnalyticsAvailability.Unavailable;
            }
            completed(result);
        });
    }

    // A byte-order mark at the top of a JSON-lines file breaks line-by-line readers.
    private static readonly Encoding NoMark = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var line = Line(name, _utcNow(), parameters);
        try
        {
            lock (_gate) File.AppendAllText(Path, line, NoMark);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ReportOnce(ex);
        }
    }

    /// <summary>One event as a line of JSON, ending in a newline.</summary>
    internal static string Line(string name, DateTime utc, IReadOnlyList<AnalyticsParameter>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            if (parameters is { Count: > 0 })
            {
                json.WriteStartObject("parameters");
                foreach (var p in parameters)
                {
                    if (p.Number is double d && double.IsFinite(d)) json.WriteNumber(p.Name, d);
                    else if (p.Number is double) json.WriteNull(p.Name);
                    else json.WriteString(p.Name, p.Text);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void ReportOnce(Exception ex)
    {
        lock (_gate)
        {
            if (_reported) return;
            _reported = true;
        }
        Log.Warn($"Analytics are off: {Path} cannot be written ({ex.Message}).");
    }
}
