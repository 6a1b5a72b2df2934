/*
 * Turns a WAV file into float samples by walking its RIFF chunks from byte 12 on. Read keeps the
 * fields of the format chunk, steps over chunks it does not know and stops at the first data
 * chunk, whose bytes Decode converts according to format tag and bit depth. The format chunk has
 * to come before the data, otherwise both values are still 0 and Decode throws.
 */
namespace Ragbones.Desktop.Tests;

/// <summary>Reads the samples of a WAV file as floats -1..1, interleaved; enough of the format for what OpenAL's wave writer produces.</summary>
public static class WaveFile
{
    public static (float[] Samples, int Channels, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || BitConverter.ToUInt32(bytes, 0) != 0x46464952 || BitConverter.ToUInt32(bytes, 8) != 0x45564157)
            throw new InvalidDataException($"{path} is not a RIFF/WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            uint id = BitConverter.ToUInt32(bytes, pos);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == 0x20746d66) // "fmt "
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24); // extensible: the sub-format's tag
            }
            else if (id == 0x61746164) // "data"
            {
                // A writer that was not closed leaves the size unset; the data then runs to the end.
                int end = size <= 0 || body + size > bytes.Length ? bytes.Length : body + size;
                return (Decode(bytes.AsSpan(body, end - body), format, bits), channels, rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body moves the position on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
    {
        switch (format, bits)
        {
            case (3, 32):
            {
                var f = new float[data.Length / 4];
                for (int i = 0; i < f.Length; i++) f[i] = BitConverter.ToSingle(data.Slice(i * 4, 4));
                return f;
            }
            case (1, 16):
            {
                // Integer division drops a trailing odd byte. Dividing by 32768 maps -32768 to
                // exactly -1, while 32767 stays just below 1.
                var f = new float[data.Length / 2];
                for (int i = 0; i < f.Length; i++) f[i] = BitConverter.ToInt16(data.Slice(i * 2, 2)) / 32768f;
                return f;
            }
            case (1, 8):
            {
                var f = new float[data.Length];
                // 8-bit samples are unsigned with silence at 128: 0 gives -1, 128 gives 0 and 255
                // gives about 0.992.
                for (int i = 0; i < f.Length; i++) f[i] = (data[i] - 128) / 128f;
                return f;
            }
            default:
                throw new InvalidDataException($"WAV format {format} with {bits} bits is not read here");
        }
    }
}
