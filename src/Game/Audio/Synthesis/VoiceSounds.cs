using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>The stickmen's voices: a buzzing source through vowel resonances.</summary>
internal static class VoiceSounds
{
    // Resonances of the open "ah" and of a tight "uh", the two vowels our figures have.
    private static readonly (float, float, float)[] Ah = [(850f, 6f, 1.0f), (1250f, 7f, 0.7f), (2650f, 9f, 0.35f)];
    private static readonly (float, float, float)[] Uh = [(600f, 6f, 1.0f), (1050f, 7f, 0.6f), (2400f, 9f, 0.25f)];
    private static readonly (float, float, float)[] Eh = [(530f, 6f, 1.0f), (1850f, 8f, 0.6f), (2500f, 9f, 0.3f)];

    /// <summary>A long falling scream as the figure goes down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scream(int rate)
    {
        var c = new SoundCanvas(rate, 1.4f);
        var rng = new NoiseSource(0x5C2E);
        Sfx.Voice(c, ref rng, 0f, 1.35f,
            t => t < 0.15f ? Envelope.Glide(t, 0.15f, 420f, 610f) : Envelope.Glide(t - 0.15f, 1.2f, 610f, 360f),
            Ah, 0.04f, 0.3f, 0.25f, 1f, vibratoHz: 6.5f, vibratoDepth: 0.035f);
        return c.Finish(0.85f);
    }

    /// <summary>A short pained cry cut off: "eh-uh".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Stabbed(int rate)
    {
        var c = new SoundCanvas(rate, 0.75f);
        var rng = new NoiseSource(0x57AB);
        Sfx.Voice(c, ref rng, 0f, 0.28f, t => Envelope.Glide(t, 0.28f, 520f, 440f), Eh, 0.01f, 0.05f, 0.3f, 1f, 8f, 0.05f);
        Sfx.Voice(c, ref rng, 0.26f, 0.42f, t => Envelope.Glide(t, 0.42f, 400f, 230f), Uh, 0.02f, 0.25f, 0.35f, 0.8f, 5f, 0.04f);
        return c.Finish(0.8f);
    }

    /// <summary>An enemy's grunt: low, short and gruff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EnemyGrunt(int rate)
    {
        var c = new SoundCanvas(rate, 0.45f);
        var rng = new NoiseSource(0xE0E0);
        Sfx.Voice(c, ref rng, 0f, 0.4f, t => Envelope.Glide(t, 0.4f, 150f, 105f), Uh, 0.015f, 0.15f, 0.45f, 1f, 14f, 0.06f);
        return c.Finish(0.8f);
    }
}
