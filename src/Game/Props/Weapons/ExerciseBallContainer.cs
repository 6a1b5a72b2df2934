using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Keeps the stage's exercise balls out of sight while a menu panel (vehicles, characters,
/// achievements, pause) is over the play, and back once it closes.
/// </summary>
public sealed class ExerciseBallContainer : Component
{
    public const float CheckEvery = 0.2f;

    public GameObject[] ExerciseBalls = [];

    protected override void Start() => ScheduleRepeating(nameof(Check), 0f, CheckEvery, Check);

    public void Check()
    {
        var ui = UIController.Instance;
        bool menu = ui != null && (Shown(ui.panel_vehicalSelection) || Shown(ui.panel_characterSelection) || Shown(ui.Achivements) || Shown(ui.panel_pause));
        foreach (var ball in ExerciseBalls)
            if (ball != null && !ball.IsDestroyed && ball.ActiveSelf == menu) ball.SetActive(!menu);
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
