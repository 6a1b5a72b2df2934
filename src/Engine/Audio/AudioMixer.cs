namespace Ragbones.Engine;

/// <summary>
/// Mixes the engine's voices into one stereo stream, the way the host's device hears them.
/// Every voice is summed at its gain, then the whole mix is scaled by <see cref="Headroom"/>
/// and held under full scale by a <see cref="PeakLimiter"/>: a dozen hits and a coin burst
/// landing in the same instant get quieter together instead of clipping. A host feeds the
/// rendered frames to its device; tests render them directly to read the peaks.
/// <para>Voices follow the <see cref="IAudioOutput"/> calls: they play from their start
/// position at their pitch (a speed ratio, resampled linearly), loop or run out, and can be
/// paused, moved and stopped. Main thread only; rendering allocates nothing once each clip
/// has been seen.</para>
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    /// <summary>Mix gain before the limiter: −6 dB, so one sound at full volume never reaches the limiter.</summary>
    public const float DefaultHeadroom = 0.5f;

    private readonly Dictionary<int, MixVoice> _byId = new();
    private readonly List<MixVoice> _voices = new();
    private readonly Stack<MixVoice> _pool = new();
    private readonly Dictionary<AudioClip, float[]> _samples = new(ReferenceEqualityComparer.Instance);

    public AudioMixer(int sampleRate = 44100, float headroom = DefaultHeadroom)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        SampleRate = sampleRate;
        Headroom = headroom;
        Limiter = new PeakLimiter(sampleRate);
    }

    public int SampleRate { get; }
    public float Headroom { get; set; }
    public PeakLimiter Limiter { get; }

    /// <summary>While set, the mix is silence and no voice moves on (the window is in the background).</summary>
    public bool Held { get; set; }

    /// <summary>Voices started and not stopped (those that ran out included, until the engine stops them).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The loudest sample rendered since <see cref="ResetPeak"/>, after the limiter.</summary>
    public float Peak { get; private set; }

    /// <summary>The loudest the sum of the voices was, before headroom and limiter, since <see cref="ResetPeak"/>.</summary>
    public float RawPeak { get; private set; }

    public void ResetPeak()
    {
        Peak = RawPeak = 0f;
        Limiter.ResetStatistics();
    }

    // ---- IAudioOutput ----

    public void Start(in AudioVoice voice)
    {
        if (_byId.TryGetValue(voice.Id, out var old)) Remove(old);
        var v = _pool.Count > 0 ? _pool.Pop() : new MixVoice();
        v.Id = voice.Id;
        v.Samples = SamplesOf(voice.Clip);
        v.Channels = voice.Clip.Channels;
        v.Frames = voice.Clip.SampleFrames;
        v.ClipRate = voice.Clip.SampleRate;
        v.Gain = voice.Gain;
        v.Pitch = voice.Pitch;
        v.Loop = voice.Loop;
        v.Paused = false;
        v.Ended = false;
        SetPosition(v, voice.Position);
        _byId[v.Id] = v;
        _voices.Add(v);
    }

    public void Update(in AudioVoice voice)
    {
        if (!_byId.TryGetValue(voice.Id, out var v)) return;
        v.Gain = voice.Gain;
        v.Pitch = voice.Pitch;
        v.Loop = voice.Loop;
    }

    public void Seek(int voiceId, float seconds)
    {
        if (!_byId.TryGetValue(voiceId, out var v)) return;
        SetPosition(v, seconds);
        v.Ended = false;
    }

    public void Pause(int voiceId)
    {
        if (_byId.TryGetValue(voiceId, out var v)) v.Paused = true;
    }

    public void Resume(int voiceId)
    {
        if (_byId.TryGetValue(voiceId, out var v)) v.Paused = false;
    }

    public void Stop(int voiceId)
    {
        if (_byId.TryGetValue(voiceId, out var v)) Remove(v);
    }

    // ---- rendering ----

    /// <summary>Fills interleaved stereo frames (left, right) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        if (Held) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Paused && !v.Ended && v.Gain > 0f && v.Pitch > 0f) Mix(v, stereo);
        }
        float raw = RawPeak, headroom = Headroom;
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = stereo[i];
            float a = MathF.Abs(s);
            if (a > raw) raw = a;
            stereo[i] = s * headroom;
        }
        RawPeak = raw;
        Limiter.Process(stereo);
        float peak = Peak;
        for (int i = 0; i < stereo.Length; i++)
        {
            float a = MathF.Abs(stereo[i]);
            if (a > peak) peak = a;
        }
        Peak = peak;
    }

    /// <summary>Renders into 16-bit little-endian PCM bytes, the layout a streaming sound takes.</summary>
    public void RenderPcm16(Span<float> scratch, Span<byte> pcm)
    {
        Render(scratch);
        for (int i = 0; i < scratch.Length && 2 * i + 1 < pcm.Length; i++)
        {
            short s = (short)MathF.Round(Math.Clamp(scratch[i], -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
    }

    private void Mix(MixVoice v, Span<float> stereo)
    {
        var data = v.Samples;
        int frames = v.Frames, channels = v.Channels;
        if (frames == 0) { v.Ended = true; return; }
        double step = v.Pitch * (double)v.ClipRate / SampleRate;
        double pos = v.Position;
        float gain = v.Gain;
        for (int o = 0; o + 1 < stereo.Length; o += 2)
        {
            if (pos >= frames)
            {
                if (!v.Loop) { v.Ended = true; break; }
                pos %= frames;
            }
            int a = (int)pos;
            float t = (float)(pos - a);
            int b = a + 1;
            if (b >= frames) b = v.Loop ? 0 : a;
            if (channels == 1)
            {
                float s = (data[a] + (data[b] - data[a]) * t) * gain;
                stereo[o] += s;
                stereo[o + 1] += s;
            }
            else
            {
                int ia = a * 2, ib = b * 2;
                stereo[o] += (data[ia] + (data[ib] - data[ia]) * t) * gain;
                stereo[o + 1] += (data[ia + 1] + (data[ib + 1] - data[ia + 1]) * t) * gain;
            }
            pos += step;
        }
        v.Position = pos;
    }

    private static void SetPosition(MixVoice v, float seconds) =>
        v.Position = Math.Clamp(seconds * (double)v.ClipRate, 0.0, v.Frames);

    private float[] SamplesOf(AudioClip clip)
    {
        if (_samples.TryGetValue(clip, out var s)) return s;
        if (clip.FloatSamples is { } f) s = f;
        else
        {
            var pcm = clip.Pcm16Samples!;
            s = new float[pcm.Length];
            for (int i = 0; i < pcm.Length; i++) s[i] = pcm[i] / (float)short.MaxValue;
        }
        _samples[clip] = s;
        return s;
    }

    private void Remove(MixVoice v)
    {
        _byId.Remove(v.Id);
        _voices.Remove(v);
        v.Samples = [];
        _pool.Push(v);
    }

    private sealed class MixVoice
    {
        public int Id;
        public float[] Samples = [];
        public int Channels, Frames, ClipRate;
        public float Gain, Pitch;
        public bool Loop, Paused, Ended;
        public double Position;
    }
}
