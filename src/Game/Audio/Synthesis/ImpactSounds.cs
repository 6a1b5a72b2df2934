using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>Bodies and things hitting each other: cracks, punches, thuds, metal and glass.</summary>
internal static class ImpactSounds
{
    /// <summary>A dry snap: a cluster of sharp splinter clicks over a short woody knock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BoneCrack(int rate)
    {
        var c = new SoundCanvas(rate, 0.32f);
        var rng = new NoiseSource(0xB0AE);
        // Splinters: five to six tiny high bursts within 40 ms, each brighter than a thud.
        float at = 0f;
        for (int i = 0; i < 6; i++)
        {
            float center = rng.Range(2200f, 4200f);
            Sfx.Noise(c, ref rng, at, 0.025f, Sfx.Color.White, FilterMode.BandPass, center, center * 0.8f, 1.6f, 0.0003f, 0.004f + i * 0.0008f, 1f - i * 0.1f);
            at += rng.Range(0.004f, 0.009f);
        }
        // The bone's own short ring and the knock of the body around it.
        Sfx.Partials(c, 0f, [(1150f, 0.5f, 0.025f), (1720f, 0.35f, 0.018f), (2630f, 0.25f, 0.012f)], 1f);
        Sfx.Thump(c, 0f, 190f, 80f, 0.04f, 0.035f, 0.7f);
        return c.Finish(0.9f);
    }

    /// <summary>A punch into a body: a low thud with a soft slap on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Punch(int rate, uint seed, float pitch, float slapCut, float weight)
    {
        var c = new SoundCanvas(rate, 0.3f);
        var rng = new NoiseSource(seed);
        Sfx.Thump(c, 0f, 150f * pitch, 55f * pitch, 0.05f, 0.05f * weight, 1f);
        Sfx.Noise(c, ref rng, 0f, 0.12f, Sfx.Color.Pink, FilterMode.LowPass, slapCut, slapCut * 0.3f, 0.8f, 0.0005f, 0.018f, 1.2f);
        Sfx.Noise(c, ref rng, 0f, 0.03f, Sfx.Color.White, FilterMode.BandPass, 1800f * pitch, 900f, 1.2f, 0.0002f, 0.006f, 0.5f);
        return c.Finish(0.9f);
    }

    /// <summary>A wooden thock with the shaft still quivering after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ArrowHit(int rate)
    {
        var c = new SoundCanvas(rate, 0.55f);
        var rng = new NoiseSource(0xA770);
        Sfx.Partials(c, 0f, [(620f, 0.8f, 0.03f), (1340f, 0.4f, 0.02f), (2210f, 0.2f, 0.01f)], 1f);
        Sfx.Noise(c, ref rng, 0f, 0.04f, Sfx.Color.White, FilterMode.BandPass, 3000f, 1500f, 1f, 0.0002f, 0.006f, 0.6f);
        // Quiver: a low hum wobbling in loudness as the shaft swings.
        var osc = new Oscillator(Waveform.Triangle, rate);
        var wob = new Oscillator(Waveform.Sine, rate);
        int start = c.ToSample(0.01f), n = c.ToSample(0.5f);
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            float env = Envelope.AttackDecay(t, 0.005f, 0.12f) * (0.55f + 0.45f * wob.Next(28f));
            c.Add(start + k, osc.Next(185f) * env * 0.45f);
        }
        return c.Finish(0.85f);
    }

    /// <summary>Metal cart panels: inharmonic ringing over a dull body knock; variants differ in size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CartHit(int rate, uint seed, float size)
    {
        var c = new SoundCanvas(rate, 0.6f);
        var rng = new NoiseSource(seed);
        float b = 420f / size;
        Sfx.Partials(c, 0f, [
            (b, 0.6f, 0.12f), (b * 2.32f, 0.5f, 0.09f), (b * 3.87f, 0.35f, 0.07f),
            (b * 5.41f, 0.25f, 0.05f), (b * 7.13f, 0.15f, 0.03f)], 1f);
        Sfx.Noise(c, ref rng, 0f, 0.06f, Sfx.Color.White, FilterMode.HighPass, 2500f, 4000f, 0.7f, 0.0002f, 0.01f, 0.6f);
        Sfx.Thump(c, 0f, 120f / size, 60f, 0.04f, 0.04f, 0.6f);
        return c.Finish(0.85f);
    }

    /// <summary>Glass shattering: a bright crash, then shards tinkling down at random.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GlassBreak(int rate, uint seed, int shards, float spread)
    {
        var c = new SoundCanvas(rate, spread + 0.35f);
        var rng = new NoiseSource(seed);
        Sfx.Noise(c, ref rng, 0f, 0.25f, Sfx.Color.White, FilterMode.HighPass, 3500f, 6000f, 0.8f, 0.0003f, 0.05f, 1.1f);
        Sfx.Partials(c, 0f, [(2900f, 0.4f, 0.05f), (4300f, 0.35f, 0.04f), (6100f, 0.3f, 0.03f)], 1f);
        Span<(float, float, float)> p = stackalloc (float, float, float)[3];
        for (int i = 0; i < shards; i++)
        {
            // Most shards fall early; later ones are fewer and quieter.
            float u = rng.Next01();
            float at = 0.01f + u * u * spread;
            float f = rng.Range(3000f, 8500f);
            float loud = (1f - u * 0.7f) * rng.Range(0.3f, 0.7f);
            p[0] = (f, loud, rng.Range(0.015f, 0.05f));
            p[1] = (f * rng.Range(1.4f, 1.7f), loud * 0.5f, 0.02f);
            p[2] = (f * 0.63f, loud * 0.3f, 0.03f);
            Sfx.Partials(c, at, p, 0.5f);
        }
        return c.Finish(0.8f);
    }

    /// <summary>The big one: a crack, a low boom that drops away and a long rolling rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion(int rate)
    {
        var c = new SoundCanvas(rate, 2.4f);
        var rng = new NoiseSource(0xE4B1);
        Sfx.Noise(c, ref rng, 0f, 0.15f, Sfx.Color.White, FilterMode.LowPass, 9000f, 2000f, 0.7f, 0.0005f, 0.03f, 1.0f);
        Sfx.Thump(c, 0f, 95f, 32f, 0.35f, 0.45f, 1.2f, 2.2f);
        Sfx.Noise(c, ref rng, 0f, 2.4f, Sfx.Color.Brown, FilterMode.LowPass, 1800f, 120f, 0.9f, 0.01f, 0.55f, 2.2f);
        Sfx.Noise(c, ref rng, 0.05f, 1.2f, Sfx.Color.Pink, FilterMode.BandPass, 600f, 200f, 0.8f, 0.02f, 0.25f, 0.8f);
        // Debris: a few late pops as pieces land.
        for (int i = 0; i < 7; i++)
            Sfx.Noise(c, ref rng, rng.Range(0.25f, 1.4f), 0.05f, Sfx.Color.White, FilterMode.BandPass, rng.Range(600f, 1800f), 500f, 1.5f, 0.0005f, 0.01f, 0.25f);
        return c.Finish(0.98f);
    }

    /// <summary>A blade going in: a short metallic ring on a wet thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] KnifeStab(int rate)
    {
        var c = new SoundCanvas(rate, 0.45f);
        var rng = new NoiseSource(0x51AB);
        // The draw: a rising swish just before the hit.
        Sfx.Noise(c, ref rng, 0f, 0.09f, Sfx.Color.White, FilterMode.BandPass, 2000f, 7000f, 2f, 0.06f, 0.02f, 0.5f);
        Sfx.Partials(c, 0.08f, [(3180f, 0.35f, 0.08f), (4710f, 0.25f, 0.06f), (6390f, 0.15f, 0.04f)], 1f);
        Sfx.Thump(c, 0.08f, 170f, 70f, 0.05f, 0.06f, 0.9f);
        Sfx.Noise(c, ref rng, 0.08f, 0.15f, Sfx.Color.Pink, FilterMode.LowPass, 1400f, 400f, 1.4f, 0.001f, 0.04f, 1.0f);
        return c.Finish(0.85f);
    }

    /// <summary>A footstep: soft heel thump and a little grit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Footstep(int rate)
    {
        var c = new SoundCanvas(rate, 0.16f);
        var rng = new NoiseSource(0xF007);
        Sfx.Thump(c, 0f, 110f, 60f, 0.03f, 0.025f, 0.8f);
        Sfx.Noise(c, ref rng, 0f, 0.1f, Sfx.Color.Pink, FilterMode.LowPass, 1600f, 500f, 0.7f, 0.002f, 0.02f, 1.1f);
        Sfx.Noise(c, ref rng, 0.005f, 0.06f, Sfx.Color.White, FilterMode.BandPass, 3500f, 2500f, 1.2f, 0.001f, 0.012f, 0.25f);
        return c.Finish(0.8f);
    }

    /// <summary>The hands catching a rope: a rough friction burst and a creak of the line taking the weight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GrabRope(int rate)
    {
        var c = new SoundCanvas(rate, 0.5f);
        var rng = new NoiseSource(0x60BE);
        Sfx.Noise(c, ref rng, 0f, 0.12f, Sfx.Color.White, FilterMode.BandPass, 1200f, 700f, 1.3f, 0.004f, 0.04f, 1.0f);
        Sfx.Thump(c, 0.01f, 140f, 90f, 0.05f, 0.04f, 0.6f);
        // Creak: a rough low saw whose pitch bends as the fibres stretch.
        Sfx.Tone(c, 0.06f, 0.35f, Waveform.Saw, 95f, 130f, 0.03f, 0.12f, 0.35f, 23f, 0.08f);
        return c.Finish(0.8f);
    }

    /// <summary>A spring: a fast wobbling pitch that settles as the coil stops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Boing(int rate)
    {
        var c = new SoundCanvas(rate, 0.7f);
        var osc = new Oscillator(Waveform.Sine, rate);
        var over = new Oscillator(Waveform.Triangle, rate);
        int n = c.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            float wobble = MathF.Sin(MathF.Tau * 13f * t) * 0.35f * MathF.Exp(-t / 0.22f);
            float f = Envelope.Glide(t, 0.6f, 170f, 330f) * (1f + wobble);
            float env = Envelope.AttackDecay(t, 0.003f, 0.2f);
            c.Add(k, (osc.Next(f) * 0.8f + over.Next(f * 2f) * 0.25f) * env);
        }
        return c.Finish(0.85f);
    }
}
