using Ragbones.Engine;
using Xunit.Abstractions;

namespace Ragbones.Game.Tests;

/// <summary>The game's sounds through the mixer the desktop plays: loud bursts get quieter together instead of clipping.</summary>
public sealed class MixHeadroomTests(ITestOutputHelper output)
{
    /// <summary>Steps the world a frame at a time and renders each frame's stretch of the mix, as the host does.</summary>
    private static void Play(AudioFixture f, AudioMixer mixer, float seconds)
    {
        var buffer = new float[2 * (int)MathF.Ceiling(mixer.SampleRate * f.Host.FrameTime)];
        int frames = (int)MathF.Ceiling(seconds / f.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            mixer.Render(buffer);
        }
    }

    [Fact]
    public void The_loudest_burst_the_game_makes_stays_under_full_scale()
    {
        var f = new AudioFixture(sound: 1f);
        var mixer = new AudioMixer();
        f.World.Audio.Output = mixer;
        var c = f.Controller;
        // A figure slamming into a crowd of enemies at full tilt on the frame a stage completes:
        // every bone breaks, every hit sound fires, the coins pour in, and something explodes.
        for (int i = 0; i < 8; i++) { c.PlayBoneCrack(1f); c.Hit(1f); c.GetHit(0.5f); }
        for (int i = 0; i < 6; i++) c.PlayCoinSound();
        c.PlayExplosionSound(1f);
        c.PlayGlassBreakSound();
        c.PlayLevelCompleteSound();
        Play(f, mixer, 1.5f);

        output.WriteLine($"burst: sum {mixer.RawPeak:0.000}, mixed peak {mixer.Peak:0.000}, lowest limiter gain {mixer.Limiter.LowestGain:0.000}");
        Assert.True(mixer.RawPeak > 1.5f, $"the burst sums to only {mixer.RawPeak:0.00}; it does not test the limiter");
        Assert.True(mixer.Peak <= 1f, $"the mix peaked at {mixer.Peak:0.000} of full scale (sum {mixer.RawPeak:0.00})");
        Assert.True(mixer.Limiter.LowestGain < 1f);
    }

    [Theory]
    [InlineData("bone crack")]
    [InlineData("explosion")]
    public void A_single_sound_at_full_volume_passes_untouched(string which)
    {
        var f = new AudioFixture(sound: 1f);
        var mixer = new AudioMixer();
        f.World.Audio.Output = mixer;
        if (which == "bone crack") f.Controller.PlayBoneCrack(1f);
        else f.Controller.PlayExplosionSound(1f);
        Play(f, mixer, 1f);
        output.WriteLine($"{which}: sum {mixer.RawPeak:0.000}, mixed peak {mixer.Peak:0.000}");
        Assert.True(mixer.RawPeak > 0.3f, $"{which} peaked at {mixer.RawPeak:0.00}: nothing was mixed");
        Assert.Equal(1f, mixer.Limiter.LowestGain);
        Assert.Equal(mixer.RawPeak * AudioMixer.DefaultHeadroom, mixer.Peak, 3);
    }
}

/// <summary>A minute of real play through the desktop's mixer: every mode's first stages, won with the probe's launches, coins and all.</summary>
public sealed class MinuteOfPlayMixTests(ITestOutputHelper output)
{
    /// <summary>Renders each frame's stretch of the mix as the frame ends, surviving the scene reloads between throws.</summary>
    private sealed class MixRecorder : Component
    {
        public AudioMixer Mixer = null!;
        public float[] Buffer = [];
        public double Seconds;

        protected override void LateUpdate()
        {
            int frames = (int)Math.Round(Clock.UnscaledDeltaTime * Mixer.SampleRate);
            if (Buffer.Length < 2 * frames) Buffer = new float[2 * frames];
            Mixer.Render(Buffer.AsSpan(0, 2 * frames));
            Seconds += frames / (double)Mixer.SampleRate;
        }
    }

    [Fact]
    public void A_minute_of_play_never_passes_full_scale()
    {
        (int Mode, int Stage, ProbeLaunch Launch)[] plays =
        [
            (GameModes.Killer, 1, new(0.5f, 12.5f)), (GameModes.Killer, 2, new(0.5f, 0f)), (GameModes.Killer, 4, new(0.5f, -6.25f)),
            (GameModes.Parkour, 1, new(0.5f, 37.5f)), (GameModes.Parkour, 2, new(0.45f, 37.5f)),
            (GameModes.Dismount, 1, new(0.7f, 0f, Pose: 5)), (GameModes.Dismount, 4, new(0.95f, 0f, Pose: 5)),
            (GameModes.Killer, 5, new(0.5f, 12.5f)), (GameModes.Dismount, 2, new(0.85f, 0f, Pose: 5)),
        ];
        var mixer = new AudioMixer();
        double seconds = 0;
        float raw = 0f;
        foreach (var (mode, stage, launch) in plays)
        {
            if (seconds >= 60.0) break;
            var store = new InMemoryKeyValueStore();
            StageProbe.FreshProfile(mode, stage, store);
            using var run = new StageRun(mode, stage, seed: stage);
            var recorder = run.World.CreateObject("Mix recorder").AddComponent<MixRecorder>(r => r.Mixer = mixer);
            run.World.DontDestroyOnLoad(recorder.GameObject);
            run.World.Audio.Output = mixer;
            Assert.True(run.Open(), $"mode {mode} stage {stage} did not open");
            var outcome = run.Play(launch);
            // The result panel's coins and fanfare are part of the loudest moments.
            run.Step(300);
            seconds += recorder.Seconds;
            raw = MathF.Max(raw, mixer.RawPeak);
            output.WriteLine($"mode {mode} stage {stage}: {outcome.Result}, {recorder.Seconds:0.0} s, peak {mixer.Peak:0.000}, unlimited sum {mixer.RawPeak:0.000}");
            run.World.Audio.Output = null;
        }
        output.WriteLine($"{seconds:0.0} s of play: peak {mixer.Peak:0.000} of full scale, the voices summed to {raw:0.000}, lowest limiter gain {mixer.Limiter.LowestGain:0.000}");
        Assert.True(seconds >= 60.0, $"only {seconds:0.0} s were played");
        Assert.True(mixer.Peak <= 1f, $"the mix peaked at {mixer.Peak:0.000}");
    }
}
