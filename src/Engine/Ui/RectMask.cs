namespace Ragbones.Engine;

/// <summary>
/// Clips the children to this rect (its screen bounding box): the renderer gets it as the
/// clip rect of every graphic below, and the pointer cannot hit children outside it.
/// Nested masks intersect. The mask object's own graphic draws unclipped by itself.
/// </summary>
public sealed class RectMask : UiBehaviour
{
}
