namespace Ragbones.Game;

/// <summary>
/// The game modes as the profile stores them (its `GameMode` key) and as their scenes are
/// numbered. Stored profiles hold these integers, so they never change.
/// </summary>
public static class GameModes
{
    public const int Parkour = 1;
    public const int Killer = 2;
    public const int Dismount = 3;
}
