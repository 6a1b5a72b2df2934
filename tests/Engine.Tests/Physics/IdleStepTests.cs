using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>
/// The step passes over bodies that did nothing, and a world where everything sleeps skips its
/// trigger test and contact scan. These cases check that what the skipped work would have
/// found still arrives once something changes.
/// </summary>
public class IdleStepTests
{
    /// <summary>A box left to fall asleep on the ground, stepped until the world has gone idle.</summary>
    private static (HeadlessHost host, Rigidbody box, ContactLog log) SleepingBox()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var box = DynamicBox(w, "Box", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        var log = Log(box.GameObject);
        for (int i = 0; i < 400 && !(box.IsSleeping && w.Physics.LastStepIdle); i++) host.Step();
        Assert.True(box.IsSleeping && w.Physics.LastStepIdle, "the box should sleep and the world go idle");
        return (host, box, log);
    }

    [Fact]
    public void A_body_pushed_out_of_an_idle_world_meets_the_trigger_above_it()
    {
        var (host, box, log) = SleepingBox();
        var zone = StaticBox(host.World, "Zone", new Vector2(0f, 3f), new Vector2(4f, 1f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(0, log.Count("trigger-enter"));

        box.AddForce(new Vector2(0f, 9f), ForceMode.Impulse);
        for (int i = 0; i < 30 && log.Count("trigger-enter") == 0; i++) host.Step();

        Assert.Equal(1, log.Count("trigger-enter"));
    }

    [Fact]
    public void A_trigger_laid_over_a_sleeping_box_finds_it_the_step_the_box_is_woken()
    {
        var (host, box, log) = SleepingBox();
        // Neither side moving, the overlap is not tested (as Aether leaves a sleeping pair).
        var zone = StaticBox(host.World, "Zone", new Vector2(0f, 0.5f), new Vector2(2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        for (int i = 0; i < 5; i++) host.Step();
        Assert.True(host.World.Physics.LastStepIdle);
        Assert.Equal(0, log.Count("trigger-enter"));

        box.WakeUp();
        host.Step();

        Assert.Equal(1, log.Count("trigger-enter"));
    }

    [Fact]
    public void Taking_the_ground_from_under_a_sleeping_box_ends_its_contact()
    {
        var (host, box, log) = SleepingBox();
        int exits = log.Count("exit");
        host.World.Destroy(host.World.Find("Ground"));
        host.Step();
        host.Step();

        Assert.Equal(exits + 1, log.Count("exit"));
    }

    [Fact]
    public void A_sleeping_body_below_a_falling_one_keeps_its_place_in_the_world()
    {
        var host = Host();
        var w = host.World;
        var parent = Ball(w, "Parent", new Vector2(0f, 10f), 0.3f);
        var childGo = w.CreateObject("Child", new Vector3(5f, 0f, 0f), parent.Transform);
        var child = childGo.AddComponent<Rigidbody>();
        // A fixed anchor below the falling parent, carried off with it unless written back.
        var anchorGo = w.CreateObject("Anchor", new Vector3(-5f, 0f, 0f), parent.Transform);
        var anchor = anchorGo.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Static);
        host.Step();
        child.Sleep();
        float rest = child.Position.Y;

        for (int i = 0; i < 30; i++) host.Step();

        Assert.True(parent.Position.Y < 9f, "the parent falls");
        Assert.True(child.IsSleeping);
        // The sleeping child's body stays put and its transform with it.
        Assert.Equal(rest, child.Position.Y);
        Assert.Equal(child.Position.Y, childGo.Transform.Position.Y, 3);
        // The static one follows its transform, which follows the parent: the next step takes
        // it to where the last write carried the transform.
        float carried = anchorGo.Transform.Position.Y;
        host.Step();
        Assert.True(carried < 9f, "the static body's transform is carried with its parent");
        Assert.Equal(carried, anchor.Position.Y, 4);
    }
}
