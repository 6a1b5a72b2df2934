using System.Runtime.InteropServices;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using BroadPhaseQueryCallback = nkast.Aether.Physics2D.Collision.BroadPhaseQueryCallback;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Ragbones.Engine;

/// <summary>
/// Finds which trigger shapes overlap which other shapes, in place of Aether's sensor
/// contacts: Aether re-tests every sensor contact with an awake body each step through a
/// distance routine that allocates its shape proxies, so sensors are kept out of its contact
/// list (see <see cref="PhysicsWorld"/>'s contact filter) and tested here without allocating.
/// The rules are Aether's: the test runs at the start of the step on the poses the solver
/// starts from, pairs follow the same layer and body filters (one side dynamic, no joint
/// between them that switches collision off), and a pair whose bodies both sleep or are
/// static keeps its last state untested.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Overlap
    {
        public Fixture Trigger;
        public Fixture Other;
        public int Stamp;
        public bool Touching;
    }

    /// <summary>A trigger shape and a shape it overlaps.</summary>
    public readonly record struct Touch(Fixture Trigger, Fixture Other);

    private readonly SteppingBroadPhase _broadPhase;
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<long, Overlap> _overlaps = new();
    private readonly List<Touch> _touching = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int _stamp;

    // Query state, valid only while one trigger proxy is being queried.
    private Fixture? _queryFixture;
    private int _queryChild;
    private int _queryProxy;

    public TriggerTracker(SteppingBroadPhase broadPhase)
    {
        _broadPhase = broadPhase;
        _queryCallback = OnCandidate;
    }

    /// <summary>Overlapping pairs as of the last <see cref="Update"/>.</summary>
    public List<Touch> Touching => _touching;

    /// <summary>Makes room for <paramref name="overlaps"/> overlaps at once, so a stage's first busy moment grows no table mid-flight.</summary>
    public void Reserve(int overlaps)
    {
        _overlaps.EnsureCapacity(overlaps);
        _touching.EnsureCapacity(overlaps);
    }

    public void Add(Collider trigger) => _triggers.Add(trigger);

    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    /// <summary>Re-tests every trigger against the shapes its box in the broad phase reaches.</summary>
    public void Update()
    {
        _stamp++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var fixtures = _triggers[i].Fixtures;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                var proxies = f.Proxies;
                for (int p = 0; p < f.ProxyCount; p++)
                {
                    _queryFixture = f;
                    _queryChild = proxies[p].ChildIndex;
                    _queryProxy = proxies[p].ProxyId;
                    // The tree's box, not the proxy's own: Aether moves a shape's proxy through a
                    // copy of it, so the box the fixture keeps stays where the shape was made, and
                    // a trigger on a body that had moved since only found what lay around that spot.
                    _broadPhase.GetFatAABB(_queryProxy, out var box);
                    _broadPhase.Query(_queryCallback, ref box);
                }
            }
        }
        _queryFixture = null;

        _touching.Clear();
        foreach (var (key, o) in _overlaps)
        {
            if (o.Stamp != _stamp) _overlaps.Remove(key);
            else if (o.Touching) _touching.Add(new Touch(o.Trigger, o.Other));
        }
    }

    private bool OnCandidate(int proxyId)
    {
        var f = _queryFixture!;
        var proxy = _broadPhase.GetProxy(proxyId);
        var g = proxy.Fixture;
        if (proxyId == _queryProxy || g.Body == f.Body) return true;
        // Two triggers meet once: from the one with the lower proxy.
        if (g.IsSensor && proxyId < _queryProxy) return true;
        if (!ShouldCollide(f, g) || !ShouldCollide(f.Body, g.Body)) return true;

        long key = ((long)Math.Min(proxyId, _queryProxy) << 32) | (uint)Math.Max(proxyId, _queryProxy);
        ref var o = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, key, out bool existed);
        if (existed && (o.Trigger != f || o.Other != g)) existed = false;   // proxy ids of removed shapes are reused
        bool touching;
        if (Active(f.Body) || Active(g.Body))
        {
            f.Body.GetTransform(out AetherTransform xfA);
            g.Body.GetTransform(out AetherTransform xfB);
            touching = PhysicsGeometry.ShapesOverlap(f.Shape, _queryChild, xfA, g.Shape, proxy.ChildIndex, xfB);
        }
        else touching = existed && o.Touching;
        o.Trigger = f;
        o.Other = g;
        o.Stamp = _stamp;
        o.Touching = touching;
        return true;
    }

    private static bool Active(Body b) => b.Awake && b.BodyType != BodyType.Static;

    /// <summary>Aether's fixture filter: a shared group decides alone, else both category masks must agree.</summary>
    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }

    /// <summary>Aether's body filter: one side dynamic, and no joint between them that keeps them apart.</summary>
    private static bool ShouldCollide(Body a, Body b)
    {
        if (a.BodyType != BodyType.Dynamic && b.BodyType != BodyType.Dynamic) return false;
        for (var je = a.JointList; je != null; je = je.Next)
            if (je.Other == b && !je.Joint.CollideConnected) return false;
        return true;
    }

    /// <summary>True when a live trigger shape of <paramref name="collider"/> (or a shape touching one) pairs with <paramref name="other"/>, or with any collider on the mask when other is null.</summary>
    public bool Touches(Collider collider, Collider? other, int layerMask)
    {
        for (int i = 0; i < _touching.Count; i++)
        {
            var t = _touching[i];
            if (t.Trigger.ProxyCount == 0 || t.Other.ProxyCount == 0) continue;
            Collider? found = null;
            if (t.Trigger.Tag == collider) found = t.Other.Tag as Collider;
            else if (t.Other.Tag == collider) found = t.Trigger.Tag as Collider;
            if (found == null) continue;
            if (other != null ? found == other : LayerMask.Contains(layerMask, found.GameObject.Layer)) return true;
        }
        return false;
    }
}
