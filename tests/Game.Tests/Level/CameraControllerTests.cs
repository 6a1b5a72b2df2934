/*
 * Checks how the level camera picks its targets, frames them, plays the intro and then follows,
 * using a small world built by hand and, in the last test, a real mode scene. The constructor
 * builds a headless world with one camera and its controller. Tests then place bare points as
 * character, goal or checkpoint, call the controller directly, and step the world when time must
 * pass. The game mode is set on the shared GameData.Instance and has to be in place before
 * StartCamera, whose target choice depends on it.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class CameraControllerTests
{
    private readonly HeadlessHost host = new();
    private readonly CameraController cc;
    private readonly Camera camera;

    public CameraControllerTests()
    {
        // xUnit builds this class anew for each test case, so the store, world and camera below
        // are set up again before every one.
        GameData.UseStore(new InMemoryKeyValueStore());
        var go = host.World.CreateObject("Main Camera", new Vector3(0f, 0f, -10f));
        // A fixed field of view and an aspect of 2 keep the expected distances independent of any
        // window size.
        camera = go.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.AspectOverride = 2f; });
        cc = go.AddComponent<CameraController>();
        host.Step();
    }

    /// <summary>
    /// Points lie in the plane z = 0 while the camera starts at z = -10, so distance from the plane
    /// is simply the negated camera Z.
    /// </summary>
    private Transform Point(string name, float x, float y, bool active = true) =>
        host.World.CreateObject(name, new Vector3(x, y, 0f), active: active).Transform;

    [Theory]
    [InlineData(10f, 4f, 16.45f)]   // height decides: max(7.93, 16.45)
    [InlineData(60f, 4f, 27.74f)]   // width decides: (60 + 10) × 0.5 ÷ tan 51.6°
    public void Framing_stands_back_far_enough_for_the_box(float w, float h, float expected)
    {
        cc.targets.Add(Point("a", 0f, 0f));
        cc.targets.Add(Point("b", w, h));
        var p = cc.GetTargetPositions();
        Assert.Equal(w / 2f, p.X, 3);
        Assert.Equal(h / 2f, p.Y, 3);
        // The camera stands on the negative side of the plane, hence the minus. For the 60 wide
        // box, 70 × 0.5 = 35, and 35 ÷ 1.262 gives 27.74, more than the height needs.
        Assert.Equal(-expected, p.Z, 2);
    }

    [Fact]
    public void An_inactive_first_target_still_seeds_the_box_but_later_inactive_ones_do_not()
    {
        cc.targets.Add(Point("hidden first", -10f, 0f, active: false));
        cc.targets.Add(Point("b", 10f, 2f));
        // If this point counted, the box would reach (50, 50) instead of stopping at (10, 2).
        cc.targets.Add(Point("hidden later", 50f, 50f, active: false));
        var box = cc.FindBounds();
        Assert.Equal(new Vector3(-10f, 0f, 0f), box.Min);
        Assert.Equal(new Vector3(10f, 2f, 0f), box.Max);
        cc.targets.Clear();
        Assert.Equal(default, cc.FindBounds());
    }

    [Theory]
    [InlineData(25f, 0.42f)]
    [InlineData(15f, 0.43f)]
    public void The_intro_of_a_long_level_narrows_the_width_factor(float distance, float factor)
    {
        GameData.Instance.GameMode = GameModes.Parkour;
        cc.currentCharacter = Point("stickman", 0f, 0f);
        cc.destination = Point("flag", distance, 0f);
        cc.StartCamera(false);
        Assert.Equal(factor, cc.widthMultiplier);
        // The order matters as well as the content: the character comes first, then the goal.
        Assert.Equal(new[] { cc.currentCharacter, cc.destination }, cc.targets);
    }

    [Fact]
    public void The_intro_shows_the_goal_pulls_back_to_the_framing_then_follows()
    {
        GameData.Instance.GameMode = GameModes.Parkour;
        cc.currentCharacter = Point("stickman", 0f, 0f);
        cc.destination = Point("flag", 18f, 3f);
        cc.StartCamera(false);
        // The intro opens directly on the goal: its X and Y, with the camera's own Z of -10 kept.
        Assert.Equal(new Vector3(18f, 3f, -10f), camera.Transform.Position);
        Assert.False(cc.canFollow);
        // Read before stepping, so that the position the pull-back heads for can be compared with
        // where the camera ends up.
        var framing = cc.tempPos;

        host.StepSeconds(4.1f);          // 1 s wait and 3 s move
        Assert.True(cc.canFollow);
        Assert.True(cc.atCheckPoint);    // no checkpoint: counted as passed
        Assert.Equal(framing.X, camera.Transform.Position.X, 2);
        // Following with the goal under 20 away frames closer, with the close padding.
        Assert.Equal(3f, cc.padding);
        // The target position is worked out afresh from the current targets, and the camera needs
        // only to have settled within 0.05 of it.
        Assert.True(Vector3.Distance(cc.GetTargetPositions(), camera.Transform.Position) < 0.05f);
        // Z is negative in front of the plane, so a greater Z means a closer camera.
        Assert.True(camera.Transform.Position.Z > framing.Z);
    }

    [Theory]
    [InlineData(GameModes.Dismount, false)]
    [InlineData(GameModes.Parkour, true)]
    public void Skipping_the_intro_drops_the_goal_only_in_Dismount(int mode, bool goalKept)
    {
        GameData.Instance.GameMode = mode;
        cc.currentCharacter = Point("stickman", 0f, 0f);
        cc.destination = Point("flag", 12f, 0f);
        cc.StartCamera(false);
        // Half a second falls inside the one second wait, so Skip interrupts an intro that is
        // still running.
        host.StepSeconds(0.5f);
        cc.Skip();
        Assert.Equal(goalKept, cc.targets.Contains(cc.destination));
        Assert.True(cc.canFollow);
        Assert.False(host.World.Tweens.IsTweening(CameraController.IntroTweenId));
        host.StepSeconds(5f);             // the killed intro never finishes later
        Assert.Equal(goalKept, cc.targets.Contains(cc.destination));
    }

    [Fact]
    public void Passing_the_checkpoint_swaps_it_for_the_goal_and_slows_the_camera_for_a_while()
    {
        GameData.Instance.GameMode = GameModes.Parkour;
        var stickman = Point("stickman", 0f, 0f);
        // The goal at 40 lies 30 beyond this checkpoint at 10, over the limit of 20, so the
        // framing starts with the checkpoint in the goal's place.
        var cp = Point("checkpoint", 10f, 2f);
        cp.GameObject.AddComponent<CheckPoint>();
        cc.currentCharacter = stickman;
        cc.destination = Point("flag", 40f, 0f);
        cc.StartCamera(false);
        cc.Skip();
        Assert.Equal(new[] { stickman, cp }, cc.targets);   // the goal is more than 20 beyond the checkpoint

        // 1.5 past the checkpoint's X; a single step is then enough for the controller to notice
        // the passing.
        stickman.Position = new Vector3(11.5f, 0f, 0f);
        host.Step();
        Assert.True(cc.atCheckPoint);
        Assert.Equal(new[] { stickman, cc.destination }, cc.targets);
        Assert.True(cc.camMoveSpeed < 1f);
        // The slowdown is temporary: after 3.1 seconds the speed is back at 50.
        host.StepSeconds(3.1f);
        Assert.Equal(50f, cc.camMoveSpeed, 2);
    }

    [Fact]
    public void ChangeThisTargetTo_takes_the_old_place_and_the_current_character_follows()
    {
        var a = Point("a", 0f, 0f);
        var b = Point("b", 1f, 0f);
        var c = Point("c", 2f, 0f);
        cc.targets.AddRange(new[] { a, b, c });
        cc.currentCharacter = a;
        // c takes a's slot and loses its own later one, so [a, b, c] becomes [c, b] with no
        // duplicate.
        cc.ChangeThisTargetTo(a, c);
        Assert.Equal(new[] { c, b }, cc.targets);
        Assert.Same(c, cc.currentCharacter);

        var outside = Point("outside", 3f, 0f);
        cc.ChangeThisTargetTo(outside, b);   // old not in the list: nothing replaced
        // The new target b is still taken out of the list although no slot receives it, so [c, b]
        // shrinks to [c].
        Assert.Equal(new[] { c }, cc.targets);
    }

    [Fact]
    public void The_end_point_fit_puts_both_points_on_screen_and_leaves_the_camera_where_it_was()
    {
        cc.currentCharacter = Point("stickman", 0f, 0f);
        var goal = Point("flag", 30f, 6f);
        cc.destination = goal;
        var before = camera.Transform.Position;
        var p = cc.GetEndPoint(goal);
        Assert.Equal(before, camera.Transform.Position);

        // GetEndPoint only returns a position, so the camera is put there by hand to project both
        // points through it.
        camera.Transform.Position = p;
        foreach (var t in new[] { cc.currentCharacter, goal })
        {
            var v = camera.WorldToViewportPoint(t.Position);
            // Viewport coordinates run from 0 to 1 across the view; the lower bound of 0.05 also
            // demands a small margin at the left edge.
            Assert.InRange(v.X, 0.05f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
    }

    /// <summary>
    /// The manager is never handed to the camera controller; tests change its state and expect the
    /// controller to react to it.
    /// </summary>
    private GameManager Level()
    {
        var gm = host.World.CreateObject("GameManager").AddComponent<GameManager>();
        return gm;
    }

    [Fact]
    public void Passing_the_checkpoint_on_a_rope_keeps_it_framed_and_adds_the_goal()
    {
        GameData.Instance.GameMode = GameModes.Parkour;
        var level = Level();
        var stickman = Point("stickman", 0f, 0f);
        var cp = Point("checkpoint", 10f, 2f);
        cp.GameObject.AddComponent<CheckPoint>();
        cc.currentCharacter = stickman;
        cc.destination = Point("flag", 40f, 0f);
        cc.StartCamera(false);
        cc.Skip();
        // Set before the character moves, because the rope state at the moment of passing decides
        // whether the checkpoint is replaced or kept beside the goal.
        level.attachedToRope = true;
        stickman.Position = new Vector3(11.5f, 0f, 0f);
        host.Step();
        Assert.Equal(new[] { stickman, cp, cc.destination }, cc.targets);
    }

    [Fact]
    public void The_Killer_intro_aims_at_the_living_enemy_farthest_from_the_camera_home()
    {
        GameData.Instance.GameMode = GameModes.Killer;
        var level = Level();
        // Enemies enter the list in call order, which settles ties: of the two living ones at 20,
        // the first added is expected. The one at 30 is farther but dead, so it is passed over.
        CharacterScript Enemy(string name, float x, bool dead)
        {
            var root = host.World.CreateObject(name, new Vector3(x, 0f, 0f));
            var cs = root.AddComponent<CharacterScript>(c => c.isDead = dead);
            level.allEnemies.Add(cs);
            return cs;
        }
        Enemy("near", 8f, false);
        var far = Enemy("far", 20f, false);
        Enemy("dead and farther", 30f, true);
        Enemy("as far, found later", 20f, false);
        cc.currentCharacter = Point("stickman", 0f, 0f);
        cc.StartCamera(false);
        Assert.Same(far.Transform, cc.destination);
        Assert.Equal(20f, camera.Transform.Position.X);
    }

    [Theory]
    [InlineData(GameModes.Parkour)]
    [InlineData(GameModes.Killer)]
    [InlineData(GameModes.Dismount)]
    public void The_intro_of_a_shipped_first_stage_ends_on_the_HUD_with_stickman_and_goal_in_view(int mode)
    {
        var store = new InMemoryKeyValueStore();
        // The profile is written into the store before the run is created on it. This test uses
        // its own world and controller, not the ones from the constructor.
        StageProbe.FreshProfile(mode, 1, store);
        using var run = new StageRun(mode, 1);
        var data = GameData.Instance;
        // Stage 1 has index 0 here. Both values are set before the scene loads, so that it opens
        // this level by itself.
        data.CurrentLevel = 0;
        data.CanAutoStartLevel = true;
        run.World.LoadSceneNow(mode);
        run.Step(2);
        var ui = UIController.Instance!;
        var cc = run.World.FindObjectOfType<CameraController>()!;
        Assert.False(ui.panel_gamePlay!.ActiveSelf);    // the preview runs first

        // 480 steps, eight seconds at 60 steps a second, leave ample time for the preview to
        // finish.
        run.Step(60 * 8);
        Assert.True(ui.panel_gamePlay.ActiveInHierarchy);
        Assert.True(cc.canFollow);
        var cam = cc.Camera!;
        // Dismount frames the stickman alone once the preview is over.
        var framed = mode == GameModes.Dismount ? new[] { cc.currentCharacter! } : new[] { cc.currentCharacter!, cc.destination! };
        // In Dismount the goal must have left the targets, so only the character is checked
        // against the view below.
        Assert.Equal(mode != GameModes.Dismount, cc.targets.Contains(cc.destination!));
        foreach (var t in framed)
        {
            var v = cam.WorldToViewportPoint(t.Position);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
    }
}
