using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

/// <summary>The continuous pass with its times of impact worked out ahead by the engine, against the pass working them out itself.</summary>
public class ImpactTimesTests
{
    private sealed record Run(List<Vector3> Poses, int Sweeps, int Impacts, long Bytes);

    /// <summary>
    /// Fast parts of every shape kind the sweep knows (boxes, balls, a many-sided polygon, an
    /// edge and a point chain) thrown at thin walls, at each other and, hinged into a chain,
    /// along a ground line; every body's pose after every step.
    /// </summary>
    private static Run Play(bool ahead)
    {
        var host = Host();
        var w = host.World;
        w.Physics.Impacts.Enabled = ahead;
        var ground = w.CreateObject("Ground", new Vector3(0f, -2f, 0f));
        ground.AddComponent<EdgeCollider>(e => e.Points = [new(-30f, 0f), new(-10f, -0.5f), new(10f, 0f), new(30f, 1f)]);
        StaticBox(w, "Wall", new Vector2(9f, 0f), new Vector2(0.1f, 12f));
        StaticBox(w, "Left wall", new Vector2(-9f, 0f), new Vector2(0.1f, 12f), rotation: 10f);

        var bodies = new List<Rigidbody>();
        Rigidbody Fast(Rigidbody rb, Vector2 velocity, float spin)
        {
            rb.ContinuousCollision = true;
            rb.Velocity = velocity;
            rb.AngularVelocity = spin;
            bodies.Add(rb);
            return rb;
        }
        Fast(DynamicBox(w, "Box", new Vector2(0f, 0f), new Vector2(0.3f, 0.1f)), new Vector2(150f, 10f), 900f);
        Fast(Ball(w, "Ball", new Vector2(0f, 2f), 0.08f), new Vector2(-120f, -30f), 0f);
        Fast(Ball(w, "Other ball", new Vector2(4f, 2.5f), 0.1f), new Vector2(-90f, -20f), 0f);
        var star = w.CreateObject("Star", new Vector3(-2f, 4f, 0f));
        star.AddComponent<PolygonCollider>(p => p.Points = [new(0.3f, 0f), new(0.1f, 0.2f), new(-0.2f, 0.25f), new(-0.3f, 0f), new(-0.2f, -0.25f), new(0.1f, -0.2f)]);
        Fast(star.AddComponent<Rigidbody>(), new Vector2(100f, -60f), -400f);
        Rigidbody? prev = null;
        for (int i = 0; i < 6; i++)
        {
            var link = Fast(DynamicBox(w, "Link" + i, new Vector2(-6f + 0.4f * i, -1.5f), new Vector2(0.4f, 0.08f)), new Vector2(80f, -40f), 0f);
            if (prev != null)
            {
                var p = prev;
                link.GameObject.AddComponent<HingeJoint>(h => { h.ConnectedBody = p; h.Anchor = new Vector2(-0.2f, 0f); });
            }
            prev = link;
        }

        var poses = new List<Vector3>();
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 120; s++)
        {
            host.Step(1);
            foreach (var rb in bodies) poses.Add(new Vector3(rb.Position, rb.Rotation));
        }
        // The poses list grows the same way in both runs.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Run(poses, w.Physics.Impacts.Sweeps, w.Physics.Impacts.Impacts, bytes);
    }

    [Fact]
    public void The_times_worked_out_ahead_move_every_body_exactly_as_the_pass_alone_and_spare_its_vertex_copies()
    {
        var own = Play(ahead: false);
        var ahead = Play(ahead: true);

        Assert.Equal(0, own.Sweeps);
        Assert.True(ahead.Sweeps > 100, $"only {ahead.Sweeps} sweeps");
        Assert.True(ahead.Impacts > 10, $"only {ahead.Impacts} impacts solved");
        Assert.Equal(own.Poses.Count, ahead.Poses.Count);
        for (int i = 0; i < own.Poses.Count; i++)
            Assert.True(own.Poses[i] == ahead.Poses[i], $"pose {i}: {ahead.Poses[i]} against {own.Poses[i]}");
        // The pass alone copies two shapes' vertices, at least two small arrays of 32 bytes, for every sweep.
        Assert.True(own.Bytes - ahead.Bytes >= 64L * ahead.Sweeps, $"{ahead.Bytes} B against {own.Bytes} B for {ahead.Sweeps} sweeps");
    }
}
