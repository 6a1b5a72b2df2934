using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>Checks over the generated buffers themselves: every sound usable, distinct, clean, and the same on every run.</summary>
public sealed class SoundSynthesisTests
{
    private static IReadOnlyDictionary<string, SynthesizedSound> All => SoundLibrary.All;

    [Fact]
    public void Every_sound_is_audible_within_full_scale_and_finite()
    {
        foreach (var (name, sound) in All)
        {
            var s = sound.Samples;
            Assert.True(s.Length > sound.SampleRate / 50, $"{name} is only {s.Length} samples long");
            double sum = 0;
            float peak = 0f;
            foreach (var v in s)
            {
                Assert.True(float.IsFinite(v), $"{name} holds a non-finite sample");
                sum += v * v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            double rms = Math.Sqrt(sum / s.Length);
            Assert.True(peak <= 1f, $"{name} peaks at {peak}, beyond full scale");
            Assert.True(peak >= 0.3f, $"{name} peaks at only {peak}");
            Assert.True(rms >= 0.02, $"{name} has an RMS of only {rms:0.0000}");
        }
    }

    [Fact]
    public void No_two_sounds_are_the_same()
    {
        var list = All.Values.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var a = list[i].Samples;
                var b = list[j].Samples;
                if (a.Length != b.Length) continue;
                // Same length is allowed (variants share a frame); same shape is not.
                Assert.True(Correlation(a, b) < 0.98, $"{list[i].Name} and {list[j].Name} are nearly identical");
            }
    }

    [Fact]
    public void Every_clip_the_controller_plays_exists_and_the_variants_come_in_threes()
    {
        string[] singles =
        [
            "menuMusic", "inGame", "hit", "btnClickSound", "enmeySound", "PickUp", "backGround", "levelComplete", "menuStart",
            "footSound", "gameOver", "logoSound", "playButtonSound", "boneCrackSound", "cashSound", "coinSound", "jumpSound",
            "scratchSound", "levelCompleteSound", "levelFailSound", "tutorialCompleteSound", "selectSound", "outOfCashSound",
            "grabRopeSound", "movingCart", "burning", "screaming", "waterSplash", "explosion", "highVoltage", "boing",
            "knifeStab", "slide", "stabbed", "laserHit", "arrowHit",
        ];
        foreach (var name in singles) Assert.True(All.ContainsKey(name), $"no sound for {name}");
        foreach (var prefix in (string[])["hitSounds", "glassBreakSound", "cartHit"])
            for (int i = 1; i <= 3; i++) Assert.True(All.ContainsKey(prefix + i), $"no sound for {prefix}{i}");
    }

    [Theory]
    [InlineData("menuMusic")]
    [InlineData("inGame")]
    public void The_music_loops_run_at_least_thirty_seconds_and_meet_themselves_without_a_jump(string name)
    {
        var sound = All[name];
        Assert.True(sound.Loop);
        Assert.True(sound.Seconds >= 30f, $"{name} lasts {sound.Seconds:0.0} s");
        AssertSeamless(sound);
    }

    [Theory]
    [InlineData("menuMusic", 100f)]
    [InlineData("inGame", 128f)]
    public void The_loop_point_is_like_any_other_moment_of_the_music(string name, float bpm)
    {
        // Play every note four bars later, wrapping round: a seamless loop is then the same
        // music started four bars in. A tail cut at the loop end would show up mid-piece here.
        const float beats = 16f;
        var rotated = name == "menuMusic" ? MusicComposer.MenuTheme(SoundLibrary.SampleRate, beats) : MusicComposer.GameTheme(SoundLibrary.SampleRate, beats);
        var plain = All[name].Samples;
        int shift = (int)Math.Round(beats * 60.0 / bpm * SoundLibrary.SampleRate);
        Assert.Equal(plain.Length, rotated.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            float expected = plain[(i - shift + plain.Length) % plain.Length];
            if (MathF.Abs(rotated[i] - expected) > 1e-5f)
                Assert.Fail($"{name}: sample {i} is {rotated[i]} after moving the notes, {expected} before");
        }
    }

    [Theory]
    [InlineData("backGround")]
    [InlineData("movingCart")]
    public void The_ambience_loops_are_seamless_too(string name)
    {
        Assert.True(All[name].Loop);
        AssertSeamless(All[name]);
    }

    [Fact]
    public void One_shots_start_and_end_in_silence_so_they_never_click()
    {
        foreach (var sound in All.Values.Where(s => !s.Loop))
        {
            Assert.True(MathF.Abs(sound.Samples[0]) < 1e-3f, $"{sound.Name} starts at {sound.Samples[0]}");
            Assert.True(MathF.Abs(sound.Samples[^1]) < 1e-3f, $"{sound.Name} ends at {sound.Samples[^1]}");
        }
    }

    [Fact]
    public void Synthesis_is_the_same_on_every_run_however_it_is_spread_over_threads()
    {
        // All was made in parallel; each sound made again alone, on this thread, must match it bit for bit.
        foreach (var name in SoundLibrary.Names)
            Assert.True(All[name].Samples.AsSpan().SequenceEqual(SoundLibrary.SynthesizeOne(name).Samples), $"{name} differs between runs");
    }

    /// <summary>
    /// The step from the last sample to the first must look like any other step of the
    /// sound: a cut note or a reset filter would jump far beyond the usual sample-to-sample change.
    /// </summary>
    private static void AssertSeamless(SynthesizedSound sound)
    {
        var s = sound.Samples;
        double sum = 0;
        for (int i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        double typical = Math.Sqrt(sum / (s.Length - 1));
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * typical, $"{sound.Name}: the loop point jumps {seam:0.0000}, typical steps are {typical:0.0000}");
        // A wrapped tail also means the first milliseconds carry on what the last ones were doing.
        int w = sound.SampleRate / 100;
        double head = Rms(s.AsSpan(0, w)), tail = Rms(s.AsSpan(s.Length - w, w));
        Assert.True(head > tail * 0.2 && tail > head * 0.2, $"{sound.Name}: {tail:0.000} RMS before the loop point, {head:0.000} after");
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += a[i] * (double)b[i];
            aa += a[i] * (double)a[i];
            bb += b[i] * (double)b[i];
        }
        return Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-30);
    }
}
