using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>
/// A buffer that sounds are mixed into. A looping canvas wraps writes past its end round to
/// the start, so a tail that rings over the loop point is heard at the beginning instead of
/// being cut, and the loop has no seam.
/// </summary>
internal sealed class SoundCanvas
{
    public SoundCanvas(int sampleRate, float seconds, bool loop = false)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Loop = loop;
    }

    public SoundCanvas(int sampleRate, int length, bool loop)
    {
        SampleRate = sampleRate;
        Samples = new float[length];
        Loop = loop;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;
    public float Dt => 1f / SampleRate;

    public int ToSample(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds one sample; a loop wraps the index round, a one-shot drops what falls outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int index, float value)
    {
        var s = Samples;
        if ((uint)index < (uint)s.Length) { s[index] += value; return; }
        if (!Loop) return;
        index %= s.Length;
        if (index < 0) index += s.Length;
        s[index] += value;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixFrom(SoundCanvas other, float gain)
    {
        int n = Math.Min(Length, other.Length);
        for (int i = 0; i < n; i++) Samples[i] += other.Samples[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Peak()
    {
        float p = 0f;
        foreach (var v in Samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>
    /// Normalises to <paramref name="peak"/> and, for one-shots, fades the first and last
    /// milliseconds so a clip never starts or stops on a jump.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float peak)
    {
        var s = Samples;
        if (!Loop)
        {
            // Centre the clip: a leftover offset would thump when playback starts and stops.
            double sum = 0;
            foreach (var v in s) sum += v;
            float mean = (float)(sum / s.Length);
            for (int i = 0; i < s.Length; i++) s[i] -= mean;
            int fadeIn = Math.Min(s.Length / 4, SampleRate / 1000);
            int fadeOut = Math.Min(s.Length / 4, SampleRate * 8 / 1000);
            for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        }
        float p = Peak();
        if (p > 0f)
        {
            float g = peak / p;
            for (int i = 0; i < s.Length; i++) s[i] *= g;
        }
        return s;
    }
}
