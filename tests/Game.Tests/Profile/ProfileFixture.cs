using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The profile record is process-wide, so its tests never run alongside others that use it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProfileCollection
{
    public const string Name = "Profile";
}

/// <summary>
/// A real profile file in a fresh folder. <see cref="Seed"/> writes raw keys the way an
/// earlier run would have; <see cref="Start"/> opens the file as the game does at start
/// and returns the record built from it.
/// </summary>
public sealed class ProfileFile : IDisposable
{
    public string Folder { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ragbones-tests-" + Guid.NewGuid().ToString("N"));
    public string FilePath => System.IO.Path.Combine(Folder, "profile.db");
    private SqliteKeyValueStore? open;

    public ProfileFile() => Directory.CreateDirectory(Folder);

    public void Seed(Action<IKeyValueStore> write)
    {
        Close();
        using var store = ProfileStore.Open(FilePath);
        write(store);
    }

    public GameData Start()
    {
        Close();
        open = ProfileStore.Open(FilePath);
        GameData.UseStore(open);
        return GameData.Instance;
    }

    /// <summary>Reads the file as it is now, through a store of its own.</summary>
    public T Read<T>(Func<IKeyValueStore, T> read)
    {
        Close();
        using var store = ProfileStore.Open(FilePath);
        return read(store);
    }

    public void Close()
    {
        open?.Dispose();
        open = null;
    }

    public void Dispose()
    {
        Close();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects the warnings logged while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> warnings = new();
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, message) =>
        {
            if (level == LogLevel.Warning) lock (warnings) warnings.Add(message);
        };
        Log.AddSink(sink);
    }

    public string[] Warnings
    {
        get { lock (warnings) return warnings.ToArray(); }
    }

    public void Dispose() => Log.RemoveSink(sink);
}
