using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The ring's "HOLD TO POWER" caption, taken away once the power phase is over: when the ring
/// reads "JUMP" (the aim has begun) or its "TAP TO JUMP" hint shows. The ring hides it on its
/// own release, but a lesson that fills the ring for the player never releases it, and the
/// caption went on saying the opposite of what the ring asked.
/// </summary>
public sealed class HoldToPowerCaption : Component
{
    public const string JumpCaption = "JUMP";

    public GameObject? caption;
    public GameObject? jumpHint;
    public Text? txt_start;

    protected override void LateUpdate()
    {
        if (caption is not { ActiveSelf: true }) return;
        bool aiming = txt_start != null && txt_start.Content == JumpCaption;
        if (aiming || jumpHint is { ActiveInHierarchy: true }) caption.SetActive(false);
    }
}
