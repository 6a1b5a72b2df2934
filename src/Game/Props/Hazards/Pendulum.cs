using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A swinging blade or weight: four one-second quarters, each easing in or out, so the swing is
/// fastest through the middle and turns at ±45° (with the default speed). A kinematic body is
/// turned by the solver, so what it hits is pushed as by a moving thing.
/// </summary>
public sealed class Pendulum : Component
{
    public float timer;
    public float speed = 1.5f;
    public int phase;

    private Rigidbody? _body;
    private float _angle;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _angle = Transform.Rotation;
    }

    /// <summary>Degrees to turn this step, for the phase and the time into it.</summary>
    public static float StepAngle(int phase, float timer, float speed) => phase switch
    {
        0 => speed * (1f - timer),
        1 => -speed * timer,
        2 => -speed * (1f - timer),
        _ => speed * timer,
    };

    protected override void FixedUpdate()
    {
        timer += Clock.FixedDeltaTime;
        if (timer > 1f)
        {
            phase = (phase + 1) % 4;
            timer = 0f;
        }
        _angle += StepAngle(phase, timer, speed);
        if (_body != null && !_body.IsDestroyed && _body.BodyType == RigidbodyType.Kinematic && _body.Simulated)
            _body.MoveRotation(_angle);
        else
            Transform.Rotation = _angle;
    }
}
