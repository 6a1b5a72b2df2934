using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The collaborators a hazard calls out to, found in its world on first use and kept while they live.</summary>
internal struct HazardLinks
{
    private Link<IHazardLevel> _level;
    private Link<IRagdollLevel> _ragdollLevel;
    private Link<IRagdollInterface> _ui;
    private Link<SoundController> _sound;

    public IHazardLevel? Level(World world) => _level.Get(world);
    public IRagdollLevel? RagdollLevel(World world) => _ragdollLevel.Get(world);
    public IRagdollInterface? Interface(World world) => _ui.Get(world);
    public SoundController? Sound(World world) => _sound.Get(world);
}

/// <summary>What several hazards do alike to the stickman they touch.</summary>
internal static class HazardRules
{
    /// <summary>The segment on the collider that touched a hazard, if it is one.</summary>
    public static hurtStick? SegmentOf(Collider? c) => c == null || c.IsDestroyed ? null : c.GetComponent<hurtStick>();

    /// <summary>The stickman a segment belongs to, found once by the segment and remembered after it comes off.</summary>
    public static CharacterScript? OwnerOf(hurtStick h) => h.characterScript ?? h.GetComponentInParent<CharacterScript>();

    /// <summary>A segment still below its stickman in the scene tree; a limb cut or broken off is not.</summary>
    public static bool Attached(hurtStick h, CharacterScript? k) => k != null && !k.IsDestroyed && h.Transform.IsChildOf(k.Transform);

    /// <summary>Lets the stickman go limp, once.</summary>
    public static void ResetLimits(CharacterScript k)
    {
        if (k.isLimitReset) return;
        k.TurnCanResetLimitsOn();
        k.ResetJointLimits();
    }

    /// <summary>A stickman riding <paramref name="vehicle"/> (one below it) is let go into the world.</summary>
    public static void DetachRider(GameObject vehicle)
    {
        var rider = vehicle.GetComponentInChildren<CharacterScript>(includeInactive: true);
        if (rider != null && rider.Transform.Parent != null) rider.Transform.SetParent(null, worldPositionStays: true);
    }

    /// <summary>A body near a blast or a bounce that is itself a hazard or an explosive keeps still.</summary>
    public static bool IsHazardOrExplosive(Collider c) =>
        c.GetComponent<Hurdle>() != null || c.GetComponent<Explosion>() != null
        || (c.AttachedRigidbody is { } rb && (rb.GetComponent<Hurdle>() != null || rb.GetComponent<Explosion>() != null));

    /// <summary>
    /// A collider that a blast, a punch or a soft bounce leaves where it is: a hazard or an
    /// explosive, so one bomb does not fling the next, unless it is part of a vehicle.
    /// </summary>
    public static bool KeptStillByPush(Collider c) =>
        IsHazardOrExplosive(c) && !c.CompareTag("vehicle") && !RootTagged(c.GameObject, "vehicle");

    /// <summary>A body that a blast or a ball throws: free, unconstrained, on the normal surface.</summary>
    public static void Free(Rigidbody rb, PhysicsMaterial? normal)
    {
        rb.BodyType = RigidbodyType.Dynamic;
        rb.Constraints = RigidbodyConstraints.None;
        if (normal != null) rb.Material = normal;
    }

    public static bool RootTagged(GameObject go, string tag) => go.Transform.Root.GameObject.CompareTag(tag);

    /// <summary>The head or one of the three trunk segments: the parts through which a spike kills.</summary>
    public static bool IsVital(hurtStick h, CharacterScript k)
    {
        var p = k.bodyParts;
        var go = h.GameObject;
        return go == p.head || go == p.bodyLower || go == p.bodyUpper1 || go == p.bodyUpper2;
    }

    /// <summary>
    /// The player killed by a hazard that is not one of the three deaths of the stickman itself:
    /// the level fails as it does when the head breaks, 2 s later and once. Dismount has no such
    /// death; its run ends by its own rules.
    /// </summary>
    public static void KillPlayer(Component from, IRagdollLevel? level, IRagdollInterface? ui)
    {
        if (GameData.Instance.GameMode == GameModes.Dismount || level == null || level.isPlayerDead) return;
        var rb = level.temp_rb;
        if (rb != null && !rb.IsDestroyed) rb.FreezeRotation = true;
        level.isPlayerDead = true;
        CharacterScript.StopFlagAnimation();
        var world = from.World;
        from.Schedule("ShowLevelNotClearPanel", 2f, () => CharacterScript.EndLevelAsFailed(world, level, ui));
    }
}
