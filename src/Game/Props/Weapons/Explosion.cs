using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// An explosive: once set off it hides, shows its blast, and throws every free body within its
/// radius away from it (the force falls off to nothing at the radius). Bombs, triggers and
/// stage events may all set it off; it goes off once.
/// </summary>
public sealed partial class Explosion : Component
{
    public float radius = 2f;
    public float power = 100f;
    /// <summary>The explosive's idle animation (a bob, a blink), stopped by the blast.</summary>
    public TweenAnimation? tweenAnimation;
    public GameObject? explosionParticleObject;
    public SpriteRenderer? explosiveSprite;
    public int layerMask = LayerMask.Everything;
    /// <summary>Raised after the blast.</summary>
    public event Action? onExplosion;
    public Rigidbody? rigidBody2D;
    public Collider? collider2D;
    public bool didExplode;

    private Link<IHazardLevel> _level;
    private Link<IRagdollInterface> _ui;
    private Link<SoundController> _sound;
    private readonly List<Collider> _inReach = new();
    private readonly HashSet<Rigidbody> _thrown = new();

    protected override void Awake()
    {
        rigidBody2D ??= GetComponent<Rigidbody>();
        collider2D ??= GetComponent<Collider>();
    }

    public void Explode()
    {
        if (didExplode) return;
        didExplode = true;
        if (collider2D != null) collider2D.Enabled = false;
        tweenAnimation?.Kill();
        if (explosiveSprite != null) explosiveSprite.Enabled = false;
        if (explosionParticleObject != null)
        {
            explosionParticleObject.SetActive(true);
            foreach (var fx in explosionParticleObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) fx.Play();
        }
        _sound.Get(World)?.PlayExplosionSound(1f);

        radius *= Transform.LocalScale.X;
        var centre = Transform.Position2;
        var level = _level.Get(World);
        var normal = _ui.Get(World)?.physicMaterialNormal;
        _inReach.Clear();
        _thrown.Clear();
        World.Physics.OverlapCircle(centre, MathF.Abs(radius), layerMask, _inReach);
        foreach (var c in _inReach)
        {
            var rb = c.AttachedRigidbody;
            if (rb == null || rb.IsDestroyed) continue;
            if (HazardRules.KeptStillByPush(c)) continue;
            if (rb == rigidBody2D) continue;
            // A body with several colliders is thrown once, not once per collider.
            if (!_thrown.Add(rb)) continue;
            if (level != null) level.vehiclePlayerFall = true;
            var segment = c.GetComponent<hurtStick>();
            if (segment != null)
            {
                var owner = HazardRules.OwnerOf(segment);
                if (owner != null) HazardRules.ResetLimits(owner);
                rb.GravityScale = 1f;
            }
            HazardRules.Free(rb, normal);
            AddExplosionForce(rb, power, centre, MathF.Abs(radius), 0f, ForceMode.Impulse);
        }
        _inReach.Clear();
        _thrown.Clear();
        if (rigidBody2D != null) rigidBody2D.BodyType = RigidbodyType.Static;
        onExplosion?.Invoke();
    }
}
