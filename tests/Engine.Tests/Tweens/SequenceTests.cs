/*
 * Checks how a sequence places tweens, gaps and callbacks on one timeline, and how it loops, is
 * killed and accepts tweens. Tests build linear tweens over the fields of a Box with Lin, step a
 * host by fixed frames, and read the fields at known times. As the easing is linear, each expected
 * value is simply the share of the duration that has passed.
 */
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// One eighth is exact in binary, so sums such as 12 * 0.125 = 1.5 carry no rounding error and
    /// times can be compared exactly.
    /// </summary>
    private const float Frame = 0.125f;

    private sealed class Box
    {
        public float A, B, C, D;
        public readonly List<(string What, float At)> Log = new();
    }

    private static Tweener<float> Lin(TweenManager tm, Func<float> get, Action<float> set, float end, float duration) =>
        tm.To(null, get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_interval_callback_and_insert_run_on_one_timeline()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var tm = host.World.Tweens;
        var x = new Box();
        float Now() => host.World.Clock.Time;
        var seq = tm.Sequence()
            .Append(Lin(tm, () => x.A, v => x.A = v, 1f, 1f))          // 0 .. 1
            .Join(Lin(tm, () => x.B, v => x.B = v, 2f, 0.5f))          // 0 .. 0.5
            .AppendInterval(0.5f)                                     // 1 .. 1.5
            .AppendCallback(() => x.Log.Add(("cb", Now())))           // 1.5
            .Append(Lin(tm, () => x.C, v => x.C = v, 1f, 1f))          // 1.5 .. 2.5
            .Insert(0.25f, Lin(tm, () => x.D, v => x.D = v, 1f, 0.5f).SetDelay(0.25f)); // 0.5 .. 1
        seq.OnComplete(() => x.Log.Add(("done", Now())));
        // The last Append ends at 2.5; the inserted tween is over by 1 and does not lengthen the
        // timeline.
        Assert.Equal(2.5f, seq.Duration);
        // The four tweens inside are not counted on their own, only the sequence.
        Assert.Equal(1, tm.ActiveCount);

        host.Step(2); // 0.25
        // B is halfway through its 0.5 s towards 2, hence 1, while C and D have not begun.
        Assert.Equal((0.25f, 1f, 0f, 0f), (x.A, x.B, x.C, x.D));
        host.Step(4); // 0.75
        // D started at 0.5, its position 0.25 plus its delay 0.25, so it is halfway.
        Assert.Equal((0.75f, 2f, 0f, 0.5f), (x.A, x.B, x.C, x.D));
        host.Step(6); // 1.5
        Assert.Equal((1f, 2f, 0f, 1f), (x.A, x.B, x.C, x.D));
        Assert.Equal(new[] { ("cb", 1.5f) }, x.Log);
        host.Step(4); // 2.0
        Assert.Equal(0.5f, x.C, 4);
        // Runs on to 3.0, past the end, yet "done" must carry 2.5, the time of the frame that
        // reached it.
        host.Step(8);
        Assert.Equal(1f, x.C);
        Assert.Equal(new[] { ("cb", 1.5f), ("done", 2.5f) }, x.Log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 1f, 0f, 0.5f }, 2)]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f }, 1)]
    public void Sequence_loops_replay_the_timeline(LoopType type, float[] expected, int callbackRuns)
    {
        // Timeline: 0.5 s hold, then A from 0 to 1 in 0.5 s, with a callback at 0.5 s.
        var host = new HeadlessHost(frameTime: Frame);
        var tm = host.World.Tweens;
        var x = new Box();
        int calls = 0;
        tm.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => calls++)
            .Append(Lin(tm, () => x.A, v => x.A = v, 1f, 0.5f))
            .SetLoops(2, type);
        // Samples at 0.75, 1.0, 1.25 and 1.75 s; Yoyo runs the second loop backwards, and its callbacks only forwards.
        float[] steps = { 0.75f, 0.25f, 0.25f, 0.5f };
        // One loop lasts 1 s. At 1.25 s Restart is 0.25 s into the hold, so A is back at 0, while
        // Yoyo has come back to 0.75 on the timeline, where A is 0.5. At 1.75 s Restart stands at
        // 0.75 with A at 0.5, and Yoyo at 0.25 with A at 0.
        for (int i = 0; i < steps.Length; i++)
        {
            // The entries are gaps between samples and whole multiples of Frame, such as 0.75 /
            // 0.125 = 6, so the cast drops nothing.
            host.Step((int)(steps[i] / Frame));
            Assert.Equal(expected[i], x.A, 4);
        }
        Assert.Equal(callbackRuns, calls);
    }

    [Fact]
    public void Killing_a_sequence_by_identifier_stops_its_tweens_and_callbacks()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var tm = host.World.Tweens;
        var x = new Box();
        int calls = 0;
        tm.Sequence().SetId(10)
            .Append(Lin(tm, () => x.A, v => x.A = v, 1f, 1f))
            .AppendCallback(() => calls++);
        host.Step(4);
        // One is the sequence itself; its inner tween is not counted. Four frames have passed, so
        // A stays at 0.5 and the callback due at 1 s never runs.
        Assert.Equal(1, tm.Kill(10));
        host.Step(12);
        Assert.Equal(0.5f, x.A, 4);
        Assert.Equal(0, calls);
        Assert.Equal(0, tm.ActiveCount);
    }

    [Fact]
    public void A_tween_can_join_only_one_sequence()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var tm = host.World.Tweens;
        var x = new Box();
        var t = Lin(tm, () => x.A, v => x.A = v, 1f, 1f);
        tm.Sequence().Append(t);
        Assert.Throws<ArgumentException>(() => tm.Sequence().Append(t));
        // Here the tween comes from tm and the sequence from another world's manager, which is
        // refused as well.
        Assert.Throws<ArgumentException>(() => new World().Tweens.Sequence().Append(Lin(tm, () => 0f, _ => { }, 1f, 1f)));
    }
}
