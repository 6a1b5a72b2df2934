namespace Ragbones.Engine;

/// <summary>
/// Every voice of one world. Headless, the system is the whole model: voices advance with
/// real (unscaled) time at their source's pitch, loops wrap, other plays end after their
/// length, and every play request is kept in <see cref="History"/> for tests. With an
/// <see cref="Output"/> attached, the same voices are mirrored to the host's device.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioVoiceState> _voices = new();
    private readonly Stack<AudioVoiceState> _pool = new();
    private IAudioOutput? _output;
    private float _masterVolume = 1f;
    private int _nextId;
    private int _maxVoices = 32;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Pauses every source except those that ignore the listener pause (menus keep their clicks).</summary>
    public bool Paused { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices sounding at once; a new play beyond it takes the place of the oldest one-shot (or else the oldest voice).</summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Max(1, value);
    }

    public AudioHistory History { get; } = new(1024);

    /// <summary>Voices playing or paused right now.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (!v.Stopped) n++;
            return n;
        }
    }

    /// <summary>The host's device. Swapping it stops every voice on the old one and starts them on the new one at their current positions.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            if (ReferenceEquals(_output, value)) return;
            var old = _output;
            _output = value;
            foreach (var v in _voices)
            {
                if (v.Sent && old != null)
                {
                    try { old.Stop(v.Id); } catch (Exception ex) { _world.ReportError(ex); }
                }
                v.Sent = false;
            }
        }
    }

    internal float Now => _world.Clock.UnscaledTime;

    internal AudioVoiceState StartVoice(AudioSource source, AudioClip clip, float scale, bool oneShot, double offset)
    {
        if (VoiceCount >= _maxVoices) StealVoice();
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoiceState();
        v.Id = ++_nextId;
        v.Source = source;
        v.Clip = clip;
        v.Scale = scale;
        v.OneShot = oneShot;
        v.Position = offset;
        v.Fresh = true;
        _voices.Add(v);
        History.Add(new AudioPlayRecord(clip.Name, source.Volume * scale, oneShot, Now, source.GameObject.Name));
        return v;
    }

    private void StealVoice()
    {
        AudioVoiceState? victim = null;
        foreach (var v in _voices)
        {
            if (v.Stopped) continue;
            if (v.OneShot) { victim = v; break; }
            victim ??= v;
        }
        if (victim == null) return;
        victim.Stopped = true;
        victim.Source.VoiceEnded(victim);
    }

    internal void StopVoices(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source) v.Stopped = true;
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
            if (v.Source == source && !v.Stopped) v.Paused = paused;
    }

    internal bool AnySounding(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && !v.Stopped && !v.Paused) return true;
        return false;
    }

    internal void Tick()
    {
        double dt = _world.Clock.UnscaledDeltaTime;
        int w = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Stopped) Advance(v, dt);
            if (!v.Stopped)
            {
                if (_output != null) Sync(v);
                _voices[w++] = v;
                continue;
            }
            if (v.Sent && _output != null)
            {
                try { _output.Stop(v.Id); } catch (Exception ex) { _world.ReportError(ex); }
            }
            v.Source.VoiceEnded(v);
            v.Reset();
            _pool.Push(v);
        }
        _voices.RemoveRange(w, _voices.Count - w);
    }

    private bool Held(AudioVoiceState v) => v.Paused || (Paused && !v.Source.IgnoreListenerPause);

    private void Advance(AudioVoiceState v, double dt)
    {
        if (v.Fresh) { v.Fresh = false; return; }
        if (Held(v)) return;
        v.Position += dt * v.Source.Pitch;
        double length = v.Clip.Length;
        if (v.Position < length) return;
        if (!v.OneShot && v.Source.Loop && length > 0) v.Position %= length;
        else v.Stopped = true;
    }

    private void Sync(AudioVoiceState v)
    {
        var s = v.Source;
        float gain = s.Mute ? 0f : Math.Clamp(s.Volume * v.Scale * _masterVolume, 0f, 1f);
        float pitch = s.Pitch;
        bool loop = !v.OneShot && s.Loop;
        bool paused = Held(v);
        try
        {
            if (!v.Sent)
            {
                v.Sent = true;
                v.SentGain = gain;
                v.SentPitch = pitch;
                v.SentLoop = loop;
                v.SentPaused = paused;
                v.SeekPending = false;
                _output!.Start(Describe(v, gain, pitch, loop));
                if (paused) _output.Pause(v.Id);
                return;
            }
            if (gain != v.SentGain || pitch != v.SentPitch || loop != v.SentLoop)
            {
                v.SentGain = gain;
                v.SentPitch = pitch;
                v.SentLoop = loop;
                _output!.Update(Describe(v, gain, pitch, loop));
            }
            if (v.SeekPending)
            {
                v.SeekPending = false;
                _output!.Seek(v.Id, (float)v.Position);
            }
            if (paused != v.SentPaused)
            {
                v.SentPaused = paused;
                if (paused) _output!.Pause(v.Id);
                else _output!.Resume(v.Id);
            }
        }
        catch (Exception ex) { _world.ReportError(ex); }
    }

    private static AudioVoice Describe(AudioVoiceState v, float gain, float pitch, bool loop) =>
        new(v.Id, v.Clip, gain, pitch, loop, (float)v.Position, v.OneShot);
}
