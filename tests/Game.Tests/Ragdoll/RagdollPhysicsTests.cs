using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Xunit.Abstractions;

namespace Ragbones.Game.Tests;

[Collection(RagdollCollection.Name)]
public sealed class RagdollPhysicsTests
{
    /// <summary>Speed the game gives the launched main body at most: full power ring, top power level, STRETCH factor, stage factor 80.</summary>
    private const float LargestLaunchSpeed = 1f * 4.3f * 1.3f * 80f;

    private readonly ITestOutputHelper _out;
    public RagdollPhysicsTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(0f)]     // feet first
    [InlineData(-12f)]
    [InlineData(90f)]    // on its side
    public void Dropped_from_ten_metres_it_stays_whole_comes_to_rest_and_falls_asleep(float tilt)
    {
        var w = new RagdollWorld();
        w.Ground();
        var man = w.Stickman(StickmanKind.Player, new Vector3(0f, 10f + 1.04f, 0f));
        man.Transform.Rotation = tilt;
        var bodies = RagdollWorld.Bodies(man).ToList();
        var hinges = RagdollWorld.Hinges(man).ToList();
        var lowest = bodies.First(b => b.Name == "footClose");

        float worstGap = 0f, restAt = -1f, asleepAt = -1f;
        int landedFrame = -1;
        for (int frame = 1; frame <= 6 * 60; frame++)
        {
            w.Host.Step();
            Assert.False(RagdollWorld.AnyNaN(bodies), $"NaN at frame {frame}");
            if (landedFrame < 0 && lowest.Velocity.Y > -1f && frame > 30) landedFrame = frame;
            // The landing included: the figure must never be seen apart.
            if (frame > 60) worstGap = MathF.Max(worstGap, RagdollWorld.WorstAnchorGap(hinges));
            var (lin, ang) = RagdollWorld.FastestMotion(bodies);
            if (lin < 0.05f && ang < 5f) { if (restAt < 0f) restAt = frame / 60f; }
            else restAt = -1f;
            if (asleepAt < 0f && bodies.All(b => b.IsSleeping)) asleepAt = frame / 60f;
        }
        float landedAt = landedFrame / 60f;
        _out.WriteLine($"landed at {landedAt:0.00} s; worst gap after the first second {worstGap:0.000} m; at rest from {restAt:0.00} s; asleep at {asleepAt:0.00} s");
        Assert.True(landedFrame > 0, "never landed");
        Assert.True(worstGap <= 0.05f, $"a hinge opened to {worstGap:0.000} m");
        Assert.True(restAt >= 0f, "still moving after 6 s");
        // Once it lies still it must stop costing a solve every step.
        Assert.True(asleepAt >= 0f && asleepAt - restAt <= 1.5f, $"at rest from {restAt:0.00} s, asleep at {asleepAt:0.00} s");
        Assert.All(bodies, b => Assert.True(b.IsSleeping, $"{b.Name} woke again"));
        foreach (var b in bodies) Assert.True(b.Position.Y > -0.05f, $"{b.Name} sank to {b.Position.Y}");
    }

    [Theory]
    [InlineData(0f, 0.5f)]     // straight at a thin wall
    [InlineData(30f, 2f)]      // along an upward arrow at a thick one
    public void Launched_at_the_largest_speed_nothing_passes_through_a_wall(float angle, float thickness)
    {
        var w = new RagdollWorld();
        var level = w.AddLevel(jumped: true);
        w.Ground();
        const float wallX = 12f;
        w.Wall(wallX, thickness);
        var man = w.Stickman(StickmanKind.Player, new Vector3(0f, 3f, 0f));
        w.Host.Step();
        var main = man.GetComponent<Rigidbody>()!;
        level.temp_rb = main;
        float a = MathHelper.ToRadians(angle);
        main.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * LargestLaunchSpeed;
        main.FreezeRotation = true;

        // Limbs that come off are no longer under the root; follow every body made for the figure.
        var bodies = RagdollWorld.Bodies(man).ToList();
        float furthest = 0f;
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            w.Host.Step();
            Assert.False(RagdollWorld.AnyNaN(bodies), $"NaN at frame {frame}");
            foreach (var b in bodies) furthest = MathF.Max(furthest, b.Position.X);
        }
        _out.WriteLine($"furthest body origin {furthest:0.000} (wall from {wallX} to {wallX + thickness}); bones broken {hurtStick.boneBeaking}");
        // A hit this hard may dent the wall for a step; nothing may come out the far side or stay inside.
        Assert.True(furthest < wallX + thickness / 2f, $"a body reached x = {furthest:0.000}, past the middle of the wall");
        foreach (var c in man.World.FindObjectsOfType<Collider>())
        {
            if (c.AttachedRigidbody == null || !bodies.Contains(c.AttachedRigidbody)) continue;
            Assert.True(c.Bounds.Center.X < wallX, $"{c.Name} ended inside or behind the wall, at x = {c.Bounds.Center.X:0.000}");
        }
        Assert.True(hurtStick.boneBeaking > 0, "a launch that hard should break bones");
    }

    public static TheoryData<int> StuntNumbers => new() { 1, 2, 3, 4, 5 };

    [Theory, MemberData(nameof(StuntNumbers))]
    public void In_flight_a_stunt_drives_its_joints_onto_the_record(int stunt)
    {
        var w = new RagdollWorld();
        var level = w.AddLevel(jumped: true);
        var man = w.Stickman(StickmanKind.Player, new Vector3(0f, 200f, 0f));
        var cs = man.GetComponent<CharacterScript>()!;
        level.temp_rb = man.GetComponent<Rigidbody>();
        w.Data.SelectedStunt = stunt;
        w.Host.Step();
        cs.PerformStunt();
        Assert.Equal(stunt, cs.stuntPerforming);

        var record = RagdollContent.Default.Stunts[stunt];
        string[] motored = { "head", "armUpperFar", "armLowerFar", "armUpperClose", "armLowerClose", "legUpperFar", "legLowerFar", "legUpperClose", "legLowerClose" };
        w.Host.StepSeconds(1.5f);
        foreach (var part in motored) AssertNear(cs, record, part);

        // The trunk joints carry no motor: their narrowed limits bring them onto the pose once the stunt is held.
        w.Host.StepSeconds(0.5f);
        foreach (var part in motored.Append("bodyUpper1").Append("bodyUpper2")) AssertNear(cs, record, part);
        Assert.Equal(stunt, cs.stuntPerforming);
    }

    private void AssertNear(CharacterScript cs, Stunt record, string part)
    {
        var hinge = cs.bodyParts[part]!.GetComponent<HingeJoint>()!;
        float target = record.ForPart(part)!.Value.X;
        _out.WriteLine($"{record.name} {part}: {hinge.JointAngle:0.0} (target {target})");
        Assert.True(MathF.Abs(hinge.JointAngle - target) <= 10f, $"{record.name}: {part} at {hinge.JointAngle:0.0}°, target {target}°");
    }
}
