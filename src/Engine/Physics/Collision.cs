using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// One contact report, as seen from one side. <see cref="Collider"/> is the other collider,
/// <see cref="OtherCollider"/> ours. The object is reused for the life of the contact and then
/// recycled: read what you need inside the callback and keep no reference to it.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[4];

    internal Collision() { }

    /// <summary>The collider we touched.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>Our own collider in this contact.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
    /// <summary>The body of the collider we touched; null for a collider with no body.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>Our own body; null for a collider with no body.</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Linear velocity of the other body minus ours. On enter it is taken just before the
    /// solver answered the impact, so its length is the impact speed.
    /// </summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int ContactCount { get; private set; }

    /// <summary>Reused buffer; only the first <see cref="ContactCount"/> entries are valid.</summary>
    public ContactPoint[] Contacts => _contacts;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {ContactCount} points.");
        return _contacts[index];
    }

    internal void ClearContacts() => ContactCount = 0;

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[ContactCount++] = point;
    }

    internal void Clear()
    {
        Collider = null!;
        OtherCollider = null!;
        Rigidbody = null;
        OtherRigidbody = null;
        RelativeVelocity = Vector2.Zero;
        ContactCount = 0;
    }
}
