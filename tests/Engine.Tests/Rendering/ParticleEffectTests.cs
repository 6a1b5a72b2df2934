/*
 * Checks how particle effects emit, age, stop and reach their children, by stepping a headless
 * world in frames of 0.1 seconds and counting live particles. MakeEffect builds each effect silent
 * and with a fixed lifetime, so that particles appear only after Play or Emit and their deaths
 * fall in a known frame. The last test compares positions instead of counts, to show that the
 * world's seed decides them.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// The caller's configure runs last, so it can override the defaults set here, such as the
    /// lifetime. Equal minimum and maximum take the randomness out of it.
    /// </summary>
    private static ParticleEffect MakeEffect(World world, string name, Transform? parent = null, Action<ParticleEffect>? configure = null) =>
        world.CreateObject(name, parent).AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
            configure?.Invoke(p);
        });

    [Fact]
    public void Emit_adds_live_particles_up_to_the_pool_size_and_they_die_after_their_lifetime()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var blood = MakeEffect(host.World, "blood", configure: p => p.MaxParticles = 8);
        blood.Emit(5);
        Assert.Equal(5, blood.LiveCount);
        Assert.False(blood.IsPlaying);
        blood.Emit(5);
        // Only 3 of the second 5 fit into the pool of 8; the rest are dropped.
        Assert.Equal(8, blood.LiveCount);
        // Three frames make an age of 0.3, short of the 0.5 lifetime, and six make 0.6. Both
        // checks keep clear of the boundary itself, where float rounding could tip the result.
        host.Step(3);
        Assert.Equal(8, blood.LiveCount);
        host.Step(3);
        Assert.Equal(0, blood.LiveCount);
    }

    [Fact]
    public void Playing_emits_at_the_rate_and_stop_lets_particles_run_out()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var smoke = MakeEffect(host.World, "smoke", configure: p => { p.EmissionRate = 20f; p.StartLifetimeMin = p.StartLifetimeMax = 5f; });
        smoke.Play();
        host.Step(10);
        // 20 per second over 1 second gives 20, with one either way for rounding. The 5 second
        // lifetime keeps deaths out of the count.
        Assert.InRange(smoke.LiveCount, 19, 21);
        smoke.Stop();
        Assert.False(smoke.IsPlaying);
        int left = smoke.LiveCount;
        host.Step(5);
        Assert.Equal(left, smoke.LiveCount);
        smoke.Stop(clear: true);
        Assert.Equal(0, smoke.LiveCount);
    }

    [Fact]
    public void A_one_shot_effect_bursts_once_and_stops_playing_when_its_particles_are_gone()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var dust = MakeEffect(host.World, "dust", configure: p =>
        {
            p.Looping = false;
            p.Duration = 0.3f;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
        });
        dust.Play();
        host.Step(1);
        Assert.Equal(12, dust.LiveCount);
        host.Step(3);
        // At 0.4 seconds the 0.3 duration is over, but the burst still lives, and that alone keeps
        // the effect playing.
        Assert.True(dust.IsPlaying);
        Assert.Equal(12, dust.LiveCount);
        host.Step(3);
        Assert.Equal(0, dust.LiveCount);
        Assert.False(dust.IsPlaying);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_effects_but_emit_does_not()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var fire = MakeEffect(host.World, "fire");
        // The holder has no effect of its own, so Play, Stop and Clear have to pass through it to
        // reach the sparks.
        var holder = host.World.CreateObject("sparks holder", fire.Transform);
        var sparks = MakeEffect(host.World, "sparks", holder.Transform);
        fire.Play();
        Assert.True(sparks.IsPlaying);
        host.Step(5);
        Assert.True(sparks.LiveCount > 0);
        fire.Clear();
        Assert.Equal(0, sparks.LiveCount);
        fire.Stop();
        Assert.False(sparks.IsPlaying);
        fire.Emit(3);
        Assert.Equal(0, sparks.LiveCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_the_same_seed_emits_the_same_particles()
    {
        static Vector3[] Run(int seed)
        {
            var host = new HeadlessHost(new World(seed), 0.1f);
            var e = MakeEffect(host.World, "trail", configure: p =>
            {
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.Shape = ParticleShape.Circle;
                p.StartSpeedMin = 0f; p.StartSpeedMax = 0f;
                p.StartLifetimeMin = p.StartLifetimeMax = 10f;
            });
            e.Emit(4);
            // The emitter moves only after emitting. World space particles must stay within 0.5 of
            // the origin, where local ones would be carried to about X 100.
            e.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
            host.Step(2);
            var list = new List<Vector3>();
            foreach (ref readonly var p in e.Particles) list.Add(e.GetWorldPosition(p));
            return list.ToArray();
        }
        var a = Run(5);
        Assert.All(a, p => Assert.InRange(p.Length(), 0f, 0.5f));
        Assert.Equal(a, Run(5));
        Assert.NotEqual(a, Run(6));
    }
}
