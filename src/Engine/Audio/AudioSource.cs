namespace Ragbones.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, may loop) plus any
/// number of overlapping one-shots. Pause, resume and stop act on all of them. Plays follow
/// real time, not the game's time scale; the world's global <see cref="AudioSystem.Paused"/>
/// holds every source but those that ignore it. A disabled source is silent.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioVoiceState? _main;
    private double _startOffset;

    /// <summary>The main clip. Changing it stops the main clip, as a music change should.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
            _startOffset = 0;
        }
    }

    /// <summary>0..1; applies at once to everything this source is playing.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3 (0 holds the position).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the main clip or a one-shot plays and is not paused by this source (the global pause does not clear it).</summary>
    public bool IsPlaying => !IsDestroyed && GameObject != null && World.Audio.AnySounding(this);

    /// <summary>True while the main clip is paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _main is { Stopped: false, Paused: true };

    /// <summary>Play position of the main clip in seconds. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => _main is { Stopped: false } m ? (float)m.Position : (float)_startOffset;
        set
        {
            double length = _clip?.Length ?? 0f;
            double t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, length);
            if (_main is { Stopped: false } m)
            {
                m.Position = t;
                m.SeekPending = true;
                m.Fresh = true; // heard from t at the end of this frame, like a new play
            }
            else _startOffset = t;
        }
    }

    /// <summary>Starts the main clip from the beginning (or from a <see cref="Time"/> set while stopped), replacing its previous play.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (_clip == null)
        {
            Log.Warn($"Audio source '{Name}' has no clip to play.");
            return;
        }
        StopMain();
        _main = World.Audio.StartVoice(this, _clip, 1f, false, _startOffset);
        _startOffset = 0;
    }

    /// <summary>Plays a clip once over whatever else this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/> (0..1).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (clip == null)
        {
            Log.Warn($"Audio source '{Name}' was asked to play a missing clip.");
            return;
        }
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        World.Audio.StartVoice(this, clip, scale, true, 0);
    }

    public void Pause()
    {
        if (GameObject != null) World.Audio.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (GameObject != null && !IsDestroyed) World.Audio.SetPaused(this, false);
    }

    /// <summary>Same as <see cref="UnPause"/>: continues from where <see cref="Pause"/> left off.</summary>
    public void Resume() => UnPause();

    public void Stop()
    {
        if (GameObject == null) return;
        World.Audio.StopVoices(this);
        _main = null;
        _startOffset = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool CanPlay()
    {
        if (GameObject != null && IsActiveAndEnabled) return true;
        Log.Warn($"Audio source '{(GameObject == null ? "?" : Name)}' is disabled and cannot play.");
        return false;
    }

    private void StopMain()
    {
        if (_main != null) _main.Stopped = true;
        _main = null;
    }

    internal void VoiceEnded(AudioVoiceState v)
    {
        if (_main == v) _main = null;
    }
}
