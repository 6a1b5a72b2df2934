/*
 * Turns the physics contacts of one stickman segment into cracks, breaks, deaths, points, sound
 * and particles. Start finds the segment's parts and sets it up as the player's or an enemy's. The
 * collision callbacks then wrap each report in a SegmentContact for ContactBegan, which may call
 * Crack, which may call Break, so a break is reached only through a crack. Segments share the
 * static sound gate, weakness flag and bone totals, and they read and write the tallies in
 * GameData. Scheduled callbacks reopen the flags that limit sounds, smoke and pushes. In Dismount,
 * FixedUpdate also drives the head's push and flip count.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>What a segment needs to know about one contact; taken from the physics report or made by a test.</summary>
public readonly record struct SegmentContact(GameObject Other, Vector2 RelativeVelocity, bool HasPoint, Vector2 Point, Vector2 Normal)
{
    public float Speed => RelativeVelocity.Length();

    public static SegmentContact From(Collision collision)
    {
        // Only the first contact point is used. With none, the point and normal stay at their
        // defaults and HasPoint tells readers not to rely on them.
        bool has = collision.ContactCount > 0;
        var p = has ? collision.GetContact(0) : default;
        return new SegmentContact(collision.GameObject, collision.RelativeVelocity, has, p.Point, p.Normal);
    }
}

/// <summary>
/// One body segment of a stickman: it owns its body, its hinge to the parent segment and its
/// sprite, and judges every contact: whether the bone cracks (turns red, pays points), breaks
/// (flashes the bone, may take the limb off, may kill the player), with sound, blood and dust,
/// and how much the contact damps its spin. The Dismount head also counts flips and pushes the
/// figure on. Per-level totals live in the static counters.
/// </summary>
public sealed class hurtStick : Component
{
    /// <summary>The segment created last; hazards read its kind of bone.</summary>
    public static hurtStick? Instance;
    /// <summary>Gate for the generic hit sounds of all segments.</summary>
    public static bool canPlaySound;
    public PartsBreakDown partsBreakDown;
    /// <summary>Bones broken in the current level.</summary>
    public static int boneBeaking;
    /// <summary>Currency earned by broken bones in the current level.</summary>
    public static int boneBreakCash;
    public Vector2 tempVelocity;
    /// <summary>
    /// Counts contacts faster than 1. While an object is selected, the generic hit sound passes
    /// only when this is a multiple of 4.
    /// </summary>
    public int soundCounter;
    /// <summary>Blood bursts shown; blood flows while it is below 10, and 100 holds it back.</summary>
    public int bloodCounter = 100;
    public int lastRotation;
    public int flipCycle;
    /// <summary>The player took a heavy impact: from now on every player segment cracks and breaks above speed 1.</summary>
    public static bool weak;
    /// <summary>
    /// Start lowers this and the next limit for enemies by the hit power; once the player is weak,
    /// each player segment drops both to 1 at its own next contact.
    /// </summary>
    public float boneCrackVelocity = 10f;
    public float limbSeparateVelocity = 20f;
    /// <summary>
    /// Second limit, read only in Dismount: a hit above limbSeparateVelocity breaks the bone there,
    /// but the hinge gives way only from this speed up.
    /// </summary>
    public float limbSeparateVelocityDismount = 100f;
    /// <summary>
    /// Set only by a non-enemy's contact that has a point; a contact without one leaves the
    /// previous answer standing.
    /// </summary>
    public bool sliding;
    /// <summary>
    /// Starts closed, opens 1.5 seconds after Start, and closes for 5 seconds whenever a crack
    /// sound is played.
    /// </summary>
    public bool canPlayBoneCrack;
    public bool canPlayDirtSmoke = true;
    public bool isEnemy;
    public bool canAddForce;
    public bool inAir = true;
    public SpriteRenderer? spriteRenderer;
    public GameObject? bone;
    public Rigidbody? rigidbody2D;
    public HingeJoint? hinge;
    /// <summary>
    /// Fetched once in Start, unlike the level and interface, which are looked up at each use; it
    /// stays null if there was no controller then.
    /// </summary>
    public IRagdollSound? soundController;
    public ParticleEffect? dragParticle;
    public ParticleEffect? dustParticle;
    public CharacterScript? characterScript;

    /// <summary>
    /// Raised when a segment clears the level counters at start-up, so the vehicle parts'
    /// counters (which the level tally reads beside these) are cleared with them.
    /// </summary>
    public static event Action? CountersReset;

    private static readonly Wait ClampInterval = Wait.ForSeconds(0.1f);
    private static readonly Color Red = new(255, 0, 0);

    private Link<IRagdollLevel> _level;
    private Link<IRagdollTime> _time;
    private Link<IRagdollSound> _sound;
    private Link<IRagdollInterface> _ui;
    /// <summary>
    /// The level whose event was actually subscribed to, kept so that unsubscribing reaches the
    /// same object whatever the link finds later.
    /// </summary>
    private IRagdollLevel? _subscribedLevel;
    private readonly List<Component> _scratch = new();

    public SpriteRenderer? Sprite => spriteRenderer;
    public HingeJoint? Hinge => hinge;
    public Rigidbody? Rigidbody => rigidbody2D;
    public bool InAir => inAir;

    /// <summary>
    /// Each read goes through the link and may give null, so the contact code reads it once into a
    /// local and treats a missing level as not jumped, not bouncing and not dead.
    /// </summary>
    internal IRagdollLevel? Level => _level.Get(World);
    private IRagdollInterface? Interface => _ui.Get(World);

    // Timed callbacks as delegates made once, so scheduling them on contacts allocates nothing.
    // The red of a crack, with its accessors made at the start rather than on the crack.
    private TintTween? _crackTint;
    private Action? _turnOnHitSound, _turnBoneOff, _turnOnBoneCrackingSound, _turnSmokeOffAfter, _turnOnAddFroce, _showLevelNotClearPanel;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Each segment clears the shared totals as it starts, so they count from the start of the
        // last segment.
        boneBeaking = 0;
        boneBreakCash = 0;
        CountersReset?.Invoke();

        var level = Level;
        if (level != null)
        {
            level.OnJump += PlayerJumped;
            _subscribedLevel = level;
        }
        SetIgnoreCollsion(true);
        soundCounter = 0;
        soundController = _sound.Get(World);
        rigidbody2D = GetComponent<Rigidbody>();
        hinge = GetComponent<HingeJoint>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        // Crack builds a new tween if this one is missing or its target is no longer the current
        // sprite.
        _crackTint = spriteRenderer != null ? new TintTween(spriteRenderer) : null;
        characterScript = GameObject.GetComponentInParent<CharacterScript>();

        var data = GameData.Instance;
        // The player is known by the tag on the owning CharacterScript. A segment without an owner
        // takes the other branch and is treated as an enemy.
        if (characterScript != null && characterScript.CompareTag("Player"))
        {
            weak = false;
            // With an object selected, the sound gate starts closed and the blood is held back at
            // 100 until TurnOnHitSound sets it to 0.
            canPlaySound = data.SelectedObject == 0;
            bloodCounter = data.SelectedObject != 0 ? 100 : 0;
            Schedule(nameof(TurnOnAddFroce), 2f, _turnOnAddFroce ??= TurnOnAddFroce);
        }
        else
        {
            isEnemy = true;
            // The adjusted hit power is stored back in the shared data first, because the two
            // limits below are weakened by the stored value.
            data.HitPower = BoneRules.EnemyHitPower(data.HitPower, level?.isTutorial ?? false);
            boneCrackVelocity = BoneRules.WeakenedByHitPower(boneCrackVelocity, data.HitPower);
            limbSeparateVelocity = BoneRules.WeakenedByHitPower(limbSeparateVelocity, data.HitPower);
            bloodCounter = 100;
            canPlaySound = true;
        }

        // The broken-bone graphic is expected to be the first child; without children the bone is
        // still counted but nothing is shown.
        bone = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        Schedule(nameof(TurnOnBoneCrackingSound), 1.5f, _turnOnBoneCrackingSound ??= TurnOnBoneCrackingSound);
        StartRoutine(VelocityManager());
        if (partsBreakDown is PartsBreakDown.Head or PartsBreakDown.Spine)
            limbSeparateVelocityDismount *= BoneRules.TrunkSeparationFactor;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        // The field is null after the first call, so the jump, disabling and destruction can each
        // come here in whichever order.
        if (_subscribedLevel == null) return;
        _subscribedLevel.OnJump -= PlayerJumped;
        _subscribedLevel = null;
    }

    /// <summary>The jump event fired: the segment needs it only once.</summary>
    public void PlayerJumped() => Unsubscribe();

    /// <summary>Switches the physics-wide rule that the stickman's and the vehicle's layers do not collide.</summary>
    public void SetIgnoreCollsion(bool isIgnored) =>
        World.Physics.IgnoreLayerCollision(StickmanLayers.Player, StickmanLayers.Vehicle, isIgnored);

    /// <summary>Keeps every velocity component within ±100, checked ten times a second of game time.</summary>
    public IEnumerator<Wait> VelocityManager()
    {
        while (true)
        {
            // The body is read afresh on each pass, because the routine runs on after the body is
            // gone.
            var rb = rigidbody2D;
            if (rb != null && !rb.IsDestroyed)
            {
                var v = rb.Velocity;
                // Each axis is limited on its own: (130, -20) becomes (100, -20), and a diagonal
                // speed may still reach about 141.
                tempVelocity = BoneRules.ClampVelocity(v);
                if (tempVelocity != v) rb.Velocity = tempVelocity;
            }
            yield return ClampInterval;
        }
    }

    // ---- contacts ----

    public override void OnCollisionEnter(Collision collision) => ContactBegan(SegmentContact.From(collision));

    public override void OnCollisionStay(Collision collision) => ContactContinued(SegmentContact.From(collision));

    public override void OnCollisionExit(Collision collision) => ContactEnded();

    /// <summary>Judges a contact that has just begun.</summary>
    public void ContactBegan(in SegmentContact c)
    {
        // Order matters from here on: ground tracking comes before the early return, sliding and
        // weakness are settled before the crack test that uses them, and the bounce flag is copied
        // before Crack changes it.
        var data = GameData.Instance;
        var level = Level;
        int mode = data.GameMode;
        var other = c.Other;
        float v = c.Speed;
        bool jumped = level?.jumped ?? false;
        bool playerRoot = RootTagged("Player");
        var cs = characterScript;

        // Runs ahead of the early return so that touches before the launch, and touches of a
        // stopper, are tracked too. The flag lets a segment report ground once until ContactEnded
        // reports its leaving.
        if (mode == GameModes.Dismount && !isEnemy && inAir)
        {
            inAir = false;
            cs?.ColliderEnterGround();
        }

        // The player's segments take no damage before the launch, and a stopper harms nobody.
        // Enemies are judged even before the launch.
        if (other.CompareTag("stopper") || (playerRoot && !jumped)) return;

        // Covers glass met as a solid collision; OnTriggerEnter handles panes that are triggers.
        if (!isEnemy && jumped && cs != null && cs.stuntPerforming == 1)
        {
            var glass = other.GetComponent<IShatterable>();
            if (glass != null)
            {
                glass.Shatter();
                soundController?.PlayGlassBreakSound();
                SlowMotion();
            }
        }

        DampSpin();

        // Must precede the heavy-impact and crack tests, which both read sliding.
        if (!isEnemy && c.HasPoint)
            sliding = BoneRules.IsGlancing(c.RelativeVelocity, c.Normal, other.CompareTag("slope"));

        bool canBounce = level?.canBounce ?? false;
        bool canFly = level?.canFly ?? false;
        // Only the player's own impacts make the player's bones weak; an enemy knocked about by
        // something else has no say in it.
        if (!isEnemy && v > BoneRules.HeavyImpactSpeed && !weak && !canBounce && !canFly && !sliding && mode != GameModes.Dismount)
        {
            weak = true;
            var headBody = cs?.bodyParts.head?.GetComponent<Rigidbody>();
            if (headBody != null) headBody.Mass = 100f;
        }

        // TimesBounce is shared by all segments and falls on each contact that does not take the
        // first branch, even with bounce mode off. From 2 with bounce on, the first contact leaves
        // 1, the second 0, and the third gives this segment its normal surface.
        if (data.TimesBounce < 1 && canBounce)
        {
            var normal = Interface?.physicMaterialNormal;
            if (normal != null && rigidbody2D != null) rigidbody2D.Material = normal;
        }
        else data.TimesBounce -= 1;

        // Placed after the flag is set, so the heavy impact itself is already judged against the
        // limit of 1.
        if (weak && !isEnemy)
        {
            boneCrackVelocity = 1f;
            limbSeparateVelocity = 1f;
        }

        bool gear = other.CompareTag("gear");
        if (BoneRules.Cracks(v, boneCrackVelocity, sliding, gear))
            Crack(c, other, v, gear, playerRoot, mode, level, data);

        if (jumped && cs != null)
        {
            if (isEnemy)
            {
                // An enemy goes limp only when touched by something under the player's root or by
                // an obstacle, and its blood is held back until then. TurnCanResetLimitsOn comes
                // before ResetJointLimits wherever an enemy's limits are restored in this class;
                // keep that order.
                if (!cs.isLimitReset && (RootTagged(other, "Player") || other.CompareTag("Obstacle")))
                {
                    bloodCounter = 0;
                    cs.TurnCanResetLimitsOn();
                    cs.ResetJointLimits();
                }
            }
            else
            {
                // Any contact after the launch ends the stunt.
                cs.canDoStunt = false;
                if (!cs.isLimitReset) cs.ResetJointLimits();
            }
        }

        // A counter starting at 0 allows ten bursts, then stops them. A gear draws blood whatever
        // the count.
        if (bloodCounter < 10 || gear)
        {
            if (data.BloodParticleObject is { IsDestroyed: false } blood)
            {
                blood.Transform.Position = At(c);
                blood.Emit(5);
            }
            bloodCounter++;
        }

        if (dustParticle != null && v > 10f && !dustParticle.IsPlaying)
        {
            dustParticle.Transform.Position = At(c);
            dustParticle.Play();
        }

        if (v > 1f) soundCounter++;
        // If Crack has just played its own hit sounds, it has closed this gate and the generic
        // sound is skipped for the same contact. A slow contact leaves soundCounter unchanged, so
        // counts 0, 4 and 8 let sounds through until a faster contact moves it on.
        if (canPlaySound && (data.SelectedObject == 0 || soundCounter % 4 == 0))
        {
            canPlaySound = false;
            soundController?.GetHit(0.5f);
            // A pending reopening of this segment, such as the 0.03 seconds set by Crack, is
            // dropped so that it cannot cut the 0.8 seconds short.
            Cancel(nameof(TurnOnHitSound));
            Schedule(nameof(TurnOnHitSound), 0.8f, _turnOnHitSound ??= TurnOnHitSound);
        }
    }

    private void Crack(in SegmentContact c, GameObject other, float v, bool gear, bool playerRoot, int mode, IRagdollLevel? level, GameData data)
    {
        var cs = characterScript;
        // A sprite that has reached pure red or black is neither counted nor tinted again, but the
        // points, sounds and break test below still apply to it.
        if (spriteRenderer != null && !IsRedOrBlack(spriteRenderer.Color))
        {
            if (isEnemy && cs != null && !cs.isDead)
            {
                if (data.HitEnemiesAchiev < data.HitEnemiesTotal) data.HitEnemiesAchiev += 1;
                cs.numberOfPartsRed++;
                // The seventh reddened part kills the enemy.
                if (cs.numberOfPartsRed > 6) EnemyDeath();
            }
            if (_crackTint?.Target != spriteRenderer) _crackTint = new TintTween(spriteRenderer);
            _crackTint.To(Red, 0.3f);
        }

        // Keeps out a player's segment whose root is not tagged as the player. The root was read
        // at the start of the contact, before Break can detach the segment.
        if (playerRoot || isEnemy)
        {
            if (mode == GameModes.Dismount)
            {
                if (level != null)
                {
                    // Paid on each crack, whereas the bone flash, sound and slow motion below wait
                    // for the five-second gate.
                    level.dismountCash += IsOwnersHead ? data.DismountHeadBoneCrackPoints : data.DismountNormalBoneCrackPoints;
                    level.BoneBoke();
                    ImpactFeel.BoneBroke(World, v);
                }
                if (canPlayBoneCrack)
                {
                    // Closed here, before Break runs for the same hit, so Break does not repeat
                    // the crack sound and slow motion.
                    canPlayBoneCrack = false;
                    ActivateBone(0.5f);
                    soundController?.PlayBoneCrack(1f);
                    soundController?.GetHit(0.3f);
                    SlowMotion();
                    Schedule(nameof(TurnOnBoneCrackingSound), 5f, _turnOnBoneCrackingSound ??= TurnOnBoneCrackingSound);
                }
            }
            if (!(level?.isPlayerDead ?? false) && !gear)
            {
                if (!isEnemy)
                {
                    if (canPlaySound)
                    {
                        canPlaySound = false;
                        soundController?.Hit(0.4f);
                        soundController?.GetHit(0.3f);
                        Cancel(nameof(TurnOnHitSound));
                        Schedule(nameof(TurnOnHitSound), 0.03f, _turnOnHitSound ??= TurnOnHitSound);
                    }
                }
                else if (cs != null && !cs.isDead && IsOwnersHead) EnemyDeath();
            }
        }

        // A crack ends the bounce mode. In Dismount, Break switches it on again, so this must stay
        // ahead of the call.
        if (level != null) level.canBounce = false;

        // The hinge test stops a limb that has already come off from breaking again; bounce pads
        // and glass can crack a bone but not break it.
        if (v > limbSeparateVelocity && !data.IsLevelComplete && !other.CompareTag("bounce") && !other.CompareTag("Glass")
            && hinge != null && hinge.Enabled)
            Break(c, other, v, mode, level, data);
    }

    private void Break(in SegmentContact c, GameObject other, float v, int mode, IRagdollLevel? level, GameData data)
    {
        var cs = characterScript;
        // Must come before the segment is detached below: ActivateBone checks the tag of the root,
        // which is no longer the figure's after that.
        ActivateBone(0.5f);
        if (data.BreakBoneAchiev < data.BreakBoneTotal) data.BreakBoneAchiev += 1;
        ImpactFeel.BoneBroke(World, v);
        if (canPlayBoneCrack)
        {
            canPlayBoneCrack = false;
            soundController?.PlayBoneCrack(1f);
            soundController?.GetHit(0.3f);
            Schedule(nameof(TurnOnBoneCrackingSound), 5f, _turnOnBoneCrackingSound ??= TurnOnBoneCrackingSound);
            SlowMotion();
        }

        bool comesOff = true;
        if (mode == GameModes.Dismount)
        {
            if (level != null) level.canBounce = true;
            // With the default limits, a Dismount hit on a leg at speed 50 passes 20 and breaks
            // the bone, but the hinge holds; at 100 it comes off. In the other modes each break
            // takes the limb off.
            comesOff = v >= limbSeparateVelocityDismount;
        }
        if (comesOff && hinge != null)
        {
            hinge.Enabled = false;
            if (rigidbody2D != null)
            {
                rigidbody2D.AddForce(-5f * c.Point, ForceMode.Force);
                // Lifts the constraints the body had as part of the figure, so the loose limb can
                // move and turn freely.
                rigidbody2D.Constraints = RigidbodyConstraints.None;
            }
        }

        // Skipped if Crack has already killed the enemy with this hit, so the death is reported
        // once. A break caused by something outside the player's figure does not kill here.
        if (isEnemy && cs != null && !cs.isDead && RootTagged(other, "Player"))
        {
            if (!cs.isLimitReset)
            {
                cs.TurnCanResetLimitsOn();
                cs.ResetJointLimits();
            }
            cs.isDead = true;
            level?.EnemyKilled(cs);
        }

        // Keeps the segment where it is in the world. characterScript still points to the former
        // owner, so IsOwnersHead goes on working.
        Transform.SetParent(null, worldPositionStays: true);
        var normal = Interface?.physicMaterialNormal;
        if (rigidbody2D != null && normal != null) rigidbody2D.Material = normal;
        if (IsOwnersHead && rigidbody2D != null) rigidbody2D.GravityScale = 1f;
        // When either upper trunk segment breaks, the lower body is given the normal surface too.
        if (!isEnemy && cs != null && (GameObject == cs.bodyParts.bodyUpper1 || GameObject == cs.bodyParts.bodyUpper2) && normal != null)
        {
            var lower = cs.bodyParts.bodyLower?.GetComponent<Rigidbody>();
            if (lower != null) lower.Material = normal;
        }
        _scratch.Clear();
        // Hands are looked for in the whole detached branch, inactive ones included, so that
        // nothing on the loose limb can go on holding a rope.
        GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var comp in _scratch)
            if (comp is IGrabbingHand) comp.Enabled = false;
        _scratch.Clear();

        if (!isEnemy)
        {
            // The head is recognised here by its object's name, not by IsOwnersHead. Testing
            // isPlayerDead makes the failure panel scheduled once; a head broken in Dismount or
            // after death earns the normal points instead.
            if (Name.Contains("head", StringComparison.OrdinalIgnoreCase) && level != null && !level.isPlayerDead && mode != GameModes.Dismount)
            {
                var rb = level.temp_rb;
                if (rb != null && !rb.IsDestroyed) rb.FreezeRotation = true;
                level.isPlayerDead = true;
                CharacterScript.StopFlagAnimation();
                Schedule(nameof(ShowLevelNotClearPanel), 2f, _showLevelNotClearPanel ??= ShowLevelNotClearPanel);
                soundController?.pickup(1f);
                data.BonesBreakPoints += data.HeadBoneBreakPoints;
            }
            else data.BonesBreakPoints += data.NormalBoneBreakPoints;
        }
    }

    /// <summary>An enemy killed by a crack: limits restored, its knock-out effect switched on, reported.</summary>
    private void EnemyDeath()
    {
        // Does not test isDead itself; both callers in Crack do so first.
        var cs = characterScript;
        if (cs == null) return;
        if (!cs.isLimitReset)
        {
            cs.TurnCanResetLimitsOn();
            cs.ResetJointLimits();
        }
        var effect = GameObject.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        if (effect != null)
        {
            effect.GameObject.SetActive(true);
            effect.Play();
        }
        // Set before the report, so the level receives an enemy already marked dead.
        cs.isDead = true;
        Level?.EnemyKilled(cs);
    }

    /// <summary>A contact that goes on: spin damping, and smoke while dragged over the ground.</summary>
    public void ContactContinued(in SegmentContact c)
    {
        DampSpin();
        // Uses the body's own speed rather than the contact's, and starts a puff at most every
        // half second.
        if (dragParticle != null && canPlayDirtSmoke && rigidbody2D != null && rigidbody2D.Speed > 1f && !c.Other.CompareTag("cart"))
        {
            canPlayDirtSmoke = false;
            dragParticle.Transform.Position = At(c);
            dragParticle.Play();
            Schedule(nameof(TurnSmokeOffAfter), 0.5f, _turnSmokeOffAfter ??= TurnSmokeOffAfter);
        }
    }

    /// <summary>A contact ended: Dismount ground tracking, and the dust stops.</summary>
    public void ContactEnded()
    {
        // Testing inAir pairs this report with the one in ContactBegan: a segment that never
        // reported ground does not report leaving it.
        if (GameData.Instance.GameMode == GameModes.Dismount && !isEnemy && !inAir)
        {
            inAir = true;
            characterScript?.ColliderExitGround();
        }
        if (dustParticle != null && dustParticle.IsPlaying) dustParticle.Stop();
    }

    /// <summary>A curled stickman passing through a glass beam's trigger breaks it up.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var cs = characterScript;
        if (!RootTagged("Player") || cs == null || cs.stuntPerforming != 1 || !other.CompareTag("Glass")) return;
        var parentCollider = other.Transform.Parent?.GameObject.GetComponent<Collider>();
        if (parentCollider != null) parentCollider.Enabled = false;
        // A pane with a body is already loose, so it is not broken up a second time. The parent's
        // collider has been switched off by then either way.
        if (other.GetComponent<Rigidbody>() != null) return;
        other.GameObject.AddComponent<Rigidbody>(rb => rb.Interpolation = true);
        // Makes the loosened pane solid, so later touches arrive as collisions instead of
        // triggers.
        other.IsTrigger = false;
        soundController?.PlayGlassBreakSound();
        SlowMotion();
        // A pane that can burst does so now that it is loose.
        other.GetComponent<IShatterable>()?.Shatter();
    }

    private void DampSpin()
    {
        var rb = rigidbody2D;
        if (rb == null || rb.IsDestroyed || rb.BodyType != RigidbodyType.Dynamic) return;
        // Multiplying by the inertia cancels the segment's mass and shape: the slowing depends
        // only on the current spin, so light hands and heavy trunks lose it at the same rate.
        rb.AddTorque(-(rb.AngularVelocity * rb.Inertia), ForceMode.Force);
    }

    // ---- Dismount head: forward push and flips ----

    protected override void FixedUpdate()
    {
        if (GameData.Instance.GameMode != GameModes.Dismount || !IsOwnersHead) return;
        // A missing level counts as not launched, so neither pushes nor flips happen without one.
        if (!(Level?.jumped ?? false)) return;
        // An armed push waits until the head's angle reads zero whole degrees. The flag is cleared
        // before the push, and AddForce schedules its return.
        if (canAddForce && FlipRules.WholeDegrees(Transform.Rotation) == 0)
        {
            canAddForce = false;
            AddForce();
        }
        CheckFlip();
    }

    /// <summary>Pushes the head along +x and re-arms the push two seconds later.</summary>
    public void AddForce()
    {
        Schedule(nameof(TurnOnAddFroce), 2f, _turnOnAddFroce ??= TurnOnAddFroce);
        rigidbody2D?.AddForce(new Vector2(200f, 0f), ForceMode.Force);
    }

    /// <summary>Advances the flip cycle by the head's angle; a completed flip is counted and shown.</summary>
    public void CheckFlip()
    {
        // Step keeps its progress in the two fields passed by reference, so they must survive from
        // one physics step to the next and belong to this segment alone.
        if (FlipRules.Step(ref lastRotation, ref flipCycle, FlipRules.WholeDegrees(Transform.Rotation)))
        {
            Level?.FlipsCount();
            Interface?.ShowFlipPopup();
        }
    }

    // ---- bones and counters ----

    /// <summary>Counts one broken bone and shows the broken-bone graphic for <paramref name="_turnOffAfter"/> seconds.</summary>
    public void ActivateBone(float _turnOffAfter)
    {
        bone?.SetActive(true);
        // The totals rise before the root check, so enemies' bones count here as well; only the
        // tallies below are limited to the player's figure, or to a vehicle's riders in Dismount.
        boneBeaking += 1;
        boneBreakCash += 5;
        Schedule(nameof(TurnBoneOff), _turnOffAfter, _turnBoneOff ??= TurnBoneOff);

        var data = GameData.Instance;
        if (!(RootTagged("Player") || (RootTagged("vehicle") && data.GameMode == GameModes.Dismount))) return;
        var ui = Interface;
        switch (partsBreakDown)
        {
            case PartsBreakDown.Head:
                ui?.ShowHeadPopup();
                // Comes on top of the 5 above, so a player's head brings 15.
                boneBreakCash += 10;
                data.ScoreTotal += 100;
                // The flag is raised by a break that finds the tally already full, not by the one
                // that fills it: with a total of 3, the fourth break raises it.
                if (data.HeadBreakAchiev < data.HeadBreakTotal) data.HeadBreakAchiev += 1;
                else FlagAchievement(ui);
                break;
            case PartsBreakDown.Spine:
                if (data.SpineBReakAchiev < data.SpineBReakTotal) data.SpineBReakAchiev += 1;
                else FlagAchievement(ui);
                break;
            case PartsBreakDown.Leg:
            {
                // Both states are read before either tally changes. With limbs at 8 of 20 and legs
                // at 5 of 5, a broken leg makes limbs 9, leaves legs at 5 and raises the flag.
                // Once the limbs are full, the leg tally stops as well.
                bool limbsFull = data.LimpsBreakAchiev >= data.LimbsBreakTotal;
                bool legsFull = data.LegsBreakAchiev >= data.LegsBreakTotal;
                if (!limbsFull)
                {
                    data.LimpsBreakAchiev += 1;
                    if (!legsFull) data.LegsBreakAchiev += 1;
                }
                if (limbsFull || legsFull) FlagAchievement(ui);
                break;
            }
            case PartsBreakDown.Arm:
            {
                // Arms follow the same rule as legs and fill the same limb tally.
                bool limbsFull = data.LimpsBreakAchiev >= data.LimbsBreakTotal;
                bool armsFull = data.ArmBreakAchiev >= data.ArmsBreakTotal;
                if (!limbsFull)
                {
                    data.LimpsBreakAchiev += 1;
                    if (!armsFull) data.ArmBreakAchiev += 1;
                }
                if (limbsFull || armsFull) FlagAchievement(ui);
                break;
            }
        }
    }

    private static void FlagAchievement(IRagdollInterface? ui)
    {
        if (ui != null) ui.AchievemnetCheck = true;
    }

    /// <summary>Shows the interface's tutorial achievement panel; meant to be bound to a control.</summary>
    public void RemaingAchievement() => Interface?.ShowTutorialAchievement();

    public void TurnOnHitSound()
    {
        canPlaySound = true;
        // Exactly 100 marks blood still held back. A count that has run from 0 to 10 is left
        // alone, so the bursts do not start over.
        if (!isEnemy && bloodCounter == 100) bloodCounter = 0;
    }

    public void TurnBoneOff() => bone?.SetActive(false);
    public void TurnOnBoneCrackingSound() => canPlayBoneCrack = true;
    public void TurnSmokeOffAfter() => canPlayDirtSmoke = true;
    public void TurnOnAddFroce() => canAddForce = true;

    /// <summary>Ends the level as failed, once.</summary>
    public void ShowLevelNotClearPanel() => CharacterScript.EndLevelAsFailed(World, Level, Interface);

    // ---- helpers ----

    /// <summary>This segment is its owner's head.</summary>
    public bool IsOwnersHead => characterScript != null && characterScript.bodyParts.head == GameObject;

    private bool RootTagged(string tag) => Transform.Root.GameObject.CompareTag(tag);

    private static bool RootTagged(GameObject go, string tag) => go.Transform.Root.GameObject.CompareTag(tag);

    /// <summary>
    /// Alpha is not compared, so a faded red or black sprite still counts as marked.
    /// </summary>
    private static bool IsRedOrBlack(Color c) => (c.R == 255 && c.G == 0 && c.B == 0) || (c.R == 0 && c.G == 0 && c.B == 0);

    /// <summary>
    /// Without a contact point, the effects appear at the segment's own position.
    /// </summary>
    private Vector3 At(in SegmentContact c) => c.HasPoint ? new Vector3(c.Point, 0f) : Transform.Position;

    private void SlowMotion()
    {
        var time = _time.Get(World);
        if (time == null) return;
        time.DoSlowMotion();
        time.ZoomInOutShort();
    }
}
