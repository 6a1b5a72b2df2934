/*
 * Gives a storage test a private folder on disk and a view of the warnings logged about a path in
 * it.
 */
namespace Ragbones.Engine.Tests;

/// <summary>A fresh directory per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The property hides System.IO.Path inside this class, hence the fully qualified calls.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ragbones-tests-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind without
        // failing the test; other exceptions still surface.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects the warnings logged while it is alive that mention <paramref name="marker"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker;
    private readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because RemoveSink has to be given the same delegate that AddSink received.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public LogCapture(string marker)
    {
        this.marker = marker;
        sink = (level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains(this.marker, StringComparison.Ordinal))
                lock (warnings) warnings.Add(message);
        };
        Log.AddSink(sink);
    }

    public string[] Warnings
    {
        // Copied under the lock, so the caller can go through the result while other threads log.
        get { lock (warnings) return warnings.ToArray(); }
    }

    public void Dispose() => Log.RemoveSink(sink);
}
