using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>The one source of randomness of a world, seeded so a run can be reproduced.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    /// <summary>Samples drawn since the seed was set; with <see cref="Seed"/> it is where the sequence stands.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); Draws = 0; }

    /// <summary>Puts the sequence where <paramref name="draws"/> samples after <paramref name="seed"/> left it.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++) _random.NextDouble();
        Draws = draws;
    }

    /// <summary>Integer in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // A seeded generator takes two samples for a range wider than an int.
        Draws += (long)maxExclusive - minInclusive <= int.MaxValue ? 1 : 2;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max)
    {
        Draws++;
        return min + (float)_random.NextDouble() * (max - min);
    }

    public float Value
    {
        get
        {
            Draws++;
            return (float)_random.NextDouble();
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau), r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
