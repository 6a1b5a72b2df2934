using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The controller on the root of every stickman ragdoll, the player's and each enemy's. It
/// dresses the body in a skin, keeps and restores the rest limits of the joints, drives the
/// joints into a stunt's pose, carries out the three hazard deaths, and keeps the air clock.
/// </summary>
public sealed class CharacterScript : Component
{
    /// <summary>Tween identifier of the SOLDIER stunt's turn of the body.</summary>
    public const int SoldierTurnTweenId = 10;
    public const float StuntMotorSpeed = 100f;
    public const float StuntMotorTorque = 200f;

    /// <summary>Joint groups a stunt drives, in the order it drives them; "trunk" stands for both trunk joints.</summary>
    private static readonly string[] StuntGroups =
    {
        "head", "trunk", "armUpperFar", "armLowerFar", "armUpperClose", "armLowerClose",
        "legUpperFar", "legLowerFar", "legUpperClose", "legLowerClose",
    };

    /// <summary>Joints whose limits a stunt narrows and the rest record restores.</summary>
    private static readonly string[] LimitParts =
    {
        "head", "bodyUpper1", "bodyUpper2", "armUpperFar", "armLowerFar", "armUpperClose", "armLowerClose",
        "legUpperFar", "legLowerFar", "legUpperClose", "legLowerClose",
    };

    /// <summary>The fourteen sprite-carrying parts in the order their sprites are listed.</summary>
    private static readonly string[] SpriteParts =
    {
        "head", "bodyUpper1", "bodyUpper2", "bodyLower", "armUpperFar", "armLowerFar", "armUpperClose", "armLowerClose",
        "legUpperFar", "legLowerFar", "legUpperClose", "legLowerClose", "footFar", "footClose",
    };

    private static readonly Color Cyan = new(0, 255, 255);

    public CharacterParts bodyParts = new();
    public HingeJoint? joint_rightToAttach;
    public HingeJoint? joint_leftToAttach;
    public GameObject? brokenHeartAnimation;
    public Rigidbody? ropeToGrab;
    public CharacterSkins? characterSkins;
    public GameObject? instructionArrow;
    public Stunt[] allStunts = Array.Empty<Stunt>();
    public ParticleEffect? fire;
    public float currentTimeInAir;
    public Rigidbody[] allRigidbodies = Array.Empty<Rigidbody>();
    public List<SpriteRenderer> spriteRenderers = new();
    public bool canResetLimit;
    public bool isEnemy;
    public bool canScreamAgain = true;
    public bool beingElectrocuted;
    public bool isLimitReset;
    public bool isDead;
    public int stuntPerforming;
    public bool canDoStunt = true;
    public int numberOfPartsRed;
    public hurtStick[] hurtSticks = Array.Empty<hurtStick>();
    /// <summary>Enemy look chosen for the level, 0 while none is; the interface clears it when the player moves on.</summary>
    public static int _assaginedSkin;

    private Link<IRagdollLevel> _level;
    private Link<IRagdollTime> _time;
    private Link<IRagdollSound> _sound;
    private Link<IRagdollInterface> _ui;
    private Routine? _fixAngleLimits;
    private readonly List<HingeJoint> _scratchHinges = new();

    public hurtStick[] _hurtSticks => hurtSticks;
    public Rigidbody[] AllRigidbodies => allRigidbodies;

    internal IRagdollLevel? Level => _level.Get(World);
    internal IRagdollTime? TimeControl => _time.Get(World);
    internal IRagdollSound? Sound => _sound.Get(World);
    internal IRagdollInterface? Interface => _ui.Get(World);

    protected override void Start()
    {
        if (CompareTag("enemy"))
        {
            isEnemy = true;
            allRigidbodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
            AssignSkinToEnemy();
        }
        // Room for every joint now: the first joint reset comes on an impact mid-flight.
        _scratchHinges.EnsureCapacity(GameObject.GetComponentsInChildren<HingeJoint>(includeInactive: true).Length);
        spriteRenderers.Clear();
        foreach (var name in SpriteParts)
        {
            var sr = bodyParts[name]?.GetComponent<SpriteRenderer>();
            if (sr != null) spriteRenderers.Add(sr);
        }
        Schedule(nameof(TurnCanResetLimitsOn), 0.5f, TurnCanResetLimitsOn);
    }

    protected override void Update()
    {
        if (currentTimeInAir != 0f) currentTimeInAir += Clock.DeltaTime;
    }

    // ---- skins ----

    /// <summary>Prepares the player's ragdoll and dresses it, and the running figure when given, in the chosen character's skin.</summary>
    public void ReadyCharacter(CharacterParts? _runningStickman)
    {
        var level = Level;
        if (level != null) level.canBounce = false;
        allRigidbodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        hurtSticks = GameObject.GetComponentsInChildren<hurtStick>(includeInactive: true);
        var sprites = characterSkins?.ForCharacter(GameData.Instance.Character);
        if (sprites == null) return;
        AssignSkinPlayer(bodyParts, sprites);
        if (_runningStickman != null) AssignSkinPlayer(_runningStickman, sprites);
    }

    public void AssignSkinPlayer(CharacterParts parts, CharacterSprites sprites) => ApplySkin(parts, sprites);

    public void AssignSkinEnemy(CharacterParts parts, CharacterSprites sprites) => ApplySkin(parts, sprites);

    /// <summary>Dresses an enemy in the look drawn for the level; every enemy of a level shares it.</summary>
    public void AssignSkinToEnemy()
    {
        if (_assaginedSkin == 0) _assaginedSkin = World.Random.Range(1, 5);
        var sprites = characterSkins?.ForEnemyLook(_assaginedSkin);
        if (sprites != null) AssignSkinEnemy(bodyParts, sprites);
    }

    private static void ApplySkin(CharacterParts parts, CharacterSprites sprites)
    {
        for (int i = 1; i < CharacterParts.Names.Length; i++)
        {
            string name = CharacterParts.Names[i];
            var sr = parts[name]?.GetComponent<SpriteRenderer>();
            var sprite = sprites.ForPart(name);
            if (sr != null && sprite != null) sr.Sprite = sprite;
        }
    }

    // ---- joints and stunts ----

    public void TurnCanResetLimitsOn() => canResetLimit = true;

    /// <summary>Ends any stunt and gives the joints their rest limits back.</summary>
    public void ResetJointLimits()
    {
        if (canResetLimit)
        {
            isLimitReset = true;
            var ui = Interface;
            if (ui != null) ui.ButtonPerformStuntActiveStatus = false;
            if (allStunts.Length > 0)
            {
                var rest = allStunts[0];
                foreach (var name in LimitParts)
                {
                    var hinge = HingeOf(name);
                    if (hinge == null) continue;
                    var pair = rest.ForPart(name)!.Value;
                    // An enemy is built mirrored, so its joints turn the other way: the player's
                    // range with both signs flipped, ordered lower first so the joint stays free
                    // inside it (given upper-first the solver would pin it at the flipped lower).
                    hinge.Limits = isEnemy ? new JointLimits(-pair.Y, -pair.X) : new JointLimits(pair.X, pair.Y);
                }
            }
            if (Level?.attachedToRope == true)
            {
                SetLimits("armUpperFar", -180f, -180f);
                SetLimits("armUpperClose", -180f, -180f);
                SetLimits("armLowerFar", 0f, 0f);
                SetLimits("armLowerClose", 0f, 0f);
                SetLimits("legUpperFar", 0f, 0f);
                SetLimits("legUpperClose", 0f, 0f);
            }
            else canDoStunt = false;
        }

        stuntPerforming = 0;
        World.Tweens.Kill(SoldierTurnTweenId);
        if (_fixAngleLimits != null) { _fixAngleLimits.Stop(); _fixAngleLimits = null; }
        _scratchHinges.Clear();
        GameObject.GetComponentsInChildren(_scratchHinges);
        foreach (var h in _scratchHinges) h.UseMotor = false;
        _scratchHinges.Clear();
        bool selected = GameData.Instance.SelectedObject != 0;
        foreach (var rb in allRigidbodies)
        {
            if (rb == null || rb.IsDestroyed) continue;
            rb.FreezeRotation = false;
            rb.IsKinematic = false;
            if (selected) rb.Simulated = true;
        }
    }

    /// <summary>True when the joint has more room towards its upper limit than towards its lower one.</summary>
    public bool ShouldRotateClockwise(float _currentAngle, Vector2 _limits) =>
        MathF.Abs(_limits.Y - _currentAngle) > MathF.Abs(_limits.X - _currentAngle);

    /// <summary>Starts the stunt selected in the profile.</summary>
    public void PerformStunt()
    {
        int s = GameData.Instance.SelectedStunt;
        if (s == stuntPerforming || !canDoStunt) return;
        stuntPerforming = s;
        var level = Level;
        if (level != null) level.canFly = false;
        var material = Interface?.physicMaterialForStunts;
        if (material != null) { material.Friction = 0.2f; material.Bounciness = 0f; }

        switch (s)
        {
            case 1: Tune(material, 0.1f, 0.2f); break;
            case 2: Tune(material, 0.02f, 0.3f); break;
            case 3:
                Tune(material, 0.2f, 0.3f);
                if (level != null) level.canFly = true;
                break;
            case 4: Tune(material, 0.1f, 0.1f); break;
            case 5:
                Tune(material, 0.2f, GameData.Instance.JumpPowerMultiplier >= 0.5f ? 1f : 3f);
                if (level != null) level.canBounce = true;
                foreach (var rb in allRigidbodies) if (rb != null && !rb.IsDestroyed) rb.GravityScale = 0.5f;
                break;
            default: return;
        }
        if (s >= allStunts.Length) return;
        if (s < GameData.Instance.StuntNames.Length) Log.Info($"Stunt {GameData.Instance.StuntNames[s]} struck");

        var rest = allStunts[0];
        var target = allStunts[s];
        foreach (var group in StuntGroups)
        {
            bool trunk = group == "trunk";
            var restPair = trunk ? rest.JL_body : rest.ForPart(group)!.Value;
            float t = trunk ? target.JL_body.X : target.ForPart(group)!.Value.X;
            // The trunk goes by the head joint's angle, not its own.
            var angleJoint = HingeOf(trunk ? "head" : group);
            float a = angleJoint?.JointAngle ?? 0f;
            var limits = new JointLimits(restPair.X, restPair.Y);
            float speed;
            if (ShouldRotateClockwise(a, restPair)) { limits = limits with { Upper = t }; speed = StuntMotorSpeed; }
            else { limits = limits with { Lower = t }; speed = -StuntMotorSpeed; }
            if (trunk)
            {
                DriveJoint(HingeOf("bodyUpper1"), limits, speed, switchOn: false);
                DriveJoint(HingeOf("bodyUpper2"), limits, speed, switchOn: false);
            }
            else DriveJoint(HingeOf(group), limits, speed, switchOn: true);
        }

        if (material != null)
            foreach (var rb in allRigidbodies) if (rb != null && !rb.IsDestroyed) rb.Material = material;

        if (_fixAngleLimits != null) _fixAngleLimits.Stop();
        _fixAngleLimits = StartRoutine(FixAngleLimits(target));
    }

    private static void Tune(PhysicsMaterial? material, float friction, float bounciness)
    {
        if (material == null) return;
        material.Friction = friction;
        material.Bounciness = bounciness;
    }

    private static void DriveJoint(HingeJoint? hinge, JointLimits limits, float speed, bool switchOn)
    {
        if (hinge == null) return;
        hinge.Limits = limits;
        hinge.Motor = new JointMotor(speed, StuntMotorTorque);
        if (switchOn) hinge.UseMotor = true;
    }

    /// <summary>The delayed second half of a stunt: narrows the limits onto the pose and lets the motors go.</summary>
    public IEnumerator<Wait> FixAngleLimits(Stunt _stunt)
    {
        yield return stuntPerforming == 4 ? WaitOneSecond : WaitStuntHold;
        foreach (var name in LimitParts)
        {
            var hinge = HingeOf(name);
            if (hinge == null) continue;
            float t = _stunt.ForPart(name)!.Value.X;
            var lim = hinge.Limits;
            // After a clockwise start this leaves the lower limit 5° above the upper one, as
            // designed: the solver then holds the joint just above the target.
            lim = lim.Lower != t ? lim with { Lower = t + 5f } : lim with { Upper = t + 5f };
            hinge.Limits = lim;
            hinge.UseMotor = false;
        }

        if (stuntPerforming == 4)
        {
            var main = bodyParts.main;
            if (main != null)
            {
                var mainTransform = main.Transform;
                var turn = mainTransform.TweenRotation(90f, 1f);
                turn.SetId(SoldierTurnTweenId);
                turn.OnStart(() =>
                {
                    FreezeRotation(bodyParts.footFar);
                    FreezeRotation(bodyParts.footClose);
                });
                turn.OnComplete(() =>
                {
                    var rb = Level?.temp_rb;
                    if (rb != null && !rb.IsDestroyed) rb.Velocity += new Vector2(100f, 20f);
                });
            }
        }
        else if (stuntPerforming == 2)
        {
            canResetLimit = false;
        }
        _fixAngleLimits = null;
    }

    private static readonly Wait WaitOneSecond = Wait.ForSeconds(1f);
    private static readonly Wait WaitStuntHold = Wait.ForSeconds(1.5f);

    private static void FreezeRotation(GameObject? part)
    {
        var rb = part?.GetComponent<Rigidbody>();
        if (rb != null) rb.FreezeRotation = true;
    }

    private HingeJoint? HingeOf(string partName) => bodyParts[partName]?.GetComponent<HingeJoint>();

    private void SetLimits(string partName, float lower, float upper)
    {
        var hinge = HingeOf(partName);
        if (hinge != null) hinge.Limits = new JointLimits(lower, upper);
    }

    // ---- hazard deaths ----

    /// <summary>Set on fire: flames, a scream, and the figure chars to black.</summary>
    public void Burn()
    {
        if (canScreamAgain)
        {
            canScreamAgain = false;
            Schedule(nameof(TurnOnCanScreamAgain), 3f, TurnOnCanScreamAgain);
            Sound?.PlayBurningSound(0.5f);
            Schedule(nameof(PlayScreamingSound), 0.5f, PlayScreamingSound);
        }
        if (!isDead)
        {
            isDead = true;
            fire?.Play(withChildren: true);
            if (isEnemy)
            {
                ResetEnemyLimitsForDeath();
                Level?.EnemyKilled(this);
            }
            else SlowMotion();
        }
        FadeSprites(Color.Black, 2.5f, 3f, null);
        if (!isEnemy) ScheduleDeath(LevelFailReason.Burnt);
    }

    /// <summary>Dropped in acid: a splash, a scream, and the figure turns cyan.</summary>
    public void InAcid()
    {
        if (fire != null && fire.IsPlaying) fire.Stop(withChildren: true);
        if (!isDead)
        {
            isDead = true;
            Sound?.PlayWaterSplashSound(1f);
            Schedule(nameof(PlayScreamingSound), 0.5f, PlayScreamingSound);
            if (isEnemy)
            {
                ResetEnemyLimitsForDeath();
                Level?.EnemyKilled(this);
            }
            else SlowMotion();
        }
        FadeSprites(Cyan, 2.5f, 3f, null);
        if (!isEnemy) ScheduleDeath(LevelFailReason.Dissolved);
    }

    /// <summary>Caught in a current: the figure hangs stiff, shakes, flashes its bones and blackens.</summary>
    public void Electrocute()
    {
        if (beingElectrocuted) return;
        beingElectrocuted = true;
        if (!isLimitReset)
        {
            canResetLimit = true;
            ResetJointLimits();
        }
        var lower = bodyParts.bodyLower?.GetComponent<Rigidbody>();
        if (lower != null) lower.IsKinematic = true;
        foreach (var rb in allRigidbodies)
        {
            if (rb == null || rb.IsDestroyed) continue;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        foreach (var segment in hurtSticks)
            if (segment != null && !segment.IsDestroyed) segment.ActivateBone(2f);
        Transform.ShakeRotation(2f, 10f, 30, 90f, fadeOut: true);
        Sound?.PlayHighVoltageSound(0.5f);
        if (!isEnemy) TimeControl?.ZoomInOutShort();
        FadeSprites(Color.Black, 2f, 2f, ElectrocutionFaded);
        if (!isEnemy) ScheduleDeath(LevelFailReason.Electrocuted);
    }

    private void ElectrocutionFaded()
    {
        var lower = bodyParts.bodyLower?.GetComponent<Rigidbody>();
        if (lower != null && !lower.IsDestroyed) lower.IsKinematic = false;
        if (isEnemy && !isDead)
        {
            isDead = true;
            Level?.EnemyKilled(this);
        }
        beingElectrocuted = false;
    }

    private void ResetEnemyLimitsForDeath()
    {
        canResetLimit = true;
        if (!isLimitReset) ResetJointLimits();
    }

    private void FadeSprites(Color to, float minSeconds, float maxSeconds, Action? onEach)
    {
        foreach (var sr in spriteRenderers)
        {
            if (sr == null || sr.IsDestroyed) continue;
            float duration = minSeconds == maxSeconds ? minSeconds : World.Random.Range(minSeconds, maxSeconds);
            var tween = sr.TweenColor(to, duration).SetEase(Ease.Linear);
            if (onEach != null) tween.OnComplete(onEach);
        }
    }

    private LevelFailReason hazardDeath;

    private void ScheduleDeath(LevelFailReason cause)
    {
        if (hazardDeath == LevelFailReason.None) hazardDeath = cause;
        Schedule(nameof(PlayerDead), 3f, PlayerDead);
    }

    /// <summary>A hazard death ends a Parkour level from here; the other modes leave it to their rules.</summary>
    public void PlayerDead()
    {
        if (GameData.Instance.GameMode != GameModes.Parkour) return;
        var level = Level;
        if (level == null || level.isPlayerDead) return;
        // The hazard names the failure before the death itself would call it a broken head.
        level.ClaimFailure(hazardDeath);
        level.isPlayerDead = true;
        var rb = level.temp_rb;
        if (rb != null && !rb.IsDestroyed) rb.FreezeRotation = true;
        StopFlagAnimation();
        Schedule(nameof(ShowLevelNotClearPanel), 2f, ShowLevelNotClearPanel);
    }

    public void ShowLevelNotClearPanel() => EndLevelAsFailed(World, Level, Interface);

    internal static void EndLevelAsFailed(World world, IRagdollLevel? level, IRagdollInterface? ui)
    {
        var data = GameData.Instance;
        if (data.GameOver) return;
        // The stage may have been won first (the last kill, the flag): then the death changes nothing.
        if (level != null && !level.ClaimFailure(LevelFailReason.None)) return;
        level?.LevelEnd();
        level?.StopCameraFollowing();
        data.GameOver = true;
        ui?.ShowLevelFailed();
        _ = world;
    }

    internal static void StopFlagAnimation()
    {
        if (GameData.Instance.FlagAnimation is { IsDestroyed: false } flag) flag.Kill();
    }

    public void PlayScreamingSound() => Sound?.PlayScreamingSound(0.4f);

    public void TurnOnCanScreamAgain() => canScreamAgain = true;

    internal void SlowMotion()
    {
        var time = TimeControl;
        if (time == null) return;
        time.DoSlowMotion();
        time.ZoomInOutShort();
    }

    // ---- air time ----

    /// <summary>A segment left the ground; once every segment is off it, the air clock starts.</summary>
    public void ColliderExitGround()
    {
        foreach (var s in hurtSticks)
            if (s != null && !s.IsDestroyed && !s.inAir) return;
        if (currentTimeInAir != 0f) return;
        if (allRigidbodies.Length > 0 && allRigidbodies[0] != null && allRigidbodies[0].GravityScale != 1f)
            foreach (var rb in allRigidbodies) if (rb != null && !rb.IsDestroyed) rb.GravityScale = 1f;
        currentTimeInAir += Clock.DeltaTime;
    }

    /// <summary>A segment touched something: a flight of more than 0.2 s counts towards the air time.</summary>
    public void ColliderEnterGround()
    {
        if (currentTimeInAir > 0.2f)
        {
            var level = Level;
            if (level != null)
            {
                level.totalTimeInAir += currentTimeInAir;
                level.AirTimeCount();
            }
        }
        currentTimeInAir = 0f;
    }
}
