namespace Ragbones.Game;

/// <summary>A running oscillator: keeps its phase so frequency can glide without clicks.</summary>
internal struct Oscillator
{
    private readonly float _invRate;
    private float _phase;

    public Oscillator(Waveform form, int sampleRate, float phase = 0f)
    {
        Form = form;
        _invRate = 1f / sampleRate;
        _phase = phase;
        Duty = 0.5f;
    }

    public Waveform Form { get; }

    /// <summary>Share of each cycle a square spends high; narrow pulses sound thinner and brighter.</summary>
    public float Duty { get; set; }

    /// <summary>Next sample at <paramref name="frequency"/> Hz.</summary>
    public float Next(float frequency)
    {
        float step = frequency * _invRate;
        float v = Form == Waveform.Square ? Wave.Square(_phase, step, Duty) : Wave.Of(Form, _phase, step);
        _phase += step;
        if (_phase >= 1f) _phase -= MathF.Floor(_phase);
        return v;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
