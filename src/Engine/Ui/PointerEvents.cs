namespace Ragbones.Engine;

/// <summary>
/// Binds scene callbacks to pointer events of an object (press, release, click, enter,
/// exit), for widgets that are not buttons: a hold-to-steer pad, a double-tap catcher.
/// It takes no drags, so a scroll view around it still scrolls.
/// </summary>
public sealed class PointerEvents : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UiEvent<PointerEventData>? _down, _up, _click, _enter, _exit;

    public UiEvent<PointerEventData> Down => _down ??= new(this);
    public UiEvent<PointerEventData> Up => _up ??= new(this);
    public UiEvent<PointerEventData> Click => _click ??= new(this);
    public UiEvent<PointerEventData> Enter => _enter ??= new(this);
    public UiEvent<PointerEventData> Exit => _exit ??= new(this);

    public void OnPointerDown(PointerEventData data) => _down?.Invoke(data);
    public void OnPointerUp(PointerEventData data) => _up?.Invoke(data);
    public void OnPointerClick(PointerEventData data) => _click?.Invoke(data);
    public void OnPointerEnter(PointerEventData data) => _enter?.Invoke(data);
    public void OnPointerExit(PointerEventData data) => _exit?.Invoke(data);
}
