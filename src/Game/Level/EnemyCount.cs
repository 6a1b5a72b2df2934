using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Marks an enemy stickman whose lost life the Killer counter animates when it dies.</summary>
public sealed class EnemyCount : Component
{
    /// <summary>
    /// What kills an enemy, as the Killer lesson tells it: a cracked head, a limb knocked off by
    /// the thrower, or seven of its parts turned red (and the hazards: spikes, fire, acid, current).
    /// </summary>
    public const string KillRule = "To kill: crack a head, snap off a limb or turn 7 parts red";

    /// <summary>The same rule, short enough for the menu's Killer card.</summary>
    public const string KillRuleShort = "Crack heads, snap limbs";

    /// <summary>This enemy's lost life has been shown; it is shown once.</summary>
    public bool counted;
}
