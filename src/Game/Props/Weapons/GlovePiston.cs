using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Drives the glove out of its box and back along the box's right axis, over and over: a quick
/// punch, a short hold, a slow return, then a wait. The glove is a kinematic body, so what it
/// meets is struck, and its contact begins the glove's punch.
/// </summary>
public sealed class GlovePiston : Component
{
    public const float OutSeconds = 0.12f, HoldSeconds = 0.25f, BackSeconds = 0.6f;
    /// <summary>The glove's resting place ahead of the box's centre, clear of the box.</summary>
    public const float Home = 0.82f;

    public Rigidbody? glove;
    public float reach = 1.5f;
    /// <summary>Seconds from one punch to the next.</summary>
    public float period = 2.5f;
    /// <summary>Where in its cycle the glove starts, 0 to 1, so two gloves need not punch together.</summary>
    public float phase;
    public Transform? arm;

    private float t;

    public float Extension { get; private set; }

    protected override void Start() => t = phase * period;

    protected override void FixedUpdate()
    {
        if (glove == null || glove.IsDestroyed) return;
        t = (t + Clock.FixedDeltaTime) % period;
        float e;
        if (t < OutSeconds) e = t / OutSeconds;
        else if (t < OutSeconds + HoldSeconds) e = 1f;
        else if (t < OutSeconds + HoldSeconds + BackSeconds) e = 1f - (t - OutSeconds - HoldSeconds) / BackSeconds;
        else e = 0f;
        Extension = e;
        var home = Transform.Position2;
        glove.MovePosition(home + Transform.Right * (Home + reach * e));
        if (arm != null)
        {
            arm.LocalPosition = new Vector3(0.45f + (Home - 0.45f + reach * e) * 0.5f, 0f, 0f);
            var s = arm.LocalScale;
            arm.LocalScale = new Vector3(MathF.Max(0.05f, Home - 0.45f + reach * e), s.Y, s.Z);
        }
    }
}
