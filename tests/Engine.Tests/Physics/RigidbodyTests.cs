/*
 * These tests check the physics body wrapper against poses and velocities worked out by hand or
 * taken from a second body. A test builds a fresh host, places bodies in its world, advances it in
 * fixed steps and then reads the results back. Many also compare the body with its transform,
 * since both hold a pose and must agree after a step. Nothing is shared between tests except the
 * helper factories imported from the kit.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using static Ragbones.Engine.Tests.Physics.PhysicsKit;

namespace Ragbones.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall_exactly(float scale)
    {
        var host = Host();
        var w = host.World;
        // The unscaled box supplies the expected fall, so the test needs neither the exact gravity
        // nor the way the solver adds it up. The boxes start 10 units apart and never touch.
        var reference = DynamicBox(w, "Reference", new Vector2(-5f, 0f), Vector2.One);
        var scaled = DynamicBox(w, "Scaled", new Vector2(5f, 0f), Vector2.One);
        scaled.GravityScale = scale;

        host.StepSeconds(1f);

        float expected = reference.Position.Y * scale;
        Assert.InRange(reference.Position.Y, -5.2f, -4.7f);
        // The tolerance has a fixed part and a part that grows with the distance. At scale 0 the
        // expected fall is 0 and the band is ±0.001; at scale 2 it is about -9.8 and the band
        // nearly doubles to ±0.002.
        Assert.InRange(scaled.Position.Y, expected - 1e-3f - MathF.Abs(expected) * 1e-4f, expected + 1e-3f + MathF.Abs(expected) * 1e-4f);
        Assert.InRange(scaled.Velocity.Y, reference.Velocity.Y * scale - 1e-3f, reference.Velocity.Y * scale + 1e-3f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void Frozen_axes_do_not_move_under_velocity_gravity_or_torque(RigidbodyConstraints frozen)
    {
        var host = Host();
        var body = DynamicBox(host.World, "Crate", new Vector2(1f, 2f), Vector2.One);
        // The constraint is set before the motion, so the velocity, spin and torque that follow
        // are all applied to a body that is already frozen.
        body.Constraints = frozen;
        body.Velocity = new Vector2(3f, 0f);
        body.AngularVelocity = 90f;
        body.AddTorque(5f, ForceMode.Impulse);

        host.StepSeconds(0.5f);

        bool fx = (frozen & RigidbodyConstraints.FreezePositionX) != 0;
        bool fy = (frozen & RigidbodyConstraints.FreezePositionY) != 0;
        bool fr = (frozen & RigidbodyConstraints.FreezeRotation) != 0;
        // The comparison works both ways: a frozen axis must keep its start value exactly, and a
        // free one must have left it. That is why the set-up drives all three, x by velocity, y by
        // gravity and rotation by spin and torque; an undriven free axis would fail here.
        Assert.Equal(fx, body.Position.X == 1f);
        Assert.Equal(fy, body.Position.Y == 2f);
        Assert.Equal(fr, body.Rotation == 0f);
        Assert.Equal(body.Position, body.Transform.Position2);
        if (fx) Assert.Equal(0f, body.Velocity.X);
    }

    public enum Move { OwnTransform, AncestorTransform, BodyPosition }

    [Theory]
    [InlineData(Move.OwnTransform)]
    [InlineData(Move.AncestorTransform)]
    [InlineData(Move.BodyPosition)]
    public void Setting_a_pose_teleports_the_body_and_keeps_its_velocity(Move how)
    {
        var host = Host();
        var w = host.World;
        var holder = w.CreateObject("Holder");
        var go = w.CreateObject("Crate", new Vector3(0f, 0f, 0f), holder.Transform);
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        host.StepSeconds(0.5f);
        float vy = body.Velocity.Y;
        // Half a second of falling gives roughly -4.9, so there is a real velocity for the
        // teleport to lose. Starting from rest, the later checks would prove little.
        Assert.True(vy < -4f);

        switch (how)
        {
            case Move.OwnTransform: go.Transform.Position = new Vector3(10f, 20f, 0f); break;
            // The child has already fallen relative to its holder, so the holder moves by the
            // distance still missing. With the crate at y = -1.25 the shift is 21.25, which puts
            // the crate at 20 in the world just as in the other two cases.
            case Move.AncestorTransform: holder.Transform.Position += new Vector3(10f, 20f - go.Transform.Position.Y, 0f); break;
            case Move.BodyPosition: body.Position = new Vector2(10f, 20f); break;
        }
        host.Step();

        Assert.InRange(body.Position.X, 9.999f, 10.001f);
        // One step after the teleport the body must have moved on by its old velocity plus a
        // single step of gravity. With vy = -4.9 the accepted range is about 19.910 to 19.919; a
        // body that lost its velocity would stay near 20 and fail.
        Assert.InRange(body.Position.Y, 20f + (vy - 0.5f) / 60f, 20f + vy / 60f + 1e-3f);
        Assert.True(body.Velocity.Y < vy, "the fall goes on from the new place");
        Assert.Equal(body.Position.X, go.Transform.Position.X, 3);
        Assert.Equal(body.Position.Y, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void Nested_bodies_are_written_parents_first_so_every_transform_matches_its_body()
    {
        var host = Host();
        var w = host.World;
        // A spinning chain of five nested bodies whose components are added deepest first.
        var objects = new List<GameObject>();
        Transform? parent = null;
        for (int i = 0; i < 5; i++)
        {
            // Positions are local to the parent, so the parts start at x = 0, 1.5, 3, 4.5 and 6.
            // With boxes 0.4 wide the neighbours have room to spin without colliding.
            var go = w.CreateObject($"Part{i}", new Vector3(i == 0 ? 0f : 1.5f, 0f, 0f), parent);
            go.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.4f, 0.4f));
            objects.Add(go);
            parent = go.Transform;
        }
        var bodies = new Rigidbody[5];
        // Adding the bodies from the leaf up makes their creation order the reverse of the
        // hierarchy. Writing poses in creation order would then place a child first and shift it
        // again when its parent is written.
        for (int i = 4; i >= 0; i--)
        {
            // A for loop has one variable for all its rounds, so the lambda captures a copy of its
            // own. The spins run from 40 degrees a second for the root to 200 for the last part.
            int k = i;
            bodies[i] = objects[i].AddComponent<Rigidbody>(rb => rb.AngularVelocity = 40f * (k + 1));
        }

        host.StepSeconds(1f);

        for (int i = 0; i < 5; i++)
        {
            var t = objects[i].Transform;
            Assert.InRange(Vector2.Distance(t.Position2, bodies[i].Position), 0f, 1e-3f);
            // Raw angles are compared without wrapping, so 200 and -160 degrees would count as 360
            // apart. Transform and body must agree on the number, not merely on the direction.
            Assert.InRange(MathF.Abs(t.Rotation - bodies[i].Rotation), 0f, 1e-2f);
        }
        // Each body kept its own spin: the transforms did not drag children along.
        Assert.InRange(bodies[4].Rotation - bodies[0].Rotation, 150f, 170f);
    }

    [Fact]
    public void Under_a_mirrored_parent_shapes_mirror_and_written_transforms_match_the_bodies()
    {
        var host = Host();
        var w = host.World;
        var root = w.CreateObject("Root", new Vector3(0f, 5f, 0f));
        // A negative x scale combined with a rotation is the hard case: the children's world
        // positions are reflected as well as turned, and a written pose has to be carried back
        // through that same reflection to become a local one.
        root.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        root.Transform.LocalRotation = 10f;
        var torso = w.CreateObject("Torso", new Vector3(1f, 0f, 0f), root.Transform);
        torso.AddComponent<BoxCollider>(c => { c.Size = new Vector2(1f, 0.2f); c.Offset = new Vector2(0.5f, 0f); });
        var torsoBody = torso.AddComponent<Rigidbody>(rb => rb.AngularVelocity = 30f);
        var arm = w.CreateObject("Arm", new Vector3(1f, 0f, 0f), torso.Transform);
        arm.Transform.LocalRotation = 20f;
        arm.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.6f, 0.1f));
        var armBody = arm.AddComponent<Rigidbody>(rb => rb.AngularVelocity = -50f);

        // Mirrored in x: the torso sits left of the root and its box reaches further left.
        Assert.InRange(torso.GetComponent<BoxCollider>()!.Bounds.Center.X, -1.6f, -1.4f);

        host.StepSeconds(0.5f);

        foreach (var (go, body) in new[] { (torso, torsoBody), (arm, armBody) })
        {
            Assert.InRange(Vector2.Distance(go.Transform.Position2, body.Position), 0f, 1e-3f);
            Assert.InRange(MathF.Abs(go.Transform.Rotation - body.Rotation), 0f, 1e-2f);
        }
        // The centre is reached by two routes: the collider's bounds come from the physics side,
        // while the expected point sends the box offset through the transform. The centre of a
        // box's bounds is the box's own centre at any angle, so the two can be compared directly.
        var box = torso.GetComponent<BoxCollider>()!.Bounds.Center;
        var expected = torso.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f));
        Assert.InRange(Vector2.Distance(box, new Vector2(expected.X, expected.Y)), 0f, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_pushes_a_dynamic_one(bool byMovePosition)
    {
        var host = Host();
        var w = host.World;
        Ground(w).GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0f);
        var crate = DynamicBox(w, "Crate", new Vector2(0f, 0.5f), Vector2.One);
        // Both boxes are 1 wide, so the gap between them is 0.5 and closes after a quarter of a
        // second. At speed 2 for 1.5 s the pusher travels 3 units, from -1.5 to 1.5, and the
        // crate's centre must end about one width ahead.
        var pusher = DynamicBox(w, "Pusher", new Vector2(-1.5f, 0.5f), Vector2.One);
        pusher.BodyType = RigidbodyType.Kinematic;
        var drive = pusher.GameObject.AddComponent<Driver>(d => { d.ByMovePosition = byMovePosition; d.Speed = 2f; });

        host.StepSeconds(1.5f);

        Assert.InRange(pusher.Position.X, 1.4f, 1.6f);
        Assert.True(crate.Position.X > pusher.Position.X + 0.9f, $"crate at {crate.Position.X} should be ahead of the pusher at {pusher.Position.X}");
        // The pusher keeps its height because a kinematic body takes no gravity and gives no way
        // to the crate.
        Assert.InRange(pusher.Position.Y, 0.499f, 0.501f);
        Assert.True(drive.Enabled);
    }

    /// <summary>
    /// Drives the body on its own object in one of two ways, and needs a Rigidbody there. The move
    /// target is worked out from the current position on each fixed step, 2/60 or about 0.033 units
    /// ahead, so the motion lasts only as long as the steps keep coming.
    /// </summary>
    private sealed class Driver : Component
    {
        public bool ByMovePosition;
        public float Speed;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (ByMovePosition) rb.MovePosition(rb.Position + new Vector2(Speed * Clock.DeltaTime, 0f));
            else rb.Velocity = new Vector2(Speed, 0f);
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void A_fast_small_body_does_not_tunnel_a_thick_wall_with_continuous_collision(bool wallMoves, bool continuous, bool stopped)
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        var wall = w.CreateObject("Wall", new Vector3(5f, 0f, 0f));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 4f));
        // A mass of 1000 keeps the moving wall practically in place when struck, so the same face
        // positions can be used for both kinds of wall.
        if (wallMoves) wall.AddComponent<Rigidbody>(rb => rb.Mass = 1000f);
        var bullet = Ball(w, "Bullet", new Vector2(0.5f, 0f), 0.05f, 0.05f);
        bullet.ContinuousCollision = continuous;
        // At 100 units a second the bullet covers 1.67 a step: 0.5, 2.17, 3.83, 5.5. Without a
        // sweep it jumps clean over the wall, which spans 4.75 to 5.25. The rows show that a
        // static wall stops it regardless, while a wall with a body needs the continuous flag.
        bullet.Velocity = new Vector2(100f, 0f);

        host.Step(10);

        Assert.Equal(stopped, bullet.Position.X < 4.75f);
        if (!stopped) Assert.True(bullet.Position.X > 5.25f);
    }

    [Fact]
    public void Mass_is_explicit_or_taken_from_area_and_density()
    {
        var host = Host();
        var w = host.World;
        var body = DynamicBox(w, "Crate", Vector2.Zero, new Vector2(2f, 1f), mass: 4f);
        body.AddForce(new Vector2(8f, 0f), ForceMode.Impulse);
        // No step has run: an impulse changes the velocity at once, by 8 / 4 = 2.
        Assert.Equal(new Vector2(2f, 0f), body.Velocity);
        float explicitInertia = body.Inertia;
        Assert.InRange(explicitInertia, 4f * 5f / 12f - 1e-3f, 4f * 5f / 12f + 1e-3f);   // m(w²+h²)/12

        body.GetComponent<BoxCollider>()!.Density = 3f;
        body.UseAutoMass = true;
        // Area 2 times density 3 gives 6, replacing the explicit mass of 4.
        Assert.InRange(body.Mass, 5.99f, 6.01f);

        body.Mass = 1f;
        // Assigning a mass switches the automatic one off, and the inertia follows the new mass: 1
        // · (4 + 1) / 12, about 0.417.
        Assert.False(body.UseAutoMass);
        Assert.InRange(body.Inertia, 5f / 12f - 1e-3f, 5f / 12f + 1e-3f);
    }

    [Fact]
    public void A_collider_on_a_child_object_follows_its_pose_relative_to_the_body()
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector2.Zero;
        var go = w.CreateObject("Body", new Vector3(3f, 0f, 0f));
        var arm = w.CreateObject("Arm", new Vector3(2f, 0f, 0f), go.Transform);
        arm.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = arm.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
        var body = go.AddComponent<Rigidbody>();
        // The collider was there before the body and sits on a child, so adding a body must adopt
        // colliders already below it.
        Assert.Same(body, box.AttachedRigidbody);

        body.Rotation = 90f;
        host.Step();

        var b = box.Bounds;
        // A quarter turn about (3, 0) carries the arm from (5, 0) to (3, 2). Its box is 0.5 · 2 =
        // 1 long, and the upper bound leaves a little room for a margin around the shape.
        Assert.InRange(b.Center.X, 2.99f, 3.01f);
        Assert.InRange(b.Center.Y, 1.99f, 2.01f);
        Assert.InRange(b.Size.Y, 0.99f, 1.03f);   // the arm's x scale now runs along world y

        // Only the child's local pose changes here, so the step has to notice the move and place
        // the shape anew on the body, now at (3, -2).
        arm.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        host.Step();
        Assert.InRange(box.Bounds.Center.Y, -2.01f, -1.99f);
    }

    [Fact]
    public void Interpolated_pose_blends_the_last_two_steps_by_the_clock()
    {
        // Frames last one and a half steps. Two frames run exactly three steps; the third runs the
        // fourth and leaves half a step over. So the two positions read below are one step apart
        // and the blend factor is 0.5.
        var host = new HeadlessHost(new World(), 1.5f * Dt);
        var body = Ball(host.World, "Ball", Vector2.Zero, 0.2f);
        body.Interpolation = true;

        host.Step(2);
        var before = body.Position;
        host.Step();
        var after = body.Position;

        Assert.Equal(0.5f, host.World.Clock.Interpolation, 3);
        Assert.InRange(Vector2.Distance(Vector2.Lerp(before, after, 0.5f), body.InterpolatedPosition), 0f, 1e-4f);
        Assert.True(Vector2.Distance(before, after) > 0.01f);
        body.Interpolation = false;
        Assert.Equal(after, body.InterpolatedPosition);
    }

    [Fact]
    public void An_inactive_body_stays_out_of_the_simulation_and_resumes_when_active()
    {
        var host = Host();
        var w = host.World;
        var body = Ball(w, "Ball", new Vector2(0f, 10f), 0.2f);
        host.StepSeconds(0.5f);
        var frozenAt = body.Position;
        var v = body.Velocity;

        body.GameObject.SetActive(false);
        host.StepSeconds(0.5f);
        Assert.Equal(frozenAt, body.Position);
        // The inactive body is taken out of the world's count rather than merely held still.
        Assert.Equal(0, w.Physics.BodyCount);

        body.GameObject.SetActive(true);
        host.Step();
        // The first step after waking must cover at least the old velocity's share, about 0.08
        // downwards, which shows the velocity outlived the pause.
        Assert.True(body.Position.Y < frozenAt.Y + v.Y / 60f + 1e-3f);
        Assert.Equal(1, w.Physics.BodyCount);

        body.Simulated = false;
        var held = body.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(held, body.Position);
    }
}
