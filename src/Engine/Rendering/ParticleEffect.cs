using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

public enum ParticleShape
{
    /// <summary>From the origin in every direction.</summary>
    Point,
    /// <summary>From a random point of a disc, outwards.</summary>
    Circle,
    /// <summary>From the origin along the object's up direction, spread by <see cref="ParticleEffect.ConeAngle"/> to each side.</summary>
    Cone,
}

/// <summary>Where particles live once emitted: moving with the object (Local) or left behind in the world.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>A number of particles emitted at a time into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Position and velocity are in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public Color StartColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small particle system. Particles come from a fixed pool (no allocation while it runs),
/// are moved in Update on scaled time (unless <see cref="UseUnscaledTime"/>), and are drawn
/// with <see cref="Sprite"/> by the host. Random draws go through the world's generator, so a
/// seeded world emits the same particles. Play, Stop and Clear reach child effects too.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    /// <summary>Gravity a modifier of 1 gives, in world units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    // Most effects of a figure never fire (blood, dust and smoke on every part), so the pool is
    // made on the first emission rather than with the effect.
    private Particle[] _particles = [];
    private int _capacity = 100;
    private int _live;
    private float _emitDebt;
    private float _time;
    private bool _playing;

    // ---- settings ----

    /// <summary>Pool size: at most this many particles live at once; new ones are dropped when full.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _capacity) return;
            _capacity = value;
            if (_particles.Length > 0) Array.Resize(ref _particles, value);
            if (_live > value) _live = value;
        }
    }

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Length of one emission cycle in seconds; a non-looping effect emits for one cycle.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 0.1f;
    public float StartSizeMax { get; set; } = 0.1f;
    public float StartRotationMin { get; set; }
    public float StartRotationMax { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour a particle fades to over its life; none keeps <see cref="StartColor"/>.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Share of <see cref="Gravity"/> that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Radius of the Circle shape.</summary>
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half angle of the Cone shape, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public Sprite? Sprite { get; set; }
    public float SimulationSpeed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    // ---- state ----

    /// <summary>Playing from Play until Stop, or until a non-looping cycle has ended and its particles have died.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting => _playing && (Looping || _time < Duration);
    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => _playing || _live > 0;
    public int LiveCount => _live;
    /// <summary>Seconds since Play (within the cycle for looping effects).</summary>
    public float Time => _time;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _live);

    private protected override bool HasContent => _live > 0;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Simulate(dt * SimulationSpeed);
    }

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        if (!_playing)
        {
            _playing = true;
            _time = 0f;
            _emitDebt = 0f;
            _burstCursor = -1f;
        }
        if (withChildren) ForChildren(Op.Play);
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        if (clear) _live = 0;
        if (withChildren) ForChildren(clear ? Op.StopClear : Op.Stop);
    }

    /// <summary>Removes every live particle; a playing effect keeps playing.</summary>
    public void Clear(bool withChildren = true)
    {
        _live = 0;
        if (withChildren) ForChildren(Op.Clear);
    }

    /// <summary>
    /// Makes the particle pool now rather than at the first emission, for an effect whose first
    /// burst comes mid-flight (blood on an impact). Particles and their behaviour are unchanged.
    /// </summary>
    public void ReservePool()
    {
        if (_particles.Length != _capacity) Array.Resize(ref _particles, _capacity);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (this effect only).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        ReservePool();
        for (int i = 0; i < count && _live < _capacity; i++) Spawn();
    }

    private enum Op { Play, Stop, StopClear, Clear }

    private void ForChildren(Op op)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], op);
    }

    private static void Visit(Transform t, Op op)
    {
        var effect = t.GameObject.GetComponent<ParticleEffect>();
        if (effect != null)
        {
            switch (op)
            {
                case Op.Play: effect.Play(false); break;
                case Op.Stop: effect.Stop(false); break;
                case Op.StopClear: effect.Stop(false, clear: true); break;
                case Op.Clear: effect.Clear(false); break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], op);
    }

    // ---- simulation ----

    /// <summary>Cycle time up to which bursts have fired; below zero at the start of a cycle so bursts at 0 fire.</summary>
    private float _burstCursor = -1f;

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages, moves and emits particles.</summary>
    public void Simulate(float dt)
    {
        if (float.IsNaN(dt) || dt <= 0f) return;
        Age(dt);
        if (!_playing) return;

        float duration = Math.Max(1e-3f, Duration);
        if (Looping)
        {
            float remaining = dt;
            while (remaining > 0f && _playing)
            {
                float end = _time + remaining;
                if (end < duration)
                {
                    EmitSpan(_time, end);
                    _time = end;
                    break;
                }
                EmitSpan(_time, duration);
                remaining = end - duration;
                _time = 0f;
                _burstCursor = -1f;
            }
        }
        else
        {
            if (_time < duration) EmitSpan(_time, Math.Min(_time + dt, duration));
            _time += dt;
            if (_time >= duration && _live == 0) _playing = false;
        }
    }

    private void EmitSpan(float from, float to)
    {
        _emitDebt += EmissionRate * (to - from);
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        for (int i = 0; i < Bursts.Count; i++)
        {
            float at = Math.Max(0f, Bursts[i].Time);
            if (at > _burstCursor && at <= to) Emit(Bursts[i].Count);
        }
        _burstCursor = to;
    }

    private void Age(float dt)
    {
        // An idle effect has nothing to age: no turn of its frame to look up, no gravity to turn.
        if (_live == 0) return;
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector2.Zero)
        {
            // Gravity pulls down in the world, so in a turned object's frame it is turned back.
            float r = -MathHelper.ToRadians(Transform.Rotation);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            gravity = new Vector2(c * gravity.X - s * gravity.Y, s * gravity.X + c * gravity.Y);
        }
        int i = 0;
        while (i < _live)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_live];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += new Vector3(p.Velocity * dt, 0f);
            i++;
        }
    }

    private void Spawn()
    {
        var rnd = World.Random;
        Vector2 offset = Vector2.Zero;
        float angle; // degrees from local +x
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                angle = rnd.Range(0f, 360f);
                float dist = ShapeRadius * MathF.Sqrt(rnd.Value);
                float a = MathHelper.ToRadians(angle);
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * dist;
                break;
            }
            case ParticleShape.Cone:
                angle = 90f + rnd.Range(-ConeAngle, ConeAngle);
                break;
            default:
                angle = rnd.Range(0f, 360f);
                break;
        }
        float speed = rnd.Range(StartSpeedMin, StartSpeedMax);
        float rad = MathHelper.ToRadians(angle);
        var velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed;
        var position = new Vector3(offset, 0f);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, Transform.WorldMatrix);
            velocity = Transform.TransformDirection(velocity);
        }
        _particles[_live++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = Math.Max(1e-3f, rnd.Range(StartLifetimeMin, StartLifetimeMax)),
            StartSize = rnd.Range(StartSizeMin, StartSizeMax),
            Rotation = rnd.Range(StartRotationMin, StartRotationMax),
            StartColor = StartColor,
        };
    }

    // ---- what the host draws ----

    public Color GetColor(in Particle p) => EndColor is Color end ? Color.Lerp(p.StartColor, end, p.NormalizedAge) : p.StartColor;

    public float GetSize(in Particle p) => p.StartSize * MathHelper.Lerp(1f, EndSizeMultiplier, p.NormalizedAge);

    public Vector3 GetWorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.WorldMatrix);

    public override BoundingBox Bounds
    {
        get
        {
            if (_live == 0) { var o = Transform.Position; return new BoundingBox(o, o); }
            var first = GetWorldPosition(_particles[0]);
            Vector3 min = first, max = first;
            for (int i = 0; i < _live; i++)
            {
                var p = GetWorldPosition(_particles[i]);
                float h = GetSize(_particles[i]) * 0.5f;
                var e = new Vector3(h, h, 0f);
                min = Vector3.Min(min, p - e);
                max = Vector3.Max(max, p + e);
            }
            return new BoundingBox(min, max);
        }
    }
}
