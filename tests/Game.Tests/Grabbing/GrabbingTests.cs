/*
 * Plays grabs from launch to release in a headless stage and checks the joints, bodies, colliders,
 * buttons and camera that a grab changes. A usual test opens the ropes yard, launches the figure,
 * steps until the level reports a hold, then releases and looks at the same objects again. Where
 * timing matters, some tests call the trigger handlers themselves or move the figure's bodies into
 * place. The stage root is static state shared by tests, so it has to be set before a play is
 * opened.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// The hands on ropes and hooks, played in the ropes yard: real launches that the probe found,
/// the release button, the rope's return, the hook's roll and stop.
/// </summary>
public sealed class GrabbingTests
{
    /// <summary>Catches the rope half a second after the jump.</summary>
    public static readonly ProbeLaunch RopeLaunch = new(0.7f, 30f);
    /// <summary>Catches the rope, lets go 0.6 s after the jump and takes the hook's handle.</summary>
    public static readonly ProbeLaunch HookLaunch = new(0.8f, 40f, ReleaseAt: 0.6f);
    /// <summary>Under the rope and the hook: nothing to catch.</summary>
    public static readonly ProbeLaunch LowLaunch = new(0.5f, 10f);

    /// <summary>
    /// A stage folder beside the test binaries, which keeps these tests apart from the game's own
    /// stage list.
    /// </summary>
    public static string YardRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Yards", "ropes");

    /// <summary>
    /// Opens the yard with the root already switched, since the play reads its stage while it is
    /// being built. The caller owns the result and must dispose it.
    /// </summary>
    private static LevelPlay Yard()
    {
        StageLibrary.UseRoot(YardRoot);
        var play = new LevelPlay(GameModes.Parkour, 1);
        Assert.True(play.Opened);
        return play;
    }

    /// <summary>
    /// Sorts the two hands by their isOtherHand flag, because the order of the component search
    /// says nothing about which hand takes the rope. Inactive objects are searched too.
    /// </summary>
    private static (Attach First, Attach Second) Hands(LevelPlay play)
    {
        var hands = play.Level.jumpCharacter!.GetComponentsInChildren<Attach>(true);
        Assert.Equal(2, hands.Length);
        return hands[0].isOtherHand ? (hands[1], hands[0]) : (hands[0], hands[1]);
    }

    private static NewRope Rope(LevelPlay play) => play.Level.rope!.GetComponent<NewRope>()!;

    /// <summary>
    /// The collider on the rope's middle point is the one a hand touches to grab; it is resized
    /// while the rope is held and restored afterwards.
    /// </summary>
    private static BoxCollider GrabCollider(NewRope rope) => rope.middlePoint!.GetComponent<BoxCollider>()!;

    /// <summary>
    /// The common start of the rope tests: a launch, up to 3 s of waiting for the catch, then half
    /// a second for the swing to develop. The caller disposes the play.
    /// </summary>
    private static LevelPlay HangingOnTheRope()
    {
        var play = Yard();
        Assert.True(play.Run.Launch(RopeLaunch));
        Assert.True(play.StepUntil(() => play.Level.attachedToRope, 3f), "the launch never caught the rope");
        play.StepSeconds(0.5f);
        return play;
    }

    [Fact]
    public void A_probed_launch_catches_the_rope_and_hangs_heavy_from_its_anchor_hand_in_hand()
    {
        using var play = HangingOnTheRope();
        var (first, second) = Hands(play);
        var rope = Rope(play);
        Assert.True(first.isRope);
        Assert.True(rope.ropeGrabbed);
        // The rope follows the very hand that took it; the joint checks below then follow the
        // chain from rope to first hand to second hand.
        Assert.Same(first.GameObject, rope.targetTOFollow);
        Assert.True(first.distanceJoint!.Enabled);
        Assert.Same(rope.GetComponent<Rigidbody>(), first.distanceJoint.ConnectedBody);
        // The second hand holds the first hand, not the rope.
        Assert.True(second.isOtherHand);
        Assert.True(second.jointToAttachToRope!.Enabled);
        Assert.Same(first.rb, second.jointToAttachToRope.ConnectedBody);
        // The body is heavier while it hangs; the release test checks that the scale goes back to
        // 1.
        Assert.Equal(Attach.RopeGravityScale, play.Level.temp_rb!.GravityScale);
        Assert.True(play.Level.grabbedRopeOrHook);
        Assert.True(LevelPlay.Shown(play.Ui.releaseButton));
        Assert.True(LevelPlay.Shown(play.Ui.rotateLeft?.GameObject));
        Assert.Contains(play.World.Audio.History, p => p.Clip == "grabRopeSound");
        var camera = play.Level.cameraController!;
        Assert.NotNull(camera.checkPoint);
        Assert.Contains(camera.checkPoint, camera.targets);
        // The rest check waits while the figure hangs, however still it is.
        play.StepSeconds(3f);
        // Three more seconds of hanging must not be taken for a figure that has come to rest.
        Assert.False(play.Data.GameOver);
        // The line bends at the hand: its middle point is the grab point, where the hand is.
        Assert.Equal(rope.middlePoint!.Transform.LocalPosition, rope.line!.GetPosition(1));
        // The hand is held by a joint and may lag a little behind the grab point, so a gap of up
        // to 0.3 is allowed.
        Assert.True(Vector2.Distance(rope.middlePoint.Transform.Position2, first.Transform.Position2) < 0.3f);
    }

    /// <summary>The probe's launch that catches the rope, swings out and back, and flies to the flag when let go late in the swing.</summary>
    public static readonly ProbeLaunch SwingLaunch = new(0.8f, 25f, ReleaseAt: 2.5f);

    [Fact]
    public void A_probed_launch_swings_on_the_rope_and_reaches_the_flag_when_released_on_time_and_never_while_it_hangs_on()
    {
        StageLibrary.UseRoot(YardRoot);
        try
        {
            // Filled from a first play that only measures the catch. The two probe runs further
            // down play the launch from the start again.
            float grabbedAfter;
            using (var play = new LevelPlay(GameModes.Parkour, 1))
            {
                Assert.True(play.Run.Launch(SwingLaunch));
                float jumped = play.Run.GameSeconds;
                Assert.True(play.StepUntil(() => play.Level.attachedToRope, 3f));
                // With the release set at 2.5 s, the catch has to come within 1.5 s of the jump
                // for the figure to swing for more than a second.
                grabbedAfter = play.Run.GameSeconds - jumped;
            }
            // The root is set again because the first play has been disposed in between, and the
            // probe runs must still find the yard.
            StageLibrary.UseRoot(YardRoot);
            // A whole second and more on the rope before the release: the win is the swing's.
            Assert.True(SwingLaunch.ReleaseAt - grabbedAfter > 1f, $"caught {grabbedAfter:0.00} s after the jump");
            var released = StageProbe.Run(GameModes.Parkour, 1, SwingLaunch);
            Assert.True(released.Won, released.ToString());
            // A stage won after a grab counts toward the use-hook achievement; hanging on wins nothing and counts nothing.
            Assert.Equal(1, GameData.Instance.UseHookAchiev);
            // The same launch with a release time of 0 never lets go, so the only difference
            // between winning and timing out is the release.
            var held = StageProbe.Run(GameModes.Parkour, 1, SwingLaunch with { ReleaseAt = 0f });
            Assert.False(held.Won, held.ToString());
            Assert.Equal(ProbeResult.TimedOut, held.Result);
            // Zero and not the earlier 1: the second probe does not carry on the profile of the
            // first.
            Assert.Equal(0, GameData.Instance.UseHookAchiev);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the yard would stay the stage root for
            // whichever test comes next.
            StageLibrary.UseRoot(null);
        }
    }

    [Fact]
    public void Release_frees_the_figure_at_once_with_its_weight_back_and_the_rope_returns_over_a_second()
    {
        using var play = HangingOnTheRope();
        var (first, second) = Hands(play);
        var rope = Rope(play);
        var main = play.Level.temp_rb!;
        // Goes through the button the player presses. No frame is stepped before the checks that
        // follow, so the release must take full effect inside the click.
        play.Ui.releaseButton!.GetComponent<Button>()!.Click();
        Assert.False(play.Level.attachedToRope);
        Assert.False(first.distanceJoint!.Enabled);
        Assert.False(first.jointToAttachToRope!.Enabled);
        Assert.False(second.jointToAttachToRope!.Enabled);
        Assert.Equal(1f, main.GravityScale);
        // Taken before the step, so a lower value after one frame shows that gravity acts on the
        // body again.
        float vy = main.Velocity.Y;
        play.Step();
        Assert.True(main.Velocity.Y < vy, "the released figure does not fall");

        // The grab collider's size as built, for a rope 6 long; the return has to bring it back
        // here.
        var built = new Vector2(NewRope.ColliderWidth, 6f);
        var grab = GrabCollider(rope);
        var end = rope.endtPoint!.GetComponent<BoxCollider>()!;
        // At 0.6 s the return is under way and the end collider is still between sizes. Another
        // 0.5 s makes 1.1 s, just past the one second the return takes.
        play.StepSeconds(0.6f);
        Assert.True(rope.Returning);
        Assert.NotEqual(rope.endPointColliderSize, end.Size);
        play.StepSeconds(0.5f);
        Assert.False(rope.Returning);
        Assert.Equal(rope.endPointColliderSize, end.Size);
        Assert.Equal(built.X, grab.Size.X, 3);
        // The height is compared to one decimal and the width to three.
        Assert.Equal(built.Y, grab.Size.Y, 1);
        Assert.Equal(rope.origPosition.X, rope.middlePoint!.Transform.Position.X, 2);
    }

    [Fact]
    public void No_hand_takes_hold_while_one_holds_nor_within_the_regrab_delay_and_a_regrab_outlives_the_return()
    {
        using var play = HangingOnTheRope();
        var (first, second) = Hands(play);
        var rope = Rope(play);
        var grab = GrabCollider(rope);
        // The handler is called directly, as if the second hand had touched the rope, because a
        // real contact could not be timed this exactly.
        second.OnTriggerEnter(grab);
        Assert.False(second.isRope);

        play.Ui.ReleaseHand();
        play.StepSeconds(0.5f);
        // Half a second after letting go is still inside the regrab delay, so the touch must be
        // ignored.
        first.OnTriggerEnter(grab);
        Assert.False(first.isRope);
        Assert.False(play.Level.attachedToRope);

        // 0.85 s after the release, while the rope still swings back.
        play.StepSeconds(0.35f);
        // Guards the premise: the regrab only means something while the return is still running.
        Assert.True(rope.Returning);
        first.OnTriggerEnter(grab);
        Assert.True(first.isRope);
        Assert.True(rope.ropeGrabbed);
        // Kept to show that the interrupted return no longer writes to the collider. After another
        // 0.4 s, 1.25 s since the release, the return would have ended and reset the size.
        var held = grab.Size;
        play.StepSeconds(0.4f);
        Assert.True(rope.ropeGrabbed);
        Assert.False(rope.Returning);
        Assert.Equal(held, grab.Size);
        Assert.Same(first.GameObject, rope.targetTOFollow);
    }

    [Fact]
    public void A_hand_whose_arm_came_off_keeps_its_hold_when_the_other_lets_go()
    {
        using var play = HangingOnTheRope();
        var (first, second) = Hands(play);
        // What a segment coming off does to every hand under it.
        first.Enabled = false;
        // The release passes over the disabled first hand, so its joint stays on, while the second
        // hand is freed as usual.
        play.Ui.ReleaseHand();
        Assert.True(first.distanceJoint!.Enabled);
        Assert.False(second.jointToAttachToRope!.Enabled);
    }

    [Fact]
    public void A_grip_taken_by_contact_pins_hand_and_body_and_release_frees_both_with_no_hook_touched()
    {
        using var play = Yard();
        Assert.True(play.Run.Launch(LowLaunch));
        // A few frames of flight give the hand a velocity from which its next position can be
        // predicted.
        play.Step(3);
        var (hand, _) = Hands(play);
        // Placed where the hand will be one frame from now, its position plus velocity times frame
        // time, so the contact comes from the physics and not from a call.
        var bar = play.World.CreateObject("bar", new Vector3(hand.Transform.Position2 + hand.rb!.Velocity * StageRun.FrameTime, 0f));
        // The tag makes a plain box something to grip; no rope or hook is involved.
        bar.Tag = "attach";
        bar.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.6f, 0.6f));
        Assert.True(play.StepUntil(() => play.Level.attachedToRope, 0.5f));
        // A grip by contact also pins the body through this joint, so the release has one more
        // thing to undo than on the rope.
        var body = play.Level.characterScript!.joint_rightToAttach!;
        Assert.True(body.Enabled);
        Assert.True(LevelPlay.Shown(play.Ui.releaseButton));
        var hook = play.Level.hook!.GetComponent<HookScript>()!;

        play.Ui.ReleaseHand();
        Assert.False(body.Enabled);
        foreach (var h in play.Level.jumpCharacter!.GetComponentsInChildren<Attach>(true))
            Assert.False(h.jointToAttachToRope!.Enabled);
        // The hook was never held, so letting go of the bar must not stop it.
        Assert.False(hook.Stopped);
    }

    [Fact]
    public void The_hook_takes_both_hands_rolls_once_sent_and_stops_at_the_end_of_its_line()
    {
        using var play = Yard();
        var hook = play.Level.hook!.GetComponent<HookScript>()!;
        var handle = hook.hookHandle!;
        Assert.True(play.Run.Launch(HookLaunch));
        float jumped = play.Run.GameSeconds;
        Assert.True(play.StepUntil(() => play.Level.attachedToRope, 3f), "the launch never caught the rope");
        // The test carries out the launch's timed release itself, stepping until 0.6 s after the
        // jump. The hold awaited next is therefore a new one, on the hook.
        play.StepUntil(() => play.Run.GameSeconds - jumped >= HookLaunch.ReleaseAt, 3f);
        play.Ui.ReleaseHand();
        Assert.True(play.StepUntil(() => play.Level.attachedToRope, 4f), "the launch never caught the hook");
        var hands = play.Level.jumpCharacter!.GetComponentsInChildren<Attach>(true);
        foreach (var h in hands)
        {
            Assert.True(h.jointToAttachToRope!.Enabled);
            // Both hands are joined to the handle itself, unlike on the rope, where the second
            // hand holds the first.
            Assert.Same(handle, h.jointToAttachToRope.ConnectedBody);
        }
        Assert.True(hook.canMoveHook);
        // Taking the handle sends the wheel rolling as a dynamic body; reaching the end makes it
        // static again.
        Assert.Equal(RigidbodyType.Dynamic, hook.hookWheel!.BodyType);
        // With its collider off, the handle cannot be touched and taken a second time.
        Assert.False(handle.GetComponent<Collider>()!.Enabled);
        Assert.True(play.Level.grabbedRopeOrHook);
        // Eight seconds is only the limit for the wait; the steps end as soon as the wheel stops.
        Assert.True(play.StepUntil(() => hook.Stopped, 8f), "the wheel never reached the end of its line");
        Assert.Equal(RigidbodyType.Static, hook.hookWheel.BodyType);
        Assert.False(hook.canMoveHook);
        // Sent once: a second hand in the trigger does nothing more.
        hook.MoveHook();
        Assert.Equal(RigidbodyType.Static, hook.hookWheel.BodyType);
    }

    [Fact]
    public void A_hold_beyond_the_ropes_end_gives_every_piece_a_length_above_nothing()
    {
        var host = new HeadlessHost(new World(1));
        var rope = RopeBuilder.Build(host.World, "rope", null, 3f).GetComponent<NewRope>()!;
        host.Step();
        // The rope is 3 long and the hand 3.4 below its start, so what is left under the hand
        // would come to about -0.4 without the lower bound.
        var hand = host.World.CreateObject("hand", new Vector3(0.1f, -3.4f, 0f));
        rope.GrabRope(hand);
        Assert.True(rope.endtPoint!.Distance >= NewRope.MinPieceLength);
        Assert.True(rope.endtPoint.GetComponent<BoxCollider>()!.Size.Y >= NewRope.MinPieceLength);
        Assert.True(GrabCollider(rope).Size.Y > 0f);
        // A few frames of physics would spread a bad length into the positions as NaN, which is
        // what the last check looks for.
        host.Step(10);
        Assert.False(float.IsNaN(rope.endtPoint.Transform.Position.Y));
    }

    [Fact]
    public void Random_grabs_and_releases_stay_whole_and_every_release_frees_the_figure_at_once()
    {
        // A seeded sample; tools/LevelProbe --grab-sweep 500 runs the full sweep.
        var sweep = GrabSweep.Run(40, seed: 7);
        // No grab may be missed, or the remaining counts would be zero without having tested
        // anything.
        Assert.Equal(0, sweep.Missed);
        Assert.Equal(0, sweep.NaNs);
        Assert.Equal(0, sweep.Stretched);
        Assert.True(sweep.WorstStretch <= GrabSweep.StretchLimit, sweep.ToString());
        Assert.Equal(0, sweep.StuckReleases);
    }

    [Fact]
    public void The_first_real_grab_teaches_the_swing_and_then_the_release_while_the_figure_still_hangs()
    {
        // The yard is opened by hand here, not through Yard, because the profile must have the
        // swing lesson unlearned before the stage starts.
        StageLibrary.UseRoot(YardRoot);
        using var play = new LevelPlay(GameModes.Parkour, 1, profile: d => d.TutorialSwing = 0);
        var ui = play.Ui;
        Assert.True(play.Run.Launch(RopeLaunch));
        Assert.True(play.StepUntil(() => play.Level.attachedToRope, 3f));
        // The lesson does not appear in the moment of the catch but a little later, within the 0.2
        // s stepped below.
        Assert.False(LevelPlay.Shown(ui.panel_tutorialSwing));
        play.StepSeconds(0.2f);
        Assert.True(LevelPlay.Shown(ui.panel_tutorialSwing));
        // Game time stands still while the lesson is shown, so the figure keeps its place on the
        // rope.
        Assert.Equal(0f, play.World.Clock.TimeScale);

        // The swing key presses the lesson's button, which ends the lesson.
        play.World.Input.PressKey(Keys.Right);
        // The key is held for one whole frame so that the press is seen, and let go before the
        // next so that it does not go on swinging the figure.
        play.Step();
        play.World.Input.ReleaseKey(Keys.Right);
        play.Step();
        Assert.False(LevelPlay.Shown(ui.panel_tutorialSwing));
        Assert.Equal(1, play.Data.TutorialSwing);
        Assert.True(play.World.Clock.TimeScale > 0f);

        // The second lesson waits for its own delay after the first; 0.2 s more leaves room for
        // whole frames.
        play.StepSeconds(UIController.RopeReleaseLessonDelay + 0.2f);
        Assert.True(play.Level.attachedToRope);
        Assert.True(LevelPlay.Shown(ui.panel_tutorialReleaseRope));
        // A single press of Space both closes the lesson and lets go of the rope, as the checks
        // below confirm.
        play.World.Input.PressKey(Keys.Space);
        play.Step();
        play.World.Input.ReleaseKey(Keys.Space);
        Assert.False(LevelPlay.Shown(ui.panel_tutorialReleaseRope));
        Assert.False(play.Level.attachedToRope);
        var camera = play.Level.cameraController!;
        // The camera follows the check point only during the hold and must drop it on release.
        Assert.DoesNotContain(camera.checkPoint, camera.targets);
    }

    [Fact]
    public void Left_and_Right_swing_on_the_rope_and_Space_lets_go()
    {
        using var play = HangingOnTheRope();
        var ui = play.Ui;
        var input = play.World.Input;
        input.PressKey(Keys.Left);
        // Input is read once a frame, so each press or release needs a step before its effect can
        // be checked.
        play.Step();
        Assert.True(ui.onRopeConstantForce);
        // The sign carries the direction: negative for Left, positive for Right.
        Assert.True(ui.ropeSwingForce < 0);
        input.ReleaseKey(Keys.Left);
        play.Step();
        Assert.False(ui.onRopeConstantForce);
        input.PressKey(Keys.Right);
        play.Step();
        Assert.True(ui.ropeSwingForce > 0);
        input.ReleaseKey(Keys.Right);
        // Right goes up and Space goes down in the same frame; afterwards both the hold and the
        // swinging force must be gone.
        input.PressKey(Keys.Space);
        play.Step();
        Assert.False(play.Level.attachedToRope);
        Assert.False(ui.onRopeConstantForce);
        Assert.False(LevelPlay.Shown(ui.releaseButton));
    }

    [Fact]
    public void A_rope_that_has_swung_back_is_caught_again_by_a_hand_flying_into_it()
    {
        // Puts the game data in memory before anything is built that may read it, so the test
        // leaves no saved profile behind.
        GameData.UseStore(new InMemoryKeyValueStore());
        var host = new HeadlessHost(new World(3), StageRun.FrameTime);
        var stage = host.World.CreateObject("stage", new Vector3(0f, 10f, 0f));
        // The rope hangs from the stage object at height 10 and is 5 long.
        var rope = RopeBuilder.Build(host.World, "rope", stage.Transform, 5f).GetComponent<NewRope>()!;
        var figure = StickmanBuilder.BuildRagdoll(host.World, StickmanKind.Player);
        var cs = figure.GetComponent<CharacterScript>()!;
        cs.ReadyCharacter(null);
        var hand = cs.bodyParts.armLowerClose!.GetComponentInChildren<Attach>(true)!;
        // Moves the whole figure by the offset that brings this hand to (0, 7), 3 below the rope's
        // start and well within its length, so the two frames that follow are enough to catch it.
        figure.Transform.Position += new Vector3(new Vector2(0f, 7f) - hand.Transform.Position2, 0f);
        host.Step(2);
        Assert.True(rope.ropeGrabbed);
        host.Step(30);
        GrabbingHands.LetGo(cs);
        // Fallen clear, the rope hanging straight again and the regrab delay over.
        host.Step(90);
        Assert.False(rope.Returning);
        Assert.False(rope.ropeGrabbed);
        var bodies = figure.GetComponentsInChildren<Rigidbody>(true);
        // The starting place for the second catch, 1.5 to the left of the rope and 3 below its
        // start.
        var at = rope.Transform.Position2 + new Vector2(-1.5f, -3f);
        var shift = at - hand.Transform.Position2;
        // All bodies get the same shift and velocity, so the pose is kept and the joints are not
        // strained. At speed 8 the hand covers the 1.5 to the rope in about 0.19 s.
        foreach (var b in bodies) { b.Position += shift; b.Velocity = new Vector2(8f, 0f); b.AngularVelocity = 0f; }
        Assert.True(StepUntil(host, () => rope.ropeGrabbed, 30), "the swung-back rope was not caught again");
    }

    /// <summary>
    /// Looks at the condition before each step and once more at the end, so success on the last
    /// frame counts and a condition already met costs no step. It may be asked twice in the same
    /// state and should change nothing.
    /// </summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) host.Step();
        return done();
    }

    /// <summary>
    /// A stage whose ropePosition names a bare point, ropeSpot at (13, 9), instead of a rope
    /// object. It places no hook.
    /// </summary>
    private const string MarkerStage = """
        {
          "format": 1, "mode": "parkour", "stage": 1, "name": "Marker", "endPoint": "flag", "ropePosition": "ropeSpot",
          "objects": [
            { "prefab": "block", "name": "runway", "position": [-2.5, 0], "params": { "width": 19, "height": 12 } },
            { "prefab": "block", "name": "far", "position": [40, 0], "params": { "width": 20, "height": 12 } },
            { "prefab": "point", "name": "ropeSpot", "position": [13, 9] },
            { "prefab": "flag", "name": "flag", "position": [40, 0] }
          ]
        }
        """;

    [Fact]
    public void The_scenes_rope_hangs_at_a_plain_marker_and_is_caught_there()
    {
        // Declared before the play and so disposed after it, which keeps the stage available for
        // as long as the play may need it.
        using var stages = new TestStages().Add(GameModes.Parkour, 1, MarkerStage);
        using var play = new LevelPlay(GameModes.Parkour, 1, stages);
        Assert.True(play.Opened);
        var rope = Rope(play);
        Assert.True(rope.GameObject.ActiveInHierarchy);
        // The scene's own rope has been moved exactly onto the marker, while the unused hook stays
        // switched off.
        Assert.Equal(new Vector2(13f, 9f), rope.Transform.Position2);
        Assert.False(play.Level.hook!.ActiveSelf);
        Assert.True(play.Run.Launch(LowLaunch));
        play.Step(3);
        var (hand, _) = Hands(play);
        var bodies = play.Level.jumpCharacter!.GetComponentsInChildren<Rigidbody>(true);
        // Brings the hand to 1.5 left of the rope and 2 below its start; as the whole figure moves
        // along, its flight into the rope is a natural contact.
        var shift = rope.Transform.Position2 + new Vector2(-1.5f, -2f) - hand.Transform.Position2;
        foreach (var b in bodies) { b.Position += shift; b.Velocity = new Vector2(8f, 0f); b.AngularVelocity = 0f; }
        Assert.True(play.StepUntil(() => play.Level.attachedToRope, 0.5f), "the scene's rope at the marker was not caught");
        Assert.True(rope.ropeGrabbed);
    }
}
