using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The levels that reach the device, recorded through OpenAL Soft's wave back-end: each effect
/// of the sound check must arrive at its clip's own level times the volume the game gives it.
/// </summary>
[Collection(AloneScreenCollection.Name)]
public class AudioLevelsRecordingTests(AloneScreen screen)
{
    private const float EffectsVolume = 0.5f;

    [Fact]
    public void Each_effect_is_heard_at_its_volume_and_a_full_explosion_outweighs_a_half_volume_bone_crack()
    {
        using var host = new DesktopHost();
        using (var profile = new SqliteKeyValueStore(host.ProfilePath)) profile.SetFloat("Sound", EffectsVolume);
        var wav = Path.Combine(host.Scratch, "levels.wav");
        var conf = Path.Combine(host.Scratch, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        // The smallest window: the check is about the sound, and the device is fed once a frame
        // with about 70 ms to spare, so a frame that costs the software rasteriser little stays
        // short enough on a busy machine (other games rendering beside it) to leave no gap.
        var run = host.Run(screen.Display, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf },
            "--scene", SceneIndex.SoundCheck.ToString(), "--frames", "330", "--size", "320x200", "--profile", host.ProfilePath);
        Assert.True(run.ExitCode == 0, run.All);
        Assert.True(File.Exists(wav), "the wave back-end wrote nothing\n" + run.All);

        var (samples, channels, rate) = WaveFile.Read(wav);
        var mono = new float[samples.Length / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += samples[i * channels + c];
            mono[i] = sum / channels;
        }

        // What the game asks for, written out here rather than read from the code under test.
        (string Clip, float Gain)[] expected =
        [
            ("boneCrackSound", 1f), ("boneCrackSound", EffectsVolume), ("coinSound", EffectsVolume), ("boing", 0.6f), ("explosion", 1f),
        ];
        var sequence = SoundCheckScene.Sequence;
        Assert.Equal(expected.Select(e => e.Clip), sequence.Select(s => s.Clip));

        int first = FirstSound(mono, 0, mono.Length, 0.003f);
        Assert.True(first >= 0, "the recording is silent\n" + run.All);
        var measured = new double[sequence.Length];
        for (int i = 0; i < sequence.Length; i++)
        {
            int due = first + (int)((sequence[i].At - sequence[0].At) * rate);
            int from = Math.Max(0, due - rate / 10), to = Math.Min(mono.Length, due + rate / 10);
            int onset = FirstSound(mono, from, to, 0.003f);
            Assert.True(onset >= 0, $"no {sequence[i].Operation} near {due / (double)rate:0.00} s");
            measured[i] = OnsetRms(mono, onset, rate);
        }

        // The first sound plays its clip directly at full volume: it gives the device's own gain.
        double device = measured[0] / ClipRms(expected[0].Clip);
        var report = string.Join("\n", expected.Select((e, i) =>
            $"{sequence[i].Operation} {e.Clip}: heard {measured[i]:0.0000}, relative level {measured[i] / ClipRms(e.Clip) / device:0.000}, expected {e.Gain:0.00}"));
        for (int i = 1; i < expected.Length; i++)
        {
            double level = measured[i] / ClipRms(expected[i].Clip) / device;
            Assert.True(Math.Abs(level - expected[i].Gain) <= 0.2 * expected[i].Gain, report);
        }
        Assert.True(measured[4] > 1.5 * measured[1], report);
    }

    /// <summary>First sample at or above <paramref name="threshold"/> in [from, to), or -1.</summary>
    private static int FirstSound(float[] s, int from, int to, float threshold)
    {
        for (int i = from; i < to; i++)
            if (MathF.Abs(s[i]) >= threshold) return i;
        return -1;
    }

    /// <summary>RMS of the 80 ms after a sound's start: long enough to carry its body, short enough to keep clear of the next.</summary>
    private static double OnsetRms(float[] s, int onset, int rate)
    {
        int n = Math.Min(rate * 80 / 1000, s.Length - onset);
        double sum = 0;
        for (int i = onset; i < onset + n; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / n);
    }

    /// <summary>The same measure on the clip itself, from the point where it crosses the same share of full scale.</summary>
    private static double ClipRms(string clip)
    {
        var sound = SoundLibrary.Get(clip);
        var s = sound.Samples;
        int onset = Math.Max(0, FirstSound(s, 0, s.Length, 0.003f));
        // Same 80 ms of sound whatever rate the device mixes at.
        int n = Math.Min(sound.SampleRate * 80 / 1000, s.Length - onset);
        double sum = 0;
        for (int i = onset; i < onset + n; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / n);
    }
}
