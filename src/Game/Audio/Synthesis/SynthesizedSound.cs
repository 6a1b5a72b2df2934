namespace Ragbones.Game;

/// <summary>One synthesised clip: mono samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SynthesizedSound
{
    public SynthesizedSound(string name, float[] samples, int sampleRate, bool loop)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Made to repeat seamlessly: the last sample runs on into the first.</summary>
    public bool Loop { get; }
    public float Seconds => Samples.Length / (float)SampleRate;
}
