namespace Ragbones.Engine;

/// <summary>
/// Overrides what a layout group reads from a child. Negative values mean "not set":
/// the child's preferred size then comes from its own layout group, its text, its sprite
/// or, failing those, its current size.
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>Layout groups skip this child and leave it where it is.</summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    /// <summary>Share of the spare room this child takes when its group controls sizes.</summary>
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}
