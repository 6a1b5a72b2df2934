using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A boost pad: the player's figure gets a kick along the pad's direction as it comes in and
/// another (usually none) as it leaves; a vehicle is pushed on and up for as long as it is on it.
/// </summary>
public sealed class SpeedUP : Component
{
    public enum ForceDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

    public const float VehiclePushForward = 40f;
    public const float VehiclePushUp = 20f;

    public float normalSpeed;
    public float boostedSpeed = 2f;
    public ForceDirection verticalForceDirection = ForceDirection.Up;
    public bool isBoosted;
    public Rigidbody? playerRigidbody;
    public bool vehicleBool;
    /// <summary>The vehicle part that came in last.</summary>
    public GameObject? game;

    // Every vehicle collider inside: a vehicle is gone only when the last of its parts has left,
    // not when any object (a limb, a crate) leaves.
    private readonly HashSet<Collider> vehicleColliders = new();

    protected override void Start() => playerRigidbody = PlayerRoot();

    private static Rigidbody? PlayerRoot() =>
        GameManager.Instance?.characterScript?.Transform.Root.GameObject.GetComponent<Rigidbody>();

    /// <summary>
    /// A part of the player's figure: tagged itself, under a tagged root, or under the figure's
    /// tagged hub while a catapult holds the figure (its root is then the pad's stage).
    /// </summary>
    internal static bool IsPlayer(Collider other) => IsPlayer(other.GameObject);

    internal static bool IsPlayer(GameObject go) =>
        go.CompareTag("Player") || go.Transform.Root.GameObject.CompareTag("Player")
        || go.GetComponentInParent<CharacterScript>() is { } cs && cs.GameObject.CompareTag("Player");

    public override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            playerRigidbody = other.Transform.Root.GameObject.GetComponent<Rigidbody>() ?? PlayerRoot();
            isBoosted = true;
            SetPlayerSpeed(boostedSpeed);
            // A rider on a vehicle rolls on with it, but a figure the pad reaches goes on its own.
            var rider = other.GameObject.GetComponentInChildren<CharacterScript>(true);
            if (rider != null && rider.Transform.Parent != null) rider.Transform.SetParent(null, true);
        }
        else if (other.Transform.Root.GameObject.CompareTag("vehicle"))
        {
            game = other.GameObject;
            vehicleColliders.Add(other);
            vehicleBool = true;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
        {
            playerRigidbody = other.Transform.Root.GameObject.GetComponent<Rigidbody>() ?? PlayerRoot();
            isBoosted = false;
            SetPlayerSpeed(normalSpeed);
        }
        vehicleColliders.Remove(other);
        vehicleBool = vehicleColliders.Count > 0;
    }

    protected override void FixedUpdate()
    {
        if (!vehicleBool || game == null || game.IsDestroyed) return;
        var body = game.Transform.Root.GameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        float step = Clock.FixedDeltaTime;
        body.AddForce(new Vector2(VehiclePushForward * step, 0f), ForceMode.Impulse);
        body.AddForce(new Vector2(0f, VehiclePushUp * step), ForceMode.Impulse);
    }

    public void SetPlayerSpeed(float speed)
    {
        if (playerRigidbody == null || playerRigidbody.IsDestroyed) return;
        playerRigidbody.AddForce(Direction(Transform, verticalForceDirection) * speed, ForceMode.Impulse);
    }

    internal static Vector2 Direction(Transform t, ForceDirection d) => d switch
    {
        ForceDirection.Down => -t.Up,
        ForceDirection.Left => -t.Right,
        ForceDirection.Right => t.Right,
        _ => t.Up,
    };

    protected override void OnDisable()
    {
        vehicleColliders.Clear();
        vehicleBool = false;
    }
}
