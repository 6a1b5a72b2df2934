using Microsoft.Xna.Framework;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Ragbones.Engine;

/// <summary>
/// Puts to sleep the islands Aether keeps awake for nothing. Aether lets an island sleep only
/// in a step whose position passes all finished within the slop, and a hinge resting on its
/// limit often never gets there: the limit pass corrects only what lies beyond the slop, so
/// the joint settles on the slop itself, and whether it then counts as solved is down to the
/// last bit of a float. A ragdoll lying with a foot or the spine on a limit therefore stayed
/// awake, every part solved each step, long after it had stopped. This
/// pass applies Aether's own rule without that check: every body joined to the island by
/// touching contacts and joints has stayed under Aether's sleep tolerances for its time to
/// sleep, and in the step just taken none was moved by more than those tolerances allow
/// either, so nothing is still being pushed out of an overlap or pulled onto a joint.
/// </summary>
internal sealed class IslandSleeper
{
    private readonly List<Body> _stack = new();
    private readonly List<Body> _island = new();
    private int _stamp;
    private bool _restless;

    public void Update(List<Rigidbody> bodies, float dt)
    {
        if (!Settings.AllowSleep) return;
        _stamp++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || !body.Awake || body.BodyType == BodyType.Static || rb.SleepStamp == _stamp) continue;
            // Only a body that could sleep starts the walk; the walk marks its whole island either way.
            if (!AtRest(rb, body, dt)) continue;
            Walk(rb, body, dt);
            if (!_restless)
                for (int k = 0; k < _island.Count; k++) _island[k].Awake = false;
            _island.Clear();
        }
    }

    /// <summary>Gathers the island the way Aether builds it (touching contacts, joints to enabled bodies), noting whether any awake member is not at rest.</summary>
    private void Walk(Rigidbody start, Body body, float dt)
    {
        _restless = false;
        start.SleepStamp = _stamp;
        _stack.Add(body);
        while (_stack.Count > 0)
        {
            var b = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            _island.Add(b);
            if (b.Awake && !_restless && !AtRest((Rigidbody)b.Tag, b, dt)) _restless = true;
            for (var ce = b.ContactList; ce != null; ce = ce.Next)
            {
                var c = ce.Contact;
                if (!c.Enabled || !c.IsTouching || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
                Visit(ce.Other);
            }
            for (var je = b.JointList; je != null; je = je.Next)
            {
                var other = je.Other;
                if (other != null && other.Enabled) Visit(other);
            }
        }
    }

    private void Visit(Body other)
    {
        if (other.BodyType == BodyType.Static) return;
        if (other.Tag is not Rigidbody rb)
        {
            // Not one of ours: leave the island to Aether.
            _restless = true;
            return;
        }
        if (rb.SleepStamp == _stamp) return;
        rb.SleepStamp = _stamp;
        _stack.Add(other);
    }

    private static bool AtRest(Rigidbody rb, Body body, float dt)
    {
        if (!body.SleepingAllowed || AetherInternals.SleepTimeOf(body) < Settings.TimeToSleep) return false;
        ref var sweep = ref AetherInternals.SweepOf(body);
        float turn = MathF.Abs(sweep.A - rb.PrevRot);
        if (turn > Settings.AngularSleepTolerance * dt) return false;
        float c = MathF.Cos(rb.PrevRot), s = MathF.Sin(rb.PrevRot);
        var lc = sweep.LocalCenter;
        var before = rb.PrevPos + new Vector2(c * lc.X - s * lc.Y, s * lc.X + c * lc.Y);
        return Vector2.DistanceSquared(sweep.C, before) <= Settings.LinearSleepTolerance * dt * Settings.LinearSleepTolerance * dt;
    }
}
