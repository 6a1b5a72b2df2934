/*
 * Turns one placed stage object into a ready hazard: a tree of game objects with colliders, drawn
 * art, effects and the component that gives it its behaviour. Each builder makes the root with
 * Make, adds parts below it in local coordinates and returns the root; sizes come from the
 * object's parameters, except for the spring, whose measures are fixed. Where a Hurdle is used, it
 * sits on the same object as the collider it answers for, and its type picks the branch that runs
 * when a contact or trigger arrives. Parts that a component refers to, such as effects, sprites
 * and tweens, are created before that component is configured.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Builders of the hazard prefabs. Each stands on its position (the ground line) unless it hangs
/// or flies by nature (laser, gear, saw, pendulum: their position is their middle or pivot).
/// Solid parts are static and thick; what moves is kinematic, so nothing a stage places drifts.
/// </summary>
public static partial class StagePrefabs
{
    /// <summary>
    /// Single static instances, given to the collider of each gym ball and each grinder built here,
    /// so changing one changes the feel of them all.
    /// </summary>
    private static readonly PhysicsMaterial BallBounce = new(0.4f, 0.6f, "gym ball");
    private static readonly PhysicsMaterial GrinderGrip = new(1f, 0f, "grinder");

    /// <summary>
    /// The hazard is one trigger box of width by height standing on the ground line; the grate,
    /// flames and embers are only drawn. Stickmen pass through the box, and Hurdle burns the owner
    /// of a segment that enters while still attached.
    /// </summary>
    private static GameObject BuildFire(StageBuildContext ctx, StageObject o, Transform parent)
    {
        // Fire on a body that is not free to move never lets a throw come to rest: refused.
        var holder = parent.GameObject.GetComponentInParent<Rigidbody>();
        // The search for a body starts at the parent itself and goes upwards. No body at all is
        // accepted, a dynamic one too; kinematic and static ones are refused. The test comes
        // before Make, so a refused fire leaves no half-built object in the world.
        if (holder != null && holder.BodyType != RigidbodyType.Dynamic)
            throw new StageBuildException(o.Name, "prefab",
                $"fire may hang only from a body that moves freely; '{holder.Name}' is {holder.BodyType.ToString().ToLowerInvariant()}");
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(w, h);
            // Half the height as offset puts the lower edge of the box on the object's position
            // instead of its middle.
            c.Offset = new Vector2(0f, h / 2f);
        });
        go.AddComponent<Hurdle>(hd => hd.hurdleType = HurdleType.Fire);
        HazardArt.Draw(world, go.Transform, "grate", HazardArt.FirePit, new Vector2(0f, 0.15f), new Vector2(w + 0.1f, 0.35f), HazardArt.FrontOrder + 1);
        // About one flame for each half metre, and at least one however narrow the fire is. A
        // width of 2 gives 4 flames; a width of 0.2 rounds to 0 and is raised to 1, which also
        // keeps the divisions by this count below valid.
        int flames = Math.Max(1, (int)MathF.Round(w / 0.5f));
        for (int i = 0; i < flames; i++)
        {
            // The centre of slot i when the width is cut into equal slots. With a width of 2 and 4
            // flames the centres are -0.75, -0.25, 0.25 and 0.75.
            float x = -w / 2f + (i + 0.5f) * w / flames;
            float fh = h * (i % 2 == 0 ? 1f : 0.8f);
            // A flame is 1.4 times as wide as its slot, so neighbours overlap and the fire shows
            // no gaps, up to a limit of 0.8. Slots of 0.5 give flames 0.7 wide.
            var flame = HazardArt.Draw(world, go.Transform, "flame " + i, HazardArt.Flame, new Vector2(x, 0.2f),
                new Vector2(MathF.Min(0.8f, w / flames * 1.4f), fh), HazardArt.FrontOrder);
            // The two remainders give neighbouring flames different flicker values, so they do not
            // move in step. The pair of values repeats only after 12 flames.
            HazardArt.Flicker(flame.GameObject, new Vector3(1.15f, 0.8f + 0.05f * (i % 3), 1f), 0.13f + 0.04f * (i % 4));
        }
        var fx = HazardArt.Effect(world, go.Transform, "flames", ParticlePresets.Fire, new Vector2(0f, 0.4f));
        fx.ShapeRadius = w / 2f;
        // Slow at birth, so the rising heat carries every ember up rather than into the grate.
        (fx.StartSpeedMin, fx.StartSpeedMax) = (0.1f, 0.5f);
        fx.GravityModifier = -0.6f;
        fx.PlayOnAwake = true;
        return go;
    }

    /// <summary>
    /// The basin is solid and harmless; the hazard is the child "acid", which holds both the
    /// trigger box and the Hurdle. Width and depth measure the inside, so the whole basin is 0.8
    /// wider and 0.4 higher than the parameters say.
    /// </summary>
    private static GameObject BuildAcid(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), d = o.Params.Number("depth");
        const float wall = 0.4f;
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // The basin: a floor and two walls standing on the ground, the acid inside them.
        Solid(world, go.Transform, "floor", new Vector2(0f, wall / 2f), new Vector2(w + 2f * wall, wall), "metal");
        // The wall's inner face lies exactly at the edge of the acid. With width 4 and depth 1 the
        // centre is at x = -2.2, so the wall reaches from -2.4 to -2.0, and from the ground up to
        // 1.4.
        Solid(world, go.Transform, "wall left", new Vector2(-(w + wall) / 2f, (d + wall) / 2f), new Vector2(wall, d + wall), "metal");
        Solid(world, go.Transform, "wall right", new Vector2((w + wall) / 2f, (d + wall) / 2f), new Vector2(wall, d + wall), "metal");
        // The surface stays 0.1 below the rim. This is also the height of the trigger box and of
        // the liquid's art, so the depth has to be greater than 0.1 for the pool to have any
        // height.
        float level = d - 0.1f;
        var pool = world.CreateObject("acid", go.Transform);
        // The pool's origin is its middle, and its bottom rests on the floor's upper side. With
        // depth 1 the level is 0.9, the middle is at 0.85 and the surface at 1.3, under a rim at
        // 1.4.
        pool.Transform.LocalPosition = new Vector3(0f, wall + level / 2f, 0f);
        pool.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(w, level); });
        pool.AddComponent<Hurdle>(hd => hd.hurdleType = HurdleType.Acid);
        HazardArt.Draw(world, pool.Transform, "liquid", HazardArt.Acid, Vector2.Zero, new Vector2(w, level), HazardArt.FrontOrder, tiled: true);
        var top = HazardArt.Draw(world, pool.Transform, "surface", HazardArt.AcidSurface, new Vector2(0f, level / 2f), new Vector2(w, 0.25f), HazardArt.FrontOrder + 1, tiled: true);
        HazardArt.Flicker(top.GameObject, new Vector3(1f, 1.35f, 1f), 0.6f);
        // The fumes hang from the root, not from the pool, so their height is counted from the
        // ground: floor plus level. The surface art above is a child of the pool and reaches the
        // same height with half the level.
        var smoke = HazardArt.Effect(world, go.Transform, "fumes", ParticlePresets.AcidSmoke, new Vector2(0f, wall + level));
        smoke.ShapeRadius = w / 2f;
        HazardArt.Draw(world, go.Transform, "warning", HazardArt.Warning, new Vector2(-(w + wall) / 2f, d + wall + 0.35f), new Vector2(0.6f, 0.525f), HazardArt.FrontOrder);
        return go;
    }

    /// <summary>
    /// The two posts are solid and do nothing else; only the wires between them shock. The wires
    /// object has its origin at half height, so its collider and art need no offset, while the
    /// posts start at the ground and do.
    /// </summary>
    private static GameObject BuildFence(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        foreach (float x in new[] { -w / 2f, w / 2f })
        {
            var post = world.CreateObject(x < 0 ? "post left" : "post right", go.Transform);
            post.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            post.AddComponent<BoxCollider>(c => { c.Size = new Vector2(0.2f, h); c.Offset = new Vector2(0f, h / 2f); });
            post.AddComponent<SpriteRenderer>(r => { r.Sprite = HazardArt.FencePost; r.Size = new Vector2(0.24f, h + 0.1f); r.OrderInLayer = HazardArt.FrontOrder + 1; });
        }
        var wires = world.CreateObject("wires", go.Transform);
        wires.Transform.LocalPosition = new Vector3(0f, h / 2f, 0f);
        wires.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(w, h); });
        // Hurdle moves this effect to the point of contact and plays it. It also reads it as a
        // lock: while the effect is playing, no further shock is given, so its running time sets
        // how soon the fence can catch another stickman.
        var sparks = HazardArt.Effect(world, go.Transform, "sparks", ParticlePresets.Sparks, new Vector2(0f, h / 2f));
        wires.AddComponent<Hurdle>(hd =>
        {
            hd.hurdleType = HurdleType.ElectricFence;
            hd.highVoltage = sparks;
        });
        HazardArt.Draw(world, wires.Transform, "wire", HazardArt.FenceWire, Vector2.Zero, new Vector2(w, h * 0.92f), HazardArt.FrontOrder, tiled: true);
        // The cast cuts the fraction off, unlike the rounding used for flames: a width of 3 gives
        // 2.5 and so 2 arcs, at -0.75 and 0.75. A fence narrower than 1.2 still gets one.
        int arcs = Math.Max(1, (int)(w / 1.2f));
        for (int i = 0; i < arcs; i++)
        {
            float x = -w / 2f + (i + 0.5f) * w / arcs;
            var arc = HazardArt.Draw(world, wires.Transform, "arc " + i, HazardArt.Arc, new Vector2(x, 0f), new Vector2(MathF.Min(1f, w / arcs), h * 0.9f), HazardArt.FrontOrder + 2);
            HazardArt.Pulse(arc.GameObject, 0.1f, 0.07f + 0.03f * (i % 3));
        }
        return go;
    }

    /// <summary>
    /// A solid base carries the spikes, and a trigger above it does the stabbing. The trigger's
    /// Hurdle stops a segment, raises its drag and gives the old drag back when the segment leaves.
    /// </summary>
    private static GameObject BuildSpikes(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(w, 0.2f); c.Offset = new Vector2(0f, 0.1f); });
        var points = world.CreateObject("points", go.Transform);
        // The trigger is centred at 0.45 and 0.5 high, so it reaches from 0.2 to 0.7. It begins
        // exactly where the solid base ends, so a segment lying on the base is still inside it;
        // change the two together.
        points.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        points.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(w, 0.5f); });
        points.AddComponent<Hurdle>(hd => hd.hurdleType = HurdleType.Spikes);
        HazardArt.Draw(world, go.Transform, "spikes", HazardArt.Spikes, new Vector2(0f, 0.3f), new Vector2(w, 0.6f), HazardArt.FrontOrder, tiled: true);
        return go;
    }

    private static GameObject BuildLaser(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float l = o.Params.Number("length");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // The 0.22 is half an emitter box, which puts the box's inner face at the end of the beam.
        // With length 4 the centres are at -2.22 and 2.22, and the boxes begin at -2 and 2.
        foreach (float x in new[] { -(l / 2f + 0.22f), l / 2f + 0.22f })
        {
            var box = world.CreateObject(x < 0 ? "emitter left" : "emitter right", go.Transform);
            box.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.44f, 0.44f));
            box.AddComponent<SpriteRenderer>(r => { r.Sprite = HazardArt.LaserEmitter; r.Size = new Vector2(0.45f, 0.45f); r.OrderInLayer = HazardArt.FrontOrder + 1; r.FlipX = x > 0; });
        }
        var beam = world.CreateObject("beam", go.Transform);
        beam.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(l, 0.12f); });
        // Three effects match the three burst sizes in Hurdle.Cut, which emits 1, 5 and 15
        // particles by index and moves each effect to the cut. The order matters: the first one's
        // live particles also decide whether the hit sound plays. An effect beyond the third would
        // be moved but emit nothing.
        var hits = new ParticleEffect[3];
        for (int i = 0; i < 3; i++) hits[i] = HazardArt.Effect(world, go.Transform, "hit " + i, ParticlePresets.LaserHit, Vector2.Zero);
        hits[1].StartColor = new Color(255, 200, 120);
        hits[2].StartColor = new Color(255, 40, 40);
        hits[2].StartSpeedMax = 9f;
        beam.AddComponent<Hurdle>(hd =>
        {
            hd.hurdleType = HurdleType.Laser;
            hd.laserhit = hits;
        });
        // The glow is drawn 0.34 high while the trigger is only 0.12, so a limb may touch the
        // outer light without being cut.
        var glow = HazardArt.Draw(world, beam.Transform, "glow", HazardArt.LaserBeam, Vector2.Zero, new Vector2(l, 0.34f), HazardArt.FrontOrder, tiled: true);
        HazardArt.Pulse(glow.GameObject, 0.45f, 0.18f);
        return go;
    }

    /// <summary>
    /// Explosion and Hurdle must share this object: Hurdle finds the Explosion with GetComponent
    /// and calls it when a stickman or a vehicle hits the bomb. Body, collider, art and blast are
    /// made first because the Explosion is handed all of them.
    /// </summary>
    private static GameObject BuildBomb(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float size = o.Params.Number("size");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // Kinematic: it waits where the stage put it, and nothing but what hits it sets it off.
        var body = go.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        var collider = go.AddComponent<CircleCollider>(c => { c.Radius = size / 2f; c.Offset = new Vector2(0f, size / 2f); });
        var art = world.CreateObject("art", go.Transform);
        art.Transform.LocalPosition = new Vector3(0f, size / 2f, 0f);
        var sprite = art.AddComponent<SpriteRenderer>(r => { r.Sprite = HazardArt.Bomb; r.Size = new Vector2(size * 1.15f, size * 1.15f); r.OrderInLayer = HazardArt.FrontOrder; });
        var idle = HazardArt.Flicker(art, new Vector3(1.06f, 0.95f, 1f), 0.35f);
        var spark = HazardArt.Draw(world, art.Transform, "spark", HazardArt.FuseSpark, new Vector2(size * 0.5f, size * 0.52f), new Vector2(size * 0.35f, size * 0.35f), HazardArt.FrontOrder + 1);
        HazardArt.Pulse(spark.GameObject, 0.2f, 0.08f);
        // Created inactive, so the fire and smoke placed under it stay off until the object is
        // activated. It hangs from the root beside the art, not under it, because the art is
        // hidden when the bomb goes off.
        var blast = world.CreateObject("blast", go.Transform, active: false);
        blast.Transform.LocalPosition = new Vector3(0f, size / 2f, 0f);
        HazardArt.Effect(world, blast.Transform, "fire", ParticlePresets.Blast, Vector2.Zero);
        HazardArt.Effect(world, blast.Transform, "smoke", ParticlePresets.BlastSmoke, Vector2.Zero);
        var explosion = go.AddComponent<Explosion>(e =>
        {
            e.radius = o.Params.Number("radius");
            e.power = o.Params.Number("power");
            e.tweenAnimation = idle;
            e.explosionParticleObject = blast;
            e.explosiveSprite = sprite;
            e.rigidBody2D = body;
            e.collider2D = collider;
        });
        // Switching off the art object hides the bomb's sprite together with the fuse spark below
        // it, and leaves the blast visible.
        explosion.onExplosion += () => art.SetActive(false);
        go.AddComponent<Hurdle>(hd =>
        {
            hd.hurdleType = HurdleType.Bomb;
            // Matters only for contacts with neither a stickman segment nor a vehicle: with the
            // flag set, something tagged "Ground" also sets the bomb off.
            hd.canBombExplodeOnGround = o.Params.Flag("explodesOnGround");
            hd.rigidBody2D = body;
        });
        return go;
    }

    /// <summary>
    /// The colliders never move; the bounce is only drawn. Hurdle gives the landing segment its
    /// upward impulse and starts the coil's animation, if that is not already running.
    /// </summary>
    private static GameObject BuildSpring(StageBuildContext ctx, StageObject o, Transform parent)
    {
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1.2f, 0.3f); c.Offset = new Vector2(0f, 0.15f); });
        // The pad, from 0.625 to 0.875. Its middle at 0.75 agrees with the drawn pad, which sits
        // 0.47 above a coil placed at 0.28.
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1.3f, 0.25f); c.Offset = new Vector2(0f, 0.75f); });
        HazardArt.Draw(world, go.Transform, "base", HazardArt.SpringBase, new Vector2(0f, 0.15f), new Vector2(1.2f, 0.3f), HazardArt.BehindOrder + 1);
        var coil = world.CreateObject("coil", go.Transform);
        coil.Transform.LocalPosition = new Vector3(0f, 0.28f, 0f);
        coil.AddComponent<SpriteRenderer>(r => { r.Sprite = HazardArt.SpringCoil; r.Size = new Vector2(0.8f, 0.4f); r.OrderInLayer = HazardArt.BehindOrder; });
        // The pad is a child of the coil, so scaling the coil carries it along: at a vertical
        // scale of 0.35 it sinks from 0.75 to about 0.44.
        HazardArt.Draw(world, coil.Transform, "pad", HazardArt.SpringPad, new Vector2(0f, 0.47f), new Vector2(1.3f, 0.3f), HazardArt.BehindOrder + 2);
        // The bounce: squashed and let go twice, then the animation switches itself off for the next landing.
        var bounce = coil.AddComponent<TweenAnimation>(a =>
        {
            a.Kind = TweenAnimationKind.Scale;
            a.EndValue = new Vector3(1.1f, 0.35f, 1f);
            a.Duration = 0.08f;
            a.Ease = Ease.OutQuad;
            // With Yoyo, each pair of loops goes to the end value and back, so the count must stay
            // even for the coil to finish at its rest scale. Four loops of 0.08 s take 0.32 s.
            a.Loops = 4;
            a.LoopType = LoopType.Yoyo;
            a.AutoPlay = false;
        });
        // Hurdle.Bounce takes Enabled to mean that a bounce is running and then does nothing.
        // Without this reset the coil would move and sound for the first landing only.
        bounce.Completed = () => bounce.Enabled = false;
        // It must start disabled for the same reason, or the first landing would be ignored. The
        // impulse on the segment does not depend on it.
        bounce.Enabled = false;
        go.AddComponent<Hurdle>(hd =>
        {
            hd.hurdleType = HurdleType.Spring;
            hd.springAnimation = bounce;
        });
        return go;
    }

    /// <summary>
    /// The position marks the middle of the block's upper face, and the block hangs below it, so a
    /// stage places it by the height at which a stickman stands.
    /// </summary>
    private static GameObject BuildMovingBlock(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // MovingBlockPath moves the block through this body and does nothing without one. Being
        // kinematic, the block follows its path whatever lies on it.
        go.AddComponent<Rigidbody>(b => { b.BodyType = RigidbodyType.Kinematic; b.Interpolation = true; });
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(w, h); c.Offset = new Vector2(0f, -h / 2f); });
        go.AddComponent<MovingBlockPath>(m =>
        {
            // The offset of the far end from the start, while the period covers both ways: travel
            // (0, 3) with period 4 is 3 up after 2 s and back after 4 s.
            m.travel = new Vector2(o.Params.Number("travelX"), o.Params.Number("travelY"));
            m.period = o.Params.Number("period");
        });
        go.AddComponent<Hurdle>(hd => hd.hurdleType = HurdleType.MovingBlock);
        HazardArt.Draw(world, go.Transform, "body", Metal, new Vector2(0f, -h / 2f), new Vector2(w, h), HazardArt.BehindOrder, tiled: true);
        HazardArt.Draw(world, go.Transform, "stripes", HazardArt.Stripes, new Vector2(0f, -0.06f), new Vector2(w, MathF.Min(0.12f, h)), HazardArt.BehindOrder + 1, tiled: true);
        return go;
    }

    /// <summary>
    /// The ball has no Rigidbody of its own. The force is the upward impulse Hurdle gives to the
    /// bodies it throws, whether the ball is soft or not.
    /// </summary>
    private static GameObject BuildGymBall(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float r = o.Params.Number("radius");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<CircleCollider>(c => { c.Radius = r; c.Offset = new Vector2(0f, r); c.Material = BallBounce; });
        var art = HazardArt.Draw(world, go.Transform, "ball", HazardArt.GymBall, new Vector2(0f, r), new Vector2(2f * r, 2f * r), HazardArt.BehindOrder + 1);
        go.AddComponent<Hurdle>(hd =>
        {
            hd.hurdleType = HurdleType.GymBall;
            hd.GymBallForce = o.Params.Integer("force");
        });
        // This changes which code answers a contact. While the SoftBodySprite is active,
        // Hurdle.ContactBegan returns at once and SoftBodyContact does the work, pushing bodies
        // within 0.1 of the contact instead of 10. Only the art's transform is squashed; the
        // circle collider keeps its shape.
        if (o.Params.Flag("soft")) go.AddComponent<SoftBodySprite>(s => s.art = art.Transform);
        return go;
    }

    private static GameObject BuildFan(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float s = o.Params.Number("size");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<CircleCollider>(c => { c.Radius = s / 2f; c.Offset = new Vector2(0f, s / 2f); });
        // Hurdle has no branch for Fan, so touching the housing sets nothing off; the draught is
        // built separately below. The component still makes the fan count as a hazard in
        // HazardRules.IsHazardOrExplosive.
        go.AddComponent<Hurdle>(hd => hd.hurdleType = HurdleType.Fan);
        HazardArt.Draw(world, go.Transform, "housing", HazardArt.FanHousing, new Vector2(0f, s / 2f), new Vector2(s, s), HazardArt.BehindOrder);
        var blades = HazardArt.Draw(world, go.Transform, "blades", HazardArt.FanBlades, new Vector2(0f, s / 2f), new Vector2(s * 0.8f, s * 0.8f), HazardArt.BehindOrder + 1);
        blades.GameObject.AddComponent<ArtSpin>(a => a.degreesPerSecond = -900f);
        // The draught rises from the top of the housing, as wide as the blades sweep.
        var stream = world.CreateObject("stream", go.Transform);
        // The housing stands on the ground and is s high, which is why s is also passed on as the
        // height where the column begins.
        AddAirColumn(world, stream, s * 0.9f, o.Params.Number("reach"), s, o.Params.Number("rate"), o.Params.Text("drift"));
        return go;
    }

    private static GameObject BuildGear(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float r = o.Params.Number("radius");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<CircleCollider>(c => c.Radius = r);
        go.AddComponent<Hurdle>(hd =>
        {
            hd.hurdleType = HurdleType.Gear;
            // Any text other than "left" throws to the right. The direction is not taken from the
            // spin, so a stage must choose both to agree if the gear is to throw the way it turns.
            hd.verticalForceDirection = o.Params.Text("throws") == "left" ? ForceDirectionForGear.Left : ForceDirectionForGear.Right;
        });
        var face = HazardArt.Draw(world, go.Transform, "face", HazardArt.Gear, Vector2.Zero, new Vector2(2f * r, 2f * r), HazardArt.BehindOrder + 1);
        // Only the drawn face turns; the collider on the root stays still, and the throw comes
        // from Hurdle's impulses.
        face.GameObject.AddComponent<ArtSpin>(a => a.degreesPerSecond = o.Params.Number("spin"));
        return go;
    }

    /// <summary>
    /// The middle trigger belongs to CloseSpikes, which is given the two jaws, and the jaws do the
    /// stabbing: each is a spike Hurdle with its own trigger and kinematic body. The plate
    /// underneath is solid.
    /// </summary>
    private static GameObject BuildSpikeJaws(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float gap = o.Params.Number("gap"), h = o.Params.Number("height");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(gap + 1.2f, 0.2f); c.Offset = new Vector2(0f, 0.1f); });
        HazardArt.Draw(world, go.Transform, "plate", Metal, new Vector2(0f, 0.1f), new Vector2(gap + 1.2f, 0.2f), HazardArt.BehindOrder, tiled: true);
        var trap = world.CreateObject("trap", go.Transform);
        trap.Transform.LocalPosition = new Vector3(0f, 0.2f + h / 2f, 0f);
        // Narrower than the gap, so that a stickman has to be well between the jaws. With gap 2 it
        // reaches from -0.7 to 0.7, while the jaws' inner faces are at -0.9 and 0.9.
        trap.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(gap * 0.7f, h); });
        var jaws = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var jaw = world.CreateObject(i == 0 ? "jaw left" : "jaw right", go.Transform);
            jaw.Transform.LocalPosition = new Vector3(side * (gap / 2f + 0.15f), 0.2f + h / 2f, 0f);
            jaw.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
            jaw.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, h); });
            jaw.AddComponent<Hurdle>(hd => hd.hurdleType = HurdleType.Spikes);
            jaw.AddComponent<SpriteRenderer>(r => { r.Sprite = HazardArt.Jaw; r.Size = new Vector2(0.5f, h); r.FlipX = side > 0; r.OrderInLayer = HazardArt.FrontOrder; });
            jaws[i] = jaw;
        }
        trap.AddComponent<CloseSpikes>(c => c.targetSpikes = jaws);
        return go;
    }

    /// <summary>
    /// The root is the pivot, and everything else hangs below it, so turning the root swings rod
    /// and ball together. There is no Hurdle: the ball acts on what it hits through its solid
    /// collider alone.
    /// </summary>
    private static GameObject BuildPendulum(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float l = o.Params.Number("length"), r = o.Params.Number("ballRadius");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // Pendulum turns a kinematic body through the solver, which lets the ball push what it
        // meets; with another kind of body, or none, it would set the transform's rotation
        // directly.
        go.AddComponent<Rigidbody>(b => { b.BodyType = RigidbodyType.Kinematic; b.Interpolation = true; });
        var ball = world.CreateObject("ball", go.Transform);
        ball.Transform.LocalPosition = new Vector3(0f, -l, 0f);
        ball.AddComponent<CircleCollider>(c => c.Radius = r);
        HazardArt.Draw(world, go.Transform, "rod", HazardArt.PendulumRod, new Vector2(0f, -l / 2f), new Vector2(0.16f, l), HazardArt.BehindOrder, tiled: true);
        HazardArt.Draw(world, go.Transform, "pivot", HazardArt.Pivot, Vector2.Zero, new Vector2(0.45f, 0.45f), HazardArt.BehindOrder + 1);
        HazardArt.Draw(world, ball.Transform, "art", HazardArt.PendulumBall, Vector2.Zero, new Vector2(2.5f * r, 2.5f * r), HazardArt.BehindOrder + 2);
        // Degrees per fixed step at the fastest point of the swing, not per second, so the width
        // of the swing grows with it.
        go.AddComponent<Pendulum>(p => p.speed = o.Params.Number("speed"));
        return go;
    }

    /// <summary>
    /// The position is the middle of the blade. There is no Hurdle here, so the hazard rules that
    /// look for one do not recognise a saw by its own components.
    /// </summary>
    private static GameObject BuildSaw(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float r = o.Params.Number("radius");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<CircleCollider>(c => c.Radius = r);
        go.AddComponent<rotate>(s => s.rotation = o.Params.Number("spin"));
        HazardArt.Draw(world, go.Transform, "blade", HazardArt.Saw, Vector2.Zero, new Vector2(2.1f * r, 2.1f * r), HazardArt.FrontOrder);
        return go;
    }

    private static GameObject BuildGrinder(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float r = o.Params.Number("radius");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        go.AddComponent<CircleCollider>(c => { c.Radius = r; c.Material = GrinderGrip; });
        go.AddComponent<SurfaceConveyor>();
        // The effect sits at the top of the wheel. With looping and play on awake both off, it
        // shows nothing until it is played, and then runs once; rotate2 receives it for that.
        var blood = HazardArt.Effect(world, go.Transform, "blood", ParticlePresets.Blood, new Vector2(0f, r));
        blood.Looping = false;
        blood.PlayOnAwake = false;
        go.AddComponent<rotate2>(g =>
        {
            g.rotation = o.Params.Number("spin");
            g.blood = blood;
        });
        HazardArt.Draw(world, go.Transform, "wheel", HazardArt.Grinder, Vector2.Zero, new Vector2(2.05f * r, 2.05f * r), HazardArt.BehindOrder + 1);
        return go;
    }

    private static GameObject BuildJointBreaker(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float s = o.Params.Number("size");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // The solid box covers the lower 0.65 of the size, less than the drawn art, which reaches
        // up to 0.95 of it.
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector2(s, s * 0.65f); c.Offset = new Vector2(0f, s * 0.325f); });
        go.AddComponent<Deactivatejoints>();
        var art = HazardArt.Draw(world, go.Transform, "art", HazardArt.Breaker, new Vector2(0f, s * 0.45f), new Vector2(s, s), HazardArt.BehindOrder + 1);
        HazardArt.Pulse(art.GameObject, 0.7f, 0.4f);
        return go;
    }

    /// <summary>
    /// The position is the middle of the beam, with no ground offset. A solid core runs its whole
    /// length, and the panes are triggers of full height laid side by side over it.
    /// </summary>
    private static GameObject BuildGlass(StageBuildContext ctx, StageObject o, Transform parent)
    {
        float w = o.Params.Number("width"), h = o.Params.Number("height");
        int n = o.Params.Integer("panes");
        var world = ctx.World;
        var go = Make(ctx, o, parent, null);
        // The core is thinner than the panes, so a curled figure is inside a pane before it meets the core.
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(w, h * 0.4f));
        go.AddComponent<GlassBeam>();
        // The panes share the width equally: width 3 with 3 panes gives centres at -1, 0 and 1.
        // With a count of zero the loop does not run, and only the core is left.
        float pw = w / n;
        for (int i = 0; i < n; i++)
        {
            var pane = world.CreateObject("pane " + i, go.Transform);
            pane.Tag = "Glass";
            pane.Transform.LocalPosition = new Vector3(-w / 2f + (i + 0.5f) * pw, 0f, 0f);
            pane.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(pw, h); });
            pane.AddComponent<SpriteRenderer>(r => { r.Sprite = HazardArt.Glass; r.Size = new Vector2(pw, h); r.OrderInLayer = HazardArt.FrontOrder; });
            pane.AddComponent<GlassPane>();
        }
        return go;
    }

    /// <summary>A static box drawn in a block style, part of a larger piece.</summary>
    private static void Solid(World world, Transform parent, string name, Vector2 centre, Vector2 size, string style)
    {
        // The centre is relative to the parent. Collider and tiled art get the same size, so what
        // is seen is what is solid, and the drawing order puts the box in front of the acid and
        // its surface.
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(centre, 0f);
        go.AddComponent<BoxCollider>(c => c.Size = size);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = StyleArt(style); r.DrawMode = SpriteDrawMode.Tiled; r.Size = size; r.OrderInLayer = HazardArt.FrontOrder + 2; });
    }
}
