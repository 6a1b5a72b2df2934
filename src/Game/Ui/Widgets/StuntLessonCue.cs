using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Gives the stunt lesson once: the first time a Parkour or Killer throw (outside a stage
/// tutorial) carries the stickman to the lesson's height, free in the air, while the stage is
/// still being played (no result, no extra-life offer, no pause on screen).
/// </summary>
public sealed class StuntLessonCue : Component
{
    public UIController? ui;

    protected override void Update()
    {
        if (ui == null) return;
        var data = GameData.Instance;
        if (data.TutorialStunt != 0 || data.GameMode == GameModes.Dismount) return;
        if (ui.panel_tutorialStunt != null && ui.panel_tutorialStunt.ActiveSelf) return;
        var level = GameManager.Instance;
        if (level == null || level.World != World || !level.jumped || level.isTutorial || level.attachedToRope) return;
        var figure = level.jumpCharacter;
        if (figure == null || !figure.ActiveInHierarchy || UIController.FigureHeight(figure) < UIController.StuntLessonHeight) return;
        // A lesson cut short by a result or the offer is not given: a later throw may teach it.
        if (!ui.Lessons.CanBegin()) return;
        ui.ShowStuntTutorial();
    }
}
