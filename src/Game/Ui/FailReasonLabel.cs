using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The line under a failure panel's title that says why the stage failed. It reads the stage's
/// outcome each time its panel opens, and stays empty (hidden) when there is nothing to say.
/// </summary>
public sealed class FailReasonLabel : Component
{
    public Text? label;
    /// <summary>The ribbon behind the line, hidden with it.</summary>
    public Graphic? background;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        var outcome = SceneControllers.Level(World)?.outcome;
        string text = outcome is { Result: LevelResult.Failed } ? LevelOutcome.Text(outcome.Reason) : "";
        label.Content = text;
        label.Enabled = text.Length > 0;
        if (background != null) background.Enabled = text.Length > 0;
    }
}
