/*
 * Maps layer n to bit n of an int: Of(0, 3) gives 9, and Contains(9, 3) is true.
 */
namespace Ragbones.Engine;

/// <summary>Helpers for 32-bit layer masks.</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public static int Of(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
