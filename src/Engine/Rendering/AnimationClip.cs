namespace Ragbones.Engine;

/// <summary>What a float curve of a clip drives on the object at its path.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    /// <summary>Degrees.</summary>
    LocalRotation,
    LocalScaleX,
    LocalScaleY,
    /// <summary>Alpha 0..1 of the first colour target (sprite, text, widget) on the object.</summary>
    ColorAlpha,
    /// <summary>The object's own active flag: on while the curve is at 0.5 or more (key it with Constant interpolation).</summary>
    Active,
}

/// <summary>A named moment of a clip; the animator hands the name to its owner's handler.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>A sprite shown from <see cref="Time"/> on.</summary>
public readonly record struct SpriteKey(float Time, Sprite? Sprite);

/// <summary>
/// A keyframed animation: float curves on properties of the animator's object or of
/// descendants named by a path ("arm/hand"; "" is the object itself), sprite swaps, and named
/// events. Times are seconds from the clip's start.
/// </summary>
public sealed class AnimationClip
{
    internal readonly record struct FloatTrack(string Path, AnimatedProperty Property, AnimationCurve Curve);
    internal readonly record struct SpriteTrack(string Path, SpriteKey[] Keys);

    private readonly List<FloatTrack> _floats = new();
    private readonly List<SpriteTrack> _sprites = new();
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (float.IsNaN(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is zero or more seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; set; }

    /// <summary>Events ordered by time (events at the same time keep the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    internal IReadOnlyList<FloatTrack> FloatTracks => _floats;
    internal IReadOnlyList<SpriteTrack> SpriteTracks => _sprites;
    public int CurveCount => _floats.Count + _sprites.Count;

    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        _floats.Add(new FloatTrack(path, property, curve));
        return this;
    }

    public AnimationClip AddSpriteKeys(string path, params SpriteKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = (SpriteKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _sprites.Add(new SpriteTrack(path, sorted));
        return this;
    }

    public AnimationClip AddEvent(float time, string name) => AddEvent(new AnimationEvent(time, name));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentException.ThrowIfNullOrEmpty(e.Name);
        if (float.IsNaN(e.Time) || e.Time < 0f || e.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"Event '{e.Name}' of clip '{Name}' lies outside 0..{Length} s.");
        int i = _events.Length;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        var next = new AnimationEvent[_events.Length + 1];
        Array.Copy(_events, 0, next, 0, i);
        next[i] = e;
        Array.Copy(_events, i, next, i + 1, _events.Length - i);
        _events = next;
        return this;
    }

    internal static Sprite? SpriteAt(SpriteKey[] keys, float time)
    {
        Sprite? s = keys.Length > 0 ? keys[0].Sprite : null;
        for (int i = 0; i < keys.Length && keys[i].Time <= time; i++) s = keys[i].Sprite;
        return s;
    }

    public override string ToString() => Name;
}
