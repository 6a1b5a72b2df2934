using System.Runtime.CompilerServices;

namespace Ragbones.Game;

/// <summary>Buttons, rewards and the short stings of the menus and result panels.</summary>
internal static class InterfaceSounds
{
    private static float Hz(float midi) => Oscillator.MidiToHz(midi);

    /// <summary>A tight click: a tick of noise and a short pip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ButtonClick(int rate)
    {
        var c = new SoundCanvas(rate, 0.08f);
        var rng = new NoiseSource(0xC11C);
        Sfx.Noise(c, ref rng, 0f, 0.01f, Sfx.Color.White, FilterMode.BandPass, 4500f, 4500f, 1.5f, 0.0001f, 0.0015f, 0.8f);
        Sfx.Tone(c, 0f, 0.06f, Waveform.Sine, 1500f, 1300f, 0.0005f, 0.012f, 0.7f);
        return c.Finish(0.7f);
    }

    /// <summary>The big play button: a soft pop with a rising chirp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PlayButton(int rate)
    {
        var c = new SoundCanvas(rate, 0.3f);
        Sfx.Thump(c, 0f, 300f, 120f, 0.03f, 0.025f, 0.7f);
        Sfx.Tone(c, 0.015f, 0.22f, Waveform.Triangle, 500f, 1400f, 0.005f, 0.08f, 0.6f);
        Sfx.Tone(c, 0.015f, 0.22f, Waveform.Sine, 1000f, 2800f, 0.005f, 0.06f, 0.25f);
        return c.Finish(0.75f);
    }

    /// <summary>A short upward blip for choosing something.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Select(int rate)
    {
        var c = new SoundCanvas(rate, 0.16f);
        Sfx.Tone(c, 0f, 0.06f, Waveform.Square, Hz(81), Hz(81), 0.002f, 0.04f, 0.35f, duty: 0.25f);
        Sfx.Tone(c, 0.055f, 0.1f, Waveform.Square, Hz(88), Hz(88), 0.002f, 0.05f, 0.35f, duty: 0.25f);
        return c.Finish(0.7f);
    }

    /// <summary>A quick rising sparkle for picking something up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PickUp(int rate)
    {
        var c = new SoundCanvas(rate, 0.3f);
        float[] notes = [76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
            Sfx.Tone(c, i * 0.04f, 0.14f, Waveform.Triangle, Hz(notes[i]), Hz(notes[i]), 0.002f, 0.05f, 0.6f);
        return c.Finish(0.75f);
    }

    /// <summary>A coin: two bright notes, the second ringing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coin(int rate)
    {
        var c = new SoundCanvas(rate, 0.5f);
        Sfx.Tone(c, 0f, 0.085f, Waveform.Square, Hz(83), Hz(83), 0.001f, 0.2f, 0.3f, duty: 0.5f);
        Sfx.Tone(c, 0.08f, 0.42f, Waveform.Square, Hz(88), Hz(88), 0.001f, 0.14f, 0.3f, duty: 0.5f);
        Sfx.Tone(c, 0.08f, 0.42f, Waveform.Sine, Hz(100), Hz(100), 0.001f, 0.08f, 0.15f);
        return c.Finish(0.7f);
    }

    /// <summary>Cash register: a mechanical clack, then a ringing bell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Cash(int rate)
    {
        var c = new SoundCanvas(rate, 1.0f);
        var rng = new NoiseSource(0xCA54);
        Sfx.Noise(c, ref rng, 0f, 0.05f, Sfx.Color.White, FilterMode.BandPass, 1800f, 1200f, 1.4f, 0.0003f, 0.01f, 1f);
        Sfx.Partials(c, 0.01f, [(520f, 0.4f, 0.03f), (1290f, 0.3f, 0.02f)], 0.8f);
        Sfx.Noise(c, ref rng, 0.07f, 0.04f, Sfx.Color.White, FilterMode.BandPass, 2400f, 1600f, 1.4f, 0.0003f, 0.008f, 0.7f);
        // The bell: partials of a small struck bell, the "ching".
        Sfx.Partials(c, 0.1f, [(2093f, 0.5f, 0.35f), (2637f, 0.45f, 0.3f), (4186f, 0.25f, 0.2f), (5652f, 0.15f, 0.12f), (3136f, 0.3f, 0.28f)], 0.8f);
        return c.Finish(0.8f);
    }

    /// <summary>Not enough money: two low buzzes, the second lower.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] OutOfCash(int rate)
    {
        var c = new SoundCanvas(rate, 0.5f);
        Sfx.Tone(c, 0f, 0.16f, Waveform.Square, 220f, 210f, 0.003f, 0.3f, 0.4f, 30f, 0.02f);
        Sfx.Tone(c, 0.2f, 0.26f, Waveform.Square, 165f, 150f, 0.003f, 0.3f, 0.4f, 30f, 0.02f);
        var lowered = new SoundCanvas(rate, 0.5f);
        lowered.MixFrom(c, 1f);
        // Take the edge off the squares so the buzz is firm, not shrill.
        var lp = new StateVariableFilter(rate, 1800f, 0.7f);
        for (int i = 0; i < c.Length; i++) c.Samples[i] = lp.LowPass(lowered.Samples[i]);
        return c.Finish(0.7f);
    }

    /// <summary>A launch: an airy whoosh rising with a springy sweep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Jump(int rate)
    {
        var c = new SoundCanvas(rate, 0.4f);
        var rng = new NoiseSource(0x1A4F);
        Sfx.Noise(c, ref rng, 0f, 0.35f, Sfx.Color.White, FilterMode.BandPass, 400f, 2400f, 1.8f, 0.06f, 0.12f, 1.0f);
        Sfx.Tone(c, 0f, 0.2f, Waveform.Sine, 220f, 660f, 0.005f, 0.08f, 0.5f);
        return c.Finish(0.75f);
    }

    /// <summary>A record scratch: noise dragged back and forth through a moving band.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scratch(int rate)
    {
        var c = new SoundCanvas(rate, 0.45f);
        var rng = new NoiseSource(0x5C7A);
        var svf = new StateVariableFilter(rate, 1000f, 3f);
        int n = c.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            // Two strokes, forward then back, each a rise and fall of the playback speed.
            float stroke = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.4f) * 2f);
            if ((k & 7) == 0) svf.Set(500f + 2500f * MathF.Abs(stroke), 3f);
            float saw = Wave.Saw(t * (90f + 260f * MathF.Abs(stroke)), 0.01f) * 0.3f;
            float y = svf.BandPass(rng.White() + saw);
            c.Add(k, y * MathF.Abs(stroke) * Envelope.AttackDecay(t, 0.01f, 0.5f));
        }
        return c.Finish(0.7f);
    }

    /// <summary>The menu opening: a swell of air with a chord shimmering in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MenuStart(int rate)
    {
        var c = new SoundCanvas(rate, 1.0f);
        var rng = new NoiseSource(0x3E2A);
        Sfx.Noise(c, ref rng, 0f, 0.6f, Sfx.Color.Pink, FilterMode.BandPass, 300f, 3000f, 1.2f, 0.4f, 0.15f, 0.8f);
        foreach (float m in (float[])[72, 76, 79, 84])
            Sfx.Tone(c, 0.35f, 0.6f, Waveform.Triangle, Hz(m), Hz(m), 0.05f, 0.25f, 0.25f, 5f, 0.004f);
        return c.Finish(0.75f);
    }

    /// <summary>The studio logo: three bell notes falling into place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Logo(int rate)
    {
        var c = new SoundCanvas(rate, 1.6f);
        float[] notes = [79, 84, 91];
        for (int i = 0; i < notes.Length; i++)
            Bell(c, i * 0.18f, Hz(notes[i]), 0.5f, i == notes.Length - 1 ? 0.9f : 0.45f);
        return c.Finish(0.8f);
    }

    /// <summary>A sting of notes; each entry is (start in beats, length in beats, note).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Sting(int rate, float bpm, ReadOnlySpan<(float At, float Len, float Note)> notes, Waveform lead, float seconds, float bassNote)
    {
        var c = new SoundCanvas(rate, seconds);
        float beat = 60f / bpm;
        foreach (var (at, len, note) in notes)
        {
            float f = Hz(note);
            Sfx.Tone(c, at * beat, len * beat + 0.15f, lead, f, f, 0.004f, len * beat * 0.8f + 0.05f, 0.35f, 5.5f, len > 1f ? 0.006f : 0f, duty: 0.35f);
            Sfx.Tone(c, at * beat, len * beat + 0.15f, Waveform.Triangle, f * 2f, f * 2f, 0.004f, len * beat * 0.5f + 0.03f, 0.12f);
        }
        if (bassNote > 0f)
        {
            float last = 0f;
            foreach (var n in notes) last = MathF.Max(last, n.At);
            Sfx.Tone(c, last * beat, seconds - last * beat, Waveform.Triangle, Hz(bassNote), Hz(bassNote), 0.01f, 0.5f, 0.4f);
        }
        return c.Finish(0.8f);
    }

    /// <summary>The sad trombone of a failed level: sliding down, the last note wobbling out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelFail(int rate)
    {
        // Three short notes of 0.42 s, then the last held 0.9 s and released over 0.3 s.
        var c = new SoundCanvas(rate, 2.5f);
        float[] notes = [67, 66, 65];
        var lp = new StateVariableFilter(rate, 1200f, 1.1f);
        var osc = new Oscillator(Waveform.Saw, rate);
        int n = c.Length;
        for (int k = 0; k < n; k++)
        {
            float t = k * c.Dt;
            int idx = Math.Min(3, (int)(t / 0.42f));
            float local = t - idx * 0.42f;
            float note = idx < 3 ? notes[idx] : 64f;
            float f = Hz(note);
            // The last note droops a little and wobbles.
            if (idx == 3) f *= (1f - 0.03f * MathF.Min(1f, local / 0.8f)) * (1f + 0.025f * MathF.Sin(MathF.Tau * 6f * local));
            float env = idx < 3 ? Envelope.Adsr(local, 0.03f, 0.1f, 0.8f, 0.05f, 0.34f) : Envelope.Adsr(local, 0.03f, 0.2f, 0.8f, 0.3f, 0.6f + 0.3f);
            if ((k & 15) == 0) lp.Set(500f + 1200f * env, 1.1f);
            c.Add(k, lp.LowPass(osc.Next(f)) * env);
        }
        return c.Finish(0.75f);
    }

    /// <summary>A bright struck bell with a soft attack: for chimes and logos.</summary>
    public static void Bell(SoundCanvas c, float at, float f, float decay, float gain) =>
        Sfx.Partials(c, at, [(f, 1f, decay), (f * 2.0f, 0.5f, decay * 0.6f), (f * 2.76f, 0.35f, decay * 0.4f), (f * 5.4f, 0.2f, decay * 0.2f)], gain, 0.002f);

    /// <summary>Sparkling chime arpeggio for finishing a lesson.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TutorialComplete(int rate)
    {
        var c = new SoundCanvas(rate, 1.6f);
        float[] notes = [79, 83, 86, 91, 95];
        for (int i = 0; i < notes.Length; i++)
            Bell(c, i * 0.08f, Hz(notes[i]), 0.45f, 0.45f);
        Bell(c, 0.45f, Hz(91), 0.7f, 0.4f);
        Bell(c, 0.45f, Hz(86), 0.7f, 0.3f);
        return c.Finish(0.8f);
    }
}
