/*
 * Tests what the player sets before a launch: the Dismount start pose, and the arrow that aims the
 * running jump. Dismount builds a posed figure on level ground, and ChangePose then steps it
 * through the nine layouts. Arrow builds the animated runner and shows its arrow, which the tests
 * turn left or right while stepping the world. Both helpers set the game mode and the level before
 * they build the figure, and step once before returning. The last test needs neither; it listens
 * to the runner's animation events and checks their order.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The Dismount start poses and the aiming arrow of the running stickman.</summary>
[Collection(RagdollCollection.Name)]
public sealed class PoseAndArrowTests
{
    private static (RagdollWorld W, RecordingLevel Level, PoseHandler Poses) Dismount(int selectedObject = 0)
    {
        var w = new RagdollWorld();
        w.Data.GameMode = 3;
        w.Data.SelectedObject = selectedObject;
        var level = w.AddLevel(jumped: false);
        // The start point and the ground share the height 2, and the figure is created at the
        // origin. A pose that ignored the start point would therefore end up visibly elsewhere.
        level.StartPoint = new Vector3(10f, 2f, 0f);
        w.Ground(top: 2f);
        var man = w.Stickman(StickmanKind.Dismount, Vector3.Zero);
        w.Host.Step();
        return (w, level, man.GetComponent<PoseHandler>()!);
    }

    [Fact]
    public void Poses_wrap_round_at_both_ends_and_only_later_layouts_zoom()
    {
        var (w, level, poses) = Dismount();
        Assert.Equal(9, poses.totalNumberOfPose);
        Assert.Equal(0, poses.CurrentPose);
        // One layout has already been made while the figure started. It is not counted as a
        // change, so there is no zoom yet.
        Assert.False(poses.firstTime);
        Assert.Equal(0, level.Count(nameof(IRagdollTime.ZoomInOutShort)));

        poses.ChangePose(-1);
        // Poses run from 0 to 8, so one back from 0 gives 8, and one on from 8 gives 0 again.
        Assert.Equal(8, poses.CurrentPose);
        // The body that takes the launch force depends on the pose: in pose 8 it is the one on the
        // handler's own object, in pose 0 the main body part.
        Assert.Same(poses.GetComponent<Rigidbody>(), poses.PartToAddForce);
        poses.ChangePose(1);
        Assert.Equal(0, poses.CurrentPose);
        Assert.Same(poses.characterScript!.bodyParts.main!.GetComponent<Rigidbody>(), poses.PartToAddForce);
        Assert.Equal(2, level.Count(nameof(IRagdollTime.ZoomInOutShort)));
    }

    [Fact]
    public void A_pose_lays_the_figure_out_at_the_start_point()
    {
        var (w, _, poses) = Dismount();
        var content = RagdollContent.Default;
        for (int i = 0; i < content.Poses.Length; i++)
        {
            // Pose 0 is laid out by the start-up, so only later rounds move on, one pose each.
            if (i > 0) poses.ChangePose(1);
            var pose = content.Poses[i];
            // mainBody holds two things: X and Y are an offset from the start point, and Z is the
            // rotation. With the start at (10, 2), an offset of (1, 0.5) puts the figure at (11,
            // 2.5).
            Assert.True(Vector3.Distance(new Vector3(10f + pose.mainBody.X, 2f + pose.mainBody.Y, 0f), poses.Transform.Position) < 1e-4f, pose.name);
            Assert.Equal(pose.mainBody.Z, poses.Transform.Rotation, 3);
            var parts = poses.characterScript!.bodyParts;
            Assert.Equal(pose.legLowerClose.Z, parts.legLowerClose!.Transform.LocalRotation, 3);
            Assert.Equal(pose.headAngle.Z, parts.head!.Transform.LocalRotation, 3);
            // The arrow sits on the part that will take the force, so it has to move whenever that
            // part changes.
            Assert.True(Vector3.Distance(poses.PartToAddForce!.Transform.Position, poses.arrow!.Transform.Position) < 1e-4f);

            // Every pose rests on the start point, none of it below (the physics learns of the pose at its next step).
            w.Host.Step();
            float lowest = float.MaxValue;
            foreach (var c in poses.GameObject.GetComponentsInChildren<Collider>()) lowest = MathF.Min(lowest, c.Bounds.Min.Y);
            // The ground's top is at 2, so the lowest collider edge may sink 0.015 into it or
            // hover 0.08 above it.
            Assert.True(lowest >= 2f - 0.015f && lowest <= 2.08f, $"pose {pose.name} rests with its lowest point at {lowest}");
        }
    }

    [Fact]
    public void With_an_object_selected_the_launch_goes_to_the_hips_whatever_the_pose()
    {
        var (_, _, poses) = Dismount(selectedObject: 1);
        var hips = poses.characterScript!.bodyParts.bodyLower!.GetComponent<Rigidbody>();
        // Nine rounds visit each pose once. Without a selected object the target would change
        // between poses; here it has to stay the hips.
        for (int i = 0; i < 9; i++)
        {
            Assert.Same(hips, poses.PartToAddForce);
            poses.ChangePose(1);
        }
    }

    [Fact]
    public void The_Dismount_figure_waits_still_in_its_pose_until_the_launch_frees_it()
    {
        var (w, _, poses) = Dismount();
        poses.ChangePose(3);
        var head = poses.characterScript!.bodyParts.head!.Transform.Position;
        w.Host.StepSeconds(1f);
        // Exact equality is meant: the waiting figure may not drift at all during the second.
        Assert.Equal(head, poses.characterScript.bodyParts.head.Transform.Position);

        // The reset is permitted first and then carried out. Afterwards no body is kinematic, so
        // gravity can move the figure.
        poses.characterScript.TurnCanResetLimitsOn();
        poses.characterScript.ResetJointLimits();
        w.Host.StepSeconds(0.5f);
        Assert.All(poses.characterScript.allRigidbodies, rb => Assert.False(rb.IsKinematic));
        Assert.NotEqual(head, poses.characterScript.bodyParts.head.Transform.Position);
    }

    /// <summary>
    /// The mode and the tutorial flag are set before the runner is built, because the arrow's
    /// limits depend on them. The arrow is switched on only after the first step.
    /// </summary>
    private static (RagdollWorld W, RecordingLevel Level, RotateArrow Arrow) Arrow(bool tutorial, int mode)
    {
        var w = new RagdollWorld();
        w.Data.GameMode = mode;
        var level = w.AddLevel(jumped: false);
        level.isTutorial = tutorial;
        var runner = AnimatedStickmanBuilder.Build(w.World).GetComponent<StickmanAnimatedScript>()!;
        w.Host.Step();
        runner.directionArrow!.GameObject.SetActive(true);
        return (w, level, runner.directionArrow);
    }

    [Theory]
    [InlineData(1, 100f)]
    [InlineData(-1, -25f)]
    public void The_arrow_never_leaves_its_limits(int direction, float end)
    {
        var (w, _, arrow) = Arrow(tutorial: false, mode: 1);
        // Left raises the angle and right lowers it, both starting from 0.
        if (direction > 0) arrow.RotateLeft(); else arrow.RotateRight();
        float last = 0f;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            Assert.InRange(arrow.ZValue, -25f, 100f);
            // The angle may pause but not turn back, so passing the limit and returning would fail
            // as well.
            Assert.True(direction > 0 ? arrow.ZValue >= last : arrow.ZValue <= last);
            last = arrow.ZValue;
        }
        // The arrow must stop exactly on the limit, not merely close to it, and the drawn rotation
        // must agree with the value.
        Assert.Equal(end, arrow.ZValue);
        Assert.Equal(end, arrow.Transform.Rotation, 3);
        arrow.StopRotation();
        w.Host.Step(10);
        Assert.Equal(end, arrow.ZValue);
    }

    [Fact]
    public void Showing_the_arrow_again_starts_it_level()
    {
        var (w, _, arrow) = Arrow(tutorial: false, mode: 2);
        arrow.RotateLeft();
        w.Host.Step(20);
        arrow.GameObject.SetActive(false);
        arrow.GameObject.SetActive(true);
        // Hiding the arrow in mid-turn must clear the direction as well as the angle, or it would
        // go on turning when shown again.
        Assert.Equal(0f, arrow.ZValue);
        Assert.Equal(0, arrow.rotateDirection);
    }

    [Theory]
    [InlineData(1, 40f)]
    [InlineData(2, 15f)]
    public void In_a_tutorial_the_arrow_ends_the_direction_lesson_at_its_top(int mode, float top)
    {
        var (w, level, arrow) = Arrow(tutorial: true, mode: mode);
        // The lesson narrows the range: 0 to 40 in mode 1 and 0 to 15 in mode 2, instead of -25 to
        // 100.
        Assert.Equal(top, arrow.maxLimit);
        Assert.Equal(0f, arrow.minLimit);
        arrow.RotateLeft();
        // On reaching the top the arrow disables itself, and that is what ends the wait. The ten
        // further steps below show that the end of the lesson is not reported again.
        Assert.True(w.Host.StepUntil(() => !arrow.Enabled, 2f));
        Assert.True(arrow.ZValue > top - 1f);
        Assert.Equal(1, level.Count(nameof(IRagdollLevel.DirectionTutorialEnd)));
        w.Host.Step(10);
        Assert.Equal(1, level.Count(nameof(IRagdollLevel.DirectionTutorialEnd)));
    }

    [Fact]
    public void The_run_raises_aim_start_then_jump_point_then_aim_end()
    {
        var w = new RagdollWorld();
        var root = AnimatedStickmanBuilder.Build(w.World);
        var animator = root.GetComponent<Animator>()!;
        var events = new List<string>();
        // The listener is attached before the first step, so no early event is missed, and the
        // list keeps the events in the order they were raised.
        animator.OnEvent = events.Add;
        w.Host.Step();
        StickmanAnimatedScript.SetRun(animator, 1);
        // The start position is read before the run's first step, so the distance checked below
        // covers the whole run.
        float startX = root.Transform.FindDeep("main")!.Position.X;
        w.Host.StepSeconds(2f);
        Assert.Equal(new[] { "aim-start", "jump-point", "aim-end" }, events);
        Assert.True(root.Transform.FindDeep("main")!.Position.X > startX + 3f, "the runner covers ground");

        // The list is emptied so that the second kind of run is judged alone; it must raise the
        // same three events in the same order.
        events.Clear();
        StickmanAnimatedScript.SetRun(animator, 2);
        w.Host.StepSeconds(2f);
        Assert.Equal(new[] { "aim-start", "jump-point", "aim-end" }, events);
    }
}
