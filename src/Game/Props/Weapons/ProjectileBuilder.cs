/*
 * Assembles a complete projectile object for the requested kind and returns its Projectile
 * component. Art, body and collider come first, then burst and trail for a missile only, and the
 * Projectile component last, so that it can be handed references to them. The body starts
 * kinematic, and Gun.Fire releases it and gives it velocity.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Makes the arrows and missiles guns fire: a weightless body flying along its up axis.</summary>
public static class ProjectileBuilder
{
    // The arrow's origin is its tip, so a stuck arrow's tip sits where it struck.
    public static readonly Sprite ArrowArt = new("props/arrow", new Vector2(0.1f, 0.6f), new Vector2(0.5f, 0.97f));
    public static readonly Sprite MissileArt = new("props/missile", new Vector2(0.2f, 0.55f), new Vector2(0.5f, 0.9f));

    public static Projectile Build(World world, Projectile.ProjectileType kind, Transform? parent = null, bool active = true)
    {
        bool arrow = kind == Projectile.ProjectileType.Arrow;
        var go = world.CreateObject(arrow ? "arrow" : "missile", parent, active);
        // The art has to stay the first child: Projectile.Burst hides the sprite it finds on child
        // 0 of the body.
        var art = world.CreateObject("art", go.Transform);
        art.AddComponent<SpriteRenderer>(r => { r.Sprite = arrow ? ArrowArt : MissileArt; r.OrderInLayer = 30; });
        var body = go.AddComponent<Rigidbody>(b =>
        {
            b.GravityScale = 0f;
            b.Mass = arrow ? 0.15f : 0.4f;
            b.ContinuousCollision = true;
            b.Interpolation = true;
            // Kinematic until fired, so a round waiting in a barrel stays put; Gun.Fire clears
            // this before it sets the velocity.
            b.IsKinematic = true;
            b.FreezeRotation = true;
        });
        var box = go.AddComponent<BoxCollider>(c =>
        {
            c.Size = arrow ? new Vector2(0.06f, 0.5f) : new Vector2(0.16f, 0.42f);
            // Keeps the box just behind the origin: the arrow's spans y from -0.52 to -0.02, the
            // missile's from -0.45 to -0.03.
            c.Offset = new Vector2(0f, arrow ? -0.27f : -0.24f);
        });
        ParticleEffect? burst = null, trail = null;
        if (!arrow)
        {
            // Left inactive until impact, when Projectile.Burst activates it and plays it.
            var fx = world.CreateObject("burst", go.Transform, active: false);
            burst = fx.AddComponent<ParticleEffect>(p => ParticlePresets.Default[ParticlePresets.MissileBurst].ApplyTo(p));
            var tail = world.CreateObject("trail", go.Transform);
            tail.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            tail.Transform.LocalRotation = 180f;
            trail = tail.AddComponent<ParticleEffect>(p =>
            {
                ParticlePresets.Default[ParticlePresets.RocketFlame].ApplyTo(p);
                p.PlayOnAwake = true;
                p.EmissionRate = 35f;
            });
        }
        return go.AddComponent<Projectile>(p =>
        {
            p.projectileType = kind;
            p.body = body;
            p.boxCollider = box;
            p.burst = burst;
            p.trail = trail;
        });
    }
}
