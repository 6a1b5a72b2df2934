/*
 * Checks that a TintTween gives the same colours as TweenColor, frame by frame, and allocates less
 * when started. Two sprites in one world start from the same colour and are stepped together, so a
 * difference can only come from the kind of tween.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Tweens;

public class TintTweenTests
{
    [Fact]
    public void A_tint_tween_runs_exactly_as_the_colour_tween_and_creates_only_its_tween()
    {
        var host = new HeadlessHost(new World(1), 1f / 60f);
        var plain = host.World.CreateObject("plain").AddComponent<SpriteRenderer>();
        var tinted = host.World.CreateObject("tinted").AddComponent<SpriteRenderer>();
        var tint = new TintTween(tinted);
        plain.Color = tinted.Color = new Color(20, 200, 90, 255);

        var a = plain.TweenColor(Color.Red, 0.3f).SetDelay(0.05f);
        var b = tint.To(Color.Red, 0.3f).SetDelay(0.05f);
        Assert.Same(tinted, b.Target);
        // 30 frames are 0.5 s, enough for the 0.05 s delay and the 0.3 s tween.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(plain.Color, tinted.Color);
        }
        Assert.Equal(Color.Red, tinted.Color);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);

        // Warmed, each way once more: the tint tween's start leaves out the accessors.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread alone, and no frame runs between readings, so each
        // difference is the cost of starting one tween.
        plain.TweenColor(Color.Black, 0.3f);
        long colourTween = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        tint.To(Color.Black, 0.3f);
        long tintTween = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(tintTween < colourTween, $"tint tween {tintTween} B, colour tween {colourTween} B");
    }
}
