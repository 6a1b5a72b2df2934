/*
 * Checks that PoseSource places an interpolating body, and whatever is parented to it, between its
 * last two physics poses, and at the stepped pose once interpolation is off.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Desktop.Tests;

public class PoseSourceTests
{
    [Fact]
    public void ABodyThatInterpolatesIsDrawnBetweenItsLastTwoSteps()
    {
        var world = new World();
        var host = new HeadlessHost(world, frameTime: 1f / 60f);
        var ball = world.CreateObject("Ball", new Vector3(0f, 10f, 0f));
        // Without gravity the ball keeps its height of 10 and its speed of 6, which the bounds
        // below rely on.
        var body = ball.AddComponent<Rigidbody>(b => { b.Interpolation = true; b.GravityScale = 0f; b.Velocity = new Vector2(6f, 0f); });
        ball.AddComponent<CircleCollider>(c => c.Radius = 0.5f);
        var child = world.CreateObject("Badge", new Vector3(0f, 1f, 0f), ball.Transform);
        var poses = new PoseSource();

        host.Step(10);
        // Half a physics step of time: the body is drawn half-way from its last stepped pose.
        host.FrameTime = 0.5f / 60f;
        host.Step();
        float stepped = ball.Transform.Position.X;
        float drawn = poses.WorldMatrix(ball.Transform).Translation.X;
        Assert.InRange(world.Clock.Interpolation, 0.4f, 0.6f);
        Assert.Equal(body.InterpolatedPosition.X, drawn, 4);
        // One step at 6 units a second covers 0.1, so the drawn pose lies less than that behind.
        Assert.True(drawn < stepped && drawn > stepped - 6f / 60f, $"drawn at {drawn}, stepped at {stepped}");
        // A child rides along with the same shift.
        Assert.Equal(drawn, poses.WorldMatrix(child.Transform).Translation.X, 4);
        // The ball's height of 10 plus the child's local offset of 1.
        Assert.Equal(11f, poses.WorldMatrix(child.Transform).Translation.Y, 3);

        body.Interpolation = false;
        Assert.Equal(stepped, poses.WorldMatrix(ball.Transform).Translation.X, 5);
    }
}
