using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The rider holding on: once the ride starts, the hips and feet are welded to the vehicle
/// and the hands pinned where they grip, until the level controller throws the rider off
/// (<see cref="Release"/>) or the rider is taken off the vehicle some other way.
/// </summary>
public sealed class RiderGrip : Component
{
    /// <summary>Where a lower arm's hand is, in the arm's own frame.</summary>
    public static readonly Vector2 HandAnchor = new(0f, -0.38f);

    public CharacterScript? rider;
    public Rigidbody? vehicleBody;

    private readonly List<Joint> _joints = new();
    private bool _held;
    private bool _released;

    public bool Holding => _held && !_released;

    /// <summary>The vehicle the rider sits on, if any; the level calls <see cref="Release"/> on it before the throw.</summary>
    public static RiderGrip? Of(CharacterScript? rider) =>
        rider?.Transform.Parent?.GameObject.GetComponent<RiderGrip>();

    protected override void LateUpdate()
    {
        if (_released || rider == null || rider.IsDestroyed || vehicleBody == null || vehicleBody.IsDestroyed) return;
        if (rider.Transform.Parent != Transform)
        {
            Release();
            return;
        }
        var level = SceneControllers.Level(World);
        if (!_held && level is { jumped: true, vehicleLaunched: false }) Hold();
        if (!_held) return;
        // The hips ride with the seat: whatever set their speed this frame (the ride push, the
        // level's keep-awake nudge) would otherwise drag the whole vehicle back through the weld.
        var hips = rider.bodyParts.bodyLower?.GetComponent<Rigidbody>();
        if (hips != null && hips.BodyType == RigidbodyType.Dynamic)
            hips.Velocity = vehicleBody.GetPointVelocity(hips.Position);
    }

    /// <summary>Takes hold in the pose the rider is in now.</summary>
    public void Hold()
    {
        if (_held || rider == null || vehicleBody == null) return;
        _held = true;
        var parts = rider.bodyParts;
        Weld(parts.bodyLower);
        Weld(parts.footFar);
        Weld(parts.footClose);
        Pin(parts.armLowerFar);
        Pin(parts.armLowerClose);
    }

    /// <summary>Lets go, once: the joints go at once, before any push meant for the rider alone.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        foreach (var j in _joints)
            if (!j.IsDestroyed) Destroy(j);
        _joints.Clear();
    }

    private void Weld(GameObject? part)
    {
        if (part == null || part.GetComponent<Rigidbody>() == null) return;
        _joints.Add(part.AddComponent<FixedJoint>(j => j.ConnectedBody = vehicleBody));
    }

    private void Pin(GameObject? part)
    {
        if (part == null || part.GetComponent<Rigidbody>() == null) return;
        _joints.Add(part.AddComponent<HingeJoint>(j =>
        {
            j.Anchor = HandAnchor;
            j.ConnectedBody = vehicleBody;
        }));
    }
}
