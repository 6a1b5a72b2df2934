using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A turret that opens fire once the figure is launched: the first shot a random 0.5 to 1.5 s
/// after the jump, then one every <see cref="delayBetweenShots"/>, each aimed at a spot near the
/// figure (or its vehicle), until its shots are spent or the level is over.
/// </summary>
public sealed class Gun : Component
{
    public const float FirstShotMin = 0.5f, FirstShotMax = 1.5f;
    public const float AimScatter = 1.7f;
    /// <summary>Shortest pause between shots a gun may have.</summary>
    public const float MinShotDelay = 0.25f;
    /// <summary>Most projectiles one gun keeps in the scene; the oldest goes when another is fired.</summary>
    public const int MaxLiveProjectiles = 12;
    /// <summary>Furthest a turret turns from its stand's up: it never points into what it stands on.</summary>
    public const float MaxTurn = 80f;

    /// <summary>The round in the barrel: each shot is a copy of it, at its place and turn.</summary>
    public Projectile? projectile;
    public float shootingPower = 0.7f;
    public float delayBetweenShots = 0.5f;
    public int numberOfBullets = -1;
    /// <summary>The last projectile fired; a gun with nothing here at the start is unloaded and never fires.</summary>
    public Projectile? temp_projectile;
    public Vector3 targetPosition;
    public int bulletsFired;
    /// <summary>Builds a fresh projectile of the template's kind; the stage prefab sets it.</summary>
    public Func<World, Projectile.ProjectileType, Projectile>? makeProjectile;

    private bool loaded;
    private GameManager? level;
    private Action? startShooting;
    private readonly Queue<Projectile> live = new();

    public int LiveProjectiles
    {
        get
        {
            Prune();
            return live.Count;
        }
    }

    protected override void Awake()
    {
        // Whether the gun is loaded is decided once: later a fired copy may be cleared away,
        // and that must not silence the gun.
        loaded = temp_projectile != null;
        startShooting = StartShooting;
    }

    private StageBox? room;

    protected override void OnEnable()
    {
        var bounds = GetComponentInParent<StageBounds>();
        room = bounds == null ? null : new StageBox(
            bounds.bounds.Min + new Vector2(StageBounds.SideMargin, 0f),
            bounds.bounds.Max - new Vector2(StageBounds.SideMargin, StageBounds.TopMargin));
        level = GameManager.Instance;
        if (level != null) level.OnJump += startShooting!;
    }

    protected override void OnDisable()
    {
        if (level != null) level.OnJump -= startShooting!;
        level = null;
        Cancel(nameof(Shoot));
    }

    protected override void Update()
    {
        if (GameData.Instance.GameOver && IsScheduled(nameof(Shoot))) Cancel(nameof(Shoot));
    }

    public void StartShooting()
    {
        bulletsFired = 0;
        Cancel(nameof(Shoot));
        float delay = MathF.Max(MinShotDelay, delayBetweenShots);
        ScheduleRepeating(nameof(Shoot), World.Random.Range(FirstShotMin, FirstShotMax), delay, Shoot);
    }

    public void Shoot()
    {
        var aim = AimAt();
        if (aim != null)
        {
            var target = World.Random.InsideUnitCircle * AimScatter + aim.Position2;
            targetPosition = new Vector3(target, 0f);
            var from = Transform.Position2;
            var d = target - from;
            if (d.LengthSquared() > 1e-6f) Transform.Rotation = Turned(MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X)) - 90f);
            if (loaded && projectile != null && makeProjectile != null) Fire(target - from);
        }
        bulletsFired++;
        if ((numberOfBullets > 0 && bulletsFired >= numberOfBullets) || GameData.Instance.GameOver) Cancel(nameof(Shoot));
    }

    /// <summary>The world turn asked for, kept within the turret's arc about its stand's up.</summary>
    private float Turned(float wanted)
    {
        float stand = Transform.Parent?.Rotation ?? 0f;
        float rel = ((wanted - stand) % 360f + 540f) % 360f - 180f;
        return stand + Math.Clamp(rel, -MaxTurn, MaxTurn);
    }

    private void Fire(Vector2 toTarget)
    {
        var copy = makeProjectile!(World, projectile!.projectileType);
        var t = copy.Transform;
        t.SetParent(Transform.Root == Transform ? null : Transform.Root, false);
        t.Position = projectile.Transform.Position;
        t.Rotation = projectile.Transform.Rotation;
        float s = Transform.LossyScale.X;
        t.LocalScale = new Vector3(t.LocalScale.X * s, t.LocalScale.Y * s, 1f);
        copy.impactForce = projectile.impactForce;
        copy.GameObject.SetActive(true);
        var body = copy.body;
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = toTarget * shootingPower;
        }
        if (copy.boxCollider != null) copy.boxCollider.Enabled = true;
        // A shot that misses is cleared once it leaves the stage's pieces, as nothing there can stop it.
        if (room is StageBox box) copy.room = box;
        temp_projectile = copy;
        live.Enqueue(copy);
        Prune();
        while (live.Count > MaxLiveProjectiles)
        {
            var oldest = live.Dequeue();
            if (!oldest.IsDestroyed) Destroy(oldest.GameObject);
        }
    }

    private void Prune()
    {
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var p = live.Dequeue();
            if (!p.IsDestroyed && !p.GameObject.IsDestroyed) live.Enqueue(p);
        }
    }

    /// <summary>The live vehicle when the rider has one, else the figure.</summary>
    private static Transform? AimAt()
    {
        var gm = GameManager.Instance;
        if (gm == null) return null;
        // The template list's first entry holds nothing; the vehicle in play is the one made from it.
        if (GameData.Instance.SelectedObject != 0 && gm.veh != null && !gm.veh.IsDestroyed) return gm.veh.Transform;
        return gm.jumpCharacter != null && !gm.jumpCharacter.IsDestroyed ? gm.jumpCharacter.Transform : null;
    }
}
