using System.Runtime.CompilerServices;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ContactListHead = nkast.Aether.Physics2D.Dynamics.Contacts.ContactListHead;
using ContactManager = nkast.Aether.Physics2D.Dynamics.ContactManager;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace Ragbones.Engine;

/// <summary>
/// The few Aether 2.2.0 internals the step needs read access to. They are bound by name, so a
/// different Aether build that renamed them fails on first use (the physics tests cover it)
/// rather than silently changing behaviour.
/// </summary>
internal static class AetherInternals
{
    /// <summary>Set when a fixture was added since the last pair search; the step then searches once before anything else.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    public static extern ref bool HasNewFixture(AetherWorld world);

    /// <summary>The body's motion over the current step: centre of mass and angle at its start (C0, A0) and now (C, A).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    public static extern ref Sweep SweepOf(Body body);

    /// <summary>How long the body has kept under Aether's sleep tolerances; Aether resets it whenever the body moves faster.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    public static extern ref float SleepTimeOf(Body body);

    /// <summary>Inverse mass (0 for static and kinematic bodies).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")]
    public static extern ref float InverseMassOf(Body body);

    /// <summary>Inverse rotational inertia about the centre of mass (0 when rotation is fixed).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")]
    public static extern ref float InverseInertiaOf(Body body);

    /// <summary>Aether's free contacts, linked through <see cref="Contact.Next"/>; empty when the head links to itself.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    public static extern ref ContactListHead ContactPoolOf(ContactManager manager);

    /// <summary>A contact between nothing, as Aether leaves one it has finished with.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    public static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    public static extern void SetNext(Contact contact, Contact? next);
}
