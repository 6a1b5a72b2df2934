/*
 * Checks slow motion, pause, camera zoom and camera offset by stepping a headless world and
 * reading the clock's TimeScale or the camera. The constructor builds one object holding the
 * camera and its two controllers; a test then calls TimeManager, steps for a set time and looks at
 * the result. A slow motion falls to 0.4 in 0.4 s, holds for 2 s and returns in 0.6 s, and the
 * step lengths are chosen to land in those phases.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class TimeManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so clock and tweens start fresh.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly TimeManager time;
    private readonly Camera camera;

    public TimeManagerTests()
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        var go = host.World.CreateObject("Main Camera");
        camera = go.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 7f; });
        go.AddComponent<CameraController>();
        time = go.AddComponent<TimeManager>(t => t.cam = camera);
        host.Step();
    }

    private float Scale => host.World.Clock.TimeScale;

    [Fact]
    public void SlowMotion_goes_down_holds_and_comes_back_and_a_second_call_meanwhile_is_ignored()
    {
        time.DoSlowMotion();
        host.StepSeconds(0.45f);
        Assert.Equal(0.4f, Scale, 3);
        Assert.False(time.canSlowMo);

        // Now 1.95 s in, and the hold lasts to 2.4 s. Had the second call counted, the scale would
        // still be 0.4 at 3.15 s.
        host.StepSeconds(1.5f);
        time.DoSlowMotion();            // in the hold: ignored, so the original timing stands
        Assert.Equal(0.4f, Scale, 3);

        host.StepSeconds(1.2f);         // 3.15 s after the first call: 0.4 + 2 + 0.6 have passed
        Assert.Equal(1f, Scale, 3);
        Assert.True(time.canSlowMo);
    }

    [Fact]
    public void SlowMotion_while_paused_starts_even_when_one_is_running()
    {
        time.DoSlowMotion();
        host.StepSeconds(0.1f);
        time.PauseGame();
        time.DoSlowMotion();
        // Kill returns how many tweens it stopped: 2 means the call made during the pause was not
        // ignored, as it would be in play.
        Assert.Equal(2, host.World.Tweens.Kill(TimeManager.SlowMotionTweenId));
    }

    [Fact]
    public void ResetTimeScale_in_the_hold_ends_slow_motion_and_leaves_it_forbidden()
    {
        time.DoSlowMotion();
        host.StepSeconds(1f);
        time.ResetTimeScale();
        Assert.Equal(1f, Scale);
        // Runs to 4 s, past the 3 s a full slow motion takes, so a leftover tween would show in
        // the scale.
        host.StepSeconds(3f);
        Assert.Equal(1f, Scale);
        Assert.False(time.canSlowMo);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Pause_holds_time_at_zero_and_resume_restores_the_scale_it_had(float before)
    {
        host.World.Clock.TimeScale = before;
        time.PauseGame();
        host.Step(3);
        Assert.Equal(0f, Scale);
        // Read only after steps under the pause, so the comparison covers paused steps alone.
        float gameTime = host.World.Clock.Time;
        host.Step(3);
        Assert.Equal(gameTime, host.World.Clock.Time);
        time.ResumeGame();
        Assert.Equal(before, Scale);
    }

    [Fact]
    public void Pause_holds_even_while_a_slow_motion_tween_runs()
    {
        time.DoSlowMotion();
        host.StepSeconds(0.1f);
        time.PauseGame();
        host.Step();
        float gameTime = host.World.Clock.Time;
        host.StepSeconds(0.5f);
        Assert.Equal(gameTime, host.World.Clock.Time);
    }

    [Fact]
    public void A_pause_inside_a_slow_motion_holds_it_and_the_resume_lets_it_come_back_to_1()
    {
        time.DoSlowMotion();
        host.StepSeconds(1f);                     // in the hold, at 0.4
        time.PauseGame();
        host.StepSeconds(5f);                     // longer than the whole slow motion
        time.ResumeGame();
        Assert.Equal(0.4f, Scale, 3);
        Assert.False(time.canSlowMo);
        // At the pause 1.4 s of hold and 0.6 s of return were left, 2 s in all; 2.2 s would not be
        // enough had the slow motion started over.
        host.StepSeconds(2.2f);                   // the rest of the hold and the way back up
        Assert.Equal(1f, Scale, 3);
        Assert.True(time.canSlowMo);
    }

    [Fact]
    public void A_resume_with_no_pause_keeps_the_speed_in_force_instead_of_one_saved_at_an_earlier_pause()
    {
        host.World.Clock.TimeScale = 0.3f;        // paused and resumed during an aim
        time.PauseGame();
        host.Step();
        time.ResumeGame();
        host.World.Clock.TimeScale = 1f;          // the jump
        time.ResumeGame();                        // a video closed that never paused the game
        Assert.Equal(1f, Scale);
    }

    [Theory]
    [InlineData(false, 7f)]    // the second pulse is ignored
    [InlineData(true, 5.6f)]   // once the level is over every pulse plays
    public void ZoomInOutShort_pulses_7_to_5_6_and_back_and_ignores_a_second_call_unless_the_level_is_over(bool gameOver, float sizeAt0_7)
    {
        GameData.Instance.GameOver = gameOver;
        time.ZoomInOutShort();
        host.StepSeconds(0.2f);
        Assert.Equal(5.6f, camera.OrthographicSize, 2);
        host.StepSeconds(0.3f);
        // This call comes at 0.5 s and is judged at 0.7 s: 5.6 again if it played, 7 if it was
        // dropped.
        time.ZoomInOutShort();
        host.StepSeconds(0.2f);
        Assert.Equal(sizeAt0_7, camera.OrthographicSize, 1);
        if (!gameOver) Assert.True(time.canZoomInOut);
    }

    [Fact]
    public void ChangeOffset_moves_in_a_straight_line_and_ends_exactly_on_the_target()
    {
        var cc = camera.GetComponent<CameraController>()!;
        cc.offset = Vector3.Zero;
        var target = new Vector3(6f, -3f, 0f);
        time.StartRoutine(time.co_changeOffset(target, 1f));
        host.StepSeconds(0.5f);
        // Half of the way to X 6 is 3, and the range allows for step lengths. The target is 6 by
        // -3, so on a straight path Y is -0.5 times X.
        Assert.InRange(cc.offset.X, 2.7f, 3.3f);
        Assert.Equal(-0.5f * cc.offset.X, cc.offset.Y, 3);
        host.StepSeconds(0.6f);
        Assert.Equal(target, cc.offset);
    }
}
