using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

public sealed partial class Explosion
{
    /// <summary>
    /// Pushes <paramref name="rb"/> away from a blast at <paramref name="explosionPosition"/>: full
    /// <paramref name="explosionForce"/> at the centre, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/>. With an <paramref name="upwardsModifier"/> the push is
    /// tilted upward and its direction normalised; without one the direction keeps the length of
    /// the radius, which is what makes a bomb throw hard. Bombs use it as an impulse, the rocket
    /// as a continuous force.
    /// </summary>
    public static void AddExplosionForce(Rigidbody rb, float explosionForce, Vector2 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        ArgumentNullException.ThrowIfNull(rb);
        if (!(explosionRadius > 0f) || !float.IsFinite(explosionForce)) return;
        Vector2 d = rb.Position - explosionPosition;
        float distance = d.Length();
        float w = distance / explosionRadius;
        if (w >= 1f) return;
        if (upwardsModifier == 0f)
        {
            // A body exactly at the centre has no direction away from it: straight up, as a blast
            // under something lifts it.
            d = distance > 1e-5f ? d / w : new Vector2(0f, explosionRadius);
        }
        else
        {
            d.Y += upwardsModifier;
            d = d.LengthSquared() > 1e-10f ? Vector2.Normalize(d) : Vector2.UnitY;
        }
        float m = MathHelper.Lerp(0f, explosionForce, Math.Clamp(1f - w, 0f, 1f));
        rb.AddForce(m * d, mode);
    }
}
