/*
 * Turns a phase into one sample of a waveform, with Of picking the shape. Sine interpolates in a
 * table built when the class is initialised, Triangle is computed directly, and Saw and Square
 * soften their jumps with PolyBlep. The caller advances the phase, and the table is only read once
 * built.
 */
namespace Ragbones.Game;

public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>
/// Band-limited waveforms of a phase in [0, 1). Saw and square use a polynomial step
/// correction, which keeps the harsh aliasing of naive edges out of high notes.
/// </summary>
internal static class Wave
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        // The extra entry closes the cycle, so Sine can read i + 1 at the last index.
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(i * 2.0 * Math.PI / TableSize);
        return t;
    }

    public static float Sine(float phase)
    {
        float p = (phase - MathF.Floor(phase)) * TableSize;
        int i = (int)p;
        // A tiny negative phase can round up to exactly 1, giving p = 4096; the clamp then makes f
        // 1, which yields the closing entry.
        if (i >= TableSize) i = TableSize - 1;
        float f = p - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Saw rising from -1 to 1; <paramref name="step"/> is the phase increment per sample.</summary>
    public static float Saw(float phase, float step)
    {
        float p = phase - MathF.Floor(phase);
        return 2f * p - 1f - PolyBlep(p, step);
    }

    public static float Square(float phase, float step, float duty = 0.5f)
    {
        float p = phase - MathF.Floor(phase);
        float v = p < duty ? 1f : -1f;
        v += PolyBlep(p, step);
        float q = p - duty;
        if (q < 0f) q += 1f;
        v -= PolyBlep(q, step);
        return v;
    }

    public static float Of(Waveform form, float phase, float step) => form switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Saw => Saw(phase, step),
        _ => Square(phase, step),
    };

    /// <summary>
    /// Smooths a jump of height 2 within one step dt on either side of phase 0. At t = 0 it gives
    /// -1, which moves Saw from -1 to 0, the middle of its jump.
    /// </summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
