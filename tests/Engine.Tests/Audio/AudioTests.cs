/*
 * Checks the world's audio model, from sources through voices to the play history, by stepping a
 * headless host in 0.1 s frames. Play and PlayOneShot write to the history at once, while the
 * voice starts at position zero in the next frame and advances from the one after. That is why
 * step counts are written as 1 + n. Where device traffic matters, a RecordingOutput is attached
 * and its list of calls is compared in order.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Audio;

public class AudioTests
{
    // 0.1 s frames keep the arithmetic readable; a clip of n samples at 1 kHz lasts n ms.
    private static HeadlessHost Host() => new(frameTime: 0.1f);
    private static AudioClip Clip(string name, int ms) => new(name, new float[ms], 1000);

    /// <summary>
    /// The configure callback runs before the component wakes, which the PlayOnAwake test relies on
    /// to have its clip and flag in place.
    /// </summary>
    private static AudioSource Source(HeadlessHost host, Action<AudioSource>? configure = null) =>
        host.World.CreateObject("speaker").AddComponent(configure);

    /// <summary>
    /// Keeps the calls as short text so a whole sequence can be compared at once. The text leaves
    /// out voice ids, so Started holds the voices themselves for checks on id, loop and position.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public readonly List<AudioVoice> Started = new();
        public void Start(in AudioVoice voice) { Started.Add(voice); Calls.Add($"start {voice.Clip.Name} {voice.Gain:0.##}"); }
        public void Update(in AudioVoice voice) => Calls.Add($"update {voice.Gain:0.##} {voice.Pitch:0.##} {voice.Loop}");
        public void Seek(int voiceId, float seconds) => Calls.Add($"seek {seconds:0.##}");
        public void Pause(int voiceId) => Calls.Add("pause");
        public void Resume(int voiceId) => Calls.Add("resume");
        public void Stop(int voiceId) => Calls.Add("stop");
    }

    [Fact]
    public void Plays_are_recorded_with_volume_kind_and_time_and_end_after_their_length()
    {
        var host = Host();
        var src = Source(host, s => { s.Clip = Clip("music", 500); s.Volume = 0.8f; });
        // Moves the clock off zero so that the recorded time below is a real reading and not a
        // default.
        host.Step(3);
        src.Play();
        src.PlayOneShot(Clip("crack", 200), 0.5f);

        var h = host.World.Audio.History;
        Assert.Equal(2, h.Count);
        Assert.Equal(new AudioPlayRecord("music", 0.8f, false, host.World.Clock.UnscaledTime, "speaker"), h[0]);
        Assert.Equal("crack", h[1].Clip);
        Assert.True(h[1].OneShot);
        // The one-shot's scale multiplies the source's volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, h[1].Volume, 5);

        host.Step(1); // the frame that starts them
        Assert.Equal(2, host.World.Audio.VoiceCount);
        host.Step(2);
        Assert.Equal(1, host.World.Audio.VoiceCount); // the 0.2 s one-shot is over
        Assert.Equal(0.2f, src.Time, 3);
        Assert.True(src.IsPlaying);
        // Three more frames bring the music from 0.2 s to its full 0.5 s, where a clip that does
        // not loop ends by itself.
        host.Step(3);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, host.World.Audio.VoiceCount);
    }

    [Fact]
    public void Loops_wrap_and_follow_pitch_in_real_time_whatever_the_time_scale()
    {
        var host = Host();
        var src = Source(host, s => { s.Clip = Clip("loop", 300); s.Loop = true; s.Pitch = 2f; });
        src.Play();
        // With scaled time standing still, only unscaled time can move the position.
        host.World.Clock.TimeScale = 0f;
        host.Step(1 + 2); // 2 frames × 0.1 s × pitch 2 = 0.4 s into a 0.3 s loop
        Assert.True(src.IsPlaying);
        Assert.Equal(0.1f, src.Time, 3);
        Assert.Single(host.World.Audio.History); // wrapping is not a new play
    }

    [Fact]
    public void Pause_holds_position_resume_continues_stop_ends_and_play_restarts()
    {
        var host = Host();
        var src = Source(host, s => s.Clip = Clip("music", 1000));
        src.Play();
        host.Step(1 + 3);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        host.Step(5);
        // One starting frame and three advancing ones give 0.3 s; the five paused frames add
        // nothing.
        Assert.Equal(0.3f, src.Time, 3);
        src.Resume();
        host.Step(2);
        Assert.Equal(0.5f, src.Time, 3);

        src.Stop();
        Assert.False(src.IsPlaying);
        // Stop rewinds the source at once, before a frame has run. The voice count is read only
        // after the next step.
        Assert.Equal(0f, src.Time);
        host.Step(1);
        Assert.Equal(0, host.World.Audio.VoiceCount);

        src.Play();
        host.Step(1 + 1);
        Assert.Equal(0.1f, src.Time, 3);
        // Two calls to Play make two records; Resume adds none.
        Assert.Equal(2, host.World.Audio.History.Count);
    }

    [Fact]
    public void Global_pause_holds_every_source_except_those_that_ignore_it()
    {
        var host = Host();
        var game = Source(host, s => s.Clip = Clip("game", 1000));
        var menu = Source(host, s => { s.Clip = Clip("menu", 1000); s.IgnoreListenerPause = true; });
        game.Play();
        menu.Play();
        host.Step(1);
        host.World.Audio.Paused = true;
        host.Step(3);
        // The pause came after the starting frame, so the game voice exists but has not advanced.
        // The menu voice gains 3 × 0.1 s meanwhile.
        Assert.Equal(0f, game.Time);
        Assert.Equal(0.3f, menu.Time, 3);
        Assert.True(game.IsPlaying); // held by the listener, not stopped

        host.World.Audio.Paused = false;
        host.Step(2);
        Assert.Equal(0.2f, game.Time, 3);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_silences_it()
    {
        var host = Host();
        var src = Source(host, s => { s.Clip = Clip("hum", 1000); s.PlayOnAwake = true; });
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play(); // inactive: refused, not recorded
        Assert.Single(host.World.Audio.History);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        // Activation counts as a play of its own, so the records are the first start and this one,
        // with nothing from the refused call between them.
        Assert.Equal(2, host.World.Audio.History.Count);

        src.Clip = Clip("other", 1000); // a new clip stops the old one
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Output_hears_each_change_once_and_nothing_in_steady_frames()
    {
        var host = Host();
        var output = new RecordingOutput();
        host.World.Audio.Output = output;
        host.World.Audio.MasterVolume = 0.5f;
        var src = Source(host, s => { s.Clip = Clip("music", 2000); s.Loop = true; });
        src.Play();
        src.Volume = 0.3f;
        src.Volume = 0.6f; // several changes in one frame reach the device as one
        host.Step(3);
        // The gain sent out is source volume times master volume, 0.6 × 0.5 = 0.3. The 0.3 set
        // first would have shown as 0.15.
        Assert.Equal(new[] { "start music 0.3" }, output.Calls);
        Assert.True(output.Started[0].Loop);

        // Volume and mute change in the same frame and reach the output as one update with gain 0.
        // Unmuting later gives 1 × 0.5 = 0.5.
        src.Volume = 1f;
        src.Mute = true;
        host.World.Audio.Paused = true;
        host.Step(2);
        host.World.Audio.Paused = false;
        src.Mute = false;
        host.Step(1);
        src.Time = 1.5f;
        src.PlayOneShot(Clip("click", 100));
        // Three frames cover the click's start, its 0.1 s of play and its stop. The music gets to
        // 1.8 s at most, short of its 2 s loop point.
        host.Step(1 + 1 + 1);
        src.Stop();
        host.Step(1);

        // Order matters here: within a frame the gain update comes before the pause or resume.
        Assert.Equal(new[]
        {
            "start music 0.3",
            "update 0 1 True", "pause",
            "update 0.5 1 True", "resume",
            "seek 1.5", "start click 0.5",
            "stop", // the one-shot ran out
            "stop",
        }, output.Calls);
        Assert.NotEqual(output.Started[0].Id, output.Started[1].Id);
    }

    [Fact]
    public void Attaching_an_output_late_starts_what_already_plays_and_a_full_voice_table_drops_the_oldest_one_shot()
    {
        var host = Host();
        host.World.Audio.MaxVoices = 3;
        var src = Source(host, s => { s.Clip = Clip("music", 5000); s.Loop = true; });
        src.Play();
        src.PlayOneShot(Clip("a", 5000));
        src.PlayOneShot(Clip("b", 5000));
        host.Step(1 + 2);
        // This fourth voice exceeds the limit of three. The music is older than "a" but is not a
        // one-shot, so "a" has to go.
        src.PlayOneShot(Clip("c", 5000));
        host.Step(1);
        Assert.Equal(3, host.World.Audio.VoiceCount);
        Assert.True(src.IsPlaying);

        var output = new RecordingOutput();
        host.World.Audio.Output = output;
        host.Step(1);
        Assert.Equal(new[] { "music", "b", "c" }, output.Started.Select(v => v.Clip.Name));
        // Of the five frames stepped, the first only starts the music and the other four move it
        // to 0.4 s.
        Assert.Equal(0.4f, output.Started[0].Position, 3); // where the model had got to, not from the top
    }

    [Fact]
    public void Clips_reject_bad_shapes_and_convert_floats_to_clipped_pcm()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 44100, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 0));
        // Three samples cannot be split into stereo frames. Assert.Throws matches the exact type,
        // so an ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], 44100, 2));

        var clip = new AudioClip("x", new[] { 0f, 1f, -2f, 0.5f }, 22050, 2);
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(2f / 22050f, clip.Length, 6);
        // Samples are clamped to ±1 and scaled by 32767, so -2 gives -32767 and 0.5 gives 16383.5,
        // rounded to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, clip.ToPcm16());
        // Low byte first: 32767 is 0x7FFF and becomes FF 7F, while -32767 is 0x8001 and becomes 01
        // 80.
        Assert.Equal(new byte[] { 0, 0, 0xFF, 0x7F, 0x01, 0x80, 0x00, 0x40 }, clip.ToPcm16Bytes());
    }
}
