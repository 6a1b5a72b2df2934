using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Gives the stunt lesson once: the first time a Parkour or Killer throw (outside a stage
/// tutorial) carries the stickman to the lesson's height, free in the air.
/// </summary>
public sealed class StuntLessonCue : Component
{
    public UIController? ui;
    private bool given;

    protected override void Update()
    {
        if (given || ui == null) return;
        var data = GameData.Instance;
        if (data.TutorialStunt != 0) { given = true; return; }
        if (data.GameMode == SceneIndex.Dismount || data.GameOver) return;
        var level = GameManager.Instance;
        if (level == null || level.World != World || !level.jumped || level.isTutorial || level.attachedToRope) return;
        var figure = level.jumpCharacter;
        if (figure == null || !figure.ActiveInHierarchy || UIController.FigureHeight(figure) < UIController.StuntLessonHeight) return;
        given = true;
        ui.ShowStuntTutorial();
    }
}
