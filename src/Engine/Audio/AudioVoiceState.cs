namespace Ragbones.Engine;

/// <summary>The engine's side of one voice: play position and what the output last heard. Pooled.</summary>
internal sealed class AudioVoiceState
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public float Scale;
    public bool OneShot;
    public double Position;
    public bool Paused;
    public bool Stopped;
    // Started this frame: its first frame of time belongs to the frame after the request.
    public bool Fresh;
    public bool SeekPending;

    public bool Sent;
    public bool SentPaused;
    public float SentGain;
    public float SentPitch;
    public bool SentLoop;

    public void Reset()
    {
        Source = null!;
        Clip = null!;
        Sent = SentPaused = SeekPending = Paused = Stopped = Fresh = false;
        Position = 0;
    }
}
