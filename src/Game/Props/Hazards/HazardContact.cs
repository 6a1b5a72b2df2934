using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>What a hazard reads of a contact: the other collider and body, and the first contact point.</summary>
public readonly record struct HazardContact(Collider Collider, Rigidbody? Rigidbody, bool HasPoint, Vector2 Point)
{
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The first contact point, or the other collider's position when the contact has none.</summary>
    public Vector2 At => HasPoint ? Point : Collider.Transform.Position2;

    public static HazardContact From(Collision c) =>
        new(c.Collider, c.Rigidbody, c.ContactCount > 0, c.ContactCount > 0 ? c.Contacts[0].Point : Vector2.Zero);

    /// <summary>A contact with <paramref name="collider"/> at <paramref name="point"/>, as tests and tools make them.</summary>
    public static HazardContact With(Collider collider, Vector2? point = null) =>
        new(collider, collider.AttachedRigidbody, point.HasValue, point ?? Vector2.Zero);
}
