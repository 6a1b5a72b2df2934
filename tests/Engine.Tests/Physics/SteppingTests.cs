/*
 * These tests cover the work the engine does around the solver: deciding which fast bodies need a
 * continuous sweep, and finding trigger overlaps itself. The sweep tests pair the count of
 * held-back bodies with a check that nothing passes through, since skipping too much would show
 * only in the second. The overlap routine is compared with Aether's on random shapes, and the
 * trigger tests then follow its results into events and touch queries. Chain, Bar and Make build
 * the inputs; each test steps its own host.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>The allocation-free pieces of the step: sweeps held back for slow contacts, and triggers tested by the wrapper.</summary>
public class SteppingTests
{
    /// <summary>
    /// Builds links from left to right, each hinged to the one before. Link centres lie one length
    /// apart, so an anchor half a length to the left falls on the previous link's right end: at
    /// length 0.4, link 1 sits at 0.4 and its hinge at 0.2.
    /// </summary>
    private static Rigidbody[] Chain(World w, Vector2 start, int links, float length = 0.4f, float thickness = 0.15f)
    {
        var bodies = new Rigidbody[links];
        for (int i = 0; i < links; i++)
        {
            var go = w.CreateObject($"Link{i}", new Vector3(start.X + i * length, start.Y, 0f));
            go.AddComponent<BoxCollider>(b => b.Size = new Vector2(length, thickness));
            bodies[i] = go.AddComponent<Rigidbody>();
            // The first link has no predecessor and stays unpinned, so the whole chain is free to
            // move.
            if (i == 0) continue;
            var prev = bodies[i - 1];
            go.AddComponent<HingeJoint>(h =>
            {
                h.ConnectedBody = prev;
                h.Anchor = new Vector2(-length * 0.5f, 0f);
                h.UseLimits = true;
                h.Limits = new JointLimits(-45f, 45f);
            });
        }
        return bodies;
    }

    [Fact]
    public void A_resting_chain_skips_the_sweeps_and_stays_on_the_ground()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var links = Chain(w, new Vector2(-3f, 0.5f), 15);
        // Staying awake keeps the links in the simulation for all four seconds, so the count below
        // speaks of resting bodies rather than sleeping ones.
        foreach (var rb in links) rb.SleepingAllowed = false;

        host.StepSeconds(4f);

        Assert.Equal(links.Length, w.Physics.ContinuousHeldCount);
        // A link 0.15 thick rests with its centre at 0.075. The range rejects a link that sank
        // into the ground as well as one left hanging above it.
        Assert.All(links, rb => Assert.InRange(rb.Position.Y, 0.05f, 0.1f));
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(150f, false)]      // past the solver's own speed cap
    [InlineData(150f, true)]
    [InlineData(40f, true)]
    public void A_chain_launched_at_a_thick_wall_never_passes_it(float speed, bool gravity)
    {
        var host = Host();
        var w = host.World;
        if (!gravity) w.Physics.Gravity = Vector2.Zero;
        Ground(w, top: -2f);
        var wall = StaticBox(w, "Wall", new Vector2(12f, 0f), new Vector2(1f, 20f));
        var links = Chain(w, new Vector2(0f, 0f), 15);
        for (int i = 0; i < links.Length; i++)
        {
            links[i].Velocity = new Vector2(speed, 0f);
            // Neighbours spin in opposite directions, so the hinges are under strain during the
            // flight and the links reach the wall at differing angles.
            links[i].AngularVelocity = (i % 2 == 0 ? 1f : -1f) * 720f;
        }
        // The wall is 1 thick and centred on 12, so its near face is at 11.5. At 150 m/s a link
        // would cover 2.5 m in a step, more than the wall's thickness.
        float face = wall.Transform.Position.X - 0.5f;

        for (int s = 0; s < 120; s++)
        {
            host.Step(1);
            // Checking after each step catches a link that goes in and is pushed back out, which a
            // check at the end would miss. It is the link's centre that must stay before the face.
            Assert.All(links, rb => Assert.True(rb.Position.X < face, $"a link got to x={rb.Position.X} at step {s}"));
        }
    }

    /// <summary>
    /// Asks for continuous collision on the bar, which is what brings pairs of moving bodies into
    /// question; the wall tests above rely on static geometry instead.
    /// </summary>
    private static Rigidbody Bar(World w, string name, Vector2 at, Vector2 size, Vector2 velocity)
    {
        var go = w.CreateObject(name, new Vector3(at.X, at.Y, 0f));
        go.AddComponent<BoxCollider>(b => b.Size = size);
        var rb = go.AddComponent<Rigidbody>(r => r.ContinuousCollision = true);
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void Fast_parts_flying_together_skip_the_sweep_and_a_fast_part_crossing_another_still_strikes_it()
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        // Side by side, close enough for their boxes to meet, at 80 m/s together: nothing to sweep.
        var a = Bar(w, "A", new Vector2(0f, 0f), new Vector2(0.6f, 0.1f), new Vector2(80f, 0f));
        // The bars are 0.1 high and 0.14 apart, leaving a gap of 0.04. Their speeds are equal, so
        // however fast they fly, neither approaches the other.
        var b = Bar(w, "B", new Vector2(0f, 0.14f), new Vector2(0.6f, 0.1f), new Vector2(80f, 0f));
        host.Step(3);
        Assert.Equal(1, w.Physics.ContinuousHeldCount);
        // An unchanged spacing shows that the skipped sweep hid no contact and that the bars did
        // not push each other.
        Assert.InRange(b.Position.Y - a.Position.Y, 0.13f, 0.15f);

        // A thin bar shot across a thin standing one at 150 m/s (2.5 m a step) hits it, not passes it.
        var host2 = Host();
        var w2 = host2.World;
        w2.Physics.Gravity = Vector2.Zero;
        var target = Bar(w2, "Target", new Vector2(5f, 0f), new Vector2(0.08f, 1.2f), Vector2.Zero);
        var shot = Bar(w2, "Shot", new Vector2(0f, 0f), new Vector2(0.3f, 0.08f), new Vector2(150f, 0f));
        host2.Step(4);
        // The target starts at rest without gravity, so any speed it has must come from the shot.
        Assert.True(target.Velocity.X > 1f, $"the target should have been struck (its speed {target.Velocity.X})");
        Assert.True(shot.Position.X < target.Position.X + 0.5f, $"the shot went through to x={shot.Position.X}");
    }

    [Fact]
    public void A_fast_part_still_far_from_a_wall_skips_the_sweep_and_then_strikes_the_wall()
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        // A slab across the diagonal: its box takes in the part's path long before the slab is near.
        StaticBox(w, "Slab", Vector2.Zero, new Vector2(30f, 1f), rotation: 45f);
        // The part starts inside the slab's bounding box, which reaches about 11 each way, yet
        // some 5 m from its surface. Flying right at 0.67 m a step, it meets the upper face near x
        // = 1.3, about eleven steps later, so the first two steps need no sweep.
        var part = Bar(w, "Part", new Vector2(-6f, 2f), new Vector2(0.3f, 0.08f), new Vector2(40f, 0f));

        host.Step(2);
        Assert.Equal(1, w.Physics.ContinuousHeldCount);

        for (int s = 0; s < 60; s++)
        {
            host.Step(1);
            // Above the slab's upper face, y - x = 0.5·√2, give or take the part's half-length.
            Assert.True(part.Position.Y - part.Position.X > 0.4f, $"the part got through the slab at step {s}: ({part.Position.X}, {part.Position.Y})");
        }
        // Without this check, a part that never reached the slab would satisfy the loop above.
        Assert.True(part.Velocity.X < 40f, "the part should have struck the slab");
    }

    public enum Kind { Circle, Box, Triangle, Edge, Chain }

    /// <summary>
    /// Circles and boxes vary in size with the generator, with a lower limit that keeps them from
    /// shrinking to nothing; the other shapes are fixed. The chain is open, so its four points give
    /// three segments.
    /// </summary>
    private static Shape Make(Kind kind, Random r) => kind switch
    {
        Kind.Circle => new CircleShape(0.2f + (float)r.NextDouble(), 1f) { Position = new Vector2((float)r.NextDouble() - 0.5f, 0f) },
        Kind.Box => new PolygonShape(Box(0.1f + (float)r.NextDouble(), 0.05f + (float)r.NextDouble()), 1f),
        Kind.Triangle => new PolygonShape(new Vertices { new(-0.6f, -0.3f), new(0.7f, -0.2f), new(0.1f, 0.8f) }, 1f),
        Kind.Edge => new EdgeShape(new Vector2(-1f, 0.1f), new Vector2(1.2f, -0.2f)),
        _ => new ChainShape(new Vertices { new(-1f, 0f), new(0f, 0.5f), new(1f, 0f), new(2f, 0.3f) }, false),
    };

    /// <summary>
    /// Takes half-extents, so the box is 2w by 2h, and lists its corners counter-clockwise.
    /// </summary>
    private static Vertices Box(float w, float h) => new() { new(-w, -h), new(w, -h), new(w, h), new(-w, h) };

    [Theory]
    [InlineData(Kind.Box, Kind.Box)]
    [InlineData(Kind.Box, Kind.Circle)]
    [InlineData(Kind.Circle, Kind.Circle)]
    [InlineData(Kind.Triangle, Kind.Box)]
    [InlineData(Kind.Edge, Kind.Box)]
    [InlineData(Kind.Edge, Kind.Circle)]
    [InlineData(Kind.Edge, Kind.Edge)]
    [InlineData(Kind.Chain, Kind.Triangle)]
    [InlineData(Kind.Chain, Kind.Circle)]
    public void The_trigger_overlap_test_agrees_with_Aether(Kind a, Kind b)
    {
        // The seed depends on the pair, so each row has its own sequence and a failing case number
        // can be reproduced.
        var r = new Random(1234 + (int)a * 10 + (int)b);
        int touching = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            var sa = Make(a, r);
            var sb = Make(b, r);
            // A chain is tested one segment at a time, so a random child is picked; shapes with a
            // single child use index 0.
            int ca = sa.ChildCount > 1 ? r.Next(sa.ChildCount) : 0;
            int cb = sb.ChildCount > 1 ? r.Next(sb.ChildCount) : 0;
            // Centres within ±1.5 of the origin and shapes around one unit in size give a mixture
            // of overlaps and gaps.
            var xa = new AetherTransform(new Vector2((float)r.NextDouble() * 3f - 1.5f, (float)r.NextDouble() * 3f - 1.5f), (float)(r.NextDouble() * Math.Tau));
            var xb = new AetherTransform(new Vector2((float)r.NextDouble() * 3f - 1.5f, (float)r.NextDouble() * 3f - 1.5f), (float)(r.NextDouble() * Math.Tau));
            bool expected = AetherCollision.TestOverlap(sa, ca, sb, cb, ref xa, ref xb);
            bool actual = PhysicsGeometry.ShapesOverlap(sa, ca, xa, sb, cb, xb);
            if (expected != actual)
            {
                // Aether's distance routine stops within its own tolerance; only a graze may differ.
                var xb2 = new AetherTransform(xb.p + new Vector2(0f, 1e-3f), xb.q);
                var xb3 = new AetherTransform(xb.p - new Vector2(0f, 1e-3f), xb.q);
                // Aether is asked again with the second shape 0.001 higher and 0.001 lower. If
                // those answers differ, the pair sits on the edge of contact and the disagreement
                // is accepted; if they match, it is a real one.
                bool grazes = AetherCollision.TestOverlap(sa, ca, sb, cb, ref xa, ref xb2) != AetherCollision.TestOverlap(sa, ca, sb, cb, ref xa, ref xb3);
                Assert.True(grazes, $"case {i}: Aether says {expected}, ours {actual}");
            }
            if (expected) touching++; else apart++;
        }
        // Agreement means little if nearly all cases fall on one side, so each answer must come up
        // more than 200 times in 4000.
        Assert.True(touching > 200 && apart > 200, $"the cases should cover both answers ({touching} touching, {apart} apart)");
    }

    [Theory]
    [InlineData(RigidbodyType.Dynamic, true)]
    [InlineData(RigidbodyType.Kinematic, false)]
    public void A_trigger_reports_dynamic_bodies_only_and_is_seen_by_the_touching_checks(RigidbodyType type, bool reports)
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        var zone = StaticBox(w, "Zone", new Vector2(3f, 0f), new Vector2(1f, 1f), layer: 4);
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        zoneCollider.IsTrigger = true;
        var log = Log(zone);
        var mover = DynamicBox(w, "Mover", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f));
        mover.BodyType = type;
        // At 3 m/s for 2.5 s the mover travels 7.5 m, in through the zone from 2.5 to 3.5 and well
        // out again, so one enter and one exit are due.
        mover.Velocity = new Vector2(3f, 0f);
        var moverCollider = mover.GetComponent<BoxCollider>()!;

        bool seenInside = false;
        for (int s = 0; s < 150; s++)
        {
            host.Step(1);
            if (Math.Abs(mover.Position.X - 3f) < 0.2f)
            {
                // Within 0.2 of the zone's centre the mover lies wholly inside it. Both directions
                // must agree, and the layer mask must match layer 4 but not 3. One such step is
                // enough.
                seenInside |= moverCollider.IsTouching(zoneCollider) && zoneCollider.IsTouching(moverCollider)
                    && moverCollider.IsTouchingLayers(1 << 4) && !moverCollider.IsTouchingLayers(1 << 3);
            }
        }

        Assert.Equal(reports ? 1 : 0, log.Count("trigger-enter"));
        Assert.Equal(reports ? 1 : 0, log.Count("trigger-exit"));
        // A kinematic mover crosses the same zone, yet neither the events nor the touch queries
        // may notice it.
        Assert.Equal(reports, seenInside);
        Assert.False(moverCollider.IsTouching(zoneCollider));
    }

    [Fact]
    public void A_body_asleep_in_a_trigger_stays_inside_without_stays_and_leaves_when_woken()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var zone = StaticBox(w, "Zone", new Vector2(0f, 0.5f), new Vector2(4f, 1f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = Log(zone);
        var box = DynamicBox(w, "Box", new Vector2(0f, 0.3f), new Vector2(0.5f, 0.5f));

        host.StepSeconds(3f);
        Assert.True(box.IsSleeping, "the box should have gone to sleep");
        // Taken once the box sleeps: stay events must stop from here on, while the absence of an
        // exit shows it still counts as inside.
        int stays = log.Count("trigger-stay");
        host.StepSeconds(1f);
        Assert.Equal(stays, log.Count("trigger-stay"));
        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(0, log.Count("trigger-exit"));

        // Setting a velocity wakes the box. In half a second it rises nearly 4 m, clear of the
        // zone's top at 1.
        box.Velocity = new Vector2(0f, 10f);
        host.StepSeconds(0.5f);
        Assert.Equal(1, log.Count("trigger-exit"));
    }
}
