/*
 * Lets hazards read and set the manager's vehiclePlayerFall through IHazardLevel.
 */
namespace Ragbones.Game;

public sealed partial class GameManager : IHazardLevel
{
    bool IHazardLevel.vehiclePlayerFall { get => vehiclePlayerFall; set => vehiclePlayerFall = value; }
}
