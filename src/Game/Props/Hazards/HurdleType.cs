namespace Ragbones.Game;

/// <summary>What a <see cref="Hurdle"/> does to what touches it.</summary>
public enum HurdleType
{
    Fire = 0,
    Acid = 1,
    Bomb = 2,
    ElectricFence = 3,
    Spring = 4,
    Spikes = 5,
    Laser = 6,
    MovingBlock = 7,
    GymBall = 8,
    Fan = 9,
    Gear = 10,
}

/// <summary>Which way a gear throws the stickman sideways.</summary>
public enum ForceDirectionForGear
{
    Left = 0,
    Right = 1,
}
