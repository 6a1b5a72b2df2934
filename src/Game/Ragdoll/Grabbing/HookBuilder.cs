using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Makes a hook: a cable from the object's position down to the line's end, a wheel sitting on
/// the cable's start with a handle hanging from it, and the stop at the end of the line. The
/// wheel, cable and stop run on their own layer, which nothing else touches.
/// </summary>
public static class HookBuilder
{
    public const float WheelRadius = 0.2f;
    public const float CableThickness = 0.08f;
    /// <summary>How far below the wheel's centre the handle's bar hangs.</summary>
    public const float Drop = 1.1f;
    public const float HandleWidth = 0.6f;
    /// <summary>The line must fall at least this much over its length, or the wheel never rolls.</summary>
    public const float MinFall = 0.3f;
    public static readonly Vector2 DefaultLineEnd = new(6f, -2.5f);

    public static readonly Sprite WheelArt = new("levels/hook-wheel", new Vector2(2f * WheelRadius + 0.04f, 2f * WheelRadius + 0.04f));
    public static readonly Sprite HandleArt = new("levels/hook-handle", new Vector2(HandleWidth, Drop + 0.12f), new Vector2(0.5f, 0.1f));
    public static readonly Sprite StopArt = new("levels/hook-stop", new Vector2(0.24f, 0.7f));

    private static readonly PhysicsMaterial WheelGrip = new(0.9f, 0f, "hook wheel");

    /// <summary>Where the wheel waits, from the hook's position: on the cable's upper side, a little way down it.</summary>
    public static Vector2 WheelStart(Vector2 lineEnd)
    {
        var (along, up) = Axes(lineEnd);
        return up * (WheelRadius + CableThickness / 2f + 0.01f) + along * 0.3f;
    }

    /// <summary>Where the handle's bar waits, from the hook's position.</summary>
    public static Vector2 HandleStart(Vector2 lineEnd) => WheelStart(lineEnd) + new Vector2(0f, -Drop);

    private static (Vector2 Along, Vector2 Up) Axes(Vector2 lineEnd)
    {
        float length = lineEnd.Length();
        var along = length > 0f ? lineEnd / length : Vector2.UnitX;
        var up = new Vector2(-along.Y, along.X);
        if (up.Y < 0f) up = -up;
        return (along, up);
    }

    /// <param name="active">False makes the hook hidden, its bodies made only when it is first shown (wherever it has been put by then).</param>
    public static GameObject Build(World world, string name, Transform? parent, Vector2 lineEnd, bool active = true)
    {
        GrabbingLayers.Configure(world.Physics);
        var root = world.CreateObject(name, parent, active: active);
        float length = lineEnd.Length();
        // The cable's upper side is where the wheel runs.
        var (along, up) = Axes(lineEnd);
        float angle = MathHelper.ToDegrees(MathF.Atan2(along.Y, along.X));

        var cable = world.CreateObject("cable", root.Transform);
        cable.Layer = GrabbingLayers.HookTrack;
        cable.Transform.LocalPosition = new Vector3(lineEnd / 2f, 0f);
        cable.Transform.LocalRotation = angle;
        cable.AddComponent<BoxCollider>(c => { c.Size = new Vector2(length + 0.4f, CableThickness); c.Material = WheelGrip; });
        cable.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("levels/hook-cable", new Vector2(length + 0.4f, 0.1f));
            r.OrderInLayer = 3;
        });

        var wheelAt = WheelStart(lineEnd);
        var wheel = world.CreateObject("wheel", root.Transform);
        wheel.Tag = "hook";
        wheel.Layer = GrabbingLayers.HookTrack;
        wheel.Transform.LocalPosition = new Vector3(wheelAt, 0f);
        var wheelBody = wheel.AddComponent<Rigidbody>(rb =>
        {
            rb.IsKinematic = true;
            rb.Mass = 1.5f;
            rb.AngularDrag = 0.2f;
            rb.ContinuousCollision = true;
        });
        wheel.AddComponent<CircleCollider>(c => { c.Radius = WheelRadius; c.Material = WheelGrip; });
        wheel.AddComponent<SpriteRenderer>(r => { r.Sprite = WheelArt; r.OrderInLayer = 5; });

        var handle = world.CreateObject("handle", root.Transform);
        handle.Tag = "attach";
        handle.Transform.LocalPosition = new Vector3(HandleStart(lineEnd), 0f);
        var handleBody = handle.AddComponent<Rigidbody>(rb =>
        {
            rb.IsKinematic = true;
            rb.Mass = 0.8f;
            rb.AngularDrag = 1f;
        });
        handle.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(HandleWidth, 0.3f); });
        handle.AddComponent<HingeJoint>(h =>
        {
            h.ConnectedBody = wheelBody;
            h.Anchor = new Vector2(0f, Drop);
        });
        handle.AddComponent<CollisionAndTriggerCheck>();
        handle.AddComponent<SpriteRenderer>(r => { r.Sprite = HandleArt; r.OrderInLayer = 4; });

        var stop = world.CreateObject("endline", root.Transform);
        stop.Tag = "endline";
        stop.Layer = GrabbingLayers.HookTrack;
        stop.Transform.LocalPosition = new Vector3(lineEnd + up * 0.3f - along * 0.05f, 0f);
        stop.Transform.LocalRotation = angle;
        stop.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.2f, 0.6f));
        stop.AddComponent<CollisionAndTriggerCheck>();
        stop.AddComponent<SpriteRenderer>(r => { r.Sprite = StopArt; r.OrderInLayer = 5; });

        root.AddComponent<HookScript>(h =>
        {
            h.hookWheel = wheelBody;
            h.hookHandle = handleBody;
        });
        return root;
    }
}
