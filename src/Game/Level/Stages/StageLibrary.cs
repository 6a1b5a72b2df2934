namespace Ragbones.Game;

/// <summary>
/// Where the stage files live and the parsed copies of them. A parsed file is kept until the
/// file on disk changes, so reloading a mode scene (every retry does) reads nothing twice.
/// </summary>
public static class StageLibrary
{
    private static readonly Dictionary<string, (DateTime Written, long Length, StageLoadResult Result)> cache = new(StringComparer.Ordinal);
    private static string root = DefaultRoot;

    /// <summary>The levels folder shipped beside the game.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    public static string Root => root;

    /// <summary>Reads stages from another folder (tests, the probe, a designer's work folder); null goes back to the shipped one.</summary>
    public static void UseRoot(string? folder)
    {
        root = folder ?? DefaultRoot;
        cache.Clear();
    }

    public static string FullPath(int mode, int index) => Path.Combine(root, StageLoader.RelativePath(mode, index));

    /// <summary>Whether a file exists for the stage; stages without one are not built yet.</summary>
    public static bool Exists(int mode, int index) => index >= 0 && File.Exists(FullPath(mode, index));

    public static StageLoadResult Load(int mode, int index)
    {
        string path = FullPath(mode, index);
        var info = new FileInfo(path);
        if (info.Exists && cache.TryGetValue(path, out var hit) && hit.Written == info.LastWriteTimeUtc && hit.Length == info.Length)
            return hit.Result;
        var result = StageLoader.LoadFile(path, StageLoader.RelativePath(mode, index), mode, index + 1);
        if (info.Exists) cache[path] = (info.LastWriteTimeUtc, info.Length, result);
        return result;
    }
}
