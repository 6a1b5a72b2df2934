using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>The bamboocopter's whir, the rocket's roar and the catapult's twang.</summary>
internal static class BoosterSounds
{
    /// <summary>One copter burst: a rotor that spins up, chopping the air, over a small buzzing motor, then winds down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CopterWhir(int rate)
    {
        const float length = 1.1f;
        var c = new SoundCanvas(rate, length);
        var rng = new NoiseSource(0xC0B7);
        var air = new StateVariableFilter(rate, 900f, 1.4f);
        var motor = new Oscillator(Waveform.Saw, rate);
        var motorTone = new OnePoleFilter(rate, 700f);
        int n = c.Length;
        double bladePhase = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            // The blades come up to speed in a fifth of a second and slow as the burst ends.
            float spin = t < 0.2f ? t / 0.2f : t > 0.85f ? MathF.Max(0.3f, 1f - (t - 0.85f) / 0.25f * 0.7f) : 1f;
            float bladeHz = 9f + 15f * spin;
            bladePhase += bladeHz / rate;
            float p = (float)(bladePhase - Math.Floor(bladePhase));
            // Each pass of a blade is a short puff: a sharp rise, a quick fall.
            float chop = MathF.Exp(-p * 9f);
            air.Set(700f + 500f * spin, 1.4f);
            float whoosh = air.BandPass(rng.Pink()) * (0.35f + 0.9f * chop);
            float hum = motorTone.LowPass(motor.Next(95f + 70f * spin)) * 0.35f;
            float env = Envelope.Adsr(t, 0.04f, 0.1f, 0.85f, 0.22f, length - 0.22f);
            c.Add(k, (whoosh + hum) * env);
        }
        // Dense sounds: a lower peak keeps them as loud as the game's other effects, not louder.
        return c.Finish(0.6f);
    }

    /// <summary>The rocket's burn: a crack of ignition, then a deep roar of noise with a crackle in it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RocketRoar(int rate)
    {
        const float length = 1.3f;
        var c = new SoundCanvas(rate, length);
        var rng = new NoiseSource(0x50CE);
        Sfx.Thump(c, 0f, 160f, 55f, 0.12f, 0.09f, 0.7f);
        Sfx.Noise(c, ref rng, 0f, 0.08f, Sfx.Color.White, FilterMode.HighPass, 2500f, 1200f, 0.8f, 0.001f, 0.03f, 0.6f);
        var low = new StateVariableFilter(rate, 500f, 0.9f);
        var rough = new StateVariableFilter(rate, 1800f, 0.7f);
        int n = c.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            // The flame throbs a little, the way a real burn never holds quite steady.
            float throb = 1f + 0.12f * MathF.Sin(MathF.Tau * 7.5f * t) + 0.06f * MathF.Sin(MathF.Tau * 17f * t);
            float body = low.LowPass(rng.Brown()) * 2.2f;
            float hiss = rough.BandPass(rng.White()) * 0.25f;
            float env = Envelope.Adsr(t, 0.05f, 0.2f, 0.8f, 0.3f, length - 0.3f);
            c.Add(k, MathF.Tanh((body + hiss) * throb * 1.6f) * env);
        }
        for (int i = 0; i < 30; i++)
        {
            float at = rng.Range(0.05f, 1.05f);
            Sfx.Noise(c, ref rng, at, 0.015f, Sfx.Color.White, FilterMode.BandPass, 2800f, 2800f, 2f, 0.0002f, 0.004f, rng.Range(0.2f, 0.5f));
        }
        return c.Finish(0.5f);
    }

    /// <summary>The catapult letting go: a wooden knock and a thick plucked spring that wobbles as it rings out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CatapultTwang(int rate)
    {
        const float length = 0.75f;
        var c = new SoundCanvas(rate, length);
        var rng = new NoiseSource(0x7A46);
        Sfx.Thump(c, 0f, 240f, 90f, 0.05f, 0.05f, 0.6f);
        Sfx.Noise(c, ref rng, 0f, 0.05f, Sfx.Color.Pink, FilterMode.BandPass, 1200f, 700f, 1.5f, 0.0005f, 0.02f, 0.5f);
        var saw = new Oscillator(Waveform.Saw, rate);
        var tri = new Oscillator(Waveform.Triangle, rate);
        var tone = new StateVariableFilter(rate, 2500f, 1.2f);
        int n = c.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            // A spring's pitch sags as it swings out and wobbles as it settles.
            float f = (150f - 30f * MathF.Min(1f, t / 0.4f)) * (1f + 0.05f * MathF.Sin(MathF.Tau * 11f * t) * MathF.Exp(-t / 0.3f));
            tone.Set(400f + 2400f * MathF.Exp(-t / 0.08f), 1.2f);
            float v = tone.LowPass(saw.Next(f) * 0.7f + tri.Next(f * 2.01f) * 0.3f);
            float env = Envelope.AttackDecay(t, 0.002f, 0.22f);
            c.Add(k, v * env);
        }
        return c.Finish(0.8f);
    }
}
