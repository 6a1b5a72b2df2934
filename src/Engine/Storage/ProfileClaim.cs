namespace Ragbones.Engine;

/// <summary>
/// A profile this process has taken: its full path and the lock that keeps other copies of
/// the game out. Disposing it lets them in again.
/// </summary>
public sealed class ProfileClaim : IDisposable
{
    internal ProfileClaim(string path, FileStream? lease)
    {
        Path = path;
        Lease = lease;
    }

    /// <summary>The profile's full path, or ":memory:".</summary>
    public string Path { get; }

    internal FileStream? Lease { get; private set; }

    /// <summary>Holds the new lock before letting the old one go, so the profile is never unguarded.</summary>
    internal void Relock(FileStream lease)
    {
        var old = Lease;
        Lease = lease;
        old?.Dispose();
    }

    public void Dispose()
    {
        Lease?.Dispose();
        Lease = null;
    }
}
