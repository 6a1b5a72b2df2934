using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The key caps while the stickman hangs: the direction buttons name the swing keys (Left and
/// Right, the pose keys, wherever the player moved them) and the release button gets a cap of its
/// own (the ring key). The keys themselves are read with every other stage action, in
/// <see cref="LevelKeyboard"/>, so a pad and a replay drive the rope the same way.
/// </summary>
public sealed class RopeKeys : Component
{
    private KeyHint? leftCap, rightCap;

    protected override void Start()
    {
        var ui = UIController.Instance;
        if (ui == null) return;
        leftCap = ui.rotateLeft?.GetComponentInChildren<KeyHint>(true);
        rightCap = ui.rotateRight?.GetComponentInChildren<KeyHint>(true);
        var release = ui.releaseButton;
        if (release != null && release.GetComponentInChildren<KeyHint>(true) == null)
            KeyHint.On(release.Transform, KeyAction.Ring, new Vector2(-66f, 76f), new Vector2(120f, 44f));
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        bool hanging = gm.attachedToRope;
        if (leftCap != null) leftCap.action = hanging ? KeyAction.PoseBack : KeyAction.AimUp;
        if (rightCap != null) rightCap.action = hanging ? KeyAction.PoseForward : KeyAction.AimDown;
    }
}
