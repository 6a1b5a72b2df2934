namespace Ragbones.Game;

/// <summary>
/// The first targets of every achievement, written when a profile starts and a target is
/// missing (a new profile, or one from a build that wrote them only when a panel was shown),
/// so every counter counts from the first launch. A stored target is never touched: targets
/// raised by claims last.
/// </summary>
public static class AchievementTargets
{
    /// <summary>Not read by the game; kept at the value each panel's first start writes.</summary>
    public const int DismountRewardAchiev = 500, KillerRewardAchiev = 100;

    /// <summary>Writes each missing base target of both panels, as one change; true when something was written.</summary>
    public static bool WriteMissing(GameData data)
    {
        bool wrote = false;
        data.Store.Atomically(() =>
        {
            wrote |= WriteMissing(data, DismountAchievementsManager.AllGoals);
            if (!data.Store.HasKey(GameData.pref_rewardAchiev))
            {
                data.RewardAchiev = DismountRewardAchiev;
                wrote = true;
            }
            wrote |= WriteMissing(data, KillerAchievementsManager.AllGoals);
        });
        return wrote;
    }

    /// <summary>Writes the base target of every goal whose target key is missing.</summary>
    public static bool WriteMissing(GameData data, IReadOnlyList<AchievementGoal> goals)
    {
        bool wrote = false;
        foreach (var goal in goals)
        {
            if (data.Store.HasKey(goal.TargetKey)) continue;
            goal.SetTarget(data, goal.BaseTarget);
            wrote = true;
        }
        return wrote;
    }
}
