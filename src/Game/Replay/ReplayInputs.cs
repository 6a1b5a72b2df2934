/*
 * Maps a recorded input's kind to calls on the current UIController or on GameData, keeping no
 * state of its own. ReplayPlayer calls it in recorded order, in the input's own phase or, failing
 * that, late, once its frame has run.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Feeds a recorded input back through the same control the player used.</summary>
public static class ReplayInputs
{
    public static void Apply(World world, ThrowInput input)
    {
        var ui = UIController.Instance;
        // Without a UI the input is lost, not retried: ReplayPlayer has already moved past it.
        if (ui == null) return;
        switch (input.Kind)
        {
            case ThrowInputKind.RingDown:
                // The stunt readied when the ring went down is the one the throw performs.
                if (GameData.Instance.SelectedStunt != input.Value) GameData.Instance.SelectedStunt = input.Value;
                ui.startButton?.Press();
                break;
            case ThrowInputKind.RingUp: ui.startButton?.Release(); break;
            case ThrowInputKind.RingClick: ui.startButton?.GetComponent<Button>()?.Click(); break;
            case ThrowInputKind.AimUp: ui.LeftDirectionButtonPointerDown(); break;
            case ThrowInputKind.AimDown: ui.RightDirectionButtonPointerDown(); break;
            case ThrowInputKind.AimStop: ui.DirectionButtonPointerUp(); break;
            case ThrowInputKind.SwingBack: ui.MoveLeft(); break;
            case ThrowInputKind.SwingForward: ui.MoveRight(); break;
            case ThrowInputKind.Release: ui.ReleaseHand(); break;
            case ThrowInputKind.Stunt: ui.PerformStunt(); break;
            case ThrowInputKind.Pose: ui.ChangePose(input.Value); break;
            case ThrowInputKind.Pause: ui.TogglePauseResumeGame(); break;
            case ThrowInputKind.Look: ui.Look(); break;
            case ThrowInputKind.SkipIntro: ui.Skip(); break;
            // The value is a zero-based stage index: 0 is what the logs call stage 1.
            case ThrowInputKind.PickStage: ui.LoadLevel(input.Value); break;
            // 1 picks the bambocopter, any other value the rocket; a missing button is skipped.
            case ThrowInputKind.PickBooster: (input.Value == 1 ? ui.btn_bambocopter : ui.btn_rocket)?.OnClick.Invoke(); break;
            case ThrowInputKind.Boost: ui.btn_boost?.OnClick.Invoke(); break;
            // During a replay this is the guard's record, so the choice is dropped when the replay
            // ends.
            case ThrowInputKind.Choose: ReplayChoices.Apply(GameData.Instance, input.Value); break;
        }
    }
}
