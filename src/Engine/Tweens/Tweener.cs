namespace Ragbones.Engine;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the delay
/// ends, unless <see cref="From()"/> fixed it at creation.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _endInput;
    private bool _fromSet;

    internal Tweener(TweenManager manager, object? target, Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
        : base(manager, target, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _math = math;
        _endInput = endValue;
        EndValue = endValue;
    }

    public T StartValue { get; private set; }
    /// <summary>The value reached at the end of the first loop (after relative and shortest-angle adjustment once started).</summary>
    public T EndValue { get; private set; }
    public bool IsRelative { get; internal set; }
    public bool IsFrom => _fromSet;

    /// <summary>For angles: take the shorter way round (only for non-relative float tweens).</summary>
    internal bool ShortestAngle { get; set; }

    /// <summary>
    /// Turns the tween round: it starts at the end value given at creation (jumping there at
    /// once) and runs to the value the target has now. When relative, it starts at now + that value.
    /// </summary>
    public Tweener<T> From()
    {
        if (!IsActive || HasStarted) return this;
        var current = _getter();
        SetFrom(IsRelative ? _math.Add(current, _endInput) : _endInput, current);
        return this;
    }

    /// <summary>
    /// Starts from <paramref name="value"/> (jumping there at once; now + value when
    /// <paramref name="isRelative"/>) and runs to the end value given at creation.
    /// </summary>
    public Tweener<T> From(T value, bool isRelative = false)
    {
        if (!IsActive || HasStarted) return this;
        var current = _getter();
        SetFrom(isRelative ? _math.Add(current, value) : value, IsRelative ? _math.Add(current, _endInput) : _endInput);
        return this;
    }

    private void SetFrom(T start, T end)
    {
        StartValue = start;
        EndValue = end;
        _fromSet = true;
        _setter(start);
    }

    private protected override void Startup()
    {
        if (_fromSet) return;
        StartValue = _getter();
        EndValue = IsRelative ? _math.Add(StartValue, _endInput) : _endInput;
        if (ShortestAngle && !IsRelative && StartValue is float s && EndValue is float e)
        {
            float shortest = s + DeltaAngle(s, e);
            EndValue = (T)(object)shortest;
        }
    }

    private protected override void ApplyLocal(int loop, float local)
    {
        float p = Progress(loop, local);
        if (LoopType == LoopType.Incremental) p += loop;
        _setter(_math.Interpolate(StartValue, EndValue, p));
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
