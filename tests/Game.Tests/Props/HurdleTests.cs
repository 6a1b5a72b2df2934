/*
 * Each test builds its own HazardWorld, takes a hurdle from it and calls OnTriggerEnter or
 * OnTriggerExit directly with the collider of a chosen segment, so no physics overlap is needed to
 * start an effect. What the call does at once is asserted before the world is stepped, while
 * delayed results are read after StepSeconds has let them run. Sounds and level calls are checked
 * through recorded counts, so a missing or doubled call shows up as a wrong number.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>What each kind of hurdle does to the stickman segments that touch it.</summary>
[Collection(RagdollCollection.Name)]
public sealed class HurdleTests
{
    [Theory]
    [InlineData(HurdleType.Fire)]
    [InlineData(HurdleType.Acid)]
    [InlineData(HurdleType.ElectricFence)]
    public void Fire_acid_and_fences_kill_through_an_attached_segment_and_let_a_loose_limb_pass(HurdleType type)
    {
        var h = new HazardWorld();
        var hurdle = h.Hazard(type, hd => hd.highVoltage = type == HurdleType.ElectricFence ? h.World.CreateObject("fx").AddComponent<ParticleEffect>(p => { p.Looping = false; p.Duration = 0.5f; p.PlayOnAwake = false; }) : null);
        var loose = h.Stickman(x: 0.2f, y: 30f);
        var arm = HazardWorld.Part(loose, "armLowerClose");
        // Losing its parent is what makes the arm loose here: the hurdle has to tell it from a
        // segment that still hangs under its stickman.
        arm.Transform.SetParent(null, true);
        hurdle.OnTriggerEnter(HazardWorld.ColliderOf(arm));
        h.StepSeconds(0.3f);
        Assert.False(loose.isDead || loose.beingElectrocuted, "a limb cut off its stickman harmed it");

        // The same hurdle is touched again 0.3 s after the loose limb, when a 0.5 s spark would
        // still be running. A fence set off by the limb would ignore this figure, and the last
        // assertion would fail.
        var whole = h.Stickman(x: 5f);
        hurdle.OnTriggerEnter(HazardWorld.ColliderOf(HazardWorld.Part(whole, "legLowerFar")));
        h.StepSeconds(0.3f);
        Assert.True(type == HurdleType.ElectricFence ? whole.beingElectrocuted : whole.isDead, $"{type} left an attached segment unharmed");
    }

    [Fact]
    public void A_fence_that_is_still_sparking_ignores_a_second_stickman_and_sparks_where_the_first_touched()
    {
        var h = new HazardWorld();
        var sparks = h.World.CreateObject("sparks").AddComponent<ParticleEffect>(p => { p.Looping = false; p.Duration = 0.6f; p.PlayOnAwake = false; });
        var fence = h.Hazard(HurdleType.ElectricFence, hd => hd.highVoltage = sparks);
        var first = h.Stickman(x: 3f, y: 0.3f);
        var second = h.Stickman(x: 30f, y: 0.3f);
        var head = HazardWorld.ColliderOf(HazardWorld.Part(first, "head"));
        // The touching part's point nearest the figure: the figure is pulled onto it and the sparks fly there.
        var closest = head.ClosestPoint(first.Transform.Position2);
        // The closest point has to be taken before this call, because the touch moves the figure
        // it is measured from. Both touches come with no step between them, so the 0.6 s spark is
        // still running at the second.
        fence.OnTriggerEnter(head);
        fence.OnTriggerEnter(HazardWorld.ColliderOf(HazardWorld.Part(second, "head")));
        Assert.True(sparks.IsPlaying);
        Assert.Equal(closest, sparks.Transform.Position2);
        h.StepSeconds(0.2f);
        Assert.True(first.beingElectrocuted);
        Assert.False(second.beingElectrocuted);
        // The recorded name includes the argument, so this checks the value 0.5 as well as the
        // single call for two touches.
        Assert.Equal(1, h.Level.Count("PlayHighVoltageSound(0.5)"));
    }

    [Theory]
    [InlineData("head", true)]
    [InlineData("bodyLower", true)]
    [InlineData("bodyUpper1", true)]
    [InlineData("bodyUpper2", true)]
    [InlineData("armUpperFar", false)]
    [InlineData("legLowerClose", false)]
    [InlineData("footFar", false)]
    public void Spikes_stop_and_redden_any_segment_but_kill_only_through_the_head_and_trunk(string part, bool kills)
    {
        var h = new HazardWorld(GameModes.Killer);
        var spikes = h.Hazard(HurdleType.Spikes);
        var enemy = h.Stickman(StickmanKind.Enemy);
        var seg = HazardWorld.Part(enemy, part);
        // A clear starting velocity makes the zero below proof that the spikes stopped the
        // segment, not that it was resting.
        seg.Rigidbody!.Velocity = new Vector2(3f, -8f);
        spikes.OnTriggerEnter(HazardWorld.ColliderOf(seg));
        // No step has run yet, so the stop and the drag of 50 must be set inside OnTriggerEnter;
        // the colour and the death are read 0.2 s later.
        Assert.Equal(Vector2.Zero, seg.Rigidbody.Velocity);
        Assert.Equal((50f, 50f), (seg.Rigidbody.LinearDrag, seg.Rigidbody.AngularDrag));
        h.StepSeconds(0.2f);
        Assert.Equal(new Color(255, 0, 0), seg.Sprite!.Color);
        Assert.True(enemy.isLimitReset);
        Assert.Equal(kills, enemy.isDead);
        Assert.Equal(kills ? 1 : 0, h.Hazards.Count(nameof(IHazardLevel.EnemyKilled)));
        Assert.Equal(kills ? 1 : 0, h.Plays("stabbed"));
    }

    [Fact]
    public void The_stab_sounds_at_most_once_every_five_seconds_and_leaving_gives_each_body_its_own_drag_back()
    {
        var h = new HazardWorld();
        var spikes = h.Hazard(HurdleType.Spikes);
        var man = h.Stickman();
        var arm = HazardWorld.Part(man, "armLowerFar");
        var leg = HazardWorld.Part(man, "legLowerFar");
        // The leg gets a drag of its own, so that handing one remembered value back to both bodies
        // would be noticed.
        leg.Rigidbody!.LinearDrag = 0.7f;
        var before = (arm.Rigidbody!.LinearDrag, arm.Rigidbody.AngularDrag);
        spikes.OnTriggerEnter(HazardWorld.ColliderOf(arm));
        spikes.OnTriggerEnter(HazardWorld.ColliderOf(leg));
        h.StepSeconds(4.9f);
        // This touch at 4.9 s is silent and must not restart the wait: the next one comes at 5.1
        // s, just 0.2 s later, and has to sound.
        spikes.OnTriggerEnter(HazardWorld.ColliderOf(arm));
        Assert.Equal(1, h.Plays("knifeStab"));
        h.StepSeconds(0.2f);
        spikes.OnTriggerEnter(HazardWorld.ColliderOf(arm));
        Assert.Equal(2, h.Plays("knifeStab"));

        // The arm has entered three times, twice with its drag already at 50. The value given back
        // must be the one from before the first touch, or the arm would stay at 50.
        spikes.OnTriggerExit(HazardWorld.ColliderOf(arm));
        spikes.OnTriggerExit(HazardWorld.ColliderOf(leg));
        Assert.Equal(before, (arm.Rigidbody.LinearDrag, arm.Rigidbody.AngularDrag));
        Assert.Equal(0.7f, leg.Rigidbody.LinearDrag);
        // A body the spikes never held keeps whatever drag it has.
        var crate = h.Body("Obstacle", new Vector2(3f, 3f));
        crate.LinearDrag = 1.5f;
        spikes.OnTriggerExit(crate.GetComponent<Collider>()!);
        Assert.Equal(1.5f, crate.LinearDrag);
    }

    [Theory]
    [InlineData(GameModes.Parkour, true)]
    [InlineData(GameModes.Killer, true)]
    [InlineData(GameModes.Dismount, false)]
    public void A_player_spiked_through_the_trunk_fails_the_level_as_a_broken_head_does(int mode, bool fails)
    {
        var h = new HazardWorld(mode);
        var spikes = h.Hazard(HurdleType.Spikes);
        var man = h.Stickman();
        h.Level.temp_rb = man.GetComponent<Rigidbody>();
        spikes.OnTriggerEnter(HazardWorld.ColliderOf(HazardWorld.Part(man, "bodyUpper2")));
        // The man dies in all three modes; what differs by mode is whether the level counts that
        // as a failure.
        Assert.True(man.isDead);
        Assert.Equal(fails, h.Level.isPlayerDead);
        // The two waits bracket the delay: at 1.9 s the failure screen has not been asked for, and
        // by 2.1 s it has been, once, if the mode fails.
        h.StepSeconds(1.9f);
        Assert.Equal(0, h.Level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
        h.StepSeconds(0.2f);
        Assert.Equal(fails ? 1 : 0, h.Level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
        Assert.Equal(fails, h.W.Data.GameOver);
    }

    [Fact]
    public void A_laser_cuts_a_limb_off_once_with_its_sound_and_sparks_and_a_cut_limb_passes_through()
    {
        var h = new HazardWorld();
        var hits = new ParticleEffect[3];
        // Particles live 0.3 s, so those of the first hit are gone by the second touch 1.2 s
        // later, and a live count of zero then means no new burst.
        for (int i = 0; i < 3; i++) hits[i] = h.World.CreateObject("hit" + i).AddComponent<ParticleEffect>(p => { p.PlayOnAwake = false; p.Looping = false; p.StartLifetimeMin = p.StartLifetimeMax = 0.3f; });
        var laser = h.Hazard(HurdleType.Laser, hd => hd.laserhit = hits);
        var man = h.Stickman(x: 30f);
        var arm = HazardWorld.Part(man, "armUpperClose");
        laser.OnTriggerEnter(HazardWorld.ColliderOf(arm));
        Assert.False(arm.Hinge!.Enabled);
        Assert.Null(arm.Transform.Parent);
        // The bursts are counted before a step can age them, in the order of the laserhit array:
        // 1, 5 and 15.
        Assert.Equal([1, 5, 15], hits.Select(e => e.LiveCount));
        Assert.Equal(1, h.Plays("laserHit"));
        h.StepSeconds(0.2f);
        Assert.Equal(Color.Black, arm.Sprite!.Color);
        h.StepSeconds(1f);
        laser.OnTriggerEnter(HazardWorld.ColliderOf(arm));
        Assert.Equal(1, h.Plays("laserHit"));
        Assert.All(hits, e => Assert.Equal(0, e.LiveCount));
    }
}
