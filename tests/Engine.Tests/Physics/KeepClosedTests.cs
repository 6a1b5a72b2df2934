using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>Hinges kept closed through impacts: pins together after a landing, and still no part through a wall.</summary>
public class KeepClosedTests
{
    /// <summary>A chain of boxes running from <paramref name="start"/> towards -x (or, <paramref name="upright"/>, upwards), each hinged to the one before, and its hinges.</summary>
    private static (Rigidbody[] Links, List<HingeJoint> Hinges) Chain(World w, Vector2 start, int links, bool keepClosed, bool upright = false)
    {
        const float length = 0.4f;
        var bodies = new Rigidbody[links];
        var hinges = new List<HingeJoint>();
        Rigidbody? previous = null;
        for (int i = 0; i < links; i++)
        {
            var at = upright ? new Vector3(start.X, start.Y + i * length, 0f) : new Vector3(start.X - i * length, start.Y, 0f);
            var go = w.CreateObject($"Link{i}", at);
            // Upright, each link's +x end points down at the link before.
            if (upright) go.Transform.LocalRotation = -90f;
            go.AddComponent<BoxCollider>(b => b.Size = new Vector2(length, 0.15f));
            bodies[i] = go.AddComponent<Rigidbody>(rb => rb.AngularDrag = 2.5f);
            if (previous == null)
            {
                previous = bodies[i];
                continue;
            }
            var to = previous;
            hinges.Add(go.AddComponent<HingeJoint>(h =>
            {
                h.ConnectedBody = to;
                h.Anchor = new Vector2(length * 0.5f, 0f);
                h.UseLimits = true;
                h.Limits = new JointLimits(-60f, 60f);
                h.KeepClosed = keepClosed;
            }));
            previous = bodies[i];
        }
        return (bodies, hinges);
    }

    private static float WorstGap(IEnumerable<HingeJoint> hinges) =>
        hinges.Max(h => Vector2.Distance(h.WorldAnchor, h.WorldConnectedAnchor));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chains_dropped_land_with_their_hinges_closed_only_when_kept_closed(bool keepClosed)
    {
        var host = Host();
        var w = host.World;
        Ground(w, width: 60f);
        // One lying flat, and one standing on its end with a heavy top, whose lower links stop
        // while the top still falls: more bodies together than the closing pass starts with room for.
        var (left, leftHinges) = Chain(w, new Vector2(-4f, 10f), 12, keepClosed);
        var (right, rightHinges) = Chain(w, new Vector2(10f, 10.2f), 18, keepClosed, upright: true);
        right[^1].Mass = 60f;
        // Tilt them so they strike the ground a part at a time.
        left[3].AngularVelocity = 200f;
        right[0].AngularVelocity = -30f;
        var hinges = leftHinges.Concat(rightHinges).ToList();

        float worst = 0f;
        int closingSteps = 0;
        for (int s = 0; s < 4 * 60; s++)
        {
            host.Step();
            worst = Math.Max(worst, WorstGap(hinges));
            if (w.Physics.HingesClosed > 0) closingSteps++;
        }

        if (keepClosed)
        {
            Assert.True(worst <= 0.025f, $"a hinge opened to {worst:0.000} m");
            Assert.True(closingSteps > 0, "the landing left every hinge within the slop: the fixture no longer needs the closing pass");
        }
        else Assert.True(worst > 0.05f, $"the plain chains held to {worst:0.000} m: the fixture no longer shows the fault");
        Assert.All(left.Concat(right), rb => Assert.True(rb.Position.Y > 0.05f, $"{rb.Name} sank to y={rb.Position.Y}"));
    }

    [Theory]
    [InlineData(10f, 0.5f, 0f)]
    [InlineData(40f, 0.5f, 0f)]     // far too fast to be left to the solver against this wall
    [InlineData(40f, 0.5f, 720f)]
    [InlineData(150f, 0.5f, 720f)]  // past the solver's own speed cap
    [InlineData(150f, 2f, 0f)]
    public void A_chain_kept_closed_launched_at_a_wall_never_passes_its_middle(float speed, float thickness, float spin)
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        StaticBox(w, "Wall", new Vector2(6f + thickness / 2f, 0f), new Vector2(thickness, 20f));
        // Started where, at 40 m/s, the step before the hit leaves the front link just short of the wall.
        var (links, _) = Chain(w, new Vector2(0.45f, 0f), 15, keepClosed: true);
        for (int i = 0; i < links.Length; i++)
        {
            links[i].Velocity = new Vector2(speed, 0f);
            links[i].AngularVelocity = (i % 2 == 0 ? 1f : -1f) * spin;
        }

        for (int s = 0; s < 120; s++)
        {
            host.Step();
            Assert.All(links, rb => Assert.True(rb.Position.X < 6f + thickness / 2f, $"a link got to x={rb.Position.X} at step {s}"));
        }
        Assert.All(links, rb => Assert.True(rb.Position.X < 6f, $"a link ended in or behind the wall, at x={rb.Position.X}"));
    }

    [Fact]
    public void A_chain_hitting_a_wall_is_not_pulled_through_it_by_a_hinge_to_a_body_without_shapes_beyond()
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        StaticBox(w, "Wall", new Vector2(3.5f, 0f), new Vector2(1f, 20f));
        var (links, _) = Chain(w, new Vector2(2.6f, 0f), 6, keepClosed: true);
        // A body with mass and nothing to collide with, as a ragdoll's root is, already through
        // the wall when the first link is pinned to it: the hinge is wide open across the wall
        // as the chain strikes it, and closing it must not drag the chain in.
        var hub = w.CreateObject("Hub", new Vector3(4.6f, 0f, 0f)).AddComponent<Rigidbody>(rb => rb.Mass = 4f);
        links[0].GameObject.AddComponent<HingeJoint>(h =>
        {
            h.ConnectedBody = hub;
            h.Anchor = new Vector2(0.2f, 0f);
            h.ConnectedAnchor = Vector2.Zero;
            h.KeepClosed = true;
        });
        foreach (var rb in links) rb.Velocity = new Vector2(8f, 0f);

        int closingSteps = 0;
        for (int s = 0; s < 3 * 60; s++)
        {
            host.Step();
            if (w.Physics.HingesClosed > 0) closingSteps++;
            Assert.All(links, rb => Assert.True(rb.Position.X < 3f, $"{rb.Name} was pulled to x={rb.Position.X} at step {s}"));
        }
        Assert.True(closingSteps > 0, "the hit never opened the pass");
    }

    [Fact]
    public void In_the_air_a_chain_kept_closed_moves_exactly_as_a_plain_one()
    {
        // A launch pulls one part ahead of the rest; the joints, not the closing pass, carry the
        // pull across the figure, so its flight is what it was before the pass existed.
        Vector2[] Fly(bool keepClosed)
        {
            var host = Host();
            var (links, _) = Chain(host.World, new Vector2(0f, 20f), 8, keepClosed);
            host.Step();
            links[0].Velocity = new Vector2(90f, 40f);
            host.StepSeconds(1f);
            return links.Select(rb => rb.Position).ToArray();
        }

        Assert.Equal(Fly(false), Fly(true));
    }
}
