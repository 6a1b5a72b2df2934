using System.Runtime.InteropServices;

namespace Ragbones.Engine;

/// <summary>
/// A sound held in memory as interleaved PCM frames, either float (-1..1) or 16-bit. Our
/// sounds are synthesised in code, so a clip is just a buffer; the host uploads it once per
/// clip, so the samples must not be changed after the clip is made.
/// </summary>
public sealed class AudioClip
{
    private short[]? _pcm16;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), sampleRate, channels)
    {
        FloatSamples = samples;
    }

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
        : this(name, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), sampleRate, channels)
    {
        _pcm16 = samples;
        Pcm16Samples = samples;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Mono and stereo are all the desktop audio back-ends take without remixing.
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (sampleCount % channels != 0) throw new ArgumentException("The sample count must be a whole number of frames.", "samples");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleFrames = sampleCount / channels;
        Length = (float)((double)SampleFrames / sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int SampleFrames { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The samples when the clip was made from floats, else null.</summary>
    public float[]? FloatSamples { get; }
    /// <summary>The samples when the clip was made from 16-bit values, else null.</summary>
    public short[]? Pcm16Samples { get; }

    /// <summary>The samples as 16-bit PCM, converted once from floats (clipped to -1..1) and kept.</summary>
    public short[] ToPcm16()
    {
        if (_pcm16 != null) return _pcm16;
        var src = FloatSamples!;
        var dst = new short[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            float s = src[i];
            if (float.IsNaN(s)) s = 0f;
            dst[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return _pcm16 = dst;
    }

    /// <summary>16-bit little-endian PCM bytes, the layout sound-effect buffers take.</summary>
    public byte[] ToPcm16Bytes()
    {
        var pcm = ToPcm16();
        var bytes = MemoryMarshal.AsBytes(pcm.AsSpan()).ToArray();
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    public override string ToString() => Name;
}
