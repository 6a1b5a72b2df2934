/*
 * Checks the delayed and repeating calls a component schedules under a name: how they are
 * cancelled and reported, which time they wait in, and when they end. Owner counts its calls in
 * Fired, and each test advances a HeadlessHost and compares the count. The name is only a label;
 * what runs is the delegate passed with it.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Time;

public class SchedulerTests
{
    private sealed class Owner : Component
    {
        public int Fired;
        public void Fire() => Fired++;
    }

    [Fact]
    public void Cancel_by_name_stops_only_that_name_and_is_scheduled_reports_it()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("o").AddComponent<Owner>();
        o.Schedule(nameof(Owner.Fire), 0.5f, o.Fire);
        o.Schedule("other", 0.5f, o.Fire);
        Assert.True(o.IsScheduled(nameof(Owner.Fire)));
        o.Cancel(nameof(Owner.Fire));
        Assert.False(o.IsScheduled(nameof(Owner.Fire)));
        // Without a name the question covers calls of any name, and "other" is still waiting.
        Assert.True(o.IsScheduled());
        host.StepSeconds(1f);
        Assert.Equal(1, o.Fired);
        Assert.False(o.IsScheduled());
    }

    [Fact]
    public void Calls_wait_in_game_time_but_realtime_calls_run_while_paused()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("o").AddComponent<Owner>();
        int real = 0;
        o.Schedule("game", 0.2f, o.Fire);
        o.ScheduleRealtime("real", 0.2f, () => real++);
        // Both calls are already waiting when the pause begins, so the second that follows uses up
        // only the real-time delay.
        host.World.Clock.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(0, o.Fired);
        Assert.Equal(1, real);
        host.World.Clock.TimeScale = 1f;
        host.StepSeconds(0.25f);
        Assert.Equal(1, o.Fired);
    }

    [Fact]
    public void Repeating_calls_repeat_until_cancelled_and_die_with_their_owner()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("o").AddComponent<Owner>();
        o.ScheduleRepeating("tick", 0.1f, 0.25f, o.Fire);
        // The next call would be due at 1.1, so stopping at 1.02 leaves room for frame rounding on
        // both sides.
        host.StepSeconds(1.02f); // fires at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, o.Fired);
        var keep = o.Fired;
        o.Cancel("tick");
        host.StepSeconds(1f);
        Assert.Equal(keep, o.Fired);

        o.ScheduleRepeating("tick", 0f, 0.1f, o.Fire);
        host.World.Destroy(o.GameObject);
        host.Step();
        // Counted after the frame in which the owner is destroyed, so a call in that frame is
        // allowed and only later ones are ruled out.
        keep = o.Fired;
        host.StepSeconds(1f);
        Assert.Equal(keep, o.Fired);
    }

    [Fact]
    public void A_call_scheduled_from_a_call_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("o").AddComponent<Owner>();
        // The second call is due as soon as it is made. Run in the same pass, it would make the
        // count 2 after one frame, and a call that kept rescheduling itself with no delay would
        // never let the frame end.
        o.Schedule("first", 0f, () => { o.Fire(); o.Schedule("second", 0f, o.Fire); });
        host.Step();
        Assert.Equal(1, o.Fired);
        host.Step();
        Assert.Equal(2, o.Fired);
    }
}
