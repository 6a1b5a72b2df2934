using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Runs the sandbox: stands in as the stickman's level, clock and interface so cracks,
/// breaks, slow motion and stunts all show, and maps keys to the things worth tuning.
/// Space launches along the aim (Up/Down turn it, Left/Right change the speed), 0-5 pick and
/// perform a stunt, K cycles the ten looks, M switches the mode rules, D drops the figure from 10 m, E adds an enemy at
/// the wall, B burns, A dips in acid, Z electrocutes, R starts over.
/// </summary>
public sealed class SandboxController : Component, IRagdollLevel, IRagdollTime, IRagdollInterface
{
    private static readonly Vector3 StartPosition = new(0f, 1.06f, 0f);

    public Camera? Camera;
    /// <summary>The interactive yard; off for the still picture layouts.</summary>
    public bool Playground;

    public float launchAngle = 20f;
    public float launchSpeed = 137f;
    public int look;
    /// <summary>Seconds after start at which the figure launches by itself; negative waits for the key.</summary>
    public float autoLaunchAfter = -1f;
    /// <summary>When set, the figure starts in flight with its near hand here, at <see cref="catchVelocity"/>: the rope and hook pictures.</summary>
    public Vector2? catchAt;
    public Vector2 catchVelocity;

    private GameObject? _man;
    private CharacterScript? _cs;
    private WorldText? _hud;
    private string _message = "";
    private float _baseSize;
    private readonly List<GameObject> _enemies = new();

    public bool jumped { get; private set; }
    public bool canBounce { get; set; }
    public bool canFly { get; set; }
    public bool attachedToRope => _cs != null && GrabbingHands.AnyHolding(_cs);
    public bool isPlayerDead { get; set; }
    public bool isTutorial => false;
    public Rigidbody? temp_rb => _cs?.bodyParts.main?.GetComponent<Rigidbody>();
    public int dismountCash { get; set; }
    public float totalTimeInAir { get; set; }
    /// <summary>The still layouts place their figures themselves.</summary>
    public Vector3? StartPoint => Playground ? StartPosition : null;
    public event Action? OnJump;

    public PhysicsMaterial? physicMaterialNormal { get; } = new(0.4f, 0f, "sandbox normal");
    public PhysicsMaterial? physicMaterialForStunts { get; } = new(0.2f, 0f, "sandbox stunts");
    public bool ButtonPerformStuntActiveStatus { set { } }
    public bool AchievemnetCheck { set { } }

    protected override void Start()
    {
        if (Camera != null) _baseSize = Camera.OrthographicSize;
        if (!Playground) return;
        if (Camera != null)
        {
            var hud = World.CreateObject("Sandbox HUD", Camera.Transform);
            hud.Transform.LocalPosition = new Vector3(-10.8f, 5.9f, 10f);
            _hud = hud.AddComponent<WorldText>(t => { t.FontSize = 0.3f; t.Alignment = WorldTextAlignment.Left; t.Color = new Color(25, 32, 40); t.OrderInLayer = 90; });
        }
        Respawn(StartPosition);
        if (catchAt is Vector2 at && _man != null && _cs != null)
        {
            var hand = _cs.bodyParts.armLowerClose?.GetComponentInChildren<Attach>(true);
            if (hand != null) _man.Transform.Position += new Vector3(at - hand.Transform.Position2, 0f);
            jumped = true;
            Schedule(nameof(GiveCatchVelocity), 0.02f, GiveCatchVelocity);
        }
        if (autoLaunchAfter >= 0f)
        {
            launchSpeed = 170f;
            launchAngle = 20f;
            Schedule(nameof(Launch), autoLaunchAfter, Launch);
        }
    }

    public void GiveCatchVelocity()
    {
        if (_cs == null) return;
        foreach (var rb in _cs.allRigidbodies)
            if (rb != null && !rb.IsDestroyed && rb.BodyType == RigidbodyType.Dynamic) rb.Velocity = catchVelocity;
    }

    private void Respawn(Vector3 at)
    {
        if (_man != null) World.Destroy(_man);
        DestroyDetachedLimbs();
        jumped = false;
        isPlayerDead = false;
        canBounce = canFly = false;
        World.Clock.TimeScale = 1f;
        var data = GameData.Instance;
        data.GameOver = false;
        data.IsLevelComplete = false;
        data.BonesBreakPoints = 0;
        _man = StickmanBuilder.BuildRagdoll(World, StickmanKind.Player);
        _man.Transform.Position = at;
        _cs = _man.GetComponent<CharacterScript>()!;
        _cs.ReadyCharacter(null);
        ApplyLook();
        _message = "";
    }

    private void DestroyDetachedLimbs()
    {
        // A limb that came off is a root of its own; gather them before the next figure is built.
        foreach (var root in World.Roots)
            if (root.GetComponent<hurtStick>() != null) World.Destroy(root);
    }

    private void ApplyLook()
    {
        if (_cs?.characterSkins == null) return;
        var set = _cs.characterSkins[CharacterSkins.Names[look]];
        if (set != null) _cs.AssignSkinPlayer(_cs.bodyParts, set);
    }

    public void Launch()
    {
        if (_cs == null || jumped) return;
        var main = temp_rb;
        if (main == null) return;
        float a = MathHelper.ToRadians(launchAngle);
        main.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * launchSpeed;
        main.FreezeRotation = true;
        jumped = true;
        OnJump?.Invoke();
        _cs.ColliderExitGround();
        if (GameData.Instance.SelectedStunt != 0) _cs.PerformStunt();
    }

    protected override void Update()
    {
        if (!Playground) return;
        var input = World.Input;
        if (input.WasKeyPressed(Keys.Space)) Launch();
        if (input.IsKeyHeld(Keys.Up)) launchAngle = MathF.Min(80f, launchAngle + 40f * Clock.UnscaledDeltaTime);
        if (input.IsKeyHeld(Keys.Down)) launchAngle = MathF.Max(-20f, launchAngle - 40f * Clock.UnscaledDeltaTime);
        if (input.WasKeyPressed(Keys.Right)) launchSpeed = MathF.Min(447f, launchSpeed + 25f);
        if (input.WasKeyPressed(Keys.Left)) launchSpeed = MathF.Max(25f, launchSpeed - 25f);
        for (int s = 0; s <= 5; s++)
            if (input.WasKeyPressed(Keys.D0 + s))
            {
                GameData.Instance.SelectedStunt = s;
                if (jumped) _cs?.PerformStunt();
            }
        if (input.WasKeyPressed(Keys.K)) { look = (look + 1) % CharacterSkins.Names.Length; ApplyLook(); }
        // The rules follow the profile's mode; switching it here is the player's own choice and is kept.
        if (input.WasKeyPressed(Keys.M)) { GameData.Instance.GameMode = GameData.Instance.GameMode % 3 + 1; Respawn(StartPosition); }
        if (input.WasKeyPressed(Keys.R)) Respawn(StartPosition);
        if (input.WasKeyPressed(Keys.D)) { Respawn(StartPosition + new Vector3(0f, 10f, 0f)); jumped = true; }
        if (input.WasKeyPressed(Keys.E)) AddEnemy();
        if (input.WasKeyPressed(Keys.B)) _cs?.Burn();
        if (input.WasKeyPressed(Keys.A)) _cs?.InAcid();
        if (input.WasKeyPressed(Keys.Z)) _cs?.Electrocute();
        if (input.WasKeyPressed(Keys.G) && _cs != null) GrabbingHands.LetGo(_cs);
        UpdateHud();
    }

    private void AddEnemy()
    {
        var enemy = StickmanBuilder.BuildRagdoll(World, StickmanKind.Enemy);
        enemy.Transform.Position = new Vector3(SandboxScene.WallX - 1.5f - _enemies.Count * 1.2f, 1.06f, 0f);
        _enemies.Add(enemy);
    }

    protected override void LateUpdate()
    {
        if (!Playground || Camera == null || _cs?.bodyParts.bodyLower == null) return;
        // Follow the hips loosely so launches stay on screen without the view shaking.
        var target = _cs.bodyParts.bodyLower.Transform.Position;
        var cam = Camera.Transform.Position;
        float k = 1f - MathF.Exp(-4f * Clock.UnscaledDeltaTime);
        var wanted = new Vector3(MathF.Max(4f, target.X + 3f), MathF.Max(3.5f, target.Y + 1f), cam.Z);
        Camera.Transform.Position = cam + (wanted - cam) * k;
    }

    private void UpdateHud()
    {
        if (_hud == null) return;
        var data = GameData.Instance;
        _hud.Text =
            $"SANDBOX  mode: {ModeName(data.GameMode)}  look: {CharacterSkins.Names[look]}  stunt: {data.StuntNames[Math.Clamp(data.SelectedStunt, 0, 5)]}\n" +
            $"aim {launchAngle:0}°  speed {launchSpeed:0}  bones broken {hurtStick.boneBeaking}  points {data.BonesBreakPoints}  {_message}\n" +
            "Space launch  Up/Down aim  Left/Right speed  0-5 stunt  K look  M mode  D drop  E enemy  B burn  A acid  Z shock  G let go  R reset";
    }

    private static string ModeName(int mode) => mode switch { 1 => "Parkour", 2 => "Killer", 3 => "Dismount", _ => mode.ToString() };

    // ---- the stickman's level, clock and interface ----

    public void BoneBoke() { }
    public void FlipsCount() => _message = "FLIP!";
    public void AirTimeCount() { }
    public void EnemyKilled(CharacterScript enemy) => _message = "enemy down";
    public void LevelEnd() { }
    public void DirectionTutorialEnd() { }
    public void StopCameraFollowing() { }

    public void DoSlowMotion()
    {
        if (IsScheduled(nameof(EndSlowMotion))) return;
        Clock.TimeScale = 0.4f;
        ScheduleRealtime(nameof(EndSlowMotion), 1.2f, EndSlowMotion);
    }

    private void EndSlowMotion() => Clock.TimeScale = 1f;

    public void ZoomInOutShort()
    {
        if (Camera == null || World.Tweens.IsTweening(Camera)) return;
        var cam = Camera;
        cam.TweenOrthographicSize(_baseSize * 0.8f, 0.15f).SetRealtime()
            .OnComplete(() => cam.TweenOrthographicSize(_baseSize, 0.3f).SetRealtime());
    }

    public void ShowLevelFailed() => _message = "FAILED (head broken)";
    public void ShowFlipPopup() => _message = "FLIP!";
    public void ShowHeadPopup() => _message = "HEADSHOT";
    public void ShowTutorialAchievement() { }
}
