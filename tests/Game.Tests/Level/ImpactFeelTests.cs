using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// The weight of hits in the real mode scenes: every event that calls for slow motion really
/// slows time and pulses the zoom; bone breaks and kills freeze the game for a blink and shake
/// the view in proportion to the impact, punch in on hard ones, leave the time scale where the
/// pause, the aim or a slow motion put it, and keep a run repeatable.
/// </summary>
public sealed class ImpactFeelTests
{
    private sealed class Pane : Component, IShatterable
    {
        public void Shatter() { }
    }

    /// <summary>A scene with the figure just thrown (a soft throw, nothing hit yet), normal time.</summary>
    private static LevelPlay Thrown(int mode, int stage = 1)
    {
        var play = new LevelPlay(mode, stage);
        Assert.True(play.Opened);
        FlightCameraTests.Launch(play, 0.2f, 10f, 0);
        play.Step(3);
        Assert.True(play.Level.jumped);
        Assert.Equal(1f, play.World.Clock.TimeScale);
        return play;
    }

    public static TheoryData<int, string> SlowMotionEvents => new()
    {
        { GameModes.Killer, "enemy killed by a blow to the head" },
        { GameModes.Killer, "enemy burnt" },
        { GameModes.Killer, "bone broken" },
        { GameModes.Parkour, "bone broken" },
        { GameModes.Dismount, "bone broken" },
        { GameModes.Dismount, "bone cracked" },
        { GameModes.Killer, "glass broken while curled" },
        { GameModes.Killer, "thrower burnt" },
        { GameModes.Killer, "thrower in acid" },
    };

    [Theory]
    [MemberData(nameof(SlowMotionEvents))]
    public void Every_event_that_calls_for_slow_motion_slows_time_and_pulses_the_zoom(int mode, string happening)
    {
        using var play = Thrown(mode);
        var gm = play.Level;
        var player = gm.characterScript!;
        // Past the segments' first moments, in which bone sounds and their slow motion are held back.
        play.StepSeconds(2f);
        Assert.Equal(1f, play.World.Clock.TimeScale);
        var thing = play.World.CreateObject("thing");
        switch (happening)
        {
            case "enemy killed by a blow to the head":
                RagdollWorld.Segment(gm.allEnemies[0].GameObject, "head").ContactBegan(RagdollWorld.HeadOn(RagdollWorld.Segment(player.GameObject, "head").GameObject, 30f));
                break;
            case "enemy burnt": gm.allEnemies[0].Burn(); break;
            case "bone broken": RagdollWorld.Segment(player.GameObject, "armUpperFar").ContactBegan(RagdollWorld.HeadOn(thing, 40f)); break;
            case "bone cracked": RagdollWorld.Segment(player.GameObject, "armUpperFar").ContactBegan(RagdollWorld.HeadOn(thing, 15f)); break;
            case "glass broken while curled":
                player.stuntPerforming = 1;
                RagdollWorld.Segment(player.GameObject, "head").ContactBegan(RagdollWorld.HeadOn(thing.AddComponent<Pane>().GameObject, 3f));
                break;
            case "thrower burnt": player.Burn(); break;
            case "thrower in acid": player.InAcid(); break;
        }
        if (happening.StartsWith("enemy", StringComparison.Ordinal)) Assert.Empty(gm.allEnemies);

        float slowest = 1f, narrowest = float.MaxValue;
        var cam = gm.cameraController!._camera!;
        for (int i = 0; i < 45; i++)
        {
            play.Step();
            slowest = MathF.Min(slowest, play.World.Clock.TimeScale);
            narrowest = MathF.Min(narrowest, cam.FieldOfView);
        }
        Assert.True(slowest <= 0.45f, $"{happening}: time only slowed to {slowest:0.00}");
        Assert.True(narrowest < ModeScene.FieldOfView - 1f, $"{happening}: no zoom pulse (field of view {narrowest:0.0})");
    }

    [Fact]
    public void Hit_stop_shake_and_punch_grow_with_the_impact_speed()
    {
        using var play = Thrown(GameModes.Killer);
        var world = play.World;
        var feel = ImpactFeel.For(world)!;
        var camera = play.Level.cameraController!.feel;
        Assert.NotNull(feel);

        var felt = new List<(float Hold, float Shake, float Punch)>();
        foreach (float speed in new[] { 5f, 22f, 30f, 40f, 80f })
        {
            play.StepSeconds(1f);   // past the last freeze, its cooldown and the camera's last shake
            ImpactFeel.BoneBroke(world, speed);
            felt.Add((world.Clock.HoldRemaining, camera.ShakeNow, camera.PunchDepth));
        }
        // Too soft to feel; then each harder hit freezes and shakes longer and harder, up to a cap.
        Assert.Equal((0f, 0f, 0f), felt[0]);
        for (int i = 1; i < 4; i++)
        {
            Assert.True(felt[i].Hold > felt[i - 1].Hold, $"hold {i}: {felt[i].Hold} after {felt[i - 1].Hold}");
            Assert.True(felt[i].Shake > felt[i - 1].Shake, $"shake {i}: {felt[i].Shake} after {felt[i - 1].Shake}");
        }
        Assert.Equal(felt[3].Hold, felt[4].Hold, 4);
        Assert.InRange(felt[3].Hold, 0.08f, 0.15f);
        // Only a big impact punches in; a middling one does not.
        Assert.Equal(0f, felt[1].Punch);
        play.Step(4);
        Assert.True(camera.PunchDepth > 0.15f, $"the hardest hit punched in only {camera.PunchDepth:0.00}");

        // A bump of a tumble shakes the view a little but does not stop the game.
        play.StepSeconds(1f);
        ImpactFeel.BoneBroke(world, 12f);
        Assert.Equal(0f, world.Clock.HoldRemaining);
        Assert.True(camera.ShakeNow > 0f);

        // A kill is felt even when the blow was soft.
        play.StepSeconds(1f);
        ImpactFeel.EnemyKilled(world, play.Level.allEnemies[0]);
        Assert.True(world.Clock.HoldRemaining >= feel.HitStopFor(feel.killStrength) - 0.001f);
    }

    [Fact]
    public void A_freeze_stops_game_time_and_physics_for_its_length_only()
    {
        using var play = Thrown(GameModes.Killer);
        var world = play.World;
        var body = play.Level.characterScript!.bodyParts.bodyLower!.GetComponent<Rigidbody>()!;
        float time = world.Clock.Time;
        int steps = world.Clock.FixedStepCount;
        var at = body.Position;
        ImpactFeel.BoneBroke(world, 40f);
        float hold = world.Clock.HoldRemaining;
        play.Step((int)(hold * 60f));
        Assert.Equal(time, world.Clock.Time);
        Assert.Equal(steps, world.Clock.FixedStepCount);
        Assert.Equal(at, body.Position);
        play.Step(2);
        Assert.True(world.Clock.FixedStepCount > steps, "game time never came back");
    }

    public static TheoryData<string> TimeStates => new() { "normal", "aim", "slow motion", "paused", "paused in the aim" };

    [Theory]
    [MemberData(nameof(TimeStates))]
    public void A_freeze_leaves_the_time_scale_as_it_found_it_and_never_unpauses(string state)
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        Assert.True(play.Opened);
        var world = play.World;
        var gm = play.Level;
        var time = gm.timeManager!;
        if (state.Contains("aim", StringComparison.Ordinal))
        {
            play.Data.Power = 0.5f;
            gm.StartButton(true);
            gm.StartButton(false);
            Assert.True(play.StepUntil(() => gm.stickmanAnimated!.directionArrow!.GameObject.ActiveInHierarchy, 6f));
        }
        if (state == "slow motion")
        {
            time.DoSlowMotion();
            play.StepSeconds(0.6f);   // into the hold at 0.4
        }
        if (state.StartsWith("paused", StringComparison.Ordinal)) play.Ui.TogglePauseResumeGame();
        play.Step();
        float before = world.Clock.TimeScale;

        ImpactFeel.BoneBroke(world, 60f);
        play.StepSeconds(0.3f);
        Assert.Equal(before, world.Clock.TimeScale, 3);
        if (state.StartsWith("paused", StringComparison.Ordinal))
        {
            Assert.True(time.isPaused);
            Assert.Equal(0f, world.Clock.TimeScale);
            play.Ui.TogglePauseResumeGame();
            Assert.Equal(state == "paused in the aim" ? GameManager.AimTimeScale : 1f, world.Clock.TimeScale, 3);
        }
    }

    [Fact]
    public void A_run_with_freezes_plays_the_same_every_time()
    {
        var first = HardThrow(out int stops);
        Assert.True(stops > 0, "the throw froze nothing, so it proves nothing");
        var second = HardThrow(out int again);
        Assert.Equal(stops, again);
        Assert.Equal(first.FinalBodies, second.FinalBodies);
        Assert.Equal(first.ToString(), second.ToString());
    }

    private static ProbeOutcome HardThrow(out int hitStops)
    {
        using var play = new LevelPlay(GameModes.Killer, 1);
        Assert.True(play.Opened);
        var outcome = play.Run.Play(new ProbeLaunch(1f, 20f));
        hitStops = ImpactFeel.For(play.World)?.HitStops ?? 0;
        return outcome;
    }
}
