namespace Ragbones.Game;

/// <summary>
/// Seeded noise for sound synthesis. Every clip owns its own generator, so clips can be
/// rendered on several threads and still come out identical on every run.
/// </summary>
internal struct NoiseSource
{
    private uint _state;
    // Pink filter state (three-pole economy approximation) and the brown integrator.
    private float _p0, _p1, _p2, _brown;

    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
        _p0 = _p1 = _p2 = _brown = 0f;
    }

    /// <summary>
    /// Starts the random sequence over but keeps the colouring filters' state. A loop is rendered
    /// twice this way; the second pass then begins exactly where the first ended, with no seam.
    /// </summary>
    public void Rewind(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float White()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => White() * 0.5f + 0.5f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + Next01() * (max - min);

    /// <summary>Roughly -3 dB per octave: warmer than white, good for wind and fire.</summary>
    public float Pink()
    {
        float w = White();
        _p0 = 0.99765f * _p0 + w * 0.0990460f;
        _p1 = 0.96300f * _p1 + w * 0.2965164f;
        _p2 = 0.57000f * _p2 + w * 1.0526913f;
        return (_p0 + _p1 + _p2 + w * 0.1848f) * 0.22f;
    }

    /// <summary>Integrated noise (-6 dB per octave), leaky so it never drifts off: rumble and roar.</summary>
    public float Brown()
    {
        _brown = _brown * 0.996f + White() * 0.06f;
        return _brown * 2.2f;
    }
}
