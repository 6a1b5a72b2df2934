using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// The SVG files of the art folder, each parsed once on first use. A file that is missing
/// or does not parse is logged once, naming the art and its file, and stays absent: the
/// caller draws a placeholder and the game goes on.
/// </summary>
public sealed class ArtSource : IDisposable
{
    private readonly Dictionary<string, VectorArt?> _parsed = new(StringComparer.Ordinal);

    public ArtSource(string root) => Root = root;

    /// <summary>The art folder, <c>Content/Art</c> beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Art");

    public string Root { get; }

    /// <summary>Art names that could not be read.</summary>
    public int FailureCount { get; private set; }

    public string PathOf(string name) => Path.Combine(Root, name + ".svg");

    /// <summary>The parsed art, or null when it cannot be had (already logged).</summary>
    public VectorArt? Get(string name)
    {
        if (_parsed.TryGetValue(name, out var art)) return art;
        art = Load(name);
        _parsed[name] = art;
        return art;
    }

    private VectorArt? Load(string name)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            Log.Error($"Art '{name}' is not a name under the art folder {Root}; drawing a placeholder.");
            FailureCount++;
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
            FailureCount++;
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var art in _parsed.Values) art?.Dispose();
        _parsed.Clear();
    }
}
