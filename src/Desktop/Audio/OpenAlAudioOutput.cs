using Microsoft.Xna.Framework.Audio;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// The engine's voices played through MonoGame's OpenAL sound effects. Each clip becomes one
/// sound effect, made on its first play; each voice is an instance of it. A voice that
/// starts part-way (a seek, a resumed position) plays the rest of its clip from a one-off
/// buffer and, if it loops, carries on with the whole clip looping.
/// <para>
/// Sound is never worth a crash: when the device cannot be opened the game runs silently
/// after one log line, and a device that fails later is dropped the same way.
/// </para>
/// </summary>
public sealed class OpenAlAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _tails = new();
    private readonly Stack<Voice> _pool = new();
    private bool _focusPaused;
    private bool _failed;

    private OpenAlAudioOutput() { }

    /// <summary>Opens the audio device; null (after one log line) when there is none.</summary>
    public static OpenAlAudioOutput? TryCreate()
    {
        try
        {
            SoundEffect.Initialize();
            // A tiny effect proves the device takes buffers, not only that the library loaded.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new OpenAlAudioOutput();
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

    /// <summary>Voices with an instance right now.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>False once the device has failed and the output went silent.</summary>
    public bool Working => !_failed;

    public void Start(in AudioVoice voice)
    {
        if (_failed) return;
        try
        {
            if (_voices.TryGetValue(voice.Id, out var old)) Release(old);
            var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
            v.Id = voice.Id;
            v.Clip = voice.Clip;
            v.Gain = voice.Gain;
            v.Pitch = voice.Pitch;
            v.Loop = voice.Loop;
            _voices[voice.Id] = v;
            Begin(v, voice.Position);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    public void Update(in AudioVoice voice)
    {
        if (_failed || !_voices.TryGetValue(voice.Id, out var v)) return;
        try
        {
            v.Gain = voice.Gain;
            v.Pitch = voice.Pitch;
            v.Loop = voice.Loop;
            if (v.Instance is { } i)
            {
                i.Volume = v.Gain;
                i.Pitch = OctavesOf(v.Pitch);
                if (!v.PlayingTail) i.IsLooped = v.Loop;
            }
            Apply(v);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    public void Seek(int voiceId, float seconds)
    {
        if (_failed || !_voices.TryGetValue(voiceId, out var v)) return;
        try { Begin(v, seconds); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    public void Pause(int voiceId) => SetPaused(voiceId, true);
    public void Resume(int voiceId) => SetPaused(voiceId, false);

    public void Stop(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        try { Release(v); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    /// <summary>Holds every voice while the window is in the background, without the game knowing.</summary>
    public void SetFocusPaused(bool paused)
    {
        if (_focusPaused == paused || _failed) return;
        _focusPaused = paused;
        try
        {
            foreach (var v in _voices.Values) Apply(v);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    /// <summary>Once a frame: a looping voice that finished its partial first pass goes on with the whole clip.</summary>
    public void Tick()
    {
        if (_failed || _tails.Count == 0) return;
        try
        {
            for (int i = _tails.Count - 1; i >= 0; i--)
            {
                var v = _tails[i];
                if (v.Instance is not { State: SoundState.Stopped }) continue;
                _tails.RemoveAt(i);
                DropInstance(v);
                if (v.Loop) Play(v, Effect(v.Clip), loop: true);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    private void SetPaused(int voiceId, bool paused)
    {
        if (_failed || !_voices.TryGetValue(voiceId, out var v)) return;
        try
        {
            v.Paused = paused;
            Apply(v);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Fail(ex); }
    }

    private void Begin(Voice v, float position)
    {
        DropInstance(v);
        _tails.Remove(v);
        var clip = v.Clip;
        int frame = (int)Math.Clamp(MathF.Round(position * clip.SampleRate), 0, clip.SampleFrames);
        if (frame <= 0)
        {
            Play(v, Effect(clip), v.Loop);
            return;
        }
        if (frame >= clip.SampleFrames)
        {
            if (v.Loop) Play(v, Effect(clip), true);
            return;
        }
        var bytes = Pcm(clip);
        int offset = frame * clip.Channels * sizeof(short);
        v.Tail = new SoundEffect(bytes, offset, bytes.Length - offset, clip.SampleRate, Channels(clip), 0, 0);
        Play(v, v.Tail, loop: false);
        v.PlayingTail = true;
        _tails.Add(v);
    }

    private void Play(Voice v, SoundEffect effect, bool loop)
    {
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = v.Gain;
        instance.Pitch = OctavesOf(v.Pitch);
        v.Instance = instance;
        v.PlayingTail = false;
        v.Begun = false;
        Apply(v);
    }

    /// <summary>Makes the instance's state what the engine and the window focus say it should be.</summary>
    private void Apply(Voice v)
    {
        if (v.Instance is not { } i) return;
        // Pitch 0 holds the position, which only a pause can do.
        bool audible = !v.Paused && !_focusPaused && v.Pitch > 0f;
        if (audible)
        {
            if (!v.Begun) { v.Begun = true; i.Play(); }
            else if (i.State == SoundState.Paused) i.Resume();
        }
        else if (i.State == SoundState.Playing) i.Pause();
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var e)) return e;
        e = new SoundEffect(Pcm(clip), clip.SampleRate, Channels(clip)) { Name = clip.Name };
        _effects[clip] = e;
        return e;
    }

    private readonly Dictionary<AudioClip, byte[]> _pcm = new(ReferenceEqualityComparer.Instance);

    private byte[] Pcm(AudioClip clip)
    {
        if (!_pcm.TryGetValue(clip, out var bytes)) _pcm[clip] = bytes = clip.ToPcm16Bytes();
        return bytes;
    }

    private static AudioChannels Channels(AudioClip clip) => clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;

    /// <summary>The engine's pitch is a speed ratio; MonoGame's is octaves, one each way.</summary>
    internal static float OctavesOf(float speed) => speed <= 0f ? 0f : Math.Clamp(MathF.Log2(speed), -1f, 1f);

    private void Release(Voice v)
    {
        DropInstance(v);
        _tails.Remove(v);
        _voices.Remove(v.Id);
        v.Clip = null!;
        v.Paused = false;
        _pool.Push(v);
    }

    private static void DropInstance(Voice v)
    {
        if (v.Instance != null)
        {
            v.Instance.Stop();
            v.Instance.Dispose();
            v.Instance = null;
        }
        v.Tail?.Dispose();
        v.Tail = null;
        v.PlayingTail = false;
    }

    private void Fail(Exception ex)
    {
        if (_failed) return;
        _failed = true;
        Log.Warn($"The audio device failed ({Reason(ex)}); the game goes on without sound.");
        try { DisposeAll(); } catch (Exception) { /* the device is already gone */ }
    }

    private void DisposeAll()
    {
        foreach (var v in _voices.Values) DropInstance(v);
        _voices.Clear();
        _tails.Clear();
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
        _pcm.Clear();
    }

    public void Dispose()
    {
        try { DisposeAll(); } catch (Exception) { /* closing down; nothing to save */ }
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Gain;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public SoundEffectInstance? Instance;
        public SoundEffect? Tail;
        public bool PlayingTail;
        public bool Begun;
    }
}
