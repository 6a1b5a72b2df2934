using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>What a run of random grabs and releases did to the figure.</summary>
public sealed class GrabSweepResult
{
    public int Grabs { get; set; }
    public int Missed { get; set; }
    public int NaNs { get; set; }
    /// <summary>Largest gap of any joint of the figure or its hold, once a grab had settled for half a second.</summary>
    public float WorstStretch { get; set; }
    /// <summary>Releases after which, one step on, some hand still held or the figure did not fall.</summary>
    public int StuckReleases { get; set; }
    public string? Worst { get; set; }
    /// <summary>Grabs in which some joint was, at some step after settling, pulled further than <see cref="GrabSweep.StretchLimit"/>.</summary>
    public int Stretched { get; set; }

    public override string ToString() => FormattableString.Invariant(
        $"{Grabs} grabs ({Missed} missed): {NaNs} with NaN, {Stretched} stretched over {GrabSweep.StretchLimit} m, worst stretch {WorstStretch:0.0000} m{(Worst != null ? " (" + Worst + ")" : "")}, {StuckReleases} releases not free at once");
}

/// <summary>
/// Random grabs of a rope and releases, each in a world of its own: the player's figure thrown
/// at the rope at a random height, speed and direction, held for a random while, let go.
/// Measures what players notice first: NaN, joints pulled apart while hanging, a figure that
/// stays pinned after the release.
/// </summary>
public static class GrabSweep
{
    public const float SettleSeconds = 0.5f;
    public const float StretchLimit = 0.05f;

    public static GrabSweepResult Run(int count, int seed)
    {
        var random = new Random(seed);
        var result = new GrabSweepResult();
        for (int i = 0; i < count; i++)
        {
            float height = 0.5f + (float)random.NextDouble() * 4.5f;
            float speed = (float)random.NextDouble() * 25f;
            float direction = (float)(random.NextDouble() * Math.PI * 2.0);
            float hold = SettleSeconds + 0.1f + (float)random.NextDouble() * 2f;
            One(result, i, seed + i, height, speed, direction, hold);
        }
        return result;
    }

    private static void One(GrabSweepResult result, int index, int seed, float height, float speed, float direction, float hold)
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        GameData.Instance.TutorialSwing = 1;
        var host = new HeadlessHost(new World(seed), 1f / 60f);
        var world = host.World;
        // Hung in a stage as stages hang it: under the stage's root.
        var stage = world.CreateObject("stage", new Vector3(0f, 10f, 0f));
        var rope = RopeBuilder.Build(world, "rope", stage.Transform, 5f).GetComponent<NewRope>()!;
        var figure = StickmanBuilder.BuildRagdoll(world, StickmanKind.Player);
        var cs = figure.GetComponent<CharacterScript>()!;
        cs.ReadyCharacter(null);
        var hand = cs.bodyParts.armLowerClose!.GetComponentInChildren<Attach>(true)!;
        // The close hand on the rope, height metres above its lower end.
        var target = new Vector2(0f, 5f + height);
        figure.Transform.Position += new Vector3(target - hand.Transform.Position2, 0f);
        var velocity = new Vector2(MathF.Cos(direction), MathF.Sin(direction)) * speed;
        var bodies = figure.GetComponentsInChildren<Rigidbody>(true);
        host.Step();
        foreach (var b in bodies) b.Velocity = velocity;
        var hands = figure.GetComponentsInChildren<Attach>(true);
        var hinges = figure.GetComponentsInChildren<HingeJoint>(true);

        int steps = 0;
        while (!AnyHolds(hands) && steps++ < 10) host.Step();
        if (!AnyHolds(hands))
        {
            result.Missed++;
            Dispose(world);
            return;
        }
        result.Grabs++;
        int holdSteps = (int)MathF.Ceiling(hold * 60f), settle = (int)MathF.Ceiling(SettleSeconds * 60f);
        bool nan = false, stretched = false;
        for (int s = 0; s < holdSteps; s++)
        {
            host.Step();
            if (AnyNaN(bodies)) { nan = true; break; }
            if (s < settle) continue;
            float stretch = WorstGap(hinges, hands, out var which);
            stretched |= stretch > StretchLimit;
            if (stretch > result.WorstStretch)
            {
                result.WorstStretch = stretch;
                result.Worst = FormattableString.Invariant($"grab {index}: {height:0.00} m up, {speed:0.0} m/s, {which}, {s - settle} steps after settling");
            }
        }
        if (stretched) result.Stretched++;
        if (nan) { result.NaNs++; Dispose(world); return; }

        var main = cs.bodyParts.main!.GetComponent<Rigidbody>()!;
        foreach (var h in hands) h.ReleaseRop();
        float vy = CentreVelocityY(bodies);
        host.Step();
        // Free: nothing holds it, and the figure as a whole falls as gravity alone would have it.
        float fall = vy - CentreVelocityY(bodies);
        bool falling = MathF.Abs(fall - 9.81f / 60f) < 0.05f;
        if (AnyHolds(hands) || rope.ropeGrabbed || main.GravityScale != 1f || !falling) result.StuckReleases++;
        host.Step(30);
        if (AnyNaN(bodies)) result.NaNs++;
        Dispose(world);
    }

    private static float CentreVelocityY(Rigidbody[] bodies)
    {
        float m = 0f, p = 0f;
        foreach (var b in bodies)
        {
            if (b.BodyType != RigidbodyType.Dynamic) continue;
            m += b.Mass;
            p += b.Mass * b.Velocity.Y;
        }
        return m > 0f ? p / m : 0f;
    }

    private static bool AnyHolds(Attach[] hands)
    {
        foreach (var h in hands)
            if ((h.jointToAttachToRope?.Enabled ?? false) || (h.distanceJoint?.Enabled ?? false)) return true;
        return false;
    }

    private static float WorstGap(HingeJoint[] hinges, Attach[] hands, out string which)
    {
        float worst = 0f;
        which = "";
        foreach (var h in hinges)
        {
            if (!h.Enabled || !h.IsActive) continue;
            float gap = Vector2.Distance(h.WorldAnchor, h.WorldConnectedAnchor);
            if (gap > worst) { worst = gap; which = "hinge on " + h.Name + (h.ConnectedBody != null ? " to " + h.ConnectedBody.Name : ""); }
        }
        foreach (var hand in hands)
        {
            var d = hand.distanceJoint;
            if (d == null || !d.Enabled || !d.IsActive) continue;
            float gap = MathF.Abs(Vector2.Distance(d.WorldAnchor, d.WorldConnectedAnchor) - d.Distance);
            if (gap > worst) { worst = gap; which = "rope joint"; }
        }
        return worst;
    }

    private static bool AnyNaN(Rigidbody[] bodies)
    {
        foreach (var b in bodies)
        {
            var p = b.Position; var v = b.Velocity;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(b.Rotation)) return true;
        }
        return false;
    }

    private static void Dispose(World world)
    {
        var roots = new List<GameObject>(world.Roots);
        foreach (var r in roots)
            if (!r.IsDestroyed) world.DestroyImmediate(r);
    }
}
