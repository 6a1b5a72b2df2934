using System.Collections.Concurrent;
using System.Diagnostics;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// The SVG files of the art folder, each parsed once, on first use or ahead of it by
/// <see cref="Preload"/>. A file that is missing or does not parse is logged once, naming the
/// art and its file, and stays absent: the caller draws a placeholder and the game goes on.
/// </summary>
public sealed class ArtSource : IDisposable
{
    // One parse per name, whichever thread asks first; a second asker waits for that parse.
    private readonly ConcurrentDictionary<string, Lazy<VectorArt?>> _parsed = new(StringComparer.Ordinal);
    private readonly Func<string, Lazy<VectorArt?>> _lazyLoad;
    private Task? _preload;
    private int _failures;

    public ArtSource(string root)
    {
        Root = root;
        _lazyLoad = name => new Lazy<VectorArt?>(() => Load(name), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The art folder, <c>Content/Art</c> beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Art");

    public string Root { get; }

    /// <summary>Art names that could not be read.</summary>
    public int FailureCount => Volatile.Read(ref _failures);

    public string PathOf(string name) => Path.Combine(Root, name + ".svg");

    /// <summary>The parsed art, or null when it cannot be had (already logged).</summary>
    public VectorArt? Get(string name)
    {
        var lazy = _parsed.GetOrAdd(name, _lazyLoad);
        if (lazy.IsValueCreated) return lazy.Value;
        // Not ready: parsed here or waited for; the start-up breakdown reports that time.
        long began = Stopwatch.GetTimestamp();
        var art = lazy.Value;
        Interlocked.Add(ref _waitTicks, Stopwatch.GetTimestamp() - began);
        return art;
    }

    /// <summary>Time callers spent on art that was not parsed yet when they asked (the workers' own parsing not counted).</summary>
    public TimeSpan WaitTime => Stopwatch.GetElapsedTime(0, Volatile.Read(ref _waitTicks));
    private long _waitTicks;

    /// <summary>
    /// Parses every file of the folder on worker threads, so the first frame finds its art
    /// ready instead of parsing it on the main thread while the window waits. Art asked for
    /// before its turn is parsed by the asker (or waited for, if a worker has it in hand).
    /// </summary>
    public void Preload()
    {
        if (_preload != null || !Directory.Exists(Root)) return;
        _preload = Task.Run(() =>
        {
            var files = Directory.GetFiles(Root, "*.svg", SearchOption.AllDirectories);
            // One core stays free for the window opening meanwhile.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            Parallel.ForEach(files, options, file =>
            {
                var name = Path.ChangeExtension(Path.GetRelativePath(Root, file), null).Replace(Path.DirectorySeparatorChar, '/');
                try { _ = _parsed.GetOrAdd(name, _lazyLoad).Value; }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Error($"Art '{name}' could not be read from {file}: {ex.Message}; drawing a placeholder.");
                }
            });
        });
    }

    private VectorArt? Load(string name)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            Log.Error($"Art '{name}' is not a name under the art folder {Root}; drawing a placeholder.");
            Interlocked.Increment(ref _failures);
            return null;
        }
        var path = PathOf(name);
        try
        {
            using var stream = File.OpenRead(path);
            return VectorArt.Parse(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            var reason = ex is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : ex.Message;
            Log.Error($"Art '{name}' could not be read from {path}: {reason}; drawing a placeholder.");
            Interlocked.Increment(ref _failures);
            return null;
        }
    }

    public void Dispose()
    {
        // The workers finish their files first, so none is left holding art after this.
        try { _preload?.Wait(); }
        catch (AggregateException) { }
        foreach (var art in _parsed.Values)
            if (art.IsValueCreated) art.Value?.Dispose();
        _parsed.Clear();
    }
}
