namespace Ragbones.Engine;

/// <summary>
/// The world's enabled renderers and cameras, kept up to date by their enable and disable, so
/// the host can draw a frame without searching the scene or allocating.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _sorted = new();
    private readonly List<Camera> _cameras = new();
    private long _sequence;
    private Camera? _mainOverride;

    internal RenderRegistry(World world) => _world = world;

    /// <summary>Enabled renderers in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public int RendererCount => _renderers.Count;

    /// <summary>
    /// The camera the game looks through: the one set here if it is still enabled, else the
    /// first enabled camera tagged "MainCamera", else the first enabled camera.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainOverride != null && _mainOverride.IsActiveAndEnabled) return _mainOverride;
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
        set => _mainOverride = value;
    }

    /// <summary>
    /// The enabled renderers in draw order (first drawn first). The list is reused: it is valid
    /// until the next call, and sorting allocates nothing.
    /// </summary>
    public IReadOnlyList<Renderer> SortForDrawing()
    {
        _sorted.Clear();
        _sorted.AddRange(_renderers);
        // Depth is read once per renderer, not once per comparison.
        foreach (var r in _sorted) r.SortDepth = r.Transform.Position.Z;
        // A cached Comparison: sorting through an IComparer would allocate a delegate per call.
        _sorted.Sort(DrawOrder);
        return _sorted;
    }

    /// <summary>Adds the enabled renderers of type <typeparamref name="T"/> to <paramref name="results"/>, in enable order.</summary>
    public void GetRenderers<T>(List<T> results) where T : Renderer
    {
        foreach (var r in _renderers)
            if (r is T t) results.Add(t);
    }

    internal void Add(Renderer r)
    {
        if (r.World != _world) return;
        r.EnableSequence = ++_sequence;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        if (ReferenceEquals(a, b)) return 0;
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.OrderInLayer.CompareTo(b.OrderInLayer);
        if (c != 0) return c;
        // The camera looks along +z: what is farther away is drawn first.
        c = b.SortDepth.CompareTo(a.SortDepth);
        if (c != 0) return c;
        return a.EnableSequence.CompareTo(b.EnableSequence);
    };
}
