using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// What a gun fires. An arrow sticks where it hits and rides along with it; a missile bursts,
/// throwing everything near it away from the impact, and is gone a second later. Either knocks
/// the body it hits.
/// </summary>
public sealed class Projectile : Component
{
    public enum ProjectileType { Arrow = 0, misslie = 1 }

    public const float MissileLinger = 1f;
    /// <summary>A shot that hits nothing is cleared away after this long.</summary>
    public const float MaxFlightSeconds = 8f;

    public ProjectileType projectileType;
    public Rigidbody? body;
    public BoxCollider? boxCollider;
    public float impactForce = 10f;
    public bool connected;
    /// <summary>The missile's burst: how far it reaches and how hard it throws at its centre.</summary>
    public float burstRadius = 10f;
    public float burstForce = 1.5f;
    public ParticleEffect? burst;
    public ParticleEffect? trail;

    private float flying;
    private static readonly List<Collider> Near = new();
    private static readonly HashSet<Rigidbody> Pushed = new();

    /// <summary>Where the shot may fly; it is cleared before the step that would take it out.</summary>
    public StageBox? room;

    protected override void FixedUpdate()
    {
        if (connected) return;
        flying += Clock.FixedDeltaTime;
        bool leaving = room is StageBox box && body != null && !box.Contains(body.Position + body.Velocity * Clock.FixedDeltaTime * 2f);
        if (flying >= MaxFlightSeconds || leaving)
        {
            connected = true;
            if (body != null) body.Simulated = false;
            Destroy(GameObject);
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (connected) return;
        connected = true;
        Vector2 point = Transform.Position2, normal = Vector2.Zero;
        if (collision.ContactCount > 0)
        {
            var c = collision.GetContact(0);
            point = c.Point;
            normal = c.Normal;
        }
        var hitBody = collision.Rigidbody;
        var hit = collision.Transform;

        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.Simulated = false;
        }
        if (boxCollider != null) boxCollider.Enabled = false;
        trail?.Stop();

        if (projectileType == ProjectileType.Arrow) Stick(hit, point);
        else Burst(point);

        hitBody?.AddForce(-normal * impactForce, ForceMode.Impulse);
        SoundController.Instance?.PlayArrowHitSound(1f);
    }

    /// <summary>Glues the arrow's tip (its origin) to the hit object at the point of impact.</summary>
    private void Stick(Transform hit, Vector2 point)
    {
        // Two shots meeting (both sides of one contact) cannot each hold the other: an arrow that
        // strikes another shot, or anything it already carries, breaks and is gone.
        if (hit.GameObject.GetComponentInParent<Projectile>() != null || Carries(hit))
        {
            Destroy(GameObject);
            return;
        }
        var glue = World.CreateObject("Glue", hit);
        glue.Transform.Position = new Vector3(point, 0f);
        Transform.SetParent(glue.Transform, true);
        Transform.LocalPosition = Vector3.Zero;
    }

    private bool Carries(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }

    private void Burst(Vector2 point)
    {
        Near.Clear();
        Pushed.Clear();
        World.Physics.OverlapCircle(point, burstRadius, LayerMask.Everything, Near);
        foreach (var c in Near)
        {
            var rb = c.AttachedRigidbody;
            if (rb == null || rb == body || rb.IsKinematic || !Pushed.Add(rb)) continue;
            // Away from the impact, weaker with distance: the same wherever the stage sits.
            Explosion.AddExplosionForce(rb, burstForce, point, burstRadius, 0f, ForceMode.Impulse);
        }
        Near.Clear();
        Pushed.Clear();
        if (burst != null)
        {
            burst.GameObject.SetActive(true);
            burst.Play();
        }
        var art = body != null && body.Transform.ChildCount > 0 ? body.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;
        if (art != null) art.Enabled = false;
        SoundController.Instance?.PlayExplosionSound(1f);
        Destroy((body ?? (Component)this).GameObject, MissileLinger);
    }
}
