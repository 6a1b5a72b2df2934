namespace Ragbones.Game;

/// <summary>
/// The achievement counters raised outside the ragdoll and the level rules: each is raised only
/// while below its target, so progress never runs past what a claim resets.
/// </summary>
public static class AchievementProgress
{
    /// <summary>
    /// A Dismount run has ended: its time in the air and its flips count toward the air time and
    /// flips rows, as its score counts toward the score row.
    /// </summary>
    public static void DismountRunEnded(GameData data, float airTime, int flips)
    {
        if (airTime > 0f && data.AirTimeAchiev < data.AirTimeTotal) data.AirTimeAchiev += airTime;
        if (flips > 0 && data.FlipsAchiev < data.FlipsTotal) data.FlipsAchiev += flips;
    }

    /// <summary>A level was completed after the stickman grabbed a rope or a hook in it: the use-hook row counts one.</summary>
    public static void LevelCompletedUsingHook(GameData data)
    {
        if (data.UseHookAchiev < data.UseHookTotal) data.UseHookAchiev += 1;
    }

    /// <summary>A stunt was chosen on the stunt page: the different-stunt row counts one.</summary>
    public static void StuntChosen(GameData data)
    {
        if (data.DiffStuntAchiev < data.DiffStuntTotal) data.DiffStuntAchiev += 1;
    }
}
