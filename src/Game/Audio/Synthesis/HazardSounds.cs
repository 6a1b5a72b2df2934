using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>Fire, water, electricity, lasers and moving things.</summary>
internal static class HazardSounds
{
    /// <summary>Fire: a breathy roar under random crackles and pops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Burning(int rate)
    {
        var c = new SoundCanvas(rate, 2.2f);
        var rng = new NoiseSource(0xF12E);
        Sfx.Noise(c, ref rng, 0f, 2.2f, Sfx.Color.Pink, FilterMode.LowPass, 900f, 700f, 0.8f, 0.25f, 1.6f, 1.1f);
        Sfx.Noise(c, ref rng, 0f, 0.4f, Sfx.Color.White, FilterMode.BandPass, 500f, 2500f, 0.9f, 0.05f, 0.2f, 0.7f);
        for (int i = 0; i < 45; i++)
        {
            float at = rng.Range(0.02f, 2.0f);
            float f = rng.Range(1500f, 5500f);
            Sfx.Noise(c, ref rng, at, 0.02f, Sfx.Color.White, FilterMode.BandPass, f, f, 2.5f, 0.0002f, rng.Range(0.002f, 0.006f), rng.Range(0.4f, 1.1f));
        }
        return c.Finish(0.8f);
    }

    /// <summary>A body falling into water: a heavy splash that darkens, then bubbles rising.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WaterSplash(int rate)
    {
        var c = new SoundCanvas(rate, 1.3f);
        var rng = new NoiseSource(0x5A1A);
        Sfx.Thump(c, 0f, 120f, 50f, 0.08f, 0.06f, 0.8f);
        Sfx.Noise(c, ref rng, 0f, 0.7f, Sfx.Color.White, FilterMode.LowPass, 7000f, 600f, 0.9f, 0.004f, 0.18f, 1.3f);
        Sfx.Noise(c, ref rng, 0.02f, 0.5f, Sfx.Color.Pink, FilterMode.BandPass, 2500f, 900f, 1.2f, 0.01f, 0.15f, 0.7f);
        // Bubbles: short sine chirps sweeping upward, the sound of air pockets closing.
        for (int i = 0; i < 16; i++)
        {
            float at = rng.Range(0.1f, 1.1f);
            float f = rng.Range(500f, 1400f);
            Sfx.Tone(c, at, 0.05f, Waveform.Sine, f, f * 2.2f, 0.002f, 0.02f, rng.Range(0.15f, 0.35f));
        }
        return c.Finish(0.85f);
    }

    /// <summary>Mains hum with sparks: a buzzing low saw, gated harshly, and crackling arcs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HighVoltage(int rate)
    {
        var c = new SoundCanvas(rate, 1.3f);
        var rng = new NoiseSource(0xE1EC);
        var hum = new Oscillator(Waveform.Saw, rate);
        var hum2 = new Oscillator(Waveform.Square, rate);
        var hp = new StateVariableFilter(rate, 400f, 0.8f);
        int n = c.Length;
        float gate = 1f;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            // The arc flickers: the gate jumps to a new level every few milliseconds.
            if (k % (rate / 140) == 0) gate = rng.Next01() < 0.25f ? 0.3f : 1f;
            float x = hum.Next(100f) * 0.6f + hum2.Next(150f) * 0.3f + rng.White() * 0.5f * gate;
            float y = hp.HighPass(x);
            float env = Envelope.Adsr(t, 0.01f, 0.2f, 0.7f, 0.2f, 1.05f);
            c.Add(k, MathF.Tanh(y * 2.5f) * env * gate);
        }
        for (int i = 0; i < 18; i++)
        {
            float at = rng.Range(0f, 1.1f);
            Sfx.Noise(c, ref rng, at, 0.03f, Sfx.Color.White, FilterMode.HighPass, 3000f, 5000f, 0.7f, 0.0002f, 0.006f, 1.2f);
        }
        return c.Finish(0.8f);
    }

    /// <summary>A laser zap landing: a fast falling square with a sizzle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LaserHit(int rate)
    {
        var c = new SoundCanvas(rate, 0.5f);
        var rng = new NoiseSource(0x1A5E);
        Sfx.Tone(c, 0f, 0.28f, Waveform.Square, 2400f, 180f, 0.002f, 0.12f, 0.5f, 40f, 0.06f, 0.3f);
        Sfx.Tone(c, 0f, 0.22f, Waveform.Saw, 3300f, 260f, 0.002f, 0.09f, 0.25f);
        Sfx.Noise(c, ref rng, 0.03f, 0.4f, Sfx.Color.White, FilterMode.HighPass, 4000f, 6000f, 0.7f, 0.01f, 0.1f, 0.45f);
        return c.Finish(0.85f);
    }

    /// <summary>Sliding along a surface: steady friction noise that wavers with the contact.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Slide(int rate)
    {
        var c = new SoundCanvas(rate, 0.9f);
        var rng = new NoiseSource(0x511D);
        var svf = new StateVariableFilter(rate, 1500f, 1.6f);
        var wob = new Oscillator(Waveform.Sine, rate);
        int n = c.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            if ((k & 15) == 0) svf.Set(1300f + 350f * wob.Next(7f * 16f), 1.6f);
            float y = svf.BandPass(rng.White());
            float env = Envelope.Adsr(t, 0.04f, 0.1f, 0.8f, 0.25f, 0.62f);
            c.Add(k, y * env);
        }
        Sfx.Noise(c, ref rng, 0f, 0.9f, Sfx.Color.Brown, FilterMode.LowPass, 300f, 200f, 0.7f, 0.05f, 0.5f, 0.4f);
        return c.Finish(0.75f);
    }

    /// <summary>
    /// A cart rolling: rumble and grit with a regular clack of the wheels over joints. It loops,
    /// so the rumble is rendered round the loop point and the clacks fall on a whole number of beats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MovingCart(int rate)
    {
        var c = new SoundCanvas(rate, 2.0f, loop: true);
        var rng = new NoiseSource(0xCA27);
        var lp = new StateVariableFilter(rate, 180f, 0.9f);
        var grit = new StateVariableFilter(rate, 2200f, 1.0f);
        var wob = new Oscillator(Waveform.Sine, rate);
        int n = c.Length;
        // Run the filters once round first, so the pass we keep starts in the state the loop ends in.
        var local = new NoiseSource(0xCA28);
        for (int pass = 0; pass < 2; pass++)
        {
            local.Rewind(0xCA28);
            for (int k = 0; k < n; k++)
            {
                float rumble = lp.LowPass(local.Brown()) * 2.5f;
                float g = grit.BandPass(local.White()) * (0.25f + 0.1f * wob.Next(1f));
                if (pass == 1) c.Samples[k] += rumble + g;
            }
        }
        // Wheel joints: eight clacks in two seconds, paired like front and back wheels.
        for (int i = 0; i < 4; i++)
        {
            float at = i * 0.5f;
            Sfx.Partials(c, at, [(310f, 0.6f, 0.03f), (790f, 0.4f, 0.02f), (1650f, 0.2f, 0.01f)], 0.9f);
            Sfx.Partials(c, at + 0.12f, [(290f, 0.5f, 0.03f), (760f, 0.35f, 0.02f), (1600f, 0.2f, 0.01f)], 0.7f);
            Sfx.Noise(c, ref rng, at, 0.03f, Sfx.Color.White, FilterMode.BandPass, 2500f, 2000f, 1.5f, 0.0003f, 0.006f, 0.4f);
        }
        return c.Finish(0.7f);
    }

    /// <summary>Wind over the level, for the ambience bed: slowly breathing filtered noise that loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind(int rate)
    {
        const float seconds = 8f;
        var c = new SoundCanvas(rate, seconds, loop: true);
        var svf = new StateVariableFilter(rate, 500f, 1.2f);
        int n = c.Length;
        var rng = new NoiseSource(0x3141);
        for (int pass = 0; pass < 2; pass++)
        {
            rng.Rewind(0x3141);
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)rate;
                // Gust shape repeats exactly once and twice per loop, so it meets itself at the seam.
                float gust = 0.6f + 0.25f * MathF.Sin(MathF.Tau * t / seconds) + 0.15f * MathF.Sin(MathF.Tau * 2f * t / seconds + 1.3f);
                if ((k & 31) == 0) svf.Set(350f + 500f * gust, 1.2f);
                float y = svf.BandPass(rng.Pink());
                if (pass == 1) c.Samples[k] = y * gust;
            }
        }
        return c.Finish(0.5f);
    }
}
