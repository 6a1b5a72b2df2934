namespace Ragbones.Engine;

/// <summary>
/// Plays animation clips on its object and the objects below it. Time follows the game clock
/// (so slow motion slows it) unless <see cref="UnscaledTime"/>, multiplied by <see cref="Speed"/>
/// (0 freezes the pose). Events are handed out by name, without reflection: first to a handler
/// registered for that name, then to <see cref="OnEvent"/>. A looping clip raises its events in
/// every loop; an event at the very end of a clip fires once per loop (or once, for a clip that
/// does not loop).
/// </summary>
public sealed class Animator : Component
{
    private readonly struct Binding
    {
        public readonly Transform? Target;
        public readonly IColorTarget? Color;
        public readonly SpriteRenderer? Sprite;
        public Binding(Transform? target, IColorTarget? color, SpriteRenderer? sprite) { Target = target; Color = color; Sprite = sprite; }
    }

    private sealed class Bound
    {
        public Binding[] Floats = Array.Empty<Binding>();
        public Binding[] Sprites = Array.Empty<Binding>();
    }

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, Bound> _bindings = new();
    private readonly Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);
    private AnimationClip? _clip;
    private Bound? _bound;
    private double _time;
    private bool _playing;
    private bool _firstStep;
    private int _playCount;

    /// <summary>Clip played when the component starts, if nothing was played before.</summary>
    public string? DefaultClip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>Receives every event name that has no handler of its own (and those that do, after it).</summary>
    public Action<string>? OnEvent { get; set; }

    public AnimationClip? CurrentClip => _clip;
    public bool IsPlaying => _playing && _clip != null;
    /// <summary>Seconds into the current loop.</summary>
    public float Time => _clip == null ? 0f : (float)LocalTime(_clip, _time);
    /// <summary>Progress in clip lengths since Play: the whole part counts finished loops (clamped to 1 for a clip that does not loop).</summary>
    public float NormalizedTime => _clip == null ? 0f : _clip.Length > 0f ? (float)(_time / _clip.Length) : 1f;
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public Animator AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Runs <paramref name="handler"/> for every event called <paramref name="eventName"/>; null removes it.</summary>
    public void SetEventHandler(string eventName, Action? handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (handler == null) _handlers.Remove(eventName);
        else _handlers[eventName] = handler;
    }

    /// <summary>Starts the named clip from <paramref name="normalizedTime"/> (0 = its start), even if it is already playing. An unknown name is logged and ignored.</summary>
    public void Play(string clipName, float normalizedTime = 0f)
    {
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            Log.Warn($"Animator on '{Name}' has no clip '{clipName}'.");
            return;
        }
        Play(clip, normalizedTime);
    }

    public void Play(AnimationClip clip, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.TryAdd(clip.Name, clip);
        _clip = clip;
        _bound = BindingsFor(clip);
        _time = Math.Max(0f, normalizedTime) * (double)clip.Length;
        if (!clip.Loop && _time > clip.Length) _time = clip.Length;
        _playing = true;
        _firstStep = true;
        _playCount++;
        Sample();
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _playing = false;

    /// <summary>Looks the clip's paths up again (after objects under the animator were added or replaced).</summary>
    public void Rebind()
    {
        _bindings.Clear();
        if (_clip != null) _bound = BindingsFor(_clip);
    }

    protected internal override void Start()
    {
        if (_clip == null && !string.IsNullOrEmpty(DefaultClip)) Play(DefaultClip);
    }

    protected internal override void Update()
    {
        Advance(UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
    }

    /// <summary>Moves the clip on by <paramref name="dt"/> seconds (times <see cref="Speed"/>), applies the pose and raises the events passed.</summary>
    public void Advance(float dt)
    {
        var clip = _clip;
        if (clip == null || !_playing) return;
        double prev = _time;
        double next = prev + (double)dt * Speed;
        if (next < 0d) next = 0d;
        bool ended = false;
        if (!clip.Loop && next >= clip.Length)
        {
            next = clip.Length;
            ended = true;
        }
        _time = next;
        bool first = _firstStep;
        _firstStep = false;
        int play = _playCount;
        Sample();
        if (next > prev || first) RaiseEvents(clip, prev, next, first, play);
        if (ended && play == _playCount) _playing = false;
    }

    private void RaiseEvents(AnimationClip clip, double prev, double next, bool includeStart, int play)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        double len = clip.Length;
        if (len <= 0d)
        {
            if (!includeStart) return;
            for (int i = 0; i < events.Count; i++)
            {
                Raise(events[i].Name);
                if (play != _playCount) return;
            }
            return;
        }
        long firstLoop = (long)Math.Floor(prev / len);
        long lastLoop = clip.Loop ? (long)Math.Floor(next / len) : 0;
        if (!clip.Loop) firstLoop = 0;
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            double start = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                double at = start + events[i].Time;
                if (at > next) break;
                // An event at the moment play began fires once; otherwise only moments strictly passed.
                if (at > prev || (includeStart && at >= prev))
                {
                    Raise(events[i].Name);
                    if (play != _playCount || !_playing) return;
                }
            }
        }
    }

    private void Raise(string name)
    {
        try
        {
            if (_handlers.TryGetValue(name, out var handler)) handler();
            OnEvent?.Invoke(name);
        }
        catch (Exception ex) { World.ReportError(ex); }
    }

    /// <summary>Applies the current clip's pose at the current time.</summary>
    public void Sample()
    {
        var clip = _clip;
        var bound = _bound;
        if (clip == null || bound == null) return;
        float t = (float)LocalTime(clip, _time);
        var floats = clip.FloatTracks;
        for (int i = 0; i < floats.Count; i++)
        {
            var b = bound.Floats[i];
            if (b.Target == null || b.Target.GameObject.IsDestroyed) continue;
            var track = floats[i];
            Apply(b, track.Property, track.Curve.Evaluate(t));
        }
        var sprites = clip.SpriteTracks;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = bound.Sprites[i].Sprite;
            if (sr == null || sr.IsDestroyed) continue;
            sr.Sprite = AnimationClip.SpriteAt(sprites[i].Keys, t);
        }
    }

    private static void Apply(in Binding b, AnimatedProperty property, float v)
    {
        var tr = b.Target!;
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: { var p = tr.LocalPosition; p.X = v; tr.LocalPosition = p; break; }
            case AnimatedProperty.LocalPositionY: { var p = tr.LocalPosition; p.Y = v; tr.LocalPosition = p; break; }
            case AnimatedProperty.LocalRotation: tr.LocalRotation = v; break;
            case AnimatedProperty.LocalScaleX: { var s = tr.LocalScale; s.X = v; tr.LocalScale = s; break; }
            case AnimatedProperty.LocalScaleY: { var s = tr.LocalScale; s.Y = v; tr.LocalScale = s; break; }
            case AnimatedProperty.ColorAlpha:
                if (b.Color != null)
                {
                    var c = b.Color.Color;
                    c.A = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                    b.Color.Color = c;
                }
                break;
            case AnimatedProperty.Active: tr.GameObject.SetActive(v >= 0.5f); break;
        }
    }

    /// <summary>Time within the loop; the exact end of a clip that does not loop stays at its end.</summary>
    private static double LocalTime(AnimationClip clip, double time)
    {
        double len = clip.Length;
        if (len <= 0d) return 0d;
        if (!clip.Loop) return Math.Min(time, len);
        double t = time % len;
        return t < 0d ? t + len : t;
    }

    private Bound BindingsFor(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var bound)) return bound;
        bound = new Bound
        {
            Floats = new Binding[clip.FloatTracks.Count],
            Sprites = new Binding[clip.SpriteTracks.Count],
        };
        for (int i = 0; i < bound.Floats.Length; i++)
        {
            var track = clip.FloatTracks[i];
            var t = Resolve(clip, track.Path);
            bound.Floats[i] = new Binding(t, t?.GameObject.GetComponent<IColorTarget>(), null);
        }
        for (int i = 0; i < bound.Sprites.Length; i++)
        {
            var t = Resolve(clip, clip.SpriteTracks[i].Path);
            bound.Sprites[i] = new Binding(t, null, t?.GameObject.GetComponent<SpriteRenderer>());
        }
        _bindings[clip] = bound;
        return bound;
    }

    private Transform? Resolve(AnimationClip clip, string path)
    {
        if (path.Length == 0) return Transform;
        var t = Transform.Find(path);
        if (t == null) Log.Warn($"Clip '{clip.Name}' animates '{path}', which is not under '{Name}'.");
        return t;
    }
}
