namespace Ragbones.Engine;

/// <summary>
/// The named sorting layers and their draw order (lower draws first). A renderer stores the
/// order value; names are for layouts. The table is the game's, shared by every world; add
/// layers at start-up.
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Foreground = "Foreground";
    public const string UI = "UI";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Orders = new(StringComparer.Ordinal)
    {
        [Background] = -1,
        [Default] = 0,
        [Foreground] = 1,
        [UI] = 2,
    };

    /// <summary>Adds a layer or moves an existing one.</summary>
    public static void Define(string name, int order)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate) Orders[name] = order;
    }

    public static bool TryGetOrder(string name, out int order)
    {
        lock (Gate) return Orders.TryGetValue(name, out order);
    }

    /// <summary>The order of a named layer; an unknown name is a layout error and throws.</summary>
    public static int OrderOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryGetOrder(name, out int order)) return order;
        throw new ArgumentException($"There is no sorting layer named '{name}'.", nameof(name));
    }

    /// <summary>The name of the layer with this order, or the number itself when it has no name.</summary>
    public static string NameOf(int order)
    {
        lock (Gate)
        {
            foreach (var kv in Orders)
                if (kv.Value == order) return kv.Key;
        }
        return order.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
