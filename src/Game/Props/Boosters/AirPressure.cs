using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// An air stream (a fan's draught, a vent): every part of the player's figure inside it rises
/// a little faster each step, with a drift to one side if the stream leans.
/// </summary>
public sealed class AirPressure : Component
{
    public enum ForceDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

    public float radius = 10f;
    public float normalSpeed;
    public float verticalForce = 5f;
    public ForceDirection verticalForceDirection = ForceDirection.Up;
    public Vector2 hitPoint;
    public ForceDirection otherForceDirection = ForceDirection.Up;
    public bool isBoosted;
    public Rigidbody? playerRigidbody;
    public float velocityIncreaseRate = 1f;
    /// <summary>Fastest the stream lifts a part; it adds nothing above this.</summary>
    public float maxRiseSpeed = 30f;

    private static Rigidbody? PlayerRoot() =>
        GameManager.Instance?.characterScript?.Transform.Root.GameObject.GetComponent<Rigidbody>();

    public override void OnTriggerStay(Collider other)
    {
        var root = PlayerRoot();
        if (root != null) playerRigidbody = root;
        if (!SpeedUP.IsPlayer(other)) return;
        // Each part rises with its own body: the figure is carried whole, not pulled by one limb.
        var body = other.AttachedRigidbody;
        if (body == null || body.IsKinematic) return;
        isBoosted = true;
        float step = Clock.FixedDeltaTime;
        var v = body.Velocity;
        if (v.Y < maxRiseSpeed) v.Y = MathF.Min(maxRiseSpeed, v.Y + velocityIncreaseRate * step);
        if (otherForceDirection == ForceDirection.Left) v.X -= 0.25f * velocityIncreaseRate * step;
        else if (otherForceDirection == ForceDirection.Right) v.X += 0.25f * velocityIncreaseRate * step;
        body.Velocity = v;
    }

    public override void OnTriggerExit(Collider other) => isBoosted = false;

    /// <summary>No caller in play; sets the player's speed along the stream's direction.</summary>
    public void SetPlayerSpeed(float speed)
    {
        if (playerRigidbody == null) return;
        var d = verticalForceDirection switch
        {
            ForceDirection.Down => -Transform.Up,
            ForceDirection.Left => -Transform.Right,
            ForceDirection.Right => Transform.Right,
            _ => Transform.Up,
        };
        playerRigidbody.Velocity = d * speed;
    }
}
