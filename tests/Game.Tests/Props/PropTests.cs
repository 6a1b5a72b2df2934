/*
 * These tests drive single props in two settings. Pads, the glove and the body registry run in a
 * bare HeadlessHost world with small hand-made bodies, while the updraft and the gun need a rider
 * or level data and so run in a LevelPlay opened through PropStage. Handlers such as
 * OnTriggerEnter, Punch and Shoot are called directly, and the test then reads velocities, flags
 * or counters. Where a push shows in the motion of a body, the host is stepped between the call
 * and the reading.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The smaller props, each on its own: pads, updrafts, the glove, the body registry and the builders.</summary>
public sealed class PropTests
{
    /// <summary>
    /// Makes a body without gravity and with mass 1, so a velocity seen later comes from the prop
    /// under test, and an impulse of 3 would read as a speed of 3. A part given a parent still has
    /// a rigidbody of its own.
    /// </summary>
    private static GameObject Part(World world, string name, string tag, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Tag = tag;
        go.AddComponent<Rigidbody>(b => { b.GravityScale = 0f; b.Mass = 1f; });
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.3f, 0.3f));
        return go;
    }

    [Fact]
    public void A_boost_pad_keeps_pushing_a_vehicle_until_its_last_part_has_left()
    {
        var host = new HeadlessHost(new World(1));
        var pad = host.World.CreateObject("pad").AddComponent<SpeedUP>();
        var truck = Part(host.World, "truck", "vehicle");
        // The wheel has a collider but no rigidbody or tag of its own; what ties it to the vehicle
        // is its parent, the truck.
        var wheel = host.World.CreateObject("wheel", truck.Transform).AddComponent<CircleCollider>(c => c.Radius = 0.2f);
        var crate = Part(host.World, "crate", "Obstacle");
        host.Step();
        pad.OnTriggerEnter(truck.GetComponent<Collider>()!);
        pad.OnTriggerEnter(wheel);
        Assert.True(pad.vehicleBool);
        // Something else leaving, or one part of the truck, does not end the push.
        pad.OnTriggerExit(crate.GetComponent<Collider>()!);
        // Two parts entered and one leaves, so the wheel is still inside and the push has to go
        // on. The crate's exit before this must not count, since it never entered.
        pad.OnTriggerExit(truck.GetComponent<Collider>()!);
        Assert.True(pad.vehicleBool);
        float before = truck.GetComponent<Rigidbody>()!.Velocity.X;
        // Gravity is off for the truck, so a gain in X over these ten steps comes from the pad.
        host.Step(10);
        Assert.True(truck.GetComponent<Rigidbody>()!.Velocity.X > before);
        pad.OnTriggerExit(wheel);
        Assert.False(pad.vehicleBool);
    }

    [Theory]
    [InlineData("up", 0f, 1f)]
    [InlineData("right", 1f, 0f)]
    [InlineData("left", -1f, 0f)]
    [InlineData("down", 0f, -1f)]
    public void A_boost_pad_kicks_the_figure_along_its_direction_as_it_comes_in(string direction, float x, float y)
    {
        var host = new HeadlessHost(new World(1));
        var pad = host.World.CreateObject("pad").AddComponent<SpeedUP>(s =>
        {
            s.boostedSpeed = 4f;
            // The "up" row has no case of its own and falls to the default arm.
            s.verticalForceDirection = direction switch
            {
                "right" => SpeedUP.ForceDirection.Right,
                "left" => SpeedUP.ForceDirection.Left,
                "down" => SpeedUP.ForceDirection.Down,
                _ => SpeedUP.ForceDirection.Up,
            };
        });
        var hub = Part(host.World, "main", "Player");
        var limb = Part(host.World, "leg", "Untagged", hub.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        host.Step();
        // The limb touches the pad, yet the velocity is read from the hub, its parent: the pad
        // must find the figure's main body from any part. With boostedSpeed 4, "left" should give
        // the hub about (-4, 0).
        pad.OnTriggerEnter(limb.GetComponent<Collider>()!);
        Assert.True(pad.isBoosted);
        host.Step();
        var v = hub.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector2.Distance(new Vector2(4f * x, 4f * y), v) < 0.05f, $"{v}");
    }

    [Fact]
    public void An_updraft_used_up_by_anything_else_never_pushes_the_figure()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(0f, 3f));
        var cs = play.Level.characterScript!;
        var lift = play.World.CreateObject("updraft").AddComponent<OneTimeTrigger>(t => t.force = 5f);
        var crate = Part(play.World, "crate", "Obstacle");
        PropStage.PushOff(play, 0.2f);
        play.StepSeconds(0.3f);
        // The crate comes first and uses the updraft up, which is what isTriggered records.
        lift.OnTriggerEnter(crate.GetComponent<Collider>()!);
        Assert.True(lift.isTriggered);
        var head = cs.bodyParts.head!.GetComponent<Rigidbody>()!;
        // No step runs between this reading and the comparison, so gravity cannot change the
        // velocity and exact equality is a fair test.
        var before = head.Velocity;
        lift.OnTriggerEnter(cs.bodyParts.head!.GetComponent<Collider>()!);
        Assert.Equal(before, head.Velocity);

        var fresh = play.World.CreateObject("updraft 2").AddComponent<OneTimeTrigger>(t => t.force = 5f);
        // A touch by one foot has to toss the whole figure. The near-zero X also shows that the
        // sideways speed from the push-off is removed and not merely added to.
        fresh.OnTriggerEnter(cs.bodyParts.footFar!.GetComponent<Collider>()!);
        Assert.All(cs.AllRigidbodies, rb => Assert.True(rb.Velocity.Y > 2f && MathF.Abs(rb.Velocity.X) < 0.01f, $"{rb.Name} tossed straight up: {rb.Velocity}"));
    }

    [Theory]
    [InlineData(32, 16, 168.75f)]
    [InlineData(8, 4, 135f)]
    [InlineData(5, 2, 72f)]
    public void A_half_circle_has_half_as_many_points_as_edges_over_the_upper_half(int edges, int points, float lastAngle)
    {
        // Points lie 360 / edges degrees apart, and their number is edges / 2 rounded down. For 32
        // edges the step is 11.25° and the 16th point stands at 15 × 11.25 = 168.75°; for 5 edges
        // there are 2 points, at 0° and 72°. The arc therefore ends short of 180°.
        var arc = HalfCircleArc.Points(2f, edges);
        Assert.Equal(points, arc.Length);
        Assert.Equal(new Vector2(2f, 0f), arc[0]);
        Assert.Equal(lastAngle, MathHelper.ToDegrees(MathF.Atan2(arc[^1].Y, arc[^1].X)), 3);
        Assert.All(arc, p => { Assert.Equal(2f, p.Length(), 4); Assert.True(p.Y >= 0f); });
    }

    [Fact]
    public void The_newest_body_registry_is_the_one_registered_and_it_clears_itself_when_gone()
    {
        var host = new HeadlessHost(new World(1));
        var first = host.World.CreateObject("first").AddComponent<EffactorsManager>();
        var second = host.World.CreateObject("second").AddComponent<EffactorsManager>();
        host.Step();
        Assert.Same(second, EffactorsManager.Instance);
        // Being replaced as Instance does not destroy the older registry; it lives on
        // unregistered.
        Assert.False(first.IsDestroyed);
        host.World.DestroyImmediate(second.GameObject);
        // The first registry is still alive, but Instance does not fall back to it.
        Assert.Null(EffactorsManager.Instance);
    }

    [Fact]
    public void The_glove_knocks_every_loose_body_within_its_radius_upwards_and_nothing_beyond()
    {
        var host = new HeadlessHost(new World(1));
        var glove = host.World.CreateObject("glove").AddComponent<BoxingGlove>(g => { g.radius = 1f; g.power = 3f; });
        var near = Part(host.World, "near", "Untagged");
        near.Transform.Position = new Vector3(0.6f, 0f, 0f);
        var far = Part(host.World, "far", "Untagged");
        far.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step();
        // The near body lies 0.6 from the punch, inside the radius of 1, and the far one at 3 is
        // outside. With mass 1, a power of 3 becomes an upward speed of 3.
        glove.Punch(Vector2.Zero);
        host.Step();
        Assert.Equal(1, glove.LastPunched);
        Assert.Equal(3f, near.GetComponent<Rigidbody>()!.Velocity.Y, 2);
        Assert.Equal(Vector2.Zero, far.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void One_stroke_of_the_glove_strikes_a_body_once_however_many_of_its_contacts_begin()
    {
        var host = new HeadlessHost(new World(1));
        var glove = host.World.CreateObject("glove").AddComponent<BoxingGlove>(g => { g.radius = 1f; g.power = 3f; });
        var near = Part(host.World, "near", "Untagged");
        near.Transform.Position = new Vector3(0.6f, 0f, 0f);
        var body = near.GetComponent<Rigidbody>()!;
        body.GravityScale = 0f;
        host.Step();
        // Four limbs meeting the glove in one step: four contact begins, one strike.
        for (int i = 0; i < 4; i++) glove.Punch(Vector2.Zero);
        host.Step();
        // LastPunched belongs to the latest call, not to the stroke: the first call struck the
        // body and the fourth struck nothing, so it reads 0 while the speed shows a single hit.
        Assert.Equal(0, glove.LastPunched);
        Assert.Equal(3f, body.Velocity.Y, 2);
        // The next stroke strikes again.
        body.Velocity = Vector2.Zero;
        // The delay is turned into whole steps at 60 a second, plus one to be past it; a delay of
        // 0.25 s would give 16 steps. Zeroing the velocity first keeps the body from drifting out
        // of the radius meanwhile, and makes the final speed of 3 proof of a new strike.
        host.Step((int)MathF.Ceiling(BoxingGlove.RepunchDelay * 60f) + 1);
        glove.Punch(Vector2.Zero);
        host.Step();
        Assert.Equal(1, glove.LastPunched);
        Assert.Equal(3f, body.Velocity.Y, 2);
    }

    [Fact]
    public void The_glove_leaves_hazards_and_explosives_where_they_are_unless_they_ride_a_vehicle()
    {
        var host = new HeadlessHost(new World(1));
        var glove = host.World.CreateObject("glove").AddComponent<BoxingGlove>(g => { g.radius = 2f; g.power = 3f; });
        var spikes = Part(host.World, "spikes", "hurdle");
        spikes.AddComponent<Hurdle>(h => h.hurdleType = HurdleType.Spikes);
        spikes.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var bomb = Part(host.World, "bomb", "hurdle");
        bomb.AddComponent<Explosion>();
        bomb.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        var truck = Part(host.World, "truck", "vehicle");
        truck.Transform.Position = new Vector3(0f, 1f, 0f);
        var mine = Part(host.World, "mine", "Untagged", truck.Transform);
        mine.AddComponent<Explosion>();
        mine.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        host.Step();
        // All four bodies are within the radius of 2, the mine being farthest at about 1.12, so a
        // body left alone was skipped for what it is and not for its distance.
        glove.Punch(Vector2.Zero);
        host.Step();
        // The two struck are the truck and the mine riding on it. The mine carries the same
        // Explosion component as the bomb, so its vehicle parent makes the difference.
        Assert.Equal(2, glove.LastPunched);
        Assert.Equal(Vector2.Zero, spikes.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Vector2.Zero, bomb.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(3f, mine.GetComponent<Rigidbody>()!.Velocity.Y, 2);
    }

    [Fact]
    public void A_gun_aims_at_the_live_vehicle_when_the_rider_has_one()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(0f, 3f));
        var gun = play.World.CreateObject("gun").AddComponent<Gun>();
        var truck = play.World.CreateObject("truck", new Vector3(30f, 5f, 0f));
        play.Level.veh = truck;
        play.Data.SelectedObject = 1;
        gun.Shoot();
        // The aim may miss the truck by up to AimScatter, so the test checks a distance instead of
        // an exact point; the extra 0.001 absorbs rounding.
        Assert.True(Vector2.Distance(new Vector2(30f, 5f), new Vector2(gun.targetPosition.X, gun.targetPosition.Y)) <= Gun.AimScatter + 1e-3f,
            $"aimed at {gun.targetPosition}");
        // A target below the stand: the turret stops at the edge of its arc instead of aiming into the floor.
        truck.Transform.Position = new Vector3(2f, -40f, 0f);
        gun.Shoot();
        Assert.InRange(MathF.Abs(gun.Transform.Rotation), 0f, Gun.MaxTurn + 1e-3f);
        play.Data.SelectedObject = 0;
    }

    [Fact]
    public void A_loaded_gun_keeps_firing_after_its_last_round_is_cleared_away()
    {
        using var stages = new TestStages();
        using var play = PropStage.Open(stages, PropStage.Json(0f, 3f, new { prefab = "gun", name = "gun", position = new[] { 8f, 0f } }));
        var gun = play.World.FindObjectOfType<Gun>()!;
        gun.Shoot();
        var first = gun.temp_projectile!;
        // The shot in flight is a separate object from the gun's projectile, so destroying the
        // shot leaves the gun something to fire again.
        Assert.NotSame(gun.projectile, first);
        play.World.DestroyImmediate(first.GameObject);
        gun.Shoot();
        Assert.NotNull(gun.temp_projectile);
        Assert.False(gun.temp_projectile!.IsDestroyed);
        // The destroyed round must have dropped out of the count, which would otherwise be 2.
        Assert.Equal(1, gun.LiveProjectiles);
    }
}
