using System.Runtime.CompilerServices;

namespace Ragbones.Game;

public enum FilterMode { LowPass, BandPass, HighPass }

/// <summary>Building blocks the effect recipes are made of: tones, thumps, filtered noise and ringing partials.</summary>
internal static class Sfx
{
    /// <summary>
    /// A tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz over its length, with
    /// a linear attack, an exponential decay and an optional vibrato; it ends with a short fade.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(SoundCanvas c, float at, float length, Waveform form, float from, float to,
        float attack, float decay, float gain, float vibratoHz = 0f, float vibratoDepth = 0f, float duty = 0.5f)
    {
        var osc = new Oscillator(form, c.SampleRate) { Duty = duty };
        int start = c.ToSample(at), n = c.ToSample(length);
        float dt = c.Dt;
        int fade = Math.Min(n / 3, c.SampleRate / 200);
        var vib = new Oscillator(Waveform.Sine, c.SampleRate);
        // The glide is exponential, so it is one multiply per sample (in double, so it lands on target).
        double glide = from, ratio = Math.Pow(to / (double)from, 1.0 / Math.Max(1, n));
        float env = 0f;
        for (int k = 0; k < n; k++)
        {
            float f = (float)glide;
            glide *= ratio;
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * vib.Next(vibratoHz);
            float v = osc.Next(f);
            if ((k & 7) == 0 || k < 64) env = Envelope.AttackDecay(k * dt, attack, decay);
            float e = env;
            if (k > n - fade) e *= (n - k) / (float)fade;
            c.Add(start + k, v * e * gain);
        }
    }

    /// <summary>A sine that drops in pitch as it decays: kicks, thuds, booms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(SoundCanvas c, float at, float from, float to, float sweep, float decay, float gain, float length = 0f)
    {
        if (length <= 0f) length = decay * 7f;
        var osc = new Oscillator(Waveform.Sine, c.SampleRate);
        int start = c.ToSample(at), n = c.ToSample(length);
        float dt = c.Dt;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            float f = Envelope.Glide(t, sweep, from, to);
            float env = Envelope.AttackDecay(t, 0.002f, decay);
            c.Add(start + k, osc.Next(f) * env * gain);
        }
    }

    public enum Color { White, Pink, Brown }

    /// <summary>
    /// Noise through a filter whose cutoff glides from <paramref name="cutFrom"/> to <paramref name="cutTo"/>
    /// over the length; shaped by attack and decay.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(SoundCanvas c, ref NoiseSource rng, float at, float length, Color color, FilterMode mode,
        float cutFrom, float cutTo, float q, float attack, float decay, float gain)
    {
        var svf = new StateVariableFilter(c.SampleRate, cutFrom, q);
        int start = c.ToSample(at), n = c.ToSample(length);
        float dt = c.Dt;
        int fade = Math.Min(n / 3, c.SampleRate / 100);
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            if ((k & 15) == 0) svf.Set(Envelope.Glide(t, length, cutFrom, cutTo), q);
            float x = color switch { Color.Pink => rng.Pink(), Color.Brown => rng.Brown(), _ => rng.White() };
            svf.Process(x);
            float y = mode switch { FilterMode.LowPass => svf.Low, FilterMode.BandPass => svf.Band, _ => svf.High };
            float env = Envelope.AttackDecay(t, attack, decay);
            if (k > n - fade) env *= (n - k) / (float)fade;
            c.Add(start + k, y * env * gain);
        }
    }

    /// <summary>
    /// Ringing partials (frequency, amplitude, decay seconds) struck at once: bells, metal, glass.
    /// Each decays on its own, which is what makes struck things sound struck.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partials(SoundCanvas c, float at, ReadOnlySpan<(float Freq, float Amp, float Decay)> partials, float gain, float attack = 0.0005f)
    {
        int start = c.ToSample(at);
        foreach (var (freq, amp, decay) in partials)
        {
            if (freq >= c.SampleRate * 0.45f) continue;
            // Six time constants take a partial 52 dB down, below anything the mix lets through.
            int n = Math.Min(c.ToSample(decay * 6f), c.Length * 2);
            // Recursive rotation: one multiply-add pair per sample instead of a sine and an exp.
            double w = 2 * Math.PI * freq / c.SampleRate;
            double r = Math.Exp(-1.0 / (decay * c.SampleRate));
            double cr = Math.Cos(w) * r, sr = Math.Sin(w) * r;
            double x = 0, y = amp * gain;
            int attackN = Math.Max(1, c.ToSample(attack));
            for (int k = 0; k < n; k++)
            {
                double nx = x * cr - y * sr;
                y = x * sr + y * cr;
                x = nx;
                float a = k < attackN ? k / (float)attackN : 1f;
                c.Add(start + k, (float)x * a);
            }
        }
    }

    /// <summary>Voiced sound through vowel resonances: screams, grunts. Pitch is given per second of the sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Voice(SoundCanvas c, ref NoiseSource rng, float at, float length, Func<float, float> pitch,
        ReadOnlySpan<(float Freq, float Q, float Gain)> formants, float attack, float release, float breath, float gain,
        float vibratoHz = 5.5f, float vibratoDepth = 0.03f)
    {
        var src = new Oscillator(Waveform.Saw, c.SampleRate);
        var vib = new Oscillator(Waveform.Sine, c.SampleRate);
        Span<StateVariableFilter> filters = stackalloc StateVariableFilter[formants.Length];
        for (int i = 0; i < formants.Length; i++) filters[i] = new StateVariableFilter(c.SampleRate, formants[i].Freq, formants[i].Q);
        int start = c.ToSample(at), n = c.ToSample(length);
        float dt = c.Dt;
        float jitter = 0f;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            if ((k & 255) == 0) jitter = rng.White() * 0.01f;
            float f = pitch(t) * (1f + vibratoDepth * vib.Next(vibratoHz) + jitter);
            float x = src.Next(f) + rng.White() * breath;
            float y = 0f;
            for (int i = 0; i < filters.Length; i++) y += filters[i].BandPass(x) * formants[i].Gain;
            float env = t < attack ? t / attack : 1f;
            float tail = length - t;
            if (tail < release) env *= tail / release;
            c.Add(start + k, y * env * gain);
        }
    }
}
