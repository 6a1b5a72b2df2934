namespace Ragbones.Engine;

/// <summary>
/// The persistent player store: integers, floats and text under string keys.
/// Every setter is durable when it returns.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> as one change: when it returns, every set and delete made
    /// inside is stored; when it throws (or the process dies part way), none is. A call made
    /// inside another joins it. Purchases and claims go through here so coins and what they
    /// bought are never stored apart.
    /// </summary>
    void Atomically(Action writes);

    /// <summary>What is stored under <paramref name="key"/>, as a log line would show it, whatever its kind; null when nothing is.</summary>
    string? Describe(string key) => null;
}
