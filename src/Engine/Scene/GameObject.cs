/*
 * Holds a node's own state and component list, and leaves the consequences for lifecycle to its
 * World. Attaching a component lists it here first and then calls World.OnComponentAdded, which
 * may run Awake at once. SetActive changes just the node's own flag; World.RefreshActive then
 * works out ActiveInHierarchy down the tree and enables or disables components. Lookups scan the
 * component list and the Transform tree, skipping components already marked destroyed.
 */
namespace Ragbones.Engine;

/// <summary>A named node of the scene: tag, physics layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name, bool active)
    {
        World = world;
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    private int _layer;
    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative number into a huge one, so a single comparison rejects
            // both ends: -1 becomes 4294967295.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so the physics wrapper can refilter colliders.</summary>
    internal event Action<GameObject>? LayerChanged;

    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set when World.Destroy queues the object, so a second call does not queue it again.
    /// IsDestroyed turns true only once the destroy is carried out.
    /// </summary>
    internal bool DestroyPending;

    /// <summary>Survives scene loads (only meaningful on a root object; children follow their root).</summary>
    public bool Persistent { get; internal set; }

    public int ComponentCount => Components.Count;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        // The result also depends on the parent: under an inactive parent nothing wakes until that
        // parent is activated.
        World.RefreshActive(this);
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before Awake, the way a layout fills fields before the object wakes.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        AttachComponent(c, configure == null ? null : x => configure((T)x));
        return c;
    }

    public Component AddComponent(Component component)
    {
        AttachComponent(component, null);
        return component;
    }

    /// <summary>
    /// The order matters. The owner is set and the component listed before configure runs, so
    /// configure can already reach its neighbours; OnComponentAdded comes last because on an active
    /// object it calls Awake, which must find the configured fields.
    /// </summary>
    private void AttachComponent(Component c, Action<Component>? configure)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c.GameObject != null) throw new InvalidOperationException("A component belongs to one object only.");
        c.GameObject = this;
        Components.Add(c);
        configure?.Invoke(c);
        World.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may also be an interface, as the test is a
    /// plain type check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing them, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in Components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>
    /// Tries this object, then each child's whole subtree in sibling order. Without
    /// includeInactive, an inactive node closes off its entire branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Collects matching components of this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root; inactive objects are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
