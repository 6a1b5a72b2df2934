namespace Ragbones.Engine;

/// <summary>
/// Hands the mouse wheel turned anywhere over its widget (a page's heading, its margins) to
/// the page's scroll view, so a desktop player need not aim the wheel at the list itself.
/// </summary>
public sealed class ScrollWheelForwarder : UiBehaviour, IScrollHandler
{
    public ScrollRect? Target { get; set; }

    public void OnScroll(PointerEventData data)
    {
        if (Target is { IsActiveAndEnabled: true } target) target.OnScroll(data);
    }
}
