using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Something the host draws in the world. Enabled renderers are listed in the world's
/// <see cref="RenderRegistry"/>, which hands them out in draw order: sorting layer, then
/// order in layer, then farther from the camera (larger z) first, then the order they were
/// enabled in.
/// </summary>
public abstract class Renderer : Component
{
    private protected Renderer() { }

    /// <summary>Draw order of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }

    /// <summary>The sorting layer by name; setting an unknown name throws.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.OrderOf(value);
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int OrderInLayer { get; set; }

    /// <summary>Stable tie-break for sorting, taken when the renderer is enabled.</summary>
    internal long EnableSequence;
    /// <summary>World z taken just before sorting.</summary>
    internal float SortDepth;

    /// <summary>Active, enabled and with something to draw.</summary>
    public bool IsVisible => IsActiveAndEnabled && HasContent;

    private protected virtual bool HasContent => true;

    /// <summary>World-space box around what is drawn (z is the object's z).</summary>
    public abstract BoundingBox Bounds { get; }

    protected internal sealed override void OnEnable()
    {
        World.Rendering.Add(this);
        RendererEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        World.Rendering.Remove(this);
        RendererDisabled();
    }

    private protected virtual void RendererEnabled() { }
    private protected virtual void RendererDisabled() { }

    private protected static BoundingBox BoxOf(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new BoundingBox(min, max);
    }
}
