namespace Ragbones.Game;

/// <summary>Amplitude shapes over time, in seconds.</summary>
internal static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="length"/>, then release; zero after.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (t > length)
        {
            float r = (t - length) / release;
            if (r >= 1f) return 0f;
            // Release from the level held at note-off, whatever stage it was in.
            float atOff = length < attack ? length / attack
                : length < attack + decay ? 1f - (1f - sustain) * ((length - attack) / decay)
                : sustain;
            return atOff * (1f - r) * (1f - r);
        }
        return level;
    }

    /// <summary>Linear ramp from <paramref name="from"/> to <paramref name="to"/> over [0, length], held after.</summary>
    public static float Ramp(float t, float length, float from, float to)
    {
        if (t <= 0f) return from;
        if (t >= length) return to;
        return from + (to - from) * (t / length);
    }

    /// <summary>Exponential glide between two positive values over [0, length]: natural for pitch sweeps.</summary>
    public static float Glide(float t, float length, float from, float to)
    {
        if (t <= 0f) return from;
        if (t >= length) return to;
        return from * MathF.Pow(to / from, t / length);
    }
}
