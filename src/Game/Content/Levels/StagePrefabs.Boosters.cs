/*
 * Builds the stage props that push, throw, strike or fence in the figure. BoosterPrefabs lists
 * each prop with its parameters, their limits and defaults, and the delegate that builds it. A
 * builder makes the root object through Make, then adds colliders, behaviours and art from the
 * parameters of the stage object. Parameter names are plain strings that appear both in the list
 * and in the builder, so change them together. Objects are made in dependency order, since a
 * behaviour is often handed an animator, body or art object created just before it. The only state
 * kept between builds is the cache of ball materials.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

public static partial class StagePrefabs
{
    public static readonly Sprite BoostPadArt = new("props/boost-pad", new Vector2(4f, 0.5f));
    public static readonly Sprite AirstreamArt = new("props/airstream", new Vector2(2f, 4f));
    public static readonly Sprite FanHousingArt = new("props/fan-housing", new Vector2(2.4f, 0.8f), new Vector2(0.5f, 0f));
    public static readonly Sprite FanBladeArt = new("props/fan-blade", new Vector2(2f, 0.25f));
    public static readonly Sprite CatapultBaseArt = new("props/catapult-base", new Vector2(2f, 0.6f), new Vector2(0.5f, 0f));
    public static readonly Sprite CatapultPlateArt = new("props/catapult-plate", new Vector2(2f, 0.5f), new Vector2(0.5f, 0f));
    public static readonly Sprite UpdraftArt = new("props/updraft", new Vector2(2f, 2f));
    public static readonly Sprite GunArt = new("props/gun", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.25f));
    public static readonly Sprite GunStandArt = new("props/gun-stand", new Vector2(0.9f, 0.6f), new Vector2(0.5f, 0f));
    public static readonly Sprite GloveArt = new("props/glove", new Vector2(0.8f, 0.7f));
    public static readonly Sprite GloveArmArt = new("props/glove-arm", new Vector2(1f, 0.25f));
    public static readonly Sprite GloveBoxArt = new("props/glove-box", new Vector2(0.9f, 0.9f));
    public static readonly Sprite ExerciseBallArt = new("props/exercise-ball", new Vector2(1f, 1f));
    public static readonly Sprite BowlLinkArt = new("props/bowl", new Vector2(0.2f, 0.2f));
    public static readonly Sprite EdgeWallArt = new("props/edge-wall", new Vector2(0.25f, 2f));

    // Stage files may not ask for more than these: fast enough to cross any stage, never so fast
    // that a body tunnels through a wall or the solver tears the figure apart.
    public const float MaxPadSpeed = 60f;
    public const float MaxStreamRate = 60f;
    /// <summary>
    /// Limits each axis by itself, so a throw with both at the cap has the power (1.5, 1.5), about
    /// 2.12 long.
    /// </summary>
    public const float MaxCatapultPower = 1.5f;
    public const float MaxUpdraftForce = 40f;
    public const float MaxGlovePower = 60f;
    public const float MaxImpactForce = 60f;
    public const int MaxGunShots = 50;

    /// <summary>
    /// The value after the name is the default and the rest are the choices, which is why "up"
    /// stands twice. PadDirection must know each choice, because it turns any other text into Up.
    /// </summary>
    private static readonly StageParamSpec Direction = StageParamSpec.Choice("direction", "up", "up", "down", "left", "right");
    /// <summary>
    /// AddAirColumn turns these words into a force direction, with "none" meaning straight up.
    /// </summary>
    private static readonly StageParamSpec Drift = StageParamSpec.Choice("drift", "none", "none", "left", "right");

    /// <summary>Prefabs for the boost pads, launchers, weapons and other props.</summary>
    private static StagePrefab[] BoosterPrefabs() =>
    [
        new()
        {
            Name = "boost-pad",
            Params =
            [
                StageParamSpec.Number("width", 0.5, 20, 3f),
                StageParamSpec.Number("boostedSpeed", 0, MaxPadSpeed, 12f),
                StageParamSpec.Number("normalSpeed", 0, MaxPadSpeed, 0f),
                Direction,
            ],
            Build = BuildBoostPad,
        },
        new()
        {
            Name = "airstream",
            Params = StreamParams(),
            Build = (ctx, o, parent) => BuildStream(ctx, o, parent, fan: false),
        },
        new()
        {
            Name = "fan-booster",
            Params = StreamParams(),
            Build = (ctx, o, parent) => BuildStream(ctx, o, parent, fan: true),
        },
        new()
        {
            Name = "catapult",
            DefaultTag = "bounce",
            Params =
            [
                StageParamSpec.Number("powerX", 0, MaxCatapultPower, 0.5f),
                StageParamSpec.Number("powerY", 0, MaxCatapultPower, 0.5f),
            ],
            Build = BuildCatapult,
        },
        new()
        {
            Name = "updraft",
            Params =
            [
                StageParamSpec.Number("width", 0.5, 20, 2f),
                StageParamSpec.Number("height", 0.5, 20, 2f),
                StageParamSpec.Number("force", 0, MaxUpdraftForce, 10f),
            ],
            Build = BuildUpdraft,
        },
        new()
        {
            // Guns open fire at the launch, which only Dismount announces; elsewhere one would stand silent.
            Name = "gun",
            Modes = StageModes.Dismount,
            Params =
            [
                StageParamSpec.Choice("projectile", "arrow", "arrow", "missile"),
                StageParamSpec.Number("shootingPower", 0.1, 3, 1.2f),
                StageParamSpec.Number("delayBetweenShots", Gun.MinShotDelay, 10, 0.8f),
                StageParamSpec.Integer("numberOfBullets", -1, MaxGunShots, -1),
                StageParamSpec.Number("impactForce", 0, MaxImpactForce, 10f),
                StageParamSpec.Boolean("loaded", true),
            ],
            Build = BuildGun,
        },
        new()
        {
            Name = "glove",
            Params =
            [
                StageParamSpec.Number("power", 0, MaxGlovePower, 14f),
                StageParamSpec.Number("radius", 0.2, 5, 1.2f),
                StageParamSpec.Number("reach", 0.3, 4, 1.4f),
                StageParamSpec.Number("period", 0.6, 10, 2.5f),
                StageParamSpec.Number("phase", 0, 1, 0f),
            ],
            Build = BuildGlove,
        },
        new()
        {
            Name = "exercise-ball",
            DefaultTag = "Obstacle",
            Params =
            [
                StageParamSpec.Number("radius", 0.2, 3, 0.7f),
                StageParamSpec.Number("mass", 0.1, 20, 1.5f),
                StageParamSpec.Number("bounciness", 0, 0.95, 0.8f),
            ],
            Build = BuildExerciseBall,
        },
        new()
        {
            Name = "bowl",
            DefaultTag = "Ground",
            Params =
            [
                StageParamSpec.Number("radius", 0.5, 30, 3f),
                StageParamSpec.Integer("edges", 4, 128, 32),
                StageParamSpec.Choice("shape", "bowl", "bowl", "dome"),
                Friction,
            ],
            Build = BuildBowl,
        },
        new()
        {
            Name = "edge-walls",
            DefaultTag = "stopper",
            Params =
            [
                StageParamSpec.Number("width", 2, 400, 24f),
                StageParamSpec.Number("height", 1, 400, 14f),
                StageParamSpec.Boolean("fitView", false),
            ],
            Build = BuildEdgeWalls,
        },
        new()
        {
            // Its presence turns on the kick off the ground for the whole stage.
            Name = "ground-kick",
            Params =
            [
                StageParamSpec.Number("upForce", 0, 40, 5f),
                StageParamSpec.Integer("kicks", 1, GroundKick.MaxKicks, 1),
            ],
            Build = (ctx, o, parent) => Make(ctx, o, parent, go => go.AddComponent<GroundKick>(k =>
            {
                // Both names must match the parameters declared just above; they are looked up
                // when the stage is built, not when the code is compiled.
                k.upForce = o.Params.Number("upForce");
                k.kicks = o.Params.Integer("kicks");
            })),
        },
    ];

    /// <summary>
    /// Shared by the plain airstream and the fan, so a changed limit or default reaches both. Each
    /// call makes a new array, while the Drift entry in it is the same object.
    /// </summary>
    private static StageParamSpec[] StreamParams() =>
    [
        StageParamSpec.Number("width", 0.5, 20, 2f),
        StageParamSpec.Number("height", 0.5, 40, 6f),
        StageParamSpec.Number("rate", 0, MaxStreamRate, 22f),
        Drift,
    ];

    /// <summary>
    /// "up" has no case of its own and is covered by the fallback, as is any text that is not
    /// listed.
    /// </summary>
    private static SpeedUP.ForceDirection PadDirection(string d) => d switch
    {
        "down" => SpeedUP.ForceDirection.Down,
        "left" => SpeedUP.ForceDirection.Left,
        "right" => SpeedUP.ForceDirection.Right,
        _ => SpeedUP.ForceDirection.Up,
    };

    /// <summary>A strip on the ground, its trigger rising a little above it.</summary>
    private static GameObject BuildBoostPad(StageBuildContext ctx, StageObject o, Transform parent)
    {
        // One width serves both the trigger and the art, so the strip is drawn as wide as it
        // works.
        float w = o.Params.Number("width");
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(w, 1.2f);
            // Half the trigger's height, which puts its lower edge on the object's position: it
            // covers 0 to 1.2 above the ground, whatever the width.
            c.Offset = new Vector2(0f, 0.6f);
        });
        go.AddComponent<SpeedUP>(s =>
        {
            s.boostedSpeed = o.Params.Number("boostedSpeed");
            s.normalSpeed = o.Params.Number("normalSpeed");
            s.verticalForceDirection = PadDirection(o.Params.Text("direction"));
        });
        var art = ctx.World.CreateObject("art", go.Transform);
        art.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        art.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = BoostPadArt;
            // Tiling repeats the art along the strip, so a pad 20 wide does not show one picture
            // stretched five times over.
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(w, 0.28f);
            r.OrderInLayer = 2;
        });
        return go;
    }

    /// <summary>A column of rising air from the position up; the fan version stands on its fan.</summary>
    private static GameObject BuildStream(StageBuildContext ctx, StageObject o, Transform parent, bool fan)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        // Starts the fan's column at 0.7, just above its solid box, which ends at 0.6. Without a
        // fan the air starts at the position itself.
        float foot = fan ? 0.7f : 0f;
        var go = Make(ctx, o, parent, null);
        AddAirColumn(ctx.World, go, w, h, foot, o.Params.Number("rate"), o.Params.Text("drift"));
        if (fan)
        {
            // A second collider on the same object, this one solid: AddAirColumn has already added
            // the trigger. It is a little wider than the air, 2.3 for a column of 2, and spans 0
            // to 0.6 in height.
            go.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector2(w + 0.3f, 0.6f);
                c.Offset = new Vector2(0f, 0.3f);
            });
            var housing = ctx.World.CreateObject("fan", go.Transform);
            housing.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = FanHousingArt;
                r.Size = new Vector2(w + 0.4f, 0.75f);
                r.OrderInLayer = 3;
            });
            var blade = ctx.World.CreateObject("blade", go.Transform);
            // Near the top of the housing, which is 0.75 high. The blade's lower drawing order
            // puts it behind the housing, so only the part that rises above the rim shows.
            blade.Transform.LocalPosition = new Vector3(0f, 0.68f, 0f);
            blade.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = FanBladeArt;
                r.Size = new Vector2(w * 0.85f, 0.22f);
                r.OrderInLayer = 2;
            });
            // The spin sits on the blade's own object, so the housing, the collider and the air
            // column do not turn with it.
            blade.AddComponent<BladeSpin>(s => s.turnsPerSecond = 3f);
        }
        return go;
    }

    /// <summary>
    /// A column of rising air on <paramref name="go"/>, <paramref name="foot"/> above its origin:
    /// the trigger that lifts the figure, the drawn stream and the wisps that climb it.
    /// </summary>
    internal static AirPressure AddAirColumn(World world, GameObject go, float w, float h, float foot, float rate, string drift)
    {
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(w, h);
            // Moves the centre up by half the height so that the column begins at foot: with h = 6
            // and foot = 0.7 the centre is 3.7 and the trigger covers 0.7 to 6.7.
            c.Offset = new Vector2(0f, foot + h / 2f);
        });
        var stream = go.AddComponent<AirPressure>(a =>
        {
            a.velocityIncreaseRate = rate;
            a.otherForceDirection = drift switch
            {
                "left" => AirPressure.ForceDirection.Left,
                "right" => AirPressure.ForceDirection.Right,
                _ => AirPressure.ForceDirection.Up,
            };
        });
        var art = world.CreateObject("air", go.Transform);
        // The same centre and size as the trigger, so the drawn stream shows just where the lift
        // acts. Change the two together.
        art.Transform.LocalPosition = new Vector3(0f, foot + h / 2f, 0f);
        art.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = AirstreamArt;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(w, h);
            r.OrderInLayer = 1;
        });
        var wind = world.CreateObject("wind", go.Transform);
        // The wisps start a little inside the column, 0.3 above its foot.
        wind.Transform.LocalPosition = new Vector3(0f, foot + 0.3f, 0f);
        wind.AddComponent<ParticleEffect>(p =>
        {
            // The shared preset goes on first and the values that depend on this column follow. In
            // the other order the preset could overwrite them. Gravity is negative to make the
            // wisps rise: a column 6 high gives -2, and from 12 upwards it stays at -4.
            ParticlePresets.Default[ParticlePresets.FanWind].ApplyTo(p);
            // Half the width, so wisps start across the whole column and not beyond its sides.
            p.ShapeRadius = w / 2f;
            // Each wisp rises most of the column before it fades.
            p.GravityModifier = -MathF.Min(4f, h / 3f);
        });
        // Returned for callers that need the behaviour itself; BuildStream has no use for it and
        // returns the object.
        return stream;
    }

    /// <summary>
    /// Heights above the catapult's position: the zone runs from 2.8 to 3.6, well clear of the
    /// plate, which the clip lifts to 1.1 at most.
    /// </summary>
    public const float CatapultZoneBottom = 2.8f, CatapultZoneHeight = 0.8f;

    /// <summary>
    /// A catapult pad standing on its position: the housing is solid (a figure landing on it is
    /// caught), the plate is its first child, and a zone above it catches a figure that leaves
    /// the pad before the throw.
    /// </summary>
    private static GameObject BuildCatapult(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var go = Make(ctx, o, parent, null);
        // The name "launcher" is how the animation curves below find the plate, so renaming it
        // here alone would leave the plate still. It is created before the housing to remain the
        // first child.
        var plate = ctx.World.CreateObject("launcher", go.Transform);
        // The same height as the closed clip holds and the open clip starts from, so the plate
        // does not jump when a clip takes over.
        plate.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        plate.AddComponent<SpriteRenderer>(r => { r.Sprite = CatapultPlateArt; r.OrderInLayer = 3; });
        var housing = ctx.World.CreateObject("housing", go.Transform);
        housing.AddComponent<SpriteRenderer>(r => { r.Sprite = CatapultBaseArt; r.OrderInLayer = 4; });
        go.AddComponent<BoxCollider>(c =>
        {
            // The solid part reaches from 0 to 0.6, as high as the housing art, so a figure comes
            // to rest at the top of the drawn pad.
            c.Size = new Vector2(2f, 0.6f);
            c.Offset = new Vector2(0f, 0.3f);
        });
        // The zone above: a figure lying or standing on the pad stays below it; one that bounces
        // up off the pad before the throw rises into it.
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(2.4f, CatapultZoneHeight);
            c.Offset = new Vector2(0f, CatapultZoneBottom + CatapultZoneHeight / 2f);
        });
        // Kept in a variable because the event handler and the bounce behaviour below both need
        // this same animator.
        var anim = go.AddComponent<Animator>(a =>
        {
            a.AddClip(new AnimationClip(bounce.ClosedClip, 0.1f)
                .AddCurve("launcher", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0.5f)));
            // The plate winds down, then springs: the throw comes at the top of the spring.
            a.AddClip(new AnimationClip(bounce.OpenClip, 0.6f)
                .AddCurve("launcher", AnimatedProperty.LocalPositionY, new AnimationCurve(
                    new Keyframe(0f, 0.5f), new Keyframe(0.3f, 0.38f), new Keyframe(0.4f, 1.1f), new Keyframe(0.6f, 0.9f)))
                .AddEvent(0.4f, bounce.ThrowEvent));
            // The plate rests in the closed clip until another is played; with the open clip as
            // default the catapult would throw without a figure.
            a.DefaultClip = bounce.ClosedClip;
        });
        var callback = go.AddComponent<AnimationCallBack>();
        // Links the event placed at 0.4 s in the open clip to the callback. Both sides use
        // bounce.ThrowEvent, and the throw depends on the two names agreeing. The callback must be
        // added first, as its method is handed over here.
        anim.SetEventHandler(bounce.ThrowEvent, callback.Bounce);
        go.AddComponent<bounce>(b =>
        {
            b.anim = anim;
            // The two powers are separate axes, not a strength and an angle: 0 for powerX leaves a
            // throw with no sideways part.
            b.power = new Vector2(o.Params.Number("powerX"), o.Params.Number("powerY"));
        });
        return go;
    }

    /// <summary>
    /// Builds a rising gust from a trigger and its art, both w by h and standing on the position.
    /// The art is made before the behaviour because it is handed over as readyArt, the picture of a
    /// gust that is still ready to use.
    /// </summary>
    private static GameObject BuildUpdraft(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(w, h);
            c.Offset = new Vector2(0f, h / 2f);
        });
        var art = ctx.World.CreateObject("ready", go.Transform);
        art.Transform.LocalPosition = new Vector3(0f, h / 2f, 0f);
        art.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = UpdraftArt;
            // No tiling here: the one picture is scaled to the whole area, so a wide, low updraft
            // shows it stretched.
            r.Size = new Vector2(w, h);
            r.OrderInLayer = 1;
        });
        go.AddComponent<OneTimeTrigger>(t =>
        {
            t.force = o.Params.Number("force");
            t.readyArt = art;
        });
        return go;
    }

    /// <summary>A turret on its stand; the round in its barrel shows whether it is loaded.</summary>
    private static GameObject BuildGun(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var go = Make(ctx, o, parent, null);
        // Drawn above the turret, so the stand covers the turret's lower end where the two meet.
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = GunStandArt; r.OrderInLayer = 3; });
        // The turret is a child of its own, and the Gun and the waiting round belong to it.
        // Turning it therefore carries the round along while the stand keeps still.
        var turret = ctx.World.CreateObject("turret", go.Transform);
        turret.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        turret.AddComponent<SpriteRenderer>(r => { r.Sprite = GunArt; r.OrderInLayer = 2; });
        // Any choice but "missile" gives an arrow, so a new projectile needs its own case here as
        // well as an entry in the parameter list.
        var kind = o.Params.Text("projectile") == "missile" ? Projectile.ProjectileType.misslie : Projectile.ProjectileType.Arrow;
        // The round waits just past the muzzle, drawn in the barrel but out of everything's way.
        var round = ProjectileBuilder.Build(ctx.World, kind, turret.Transform, active: false);
        // Measured from the turret, which itself sits 0.55 up, so an unturned gun has its round
        // 1.9 above the stand's position.
        round.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        round.impactForce = o.Params.Number("impactForce");
        bool loaded = o.Params.Flag("loaded");
        turret.AddComponent<Gun>(g =>
        {
            g.projectile = round;
            // The round is always given as projectile, the pattern, but as temp_projectile only
            // when the gun starts loaded. The two then refer to one and the same object, so a
            // change to either shows in both.
            g.temp_projectile = loaded ? round : null;
            g.shootingPower = o.Params.Number("shootingPower");
            g.delayBetweenShots = o.Params.Number("delayBetweenShots");
            g.numberOfBullets = o.Params.Integer("numberOfBullets");
            // Later rounds come from this delegate with no parent, so they do not move with the
            // turret, and they start inactive like the first.
            g.makeProjectile = (world, k) => ProjectileBuilder.Build(world, k, null, active: false);
        });
        return go;
    }

    /// <summary>A spring box with its glove, punching along the box's right axis (turn the object to aim it).</summary>
    private static GameObject BuildGlove(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var go = Make(ctx, o, parent, null);
        // The box reaches 0.45 from its centre on each side; the arm's sums below use that number
        // for the face the glove comes out of.
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = GloveBoxArt; r.OrderInLayer = 4; });
        var arm = ctx.World.CreateObject("arm", go.Transform);
        // Fills the gap between the box's right face and the glove at rest. The arm art is 1 wide,
        // so its X scale is its length, and the centre lies halfway along. If Home were 1.05, the
        // arm would be 0.6 long and centred at 0.75. The 0.45 occurs three times and must change
        // with the box.
        arm.Transform.LocalPosition = new Vector3(0.45f + (GlovePiston.Home - 0.45f) / 2f, 0f, 0f);
        arm.Transform.LocalScale = new Vector3(GlovePiston.Home - 0.45f, 1f, 1f);
        arm.AddComponent<SpriteRenderer>(r => { r.Sprite = GloveArmArt; r.OrderInLayer = 3; });
        // The glove is a body of its own, so it is no child of the box that moves it.
        var glove = ctx.World.CreateObject(o.Name + " glove", go.Transform);
        // Local to the box object, its parent, so turning the stage object swings the glove's
        // resting place and the arm round together.
        glove.Transform.LocalPosition = new Vector3(GlovePiston.Home, 0f, 0f);
        glove.AddComponent<SpriteRenderer>(r => { r.Sprite = GloveArt; r.OrderInLayer = 5; });
        // Kinematic, so contacts do not push the glove back and it goes where it is driven. The
        // variable is kept because the glove's hit behaviour and the piston must work on this same
        // body.
        var body = glove.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Interpolation = true; });
        glove.AddComponent<CircleCollider>(c => c.Radius = 0.33f);
        glove.AddComponent<BoxingGlove>(g =>
        {
            g.power = o.Params.Number("power");
            g.radius = o.Params.Number("radius");
            g.rigidBody2D = body;
        });
        // The piston sits on the box, not on the glove, and is given both moving parts: the body
        // to drive and the arm to stretch between them.
        go.AddComponent<GlovePiston>(p =>
        {
            p.glove = body;
            p.arm = arm.Transform;
            p.reach = o.Params.Number("reach");
            p.period = o.Params.Number("period");
            p.phase = o.Params.Number("phase");
        });
        return go;
    }

    /// <summary>
    /// One material for each bounciness, shared by all balls that ask for that exact value and kept
    /// until the program ends. Do not change a material taken from here, as that would alter other
    /// balls too.
    /// </summary>
    private static readonly Dictionary<float, PhysicsMaterial> BallMaterials = new();

    /// <summary>A bouncy ball in a holder that hides it while a menu is over the play.</summary>
    private static GameObject BuildExerciseBall(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float radius = o.Params.Number("radius"), bounciness = o.Params.Number("bounciness");
        PhysicsMaterial material;
        // A Dictionary does not allow writes alongside other access, so the lookup and the
        // insertion share one lock. This also keeps two builds from each making a material for the
        // same bounciness.
        lock (BallMaterials)
            if (!BallMaterials.TryGetValue(bounciness, out material!))
                BallMaterials[bounciness] = material = new PhysicsMaterial(0.5f, bounciness, "exercise ball");
        var go = Make(ctx, o, parent, null);
        var ball = ctx.World.CreateObject("ball", go.Transform);
        // The collider is on this child, so the stage object's tag is put here too, where a
        // contact with the ball will find it.
        ball.Tag = o.Tag;
        ball.AddComponent<Rigidbody>(b =>
        {
            // Turned off so that the mass from the stage file counts, whatever the ball's radius.
            b.UseAutoMass = false;
            b.Mass = o.Params.Number("mass");
            b.Interpolation = true;
            b.AngularDrag = 0.5f;
        });
        ball.AddComponent<CircleCollider>(c => { c.Radius = radius; c.Material = material; });
        // The sprite's size is a diameter and the collider takes a radius: the default 0.7 gives
        // art 1.4 across, level with the collider's edge.
        ball.AddComponent<SpriteRenderer>(r => { r.Sprite = ExerciseBallArt; r.Size = new Vector2(2f * radius, 2f * radius); r.OrderInLayer = 2; });
        // On the holder and not on the ball, so the behaviour itself stays active while the ball
        // is hidden.
        go.AddComponent<ExerciseBallContainer>(c => c.ExerciseBalls = [ball]);
        return go;
    }

    /// <summary>A half-circle rim: a bowl (the lower half) or a dome, drawn as a chain of links.</summary>
    private static GameObject BuildBowl(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float radius = o.Params.Number("radius");
        int edges = o.Params.Integer("edges");
        bool bowl = o.Params.Text("shape") == "bowl";
        var go = Make(ctx, o, parent, null);
        // The arc is built over the upper half; a bowl is that arc turned over.
        var rim = ctx.World.CreateObject("rim", go.Transform);
        // Half a turn takes each point (x, y) to (-x, -y), which brings the upper arc below the
        // centre. The links are children of the rim, so they turn with it and need no case of
        // their own.
        if (bowl) rim.Transform.LocalRotation = 180f;
        // Gets just its material here; the radius and the number of edges go to the behaviour
        // added next, so the collider must already be on the object.
        rim.AddComponent<EdgeCollider>(c => c.Material = MaterialOf(o));
        if (bowl) rim.AddComponent<InitInverted2DEdges>(b => { b.Radius = radius; b.NumEdges = edges; });
        else rim.AddComponent<Init2DEdges>(b => { b.Radius = radius; b.NumEdges = edges; });
        // Worked out from the same radius and edge count as the rim's behaviour, which keeps the
        // drawn links in step with the arc it is given.
        var points = HalfCircleArc.Points(radius, edges);
        // One link for each pair of neighbouring points, so n points give n - 1 links, and fewer
        // than two points give none.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var link = ctx.World.CreateObject("link " + i, rim.Transform);
            link.Transform.LocalPosition = new Vector3((a + b) / 2f, 0f);
            // LocalRotation is in degrees and Atan2 gives radians. A link from (0, 0) to (1, 1) is
            // turned by 45 degrees, so the art lies along the edge.
            link.Transform.LocalRotation = MathHelper.ToDegrees(MathF.Atan2(b.Y - a.Y, b.X - a.X));
            link.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = BowlLinkArt;
                // The extra 0.06 makes neighbouring links overlap, which closes the gaps that
                // would show on the outside of each bend.
                r.Size = new Vector2(Vector2.Distance(a, b) + 0.06f, 0.18f);
                r.OrderInLayer = 2;
            });
        }
        return go;
    }

    /// <summary>Two walls either side of the position, as wide apart as the view (or the size given).</summary>
    private static GameObject BuildEdgeWalls(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        var go = Make(ctx, o, parent, null);
        go.AddComponent<SetBoundryCollider>(s =>
        {
            // The upper left corner relative to the position: the default 24 by 14 gives (-12,
            // 6.36). It is the corner to use when none is taken from the view.
            s.fallbackCorner = new Vector2(-w / 2f, h / 2.2f);
            s.fromView = o.Params.Flag("fitView");
        });
        // These two objects only draw the walls, at -12 and 12 for the default width, and carry no
        // collider; the boundary itself is left to the behaviour above.
        foreach (float side in new[] { -1f, 1f })
        {
            var art = ctx.World.CreateObject(side < 0 ? "left" : "right", go.Transform);
            art.Transform.LocalPosition = new Vector3(side * w / 2f, 0f, 0f);
            art.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = EdgeWallArt;
                r.DrawMode = SpriteDrawMode.Tiled;
                // The thickness stays at 0.25 and the art is repeated upwards, so a tall wall
                // keeps its pattern in scale.
                r.Size = new Vector2(0.25f, h);
                r.OrderInLayer = 1;
            });
        }
        return go;
    }
}
