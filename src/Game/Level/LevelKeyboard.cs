using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The keyboard beside the pointer in a mode scene. Keys press the same controls a finger
/// would, through the interface controller, and only while that control is on screen:
/// the ring key (Space unless the player moved it, as for every key below; see <see cref="KeyBindings"/>)
/// is a tap on the power ring (press, release, and the jump during the aim), Up and Down
/// hold the aiming buttons, Left and Right step the Dismount pose, S performs the stunt in
/// flight, Escape pauses in play and otherwise goes back one screen.
/// </summary>
public sealed class LevelKeyboard : Component
{
    private readonly PointerEventData pointer = new();
    private bool ringHeld;
    private bool aimHeld;

    protected override void Update()
    {
        var input = World.Input;
        var ui = UIController.Instance;
        var gm = GameManager.Instance;
        if (ui == null) return;
        // In a replay the keys of the run come from the recording, on their frames.
        var replays = ReplaySystem.Of(World);
        if (replays.Player is { } replay)
        {
            replay.KeyboardPhase(World);
            return;
        }

        // Escape goes back one screen where a page is open (the stage list, a message, the pause
        // card); in play it pauses.
        if (input.WasKeyPressed(Keys.Escape) && BackKey.GoBack(World, ui.GetComponent<Canvas>()) == BackResult.None) ui.TogglePauseResumeGame();
        // A lesson that holds time still takes the key of the control it points at (S for the
        // stunt); the pause card takes none.
        if (ui.timeManager is { isPaused: true } && !(ui.Lessons.HoldsTime && !ui.Lessons.PausedOver)) return;

        var keys = KeyBindings.Current;
        if (input.WasKeyPressed(keys.KeyFor(KeyAction.Replay)) && ui.Lessons.ResultOrOfferShown() && replays.StartLast()) return;
        var ringKey = keys.KeyFor(KeyAction.Ring);
        var up = keys.KeyFor(KeyAction.AimUp);
        var down = keys.KeyFor(KeyAction.AimDown);
        var ring = ui.startButton;
        if (input.WasKeyPressed(ringKey) && ring != null && ring.GameObject.ActiveInHierarchy)
        {
            ringHeld = true;
            ring.OnPointerDown(pointer);
        }
        if (input.WasKeyReleased(ringKey) && ringHeld)
        {
            ringHeld = false;
            if (ring != null)
            {
                ring.OnPointerUp(pointer);
                // A release over the ring is also a click: during the aim that click is the jump.
                var button = ring.GetComponent<Button>();
                if (button != null && button.GameObject.ActiveInHierarchy) button.Click();
            }
        }

        bool aimShown = ui.rotateLeft != null && ui.rotateLeft.GameObject.ActiveInHierarchy;
        if (aimShown && input.WasKeyPressed(up)) { ui.LeftDirectionButtonPointerDown(); aimHeld = true; }
        if (aimShown && input.WasKeyPressed(down)) { ui.RightDirectionButtonPointerDown(); aimHeld = true; }
        if (aimHeld && (input.WasKeyReleased(up) || input.WasKeyReleased(down))
            && !input.IsKeyHeld(up) && !input.IsKeyHeld(down))
        {
            aimHeld = false;
            ui.DirectionButtonPointerUp();
        }

        if (ui.dismountButtons != null && ui.dismountButtons.ActiveInHierarchy)
        {
            if (input.WasKeyPressed(keys.KeyFor(KeyAction.PoseBack))) ui.ChangePose(-1);
            if (input.WasKeyPressed(keys.KeyFor(KeyAction.PoseForward))) ui.ChangePose(1);
        }

        bool stuntShown = ui.buttonPerformStunt != null && ui.buttonPerformStunt.ActiveInHierarchy;
        bool inFlight = gm != null && gm.jumped && !GameData.Instance.GameOver;
        if (input.WasKeyPressed(keys.KeyFor(KeyAction.Stunt)) && (stuntShown || inFlight)) ui.PerformStunt();
    }
}
