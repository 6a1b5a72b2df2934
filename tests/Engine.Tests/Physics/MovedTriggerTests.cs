/*
 * Checks that trigger overlaps are reported once on entry and once on exit when the trigger
 * travels after its creation. The first test moves a kinematic zone onto a resting box and away
 * again, using MoveTo to apply one of three ways of moving, with either side asleep or kept awake.
 * Contact logs on both objects supply the counts and the step of each report. The second lets the
 * solver carry a dynamic sensor through a static shelf.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>Triggers carried away from where their shapes were made: moved by the game, as a rope's grab zone is, or by the solver.</summary>
public class MovedTriggerTests
{
    public enum Move { Transform, MovePosition, BodyPosition }

    private static void MoveTo(Rigidbody rb, Move how, Vector2 to)
    {
        switch (how)
        {
            case Move.Transform: rb.Transform.Position = new Vector3(to, 0f); break;
            case Move.MovePosition: rb.MovePosition(to); break;
            default: rb.Position = to; break;
        }
    }

    [Theory]
    [InlineData(Move.Transform, false, false)]
    [InlineData(Move.Transform, true, false)]
    [InlineData(Move.Transform, false, true)]
    [InlineData(Move.Transform, true, true)]
    [InlineData(Move.MovePosition, false, false)]
    [InlineData(Move.MovePosition, true, false)]
    [InlineData(Move.MovePosition, false, true)]
    [InlineData(Move.MovePosition, true, true)]
    [InlineData(Move.BodyPosition, true, true)]
    public void A_kinematic_trigger_moved_onto_a_body_enters_it_and_exits_when_moved_away(Move how, bool boxAsleep, bool triggerAsleep)
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var box = DynamicBox(w, "Box", new Vector2(5f, 0.5f), Vector2.One);
        // Sleep is controlled through permission: a body left at rest for the 2 s below falls
        // asleep only if allowed to. The asserts after that wait confirm the intended starting
        // state, and that the distant zone has reported nothing.
        box.SleepingAllowed = boxAsleep;
        var boxLog = Log(box.GameObject);
        var zoneGo = w.CreateObject("Zone", new Vector3(-5f, 3f, 0f));
        zoneGo.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1.5f, 1.5f); c.IsTrigger = true; });
        var zone = zoneGo.AddComponent<Rigidbody>(rb => { rb.BodyType = RigidbodyType.Kinematic; rb.SleepingAllowed = triggerAsleep; });
        var zoneLog = Log(zoneGo);

        host.StepSeconds(2f);
        Assert.Equal(boxAsleep, box.IsSleeping);
        Assert.Equal(triggerAsleep, zone.IsSleeping);
        Assert.Empty(zoneLog.Entries);

        // A teleport is reported by the step that follows it; a move by velocity, like Aether's
        // sensors, by the step after the one that carries the body there (reports carry the
        // count of steps finished before theirs).
        int lag = how == Move.MovePosition ? 2 : 1;
        var rest = box.Position;
        // Read before the move, so that the difference from a report's Frame is the delay in
        // steps. If this is 120, a teleport must be logged with Frame 120, and a MovePosition with
        // 120 or 121.
        int moved = w.Clock.FixedStepCount;
        MoveTo(zone, how, rest);
        host.Step(3);

        // The zone is 1.5 m tall and centred near y = 0.5, so it also reaches about 0.25 m into
        // the ground. A count of one therefore also shows that a kinematic trigger is not reported
        // against the static ground.
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, boxLog.Count("trigger-enter"));
        Assert.Equal("Box", zoneLog.First("trigger-enter").Other);
        Assert.InRange(zoneLog.First("trigger-enter").Frame - moved, 0, lag - 1);
        Assert.True(Vector2.Distance(box.Position, rest) < 0.01f, $"a trigger must not push the box: {rest} to {box.Position}");

        // Left there until both sleep, the overlap holds without a fresh exit.
        host.StepSeconds(2f);
        Assert.Equal(0, zoneLog.Count("trigger-exit"));

        moved = w.Clock.FixedStepCount;
        MoveTo(zone, how, new Vector2(-5f, 3f));
        host.Step(3);

        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal(1, boxLog.Count("trigger-exit"));
        Assert.InRange(zoneLog.First("trigger-exit").Frame - moved, 0, lag - 1);
        // Still one entry in total, so leaving did not produce a second one.
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
    }

    [Fact]
    public void A_trigger_on_a_falling_body_enters_and_exits_what_it_falls_through()
    {
        var host = Host();
        var w = host.World;
        var shelf = StaticBox(w, "Shelf", Vector2.Zero, new Vector2(4f, 1f));
        var go = w.CreateObject("Sensor", new Vector3(0f, 6f, 0f));
        go.AddComponent<CircleCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        go.AddComponent<Rigidbody>();
        var log = Log(go);

        // The sensor meets the shelf when its centre is at y = 1 and leaves at y = -1, so it has
        // to fall 7 m from its start at 6 for the exit to be logged.
        host.StepSeconds(2f);

        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(1, log.Count("trigger-exit"));
        Assert.Equal("Shelf", log.First("trigger-enter").Other);
        Assert.True(log.Count("trigger-stay") > 0);
    }
}
