using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Receives the events of the animated stickman's run and hands them to the level controller:
/// the aim begins, the jump point, the aim ends; and the bounce of a springboard clip.
/// </summary>
public sealed class AnimationCallBack : Component
{
    public void DoSlowMo() => GameManager.Instance?.SlowMotionBeforeJump();

    public void Jump() => GameManager.Instance?.forceCall();

    public void EndSlowMo() => GameManager.Instance?.EndSlowMotion();

    /// <summary>The catapult pad's throwing frame: the pad on this same object throws.</summary>
    public void Bounce() => GetComponent<bounce>()?.Jump();
}
