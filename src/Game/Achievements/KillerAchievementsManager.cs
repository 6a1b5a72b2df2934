/*
 * Supplies the six Killer rows to the shared AchievementPanel logic, which it reaches through
 * overrides instead of running the rows itself. A row is known by its index: the constants Kill to
 * UseHook match the positions in AllGoals, and Widgets, Amount and Claims switch on the same
 * numbers to find that row's fields. The public claim methods only pass an index to Claim. Awake
 * registers the panel in Instance and fills in missing targets before the base class starts, and
 * OnDestroy clears the registration.
 */
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The Killer achievements: six rows for enemies killed and hit, levels won without losing a
/// life, enemy bones broken, different stunts used and levels won using the hook. Its
/// sentences read a little differently after a claim until the panel is shown again.
/// </summary>
public sealed class KillerAchievementsManager : AchievementPanel
{
    /// <summary>
    /// Static, so it outlives a scene or world and may still point at a panel from another one;
    /// Awake replaces it without checking that it is empty.
    /// </summary>
    public static KillerAchievementsManager? Instance;

    public Button? killEnemiesBtn, hitEnemiesBtn, noLoseLifeBtn, breakBonesBtn, diffStuntBtn, useHookBtn;
    public Text? killEnemies, hitEnemies, noLoseLife, breakBones, diffStunt, useHook;
    public Text? statmentKillEnemies, statmentHitEnemies, statmentNoLoseLife, statmentBreakBones, statmentDiffStunt, statmentUseHook;
    public Text? totalKillEnemies, totalHitEnemies, totalNoLoseLife, totalBreakBones, totalDiffStunt, totalUseHook;

    /// <summary>
    /// AllGoals is static and cannot read these instance fields, so it spells the same keys out as
    /// literals. A renamed key has to change in both places.
    /// </summary>
    public string pref_KillEnemies = "pref_KillEnemies", pref_HitEnemies = "pref_HitEnemies", pref_NoLoseLife = "pref_NoLoseLife",
        pref_BreakBones = "pref_BreakBones", pref_DiffStunt = "pref_DiffStunt", pref_UseHook = "pref_UseHook";
    /// <summary>
    /// Amount returns these by reference, so they can be changed from outside this class's own code
    /// and 100 is only the starting value.
    /// </summary>
    public int _claimKillEnemies = 100, _claimHitEnemies = 100, _claimNoLoseLife = 100, _claimBreakBones = 100, _claimDiffStunt = 100, _claimUseHook = 100;
    public string pref_claimKillEnemies = "pref_claimKillEnemies", pref_claimHitEnemies = "pref_claimHitEnemies",
        pref_claimNoLoseLife = "pref_claimNoLoseLife", pref_claimBreakBones = "pref_claimBreakBones",
        pref_claimDiffStunt = "pref_claimDiffStunt", pref_claimUseHook = "pref_claimUseHook";
    public int fb_killEnemies, fb_hitEnemies, fb_noLoseLife, fb_breakBones, fb_diffStunt, fb_useHook;

    /// <summary>Row indexes, in the order of the rows' fields.</summary>
    public const int Kill = 0, Hit = 1, NoLoseLife = 2, BreakBones = 3, DiffStunt = 4, UseHook = 5;

    /// <summary>
    /// Order matters: an entry's position has to equal its row constant, so "break bones" sits
    /// fourth because BreakBones is 3. The lambdas receive the profile as an argument instead of
    /// capturing one, which lets every panel share this single list.
    /// </summary>
    public static readonly IReadOnlyList<AchievementGoal> AllGoals =
    [
        AchievementGoal.Counter("kill enemies", "Killer_Kill5Enemies", "pref_KillEnemies", "pref_claimKillEnemies", GameData.pref_killEnemiesTotal, 5, 5,
            d => d.KillEnemiesAchiev, (d, v) => d.KillEnemiesAchiev = v, d => d.KillEnemiesTotal, (d, v) => d.KillEnemiesTotal = v,
            t => "Kill enemies " + t + " times"),
        AchievementGoal.Counter("hit enemies", "Killer_Hit5Enemies", "pref_HitEnemies", "pref_claimHitEnemies", GameData.pref_hitEnemiesTotal, 5, 5,
            d => d.HitEnemiesAchiev, (d, v) => d.HitEnemiesAchiev = v, d => d.HitEnemiesTotal, (d, v) => d.HitEnemiesTotal = v,
            t => "Hit enemies  " + t + " times", t => "Hit enemies " + t + " times "),
        AchievementGoal.Counter("no life lost", "Killer_NoLoseLife", "pref_NoLoseLife", "pref_claimNoLoseLife", GameData.pref_noLoseLifeTotal, 1, 1,
            d => d.NoLoseLifeAchiev, (d, v) => d.NoLoseLifeAchiev = v, d => d.NoLoseLifeTotal, (d, v) => d.NoLoseLifeTotal = v,
            t => "Complete " + t + " level without losing life", t => "Complete " + t + " level wihout losing life"),
        AchievementGoal.Counter("break bones", "Killer_break10Bones", "pref_BreakBones", "pref_claimBreakBones", GameData.pref_breakBonesTotal, 10, 10,
            d => d.BreakBoneAchiev, (d, v) => d.BreakBoneAchiev = v, d => d.BreakBoneTotal, (d, v) => d.BreakBoneTotal = v,
            t => "Break " + t + " enemies bones", t => "Break " + t + " enemies bones "),
        AchievementGoal.Counter("different stunt", "Killer_UseDiffStunt", "pref_DiffStunt", "pref_claimDiffStunt", GameData.pref_diffStuntTotal, 1, 1,
            d => d.DiffStuntAchiev, (d, v) => d.DiffStuntAchiev = v, d => d.DiffStuntTotal, (d, v) => d.DiffStuntTotal = v,
            t => "Use different stunt " + t + " times", t => "Use differnt stunt " + t + " time"),
        // Its progress is shown with "F0", which for a whole count gives the same digits.
        AchievementGoal.Counter("use hook", "Killer_useHook", "pref_UseHook", "pref_claimUseHook", GameData.pref_useHookTotal, 1, 1,
            d => d.UseHookAchiev, (d, v) => d.UseHookAchiev = v, d => d.UseHookTotal, (d, v) => d.UseHookTotal = v,
            t => "Complete " + t + " level by using hook", t => "Complete " + t + " level by using hook "),
    ];

    public override AchievementPanelKind Kind => AchievementPanelKind.Killer;
    public override IReadOnlyList<AchievementGoal> Goals => AllGoals;

    protected override void Awake()
    {
        // The newest panel is the one the scene uses; one left over in this world goes.
        if (Instance != null && Instance != this && SceneControllers.LivesIn(Instance, World)) Destroy(Instance.GameObject);
        // Runs whether or not an older panel was found. A panel from another world is not
        // destroyed, only replaced here.
        Instance = this;
        // A profile that somehow lacks its Killer targets gets them before the rows are judged.
        AchievementTargets.WriteMissing(GameData.Instance, AllGoals);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // The check protects a successor: when Awake has destroyed an older panel and registered
        // itself, the older one's OnDestroy must not wipe the new reference.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The number in a name such as this one plays no part in the claim; only the row index is
    /// passed on.
    /// </summary>
    public void Kill5EnemiesAchievemet() => Claim(Kill);
    public void Hit5EnemiesAchievemet() => Claim(Hit);
    public void LoseNoLifeAchievemet() => Claim(NoLoseLife);
    public void Break10BonesAchievemet() => Claim(BreakBones);
    public void DifferentStuntAchievemet() => Claim(DiffStunt);
    public void UseHookAchievemet() => Claim(UseHook);

    /// <summary>
    /// Built from the current fields on each call, so a widget assigned later is picked up. An
    /// unset button also gives a null parent, since the ?. skips the rest of the chain.
    /// </summary>
    protected override RowWidgets Widgets(int row) => row switch
    {
        Kill => new(killEnemiesBtn, killEnemies, statmentKillEnemies, totalKillEnemies, killEnemiesBtn?.Transform.Parent),
        Hit => new(hitEnemiesBtn, hitEnemies, statmentHitEnemies, totalHitEnemies, hitEnemiesBtn?.Transform.Parent),
        NoLoseLife => new(noLoseLifeBtn, noLoseLife, statmentNoLoseLife, totalNoLoseLife, noLoseLifeBtn?.Transform.Parent),
        // The break-bones row is moved by its progress label's parent.
        BreakBones => new(breakBonesBtn, breakBones, statmentBreakBones, totalBreakBones, breakBones?.Transform.Parent),
        DiffStunt => new(diffStuntBtn, diffStunt, statmentDiffStunt, totalDiffStunt, diffStuntBtn?.Transform.Parent),
        _ => new(useHookBtn, useHook, statmentUseHook, totalUseHook, useHookBtn?.Transform.Parent),
    };

    /// <summary>
    /// Returns the field itself, not a copy: Amount(Hit) = 200 would set _claimHitEnemies to 200.
    /// </summary>
    protected override ref int Amount(int row)
    {
        // A switch statement is needed here because a switch expression cannot return a reference.
        switch (row)
        {
            case Kill: return ref _claimKillEnemies;
            case Hit: return ref _claimHitEnemies;
            case NoLoseLife: return ref _claimNoLoseLife;
            case BreakBones: return ref _claimBreakBones;
            case DiffStunt: return ref _claimDiffStunt;
            // Takes UseHook (5) and any other number too, so a seventh row without its own case
            // would share this field instead of failing.
            default: return ref _claimUseHook;
        }
    }

    /// <summary>
    /// Works like Amount, handing out the row's fb_ field by reference so that an increment through
    /// it lands in this panel.
    /// </summary>
    protected override ref int Claims(int row)
    {
        switch (row)
        {
            case Kill: return ref fb_killEnemies;
            case Hit: return ref fb_hitEnemies;
            case NoLoseLife: return ref fb_noLoseLife;
            case BreakBones: return ref fb_breakBones;
            case DiffStunt: return ref fb_diffStunt;
            // As in Amount and Widgets, an index outside 0 to 4 ends up on the hook row; add new
            // rows to all three switches together.
            default: return ref fb_useHook;
        }
    }
}
