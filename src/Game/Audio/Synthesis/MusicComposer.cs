using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>
/// The two music loops, written out as notes. Every tail that rings past the loop point is
/// heard at the start, so the loop has no seam; identical bars are rendered once; parts are
/// rendered in parallel and summed in a fixed order, so the result is the same on every run.
/// </summary>
internal static class MusicComposer
{
    /// <summary>Relaxed menu theme in F major, 100 beats a minute, 16 bars (38.4 s).</summary>
    public static float[] MenuTheme(int rate) => MenuTheme(rate, 0f);

    /// <summary>The menu theme with every note moved <paramref name="rotateBeats"/> later, wrapping round the loop.</summary>
    internal static float[] MenuTheme(int rate, float rotateBeats)
    {
        var song = new Song(rate, bpm: 100f, bars: 16, rotateBeats);
        // F, Dm, Bb, C: pad voicings kept close together so the chords glide into each other.
        int[][] chords = [[53, 57, 60], [53, 57, 62], [53, 58, 62], [52, 55, 60]];
        int[] roots = [41, 38, 46, 48];
        int[] arpPattern = [0, 1, 2, 12, 2, 1, 12, 2];
        string[] melody =
        [
            "A4:1 C5:1 F5:1.5 E5:0.5 D5:1.5 C5:0.5 A4:2 Bb4:1 D5:1 F5:1 D5:1 E5:1.5 D5:0.5 C5:2",
            "A5:1 G5:0.5 F5:0.5 C5:2 D5:1 E5:0.5 F5:0.5 A5:2 G5:1 F5:1 D5:1 Bb4:1 C5:1.5 D5:0.5 E5:2",
            "A4:1 C5:1 F5:1.5 E5:0.5 D5:1.5 C5:0.5 A4:2 Bb4:1 D5:1 F5:1 A5:1 G5:1 E5:1 C5:1 r:1",
        ];

        // The chord cycle repeats every four bars: each bar of it is played once and laid down four times.
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            int root = roots[bar];
            float[] everyCycle = [bar * 4f, bar * 4f + 16f, bar * 4f + 32f, bar * 4f + 48f];
            song.Part(4f, 0.7f, 1f, false, c =>
            {
                Instruments.Pad(c, 0, song.Seconds(4f) - 0.1f, chord, 0.12f, 1400f);
            }, everyCycle);
            song.Part(4f, 0.2f, 0.9f, false, c =>
            {
                Instruments.Bass(c, 0, song.Seconds(1.4f), root, 0.5f);
                Instruments.Bass(c, song.At(1.5f), song.Seconds(0.4f), root + 7, 0.35f);
                Instruments.Bass(c, song.At(2f), song.Seconds(1.8f), root + 12, 0.4f);
            }, everyCycle);
            song.Part(4f, 2.2f, 0.9f, false, c =>
            {
                for (int i = 0; i < 8; i++)
                {
                    int p = arpPattern[i];
                    int note = (p >= 12 ? chord[0] + 12 : chord[p]) + 12;
                    Instruments.Mallet(c, song.At(i * 0.5f), note, i % 2 == 0 ? 0.22f : 0.15f, 0.35f);
                }
            }, everyCycle);
        }
        for (int i = 0; i < melody.Length; i++)
        {
            string phrase = melody[i];
            song.Part(16f, 0.3f, 0.8f, true, c => song.Melody(c, 0f, phrase, (cv, s, len, n) => Instruments.Lead(cv, s, len, n, 0.3f, 0.5f, 2400f)), 16f + 16f * i);
        }
        // The first four bars only keep time; the drums come in with the tune.
        song.Part(4f, 0.4f, 0.8f, false, c =>
        {
            var rng = new NoiseSource(0xD2E0);
            Instruments.Kick(c, 0, 0.45f);
            for (int i = 0; i < 8; i++) Instruments.Shaker(c, ref rng, song.At(i * 0.5f), i % 2 == 1 ? 0.35f : 0.2f);
        }, 0f, 4f, 8f, 12f);
        song.Part(4f, 0.4f, 0.8f, false, c =>
        {
            var rng = new NoiseSource(0xD2E1);
            Instruments.Kick(c, 0, 0.7f);
            Instruments.Kick(c, song.At(2.5f), 0.45f);
            Instruments.Snare(c, ref rng, song.At(1f), 0.35f);
            Instruments.Snare(c, ref rng, song.At(3f), 0.35f);
            for (int i = 0; i < 8; i++) Instruments.Shaker(c, ref rng, song.At(i * 0.5f), i % 2 == 1 ? 0.35f : 0.2f);
        }, 16f, 20f, 24f, 28f, 32f, 36f, 40f, 44f, 48f, 52f, 56f, 60f);
        return song.Mix();
    }

    /// <summary>Driving in-game theme in A minor, 128 beats a minute, 16 bars (30 s).</summary>
    public static float[] GameTheme(int rate) => GameTheme(rate, 0f);

    /// <summary>The in-game theme with every note moved <paramref name="rotateBeats"/> later, wrapping round the loop.</summary>
    internal static float[] GameTheme(int rate, float rotateBeats)
    {
        var song = new Song(rate, bpm: 128f, bars: 16, rotateBeats);
        // Am, F, C, G.
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        int[] arpPattern = [0, 1, 2, 1];
        const string riffA = "A4:0.5 C5:0.5 E5:0.5 A5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:0.5 F5:0.75 E5:0.75 C5:0.5 A4:1 C5:1 "
            + "G5:0.5 E5:0.5 C5:0.5 E5:0.5 G5:1 A5:0.5 G5:0.5 D5:0.75 B4:0.75 G4:0.5 B4:1 D5:1";
        const string riffB = "E5:1 A5:0.5 B5:0.5 C6:1 B5:0.5 A5:0.5 A5:1.5 G5:0.5 F5:1 E5:1 "
            + "E5:0.5 G5:0.5 C6:1 B5:0.5 G5:0.5 E5:1 D5:1 G5:1 B5:1.5 r:0.5";

        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            int root = roots[bar];
            float[] everyCycle = [bar * 4f, bar * 4f + 16f, bar * 4f + 32f, bar * 4f + 48f];
            song.Part(4f, 0.7f, 1f, false, c =>
            {
                Instruments.Pad(c, 0, song.Seconds(4f) - 0.1f, chord, 0.09f, 2200f);
            }, everyCycle);
            song.Part(4f, 0.2f, 0.8f, false, c =>
            {
                for (int i = 0; i < 8; i++)
                    Instruments.Bass(c, song.At(i * 0.5f), song.Seconds(0.4f), root + (i % 2 == 1 ? 12 : 0), i % 2 == 0 ? 0.5f : 0.35f);
            }, everyCycle);
            // The sixteenth-note arpeggio joins with the tune, after the intro.
            song.Part(4f, 0.9f, 0.8f, false, c =>
            {
                for (int i = 0; i < 16; i++)
                    Instruments.Mallet(c, song.At(i * 0.25f), chord[arpPattern[i % 4]] + 24, i % 4 == 0 ? 0.14f : 0.09f, 0.12f);
            }, everyCycle[1..]);
        }
        song.Part(16f, 0.3f, 0.75f, true, c => song.Melody(c, 0f, riffA, (cv, s, len, n) => Instruments.Lead(cv, s, len, n, 0.28f, 0.25f, 4200f)), 16f, 48f);
        song.Part(16f, 0.3f, 0.75f, true, c => song.Melody(c, 0f, riffB, (cv, s, len, n) => Instruments.Lead(cv, s, len, n, 0.28f, 0.25f, 4200f)), 32f);
        // One bar of drums per kind: the intro has no backbeat snare, and a fill ends every fourth bar,
        // which also carries the loop back into its own start.
        for (int kind = 0; kind < 3; kind++)
        {
            bool backbeat = kind > 0, fill = kind == 2;
            uint seed = 0xD2E2u + (uint)kind;
            float[] at = kind switch
            {
                0 => [0f, 4f, 8f],
                1 => [16f, 20f, 24f, 32f, 36f, 40f, 48f, 52f, 56f],
                _ => [12f, 28f, 44f, 60f],
            };
            song.Part(4f, 0.4f, 0.85f, false, c =>
            {
                var rng = new NoiseSource(seed);
                for (int i = 0; i < 4; i++) Instruments.Kick(c, song.At(i), 0.8f);
                Instruments.Clap(c, ref rng, song.At(1f), 0.45f);
                Instruments.Clap(c, ref rng, song.At(3f), 0.45f);
                if (backbeat) Instruments.Snare(c, ref rng, song.At(3f), 0.3f);
                for (int i = 0; i < 16; i++)
                {
                    bool offbeat = i % 4 == 2;
                    Instruments.Hat(c, ref rng, song.At(i * 0.25f), offbeat ? 0.35f : 0.15f, offbeat ? 0.05f : 0.018f);
                }
                if (fill)
                    for (int i = 0; i < 4; i++) Instruments.Snare(c, ref rng, song.At(3f + i * 0.25f), 0.2f + i * 0.06f);
            }, at);
        }
        return song.Mix();
    }

    /// <summary>
    /// The grid a loop is written on. A part is a pattern of a few bars rendered once, ringing
    /// tail included, and laid down at each beat it is placed at; a placement near the end
    /// wraps round, so its tail sounds at the start of the loop. Identical bars are therefore
    /// computed once, and the parts are rendered in parallel and summed in a fixed order.
    /// </summary>
    private sealed class Song
    {
        private readonly List<PartPlan> _parts = new();

        private readonly float _rotate;

        public Song(int rate, float bpm, int bars, float rotateBeats)
        {
            Rate = rate;
            Bpm = bpm;
            Bars = bars;
            _rotate = rotateBeats;
            Length = (int)Math.Round(bars * 4 * 60.0 / bpm * rate);
        }

        public int Rate { get; }
        public float Bpm { get; }
        public int Bars { get; }
        public int Length { get; }

        public int At(float beat) => (int)Math.Round(beat * 60.0 / Bpm * Rate);
        public float Seconds(float beats) => beats * 60f / Bpm;

        /// <summary>
        /// Plans a part <paramref name="beats"/> long with room for its tail, mixed at
        /// <paramref name="gain"/> (through the echo when <paramref name="echoed"/>) at each of <paramref name="placements"/>.
        /// </summary>
        public void Part(float beats, float tailSeconds, float gain, bool echoed, Action<SoundCanvas> write, params float[] placements) =>
            _parts.Add(new PartPlan(At(beats) + (int)(tailSeconds * Rate), gain, echoed, write, placements));

        /// <summary>Writes a phrase of "Note:beats" tokens ("r" rests) from <paramref name="beat"/>; returns the beat after it.</summary>
        public float Melody(SoundCanvas c, float beat, string phrase, Action<SoundCanvas, int, float, float> play)
        {
            foreach (var token in phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                string name = token[..colon];
                float len = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                if (name != "r") play(c, At(beat), Seconds(len) * 0.92f, NoteNumber(name));
                beat += len;
            }
            return beat;
        }

        /// <summary>
        /// Renders every part (in parallel), then lays them down in the order they were planned;
        /// echoed parts get repeats a dotted quarter and a dotted half later, read round the loop.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float[] Mix()
        {
            var rendered = new float[_parts.Count][];
            Parallel.For(0, _parts.Count, i =>
            {
                var c = new SoundCanvas(Rate, _parts[i].Length, loop: false);
                _parts[i].Write(c);
                rendered[i] = c.Samples;
            });
            // The mix is cut into stretches worked on in parallel; every sample still sums its
            // parts in plan order, so threads cannot change the result.
            var master = new float[Length];
            var wet = new float[Length];
            int n = Length, chunks = Math.Min(16, Environment.ProcessorCount * 2), chunk = (n + chunks - 1) / chunks;
            Parallel.For(0, chunks, ci => Lay(rendered, master, wet, ci * chunk, Math.Min(n, (ci + 1) * chunk)));
            int d = At(1.5f);
            var peaks = new float[chunks];
            Parallel.For(0, chunks, ci =>
            {
                float p = 0f;
                for (int k = ci * chunk, end = Math.Min(n, (ci + 1) * chunk); k < end; k++)
                {
                    int a = k - d; if (a < 0) a += n;
                    int b = k - 2 * d; while (b < 0) b += n;
                    float v = master[k] + wet[k] + wet[a] * 0.3f + wet[b] * 0.12f;
                    master[k] = v;
                    p = MathF.Max(p, MathF.Abs(v));
                }
                peaks[ci] = p;
            });
            float peak = 0f;
            foreach (var p in peaks) peak = MathF.Max(peak, p);
            // A gentle saturation rounds off the drum peaks, so the mix can sit louder without clipping.
            if (peak > 0f)
            {
                float g = 1.4f / peak, norm = 0.8f / SoftClip(1.4f);
                Parallel.For(0, chunks, ci =>
                {
                    for (int k = ci * chunk, end = Math.Min(n, (ci + 1) * chunk); k < end; k++) master[k] = SoftClip(master[k] * g) * norm;
                });
            }
            return master;
        }

        /// <summary>Lays every placement of every part that overlaps [from, to) into the dry or echo bus.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Lay(float[][] rendered, float[] master, float[] wet, int from, int to)
        {
            int n = Length;
            for (int i = 0; i < _parts.Count; i++)
            {
                var plan = _parts[i];
                var target = plan.Echoed ? wet : master;
                var pattern = rendered[i];
                float gain = plan.Gain;
                foreach (float beat in plan.Placements)
                {
                    // A placement covers [at, at + length) and runs on past the end into the start.
                    int at = At(beat + _rotate) % n, len = pattern.Length;
                    int end = Math.Min(to, Math.Min(n, at + len));
                    for (int k = Math.Max(from, at); k < end; k++) target[k] += pattern[k - at] * gain;
                    end = Math.Min(to, at + len - n);
                    for (int k = from; k < end; k++) target[k] += pattern[k + n - at] * gain;
                }
            }
        }

        /// <summary>A cheap tanh-like curve: odd, smooth, reaching ±1 at ±3 and flat beyond.</summary>
        private static float SoftClip(float x)
        {
            if (x >= 3f) return 1f;
            if (x <= -3f) return -1f;
            float x2 = x * x;
            return x * (27f + x2) / (27f + 9f * x2);
        }

        private static float NoteNumber(string name)
        {
            int i = 0;
            int semis = char.ToUpperInvariant(name[i++]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
                _ => throw new FormatException($"Unknown note '{name}'."),
            };
            if (i < name.Length && name[i] == '#') { semis++; i++; }
            else if (i < name.Length && name[i] == 'b') { semis--; i++; }
            int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
            return (octave + 1) * 12 + semis;
        }

        private sealed record PartPlan(int Length, float Gain, bool Echoed, Action<SoundCanvas> Write, float[] Placements);
    }
}
