using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The level controller as the hazards see it. The mode scenes' level controller implements it;
/// a hazard in a world without one (the menu, a bare test world) skips what needs it.
/// </summary>
public interface IHazardLevel
{
    /// <summary>Counts one hazard hit towards the Dismount objective.</summary>
    void HurdleHitting();
    /// <summary>Throws the rider off the vehicle, once.</summary>
    void CollisionManager();
    /// <summary>Reports a dead stickman; the controller ignores any that is not a listed enemy.</summary>
    void EnemyKilled(CharacterScript enemy);
    /// <summary>The rider has left the vehicle, so its parts may start taking damage.</summary>
    bool vehiclePlayerFall { get; set; }
}
