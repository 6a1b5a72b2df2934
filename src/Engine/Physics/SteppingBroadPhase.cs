using AABB = nkast.Aether.Physics2D.Collision.AABB;
using BroadphaseDelegate = nkast.Aether.Physics2D.Collision.BroadphaseDelegate;
using DynamicTreeBroadPhase = nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;

namespace Ragbones.Engine;

/// <summary>
/// Aether's own tree broad phase with two hooks: Aether searches for new pairs at the end of
/// its discrete solve, just before the continuous pass, and again after each impact that pass
/// solves, and those searches are the only moments the wrapper can act inside the step. It also
/// counts every change made to the tree, so a step can tell that no shape has moved, appeared or
/// been refiltered since an earlier one. Every other member is the base class's own.
/// </summary>
internal sealed class SteppingBroadPhase : DynamicTreeBroadPhase, nkast.Aether.Physics2D.Collision.IBroadPhase<FixtureProxy>
{
    // Searches to let pass before the solve's own (> 0), the solve's own next (0), inside the continuous pass (-2), unarmed (-1).
    private int _skip = -1;
    private const int InContinuousPass = -2;

    /// <summary>Raised once per armed step, at the pair search that closes the discrete solve.</summary>
    public Action? SolveFinished { get; set; }

    /// <summary>Raised at each later search of an armed step: the continuous pass has just solved an impact.</summary>
    public Action? ImpactSolved { get; set; }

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
        if (_skip == -1) return;
        if (_skip == InContinuousPass)
        {
            ImpactSolved?.Invoke();
            return;
        }
        if (_skip > 0)
        {
            _skip--;
            return;
        }
        _skip = InContinuousPass;
        SolveFinished?.Invoke();
    }
}
