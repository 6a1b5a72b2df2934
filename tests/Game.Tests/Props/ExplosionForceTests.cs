using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class ExplosionForceTests
{
    // Mass 1 and no gravity: the velocity after one step is the impulse the blast gave.
    private static Vector2 VelocityAfterBlast(Vector2 body, Vector2 blast, float force, float radius, float upwards)
    {
        var host = new HeadlessHost(new World(3));
        var rb = host.World.CreateObject("body", new Vector3(body, 0f)).AddComponent<Rigidbody>(b =>
        {
            b.GravityScale = 0f;
            b.Mass = 1f;
        });
        host.Step();
        Explosion.AddExplosionForce(rb, force, blast, radius, upwards, ForceMode.Impulse);
        host.Step();
        return rb.Velocity;
    }

    public static TheoryData<Vector2, float, Vector2> Cases => new()
    {
        // body (blast at the origin, force 50, radius 2; kept below the physics speed cap of 120 m/s), upward modifier, expected velocity
        // Halfway out: half the force along a direction as long as the radius.
        { new Vector2(1f, 0f), 0f, new Vector2(50f, 0f) },
        { new Vector2(0f, -1.5f), 0f, new Vector2(0f, -25f) },
        // At or beyond the radius nothing moves.
        { new Vector2(2f, 0f), 0f, Vector2.Zero },
        { new Vector2(0f, 7f), 0f, Vector2.Zero },
        // With an upward modifier the direction is tilted up and normalised: (1, 1)/sqrt 2 at half force.
        { new Vector2(1f, 0f), 1f, new Vector2(25f / MathF.Sqrt(2f), 25f / MathF.Sqrt(2f)) },
        // Dead centre: no direction away, so it lifts (the bare formula divides by zero here).
        { Vector2.Zero, 0f, new Vector2(0f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_push_falls_off_from_full_at_the_centre_to_nothing_at_the_radius(Vector2 body, float upwards, Vector2 expected)
    {
        var v = VelocityAfterBlast(body, Vector2.Zero, 50f, 2f, upwards);
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v}");
        Assert.Equal(expected.X, v.X, 2);
        Assert.Equal(expected.Y, v.Y, 2);
    }
}
