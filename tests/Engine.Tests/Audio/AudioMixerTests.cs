/*
 * Checks the mixer by rendering interleaved stereo into a float buffer and reading samples, peaks
 * and limiter gain back. A test builds a sine clip with Tone, wraps it in voices with Voice,
 * starts them on a fresh mixer and calls Render. Buffer indexes are therefore twice the frame
 * number. Render replaces the buffer's content, so one buffer can serve several renders in a row.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The 441 Hz sine repeats every 100 frames at 44100 Hz and reaches exactly the amplitude at
    /// frame 25, so expected peaks can be added up by hand.
    /// </summary>
    private static AudioClip Tone(string name, float amplitude, int frames = 4410, int rate = 44100)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = amplitude * MathF.Sin(i * 2f * MathF.PI * 441f / rate);
        return new AudioClip(name, s, rate);
    }

    private static AudioVoice Voice(int id, AudioClip clip, float gain = 1f, float pitch = 1f, bool loop = false, float at = 0f) =>
        new(id, clip, gain, pitch, loop, at, oneShot: true);

    [Fact]
    public void Voices_add_up_scaled_by_the_headroom_and_stop_at_their_end()
    {
        var mixer = new AudioMixer(44100, headroom: 0.5f);
        var tone = Tone("t", 0.4f);
        mixer.Start(Voice(1, tone));
        mixer.Start(Voice(2, tone, gain: 0.5f));
        var buffer = new float[2 * 8820];
        mixer.Render(buffer);
        // Both voices run in phase: 0.4 + 0.4 × 0.5 = 0.6 before headroom, and 0.6 × 0.5 = 0.3
        // after it.
        Assert.Equal(0.6f, mixer.RawPeak, 2);
        Assert.Equal(0.3f, mixer.Peak, 2);
        // Past the clip's 4410 frames there is silence, not the clip again.
        Assert.All(buffer[(2 * 4411)..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Paused_held_and_stopped_voices_are_silent_and_a_looped_one_goes_on()
    {
        var mixer = new AudioMixer();
        var tone = Tone("t", 0.5f);
        mixer.Start(Voice(1, tone, loop: true));
        var buffer = new float[2 * 9000];
        mixer.Render(buffer);
        // Steps of two stay on one channel. Summing three neighbouring frames keeps a single zero
        // crossing from passing for silence.
        Assert.NotEqual(0f, buffer[^1] + buffer[^3] + buffer[^5]);
        mixer.Pause(1);
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        // Resuming first leaves Held as the only thing that can silence the voice.
        mixer.Resume(1);
        mixer.Held = true;
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        mixer.Held = false;
        mixer.Stop(1);
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void The_limiter_holds_any_sum_under_its_ceiling_and_lets_go_afterwards()
    {
        var mixer = new AudioMixer(44100, headroom: 1f);
        var loud = Tone("loud", 1f, frames: 2205);
        for (int i = 1; i <= 10; i++) mixer.Start(Voice(i, loud));
        var quiet = Tone("quiet", 0.3f, frames: 44100);
        mixer.Start(Voice(99, quiet, at: 0f));
        var buffer = new float[2 * 44100];
        mixer.Render(buffer);
        // Ten full-scale tones in phase plus the quiet one reach about 10.3 with no headroom taken
        // off.
        Assert.True(mixer.RawPeak > 10f);
        Assert.True(mixer.Peak <= mixer.Limiter.Ceiling);
        // Half a second after the burst the quiet tone is back at its own level.
        Assert.True(mixer.Limiter.Gain > 0.99f);
        float tail = 0f;
        for (int i = 2 * 30000; i < buffer.Length; i++) tail = MathF.Max(tail, MathF.Abs(buffer[i]));
        Assert.Equal(0.3f, tail, 2);
    }

    [Fact]
    public void A_voice_at_double_pitch_ends_in_half_the_time_and_a_seek_moves_it()
    {
        var mixer = new AudioMixer(44100, headroom: 1f);
        var tone = Tone("t", 0.5f, frames: 4410);
        mixer.Start(Voice(1, tone, pitch: 2f));
        var buffer = new float[2 * 4410];
        mixer.Render(buffer);
        Assert.All(buffer[(2 * 2206)..], s => Assert.Equal(0f, s));
        // Output frame 2000 reads clip frame 4000, which is 40 whole cycles and so a zero
        // crossing. Frame 2010 reads 4020, a fifth of a cycle on, and gives the audible sample.
        Assert.NotEqual(0f, MathF.Abs(buffer[2 * 2000]) + MathF.Abs(buffer[2 * 2010]));

        mixer.Start(Voice(2, tone));
        // 0.09 s is frame 3969, which leaves 441 frames to play; the check below starts one frame
        // later.
        mixer.Seek(2, 0.09f);   // 0.01 s of the 0.1 s clip left
        mixer.Render(buffer);
        Assert.All(buffer[(2 * 442)..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Rendering_allocates_nothing_once_the_clips_have_been_seen()
    {
        var mixer = new AudioMixer();
        var tone = Tone("t", 0.5f);
        var buffer = new float[2 * 1024];
        for (int i = 1; i <= 8; i++) mixer.Start(Voice(i, tone, loop: true, pitch: 0.5f + i * 0.2f));
        mixer.Render(buffer);
        mixer.Stop(1);                       // the pool of finished voices gets its first room
        mixer.Start(Voice(1, tone, loop: true));
        // The counter covers this thread only, so tests running in parallel do not disturb the
        // exact comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mixer.Stop(1 + i % 8);
            mixer.Start(Voice(1 + i % 8, tone, loop: true));
            mixer.Render(buffer);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
