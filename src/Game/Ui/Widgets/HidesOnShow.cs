using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Hides another widget whenever this one is shown: two hints that would contradict each other.</summary>
public sealed class HidesOnShow : Component
{
    public GameObject? other;

    protected override void OnEnable() => other?.SetActive(false);
}
