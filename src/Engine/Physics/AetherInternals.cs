using System.Runtime.CompilerServices;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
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
}
