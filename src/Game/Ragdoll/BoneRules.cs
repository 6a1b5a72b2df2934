using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>The thresholds a body segment judges a contact by, kept apart so they can be checked on their own.</summary>
public static class BoneRules
{
    /// <summary>Relative speed above which a hit counts as heavy and makes the player's bones weak.</summary>
    public const float HeavyImpactSpeed = 30f;
    /// <summary>Factor on the Dismount separation speed of head and spine segments.</summary>
    public const float TrunkSeparationFactor = 1.3f;
    /// <summary>Every velocity component of a segment is kept within this bound.</summary>
    public const float VelocityBound = 100f;

    /// <summary>
    /// Angle in degrees (0 to 180) between the relative velocity and the reversed contact
    /// normal; a head-on hit is near 180.
    /// </summary>
    public static float ImpactAngle(Vector2 relativeVelocity, Vector2 normal)
    {
        if (relativeVelocity.LengthSquared() < 1e-12f || normal.LengthSquared() < 1e-12f) return 180f;
        var v = Vector2.Normalize(relativeVelocity);
        var n = -Vector2.Normalize(normal);
        float dot = Math.Clamp(Vector2.Dot(v, n), -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>
    /// A glancing contact: the signed difference angle − 90 is below the limit (70 on a slope,
    /// 20 elsewhere), so every angle below 110° (160° on a slope) glances.
    /// </summary>
    public static bool IsGlancing(Vector2 relativeVelocity, Vector2 normal, bool onSlope) =>
        ImpactAngle(relativeVelocity, normal) - 90f < (onSlope ? 70f : 20f);

    /// <summary>A contact cracks the bone when it is faster than the crack speed and not glancing, or comes from a gear.</summary>
    public static bool Cracks(float speed, float boneCrackVelocity, bool sliding, bool gear) =>
        (speed > boneCrackVelocity && !sliding) || gear;

    /// <summary>Enemy bones are weaker against a harder-hitting character: the threshold shrinks by half the hit power.</summary>
    public static float WeakenedByHitPower(float velocity, float hitPower) => velocity * (1f - 0.5f * hitPower);

    /// <summary>The hit power enemies are judged with: 0.9 in a tutorial level, otherwise at least 0.3.</summary>
    public static float EnemyHitPower(float hitPower, bool tutorial) => tutorial ? 0.9f : MathF.Max(hitPower, 0.3f);

    public static Vector2 ClampVelocity(Vector2 v) =>
        new(Math.Clamp(v.X, -VelocityBound, VelocityBound), Math.Clamp(v.Y, -VelocityBound, VelocityBound));
}
