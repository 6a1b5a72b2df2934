namespace Ragbones.Game;

/// <summary>
/// What the first lesson of each mode says: the goal of the mode as its title, and how the ring
/// starts the throw toward it. A Dismount run is scored, so its lesson also names the stage's goals.
/// </summary>
public static class LessonTexts
{
    public const string ParkourTitle = "REACH THE FLAG";
    public const string ParkourLine = "Hold the ring to power up, then run and jump to the flag.";
    public const string KillerTitle = "KILL EVERY ENEMY";
    // The rule that kills an enemy is said here, since a bloodied enemy lying still still counts.
    public const string KillerLine = "Hold the ring to power up, then throw yourself into them. " + EnemyCount.KillRule + ".";
    public const string DismountTitle = "SCORE FROM THE CRASH";
    public const string DismountLine = "Breaks, flips and air time all score.";

    public static string Title(int mode) => mode switch
    {
        GameModes.Parkour => ParkourTitle,
        GameModes.Dismount => DismountTitle,
        _ => KillerTitle,
    };

    /// <param name="goals">The stage's goals as one line (Dismount only); none leaves the plain line.</param>
    public static string Line(int mode, string? goals = null) => mode switch
    {
        GameModes.Parkour => ParkourLine,
        GameModes.Dismount => string.IsNullOrEmpty(goals) ? DismountLine : DismountLine + " Goal: " + goals,
        _ => KillerLine,
    };
}
