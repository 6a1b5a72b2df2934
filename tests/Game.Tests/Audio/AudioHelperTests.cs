/*
 * Tests the small sound components on objects in a headless world: the volume scaler, the foot
 * sound and the delayed sound. Settings are changed through GameData.Instance, and the scaler
 * hears of a new effects volume when the controller's SoundEffectsVolumeWasChanged is called, so
 * the tests make that call after the change. What was played is read from the history of the
 * world's audio.
 */
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class AudioHelperTests
{
    [Fact]
    public void The_scaler_follows_the_effects_volume_while_enabled_and_keeps_the_scaled_volume_as_full_next_time()
    {
        var f = new AudioFixture(sound: 0.5f);
        var go = f.World.CreateObject("Cart");
        var source = go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var scaler = go.AddComponent<EffectsVolumeScaler>();
        // Full volume times the setting: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, source.Volume, 5);

        GameData.Instance.SoundVolume = 0.25f;
        f.Controller.SoundEffectsVolumeWasChanged();
        // Worked out from the full 0.8, so 0.8 × 0.25 = 0.2. Scaling the current 0.4 again would
        // give 0.1.
        Assert.Equal(0.2f, source.Volume, 5);

        scaler.Enabled = false;
        GameData.Instance.SoundVolume = 1f;
        f.Controller.SoundEffectsVolumeWasChanged();
        Assert.Equal(0.2f, source.Volume, 5);

        // Enabled again: 0.2 is now its full volume.
        scaler.Enabled = true;
        Assert.Equal(0.2f, scaler.origVolume, 5);
        Assert.Equal(0.2f, source.Volume, 5);
    }

    [Fact]
    public void The_scaler_can_scale_a_source_on_another_object()
    {
        var f = new AudioFixture(sound: 0.5f);
        var source = f.World.CreateObject("Hum").AddComponent<AudioSource>(a => a.Volume = 0.6f);
        // The source is set in the callback, so the scaler has it before it first scales anything.
        f.World.CreateObject("Scaler").AddComponent<EffectsVolumeScaler>(s => s.audioSource = source);
        Assert.Equal(0.3f, source.Volume, 5);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_foot_steps_only_while_its_dust_is_switched_on(bool dustOn, int steps)
    {
        var f = new AudioFixture(sound: 0.5f);
        var foot = f.World.CreateObject("Foot").AddComponent<FootSound>();
        // PlayOnAwake is off, so that dust seen playing at the end was started by the collision.
        var dust = f.World.CreateObject("Dust", foot.Transform).AddComponent<ParticleEffect>(p => { p.PlayOnAwake = false; p.Looping = false; });
        f.Host.Step();
        Assert.Same(dust, foot.dustParticle);

        foot.SetDustParticlesActive = dustOn;
        // The foot gets by without the collision's details, so null will do here.
        foot.OnCollisionEnter(null!);

        Assert.Equal(steps, f.Plays.Count(p => p.Clip == "footSound"));
        if (steps > 0) Assert.Equal(0.15f, f.Plays.Last!.Value.Volume, 5);
        Assert.True(dust.IsPlaying, "the dust is played either way");
    }

    [Fact]
    public void A_foot_without_dust_makes_no_sound()
    {
        var f = new AudioFixture();
        var foot = f.World.CreateObject("Foot").AddComponent<FootSound>();
        f.Host.Step();
        foot.OnCollisionEnter(null!);
        Assert.Empty(f.Plays);
    }

    [Fact]
    public void A_delayed_sound_runs_its_actions_once_after_the_delay_each_time_it_is_enabled_even_if_one_fails()
    {
        var f = new AudioFixture();
        var ran = new List<string>();
        // Created inactive, so the delay cannot start before the actions are in place.
        var go = f.World.CreateObject("Sting", active: false);
        var play = go.AddComponent<PlaySound>(p =>
        {
            p.delay = 0.5f;
            // The failing action comes first, so the two after it run only if its exception is
            // caught for that action alone.
            p.callThisFunction.Add(() => throw new InvalidOperationException("broken binding"));
            p.callThisFunction.Add(() => ran.Add("sting"));
            p.callThisFunction.Add(f.Controller.PlayLevelCompleteSound);
        });
        go.SetActive(true);

        f.Host.StepSeconds(0.4f);
        Assert.Empty(ran);
        // 0.4 + 0.2 = 0.6 s, just past the delay of 0.5 s.
        f.Host.StepSeconds(0.2f);
        Assert.Equal(["sting"], ran);
        Assert.Equal("levelCompleteSound", f.Plays.Last!.Value.Clip);

        go.SetActive(false);
        go.SetActive(true);
        // Twice the delay, so a timer that repeated itself would have added a third entry.
        f.Host.StepSeconds(1f);
        Assert.Equal(["sting", "sting"], ran);
    }
}
