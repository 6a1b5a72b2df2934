namespace Ragbones.Engine;

/// <summary>A pressable widget: a click (press and release over it) runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent? _onClick;

    public UiEvent OnClick => _onClick ??= new UiEvent(this);

    public void OnPointerClick(PointerEventData data) => Click();

    /// <summary>Clicks the button as the pointer would; false when it is inactive or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}
