using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The widgets of one direction button; the interface controller drives them.</summary>
public sealed class MovementButton : Component
{
    public Image? mainImage;
    public GameObject? arrowUpDown;
    public GameObject? arrowForwardBack;
    public GameObject? blinkAnim;
    public GameObject? instructionAnim;
    public GameObject? hand;
    public GameObject? textForSwing;
    public GameObject? textForDirection;
}
