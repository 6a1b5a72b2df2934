using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Time;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 0)]
    public void Fixed_steps_follow_game_time(float timeScale, int expectedSteps)
    {
        var host = new HeadlessHost();
        var c = host.World.CreateObject("c").AddComponent<StepCounter>();
        host.World.Clock.TimeScale = timeScale;
        host.Step(60);
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(1f, host.World.Clock.UnscaledTime, 3);
        Assert.Equal(timeScale, host.World.Clock.Time, 3);
    }

    [Fact]
    public void A_stall_runs_a_capped_number_of_steps_and_drops_the_backlog()
    {
        var host = new HeadlessHost();
        var c = host.World.CreateObject("c").AddComponent<StepCounter>();
        host.World.RunFrame(5f); // far beyond the cap: cut to a third of a second, then to 5 steps
        Assert.Equal(5, c.Steps);
        host.Step(); // the backlog is gone, so the next frame runs its own share only
        Assert.InRange(c.Steps, 5, 7);
        Assert.InRange(host.World.Clock.Interpolation, 0f, 1f);
    }

    [Fact]
    public void Negative_or_nan_time_scale_reads_as_zero()
    {
        var clock = new World().Clock;
        clock.TimeScale = -2f;
        Assert.Equal(0f, clock.TimeScale);
        clock.TimeScale = float.NaN;
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void A_hold_stops_game_time_for_its_real_seconds_and_leaves_the_time_scale_alone()
    {
        var host = new HeadlessHost();
        var c = host.World.CreateObject("c").AddComponent<StepCounter>();
        var clock = host.World.Clock;
        clock.TimeScale = 0.3f;
        clock.Hold(0.1f);
        clock.Hold(0.05f); // a shorter hold does not cut the running one short
        host.Step(6);      // 0.1 s of real time at 60 frames a second
        Assert.Equal(0, c.Steps);
        Assert.Equal(0f, clock.Time, 4);
        Assert.Equal(0.3f, clock.TimeScale);
        Assert.Equal(0.1f, clock.UnscaledTime, 3);
        host.Step(60);
        Assert.InRange(c.Steps, 17, 18);  // game time runs again at the scale it had
        Assert.Equal(0.3f, clock.Time, 2);
    }
}
