using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>
/// A step skips what did nothing: a sleeping pile is neither synced, nor written back, nor are
/// its contacts read again. What changes under or around the pile must still come through.
/// </summary>
public class RestingPileTests
{
    private static void SleepAll(HeadlessHost host, params Rigidbody[] bodies)
    {
        for (int i = 0; i < 600 && !bodies.All(b => b.IsSleeping); i++) host.Step();
        Assert.True(bodies.All(b => b.IsSleeping), "the pile should fall asleep");
    }

    [Fact]
    public void A_sleeping_pile_reports_nothing_until_something_changes_then_reports_it()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var a = DynamicBox(w, "A", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        var b = DynamicBox(w, "B", new Vector2(3f, 0.5f), new Vector2(1f, 1f));
        var logA = Log(a.GameObject);
        var logB = Log(b.GameObject);
        SleepAll(host, a, b);

        int staysA = logA.Count("stay");
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(staysA, logA.Count("stay"));
        Assert.Equal(2, w.Physics.TouchingPairCount);
        Assert.Equal(0, logA.Count("exit") + logB.Count("exit"));

        // A shape taken away from under the pile ends its pair, though nothing woke.
        b.GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step();
        Assert.Equal(1, logB.Count("exit"));
        Assert.Equal(1, w.Physics.TouchingPairCount);

        // A sleeper put somewhere else wakes, and its reports carry the points where it now lies.
        a.Transform.Position = new Vector3(-5f, 0.5f, 0f);
        host.Step();
        host.Step();
        Assert.True(a.IsAwake);
        var stay = logA.Entries.Last(e => e.Kind == "stay");
        Assert.NotEmpty(stay.Points);
        Assert.All(stay.Points, p => Assert.InRange(p.Point.X, -5.6f, -4.4f));
        Assert.Equal(0, logA.Count("exit"));
    }

    [Fact]
    public void Moving_the_parent_of_a_sleeping_body_carries_the_body_along()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var holder = w.CreateObject("Holder", Vector3.Zero);
        var box = DynamicBox(w, "Box", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        box.Transform.SetParent(holder.Transform);
        SleepAll(host, box);

        holder.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        host.Step();

        Assert.InRange(box.Position.X, 1.95f, 2.05f);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_static_body_on_a_falling_body_follows_it_each_step()
    {
        var host = Host();
        var w = host.World;
        var carrier = DynamicBox(w, "Carrier", new Vector2(0f, 10f), new Vector2(1f, 1f));
        var rider = w.CreateObject("Rider", new Vector3(0f, 1f, 0f), carrier.Transform);
        rider.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
        var fixedBody = rider.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Static);

        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // The carrier's write moves the rider's transform; the next step takes its body there,
            // so the rider trails by at most one step's fall.
            host.Step();
            Assert.InRange(fixedBody.Position.Y - carrier.Position.Y, 0.999f, 1.15f);
        }
        Assert.True(carrier.Position.Y < 9f, "the carrier should be falling");
        Assert.InRange(fixedBody.Position.Y, carrier.Position.Y + 1f, carrier.Position.Y + 1.15f);
    }
}
