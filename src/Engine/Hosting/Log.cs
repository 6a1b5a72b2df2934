namespace Ragbones.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Game code writes through it so one switch (and one set of sinks)
/// decides where messages go: the console and a file for the desktop build, a list for tests.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>When false, Info messages are dropped; warnings and errors always pass.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !Enabled) return;
        Action<LogLevel, string>[] sinks;
        // Services may log from worker threads; copy so a sink can unregister itself safely.
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }
}
