namespace Ragbones.Engine;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. By default
/// children keep their own sizes; with <c>ChildControl*</c> the group sizes them to their
/// preferred size (a layout element, a nested group, a text or a sprite says what that is;
/// a plain rect prefers zero, so pair control with force-expand or a flexible share), and
/// with <c>ChildForceExpand*</c> spare room is shared out (to the sizes when the group
/// controls them, otherwise to the slots the children are aligned in).
/// Children are never shrunk below their preferred size when space runs short.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    /// <summary>Place the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    private protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float ChildSize(RectTransform c, int axis) => Controls(axis) ? Preferred(c, axis) : SizeOf(c, axis);

    internal override void CalculateSizes()
    {
        var kids = CollectChildren();
        int main = MainAxis;
        float mainPref = 0f, crossPref = 0f, mainMin = 0f, crossMin = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            float m = ChildSize(c, main), x = ChildSize(c, 1 - main);
            mainPref += m;
            crossPref = MathF.Max(crossPref, x);
            mainMin += Controls(main) ? Min(c, main) : m;
            crossMin = MathF.Max(crossMin, Controls(1 - main) ? Min(c, 1 - main) : x);
        }
        float gaps = kids.Count > 1 ? Spacing * (kids.Count - 1) : 0f;
        var pad = Padding;
        if (main == 0)
        {
            PreferredSize = new(pad.Horizontal + mainPref + gaps, pad.Vertical + crossPref);
            MinSize = new(pad.Horizontal + mainMin + gaps, pad.Vertical + crossMin);
        }
        else
        {
            PreferredSize = new(pad.Horizontal + crossPref, pad.Vertical + mainPref + gaps);
            MinSize = new(pad.Horizontal + crossMin, pad.Vertical + mainMin + gaps);
        }
    }

    internal override void Arrange()
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        int main = MainAxis, cross = 1 - main;
        var size = RectTransform.Size;
        var pad = Padding;
        float mainStart = main == 0 ? pad.Left : pad.Top;
        float crossStart = cross == 0 ? pad.Left : pad.Top;
        float mainAvail = (main == 0 ? size.X - pad.Horizontal : size.Y - pad.Vertical);
        float crossAvail = (cross == 0 ? size.X - pad.Horizontal : size.Y - pad.Vertical);
        float mainAlign = main == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        float crossAlign = cross == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        bool controlMain = Controls(main), controlCross = Controls(cross);
        bool expandMain = Expands(main), expandCross = Expands(cross);

        float total = 0f, weights = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            total += ChildSize(kids[i], main);
            weights += Weight(kids[i], main, expandMain);
        }
        total += Spacing * (kids.Count - 1);
        float spare = mainAvail - total;
        float pos = mainStart;
        if (spare > 0f && weights <= 0f) pos += spare * mainAlign;

        for (int n = 0; n < kids.Count; n++)
        {
            var c = kids[ReverseArrangement ? kids.Count - 1 - n : n];
            float childMain = ChildSize(c, main);
            float slot = childMain;
            if (spare > 0f && weights > 0f)
            {
                float extra = spare * Weight(c, main, expandMain) / weights;
                slot += extra;
                if (controlMain) childMain = slot;
            }
            Place(c, main, pos + (slot - childMain) * mainAlign, childMain, controlMain);

            float childCross;
            if (controlCross)
            {
                bool fill = expandCross || Flexible(c, cross) > 0f;
                childCross = fill ? MathF.Max(crossAvail, Min(c, cross)) : MathF.Min(Preferred(c, cross), MathF.Max(crossAvail, Min(c, cross)));
            }
            else childCross = SizeOf(c, cross);
            Place(c, cross, crossStart + (crossAvail - childCross) * crossAlign, childCross, controlCross);

            pos += slot + Spacing;
        }
    }

    private static float Weight(RectTransform c, int axis, bool expand)
    {
        float f = Flexible(c, axis);
        return expand ? MathF.Max(f, 1f) : f;
    }
}
