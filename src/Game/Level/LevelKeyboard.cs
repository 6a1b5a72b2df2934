using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The keyboard and the gamepad beside the pointer in a mode scene. Each stage action comes from
/// its bound key or its pad button (<see cref="ActionInput"/>) and presses the same control a
/// finger would, through the interface controller, and only while that control is on screen:
/// the ring action (Space or A unless the player moved the key; see <see cref="KeyBindings"/>) is
/// a tap on the power ring (press, release, and the jump during the aim) and, on a rope, lets go;
/// aim up and down (Up and Down, the stick or d-pad) hold the aiming buttons, which on a rope
/// swing, as the back and forward actions (Left and Right) also do there; those step the Dismount
/// pose; the stunt (S or X) strikes in flight; the boost (the B key or the pad's Y) fires the fitted Dismount booster as its button does. Escape or the pad's B pauses in play and otherwise goes back
/// one screen; Start pauses and resumes. Nothing here presses what a result or the extra-throw
/// offer covers.
/// </summary>
public sealed class LevelKeyboard : Component
{
    private readonly PointerEventData pointer = new();
    private bool ringHeld;
    private bool aimHeld;
    // The direction button last pressed: let go of as a finger would, so what listens for the
    // finger lifting (the swing lesson) hears the keys and the pad too.
    private MovementButton? aimButton;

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
        var canvas = ui.GetComponent<Canvas>();

        // Back goes back one screen where a page is open (the stage list, a message, the pause
        // card); in play it pauses.
        if (ActionInput.BackPressed(input)) { if (BackKey.GoBack(World, canvas) == BackResult.None) ui.TogglePauseResumeGame(); }
        else if (ActionInput.PausePressed(input))
        {
            // Start pauses in play and resumes from the pause card; over another page it waits.
            var top = BackKey.Topmost(World, canvas, out bool blocked);
            if (!blocked && (top == null || top.GameObject == ui.panel_pause)) ui.TogglePauseResumeGame();
        }
        // A lesson that holds time still takes the key of the control it points at (S for the
        // stunt); the pause card takes none.
        if (ui.timeManager is { isPaused: true } && !(ui.Lessons.HoldsTime && !ui.Lessons.PausedOver)) return;
        if (ActionInput.Pressed(input, KeyAction.Replay) && ui.Lessons.ResultOrOfferShown() && replays.StartLast()) return;
        // The achievements page covers the controls as a result does: no throw starts under it.
        if (ui.Lessons.ResultOrOfferShown() || ui.Achivements is { ActiveInHierarchy: true })
        {
            LetGo(ui);
            return;
        }
        // The focus ring on a stage button takes Enter and A for itself.
        var focus = ui.GetComponent<MenuFocus>();

        var ring = ui.startButton;
        if (ActionInput.Pressed(input, KeyAction.Ring, focus) && !ringHeld)
        {
            if (ring != null && ring.GameObject.ActiveInHierarchy)
            {
                ringHeld = true;
                ring.OnPointerDown(pointer);
            }
            else if (ui.releaseButton is { ActiveInHierarchy: true } release)
                release.GetComponent<Button>()?.Click();
        }
        if (ringHeld && ActionInput.Released(input, KeyAction.Ring))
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
        // On a rope the buttons show back and forward arrows, so back and forward swing too.
        bool onRope = aimShown && gm != null && gm.attachedToRope;
        bool up = ActionInput.Pressed(input, KeyAction.AimUp) || (onRope && ActionInput.Pressed(input, KeyAction.PoseBack));
        bool down = ActionInput.Pressed(input, KeyAction.AimDown) || (onRope && ActionInput.Pressed(input, KeyAction.PoseForward));
        if (aimShown && up) PressAim(ui.rotateLeft, ui.LeftDirectionButtonPointerDown);
        if (aimShown && down) PressAim(ui.rotateRight, ui.RightDirectionButtonPointerDown);
        bool held = ActionInput.Held(input, KeyAction.AimUp) || ActionInput.Held(input, KeyAction.AimDown)
            || (onRope && (ActionInput.Held(input, KeyAction.PoseBack) || ActionInput.Held(input, KeyAction.PoseForward)));
        if (aimHeld && !held) LetGoOfAim(ui);

        if (ui.dismountButtons != null && ui.dismountButtons.ActiveInHierarchy)
        {
            if (ActionInput.Pressed(input, KeyAction.PoseBack)) ui.ChangePose(-1);
            if (ActionInput.Pressed(input, KeyAction.PoseForward)) ui.ChangePose(1);
        }

        bool stuntShown = ui.buttonPerformStunt != null && ui.buttonPerformStunt.ActiveInHierarchy;
        bool inFlight = gm != null && gm.jumped && !GameData.Instance.GameOver;
        if (ActionInput.Pressed(input, KeyAction.Stunt) && (stuntShown || inFlight)) ui.PerformStunt();

        // The boost fires what the button would, and only while the button is up: between
        // bursts it is hidden, so a held or repeated key never fires one burst twice.
        if (ActionInput.Pressed(input, KeyAction.Boost) && ui.btn_boost is { } boost) boost.Click();
    }

    private void PressAim(MovementButton? button, Action withoutEvents)
    {
        aimHeld = true;
        aimButton = button;
        if (button?.GetComponent<PointerEvents>() is { } events) events.OnPointerDown(pointer);
        else withoutEvents();
    }

    private void LetGoOfAim(UIController ui)
    {
        aimHeld = false;
        var events = aimButton?.GetComponent<PointerEvents>();
        aimButton = null;
        if (events != null) events.OnPointerUp(pointer);
        else ui.DirectionButtonPointerUp();
    }

    /// <summary>What the hands held goes when a panel covers the controls.</summary>
    private void LetGo(UIController ui)
    {
        if (aimHeld) LetGoOfAim(ui);
        if (ringHeld && ui.startButton != null) ui.startButton.OnPointerUp(pointer);
        ringHeld = false;
    }
}
