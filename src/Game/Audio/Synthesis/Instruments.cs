using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>
/// The band of the music loops. Each instrument renders one note into a canvas; on a looping
/// canvas a note ringing past the end carries on at the start.
/// </summary>
internal static class Instruments
{
    private static float Hz(float midi) => Oscillator.MidiToHz(midi);

    /// <summary>Round plucked bass: saw and square under a closing low pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(SoundCanvas c, int start, float seconds, float note, float velocity)
    {
        float f = Hz(note);
        var saw = new Oscillator(Waveform.Saw, c.SampleRate);
        var sub = new Oscillator(Waveform.Sine, c.SampleRate);
        var lp = new StateVariableFilter(c.SampleRate, 1200f, 1.0f);
        int n = c.ToSample(seconds + 0.08f);
        float dt = c.Dt;
        // Envelopes move slowly next to the waveform: working them out every 16th sample is inaudible and much cheaper.
        float env = 0f;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            if ((k & 15) == 0)
            {
                lp.Set(250f + 1300f * MathF.Exp(-t / 0.08f), 1.0f);
                env = Envelope.Adsr(t, 0.004f, 0.15f, 0.65f, 0.08f, seconds);
            }
            float v = lp.LowPass(saw.Next(f)) * 0.7f + sub.Next(f) * 0.5f;
            c.Add(start + k, v * env * velocity);
        }
    }

    /// <summary>
    /// Soft chord pad: two detuned saws per note, slow in and slow out. The notes of a chord
    /// share one envelope and one filter, which is both how a pad synth behaves and a third of the work.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(SoundCanvas c, int start, float seconds, ReadOnlySpan<int> notes, float velocity, float brightness)
    {
        Span<Oscillator> osc = stackalloc Oscillator[notes.Length * 2];
        Span<float> freq = stackalloc float[notes.Length * 2];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Hz(notes[i]);
            osc[2 * i] = new Oscillator(Waveform.Saw, c.SampleRate, 0.13f * i);
            osc[2 * i + 1] = new Oscillator(Waveform.Saw, c.SampleRate, 0.37f + 0.13f * i);
            freq[2 * i] = f * 0.996f;
            freq[2 * i + 1] = f * 1.004f;
        }
        var lp = new StateVariableFilter(c.SampleRate, brightness, 0.6f);
        int n = c.ToSample(seconds + 0.6f);
        float dt = c.Dt;
        float env = 0f;
        for (int k = 0; k < n; k++)
        {
            if ((k & 15) == 0) env = Envelope.Adsr(k * dt, 0.35f, 0.3f, 0.8f, 0.6f, seconds);
            float x = 0f;
            for (int i = 0; i < osc.Length; i++) x += osc[i].Next(freq[i]);
            c.Add(start + k, lp.LowPass(x) * env * velocity);
        }
    }

    /// <summary>Mallet pluck for arpeggios: a sine with a quick bright overtone, like a marimba bar.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mallet(SoundCanvas c, int start, float note, float velocity, float decay)
    {
        float f = Hz(note);
        Sfx.Partials(c, start / (float)c.SampleRate, [(f, 1f, decay), (f * 3.99f, 0.35f, decay * 0.15f), (f * 10.2f, 0.08f, decay * 0.05f)], velocity, 0.001f);
    }

    /// <summary>Lead voice: a pulse and a triangle with a delayed vibrato, filtered so it sings rather than buzzes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(SoundCanvas c, int start, float seconds, float note, float velocity, float duty, float cutoff)
    {
        float f = Hz(note);
        var p = new Oscillator(Waveform.Square, c.SampleRate) { Duty = duty };
        var tri = new Oscillator(Waveform.Triangle, c.SampleRate);
        var vib = new Oscillator(Waveform.Sine, c.SampleRate);
        var lp = new OnePoleFilter(c.SampleRate, cutoff);
        int n = c.ToSample(seconds + 0.12f);
        float dt = c.Dt;
        float env = 0f, depth = 0f;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            if ((k & 15) == 0)
            {
                depth = t < 0.18f ? 0f : MathF.Min(1f, (t - 0.18f) / 0.2f) * 0.006f;
                env = Envelope.Adsr(t, 0.008f, 0.12f, 0.7f, 0.1f, seconds);
            }
            float fm = f * (1f + depth * vib.Next(5.5f));
            float v = lp.LowPass(p.Next(fm) * 0.6f + tri.Next(fm) * 0.5f);
            c.Add(start + k, v * env * velocity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(SoundCanvas c, int start, float velocity)
    {
        var osc = new Oscillator(Waveform.Sine, c.SampleRate);
        int n = c.ToSample(0.35f);
        float dt = c.Dt;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            float f = 45f + 110f * MathF.Exp(-t / 0.03f);
            float env = MathF.Exp(-t / 0.12f) * (t < 0.002f ? t / 0.002f : 1f);
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.3f : 0f;
            c.Add(start + k, (osc.Next(f) + click) * env * velocity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(SoundCanvas c, ref NoiseSource rng, int start, float velocity)
    {
        var osc = new Oscillator(Waveform.Triangle, c.SampleRate);
        var bp = new StateVariableFilter(c.SampleRate, 3200f, 0.7f);
        int n = c.ToSample(0.25f);
        float dt = c.Dt;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            float tone = osc.Next(190f - 30f * MathF.Min(1f, t / 0.05f)) * MathF.Exp(-t / 0.04f) * 0.6f;
            float rattle = bp.BandPass(rng.White()) * MathF.Exp(-t / 0.07f) * 1.4f;
            c.Add(start + k, (tone + rattle) * velocity);
        }
    }

    /// <summary>Hand clap: three quick bursts and a tail, the way a few hands never meet at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(SoundCanvas c, ref NoiseSource rng, int start, float velocity)
    {
        var bp = new StateVariableFilter(c.SampleRate, 1400f, 1.2f);
        int n = c.ToSample(0.22f);
        float dt = c.Dt;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            float env = t < 0.024f ? MathF.Exp(-(t % 0.008f) / 0.002f) : MathF.Exp(-(t - 0.024f) / 0.05f);
            c.Add(start + k, bp.BandPass(rng.White()) * env * velocity * 1.6f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(SoundCanvas c, ref NoiseSource rng, int start, float velocity, float decay)
    {
        var hp = new StateVariableFilter(c.SampleRate, 7500f, 0.8f);
        int n = c.ToSample(decay * 6f);
        float dt = c.Dt;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            c.Add(start + k, hp.HighPass(rng.White()) * MathF.Exp(-t / decay) * velocity);
        }
    }

    /// <summary>Shaker: a soft swish of mid-high noise, gentler than a hat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(SoundCanvas c, ref NoiseSource rng, int start, float velocity)
    {
        var bp = new StateVariableFilter(c.SampleRate, 5000f, 1.0f);
        int n = c.ToSample(0.09f);
        float dt = c.Dt;
        for (int k = 0; k < n; k++)
        {
            float t = k * dt;
            c.Add(start + k, bp.BandPass(rng.White()) * Envelope.AttackDecay(t, 0.015f, 0.02f) * velocity);
        }
    }
}
