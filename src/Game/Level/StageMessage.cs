using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Tells the player why a stage cannot be played (not made yet, or its file was refused). It
/// only shows text: a refused stage changes nothing else, least of all the profile.
/// </summary>
public sealed class StageMessage : Component
{
    /// <summary>The panel shown with the message; the component's own object when unset.</summary>
    public GameObject? panel;
    public Text? txt_message;

    /// <summary>The message last shown; null while none is.</summary>
    public string? Message { get; private set; }

    public void Show(string message)
    {
        Message = message;
        if (txt_message != null) txt_message.Content = message;
        (panel ?? GameObject).SetActive(true);
    }

    public void Hide()
    {
        Message = null;
        (panel ?? GameObject).SetActive(false);
    }
}
