namespace Ragbones.Engine;

/// <summary>What the back-end needs to sound one voice: a play of a clip on a source.</summary>
public readonly struct AudioVoice
{
    public AudioVoice(int id, AudioClip clip, float gain, float pitch, bool loop, float position, bool oneShot)
    {
        Id = id;
        Clip = clip;
        Gain = gain;
        Pitch = pitch;
        Loop = loop;
        Position = position;
        OneShot = oneShot;
    }

    /// <summary>Unique for the life of the audio system; never reused, so a late call for a dead voice is harmless.</summary>
    public int Id { get; }
    public AudioClip Clip { get; }
    /// <summary>Final gain 0..1: source volume × one-shot scale × master volume, 0 when muted.</summary>
    public float Gain { get; }
    public float Pitch { get; }
    public bool Loop { get; }
    /// <summary>Play position in seconds at the moment of the call.</summary>
    public float Position { get; }
    public bool OneShot { get; }
}

/// <summary>
/// Where voices become sound (the desktop host implements it over its audio device). The
/// audio system pushes changes at the end of each frame, once per voice and only when
/// something changed, so the host never reads sources. The engine's own clock decides when
/// a non-looping voice has ended and says so with <see cref="Stop"/>; a back-end whose
/// voice already ran out treats that as a no-op. All calls come from the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A new voice starts at <see cref="AudioVoice.Position"/>; if it should start paused, <see cref="Pause"/> follows at once.</summary>
    void Start(in AudioVoice voice);
    /// <summary>Gain, pitch or looping of a started voice changed.</summary>
    void Update(in AudioVoice voice);
    void Seek(int voiceId, float seconds);
    void Pause(int voiceId);
    void Resume(int voiceId);
    void Stop(int voiceId);
}
