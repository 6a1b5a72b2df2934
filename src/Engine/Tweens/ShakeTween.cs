using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Shakes a value around the value it had when the shake started and brings it back there
/// exactly at the end. The path is a chain of random waypoints drawn from the world's random
/// generator when the shake is created, so a seeded world shakes the same way every run.
/// <para>
/// Vibrato is the number of swings per second; randomness (0..180 degrees) is how far each
/// swing's direction may stray from straight back across the rest value; with fade-out each
/// swing is smaller than the last. Vector shakes move x and y only (the view plane).
/// </para>
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    private readonly Vector3[] _waypoints;
    private Vector3 _rest;

    internal ShakeTween(TweenManager manager, object? target, Func<float> getter, Action<float> setter,
        float duration, float strength, int vibrato, float randomness, bool fadeOut)
        : base(manager, target, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getFloat = getter;
        _setFloat = setter;
        Ease = Ease.Linear;
        _waypoints = BuildPath(manager.Random, Duration, new Vector3(strength, 0f, 0f), vibrato, randomness, fadeOut, oneDimensional: true);
    }

    internal ShakeTween(TweenManager manager, object? target, Func<Vector3> getter, Action<Vector3> setter,
        float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(manager, target, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getVector = getter;
        _setVector = setter;
        Ease = Ease.Linear;
        _waypoints = BuildPath(manager.Random, Duration, strength, vibrato, randomness, fadeOut, oneDimensional: false);
    }

    /// <summary>Number of swings in the whole shake.</summary>
    public int SwingCount => _waypoints.Length - 1;
    /// <summary>The value the shake started from and returns to.</summary>
    public Vector3 RestValue => _rest;

    private static Vector3[] BuildPath(GameRandom random, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool oneDimensional)
    {
        randomness = Math.Clamp(randomness, 0f, 180f);
        int swings = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        var points = new Vector3[swings + 1];
        float angle = random.Range(0f, 360f);
        for (int i = 1; i < swings; i++)
        {
            // Each swing heads roughly back across the rest value, strayed by up to `randomness`.
            if (i > 1) angle = angle - 180f + random.Range(-randomness, randomness);
            float scale = fadeOut ? (float)(swings - i) / swings : 1f;
            float rad = MathHelper.ToRadians(angle);
            points[i] = oneDimensional
                ? new Vector3(MathF.Cos(rad) * strength.X * scale, 0f, 0f)
                : new Vector3(MathF.Cos(rad) * strength.X * scale, MathF.Sin(rad) * strength.Y * scale, 0f);
        }
        // points[0] and points[swings] stay zero: the shake leaves from and lands on the rest value.
        return points;
    }

    private protected override void Startup()
    {
        _rest = _getVector != null ? _getVector() : new Vector3(_getFloat!(), 0f, 0f);
    }

    private protected override void ApplyLocal(int loop, float local)
    {
        float p = Math.Clamp(Progress(loop, local), 0f, 1f);
        int segments = _waypoints.Length - 1;
        float at = p * segments;
        int k = Math.Min((int)at, segments - 1);
        var offset = Vector3.Lerp(_waypoints[k], _waypoints[k + 1], at - k);
        if (_setVector != null) _setVector(_rest + offset);
        else _setFloat!(_rest.X + offset.X);
    }
}
