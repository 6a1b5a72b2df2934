namespace Ragbones.Game;

/// <summary>Kind of bone a body segment holds. Head and Spine are the trunk, Leg and Arm the limbs.</summary>
public enum PartsBreakDown
{
    Head = 0,
    Spine = 1,
    Leg = 2,
    Arm = 3,
}
