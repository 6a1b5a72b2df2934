using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Gives a player's ragdoll its two grabbing hands: a "hand" object at the end of each lower
/// arm with a small trigger (no mass: the figure moves as it did) and an <see cref="Attach"/>,
/// whose grab hinge and rope joint wait, switched off, on the lower arm's body; and the body's
/// own pin for a grip taken by contact, on the main body. Enemies get none: their hands must
/// never take hold for the player.
/// </summary>
public static class GrabbingHands
{
    public const string HandName = "hand";
    /// <summary>
    /// Radius of a hand's trigger, which sits just inside the end of the lower arm: it reaches
    /// no further than the arm itself, so a pose laid on the ground is not lifted by it.
    /// </summary>
    public const float HandRadius = 0.1f;

    /// <summary>Adds both hands; returns the main body's pin for a grip by contact.</summary>
    public static HingeJoint Add(World world, CharacterParts parts, StickmanBodyLayout body, float mirror)
    {
        foreach (var name in new[] { "armLowerClose", "armLowerFar" })
        {
            var arm = parts[name];
            var spec = body.Part(name);
            if (arm == null || spec == null) continue;
            float end = spec.IsCircle ? spec.Center.Y - spec.Radius : spec.Center.Y - spec.Size.Y / 2f;
            var hand = world.CreateObject(HandName, arm.Transform);
            hand.Layer = arm.Layer;
            hand.Transform.LocalPosition = new Vector3(spec.Center.X * mirror, end + HandRadius, 0f);
            hand.AddComponent<CircleCollider>(c => { c.Radius = HandRadius; c.IsTrigger = true; });
            // Added after the limb's own hinge, so the limb's hinge stays the arm's first.
            var grab = arm.AddComponent<HingeJoint>(h => { h.UseLimits = false; h.Enabled = false; });
            var rope = arm.AddComponent<DistanceJoint>(d => d.Enabled = false);
            hand.AddComponent<Attach>(a =>
            {
                a.jointToAttachToRope = grab;
                a.distanceJoint = rope;
                a.otherJoint = arm.GetComponent<HingeJoint>();
                a.temp_limits = a.otherJoint?.Limits ?? default;
            });
            hand.AddComponent<HandPosition>();
        }
        var main = parts.main!;
        return main.AddComponent<HingeJoint>(h => { h.UseLimits = false; h.Enabled = false; });
    }

    /// <summary>Some hand of the figure holds on.</summary>
    public static bool AnyHolding(CharacterScript figure) =>
        Holds(HandOf(figure.bodyParts.armLowerClose)) || Holds(HandOf(figure.bodyParts.armLowerFar));

    private static bool Holds(Attach? hand) => hand != null && hand.IsActiveAndEnabled && hand.Holding;

    /// <summary>Every hand still on the figure lets go, as the release button makes them.</summary>
    public static void LetGo(CharacterScript figure)
    {
        HandOf(figure.bodyParts.armLowerClose)?.ReleaseRop();
        HandOf(figure.bodyParts.armLowerFar)?.ReleaseRop();
    }

    private static Attach? HandOf(GameObject? arm) => arm?.GetComponentInChildren<Attach>(true);
}
