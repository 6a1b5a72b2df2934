using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Places the active children of its object. Child positions are measured from the group's
/// top-left corner; a placed child is anchored top-left. The interface system runs every
/// active group each frame (before input and before the draw list): a pass bottom-up that
/// computes preferred sizes, then a pass top-down that applies fitters and places children.
/// Writes that change nothing leave the rects untouched, so a steady layout costs no work
/// downstream. Call <see cref="Rebuild"/> to lay out at once, within the frame.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private readonly List<RectTransform> _children = new();

    public Padding Padding { get; set; }
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Size the group would like: padding plus what its children need.</summary>
    public Vector2 PreferredSize { get; private protected set; }
    public Vector2 MinSize { get; private protected set; }

    /// <summary>Lays out this group's subtree now (sizes from the children up, then placement down).</summary>
    public void Rebuild() => World.Ui.RebuildLayout(RectTransform);

    /// <summary>The children this group places, in sibling order.</summary>
    private protected List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var el = rt.Element;
            if (el != null && el.Enabled && el.IgnoreLayout) continue;
            _children.Add(rt);
        }
        return _children;
    }

    internal abstract void CalculateSizes();
    internal abstract void Arrange();

    // ---- what a child asks for ----

    /// <summary>
    /// Preferred size of a child along an axis; zero for a plain rect with nothing to measure
    /// (a group that controls sizes then gives it only what force-expand or flexible shares).
    /// </summary>
    internal static float Preferred(RectTransform rt, int axis) => TryPreferred(rt, axis, out float v) ? v : 0f;

    internal static bool TryPreferred(RectTransform rt, int axis, out float value)
    {
        var el = rt.Element;
        if (el != null && el.Enabled)
        {
            value = axis == 0 ? el.PreferredWidth : el.PreferredHeight;
            if (value >= 0f) return true;
        }
        var group = rt.Layout;
        if (group != null && group.Enabled)
        {
            value = axis == 0 ? group.PreferredSize.X : group.PreferredSize.Y;
            return true;
        }
        var g = rt.Graphic;
        if (g is Text { Enabled: true } text)
        {
            value = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
            return true;
        }
        if (g is Image { Enabled: true, Sprite: { } sprite })
        {
            value = axis == 0 ? sprite.Size.X : sprite.Size.Y;
            return true;
        }
        value = 0f;
        return false;
    }

    internal static float Min(RectTransform rt, int axis)
    {
        var el = rt.Element;
        if (el != null && el.Enabled)
        {
            float v = axis == 0 ? el.MinWidth : el.MinHeight;
            if (v >= 0f) return v;
        }
        var group = rt.Layout;
        if (group != null && group.Enabled) return axis == 0 ? group.MinSize.X : group.MinSize.Y;
        return 0f;
    }

    internal static float Flexible(RectTransform rt, int axis)
    {
        var el = rt.Element;
        if (el == null || !el.Enabled) return 0f;
        return MathF.Max(0f, axis == 0 ? el.FlexibleWidth : el.FlexibleHeight);
    }

    /// <summary>Places a child along one axis: <paramref name="pos"/> from the group's left (x) or top (y) edge.</summary>
    private protected static void Place(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        if (!setSize) size = SizeOf(child, axis);
        var aMin = child.AnchorMin; var aMax = child.AnchorMax;
        var ap = child.AnchoredPosition; var sd = child.SizeDelta;
        float pivot;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            sd.X = size;
            pivot = child.Pivot.X;
            ap.X = pos + size * pivot;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            sd.Y = size;
            pivot = child.Pivot.Y;
            ap.Y = -pos - size * (1f - pivot);
        }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    /// <summary>Current size of a child along an axis, whatever its anchors.</summary>
    private protected static float SizeOf(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;
}
