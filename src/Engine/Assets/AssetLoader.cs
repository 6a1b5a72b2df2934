using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Loads registered assets by address or reference and makes instances of prefabs. Every
/// request completes on a later frame (after <see cref="LatencyFrames"/> frames), during the
/// loader's tick early in the frame; a failure (unknown address, wrong type, a builder that
/// throws) is a <see cref="AssetStatus.Failed"/> status with no result, never an exception
/// to the caller. Builders run at completion, so each load gets a result of its own.
/// Pending requests outlive scene loads, as the callers that release them expect.
/// </summary>
public sealed class AssetLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Entry> _registry = new(StringComparer.Ordinal);
    private readonly List<AssetHandle> _pending = new();
    private int _latencyFrames = 1;

    internal AssetLoader(World world) => _world = world;

    /// <summary>Frames between a request and its completion, at least 1 (tests raise it to mimic slow storage).</summary>
    public int LatencyFrames
    {
        get => _latencyFrames;
        set => _latencyFrames = Math.Max(1, value);
    }

    /// <summary>Requests not yet completed or released.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var h in _pending) if (!h.IsDone && !h.IsReleased) n++;
            return n;
        }
    }

    // ---- registry ----

    /// <summary>Registers a prefab under an address; a later registration of the same address replaces it.</summary>
    public void Register(string address, Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        _registry[CheckAddress(address)] = new Entry(() => prefab);
    }

    /// <summary>Registers a prefab under its own name.</summary>
    public void Register(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Register(prefab.Name, prefab);
    }

    /// <summary>Registers a builder of any asset (sprite, clip, data); it runs once per completed load.</summary>
    public void Register<T>(string address, Func<T> build) where T : class
    {
        ArgumentNullException.ThrowIfNull(build);
        _registry[CheckAddress(address)] = new Entry(build);
    }

    public bool Unregister(string address) => _registry.Remove(address);

    public bool IsRegistered(string address) => address != null && _registry.ContainsKey(address);

    private static string CheckAddress(string address)
    {
        if (string.IsNullOrEmpty(address)) throw new ArgumentException("An asset needs a non-empty address.", nameof(address));
        return address;
    }

    // ---- loads ----

    public AssetHandle<T> LoadAsync<T>(string address) where T : class =>
        Enqueue(address, () => Resolve<T>(address), false);

    public AssetHandle<T> LoadAsync<T>(AssetReference<T>? reference) where T : class =>
        LoadAsync<T>(reference?.Address ?? "");

    /// <summary>Loads by direct reference: completes like any load, with the prefab itself as result.</summary>
    public AssetHandle<Prefab> LoadAsync(Prefab? prefab) =>
        Enqueue(prefab?.Name ?? "", () => prefab ?? throw new AssetLoadException("No prefab was given."), false);

    // ---- instances ----

    /// <summary>Makes an instance of the prefab at an address, under <paramref name="parent"/>; releasing the handle destroys it.</summary>
    public AssetHandle<GameObject> InstantiateAsync(string address, Transform? parent = null) =>
        Enqueue(address, () => Make(Resolve<Prefab>(address), parent, null, 0f), true);

    public AssetHandle<GameObject> InstantiateAsync(string address, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        Enqueue(address, () => Make(Resolve<Prefab>(address), parent, position, rotation), true);

    public AssetHandle<GameObject> InstantiateAsync(AssetReference<Prefab>? reference, Transform? parent = null) =>
        InstantiateAsync(reference?.Address ?? "", parent);

    public AssetHandle<GameObject> InstantiateAsync(Prefab? prefab, Transform? parent = null) =>
        Enqueue(prefab?.Name ?? "", () => Make(prefab ?? throw new AssetLoadException("No prefab was given."), parent, null, 0f), true);

    private GameObject Make(Prefab prefab, Transform? parent, Vector3? position, float rotation)
    {
        // A parent destroyed while the request waited would take the new instance into nowhere.
        if (parent != null && (parent.GameObject.IsDestroyed || parent.GameObject.DestroyPending))
            throw new AssetLoadException($"The parent '{parent.GameObject.Name}' was destroyed before the instance was made.");
        var go = position is Vector3 p ? _world.Instantiate(prefab, p, rotation, parent) : _world.Instantiate(prefab, parent);
        return go ?? throw new AssetLoadException($"Prefab '{prefab.Name}' built nothing.");
    }

    private T Resolve<T>(string address) where T : class
    {
        if (string.IsNullOrEmpty(address)) throw new AssetLoadException("The address is empty.");
        if (!_registry.TryGetValue(address, out var entry)) throw new AssetLoadException("No asset is registered under this address.");
        var asset = entry.Build() ?? throw new AssetLoadException("The builder returned nothing.");
        return asset as T ?? throw new AssetLoadException($"The asset is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    private AssetHandle<T> Enqueue<T>(string address, Func<T> resolve, bool ownsInstance) where T : class
    {
        var handle = new AssetHandle<T>(this, address ?? "", _world.Clock.FrameCount + _latencyFrames, resolve, ownsInstance);
        _pending.Add(handle);
        return handle;
    }

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        int frame = _world.Clock.FrameCount;
        int n = _pending.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var h = _pending[i];
            if (h.IsReleased) continue;
            if (frame < h.DueFrame) { _pending[w++] = h; continue; }
            // Completion handlers may request more (appended past n) or release others.
            h.Complete();
        }
        for (int i = n; i < _pending.Count; i++) _pending[w++] = _pending[i];
        _pending.RemoveRange(w, _pending.Count - w);
    }

    internal void DestroyInstance(GameObject go) => _world.Destroy(go);

    internal void ReportError(Exception ex) => _world.ReportError(ex);

    private sealed record Entry(Func<object> Build);
}
