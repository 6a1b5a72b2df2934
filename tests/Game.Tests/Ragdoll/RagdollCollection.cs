namespace Ragbones.Game.Tests;

/// <summary>Ragdoll tests touch the profile and the segments' static counters, so they never run alongside others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RagdollCollection
{
    public const string Name = "Ragdoll";
}
