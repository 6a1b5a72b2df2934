/*
 * Checks that a TweenAnimation starts without being told to, and that its tween, kept after it
 * finishes, can be run back to the starting position.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Tweens;

public class TweenAnimationTests
{
    [Fact]
    public void A_layout_tween_plays_by_itself_and_hides_again_when_played_backwards()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var panel = host.World.CreateObject("objectives", new Vector3(-5f, 0f, 0f));
        var anim = panel.AddComponent<TweenAnimation>(a =>
        {
            a.Kind = TweenAnimationKind.LocalMove;
            a.EndValue = Vector3.Zero;
            a.Duration = 0.5f;
            a.Ease = Ease.Linear;
        });
        // Five frames are 0.625 s, past the 0.5 s duration.
        host.Step(5);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.NotNull(anim.Tween); // kept after finishing

        anim.PlayBackwards();
        // Two frames are 0.25 s, half the duration, so the panel is halfway from 0 back to -5.
        host.Step(2);
        Assert.Equal(-2.5f, panel.Transform.LocalPosition.X, 4);
        host.Step(3);
        Assert.Equal(new Vector3(-5f, 0f, 0f), panel.Transform.LocalPosition);
    }
}
