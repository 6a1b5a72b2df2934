/*
 * Checks the contact and trigger callbacks that physics sends to game objects, along with the
 * surface conveyor. The tests build a small scene with the PhysicsKit helpers, attach logs before
 * stepping, run the host for a fixed time and then count or inspect the logged entries. Both sides
 * of a contact are logged where the reports should mirror each other. Times and heights are chosen
 * so that the fall, landing or rest in question is over when the log is read.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

public class ContactTests
{
    public enum Faller { Box, ConcavePolygon, TwoChildColliders }

    /// <summary>
    /// The rigidbody goes on last, when the colliders on the object or its children already exist.
    /// It sits on the parent in the two-child case, so both children belong to one body.
    /// </summary>
    private static Rigidbody MakeFaller(World w, Faller kind)
    {
        var go = w.CreateObject("Faller", new Vector3(0f, 8f, 0f));
        switch (kind)
        {
            case Faller.Box:
                go.AddComponent<BoxCollider>();
                break;
            case Faller.ConcavePolygon:
                // An L-shaped outline whose inner corner at (0.5, 0.5) makes it concave, so it has
                // to be split into several convex fixtures.
                go.AddComponent<PolygonCollider>(p => p.Points = new[]
                {
                    new Vector2(0f, 0f), new Vector2(1.5f, 0f), new Vector2(1.5f, 0.5f),
                    new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1.5f), new Vector2(0f, 1.5f),
                });
                break;
            case Faller.TwoChildColliders:
                // The two boxes span -0.85 to -0.35 and 0.35 to 0.85, so they are separate
                // colliders that each form a pair with the zone.
                w.CreateObject("Left", new Vector3(-0.6f, 0f, 0f), go.Transform).AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
                w.CreateObject("Right", new Vector3(0.6f, 0f, 0f), go.Transform).AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
                break;
        }
        return go.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(Faller.Box, 1)]
    [InlineData(Faller.ConcavePolygon, 1)]
    [InlineData(Faller.TwoChildColliders, 2)]
    public void A_body_falling_through_a_trigger_enters_and_exits_once_per_collider_pair(Faller kind, int pairs)
    {
        var host = Host();
        var w = host.World;
        var zone = StaticBox(w, "Zone", new Vector2(0f, 4f), new Vector2(6f, 1f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = Log(zone);
        var faller = MakeFaller(w, kind);
        var fallerLog = Log(faller.GameObject);
        // Guards the case itself: with a single fixture, one report per pair would say nothing
        // about merging the fixtures of a collider.
        if (kind == Faller.ConcavePolygon) Assert.True(faller.GetComponent<PolygonCollider>()!.Fixtures.Count > 1, "the concave outline should be split");

        // Free fall covers about 30 m in 2.5 s, which takes the body from y = 8 right through the
        // zone between 3.5 and 4.5.
        host.StepSeconds(2.5f);

        Assert.Equal(pairs, zoneLog.Count("trigger-enter"));
        Assert.Equal(pairs, zoneLog.Count("trigger-exit"));
        Assert.True(zoneLog.Count("trigger-stay") > 0);
        // Reports reach the object that carries the body, once per pair as well.
        Assert.Equal(pairs, fallerLog.Count("trigger-enter"));
        Assert.Equal(pairs, fallerLog.Count("trigger-exit"));
        Assert.All(fallerLog.Entries, e => Assert.Equal("Zone", e.Other));
        // The plain kinds are for solid contacts, so a trigger must log none of them.
        Assert.Equal(0, zoneLog.Count("enter"));
        Assert.True(faller.Position.Y < 0f, "a trigger must not stop the body");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_landing_reports_impact_velocity_points_and_normals_from_each_side(bool box, int points)
    {
        var host = Host();
        var w = host.World;
        var ground = Ground(w);
        var groundLog = Log(ground);
        var body = box ? DynamicBox(w, "Faller", new Vector2(0f, 5.5f), Vector2.One) : Ball(w, "Faller", new Vector2(0f, 5.5f), 0.5f);
        var bodyLog = Log(body.GameObject);

        host.StepSeconds(2f);

        // The centre starts at 5.5 and the half height is 0.5, so the drop is 5 m: √(2 × 9.81 × 5)
        // ≈ 9.9 m/s, reached after about one second. The rest of the two seconds lets the body
        // settle.
        float impact = MathF.Sqrt(2f * 9.81f * 5f);
        var mine = bodyLog.First("enter");
        Assert.Equal("Ground", mine.Other);
        Assert.InRange(mine.RelativeVelocity.Y, impact * 0.95f, impact * 1.05f);   // ground (still) minus us (falling): up
        Assert.InRange(mine.RelativeVelocity.X, -0.01f, 0.01f);
        var theirs = groundLog.First("enter");
        // The same impact seen from the ground has the opposite sign, and the match is exact
        // because both reports describe one contact.
        Assert.Equal(-mine.RelativeVelocity, theirs.RelativeVelocity);

        Assert.Equal(points, mine.Points.Length);
        foreach (var p in mine.Points)
        {
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            Assert.InRange(p.Normal.Y, 0.99f, 1.01f);   // from the ground towards us
        }
        foreach (var p in theirs.Points) Assert.InRange(p.Normal.Y, -1.01f, -0.99f);
        // A flat box touches at both ends of its 1 m bottom edge, whereas a ball touches at one
        // point.
        if (box) Assert.InRange(MathF.Abs(mine.Points[0].Point.X - mine.Points[1].Point.X), 0.9f, 1.1f);

        Assert.Equal(1, bodyLog.Count("enter"));
        // The last stay entry is taken because earlier ones may still carry movement from the
        // landing.
        var resting = bodyLog.Entries.Last(e => e.Kind == "stay");
        Assert.True(resting.RelativeVelocity.Length() < 0.05f);
        Assert.Equal(0, bodyLog.Count("exit"));
    }

    /// <summary>
    /// In the first two cases the crate's object is gone or inactive and hears no exit itself. In
    /// the other two it stays active and is told, as the ground is in all four.
    /// </summary>
    public enum Removal { Destroy, Deactivate, DisableCollider, DisableRigidbody }

    [Theory]
    [InlineData(Removal.Destroy, 0)]
    [InlineData(Removal.Deactivate, 0)]
    [InlineData(Removal.DisableCollider, 1)]
    [InlineData(Removal.DisableRigidbody, 1)]
    public void Removing_a_resting_body_ends_the_contact_for_whoever_is_left(Removal removal, int exitsOnBody)
    {
        var host = Host();
        var w = host.World;
        var groundLog = Log(Ground(w));
        // Starts 0.1 above its resting height, so that it really lands and logs one enter before
        // anything is removed.
        var body = DynamicBox(w, "Crate", new Vector2(0f, 0.6f), Vector2.One);
        var bodyLog = Log(body.GameObject);
        host.StepSeconds(1f);
        Assert.Equal(1, groundLog.Count("enter"));

        switch (removal)
        {
            case Removal.Destroy: w.Destroy(body.GameObject); break;
            case Removal.Deactivate: body.GameObject.SetActive(false); break;
            case Removal.DisableCollider: body.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DisableRigidbody: body.Enabled = false; break;
        }
        host.Step(3);

        Assert.Equal(1, groundLog.Count("exit"));
        // The name must still be readable in the exit report, even after the crate was destroyed.
        Assert.Equal("Crate", groundLog.First("exit").Other);
        Assert.Equal(exitsOnBody, bodyLog.Count("exit"));
        // A destroyed object cannot be brought back, so the second half applies only to the other
        // three cases.
        if (removal == Removal.Destroy) return;

        switch (removal)
        {
            case Removal.Deactivate: body.GameObject.SetActive(true); break;
            case Removal.DisableCollider: body.GetComponent<BoxCollider>()!.Enabled = true; break;
            case Removal.DisableRigidbody: body.Enabled = true; break;
        }
        host.StepSeconds(1f);
        // Restoring the body makes a new contact, so a second enter joins the first.
        Assert.Equal(2, groundLog.Count("enter"));
        // A 1 m box rests with its centre at about 0.5; anything well below that would mean it
        // sank or fell through.
        Assert.True(body.Position.Y > 0.4f, "the restored body rests on the ground again");
    }

    /// <summary>
    /// Changes the contact from inside its own callback. Placed on the ground, it switches off the
    /// crate's collider during the landing report.
    /// </summary>
    private sealed class DisableOtherOnEnter : Component
    {
        public override void OnCollisionEnter(Collision collision) => collision.Collider.Enabled = false;
    }

    [Fact]
    public void A_callback_that_disables_the_other_collider_does_not_cut_off_the_reports_already_due()
    {
        var host = Host();
        var w = host.World;
        var ground = Ground(w);
        ground.AddComponent<DisableOtherOnEnter>();
        var body = DynamicBox(w, "Crate", new Vector2(0f, 1f), Vector2.One);
        var log = Log(body.GameObject);

        host.StepSeconds(1f);

        // The crate still gets its enter for the landing, and the disabled collider then ends the
        // contact with one exit.
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
        Assert.False(body.GetComponent<BoxCollider>()!.Enabled);
        // Landing takes about 0.32 s. Even if it stopped the crate dead, the remaining 0.68 s
        // would drop it some 2.3 m below 0.5.
        Assert.True(body.Position.Y < -1f, "without its collider the crate falls through");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void A_surface_conveyor_carries_a_resting_body_along_its_top(float speed)
    {
        var host = Host();
        var w = host.World;
        var belt = Ground(w);
        belt.AddComponent<SurfaceConveyor>(c => c.Speed = speed);
        var crate = DynamicBox(w, "Crate", new Vector2(0f, 0.5f), Vector2.One);

        host.StepSeconds(2f);

        // The margin is a tenth of the speed's absolute value, so the lower bound stays below the
        // upper one for -2 as well: -2.2 to -1.8.
        Assert.InRange(crate.Velocity.X, speed - 0.1f * MathF.Abs(speed), speed + 0.1f * MathF.Abs(speed));
        Assert.Equal(MathF.Sign(speed), MathF.Sign(crate.Position.X));

        // With the conveyor off the belt is plain ground again, and two seconds are enough for
        // friction to bring the crate to rest.
        belt.GetComponent<SurfaceConveyor>()!.Enabled = false;
        host.StepSeconds(2f);
        Assert.InRange(crate.Velocity.X, -0.05f, 0.05f);
    }
}
