using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using FixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<Microsoft.Xna.Framework.Vector2>;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Ragbones.Engine;

/// <summary>
/// Turns Aether's per-fixture contacts into begin/stay/end reports per pair of colliders.
/// Rule: a pair of colliders is touching while any fixture of one touches any fixture of the
/// other, so a polygon split into pieces, or a trigger overlapping several pieces, reports
/// one enter and one exit per overlap. Stays are not reported while both bodies sleep.
/// Reports are collected after the step and delivered from a snapshot, so callbacks may
/// destroy, disable or move anything.
/// </summary>
internal sealed class ContactTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private readonly record struct Report(ContactPair Pair, Kind Kind);

    private readonly World _world;
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _touching = new();
    private readonly List<ContactPair> _begun = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<Report> _reports = new();
    private int _stamp;
    private int _fixedMoves;
    // Counts contacts beginning and ending to touch; its value at the last scan.
    private int _events;
    private int _scannedEvents = -1;
    // The last scan found every touching pair with both sides asleep or static.
    private bool _settled;

    public ContactTracker(World world) => _world = world;

    public int TouchingPairCount => _touching.Count;

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private ContactPair GetOrAdd(Collider a, Collider b)
    {
        long key = KeyOf(a, b);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (exists) return slot!;
        var pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.Key = key;
        if (a.Id < b.Id) { pair.First = a; pair.Second = b; }
        else { pair.First = b; pair.Second = a; }
        slot = pair;
        return pair;
    }

    private void Release(ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        pair.Reset();
        _pool.Push(pair);
    }

    /// <summary>Called by Aether when two fixtures stop touching or their touching contact is destroyed.</summary>
    public void OnEnd(AetherContact contact) => _events++;

    /// <summary>Called by Aether inside the step when two fixtures start touching: keeps the approach velocities.</summary>
    public void OnBegin(AetherContact contact)
    {
        _events++;
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var pair = GetOrAdd(a, b);
        if (pair.Touching || pair.HasImpact) return;
        var va = contact.FixtureA.Body.LinearVelocity;
        var vb = contact.FixtureB.Body.LinearVelocity;
        pair.ImpactFirst = pair.First == a ? va : vb;
        pair.ImpactSecond = pair.First == a ? vb : va;
        pair.HasImpact = true;
        if (!pair.InBegunList)
        {
            pair.InBegunList = true;
            _begun.Add(pair);
        }
    }

    /// <summary>Reads every touching contact, and the trigger overlaps found for this step, and queues the reports.</summary>
    /// <param name="fixedMoves">A count of moves made outside the solver: while it stands still, bodies asleep since the last scan are where they were.</param>
    /// <param name="idle">The step woke and moved nothing and left the trigger overlaps as they were.</param>
    public void Scan(AetherWorld aether, List<TriggerTracker.Touch> triggers, int fixedMoves, bool idle)
    {
        bool still = fixedMoves == _fixedMoves;
        // With every touching pair settled at the last scan and no contact begun or ended since,
        // in a step that moved nothing, this scan would only keep every pair as it stands. It is
        // left out whole; the stamps carry on from the last scan as if it had not happened.
        if (idle && still && _settled && _events == _scannedEvents && _begun.Count == 0 && _reports.Count == 0) return;
        int stamp = ++_stamp;
        _fixedMoves = fixedMoves;
        _scannedEvents = _events;
        bool settledAll = true;
        var head = aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            bool settled = !Active(fa.Body) && !Active(fb.Body);
            settledAll &= settled;
            // Aether leaves contacts between bodies asleep or static alone, so a pair already
            // settled at the last scan has the same points and velocities and reports no stay:
            // it only needs marking as still touching.
            if (settled && still && Kept(fa, fb, stamp)) continue;
            var pair = Touch(fa, fb, stamp, out bool aFirst);
            if (pair == null) continue;
            if (settled) pair.SettledStamp = stamp;
            if (!pair.IsTrigger && c.Manifold.PointCount > 0) AddPoints(pair, c, aFirst);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            // A shape removed since the test (by a joint-break handler) no longer touches anything.
            if (t.Trigger.ProxyCount == 0 || t.Other.ProxyCount == 0) continue;
            settledAll &= !Active(t.Trigger.Body) && !Active(t.Other.Body);
            Touch(t.Trigger, t.Other, stamp, out _);
        }
        _settled = settledAll;

        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            var pair = _touching[i];
            if (pair.Stamp == stamp) continue;
            pair.Touching = false;
            pair.ForFirst.ClearContacts();
            pair.ForSecond.ClearContacts();
            _reports.Add(new Report(pair, Kind.Exit));
            _touching[i] = _touching[^1];
            _touching.RemoveAt(_touching.Count - 1);
        }

        // Pairs that began inside the step but are not touching now never reached anyone.
        for (int i = 0; i < _begun.Count; i++)
        {
            var pair = _begun[i];
            pair.InBegunList = false;
            if (!pair.Touching && pair.Stamp != stamp) Release(pair);
        }
        _begun.Clear();

        for (int i = 0; i < _reports.Count; i++) Fill(_reports[i]);
    }

    /// <summary>Keeps a pair settled since the last scan as it stands; false when its contacts need reading afresh.</summary>
    private bool Kept(Fixture fa, Fixture fb, int stamp)
    {
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return false;
        if (!_pairs.TryGetValue(KeyOf(a, b), out var pair) || !pair.Touching) return false;
        // Another contact of a pair kept in this scan is kept too; one read afresh in it is not.
        if (pair.KeptStamp != stamp && (pair.SettledStamp != stamp - 1 || pair.Stamp == stamp)) return false;
        pair.Stamp = stamp;
        pair.SettledStamp = stamp;
        pair.KeptStamp = stamp;
        return true;
    }

    /// <summary>Marks the collider pair of two touching fixtures as touching in this scan; queues its enter or stay once.</summary>
    private ContactPair? Touch(Fixture fa, Fixture fb, int stamp, out bool aFirst)
    {
        aFirst = false;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return null;
        var pair = GetOrAdd(a, b);
        aFirst = pair.First == a;
        if (pair.Stamp == stamp) return pair;
        pair.Stamp = stamp;
        pair.IsTrigger = a.IsTrigger || b.IsTrigger;
        pair.FirstBody = pair.First.Rb;
        pair.SecondBody = pair.Second.Rb;
        var va = fa.Body.LinearVelocity;
        var vb = fb.Body.LinearVelocity;
        pair.VelocityFirst = aFirst ? va : vb;
        pair.VelocitySecond = aFirst ? vb : va;
        pair.ForFirst.ClearContacts();
        pair.ForSecond.ClearContacts();
        if (!pair.Touching)
        {
            pair.Touching = true;
            _touching.Add(pair);
            _reports.Add(new Report(pair, Kind.Enter));
        }
        else if (Active(fa.Body) || Active(fb.Body))
        {
            _reports.Add(new Report(pair, Kind.Stay));
        }
        return pair;
    }

    private static bool Active(Body b) => b.BodyType != BodyType.Static && b.Awake;

    private static void AddPoints(ContactPair pair, AetherContact c, bool aFirst)
    {
        c.GetWorldManifold(out Vector2 normal, out FixedArray2 points);
        // Aether's normal runs from fixture A to B; ours points from the other collider towards us.
        var towardsSecond = aFirst ? normal : -normal;
        for (int k = 0; k < c.Manifold.PointCount; k++)
        {
            var p = points[k];
            float impulse = c.Manifold.Points[k].NormalImpulse;
            pair.ForFirst.AddContact(new ContactPoint(p, -towardsSecond, impulse));
            pair.ForSecond.AddContact(new ContactPoint(p, towardsSecond, impulse));
        }
    }

    private static void Fill(Report r)
    {
        var pair = r.Pair;
        Vector2 v1 = pair.VelocityFirst, v2 = pair.VelocitySecond;
        if (r.Kind == Kind.Enter && pair.HasImpact)
        {
            v1 = pair.ImpactFirst;
            v2 = pair.ImpactSecond;
        }
        if (r.Kind == Kind.Enter) pair.HasImpact = false;
        var a = pair.ForFirst;
        a.Collider = pair.Second;
        a.OtherCollider = pair.First;
        a.Rigidbody = pair.SecondBody;
        a.OtherRigidbody = pair.FirstBody;
        a.RelativeVelocity = v2 - v1;
        var b = pair.ForSecond;
        b.Collider = pair.First;
        b.OtherCollider = pair.Second;
        b.Rigidbody = pair.FirstBody;
        b.OtherRigidbody = pair.SecondBody;
        b.RelativeVelocity = v1 - v2;
    }

    /// <summary>Sends the queued reports to both sides, then recycles the pairs that ended.</summary>
    public void Deliver()
    {
        int count = _reports.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _reports[i];
            var pair = r.Pair;
            DeliverSide(pair.First, pair.FirstBody, pair.Second, pair.ForFirst, pair.IsTrigger, r.Kind);
            DeliverSide(pair.Second, pair.SecondBody, pair.First, pair.ForSecond, pair.IsTrigger, r.Kind);
        }
        for (int i = 0; i < count; i++)
        {
            var r = _reports[i];
            if (r.Kind == Kind.Exit && !r.Pair.Touching) Release(r.Pair);
        }
        _reports.Clear();
    }

    private void DeliverSide(Collider ours, Rigidbody? ourBody, Collider other, Collision collision, bool trigger, Kind kind)
    {
        if (ours.IsDestroyed) return;
        var go = ours.GameObject;
        DeliverTo(go, other, collision, trigger, kind);
        if (ourBody != null && !ourBody.IsDestroyed && ourBody.GameObject != go)
            DeliverTo(ourBody.GameObject, other, collision, trigger, kind);
    }

    private void DeliverTo(GameObject go, Collider other, Collision collision, bool trigger, Kind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case Kind.Enter: c.OnTriggerEnter(other); break;
                        case Kind.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case Kind.Enter: c.OnCollisionEnter(collision); break;
                        case Kind.Stay: c.OnCollisionStay(collision); break;
                        default: c.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex) { _world.ReportError(ex); }
        }
    }

    /// <summary>
    /// Makes room for <paramref name="pairs"/> pairs at once, so a stage's first big pile-up
    /// does not grow the tables or make pairs mid-flight (the world calls it as it gains bodies).
    /// </summary>
    public void Reserve(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        _touching.EnsureCapacity(pairs);
        _begun.EnsureCapacity(pairs);
        // Each pair reports at most once a step, and a pair that ended may have a new one begun beside it.
        _reports.EnsureCapacity(2 * pairs);
        for (int n = _pool.Count + _pairs.Count; n < pairs; n++) _pool.Push(new ContactPair());
    }

    /// <summary>Ends every pair at once, without reports (the world is going away).</summary>
    public void Clear()
    {
        foreach (var pair in _pairs.Values) pair.Reset();
        _pairs.Clear();
        _touching.Clear();
        _begun.Clear();
        _reports.Clear();
        _settled = false;
    }
}
