namespace Ragbones.Engine;

/// <summary>Whether the internet can be reached, as far as the platform knows.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>A network status that says what it is told; for tests and offline runs.</summary>
public sealed class FixedNetworkStatus(bool reachable = true) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;
}
