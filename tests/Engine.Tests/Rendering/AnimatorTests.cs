/*
 * These tests run animation clips on a headless host and check the events raised and the values
 * written to objects. Make builds the common scene, an animated object whose events are logged by
 * name in order. Each test then calls Play and steps whole frames, so expected times are frame
 * counts times the frame length.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so event times such as 0.25, 0.5 and 1 fall
    /// precisely on a frame, with no rounding to push them into the next.
    /// </summary>
    private const float Frame = 0.125f;

    private static (HeadlessHost Host, Animator Animator, List<string> Events) Make(AnimationClip clip)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var go = host.World.CreateObject("figure");
        go.AddComponent<SpriteRenderer>();
        var events = new List<string>();
        var animator = go.AddComponent<Animator>(a => a.AddClip(clip));
        animator.OnEvent = events.Add;
        return (host, animator, events);
    }

    [Fact]
    public void A_looping_clip_raises_each_event_once_per_loop_in_order_including_its_end()
    {
        // The events are added out of order on purpose to show that they are raised by time, not
        // by insertion.
        var clip = new AnimationClip("run", 1f, loop: true)
            .AddEvent(1f, "end")
            .AddEvent(0f, "start")
            .AddEvent(0.5f, "mid");
        var (host, animator, events) = Make(clip);
        animator.Play("run");
        host.Step(20); // 2.5 s
        // Two full loops and a half: at 1 s and 2 s the end of one loop comes before the start of
        // the next, and the last "mid" falls exactly on the final frame.
        Assert.Equal(new[] { "start", "mid", "end", "start", "mid", "end", "start", "mid" }, events);
        // The normalized time keeps counting loops, while the plain time wraps back into the clip.
        Assert.Equal(2.5f, animator.NormalizedTime, 4);
        Assert.Equal(0.5f, animator.Time, 4);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_end_event_once_and_holds_its_last_pose()
    {
        var clip = new AnimationClip("jump", 1f)
            .AddCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 4f))
            .AddEvent(1f, "Jump");
        var (host, animator, events) = Make(clip);
        int handled = 0;
        // A named handler does not replace the general callback; both are expected to receive the
        // event.
        animator.SetEventHandler("Jump", () => handled++);
        animator.Play("jump");
        host.Step(4);
        Assert.Equal(2f, animator.Transform.LocalPosition.X, 4);
        // This makes 3 s in all on a clip of 1 s, so a repeated end event or a drifting pose would
        // show.
        host.Step(20);
        Assert.Equal(4f, animator.Transform.LocalPosition.X);
        Assert.Equal(1, handled);
        Assert.Equal(new[] { "Jump" }, events);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Time_scale_slows_the_animator_unless_it_runs_on_real_time_and_speed_zero_freezes_it()
    {
        var clip = new AnimationClip("wave", 2f, loop: true)
            .AddCurve("", AnimatedProperty.LocalRotation, AnimationCurve.Linear(0f, 0f, 2f, 90f));
        var (host, scaled, _) = Make(clip);
        var realGo = host.World.CreateObject("real");
        // Both animators play one clip object while standing at different times, so the playback
        // position has to belong to the animator.
        var real = realGo.AddComponent<Animator>(a => { a.AddClip(clip); a.UnscaledTime = true; });
        scaled.Play("wave");
        real.Play("wave");
        host.World.Clock.TimeScale = 0.5f;
        host.Step(8); // 1 s of real time
        // The curve turns 45 degrees a second. Half speed gives 0.5 s and 22.5 degrees, while the
        // real-time animator has the full 45.
        Assert.Equal(22.5f, scaled.Transform.LocalRotation, 3);
        Assert.Equal(45f, realGo.Transform.LocalRotation, 3);
        real.Speed = 0f;
        host.Step(4);
        Assert.Equal(45f, realGo.Transform.LocalRotation, 3);
    }

    [Fact]
    public void Curves_drive_children_by_path_sprite_swaps_alpha_and_active_flags()
    {
        var open = new Sprite("eyes/open", Vector2.One);
        var shut = new Sprite("eyes/shut", Vector2.One);
        var clip = new AnimationClip("blink", 1f)
            .AddSpriteKeys("head/eyes", new SpriteKey(0f, open), new SpriteKey(0.5f, shut))
            .AddCurve("head/eyes", AnimatedProperty.ColorAlpha, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddCurve("head/hat", AnimatedProperty.Active, new AnimationCurve(CurveInterpolation.Constant, new Keyframe(0f, 1f), new Keyframe(0.75f, 0f)))
            .AddCurve("head", AnimatedProperty.LocalScaleY, new AnimationCurve(CurveInterpolation.Smooth, new Keyframe(0f, 1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f)));
        var (host, animator, _) = Make(clip);
        // The children are created after the clip was added but before Play; the paths are matched
        // by object name below the animator.
        var head = host.World.CreateObject("head", animator.Transform);
        var eyes = host.World.CreateObject("eyes", head.Transform).AddComponent<SpriteRenderer>();
        var hat = host.World.CreateObject("hat", head.Transform);

        animator.Play("blink");
        // Play applies the pose at time 0 at once, before any frame has run.
        Assert.Same(open, eyes.Sprite);
        host.Step(4);
        Assert.Same(shut, eyes.Sprite);
        // Half of 255 is 127.5, so the range allows for rounding either way.
        Assert.InRange(eyes.Color.A, 126, 129);
        Assert.Equal(2f, head.Transform.LocalScale.Y, 4);
        // A constant curve holds 1 until its next key at 0.75, so the hat is still on at 0.5 and
        // goes off two frames later.
        Assert.True(hat.ActiveSelf);
        host.Step(2);
        Assert.False(hat.ActiveSelf);
    }

    [Fact]
    public void Playing_another_clip_from_an_event_stops_the_old_clips_events()
    {
        var first = new AnimationClip("a", 1f).AddEvent(0.25f, "switch").AddEvent(0.25f, "never");
        var second = new AnimationClip("b", 1f).AddEvent(0f, "b-start");
        var (host, animator, events) = Make(first);
        animator.AddClip(second);
        // The handler switches clips while the first clip's events are still being raised. "never"
        // is due at the same instant and must be dropped, while the new clip's event at time 0
        // must still fire.
        animator.SetEventHandler("switch", () => animator.Play("b"));
        animator.Play("a");
        host.Step(4);
        Assert.Equal(new[] { "switch", "b-start" }, events);
        Assert.Same(second, animator.CurrentClip);
    }
}
