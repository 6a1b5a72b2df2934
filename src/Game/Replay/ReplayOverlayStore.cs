using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The store a replay plays on: it reads the player's profile and keeps every write to itself,
/// so the replayed run can earn, unlock and count what it likes and the profile never hears of it.
/// </summary>
public sealed class ReplayOverlayStore : IKeyValueStore
{
    private readonly IKeyValueStore under;
    private readonly InMemoryKeyValueStore written = new();
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);

    public ReplayOverlayStore(IKeyValueStore under) => this.under = under;

    /// <summary>Writes the replay made, kept here and dropped with it.</summary>
    public int Writes { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        written.HasKey(key) ? written.GetInt(key, defaultValue) : deleted.Contains(key) ? defaultValue : under.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) =>
        written.HasKey(key) ? written.GetFloat(key, defaultValue) : deleted.Contains(key) ? defaultValue : under.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        written.HasKey(key) ? written.GetString(key, defaultValue) : deleted.Contains(key) ? defaultValue : under.GetString(key, defaultValue);

    public void SetInt(string key, int value) { Wrote(key); written.SetInt(key, value); }
    public void SetFloat(string key, float value) { Wrote(key); written.SetFloat(key, value); }
    public void SetString(string key, string value) { Wrote(key); written.SetString(key, value); }

    public bool HasKey(string key) => written.HasKey(key) || (!deleted.Contains(key) && under.HasKey(key));

    public void DeleteKey(string key)
    {
        Writes++;
        written.DeleteKey(key);
        deleted.Add(key);
    }

    public string? Describe(string key) => written.HasKey(key) ? ((IKeyValueStore)written).Describe(key) : under.Describe(key);

    private void Wrote(string key)
    {
        Writes++;
        deleted.Remove(key);
    }

    /// <summary>A change the replayed run makes as one (a purchase, a claim): kept here whole, or none of it.</summary>
    public void Atomically(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var deletedBefore = new HashSet<string>(deleted, StringComparer.Ordinal);
        try
        {
            written.Atomically(writes);
        }
        catch
        {
            deleted.Clear();
            deleted.UnionWith(deletedBefore);
            throw;
        }
    }

    /// <summary>The player's store is not this overlay's to close.</summary>
    public void Dispose() { }
}
