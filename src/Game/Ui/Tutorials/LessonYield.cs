using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Sits on a result panel and on the extra-life offer: when the panel opens, a lesson that
/// still holds the game frozen ends first, so the panel never opens over it.
/// </summary>
public sealed class LessonYield : Component
{
    public UIController? ui;

    protected override void OnEnable() => ui?.Lessons.GiveWay();
}
