/*
 * Drives tweens through a headless host in fixed steps of an eighth of a second and checks the
 * values, callbacks and handles they leave behind. Make builds a world with one target component,
 * and TweenValue attaches a linear tween to its Value, so an expected number is the tween's range
 * times elapsed time over duration. Tests that need a transform, a colour, a vector or no target
 * call the tween API directly. The usual path is to configure a tween, advance a counted number of
 * frames, then assert. Hosts are built inside the tests, so no tween state carries over between
 * them.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Tweens;

public class TweenTests
{
    // 1/8 s frames keep the expected numbers exact.
    private const float Frame = 0.125f;

    private sealed class Holder : Component
    {
        public float Value;
    }

    /// <summary>
    /// The host steps by Frame, so Step(8) is one second of unscaled time. Value starts at zero,
    /// which is where a plain TweenValue begins.
    /// </summary>
    private static (HeadlessHost Host, Holder Holder) Make(int seed = 0)
    {
        var host = new HeadlessHost(new World(seed), Frame);
        var h = host.World.CreateObject("h").AddComponent<Holder>();
        return (host, h);
    }

    /// <summary>
    /// The ease is set explicitly because the expected numbers rely on linear progress: an end of
    /// 10 over 1 s reads 5 after four frames. The holder is also the tween's target, which is what
    /// ties the tween to its destruction.
    /// </summary>
    private static Tweener<float> TweenValue(Holder h, float end, float duration) =>
        h.World.Tweens.To(h, () => h.Value, v => h.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Realtime_tweens_run_while_time_is_stopped_and_scaled_ones_freeze()
    {
        var (host, h) = Make();
        var other = host.World.CreateObject("o").AddComponent<Holder>();
        host.World.Clock.TimeScale = 0f;
        TweenValue(h, 10f, 1f).SetRealtime();
        bool scaledDone = false;
        TweenValue(other, 10f, 1f).OnComplete(() => scaledDone = true);

        host.Step(8);

        Assert.Equal(10f, h.Value, 4);
        Assert.Equal(0f, other.Value);
        Assert.False(scaledDone);
        // At half speed, eight frames add 0.5 s of scaled time, so the tween reaches 5 of 10.
        // Reading exactly 5 also proves that the stopped second was not saved up and replayed.
        host.World.Clock.TimeScale = 0.5f;
        host.Step(8);
        Assert.Equal(5f, other.Value, 4);
    }

    [Fact]
    public void Delay_holds_the_value_and_start_fires_when_it_ends()
    {
        var (host, h) = Make();
        int starts = 0;
        TweenValue(h, 4f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        host.Step(4); // 0.5 s: the delay has just run out
        Assert.Equal(1, starts);
        Assert.Equal(0f, h.Value, 4);
        // Progress counts from the end of the delay: 0.5 s into a 1 s tween to 4 gives 2.
        host.Step(4);
        Assert.Equal(2f, h.Value, 4);
        host.Step(4);
        Assert.Equal(4f, h.Value, 4);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Kill_by_identifier_stops_only_that_group()
    {
        var (host, h) = Make();
        var a = host.World.CreateObject("a").AddComponent<Holder>();
        var b = host.World.CreateObject("b").AddComponent<Holder>();
        var completed = new List<string>();
        TweenValue(h, 1f, 1f).SetId(1).OnComplete(() => completed.Add("h"));
        var killedHandle = TweenValue(a, 1f, 1f).SetId(1).OnComplete(() => completed.Add("a"));
        TweenValue(b, 1f, 1f).SetId(2).OnComplete(() => completed.Add("b"));

        host.Step(2);
        Assert.True(host.World.Tweens.IsTweening(1));
        Assert.Equal(2, host.World.Tweens.Kill(1));
        Assert.False(host.World.Tweens.IsTweening(1));
        float frozen = h.Value;
        // Ten more frames bring the total to 1.5 s, past the 1 s duration, so a group 1 tween that
        // had survived would have moved and completed by now.
        host.Step(10);

        Assert.Equal(frozen, h.Value);
        Assert.False(killedHandle.IsActive);
        Assert.Equal(new[] { "b" }, completed);
        Assert.Equal(1f, b.Value, 4);
        // Killed tweens no longer count, so a repeated kill of the same identifier finds nothing.
        Assert.Equal(0, host.World.Tweens.Kill(1));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_completion()
    {
        var (host, h) = Make();
        int done = 0;
        var t = TweenValue(h, 3f, 2f).OnComplete(() => done++);
        // One frame covers a sixteenth of the 2 s tween, so reaching 3 must come from the kill and
        // not from elapsed time.
        host.Step(1);
        t.Kill(complete: true);
        // The extra frames check that completion does not run a second time after the kill has
        // already run it.
        host.Step(4);
        Assert.Equal(3f, h.Value);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
    }

    public static TheoryData<string> DestroyWays => new() { "component", "object", "transform", "killTarget" };

    [Theory]
    [MemberData(nameof(DestroyWays))]
    public void Tweens_of_a_destroyed_target_stop_silently(string way)
    {
        var (host, h) = Make();
        int callbacks = 0;
        var tr = h.Transform;
        // The transform case tweens a property owned by the transform itself, while the other
        // cases target the holder component. Both run linearly to 5 over 1 s.
        Tween t = way == "transform"
            ? tr.TweenLocalPositionX(5f, 1f).SetEase(Ease.Linear)
            : TweenValue(h, 5f, 1f);
        // Ordinary updates before destruction are not counted. A completion, a kill callback or an
        // update seen after the holder is destroyed raises the count, so zero means that the tween
        // ended without telling anyone.
        t.OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => { if (h.IsDestroyed) callbacks++; });

        host.Step(2);
        switch (way)
        {
            case "component": host.World.Destroy(h); break;
            case "object":
            case "transform": host.World.Destroy(h.GameObject); break;
            case "killTarget": Assert.Equal(1, host.World.Tweens.KillTarget(h)); break;
        }
        // One frame passes before the values are sampled, so the comparison below covers what
        // happens after the removal has had a frame to take effect.
        host.Step(1);
        float frozenValue = h.Value, frozenX = tr.LocalPosition.X;
        // With 0.25 s played before the removal, twelve frames are more than the rest of the
        // tween, so a survivor would have reached its end.
        host.Step(12);

        Assert.False(t.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Equal(frozenValue, h.Value);
        Assert.Equal(frozenX, tr.LocalPosition.X);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means that a newly added ease is tested without editing a list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_lands_the_tween_on_its_end_value(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        float mid = EaseFunctions.Evaluate(ease, 0.5f);
        // The range is wider than 0 to 1 because an ease may overshoot part way; only its two ends
        // are fixed.
        Assert.InRange(mid, -0.5f, 1.5f);
        Assert.False(float.IsNaN(mid));

        var (host, h) = Make();
        h.World.Tweens.To(h, () => h.Value, v => h.Value = v, 7f, 1f).SetEase(ease);
        host.Step(8);
        // There is no tolerance here: the final frame must write the end value itself, not a
        // rounded blend close to it.
        Assert.Equal(7f, h.Value);
    }

    /// <summary>
    /// At half time InQuad gives 0.5 squared, 0.25, OutQuad mirrors it as 1 - 0.25, and InCubic
    /// gives 0.5 cubed, 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    public void Eases_have_their_known_midpoints(Ease ease, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 4);

    [Theory]
    // 2 loops of 1 s from 0 to 1, sampled every half second: 0.5, 1, 1.5, 2 s.
    [InlineData(LoopType.Restart, 2, new[] { 0.5f, 1f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, 2, new[] { 0.5f, 1f, 1.5f, 2f })]
    [InlineData(LoopType.Yoyo, -1, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    public void Loops_follow_their_type(LoopType type, int loops, float[] expected)
    {
        var (host, h) = Make();
        int completes = 0;
        var t = TweenValue(h, 1f, 1f).SetLoops(loops, type).OnComplete(() => completes++);
        // Each sample is four frames apart, so every second one falls exactly on a loop boundary.
        // There the finished loop's end value must show: Restart reads 1 at 1 s, not 0.
        foreach (var e in expected)
        {
            host.Step(4);
            Assert.Equal(e, h.Value, 4);
        }
        // A negative loop count runs without end, so it never completes and its handle stays
        // active.
        Assert.Equal(loops < 0 ? 0 : 1, completes);
        Assert.Equal(loops < 0, t.IsActive);
    }

    [Fact]
    public void Play_backwards_rewinds_a_finished_tween_to_its_start_and_pauses_there()
    {
        var (host, h) = Make();
        int rewinds = 0, completes = 0;
        // Without SetAutoKill(false) the finished tween would be gone before PlayBackwards could
        // use it.
        var t = TweenValue(h, 8f, 1f).SetAutoKill(false).OnRewind(() => rewinds++).OnComplete(() => completes++);
        // Ten frames overrun the end by two. That surplus must not be stored, because two frames
        // backwards then have to give 8 - 2 = 6 straight away.
        host.Step(10);
        Assert.Equal(8f, h.Value);
        Assert.True(t.IsActive && t.IsComplete && !t.IsPlaying);

        t.PlayBackwards();
        host.Step(2);
        Assert.Equal(6f, h.Value, 4);
        // Six frames would reach the start; the two extra ones check that the value stops at 0 and
        // that the rewind is reported once.
        host.Step(8);
        Assert.Equal(0f, h.Value);
        Assert.Equal(1, rewinds);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);

        // Forwards again from the start, mid-way turned back.
        t.PlayForward();
        host.Step(4);
        Assert.Equal(4f, h.Value, 4);
        t.PlayBackwards();
        host.Step(2);
        Assert.Equal(2f, h.Value, 4);
        // The second forward run turned back at 4 of 8, so it added no completion.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void From_and_relative_set_where_the_tween_starts_and_ends()
    {
        var (host, h) = Make();
        var b = host.World.CreateObject("b").AddComponent<Holder>();
        var c = host.World.CreateObject("c").AddComponent<Holder>();
        h.Value = 10f; b.Value = 10f; c.Value = 10f;

        TweenValue(h, 2f, 1f).From();                // 2 → 10, jumping to 2 at once
        TweenValue(b, 5f, 1f).SetRelative();         // 10 → 15
        TweenValue(c, 20f, 1f).From(0f);             // 0 → 20
        Assert.Equal(2f, h.Value);
        Assert.Equal(0f, c.Value);
        // Half way: 2 + 8/2 = 6, 10 + 5/2 = 12.5 and 0 + 20/2 = 10.
        host.Step(4);
        Assert.Equal(6f, h.Value, 4);
        Assert.Equal(12.5f, b.Value, 4);
        Assert.Equal(10f, c.Value, 4);
        host.Step(4);
        Assert.Equal(10f, h.Value);
        Assert.Equal(15f, b.Value);
        Assert.Equal(20f, c.Value);
    }

    [Fact]
    public void Rotation_tweens_take_the_short_way_unless_told_otherwise()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        a.LocalRotation = 350f;
        b.LocalRotation = 350f;
        a.TweenLocalRotation(10f, 1f).SetEase(Ease.Linear);
        b.TweenLocalRotation(10f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Half way, the short path has turned +10 of its +20 degrees and reads 360, not wrapped to
        // 0. The direct path has covered half of -340, which gives 180.
        host.Step(4);
        Assert.Equal(360f, a.LocalRotation, 3);
        Assert.Equal(180f, b.LocalRotation, 3);
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_while_tweens_tick()
    {
        var (host, h) = Make();
        var victim = host.World.CreateObject("v").AddComponent<Holder>();
        var late = host.World.CreateObject("l").AddComponent<Holder>();
        // Declared ahead of its tween because the callback captures it before the victim tween
        // exists.
        Tween? victimTween = null;
        bool started = false;
        TweenValue(h, 1f, 1f).OnUpdate(() =>
        {
            // This runs in each tick of the first tween, so it also kills a tween that is already
            // dead, which must do no harm.
            victimTween?.Kill();
            if (!started)
            {
                started = true;
                TweenValue(late, 1f, 1f);
            }
        });
        // Created after the killer, so its turn in the tick comes later.
        victimTween = TweenValue(victim, 1f, 1f);

        host.Step(1);
        Assert.Equal(0f, victim.Value);   // killed before its turn in the same tick
        Assert.Equal(0f, late.Value);     // started during the tick: runs from the next frame
        host.Step(1);
        Assert.Equal(0.125f, late.Value, 4);
        Assert.Equal(0.25f, h.Value, 4);
    }

    [Fact]
    public void A_throwing_setter_is_reported_and_its_tween_dropped()
    {
        // With throwOnError off, the exception is collected in Errors instead of leaving Step and
        // failing the test.
        var host = new HeadlessHost(frameTime: Frame, throwOnError: false);
        int calls = 0;
        var t = host.World.Tweens.To(null, () => 0f, _ => { calls++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        host.Step(3);
        // Three frames but one call: the tween is dropped at its first exception and not tried
        // again.
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void Color_and_vector_tweens_blend_and_clamp()
    {
        var (host, h) = Make();
        var color = Color.Black;
        var pos = Vector3.Zero;
        host.World.Tweens.To(h, () => color, c => color = c, new Color(255, 0, 0, 255), 1f).SetEase(Ease.OutBack);
        host.World.Tweens.To(h, () => pos, p => pos = p, new Vector3(2f, -4f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(new Vector3(1f, -2f, 0f), pos);
        // A byte channel would wrap a value such as 260 round to 4, turning bright red almost
        // black.
        host.Step(2); // OutBack overshoots past the end here: the channel clamps instead of wrapping
        Assert.Equal(255, color.R);
        host.Step(2);
        Assert.Equal(new Color(255, 0, 0, 255), color);
    }
}
