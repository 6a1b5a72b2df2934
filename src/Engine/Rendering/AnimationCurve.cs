namespace Ragbones.Engine;

/// <summary>One key of a curve: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>How a curve runs between keys: straight lines, smooth (flat at the ends, Catmull-Rom between), or holding each key's value.</summary>
public enum CurveInterpolation { Linear, Smooth, Constant }

/// <summary>
/// A float over time given by keys. Before the first key the curve holds the first value, after
/// the last key the last value. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Linear, keys) { }

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Interpolation = interpolation;
        _keys = Array.Empty<Keyframe>();
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Linear, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Smooth, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float value) => new(CurveInterpolation.Constant, new Keyframe(0f, value));

    public CurveInterpolation Interpolation { get; set; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public int KeyCount => _keys.Length;
    /// <summary>Time of the last key.</summary>
    public float Length => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key, replacing one at the same time.</summary>
    public void AddKey(float time, float value)
    {
        if (float.IsNaN(time) || float.IsNaN(value)) throw new ArgumentException("Keys need a time and a value that are numbers.");
        int i = 0;
        while (i < _keys.Length && _keys[i].Time < time) i++;
        if (i < _keys.Length && _keys[i].Time == time)
        {
            _keys[i] = new Keyframe(time, value);
            return;
        }
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = new Keyframe(time, value);
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[lo + 1];
        float span = b.Time - a.Time;
        float u = span > 0f ? (time - a.Time) / span : 1f;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Smooth:
            {
                float ma = Tangent(keys, lo) * span, mb = Tangent(keys, lo + 1) * span;
                float u2 = u * u, u3 = u2 * u;
                return (2f * u3 - 3f * u2 + 1f) * a.Value + (u3 - 2f * u2 + u) * ma
                     + (-2f * u3 + 3f * u2) * b.Value + (u3 - u2) * mb;
            }
            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }

    /// <summary>Slope at a key: flat at the ends, through the neighbours elsewhere.</summary>
    private static float Tangent(Keyframe[] keys, int i)
    {
        if (i == 0 || i == keys.Length - 1) return 0f;
        float dt = keys[i + 1].Time - keys[i - 1].Time;
        return dt > 0f ? (keys[i + 1].Value - keys[i - 1].Value) / dt : 0f;
    }
}
