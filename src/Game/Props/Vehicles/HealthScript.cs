using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A breakable part of a vehicle. Once the rider has fallen, each hard contact that ends
/// against the ground, a gear or a hurdle costs the part 10 health; at exactly 0 it snaps off
/// with a body of its own and pays the level 20 coins. The first such contact to begin
/// throws the rider off.
/// </summary>
public sealed class HealthScript : Component
{
    /// <summary>Health lost per contact.</summary>
    public const int HealthPerHit = 10;
    /// <summary>Currency paid by each part that breaks off.</summary>
    public const int CashPerPart = 20;
    /// <summary>The kick a part gets as it snaps off.</summary>
    public static readonly Vector2 BreakImpulse = new(30f, -30f);

    /// <summary>Not set; kept with the component.</summary>
    public static HealthScript? Instance;
    public int Health;
    public bool broken;
    /// <summary>Not read.</summary>
    public bool playerFall;
    /// <summary>Parts broken off in the current level.</summary>
    public static int vehicleBreaking;
    /// <summary>Currency earned by broken parts in the current level.</summary>
    public static int vehicleCash;
    /// <summary>The part's mass once it is off the vehicle.</summary>
    public float breakMass = 1f;

    /// <summary>The body segments clear the level's counters as they start; these are cleared with them.</summary>
    static HealthScript() => hurtStick.CountersReset += ClearCounters;

    public static void ClearCounters()
    {
        vehicleBreaking = 0;
        vehicleCash = 0;
    }

    protected override void Start() => ClearCounters();

    private static bool Hard(Collision c)
    {
        var other = TagOf(c.Collider.GameObject);
        return other is "Ground" or "gear" or "hurdle";
    }

    /// <summary>
    /// The tag of the stage object a collider belongs to: a piece built inside a stage object
    /// (a step of a flight of stairs) is untagged and stands for the object it is part of.
    /// </summary>
    public static string TagOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.Tag != GameObject.Untagged) return t.GameObject.Tag;
        return GameObject.Untagged;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var level = SceneControllers.Level(World);
        if (level == null || level.playerFallIn) return;
        if (level.vehiclePlayerFall)
        {
            level.InAir = true;
            if (Hard(collision))
            {
                level.playerFallIn = true;
                level.CollisionManager();
            }
        }
        broken = false;
    }

    public override void OnCollisionExit(Collision collision)
    {
        var level = SceneControllers.Level(World);
        if (level == null || !level.vehiclePlayerFall) return;
        if (!Hard(collision) || broken) return;
        Health -= HealthPerHit;
        if (Health != 0) return;
        broken = true;
        if (GetComponent<Rigidbody>() != null)
        {
            // A part that already moves on its own (a wheel, a part already off) has nothing to break from.
            broken = false;
            return;
        }
        BreakOff();
    }

    private void BreakOff()
    {
        vehicleBreaking += 1;
        vehicleCash += CashPerPart;
        var vehicle = GameObject.GetComponentInParent<Rigidbody>();
        var body = GameObject.AddComponent<Rigidbody>(b =>
        {
            b.UseAutoMass = false;
            b.Mass = breakMass;
            b.ContinuousCollision = true;
            b.Interpolation = true;
            b.AngularDrag = 0.5f;
        });
        // It leaves at the speed it had on the vehicle, then gets its kick.
        if (vehicle != null && vehicle != body)
        {
            body.Velocity = vehicle.GetPointVelocity(Transform.Position2);
            body.AngularVelocity = vehicle.AngularVelocity;
        }
        body.AddForce(BreakImpulse, ForceMode.Impulse);
    }
}
