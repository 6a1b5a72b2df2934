/*
 * Checks that shakes keep within their strength, end exactly on the value they started from, and
 * repeat for the same world seed. RotationTrace runs one fixed shake in a fresh world and records
 * the rotation after each frame, so whole runs can be compared entry by entry.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Tweens;

public class ShakeTests
{
    private static List<float> RotationTrace(int seed, out float final)
    {
        var host = new HeadlessHost(new World(seed), 1f / 60f);
        var t = host.World.CreateObject("stick").Transform;
        t.LocalRotation = 30f;
        t.ShakeRotation(2f, strength: 10f, vibrato: 30, randomness: 90f, fadeOut: true);
        var trace = new List<float>();
        // 130 frames at 60 a second are about 2.17 s, so the trace runs past the end of the 2 s
        // shake.
        for (int i = 0; i < 130; i++)
        {
            host.Step();
            trace.Add(t.LocalRotation);
        }
        final = t.LocalRotation;
        return trace;
    }

    [Fact]
    public void A_rotation_shake_stays_within_strength_fades_and_lands_on_the_start_value()
    {
        var trace = RotationTrace(7, out float final);
        Assert.Equal(30f, final);
        Assert.All(trace, r => Assert.InRange(r, 20f, 40f));
        float early = trace.Take(30).Max(r => MathF.Abs(r - 30f));
        // Frames 100 to 119 are the last third of a second before the end, set against the first
        // half second.
        float late = trace.Skip(100).Take(20).Max(r => MathF.Abs(r - 30f));
        Assert.True(early > 3f, $"early swing {early}");
        Assert.True(late < early * 0.5f, $"late swing {late} vs early {early}");
    }

    [Fact]
    public void A_shake_is_reproducible_from_the_world_seed()
    {
        Assert.Equal(RotationTrace(7, out _), RotationTrace(7, out _));
        Assert.NotEqual(RotationTrace(7, out _), RotationTrace(8, out _));
    }

    [Fact]
    public void Position_and_float_shakes_return_to_their_start()
    {
        var host = new HeadlessHost(new World(3), 1f / 60f);
        var t = host.World.CreateObject("cam", new Vector3(1f, 2f, -10f)).Transform;
        float zoom = 7f;
        t.ShakePosition(0.5f, 0.3f);
        // Without a fade the swing does not die down, so the exact 7 at the end has to come from
        // restoring the start value.
        host.World.Tweens.ShakeFloat(null, () => zoom, v => zoom = v, 0.5f, 1f, fadeOut: false);
        host.Step(10);
        Assert.NotEqual(new Vector3(1f, 2f, -10f), t.LocalPosition);
        Assert.Equal(-10f, t.LocalPosition.Z);
        // 40 frames in all are about 0.67 s, past the 0.5 s of both shakes.
        host.Step(30);
        Assert.Equal(new Vector3(1f, 2f, -10f), t.LocalPosition);
        Assert.Equal(7f, zoom);
    }
}
