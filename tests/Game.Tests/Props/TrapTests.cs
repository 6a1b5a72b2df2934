/*
 * Each trap is assembled by hand in a HazardWorld from a bare object, its collider where it needs
 * one, and the trap component. Contacts are handed in through ContactBegan or OnTriggerEnter, and
 * time is then stepped to just before and just after the moment an effect is due. This brackets
 * delays such as the saw's five seconds without relying on an exact step. The pendulum needs no
 * contact: its rotation is sampled step by step, and its step formula is also tested alone.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The self-contained traps: pendulum, saw, grinder wheel, spike jaws and the joint breaker.</summary>
[Collection(RagdollCollection.Name)]
public sealed class TrapTests
{
    [Fact]
    public void A_pendulum_turns_at_most_speed_degrees_a_step_and_turns_back_between_its_quarters()
    {
        var h = new HazardWorld();
        var go = h.World.CreateObject("pendulum");
        go.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        go.AddComponent<CircleCollider>(c => { c.Radius = 0.5f; c.Offset = new Vector2(0f, -3f); });
        var p = go.AddComponent<Pendulum>();
        h.Step();
        var steps = new List<(int Phase, float Delta)>();
        float last = go.Transform.Rotation;
        // Eight seconds at 60 steps a second, each recorded with the phase the pendulum is in
        // after the step and the degrees it turned.
        for (int i = 0; i < 8 * 60; i++)
        {
            h.Step();
            float now = go.Transform.Rotation;
            steps.Add((p.phase, now - last));
            last = now;
        }
        Assert.All(steps, s => Assert.True(MathF.Abs(s.Delta) <= p.speed + 1e-3f, $"turned {s.Delta} in one step"));
        // Phases 0 and 3 may turn only in the positive direction and phases 1 and 2 only in the
        // negative: out to one side, back, out to the other side, back. The small tolerance
        // absorbs rounding.
        Assert.True(steps.Where(s => s.Phase == 0).All(s => s.Delta >= -1e-4f) && steps.Where(s => s.Phase == 1).All(s => s.Delta <= 1e-4f));
        Assert.True(steps.Where(s => s.Phase == 2).All(s => s.Delta <= 1e-4f) && steps.Where(s => s.Phase == 3).All(s => s.Delta >= -1e-4f));
        // Quarter by quarter it swings out to about 45° and back through the middle.
        float min = steps.Select((s, i) => steps.Take(i + 1).Sum(t => t.Delta)).Min();
        // Each running sum of the deltas is the angle reached relative to the first reading, so
        // the largest and smallest sums are the two ends of the swing.
        float max = steps.Select((s, i) => steps.Take(i + 1).Sum(t => t.Delta)).Max();
        Assert.InRange(max, 40f, 50f);
        Assert.InRange(min, -50f, -40f);
    }

    /// <summary>
    /// The sign follows the direction of the phase and the timer scales the size. At speed 1.5,
    /// phase 1 gives 0 at timer 0 and the full -1.5 at timer 1, while phase 2 has its full -1.5
    /// already at timer 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1.5f)]
    [InlineData(1, 1f, -1.5f)]
    [InlineData(2, 0f, -1.5f)]
    [InlineData(3, 1f, 1.5f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(3, 0f, 0f)]
    public void The_full_step_comes_at_the_start_of_phases_0_and_2_and_the_end_of_1_and_3(int phase, float timer, float degrees) =>
        Assert.Equal(degrees, Pendulum.StepAngle(phase, timer, 1.5f), 4);

    /// <summary>
    /// Builds a saw far out at x = 300, away from the other bodies, so that the contacts it
    /// receives are the ones a test hands it. The step comes before the saw is returned for use.
    /// </summary>
    private static rotate Saw(HazardWorld h)
    {
        var go = h.World.CreateObject("saw", new Vector3(300f, -20f, 0f));
        go.AddComponent<CircleCollider>(c => c.Radius = 0.8f);
        var saw = go.AddComponent<rotate>(s => s.rotation = -360f);
        h.Step();
        return saw;
    }

    [Fact]
    public void A_saw_takes_a_limb_exactly_five_seconds_after_it_first_touched_it_and_only_once()
    {
        var h = new HazardWorld();
        var saw = Saw(h);
        var man = h.Stickman();
        var arm = HazardWorld.Part(man, "armLowerClose");
        arm.Transform.SetParent(null, true);
        saw.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(arm), new Vector2(1f, 1f)));
        h.StepSeconds(2f);
        // A second touch after 2 s must not restart the countdown. The limb is whole at 4.95 s and
        // gone at 5.05 s, whereas a restart would put its end at 7 s.
        saw.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(arm)));
        h.StepSeconds(2.95f);
        Assert.False(arm.GameObject.IsDestroyed);
        h.StepSeconds(0.1f);
        Assert.True(arm.GameObject.IsDestroyed);
        Assert.Single(saw.Taken);
        Assert.Equal("Untagged", arm.Tag);
        // The second touch came 2 s after the first, within the sound's 3 s rest, so one play is
        // expected.
        Assert.Equal(1, h.Plays("hit"));
    }

    [Fact]
    public void A_saw_leaves_ground_crates_and_the_finish_flag_whole_and_untagged()
    {
        var h = new HazardWorld();
        var saw = Saw(h);
        var ground = h.W.Ground(top: -40f);
        var crate = h.Body("Obstacle", new Vector2(10f, 0f));
        var flag = h.W.Thing("Finish", "flag");
        var flagCollider = flag.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        saw.ContactBegan(HazardContact.With(ground.GetComponent<Collider>()!));
        saw.ContactBegan(HazardContact.With(crate.GetComponent<Collider>()!));
        // Ground and crate touch at the same moment, and the shared rest lets one sound through.
        Assert.Equal(1, h.Plays("hit"));
        h.StepSeconds(3.1f);
        saw.ContactBegan(HazardContact.With(flagCollider));
        // Long enough for a five-second countdown begun by any of the three contacts to have run
        // out.
        h.StepSeconds(5.5f);
        Assert.False(ground.IsDestroyed || crate.GameObject.IsDestroyed || flag.IsDestroyed);
        Assert.Equal(("Ground", "Obstacle", "Finish"), (ground.Tag, crate.Tag, flag.Tag));
        Assert.Empty(saw.Taken);
        // The sound rests 3 s between plays.
        Assert.Equal(2, h.Plays("hit"));
    }

    [Fact]
    public void A_stickman_whose_last_limb_the_saw_takes_is_removed_with_it()
    {
        var h = new HazardWorld();
        var saw = Saw(h);
        var man = h.Stickman();
        var root = man.GameObject;
        // Everything but the hips is gone already: the hips are the root's last child.
        var hips = man.bodyParts.bodyLower!;
        // ToList takes a copy of the children, so the loop does not depend on a collection that
        // destroying them may change.
        foreach (var child in root.Transform.Children.ToList())
            if (child.GameObject != hips) h.World.Destroy(child.GameObject);
        // Destroy is followed by a step so that the other segments are really gone before the saw
        // touches the hips.
        h.Step();
        saw.ContactBegan(HazardContact.With(hips.GetComponent<Collider>()!));
        h.StepSeconds(5.1f);
        Assert.True(hips.IsDestroyed);
        Assert.True(root.IsDestroyed);
    }

    [Theory]
    [InlineData(-90f, 90f, -1f)]
    [InlineData(60f, -60f, 1f)]
    public void A_grinder_wheel_carries_with_its_spin_and_bleeds_when_the_player_touches_it(float spin, float conveyor, float bloodSide)
    {
        var h = new HazardWorld();
        var go = h.World.CreateObject("grinder", new Vector3(0f, -20f, 0f));
        go.AddComponent<CircleCollider>(c => c.Radius = 1f);
        var belt = go.AddComponent<SurfaceConveyor>();
        var blood = h.World.CreateObject("blood", go.Transform).AddComponent<ParticleEffect>(p => { p.PlayOnAwake = false; p.Looping = false; });
        var wheel = go.AddComponent<rotate2>(g => g.rotation = spin);
        h.Step();
        // The belt speed is the spin with its sign turned: -90 gives 90, and 60 gives -60. The
        // blood's X scale takes the sign of the spin, which mirrors the effect to the matching
        // side.
        Assert.Equal(conveyor, belt.Speed);
        Assert.Equal(bloodSide, blood.Transform.LocalScale.X);
        var enemy = h.Stickman(StickmanKind.Enemy, x: 20f);
        wheel.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(HazardWorld.Part(enemy, "head"))));
        // The enemy's head starts no blood, so the wheel must tell the player's figure from an
        // enemy's.
        Assert.False(blood.IsPlaying);
        var man = h.Stickman();
        wheel.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(HazardWorld.Part(man, "head"))));
        Assert.True(blood.IsPlaying);
        float before = go.Transform.Rotation;
        // The spin is in degrees a second, so one second of stepping should turn the wheel by the
        // whole value, compared to the nearest degree.
        h.StepSeconds(1f);
        Assert.Equal(spin, go.Transform.Rotation - before, 0);
    }

    [Fact]
    public void Spike_jaws_snap_shut_on_the_trap_in_a_fifth_of_a_second_with_a_slide_per_jaw()
    {
        var h = new HazardWorld();
        var trap = h.World.CreateObject("trap", new Vector3(0f, 1f, 0f));
        trap.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var left = h.World.CreateObject("left", new Vector3(-1.5f, 1f, 0f));
        var right = h.World.CreateObject("right", new Vector3(1.5f, 1f, 0f));
        var jaws = trap.AddComponent<CloseSpikes>(c => c.targetSpikes = [left, right]);
        h.Step();
        var crate = h.Body("Obstacle", new Vector2(0f, 1f));
        jaws.OnTriggerEnter(crate.GetComponent<Collider>()!);
        // A crate does not spring the trap, and the jaws must still be ready for the stickman that
        // follows.
        Assert.Equal(0, h.Plays("slide"));
        var man = h.Stickman();
        jaws.OnTriggerEnter(HazardWorld.ColliderOf(HazardWorld.Part(man, "footFar")));
        Assert.Equal(2, h.Plays("slide"));
        // At 0.1 s the left jaw is still on its way; at 0.25 s the 0.2 s travel is over and both
        // jaws must sit exactly on the trap's position.
        h.StepSeconds(0.1f);
        Assert.NotEqual(trap.Transform.Position, left.Transform.Position);
        h.StepSeconds(0.15f);
        Assert.Equal(trap.Transform.Position, left.Transform.Position);
        Assert.Equal(trap.Transform.Position, right.Transform.Position);
    }

    [Fact]
    public void The_joint_breaker_snaps_the_joint_of_what_touched_it_and_no_other_then_goes()
    {
        var h = new HazardWorld(GameModes.Killer);
        var breaker = h.World.CreateObject("breaker", new Vector3(0f, -20f, 0f));
        breaker.AddComponent<BoxCollider>();
        var b = breaker.AddComponent<Deactivatejoints>();
        var man = h.Stickman();
        var arm = HazardWorld.Part(man, "armUpperFar");
        // No enemy about: the breaker waits.
        b.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(arm)));
        // The touch without an enemy must neither cut the joint nor use up the breaker, since the
        // same breaker has to work on the next touch.
        Assert.True(arm.Hinge!.Enabled);
        var enemy = h.Stickman(StickmanKind.Enemy, x: 20f);
        // Enabled hinges of both figures are summed, so a joint lost anywhere else would make the
        // drop larger than one.
        var before = RagdollWorld.Hinges(enemy.GameObject).Count(j => j.Enabled) + RagdollWorld.Hinges(man.GameObject).Count(j => j.Enabled);
        b.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(arm)));
        h.Step();
        // The hinge may be absent or still be returned but marked destroyed; either counts as
        // snapped, and the count below leaves destroyed joints out for the same reason.
        Assert.True(arm.GetComponent<HingeJoint>() == null || arm.GetComponent<HingeJoint>()!.IsDestroyed);
        int after = RagdollWorld.Hinges(enemy.GameObject).Count(j => j.Enabled && !j.IsDestroyed) + RagdollWorld.Hinges(man.GameObject).Count(j => j.Enabled && !j.IsDestroyed);
        Assert.Equal(before - 1, after);
        // The breaker outlasts the joint: it is still there about 1.9 s after the touch and gone
        // by about 2.1 s.
        h.StepSeconds(1.9f);
        Assert.False(breaker.IsDestroyed);
        h.StepSeconds(0.2f);
        Assert.True(breaker.IsDestroyed);
    }
}
