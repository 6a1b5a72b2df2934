using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>Arithmetic a value tween needs; one shared instance per value type.</summary>
internal abstract class TweenMath<T> where T : struct
{
    /// <summary>a + (b − a)·t, with t allowed outside 0..1 (overshooting eases, incremental loops).</summary>
    public abstract T Interpolate(T a, T b, float t);
    public abstract T Add(T a, T b);
}

internal sealed class FloatMath : TweenMath<float>
{
    public static readonly FloatMath Instance = new();
    public override float Interpolate(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

/// <summary>Colours blend per channel and clamp, so an overshooting ease cannot wrap a byte.</summary>
internal sealed class ColorMath : TweenMath<Color>
{
    public static readonly ColorMath Instance = new();
    public override Color Interpolate(Color a, Color b, float t)
    {
        var va = a.ToVector4();
        return new Color(va + (b.ToVector4() - va) * t);
    }
    public override Color Add(Color a, Color b) => new(a.ToVector4() + b.ToVector4());
}
