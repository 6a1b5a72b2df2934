namespace Ragbones.Engine;

/// <summary>
/// Anchor presets: a point of the parent (corners, edge centres, centre) or a stretch along one
/// or both axes. With a stretch, the size passed to the widget helpers is the size delta
/// (zero = exactly the parent's extent on that axis).
/// </summary>
public enum Anchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Both axes: fill the parent.</summary>
    Stretch,
    /// <summary>Full width, pinned to the top edge.</summary>
    StretchTop,
    /// <summary>Full width, vertically centred.</summary>
    StretchMiddle,
    /// <summary>Full width, pinned to the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full height, pinned to the left edge.</summary>
    StretchLeft,
    /// <summary>Full height, horizontally centred.</summary>
    StretchCenter,
    /// <summary>Full height, pinned to the right edge.</summary>
    StretchRight,
}
