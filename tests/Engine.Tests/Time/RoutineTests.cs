/*
 * Checks when routines, enumerators that yield Wait values, move forward and when they end. Runner
 * logs each point its enumerators reach; a test starts one with StartRoutine, advances a
 * HeadlessHost by frames or seconds, and reads the log. In the long test each wait begins only
 * where the previous one ended, so its steps and time scale changes depend on their order.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;
        private static readonly Wait Half = Wait.ForSeconds(0.5f);

        /// <summary>
        /// Each entry is logged straight after a wait ends, so the last one in the log tells which
        /// wait is pending now.
        /// </summary>
        public IEnumerator<Wait> Steps()
        {
            Log.Add("begin");
            yield return Wait.NextFrame;
            Log.Add("frame");
            yield return Half;
            Log.Add("half");
            yield return Wait.ForSecondsRealtime(0.5f);
            Log.Add("real");
            yield return Wait.NextFixedStep;
            Log.Add("fixed");
            // Flag is read each time the condition is checked, so the test can release the routine
            // by setting the field later.
            yield return Wait.Until(() => Flag);
            Log.Add("flag");
        }

        public IEnumerator<Wait> Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Every_wait_kind_holds_the_routine_as_long_as_it_should()
    {
        var host = new HeadlessHost();
        var r = host.World.CreateObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(r.Steps());
        Assert.Equal(new[] { "begin" }, r.Log); // the first step runs at once
        host.Step();
        Assert.Equal("frame", r.Log[^1]);

        host.World.Clock.TimeScale = 0.5f;   // half a second of game time takes a second now
        // 0.9 s at half scale is 0.45 s of game time, just short of the 0.5 s wait; the next 0.2 s
        // bring it to 0.55 s.
        host.StepSeconds(0.9f);
        Assert.Equal("frame", r.Log[^1]);
        host.StepSeconds(0.2f);
        Assert.Equal("half", r.Log[^1]);

        host.World.Clock.TimeScale = 0f;     // real-time waits ignore the pause
        host.StepSeconds(0.55f);
        Assert.Equal("real", r.Log[^1]);
        host.Step(3);
        Assert.Equal("real", r.Log[^1]);     // no fixed step runs at time scale 0
        host.World.Clock.TimeScale = 1f;
        // Two frames, since the first one after the pause may fall short of a full fixed step.
        host.Step(2);
        Assert.Equal("fixed", r.Log[^1]);

        host.Step(3);
        Assert.True(routine.IsRunning);
        r.Flag = true;
        host.Step();
        Assert.Equal("flag", r.Log[^1]);
        // Nothing follows the last entry, so the enumerator finishes in the same step that logged
        // it.
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("p");
        var r = host.World.CreateObject("r", parent.Transform).AddComponent<Runner>();
        var routine = r.StartRoutine(r.Forever());
        host.Step(2);
        // Only the parent is switched off, so the routine has to stop through the hierarchy.
        parent.SetActive(false);
        Assert.False(routine.IsRunning);
        int ticks = r.Log.Count;
        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(ticks, r.Log.Count); // not resumed by reactivation

        var again = r.StartRoutine(r.Forever());
        host.World.Destroy(r.GameObject);
        // The check comes a frame later, so it does not ask that Destroy act at once.
        host.Step();
        Assert.False(again.IsRunning);

        // On an inactive object StartRoutine still returns a Routine, but one that is not running
        // and whose first step never ran, so not even one tick is logged.
        var inactive = host.World.CreateObject("i", active: false).AddComponent<Runner>();
        Assert.False(inactive.StartRoutine(inactive.Forever()).IsRunning);
        Assert.Empty(inactive.Log);
    }

    [Fact]
    public void A_routine_stopping_itself_mid_step_does_not_advance_again()
    {
        var host = new HeadlessHost();
        var r = host.World.CreateObject("r").AddComponent<Runner>();
        Routine? self = null;
        IEnumerator<Wait> SelfStopping()
        {
            r.Log.Add("one");
            yield return Wait.NextFrame;
            // self is set by now: the first step runs inside StartRoutine but ends at the first
            // yield, before the assignment. Stop does not cut the current step short, so "two" is
            // still logged and only "three" is prevented.
            self!.Stop();
            r.Log.Add("two");
            yield return Wait.NextFrame;
            r.Log.Add("three");
        }
        self = r.StartRoutine(SelfStopping());
        host.Step(4);
        Assert.Equal(new[] { "one", "two" }, r.Log);
    }
}
