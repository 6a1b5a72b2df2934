namespace Ragbones.Game;

/// <summary>Gentle 6 dB-per-octave smoothing: takes the fizz off noise, or removes rumble as a high pass.</summary>
internal struct OnePoleFilter
{
    private readonly float _a;
    private float _z;

    public OnePoleFilter(int sampleRate, float cutoff)
    {
        _a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        _z = 0f;
    }

    public float LowPass(float x)
    {
        _z += _a * (x - _z);
        return _z;
    }

    public float HighPass(float x) => x - LowPass(x);
}
