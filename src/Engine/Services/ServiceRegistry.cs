namespace Ragbones.Engine;

/// <summary>Platform services by interface type. A missing service is null, and callers skip what needs it.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Actions to run on the main thread; the world drains it once per frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));
    public void Remove<T>() where T : class => _services.Remove(typeof(T));
}
