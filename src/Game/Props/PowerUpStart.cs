using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The launch button: a ring that fills and empties while held; how full it is when let go is
/// the launch power.
/// </summary>
public sealed class PowerUpStart : Component, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? hand;
    public GameObject? instructionAnimation_power;
    public GameObject? instructionAnimation_jump;
    public GameObject? blinkAnimation;
    public GameObject? bg;
    public bool direction;
    public bool buttonPressed;
    public bool complete;
    public float currentAmount;
    public float speed = 144f;
    public Image? img_filledRing;

    protected override void OnEnable() { }

    protected override void Update() { }

    public void OnPointerDown(PointerEventData data) { }

    public void OnPointerUp(PointerEventData data) { }
}
