namespace Ragbones.Engine;

/// <summary>
/// Keeps a stereo mix at or below <see cref="Ceiling"/>: a frame that would pass it pulls the
/// gain down at once to exactly what fits (so no sample ever gets through too loud), and the
/// gain recovers smoothly over <see cref="ReleaseSeconds"/> once the burst is over. Both
/// channels share one gain, so the stereo picture does not lean.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>
    /// About −0.9 dB: the device resamples the mix to its own rate, and interpolation can
    /// overshoot a sample held right at the limit by a few per cent.
    /// </summary>
    public const float DefaultCeiling = 0.9f;

    private float _gain = 1f;
    private float _release;

    public PeakLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = 0.15f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling lies in (0, 1].");
        SampleRate = sampleRate;
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
    }

    public int SampleRate { get; }
    public float Ceiling { get; }

    /// <summary>Time the gain takes to come most of the way back (1 − 1/e) after a burst.</summary>
    public float ReleaseSeconds
    {
        get => _releaseSeconds;
        set
        {
            _releaseSeconds = Math.Max(1e-3f, value);
            _release = 1f - MathF.Exp(-1f / (_releaseSeconds * SampleRate));
        }
    }
    private float _releaseSeconds;

    /// <summary>The gain the last frame was given; below 1 while the limiter is holding a burst down.</summary>
    public float Gain => _gain;

    /// <summary>The lowest gain since <see cref="ResetStatistics"/>: how hard the limiter had to work.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetStatistics() => LowestGain = _gain;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        float gain = _gain, ceiling = Ceiling, release = _release, lowest = LowestGain;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            if (float.IsNaN(l)) l = 0f;
            if (float.IsNaN(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            gain += (1f - gain) * release;
            if (peak * gain > ceiling) gain = ceiling / peak;
            if (gain < lowest) lowest = gain;
            // The division can land a hair above the ceiling; the clamp keeps the promise exact.
            stereo[i] = Math.Clamp(l * gain, -ceiling, ceiling);
            stereo[i + 1] = Math.Clamp(r * gain, -ceiling, ceiling);
        }
        _gain = gain;
        LowestGain = lowest;
    }
}
