/*
 * Adds itself to the log when constructed and leaves it on Dispose, with a lock around the list
 * because lines may arrive from worker threads while a test reads.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>Collects what the engine's log receives while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogLines() => Log.AddSink(Add);

    private void Add(LogLevel level, string text)
    {
        lock (_gate) _lines.Add((level, text));
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a copy, so callers can enumerate it while new lines arrive.
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToArray();

    public int Count(string text) => Texts.Count(t => t == text);

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public void Dispose() => Log.RemoveSink(Add);
}
