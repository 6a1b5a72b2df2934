using Microsoft.Xna.Framework;

namespace Ragbones.Game.Tests;

public sealed class RagdollRulesTests
{
    private static int Flips(params int[] angles)
    {
        int last = 0, cycle = 0, flips = 0;
        foreach (var a in angles)
            if (FlipRules.Step(ref last, ref cycle, a)) flips++;
        return flips;
    }

    [Theory]
    [InlineData(1, new[] { 0, 90, 180, 270, 0 })]            // counter-clockwise
    [InlineData(1, new[] { 359, 272, 181, 91, 2 })]          // clockwise
    [InlineData(1, new[] { 0, 90, 180, 90, 0 })]             // half turn and back
    [InlineData(0, new[] { 0, 90, 180, 0 })]                 // upright too early
    [InlineData(0, new[] { 0, 90, 0, 270, 180, 90 })]        // restarted at the first upright, never completed
    [InlineData(2, new[] { 0, 90, 180, 270, 355, 90, 180, 270, 4 })]
    [InlineData(0, new[] { 0, 45, 135, 225, 315, 0 })]       // between the marks counts nothing
    [InlineData(0, new[] { 0, 100, 190, 280, 0 })]           // just past each mark's window
    public void Flips_need_every_mark_in_order(int expected, int[] angles) => Assert.Equal(expected, Flips(angles));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(359.9f, 359)]
    [InlineData(-0.5f, 359)]
    [InlineData(-90f, 270)]
    [InlineData(720.4f, 0)]
    [InlineData(float.NaN, 0)]
    public void Head_angle_is_truncated_into_whole_degrees(float rotation, int expected) => Assert.Equal(expected, FlipRules.WholeDegrees(rotation));

    [Theory]
    // relative velocity = other minus ours; the normal points from the other collider to ours
    [InlineData(0f, 10f, 0f, 1f, false, false)]      // straight down onto flat ground: 180°, head-on
    [InlineData(-10f, 1f, 0f, 1f, false, true)]      // skimming along the ground
    [InlineData(-10f, 3.2f, 0f, 1f, false, true)]    // about 108°: still glancing
    [InlineData(-10f, 10f, 0f, 1f, false, false)]    // 135°: not glancing on flat ground
    [InlineData(-10f, 10f, 0f, 1f, true, true)]      // ...but glancing on a slope (limit 160°)
    [InlineData(-1f, 10f, 0f, 1f, true, false)]      // 174°: head-on even on a slope
    public void Glancing_is_the_signed_angle_below_the_limit(float vx, float vy, float nx, float ny, bool slope, bool glancing) =>
        Assert.Equal(glancing, BoneRules.IsGlancing(new Vector2(vx, vy), new Vector2(nx, ny), slope));

    [Theory]
    [InlineData(10f, 10f, false, false, false)]      // exactly at the threshold: no crack
    [InlineData(10.01f, 10f, false, false, true)]
    [InlineData(50f, 10f, true, false, false)]       // glancing never cracks...
    [InlineData(0f, 10f, true, true, true)]          // ...but a gear cracks at any speed
    public void Crack_threshold(float speed, float crack, bool sliding, bool gear, bool cracks) =>
        Assert.Equal(cracks, BoneRules.Cracks(speed, crack, sliding, gear));

    [Theory]
    [InlineData(0.1f, false, 0.3f)]
    [InlineData(0.8f, false, 0.8f)]
    [InlineData(0.1f, true, 0.9f)]
    public void Enemies_are_judged_with_at_least_the_minimum_hit_power(float hitPower, bool tutorial, float expected) =>
        Assert.Equal(expected, BoneRules.EnemyHitPower(hitPower, tutorial), 5);

    [Fact]
    public void Velocity_clamp_is_per_component()
    {
        Assert.Equal(new Vector2(100f, -100f), BoneRules.ClampVelocity(new Vector2(447f, -300f)));
        Assert.Equal(new Vector2(-99f, 100f), BoneRules.ClampVelocity(new Vector2(-99f, 101f)));
    }
}
