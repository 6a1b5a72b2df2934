using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>The showcase's two sounds, made in code: a rising chime when the scene opens and a click for the button.</summary>
public static class ShowcaseSounds
{
    public const int SampleRate = 44100;

    /// <summary>Two bell partials a fifth apart, struck and decaying over 0.8 s.</summary>
    public static AudioClip Chime() => Tone("showcase-chime", 0.8f, 660f, 990f, attack: 0.01f, decay: 5f);

    public static AudioClip Click() => Tone("showcase-click", 0.09f, 1200f, 1800f, attack: 0.002f, decay: 40f);

    private static AudioClip Tone(string name, float seconds, float f1, float f2, float attack, float decay)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-decay * t);
            samples[i] = envelope * (0.45f * MathF.Sin(MathF.Tau * f1 * t) + 0.25f * MathF.Sin(MathF.Tau * f2 * t));
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
