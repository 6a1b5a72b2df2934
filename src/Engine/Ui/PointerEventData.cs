using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// The pointer as a handler sees it. One instance is reused for every event, so copy what
/// you need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>1 for a single press, 2 for a double tap, and so on.</summary>
    public int ClickCount { get; internal set; }
    /// <summary>Scroll wheel amount this frame; positive = away from the user.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The object whose graphic is under the pointer.</summary>
    public GameObject? PointerCurrent { get; internal set; }
    /// <summary>The object that took the press (its down handler, or else its click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object under the pointer when it was pressed.</summary>
    public GameObject? PressedRaw { get; internal set; }
    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Cleared once a drag takes over the press, so the release does not click.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Potential-drag handlers clear this to start dragging at the first movement (sliders do).</summary>
    public bool UseDragThreshold { get; set; } = true;
}
