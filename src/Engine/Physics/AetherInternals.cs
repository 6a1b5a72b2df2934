using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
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

    /// <summary>False while a step's continuous pass is to skip the reset that opens it (Aether's sub-stepping flag).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    public static extern ref bool StepCompleteOf(AetherWorld world);

    /// <summary>Whether the body is in the island being built.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    public static extern ref bool InIslandOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    public static extern void SetIslandFlag(Contact contact, bool value);

    /// <summary>Whether <see cref="ImpactTimeOf"/> holds the contact's time of impact for this round of the continuous pass.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    public static extern bool HasImpactTime(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    public static extern void SetHasImpactTime(Contact contact, bool value);

    /// <summary>The contact's time of impact, as a fraction of the step.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    public static extern ref float ImpactTimeOf(Contact contact);

    /// <summary>Impacts of the contact solved in this step's continuous pass.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    public static extern ref int ImpactCountOf(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    public static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    public static extern ref float RadiusOf(ref DistanceProxy proxy);
}
