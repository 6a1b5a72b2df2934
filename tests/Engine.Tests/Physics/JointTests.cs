/*
 * Steps small headless worlds and measures how joints behave: hinge limits, motors, breaking and
 * loss of the connected body, then distance, fixed and wheel joints. Each scenario builds its own
 * host, so no simulation state carries over. PinnedBar supplies the hinged bar for the limit,
 * motor, break and lost-body scenarios, while ChainStretch reduces a solver setting to one number,
 * the widest hinge gap, so that two settings can be compared. Scenes are built first, then
 * stepped, and the measured positions, angles and speeds are checked against tolerances rather
 * than exact values.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>The solver lets a limit give by up to 2° before it corrects position.</summary>
    private const float SolverSlop = 2.5f;

    /// <summary>A 2 m bar whose left end is pinned at the origin, lying at <paramref name="rotation"/> degrees.</summary>
    private static (Rigidbody Bar, HingeJoint Hinge) PinnedBar(World w, float rotation, Rigidbody? to = null)
    {
        float r = MathHelper.ToRadians(rotation);
        // The centre lies half the bar's length from the origin along the bar's own direction, so
        // the local anchor (-1, 0) falls on the origin at any rotation. At 30° the centre is
        // (0.87, 0.5), and the anchor turned by 30° is (-0.87, -0.5), which cancels it.
        var go = w.CreateObject("Bar", new Vector3(MathF.Cos(r), MathF.Sin(r), 0f));
        go.Transform.LocalRotation = rotation;
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(2f, 0.2f));
        var bar = go.AddComponent<Rigidbody>();
        var hinge = go.AddComponent<HingeJoint>(h =>
        {
            h.Anchor = new Vector2(-1f, 0f);
            h.ConnectedBody = to;
        });
        return (bar, hinge);
    }

    [Theory]
    [InlineData(-30f, 45f, 0f, false)]
    [InlineData(-10f, 20f, 0f, false)]
    [InlineData(-30f, 45f, 30f, false)]
    [InlineData(-30f, 45f, 0f, true)]
    public void A_falling_bar_stops_at_its_hinge_limit_measured_from_the_rest_pose(float lower, float upper, float restRotation, bool onBody)
    {
        var host = Host();
        var w = host.World;
        Rigidbody? post = null;
        if (onBody)
        {
            // The post's right edge is at x = -0.4, clear of the bar's pinned end at 0, so the
            // hinge alone holds the bar and no contact props it up.
            var postGo = w.CreateObject("Post", new Vector3(-0.5f, 0f, 0f));
            postGo.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.2f, 0.2f));
            post = postGo.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Static);
        }
        var (bar, hinge) = PinnedBar(w, restRotation, post);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(lower, upper);
        // The peak is tracked as well as the final angle, since a bar that swung far past its
        // limit and was then pulled back would pass a check of the end state only.
        float maxAngle = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            maxAngle = Math.Max(maxAngle, hinge.JointAngle);
        }

        // Gravity turns the bar clockwise, which raises the joint angle to its upper limit.
        Assert.InRange(hinge.JointAngle, upper - SolverSlop, upper + SolverSlop);
        Assert.InRange(maxAngle, upper - SolverSlop, upper + SolverSlop + 1f);
        // The joint angle grows as the bar's rotation falls, and it counts from the pose the hinge
        // was made in. With a rest rotation of 30° and an upper limit of 45°, the bar must end
        // near 30 - 45 = -15°, not at -45°.
        Assert.InRange(bar.Rotation, restRotation - upper - SolverSlop, restRotation - upper + SolverSlop);
        Assert.InRange(Vector2.Distance(hinge.WorldAnchor, hinge.WorldConnectedAnchor), 0f, 0.01f);
    }

    [Theory]
    [InlineData(90f, 60f)]
    [InlineData(-90f, -60f)]
    public void A_hinge_motor_drives_the_joint_angle_to_the_limit_in_its_direction(float speed, float expected)
    {
        var host = Host();
        // Without gravity the motor is the only thing turning the bar, so the speed and the side
        // it ends on come from the motor.
        host.World.Physics.Gravity = Vector2.Zero;
        var (_, hinge) = PinnedBar(host.World, 0f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-60f, 60f);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(speed, 1000f);

        // At 90° per second the bar has turned about 27° by now, well short of the 60° limit, so
        // the speed is read while it turns freely. The further 1.5 s would carry it to about 162°,
        // so the limit must be what stops it.
        host.StepSeconds(0.3f);
        // Dividing by the requested speed gives about 1 for both directions, and a motor running
        // the wrong way gives a negative ratio that fails.
        Assert.InRange(hinge.JointSpeed / speed, 0.9f, 1.1f);
        host.StepSeconds(1.5f);
        Assert.InRange(hinge.JointAngle, expected - SolverSlop, expected + SolverSlop);
    }

    /// <summary>
    /// Returns the widest gap, in metres, seen between the two anchors of any hinge over 90 steps.
    /// Twelve links start in a horizontal row, the first pinned to the world at x = 0 because its
    /// connected body is null.
    /// </summary>
    private static float ChainStretch(int velocityIterations, int positionIterations)
    {
        var host = Host();
        var w = host.World;
        w.Physics.VelocityIterations = velocityIterations;
        w.Physics.PositionIterations = positionIterations;
        Rigidbody? previous = null;
        var hinges = new List<HingeJoint>();
        for (int i = 0; i < 12; i++)
        {
            var go = w.CreateObject($"Link{i}", new Vector3(i * 0.5f + 0.25f, 0f, 0f));
            go.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.1f));
            // The 40 to 1 mass ratio at the free end is what strains the solver. The index 11 is
            // the last link of the 12 in this loop, so the two numbers must change together.
            var rb = go.AddComponent<Rigidbody>(r => r.Mass = i == 11 ? 40f : 1f);
            // A copy made in each pass, so the lambda keeps this link's predecessor even though
            // previous is reassigned below.
            var prev = previous;
            hinges.Add(go.AddComponent<HingeJoint>(h => { h.Anchor = new Vector2(-0.25f, 0f); h.ConnectedBody = prev; }));
            previous = rb;
        }
        float worst = 0f;
        for (int s = 0; s < 90; s++)
        {
            host.Step();
            foreach (var h in hinges) worst = Math.Max(worst, Vector2.Distance(h.WorldAnchor, h.WorldConnectedAnchor));
        }
        // Confirms that the requested counts reached the solver settings; otherwise both runs
        // could use the same iterations and the comparison would mean nothing.
        Assert.Equal(velocityIterations, w.Physics.Iterations.VelocityIterations);
        Assert.Equal(positionIterations, w.Physics.Iterations.PositionIterations);
        return worst;
    }

    [Fact]
    public void More_solver_iterations_keep_a_heavy_chain_from_stretching()
    {
        float loose = ChainStretch(1, 1);
        float stiff = ChainStretch(30, 10);

        Assert.True(stiff < loose * 0.5f, $"stretch with 30/10 iterations {stiff} vs 1/1 {loose}");
    }

    private sealed class BreakListener : Component, IJointBreakHandler
    {
        /// <summary>
        /// A count rather than a flag, so a break reported twice fails the test too.
        /// </summary>
        public int Breaks;
        public void OnJointBreak(Joint joint) => Breaks++;
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void A_joint_loaded_past_its_break_force_lets_go_and_says_so(float breakForce, bool breaks)
    {
        var host = Host();
        var (bar, hinge) = PinnedBar(host.World, 0f);
        bar.Mass = 10f;
        hinge.BreakForce = breakForce;
        var listener = bar.GameObject.AddComponent<BreakListener>();

        host.StepSeconds(1f);

        Assert.Equal(breaks ? 1 : 0, listener.Breaks);
        Assert.Equal(!breaks, hinge.Enabled);
        // A pinned bar's centre stays 1 m from the origin and cannot sink below about y = -1, so a
        // height under -3 is reached only by a bar that has let go.
        Assert.Equal(breaks, bar.Position.Y < -3f);

        if (!breaks) return;
        hinge.Enabled = true;   // the same joint, with its rest pose, comes back
        Assert.True(hinge.IsActive);
    }

    [Fact]
    public void Losing_the_connected_body_leaves_the_joint_idle_instead_of_pinning_to_the_world()
    {
        var host = Host();
        var w = host.World;
        var postGo = w.CreateObject("Post", new Vector3(-0.5f, 0f, 0f));
        postGo.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.2f, 0.2f));
        var post = postGo.AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Static);
        var (bar, hinge) = PinnedBar(w, 0f, post);
        host.StepSeconds(0.5f);
        Assert.True(hinge.IsActive);
        // While pinned, the centre can differ in height by at most 2 m between any two moments, so
        // the drop of more than 3 m checked below proves the bar is free.
        float y = bar.Position.Y;

        w.Destroy(postGo);
        host.StepSeconds(1f);

        Assert.False(hinge.IsActive);
        Assert.True(bar.Position.Y < y - 3f, "the bar falls freely");

        hinge.ConnectedBody = null;   // tying it to the world is an explicit choice
        host.Step();
        Assert.True(hinge.IsActive);
    }

    [Theory]
    [InlineData(false, 2f, 2f)]
    [InlineData(true, 2f, 1.2f)]
    public void A_distance_joint_holds_its_length_or_only_caps_it(bool maxOnly, float length, float startDistance)
    {
        var host = Host();
        var w = host.World;
        // With no gravity, the sideways launch at 3 m/s and the joint alone shape the path. The
        // rope case starts at 1.2 m and drifts straight until it is 2 m out, after about 1.6 m of
        // travel or 0.53 s, so the cap is tested well within the 120 steps.
        w.Physics.Gravity = Vector2.Zero;
        var anchor = w.CreateObject("Anchor").AddComponent<Rigidbody>(rb => rb.BodyType = RigidbodyType.Static);
        var ball = Ball(w, "Ball", new Vector2(startDistance, 0f), 0.1f);
        var joint = ball.GameObject.AddComponent<DistanceJoint>(d =>
        {
            d.ConnectedBody = anchor;
            d.MaxDistanceOnly = maxOnly;
            d.Distance = length;
        });
        ball.Velocity = new Vector2(0f, 3f);

        float minD = float.MaxValue, maxD = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float d = ball.Position.Length();
            minD = Math.Min(minD, d);
            maxD = Math.Max(maxD, d);
        }

        Assert.True(maxD < length + 0.02f);
        if (maxOnly) Assert.True(minD < length - 0.3f, "a rope lets the ball come closer");
        else Assert.True(minD > length - 0.02f);
        Assert.False(joint.AutoConfigureDistance);
    }

    [Fact]
    public void A_fixed_joint_keeps_the_pose_and_a_wheel_joint_spins_its_wheel()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var chassis = DynamicBox(w, "Chassis", new Vector2(0f, 1.2f), new Vector2(2f, 0.4f), mass: 5f);
        var cargo = DynamicBox(w, "Cargo", new Vector2(0.5f, 1.7f), new Vector2(0.6f, 0.6f));
        cargo.GameObject.AddComponent<FixedJoint>(f => f.ConnectedBody = chassis);
        var wheel = Ball(w, "Wheel", new Vector2(0.8f, 0.5f), 0.5f);
        wheel.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial(1f);
        var axle = chassis.GameObject.AddComponent<WheelJoint>(j =>
        {
            j.ConnectedBody = wheel;
            // Measured from the chassis centre at (0, 1.2), this gives the world point (0.8, 0.5),
            // the wheel's own centre, so the axle starts without a gap.
            j.Anchor = new Vector2(0.8f, -0.7f);
            j.UseMotor = true;
            j.Motor = new JointMotor(-360f, 200f);
        });
        var rearWheel = Ball(w, "Rear", new Vector2(-0.8f, 0.5f), 0.5f);
        chassis.GameObject.AddComponent<WheelJoint>(j => { j.ConnectedBody = rearWheel; j.Anchor = new Vector2(-0.8f, -0.7f); });

        host.StepSeconds(2f);

        // One turn per second on a wheel of radius 0.5 rolls about 3.1 m each second, so 2 m in 2
        // s leaves room for getting up to speed.
        Assert.True(chassis.Position.X > 2f, $"a negative wheel speed drives right, chassis at {chassis.Position.X}");
        Assert.InRange(axle.JointSpeed, -370f, -300f);
        // The offset is taken in the chassis's own space, so driving and tilting drop out and only
        // slip in the fixed joint shows. It starts at (0.5, 1.7) - (0, 1.2) = (0.5, 0.5).
        var offset = chassis.Transform.InverseTransformPoint(new Vector3(cargo.Position, 0f));
        Assert.InRange(offset.X, 0.48f, 0.52f);
        Assert.InRange(offset.Y, 0.48f, 0.52f);
    }
}
