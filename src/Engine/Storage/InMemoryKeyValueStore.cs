/*
 * Holds every value in one dictionary, as an entry tagged with its kind. Setters replace the whole
 * entry, and getters check the tag before reading. Atomically copies the dictionary first, so a
 * batch that throws can be undone.
 */
namespace Ragbones.Engine;

/// <summary>
/// A store that lives in memory only, for tests and tools that must not touch a profile.
/// Same typing rules as <see cref="SqliteKeyValueStore"/>: a getter of the wrong type gives
/// the caller's default.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private enum Kind { Int, Float, Text }

    /// <summary>
    /// Kind tells which other field counts; setters fill the rest with 0 or null.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>
    /// Kinds are not converted: after SetInt("a", 3), GetFloat("a", 1f) gives 1.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => entries[key] = new Entry(Kind.Int, value, 0f, null);

    public void SetFloat(string key, float value) => entries[key] = new Entry(Kind.Float, 0, value, null);

    public void SetString(string key, string value)
    {
        // Refusing null lets GetString return Text unchecked.
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = new Entry(Kind.Text, 0, 0f, value);
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void DeleteKey(string key) => entries.Remove(key);

    private int depth;

    public void Atomically(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // A nested call takes no snapshot; only the outermost one restores.
        if (depth > 0)
        {
            writes();
            return;
        }
        // A shallow copy is enough, since entries are immutable values.
        var before = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
        depth++;
        try
        {
            writes();
        }
        catch
        {
            // Clearing first drops keys the batch added, which copying back alone would leave.
            entries.Clear();
            foreach (var (key, entry) in before) entries[key] = entry;
            throw;
        }
        finally
        {
            depth--;
        }
    }

    public void Dispose() { }
}
