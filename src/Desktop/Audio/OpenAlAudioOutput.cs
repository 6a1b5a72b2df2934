using Microsoft.Xna.Framework.Audio;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// The engine's voices mixed by our own <see cref="AudioMixer"/> (headroom and a limiter, so
/// the sum never passes full scale) and streamed to OpenAL as one stereo sound. Each frame
/// tops the device's queue up to <see cref="QueuedBuffers"/> short buffers, about 70 ms, which
/// rides out an ordinary slow frame without a gap.
/// <para>
/// Sound is never worth a crash: when the device cannot be opened the game runs silently
/// after one log line, and a device that fails later is dropped the same way.
/// </para>
/// </summary>
public sealed class OpenAlAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames in one streamed buffer (23 ms at 44.1 kHz).</summary>
    public const int BufferFrames = 1024;
    public const int QueuedBuffers = 3;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _scratch = new float[BufferFrames * 2];
    private readonly byte[] _pcm = new byte[BufferFrames * 2 * sizeof(short)];
    private DynamicSoundEffectInstance? _stream;
    private bool _failed;

    private OpenAlAudioOutput(DynamicSoundEffectInstance stream)
    {
        _stream = stream;
    }

    /// <summary>Opens the audio device; null (after one log line) when there is none.</summary>
    public static OpenAlAudioOutput? TryCreate()
    {
        try
        {
            SoundEffect.Initialize();
            // A tiny effect proves the device takes buffers, not only that the library loaded.
            using (new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
            var output = new OpenAlAudioOutput(new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo));
            output.Fill();
            output._stream!.Play();
            return output;
        }
        catch (Exception ex) when (IsDeviceFailure(ex))
        {
            Log.Warn($"No audio device ({Reason(ex)}); the game runs without sound.");
            return null;
        }
    }

    private static bool IsDeviceFailure(Exception ex) =>
        ex is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
            or InvalidOperationException or InstancePlayLimitException or BadImageFormatException
        || ex.GetType().Name.Contains("OpenAL", StringComparison.OrdinalIgnoreCase);

    private static string Reason(Exception ex)
    {
        var inner = ex;
        while (inner is TypeInitializationException { InnerException: { } next }) inner = next;
        return $"{inner.GetType().Name}: {inner.Message.ReplaceLineEndings(" ")}";
    }

    /// <summary>The mix the device plays.</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>Voices being mixed right now.</summary>
    public int ActiveVoices => _mixer.VoiceCount;

    /// <summary>False once the device has failed and the output went silent.</summary>
    public bool Working => !_failed;

    public void Start(in AudioVoice voice) { if (!_failed) _mixer.Start(voice); }
    public void Update(in AudioVoice voice) { if (!_failed) _mixer.Update(voice); }
    public void Seek(int voiceId, float seconds) { if (!_failed) _mixer.Seek(voiceId, seconds); }
    public void Pause(int voiceId) => _mixer.Pause(voiceId);
    public void Resume(int voiceId) => _mixer.Resume(voiceId);
    public void Stop(int voiceId) => _mixer.Stop(voiceId);

    /// <summary>Holds every voice while the window is in the background.</summary>
    public void SetFocusPaused(bool paused) => _mixer.Held = paused;

    /// <summary>Once a frame: mixes what the device will need next.</summary>
    public void Tick()
    {
        if (_failed) return;
        try { Fill(); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    private void Fill()
    {
        var stream = _stream!;
        while (stream.PendingBufferCount < QueuedBuffers)
        {
            _mixer.RenderPcm16(_scratch, _pcm);
            stream.SubmitBuffer(_pcm, 0, _pcm.Length);
        }
    }

    private void Fail(Exception ex)
    {
        if (_failed) return;
        _failed = true;
        Log.Warn($"The audio device failed ({Reason(ex)}); the game goes on without sound.");
        Dispose();
    }

    public void Dispose()
    {
        try
        {
            _stream?.Stop();
            _stream?.Dispose();
        }
        catch (Exception) { /* closing down, or the device is already gone */ }
        _stream = null;
    }
}
