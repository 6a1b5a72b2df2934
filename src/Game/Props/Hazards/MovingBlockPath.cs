using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Drives a kinematic block back and forth between its start and an offset from it, easing at
/// both ends, so what stands on it is carried rather than knocked.
/// </summary>
public sealed class MovingBlockPath : Component
{
    /// <summary>How far the far end lies from the start, in metres.</summary>
    public Vector2 travel = new(0f, 3f);
    /// <summary>Seconds for the way there and back.</summary>
    public float period = 4f;

    private Rigidbody? _body;
    private Vector2 _start;
    private float _time;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _start = Transform.Position2;
    }

    /// <summary>Where the block is <paramref name="time"/> seconds into its trip.</summary>
    public static Vector2 At(Vector2 start, Vector2 travel, float period, float time) =>
        start + travel * (0.5f - 0.5f * MathF.Cos(MathHelper.TwoPi * time / MathF.Max(period, 0.01f)));

    protected override void FixedUpdate()
    {
        if (_body == null || _body.IsDestroyed) return;
        _time += Clock.FixedDeltaTime;
        _body.MovePosition(At(_start, travel, period, _time));
    }
}
