using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The badge on the achievements buttons: lit while some row is complete that the player has
/// not yet seen complete on its panel. What each panel last showed complete is kept in the
/// profile, one bit per row, so the badge survives a restart; each panel forgets only its own
/// rows, so looking at one tab never hides news on the other. A claim forgets the row, so it
/// lights the badge again when it is next complete.
/// </summary>
public static class AchievementBadge
{
    public const string pref_seenDismount = "achievementsSeenDismount";
    public const string pref_seenKiller = "achievementsSeenKiller";

    // The last profile read, so the per-frame check never reads the store.
    private static GameData? cachedFor;
    private static readonly int[] seen = new int[2];

    private static string Key(AchievementPanelKind kind) => kind == AchievementPanelKind.Killer ? pref_seenKiller : pref_seenDismount;

    public static IReadOnlyList<AchievementGoal> Goals(AchievementPanelKind kind) =>
        kind == AchievementPanelKind.Killer ? KillerAchievementsManager.AllGoals : DismountAchievementsManager.AllGoals;

    /// <summary>One bit per complete row of the panel.</summary>
    public static int CompleteRows(GameData data, AchievementPanelKind kind)
    {
        var goals = Goals(kind);
        int mask = 0;
        for (int i = 0; i < goals.Count; i++)
            if (goals[i].Complete(data)) mask |= 1 << i;
        return mask;
    }

    /// <summary>Rows complete now that the panel has not shown complete since.</summary>
    public static int Unseen(GameData data, AchievementPanelKind kind) => CompleteRows(data, kind) & ~Seen(data)[(int)kind];

    public static bool Due(GameData data, AchievementPanelKind kind) => Unseen(data, kind) != 0;

    public static bool Due(GameData data) => Due(data, AchievementPanelKind.Dismount) || Due(data, AchievementPanelKind.Killer);

    /// <summary>The player has looked at the panel: what is complete now is no news.</summary>
    public static void MarkSeen(GameData data, AchievementPanelKind kind)
    {
        int now = CompleteRows(data, kind);
        var s = Seen(data);
        if (s[(int)kind] == now) return;
        s[(int)kind] = now;
        data.Store.SetInt(Key(kind), now);
    }

    /// <summary>A claimed row is open again; when it next completes it is news again.</summary>
    public static void Forget(GameData data, AchievementPanelKind kind, int row)
    {
        var s = Seen(data);
        int bit = 1 << row;
        if ((s[(int)kind] & bit) == 0) return;
        s[(int)kind] &= ~bit;
        data.Store.SetInt(Key(kind), s[(int)kind]);
    }

    private static int[] Seen(GameData data)
    {
        if (!ReferenceEquals(cachedFor, data))
        {
            cachedFor = data;
            seen[0] = data.Store.GetInt(pref_seenDismount, 0);
            seen[1] = data.Store.GetInt(pref_seenKiller, 0);
        }
        return seen;
    }
}

/// <summary>Keeps a badge image lit while the achievements (all, or one panel's) have news.</summary>
public sealed class AchievementBadgeLight : Component
{
    public GameObject? badge;
    /// <summary>The panel whose news lights it; none for either.</summary>
    public AchievementPanelKind? kind;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (badge == null || badge.IsDestroyed) return;
        var data = GameData.Instance;
        bool due = kind is { } k ? AchievementBadge.Due(data, k) : AchievementBadge.Due(data);
        if (badge.ActiveSelf != due) badge.SetActive(due);
    }
}
