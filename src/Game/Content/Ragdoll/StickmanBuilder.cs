using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Which stickman a builder makes.</summary>
public enum StickmanKind
{
    /// <summary>The player's ragdoll of Parkour and Killer, tagged "Player".</summary>
    Player,
    /// <summary>An enemy ragdoll, tagged "enemy", built facing the other way; it stands stiff, every body's rotation frozen, until something relaxes it.</summary>
    Enemy,
    /// <summary>The player's ragdoll of Dismount, posed and held still until the launch.</summary>
    Dismount,
}

/// <summary>
/// Builds stickmen from the bone file: the root <c>main</c> with its body, and the fourteen
/// parts, each with its sprite, body, collider, segment, broken-bone graphic (its first child)
/// and a hinge to its parent. Parts sit in the scene tree the way their joints connect them, so
/// a limb that comes off takes its lower parts with it.
/// </summary>
public static class StickmanBuilder
{
    /// <summary>Angular damping of every part: limbs settle instead of spinning for ever.</summary>
    public const float AngularDrag = 2.5f;
    public const float LinearDrag = 0.05f;

    public static GameObject BuildRagdoll(World world, StickmanKind kind, RagdollContent? content = null, GameObject? parent = null)
    {
        content ??= RagdollContent.Default;
        StickmanLayers.Configure(world.Physics);
        bool enemy = kind == StickmanKind.Enemy;
        float mirror = enemy ? -1f : 1f;
        int layer = enemy ? StickmanLayers.Enemy : StickmanLayers.Player;
        var body = content.Body;
        var skin = enemy ? content.Skins.enemyStickman : content.Skins.stickman;

        var main = world.CreateObject("main", parent?.Transform);
        main.Tag = enemy ? "enemy" : "Player";
        main.Layer = layer;
        var mainBody = main.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = body.MainMass;
            rb.AngularDrag = AngularDrag;
            rb.LinearDrag = LinearDrag;
            rb.Interpolation = true;
            if (kind == StickmanKind.Dismount) rb.IsKinematic = true;
            if (enemy) rb.FreezeRotation = true;
        });
        _ = mainBody;

        var parts = new CharacterParts { main = main };
        var dust = MakeDust(world, main, "dust", ParticlePresets.Dust);
        var smoke = MakeDust(world, main, "dragSmoke", ParticlePresets.DragSmoke);

        foreach (var spec in body.Parts)
        {
            var parentObject = parts[spec.Parent]!;
            var part = world.CreateObject(spec.Name, parentObject.Transform);
            part.Layer = layer;
            part.Transform.LocalPosition = new Vector3(spec.Pivot.X * mirror, spec.Pivot.Y, 0f);
            parts[spec.Name] = part;

            // The broken-bone graphic must be the part's first child.
            MakeBone(world, part, spec, mirror);

            part.AddComponent<SpriteRenderer>(sr =>
            {
                sr.Sprite = skin.ForPart(spec.Name);
                sr.OrderInLayer = spec.Order;
                sr.FlipX = enemy;
            });
            var rb = part.AddComponent<Rigidbody>(r =>
            {
                r.Mass = spec.Mass;
                r.AngularDrag = AngularDrag;
                r.LinearDrag = LinearDrag;
                r.ContinuousCollision = true;
                r.Interpolation = true;
                if (kind == StickmanKind.Dismount) r.IsKinematic = true;
                // An enemy waits on its perch as a statue; the first hit that resets its limits frees it.
                if (enemy) r.FreezeRotation = true;
            });
            if (spec.IsCircle)
                part.AddComponent<CircleCollider>(c => { c.Radius = spec.Radius; c.Offset = new Vector2(spec.Center.X * mirror, spec.Center.Y); });
            else
                part.AddComponent<BoxCollider>(c => { c.Size = spec.Size; c.Offset = new Vector2(spec.Center.X * mirror, spec.Center.Y); });
            var parentBody = parentObject.GetComponent<Rigidbody>()!;
            var limits = enemy ? new JointLimits(-spec.Limits.Y, -spec.Limits.X) : new JointLimits(spec.Limits.X, spec.Limits.Y);
            if (spec.Parent == "main")
            {
                // The hub's own hinge holds the hips, so the hips never come off the hub the way a
                // limb comes off its parent: the figure stays in one piece around its root body.
                main.AddComponent<HingeJoint>(h => Pin(h, rb, Vector2.Zero, new Vector2(spec.Pivot.X * mirror, spec.Pivot.Y), limits));
            }
            else
            {
                part.AddComponent<HingeJoint>(h => Pin(h, parentBody, new Vector2(spec.Pivot.X * mirror, spec.Pivot.Y), Vector2.Zero, limits));
            }
            part.AddComponent<hurtStick>(s =>
            {
                s.partsBreakDown = spec.Kind;
                s.dustParticle = dust;
                s.dragParticle = smoke;
            });
            _ = rb;
            if (enemy) MakeKnockout(world, part);
        }

        var fire = MakeFire(world, main);
        // After the limbs' hinges: the hub's first hinge stays the one that holds the hips.
        var grip = enemy ? null : GrabbingHands.Add(world, parts, body, mirror);
        main.AddComponent<CharacterScript>(cs =>
        {
            cs.bodyParts = parts;
            cs.joint_rightToAttach = grip;
            cs.characterSkins = content.Skins;
            cs.allStunts = content.Stunts;
            cs.fire = fire;
            cs.brokenHeartAnimation = BrokenHeartEffect.Build(world, main);
        });
        if (kind == StickmanKind.Dismount)
        {
            var arrow = world.CreateObject("launchArrow", main.Transform);
            arrow.AddComponent<SpriteRenderer>(sr =>
            {
                sr.Sprite = new Sprite("stickman/fx/launch-arrow", new Vector2(1.2f, 0.48f), new Vector2(0f, 0.5f));
                sr.OrderInLayer = 60;
            });
            main.AddComponent<PoseHandler>(p =>
            {
                p.allPose = content.Poses;
                p.arrow = arrow;
            });
            BoosterRig.Fit(world, parts);
        }
        return main;
    }

    /// <summary>Pins this joint's body to <paramref name="other"/>; anchors are fixed here, not taken from whatever pose the parts are in when the joint is made.</summary>
    private static void Pin(HingeJoint h, Rigidbody other, Vector2 connectedAnchor, Vector2 anchor, JointLimits limits)
    {
        h.ConnectedBody = other;
        h.AutoConfigureConnectedAnchor = false;
        h.Anchor = anchor;
        h.ConnectedAnchor = connectedAnchor;
        // Limits are measured from the standing pose the figure is built in.
        h.ReferenceAngle = 0f;
        h.UseLimits = true;
        h.Limits = limits;
        // A figure seen apart at a landing looks broken; the engine keeps the pins together.
        h.KeepClosed = true;
    }

    private static void MakeBone(World world, GameObject part, BodyPartSpec spec, float mirror)
    {
        var bone = world.CreateObject("bone", part.Transform, active: false);
        bone.Layer = part.Layer;
        float length = spec.IsCircle ? spec.Radius * 1.6f : MathF.Max(spec.Size.X, spec.Size.Y) * 0.9f;
        bool lying = !spec.IsCircle && spec.Size.X > spec.Size.Y;
        bone.Transform.LocalPosition = new Vector3(spec.Center.X * mirror, spec.Center.Y, 0f);
        if (lying) bone.Transform.LocalRotation = 90f;
        bone.AddComponent<SpriteRenderer>(sr =>
        {
            sr.Sprite = new Sprite("stickman/fx/bone", new Vector2(length * 0.2f, length));
            sr.OrderInLayer = spec.Order + 50;
        });
    }

    private static ParticleEffect MakeDust(World world, GameObject main, string name, string preset)
    {
        var go = world.CreateObject(name, main.Transform);
        // Dust and drag smoke first puff on an impact mid-throw: their pools are made with the figure.
        return go.AddComponent<ParticleEffect>(p => { ParticlePresets.Default[preset].ApplyTo(p); p.ReservePool(); });
    }

    private static ParticleEffect MakeFire(World world, GameObject main)
    {
        var go = world.CreateObject("fire", main.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        return go.AddComponent<ParticleEffect>(p => ParticlePresets.Default[ParticlePresets.Fire].ApplyTo(p));
    }

    /// <summary>The stars of a knocked-out enemy, switched on when a crack kills it.</summary>
    private static void MakeKnockout(World world, GameObject part)
    {
        var go = world.CreateObject("knockout", part.Transform, active: false);
        go.AddComponent<ParticleEffect>(p => { ParticlePresets.Default[ParticlePresets.Knockout].ApplyTo(p); p.ReservePool(); });
    }
}
