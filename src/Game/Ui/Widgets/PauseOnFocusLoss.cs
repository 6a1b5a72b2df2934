using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A stage in play pauses when the player switches away from the window, behind the pause card,
/// and stays paused when the window comes back: the player resumes when ready. Nothing happens
/// where the game is not running (the stage list, a result, the extra-throw offer, a lesson that
/// already holds time).
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public UIController? ui;

    protected override void Update()
    {
        if (!World.Input.FocusLost) return;
        var controller = ui ?? UIController.Instance;
        if (controller?.timeManager is not { } tm || tm.isPaused) return;
        if (controller.panel_gamePlay is not { ActiveInHierarchy: true }) return;
        if (GameData.Instance.GameOver) return;
        // The extra-throw offer holds its own countdown while the window is away; a pause card
        // under it would only be left behind when the offer closes.
        if (controller.Lessons.ResultOrOfferShown()) return;
        controller.TogglePauseResumeGame();
        Log.Info("The window lost the focus: the stage is paused");
    }
}
