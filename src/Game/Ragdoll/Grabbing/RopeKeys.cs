using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The keyboard while the stickman hangs: Left and Right (the pose keys, wherever the player
/// moved them) hold the swing buttons, and the ring key (Space) lets go. Each key presses the
/// button itself, so a lesson that waits for that button ends with the key too. The key caps
/// on the direction buttons name the swing keys while the figure hangs, and the release
/// button gets a cap of its own.
/// </summary>
public sealed class RopeKeys : Component
{
    private readonly PointerEventData pointer = new();
    private MovementButton? held;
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
        var ui = UIController.Instance;
        var gm = GameManager.Instance;
        if (ui == null || gm == null) return;
        bool hanging = gm.attachedToRope;
        if (leftCap != null) leftCap.action = hanging ? KeyAction.PoseBack : KeyAction.AimUp;
        if (rightCap != null) rightCap.action = hanging ? KeyAction.PoseForward : KeyAction.AimDown;
        var input = World.Input;
        var keys = KeyBindings.Current;
        var back = keys.KeyFor(KeyAction.PoseBack);
        var forward = keys.KeyFor(KeyAction.PoseForward);

        if (held != null && (!input.IsKeyHeld(held == ui.rotateLeft ? back : forward) || !gm.attachedToRope))
        {
            Press(held, down: false);
            held = null;
        }
        // The pause card takes no keys; a lesson that holds time still takes the key of its button.
        if (ui.timeManager is { isPaused: true } && !(ui.Lessons.HoldsTime && !ui.Lessons.PausedOver)) return;
        if (!gm.attachedToRope) return;

        if (held == null)
        {
            if (input.WasKeyPressed(back)) Hold(ui.rotateLeft);
            else if (input.WasKeyPressed(forward)) Hold(ui.rotateRight);
        }

        var release = ui.releaseButton;
        if (input.WasKeyPressed(keys.KeyFor(KeyAction.Ring)) && release != null && release.ActiveInHierarchy)
        {
            if (held != null) { Press(held, down: false); held = null; }
            release.GetComponent<Button>()?.Click();
        }
    }

    private void Hold(MovementButton? button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy) return;
        held = button;
        Press(button, down: true);
    }

    private void Press(MovementButton button, bool down)
    {
        var events = button.GameObject.GetComponent<PointerEvents>();
        if (events == null) return;
        if (down) events.OnPointerDown(pointer);
        else events.OnPointerUp(pointer);
    }
}
