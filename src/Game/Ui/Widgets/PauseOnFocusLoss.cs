using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A stage in play pauses when the player switches away from the window or the gamepad is
/// unplugged, behind the pause card, and stays paused when the window or a pad comes back: the
/// player resumes when ready. Nothing happens
/// where the game is not running (the stage list, a result, the extra-throw offer, a lesson that
/// already holds time).
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public UIController? ui;

    protected override void Update()
    {
        var input = World.Input;
        if (!input.FocusLost && !input.PadLost) return;
        // A replay is not the player's run: it stops its own playback and touches nothing of the stage.
        if (ReplaySystem.Of(World).Player is { } replay)
        {
            replay.Playing = false;
            return;
        }
        var controller = ui ?? UIController.Instance;
        if (controller?.timeManager is not { } tm || tm.isPaused) return;
        if (controller.panel_gamePlay is not { ActiveInHierarchy: true }) return;
        if (GameData.Instance.GameOver) return;
        // Over the extra-throw offer the pause is refused: the offer holds its own countdown while
        // the window is away.
        controller.TogglePauseResumeGame();
        if (tm.isPaused) Log.Info(input.FocusLost ? "The window lost the focus: the stage is paused" : "The gamepad was unplugged: the stage is paused");
    }
}
