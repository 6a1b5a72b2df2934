/*
 * Filters an audio stream one sample at a time, carrying two state values from call to call. Set
 * turns cutoff and q into coefficients, and Process uses them to advance the state and publish all
 * three outputs. As this is a mutable struct, a copy filters on separately from its source.
 */
namespace Ragbones.Game;

/// <summary>
/// Zero-delay state-variable filter giving low, band and high pass from one state. It stays
/// stable while its cutoff moves every sample, which swept sounds (whooshes, splashes) need.
/// </summary>
internal struct StateVariableFilter
{
    private readonly float _piOverRate;
    private float _ic1, _ic2;
    private float _g, _k, _a1, _a2, _a3;
    private float _cutoff, _q;

    public StateVariableFilter(int sampleRate, float cutoff, float q = 0.707f)
    {
        _piOverRate = MathF.PI / sampleRate;
        _ic1 = _ic2 = 0f;
        _g = _k = _a1 = _a2 = _a3 = 0f;
        // A negative cutoff matches no ordinary request, so the first Set does not return early
        // and computes the coefficients.
        _cutoff = -1f;
        _q = -1f;
        Set(cutoff, q);
    }

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public void Set(float cutoff, float q)
    {
        if (cutoff == _cutoff && q == _q) return;
        _cutoff = cutoff;
        _q = q;
        // The cap works out at 0.45 of the sample rate, 19845 Hz at 44100, because tan grows
        // without bound towards half the rate.
        float nyquistSafe = MathF.Min(cutoff, 0.45f / (_piOverRate / MathF.PI));
        _g = MathF.Tan(_piOverRate * MathF.Max(10f, nyquistSafe));
        _k = 1f / MathF.Max(0.05f, q);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    /// <summary>
    /// Call it once per sample: LowPass followed by BandPass would advance the state twice.
    /// </summary>
    public void Process(float input)
    {
        float v3 = input - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
    }

    public float LowPass(float input) { Process(input); return Low; }
    public float BandPass(float input) { Process(input); return Band; }
    public float HighPass(float input) { Process(input); return High; }
}
