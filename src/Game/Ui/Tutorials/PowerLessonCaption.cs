using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The caption of the first lesson of a mode, on the launch lesson's overlay: written when the
/// overlay opens, from the mode being played and, in Dismount, the goals of the stage.
/// </summary>
public sealed class PowerLessonCaption : Component
{
    public Text? title;
    public Text? line;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        int mode = GameData.Instance.GameMode;
        if (title != null) title.Content = LessonTexts.Title(mode);
        if (line != null) line.Content = LessonTexts.Line(mode, Goals(mode));
    }

    private string? Goals(int mode)
    {
        if (mode != GameModes.Dismount) return null;
        var objective = SceneControllers.Level(World)?.selectedLevel?.GetComponent<DismountLevelObjective>();
        var ui = SceneControllers.Interface(World);
        if (objective == null || ui == null) return null;
        // The stage list's lines of the same goals, on one line.
        return ui.LoadDismountObjectiveText(objective, "").Replace("  ", " ").Replace("\n", ", ");
    }
}
