using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>When resting bodies go to sleep: Aether's tolerances, without its refusal to sleep a joint held on its limit.</summary>
public class SleepTests
{
    /// <summary>Steps until every body sleeps; the seconds it took, or +∞ if they were still awake after <paramref name="seconds"/>.</summary>
    private static float SecondsToSleep(HeadlessHost host, float seconds, params Rigidbody[] bodies)
    {
        int steps = (int)(seconds / Dt);
        for (int i = 1; i <= steps; i++)
        {
            host.Step();
            if (bodies.All(b => b.IsSleeping)) return i * Dt;
        }
        return float.PositiveInfinity;
    }

    /// <summary>A bar pinned to the world at its left end, 5 m up, left to fall onto its upper limit.</summary>
    private static Rigidbody BarOnItsLimit(World w, float upper)
    {
        var go = w.CreateObject("Bar", new Vector3(1f, 5f, 0f));
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(2f, 0.2f));
        var bar = go.AddComponent<Rigidbody>(rb => rb.AngularDrag = 2.5f);
        go.AddComponent<HingeJoint>(h =>
        {
            h.Anchor = new Vector2(-1f, 0f);
            h.UseLimits = true;
            h.Limits = new JointLimits(-10f, upper);
        });
        return bar;
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(45f)]
    [InlineData(75f)]
    public void A_bar_hanging_on_its_hinge_limit_falls_asleep(float upper)
    {
        var host = Host();
        var bar = BarOnItsLimit(host.World, upper);

        // Gravity holds it on the limit, which Aether's solver leaves just outside its slop.
        float asleep = SecondsToSleep(host, 6f, bar);

        Assert.True(asleep < 3f, $"still awake after {asleep} s");
        Assert.InRange(bar.Rotation, -upper - 2.5f, -upper + 2.5f);
        bar.AddForce(new Vector2(0f, 5f), ForceMode.Impulse);
        host.Step();
        Assert.True(bar.IsAwake, "a push wakes it again");
    }

    [Fact]
    public void A_box_sunk_into_the_ground_is_pushed_out_before_it_sleeps()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        // Half its height under the surface: the solver pushes it out over several steps
        // without giving it a speed, so only the distance it moves tells it is not at rest.
        var box = DynamicBox(w, "Box", new Vector2(0f, 0f), new Vector2(1f, 1f));

        float asleep = SecondsToSleep(host, 4f, box);

        Assert.True(asleep < 3f, $"still awake after {asleep} s");
        Assert.InRange(box.Position.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void A_sleeping_figure_stays_asleep_until_something_moves_it()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var bar = BarOnItsLimit(w, 45f);
        var box = DynamicBox(w, "Box", new Vector2(4f, 0.5f), new Vector2(1f, 1f));
        Assert.True(SecondsToSleep(host, 6f, bar, box) < 3f, "both should fall asleep");

        host.StepSeconds(2f);
        Assert.True(bar.IsSleeping && box.IsSleeping, "nothing happened, yet something woke");

        box.Velocity = new Vector2(-3f, 0f);
        host.Step();
        Assert.True(box.IsAwake);
        Assert.True(bar.IsSleeping, "the bar is not touched by the box yet");
    }

    [Fact]
    public void A_body_that_may_not_sleep_keeps_its_island_awake()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var lower = DynamicBox(w, "Lower", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        var upper = DynamicBox(w, "Upper", new Vector2(0f, 1.5f), new Vector2(1f, 1f));
        upper.SleepingAllowed = false;

        Assert.Equal(float.PositiveInfinity, SecondsToSleep(host, 4f, lower));
        Assert.True(upper.IsAwake);
    }
}
