using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The root of a vehicle: its body, the colliders tagged "vehicle" below it, and where its
/// rider's footing sits from the stage's start point. The launch, the throw and the scoring
/// belong to the level controller; the parts that break off carry their own
/// <see cref="HealthScript"/>.
/// </summary>
public sealed class VehiclesManager : Component
{
    /// <summary>The vehicles in catalogue order, the one numbering of vehicles in the game.</summary>
    public enum vehiclesEnum { skateboard = 1, scooter = 2, bike = 3, jeep = 4, cart = 5 }

    /// <summary>The vehicle created last.</summary>
    public static VehiclesManager? Instance { get; private set; }

    public vehiclesEnum vehicles_enum = vehiclesEnum.skateboard;
    public float speed = 1f;
    public float forceMultiplier = 1f;
    public Collider[] vehicleColliders = [];
    public Rigidbody? rb;
    public bool hasImpacted;
    public Vector2 force;
    /// <summary>Where the rider's footing sits from the start point: x along, y above the ground.</summary>
    public Vector2 mount = new(-1f, 2.5f);

    private readonly List<Collider> _scratch = new();

    protected override void Awake()
    {
        Instance = this;
        rb = GetComponent<Rigidbody>();
        // Collected before the first frame, while every part is still on the vehicle.
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        vehicleColliders = _scratch.Where(c => c.CompareTag("vehicle")).ToArray();
        _scratch.Clear();
    }

    protected override void Start()
    {
        // The run rests when the vehicle rests too: a vehicle still tumbling after its rider
        // would break parts the score had already been counted without.
        var level = SceneControllers.Level(World);
        if (level != null && rb != null && !level.allRigidbodiesNeedsToStop.Contains(rb)) level.allRigidbodiesNeedsToStop.Add(rb);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Where the rider's parent goes for a start point. A vehicle without its own mount keeps
    /// the old placement: 2.5 above the start, 1 back except for vehicle 4.
    /// </summary>
    public static Vector3 MountFor(Transform? riderParent, int selected, Vector3 startPoint)
    {
        var manager = riderParent?.GameObject.GetComponent<VehiclesManager>();
        if (manager != null) return startPoint + new Vector3(manager.mount.X, manager.mount.Y, 0f);
        return startPoint + new Vector3(selected == 4 ? 0f : -1f, 2.5f, 0f);
    }

    /// <summary>Gives every direct child tagged "vehicle" a body of its own, pushed forward; the game never calls it.</summary>
    public void AddRigidbodyToChildren()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.CompareTag("vehicle")) continue;
            var body = child.GetComponent<Rigidbody>() ?? child.AddComponent<Rigidbody>();
            body.GravityScale = 0.5f;
            body.AddForce(new Vector2(speed * forceMultiplier, 0f), ForceMode.Impulse);
            _scratch.Clear();
            child.GetComponents(_scratch);
            foreach (var c in _scratch)
                if (c is PolygonCollider or BoxCollider) c.Enabled = true;
            _scratch.Clear();
        }
    }
}
