using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The cart or truck a Parkour or Killer throw can ride: made with the stickman, kept out of
/// the world until the jump, then put under the ragdoll as it takes the running figure's
/// place, so the launch drives a real object with the rider on it. The level controller's
/// launch drives it: the cart's body is its vehicle body, the truck's its pushable object.
/// </summary>
public sealed class PushableObject : Component
{
    /// <summary>Gap left between the rider's lowest body and the floor it lands on.</summary>
    public const float LandingGap = 0.05f;
    /// <summary>How far below its lowest joint the rider's foot reaches.</summary>
    public const float FootDepth = 0.15f;

    public int objectIndex;
    public Rigidbody? body;
    public bool placed;

    private static readonly List<Renderer> Renderers = new();
    private static readonly List<Rigidbody> Bodies = new();

    /// <summary>
    /// Makes the object of the profile's selection for a new stickman, in place of any earlier
    /// one, and hands its body to the level controller; without a selection the level has none.
    /// </summary>
    public static void Prepare(GameManager level)
    {
        DestroyCurrent(level);
        int selected = GameData.Instance.SelectedObject;
        var build = VehicleCatalogue.ObjectByIndex(selected);
        if (build == null) return;
        var root = VehicleBuilder.Build(level.World, build, selected, withRider: false, pushable: true);
        var rb = root.GetComponent<Rigidbody>()!;
        rb.IsKinematic = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var pushable = root.AddComponent<PushableObject>(p =>
        {
            p.objectIndex = selected;
            p.body = rb;
        });
        pushable.Park(true);
        if (selected == 1) level.temp_vheRB = rb;
        else level.temp_rb_object = rb;
    }

    private static void DestroyCurrent(GameManager level)
    {
        foreach (var old in level.World.FindObjectsOfType<PushableObject>(true))
            if (!old.IsDestroyed) level.World.Destroy(old.GameObject);
        level.temp_vheRB = null;
        level.temp_rb_object = null;
    }

    protected override void LateUpdate()
    {
        if (placed) return;
        var level = SceneControllers.Level(World);
        if (level == null || !level.jumped || level.jumpCharacter == null || !level.jumpCharacter.ActiveInHierarchy) return;
        PlaceUnder(level.characterScript);
    }

    /// <summary>
    /// Puts the object under the rider with its wheels on the ground below and lets it into the
    /// world; a rider lower than the object's floor is lifted onto it, never left inside it.
    /// </summary>
    public void PlaceUnder(CharacterScript? rider)
    {
        if (placed || rider == null || body == null) return;
        // The ragdoll has just been put in place: its transforms are where it is, its bodies not yet.
        float lowest = float.MaxValue, x = rider.Transform.Position.X;
        foreach (var b in rider.AllRigidbodies)
            if (b != null && !b.IsDestroyed) lowest = MathF.Min(lowest, b.Transform.Position.Y);
        if (lowest == float.MaxValue) return;
        // A limb's body sits at its joint; its far end reaches about a foot's depth lower.
        lowest -= FootDepth;
        var build = VehicleCatalogue.ObjectByIndex(objectIndex);
        float back = build?.Mount.X ?? 0f, height = build?.Mount.Y ?? 0.5f;
        float floor = lowest - LandingGap;
        int mask = ~((1 << StickmanLayers.Player) | (1 << StickmanLayers.Enemy) | (1 << StickmanLayers.Vehicle));
        // Looked for from above the rider: its feet may already reach into the ground it stands on.
        float above = rider.Transform.Position.Y + 0.5f;
        if (World.Physics.Raycast(new Vector2(x + back, above), -Vector2.UnitY, 60f, out var hit, mask))
        {
            float onGround = hit.Point.Y + height;
            if (floor < onGround)
            {
                var lift = new Vector3(0f, onGround - floor, 0f);
                var top = rider.Transform.Root;
                top.Position += lift;
                floor = onGround;
            }
            else floor = MathF.Min(floor, onGround + 1f);
            // The floor never reaches above the rider's hips, whatever the ground below.
            floor = MathF.Min(floor, above);
        }
        Transform.Position = new Vector3(x + back, floor, 0f);
        Park(false);
        placed = true;
    }

    private void Park(bool away)
    {
        Renderers.Clear();
        GameObject.GetComponentsInChildren(Renderers, true);
        foreach (var r in Renderers) r.Enabled = !away;
        Bodies.Clear();
        GameObject.GetComponentsInChildren(Bodies, true);
        foreach (var b in Bodies) b.Simulated = !away;
        Renderers.Clear();
        Bodies.Clear();
    }
}
