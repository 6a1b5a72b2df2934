using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Builds a vehicle from its build record: the root with its body (tagged "vehicle", held
/// still until the ride starts), the shapes and breakable parts as its colliders, the wheels
/// on sprung wheel joints, and the Dismount rider standing at its footing.
/// </summary>
public static class VehicleBuilder
{
    public const float WheelFriction = 0.9f;
    public const float BodyFriction = 0.5f;
    /// <summary>Where the vehicle draws: behind the rider's far limbs for the body, in front for the wheels.</summary>
    public const int BodyOrder = 0, PartOrder = 1, WheelOrder = 14;

    private static readonly PhysicsMaterial WheelMaterial = new(WheelFriction, 0f, "vehicle wheel");
    private static readonly PhysicsMaterial BodyMaterial = new(BodyFriction, 0.05f, "vehicle body");

    /// <summary>The vehicle with its rider; <paramref name="withRider"/> false leaves the seat empty (for looking at the vehicle alone).</summary>
    /// <param name="pushable">A pushable object of Parkour and Killer: tagged "cart" on the default layer, nothing on it breaks or throws.</param>
    public static GameObject Build(World world, VehicleBuild build, int catalogueIndex, bool withRider = true, bool pushable = false)
    {
        StickmanLayers.Configure(world.Physics);
        string tag = pushable ? "cart" : "vehicle";
        int layer = pushable ? 0 : StickmanLayers.Vehicle;
        var root = world.CreateObject(build.Name);
        root.Tag = tag;
        root.Layer = layer;
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.UseAutoMass = false;
            b.Mass = build.Mass + build.Parts.Sum(p => p.Mass);
            b.IsKinematic = true;
            b.Interpolation = true;
            b.ContinuousCollision = true;
            b.AngularDrag = 0.3f;
        });

        foreach (var shape in build.Shapes) Box(world, root, build, shape, BodyOrder, tag, layer);
        foreach (var part in build.Parts)
        {
            var go = Box(world, root, build, part, PartOrder, tag, layer);
            go.AddComponent<HealthScript>(h =>
            {
                h.Health = part.Health;
                h.breakMass = part.Mass;
            });
        }
        for (int i = 0; i < build.Wheels.Count; i++)
        {
            var wheel = Wheel(world, root, build, build.Wheels[i], i, tag, layer);
            // The back wheel carries the rolling sound; a hard landing on a wheel throws the rider like any other part.
            if (i == 0) wheel.AddComponent<CartMovingSoundPlay>();
            if (!pushable) wheel.AddComponent<HealthScript>(h => h.Health = HealthScript.HealthPerHit);
            root.AddComponent<WheelJoint>(j =>
            {
                j.Anchor = build.Wheels[i].Center;
                j.ConnectedBody = wheel.GetComponent<Rigidbody>();
                j.Suspension = new WheelSuspension(build.SuspensionDamping, build.SuspensionFrequency, 90f);
            });
        }

        if (pushable) return root;
        root.AddComponent<VehiclesManager>(m =>
        {
            m.vehicles_enum = (VehiclesManager.vehiclesEnum)Math.Clamp(catalogueIndex, 1, 5);
            m.mount = build.Mount;
        });
        if (withRider)
        {
            var rider = StickmanBuilder.BuildRagdoll(world, StickmanKind.Dismount, parent: root);
            root.AddComponent<RiderGrip>(g =>
            {
                g.rider = rider.GetComponent<CharacterScript>();
                g.vehicleBody = body;
            });
        }
        return root;
    }

    private static GameObject Box(World world, GameObject root, VehicleBuild build, VehicleShape shape, int order, string tag, int layer)
    {
        var go = world.CreateObject(shape.Name, root.Transform);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.LocalPosition = new Vector3(shape.Center, 0f);
        go.Transform.LocalRotation = shape.Angle;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = shape.Size;
            c.Material = BodyMaterial;
        });
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(build.ArtKey(shape.Name), shape.Size);
            r.Size = shape.Size;
            r.OrderInLayer = order;
        });
        return go;
    }

    private static GameObject Wheel(World world, GameObject root, VehicleBuild build, VehicleWheel wheel, int index, string tag, int layer)
    {
        var go = world.CreateObject("wheel " + (index + 1), root.Transform);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.LocalPosition = new Vector3(wheel.Center, 0f);
        go.AddComponent<Rigidbody>(b =>
        {
            b.UseAutoMass = false;
            b.Mass = wheel.Mass;
            b.ContinuousCollision = true;
            b.Interpolation = true;
            b.AngularDrag = 0.2f;
        });
        go.AddComponent<CircleCollider>(c =>
        {
            c.Radius = wheel.Radius;
            c.Material = WheelMaterial;
        });
        var size = new Vector2(wheel.Radius * 2f);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(build.ArtKey("wheel"), size);
            r.Size = size;
            r.OrderInLayer = WheelOrder;
        });
        return go;
    }
}
