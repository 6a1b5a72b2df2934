using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One hazard of a stage, configured by its type: fire, acid and electric fences kill the
/// stickman they catch; spikes stop and stab; a laser cuts limbs off; a bomb blows up; springs,
/// gym balls and gears throw; a moving block carries the stickman weightless. Everything runs
/// from the physics callbacks of the hazard's colliders.
/// </summary>
public sealed class Hurdle : Component
{
    /// <summary>Upward impulse a spring gives the segment that lands on it.</summary>
    public const float SpringImpulse = 100f;
    /// <summary>How far from its contact a gym ball throws bodies.</summary>
    public const float GymBallReach = 10f;
    /// <summary>How far from its contact a soft body pushes bodies.</summary>
    public const float SoftBodyReach = 0.1f;
    public const float StabSoundPause = 5f;
    public const float SpikeDrag = 50f;

    public ForceDirectionForGear verticalForceDirection = ForceDirectionForGear.Right;
    public HurdleType hurdleType;
    public ParticleEffect? highVoltage;
    public ParticleEffect[] laserhit = [];
    public TweenAnimation? springAnimation;
    public bool canBombExplodeOnGround = true;
    public int GymBallForce = 100;
    public int hurdleorce = 100;
    public GameObject? lastObjectHit;
    public GameObject? contactPoint;
    public hurtStick? _hurtStick;
    public bool canPlaySound = true;
    public Rigidbody? rigidBody2D;

    private HazardLinks _links;
    private Explosion? _explosion;
    private SoftBodySprite? _soft;
    private Action? _turnOnHitSound;
    // Drag of the bodies a spike is holding, as they had it before, so leaving gives it back.
    private readonly Dictionary<Rigidbody, (float Linear, float Angular)> _heldDrag = new();
    // Stickmen a moving block carries: how many of their segments touch it, and their gravity before.
    private readonly Dictionary<CharacterScript, Carried> _carried = new();
    private readonly List<Collider> _nearby = new();
    private readonly HashSet<Rigidbody> _pushed = new();

    private sealed class Carried
    {
        public int Touching;
        public (Rigidbody Body, float Gravity)[] Gravity = [];
    }

    public IHazardLevel? Level => _links.Level(World);
    internal SoundController? Sound => _links.Sound(World);

    protected override void Awake()
    {
        rigidBody2D ??= GetComponent<Rigidbody>();
        _explosion = GetComponent<Explosion>();
    }

    /// <summary>The spike may stab audibly again.</summary>
    public void TurnOnHitSound() => canPlaySound = true;

    // ---- triggers ----

    public override void OnTriggerEnter(Collider other)
    {
        var h = HazardRules.SegmentOf(other);
        if (h == null) return;
        var k = HazardRules.OwnerOf(h);
        bool attached = HazardRules.Attached(h, k);
        switch (hurdleType)
        {
            case HurdleType.Fire:
                if (attached) k!.Burn();
                break;
            case HurdleType.Acid:
                if (attached) k!.InAcid();
                break;
            case HurdleType.ElectricFence:
                if (attached) Shock(other, k!);
                break;
            case HurdleType.Spikes:
                Stab(h, k, attached);
                break;
            case HurdleType.Laser:
                Cut(other, h, k);
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (hurdleType != HurdleType.Spikes) return;
        var rb = other.AttachedRigidbody;
        if (rb == null || !_heldDrag.Remove(rb, out var drag) || rb.IsDestroyed) return;
        rb.LinearDrag = drag.Linear;
        rb.AngularDrag = drag.Angular;
    }

    private void Shock(Collider touching, CharacterScript k)
    {
        if (k.beingElectrocuted) return;
        if (highVoltage != null && highVoltage.IsPlaying) return;
        var p = touching.ClosestPoint(k.Transform.Position2);
        var at = new Vector3(p, k.Transform.Position.Z);
        k.Transform.TweenPosition(at, 0.1f).OnComplete(k.Electrocute);
        if (highVoltage != null)
        {
            highVoltage.Transform.Position = new Vector3(p, highVoltage.Transform.Position.Z);
            highVoltage.Play(withChildren: true);
        }
    }

    private void Stab(hurtStick h, CharacterScript? k, bool attached)
    {
        if (canPlaySound)
        {
            canPlaySound = false;
            Sound?.PlayKnifeStabSound(1f);
            Schedule(nameof(TurnOnHitSound), StabSoundPause, _turnOnHitSound ??= TurnOnHitSound);
        }
        var rb = h.Rigidbody ?? h.GetComponent<Rigidbody>();
        if (rb != null && !rb.IsDestroyed)
        {
            _heldDrag.TryAdd(rb, (rb.LinearDrag, rb.AngularDrag));
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.LinearDrag = SpikeDrag;
            rb.AngularDrag = SpikeDrag;
        }
        var sprite = h.Sprite ?? h.GetComponent<SpriteRenderer>();
        sprite?.TweenColor(Color.Red, 0.1f);
        if (!attached || k == null) return;
        HazardRules.ResetLimits(k);
        if (k.isDead || !HazardRules.IsVital(h, k)) return;
        Sound?.PlayStabbedScreamSound(1f);
        k.isDead = true;
        Level?.EnemyKilled(k);
        // The level controller counts only its enemies; a spiked player dies as a broken head does.
        if (!k.isEnemy) HazardRules.KillPlayer(this, _links.RagdollLevel(World), _links.Interface(World));
    }

    private void Cut(Collider touching, hurtStick h, CharacterScript? k)
    {
        var hinge = h.Hinge ?? h.GetComponent<HingeJoint>();
        if (hinge != null)
        {
            // A joint already cut or broken has nothing left to cut.
            if (!hinge.Enabled) return;
            hinge.Enabled = false;
            (h.Sprite ?? h.GetComponent<SpriteRenderer>())?.TweenColor(Color.Black, 0.1f);
            var rb = h.Rigidbody ?? h.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.Constraints = RigidbodyConstraints.None;
                if (k != null && k.bodyParts.head == h.GameObject) rb.GravityScale = 1f;
                var normal = _links.Interface(World)?.physicMaterialNormal;
                if (normal != null) rb.Material = normal;
            }
            h.Transform.SetParent(null, worldPositionStays: true);
            if (laserhit.Length == 0 || laserhit[0] == null || laserhit[0].LiveCount == 0) Sound?.PlayLaserHitSound(1f);
            var p = touching.ClosestPoint(h.Transform.Position2);
            ReadOnlySpan<int> counts = [1, 5, 15];
            for (int i = 0; i < laserhit.Length; i++)
            {
                var fx = laserhit[i];
                if (fx == null) continue;
                fx.Transform.Position = new Vector3(p, fx.Transform.Position.Z);
                if (i < counts.Length) fx.Emit(counts[i]);
            }
            return;
        }
        if (k == null || k.bodyParts.bodyLower != h.GameObject) return;
        // The hips hang from the root by a fixed joint in some figures: cut through, the root stays put.
        var root = k.GameObject;
        var fixedJoint = root.GetComponent<FixedJoint>();
        if (fixedJoint == null || !fixedJoint.Enabled) return;
        fixedJoint.Enabled = false;
        h.Transform.SetParent(null, worldPositionStays: true);
        var rootBody = root.GetComponent<Rigidbody>();
        if (rootBody != null)
        {
            rootBody.IsKinematic = true;
            rootBody.Velocity = Vector2.Zero;
            rootBody.AngularVelocity = 0f;
        }
    }

    // ---- contacts ----

    public override void OnCollisionEnter(Collision collision) => ContactBegan(HazardContact.From(collision));

    public override void OnCollisionExit(Collision collision) => ContactEnded(HazardContact.From(collision));

    /// <summary>Judges a contact that has just begun with this hazard.</summary>
    public void ContactBegan(in HazardContact collision)
    {
        // A soft body answers its contacts itself (the soft-body contact below); the same touch
        // judged here too would throw everything twice.
        _soft ??= GetComponent<SoftBodySprite>();
        if (_soft is { IsActiveAndEnabled: true }) return;
        var other = collision.Collider;
        var h = HazardRules.SegmentOf(other);
        bool vehicle = other.CompareTag("vehicle");
        if (h == null && !vehicle)
        {
            if (hurdleType == HurdleType.Bomb && canBombExplodeOnGround && other.CompareTag("Ground")) Explode();
            return;
        }
        var k = h != null ? HazardRules.OwnerOf(h) : null;
        switch (hurdleType)
        {
            case HurdleType.Bomb:
                BombHit(collision, h, k, vehicle);
                break;
            case HurdleType.Spring:
                Bounce();
                if (h != null) (h.Rigidbody ?? h.GetComponent<Rigidbody>())?.AddForce(new Vector2(0f, SpringImpulse), ForceMode.Impulse);
                break;
            case HurdleType.MovingBlock:
                if (!vehicle && h != null && k != null) Carry(h, k);
                break;
            case HurdleType.GymBall:
                GymBall(collision, h, vehicle);
                break;
            case HurdleType.Gear:
                if (h != null && k != null && (h.Rigidbody ?? h.GetComponent<Rigidbody>()) != null) Throw(k);
                break;
        }
        if (hurdleType is HurdleType.Bomb or HurdleType.MovingBlock or HurdleType.Gear)
            HazardRules.DetachRider(collision.GameObject);
    }

    /// <summary>A contact with this hazard has ended.</summary>
    public void ContactEnded(in HazardContact collision)
    {
        if (hurdleType != HurdleType.MovingBlock || _carried.Count == 0) return;
        var h = HazardRules.SegmentOf(collision.Collider);
        var k = h != null ? HazardRules.OwnerOf(h) : null;
        if (k == null || !_carried.TryGetValue(k, out var carried)) return;
        if (--carried.Touching > 0) return;
        // The stickman has left the block: it falls again as it did before it was carried.
        _carried.Remove(k);
        foreach (var (body, gravity) in carried.Gravity)
            if (body != null && !body.IsDestroyed) body.GravityScale = gravity;
    }

    private void BombHit(in HazardContact collision, hurtStick? h, CharacterScript? k, bool vehicle)
    {
        var counted = h != null ? k?.GameObject : collision.GameObject;
        if (counted != null && counted != lastObjectHit)
        {
            if (vehicle || GameData.Instance.GameMode == GameModes.Dismount) Level?.HurdleHitting();
        }
        if (counted != null) lastObjectHit = counted;
        if (vehicle)
        {
            Explode();
            HazardRules.DetachRider(collision.GameObject);
        }
        Explode();
    }

    private void Explode()
    {
        _explosion ??= GetComponent<Explosion>();
        _explosion?.Explode();
    }

    private void Bounce()
    {
        if (springAnimation == null || springAnimation.Enabled) return;
        springAnimation.Enabled = true;
        springAnimation.Restart();
        Sound?.PlayBoingSound(1f);
    }

    private void Carry(hurtStick h, CharacterScript k)
    {
        if (_carried.TryGetValue(k, out var carried))
        {
            carried.Touching++;
            return;
        }
        var rb = h.Rigidbody ?? h.GetComponent<Rigidbody>();
        if (rb == null || rb.GravityScale == 0f) return;
        var bodies = k.AllRigidbodies;
        var saved = new (Rigidbody, float)[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            saved[i] = (b, b != null ? b.GravityScale : 1f);
            if (b != null && !b.IsDestroyed) b.GravityScale = 0f;
        }
        _carried[k] = new Carried { Touching = 1, Gravity = saved };
        Level?.CollisionManager();
    }

    private void GymBall(in HazardContact collision, hurtStick? h, bool vehicle)
    {
        var otherObject = collision.GameObject;
        if (HazardRules.RootTagged(otherObject, "Player") || otherObject.CompareTag("Player") || vehicle)
        {
            var at = collision.At;
            var normal = _links.Interface(World)?.physicMaterialNormal;
            _nearby.Clear();
            _pushed.Clear();
            World.Physics.OverlapCircle(at, GymBallReach, LayerMask.Everything, _nearby);
            // A vehicle bumping the ball gets no push of its own from it; only what it carries flies.
            var own = rigidBody2D;
            var bumper = vehicle ? collision.Rigidbody : null;
            foreach (var c in _nearby)
            {
                var rb = c.AttachedRigidbody;
                if (rb == null || rb == own || rb == bumper || rb.IsDestroyed || !_pushed.Add(rb)) continue;
                // Bombs and other hazards stay where the stage put them, whatever bumped the ball.
                if (HazardRules.IsHazardOrExplosive(c)) continue;
                var seg = c.GetComponent<hurtStick>();
                if (seg != null)
                {
                    var owner = HazardRules.OwnerOf(seg);
                    if (owner != null) HazardRules.ResetLimits(owner);
                    rb.GravityScale = 1f;
                }
                HazardRules.Free(rb, normal);
                rb.AddForce(new Vector2(0f, GymBallForce), ForceMode.Impulse);
            }
            _nearby.Clear();
            _pushed.Clear();
            HazardRules.DetachRider(otherObject);
        }
        Sound?.PlayBoingSound(1f);
        if (h != null) (h.Rigidbody ?? h.GetComponent<Rigidbody>())?.AddForce(new Vector2(0f, GymBallForce), ForceMode.Impulse);
    }

    private void Throw(CharacterScript k)
    {
        var side = new Vector2(verticalForceDirection == ForceDirectionForGear.Right ? 1f : -1f, 0f);
        foreach (var b in k.AllRigidbodies)
        {
            if (b == null || b.IsDestroyed) continue;
            b.AddForce(Vector2.UnitY, ForceMode.Impulse);
            b.AddForce(side, ForceMode.Impulse);
        }
    }

    // ---- soft body ----

    /// <summary>
    /// The contact event of a soft body on this hazard: what touches it is bounced up, and a rider
    /// is thrown off. The touching segment decides, not whichever segment was made last.
    /// </summary>
    public void SoftBodyContact(in HazardContact collision)
    {
        var other = collision.GameObject;
        var h = HazardRules.SegmentOf(collision.Collider);
        bool rootPlayer = HazardRules.RootTagged(other, "Player");
        bool rootVehicle = HazardRules.RootTagged(other, "vehicle");
        if (rootPlayer || rootVehicle || (h != null && h.partsBreakDown != PartsBreakDown.Arm))
        {
            var at = collision.At;
            _nearby.Clear();
            _pushed.Clear();
            World.Physics.OverlapCircle(at, SoftBodyReach, LayerMask.Everything, _nearby);
            foreach (var c in _nearby)
            {
                var rb = c.AttachedRigidbody;
                if (rb == null || rb == rigidBody2D || rb.IsDestroyed) continue;
                if (HazardRules.KeptStillByPush(c)) continue;
                if (!_pushed.Add(rb)) continue;
                rb.AddForce(new Vector2(0f, GymBallForce), ForceMode.Impulse);
            }
            _nearby.Clear();
            _pushed.Clear();
            Level?.CollisionManager();
            HazardRules.DetachRider(other);
        }
        if ((rootVehicle || other.CompareTag("Player")) && Level is { } level) level.vehiclePlayerFall = true;
    }
}
