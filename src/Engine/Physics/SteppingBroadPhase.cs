using AABB = nkast.Aether.Physics2D.Collision.AABB;
using BroadphaseDelegate = nkast.Aether.Physics2D.Collision.BroadphaseDelegate;
using DynamicTreeBroadPhase = nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;

namespace Ragbones.Engine;

/// <summary>
/// Aether's own tree broad phase with one hook: Aether searches for new pairs at the end of
/// its discrete solve, just before the continuous pass, and that search is the only moment
/// the wrapper can act between the two. It also counts every change made to the tree, so a
/// step can tell that no shape has moved, appeared or been refiltered since an earlier one.
/// Every other member is the base class's own.
/// </summary>
internal sealed class SteppingBroadPhase : DynamicTreeBroadPhase, nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>
{
    private int _skip = -1;

    /// <summary>Raised once per armed step, at the pair search that closes the discrete solve.</summary>
    public Action? SolveFinished { get; set; }

    /// <summary>Arms the hook for the coming step; <paramref name="searchesFirst"/> when Aether will search once before solving.</summary>
    public void Arm(bool searchesFirst) => _skip = searchesFirst ? 1 : 0;

    public void Disarm() => _skip = -1;

    /// <summary>Goes up whenever a proxy is added, removed, moved, touched (refiltered) or replaced.</summary>
    public int Version { get; private set; }

    int nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.AddProxy(ref AABB aabb)
    {
        Version++;
        return AddProxy(ref aabb);
    }

    void nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.RemoveProxy(int proxyId)
    {
        Version++;
        RemoveProxy(proxyId);
    }

    void nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.MoveProxy(int proxyId, ref AABB aabb, Microsoft.Xna.Framework.Vector2 displacement)
    {
        Version++;
        MoveProxy(proxyId, ref aabb, displacement);
    }

    void nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.TouchProxy(int proxyId)
    {
        Version++;
        TouchProxy(proxyId);
    }

    void nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        Version++;
        SetProxy(proxyId, ref proxy);
    }

    void nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.ShiftOrigin(Microsoft.Xna.Framework.Vector2 newOrigin)
    {
        Version++;
        ShiftOrigin(newOrigin);
    }

    void nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        UpdatePairs(callback);
        if (_skip < 0) return;
        if (_skip > 0)
        {
            _skip--;
            return;
        }
        _skip = -1;
        SolveFinished?.Invoke();
    }
}
