namespace Ragbones.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own rect to what its content asks for: the layout group on the same object,
/// or its text, or its sprite. Typical use: the content of a scroll view grows with its list.
/// </summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Apply()
    {
        var rt = RectTransform;
        Fit(rt, 0, HorizontalFit);
        Fit(rt, 1, VerticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size;
        if (mode == FitMode.MinSize) size = LayoutGroup.Min(rt, axis);
        else if (!LayoutGroup.TryPreferred(rt, axis, out size)) return; // nothing to measure: leave the size alone
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
