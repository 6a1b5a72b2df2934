/*
 * Hand-made contacts are passed straight to the contact methods of hurdles, and the tests check
 * what each hurdle does to velocities, gravity, parenting, sounds and the level. Each test builds
 * its own HazardWorld, whose recorder stands in for the level, so calls are counted by name and
 * played clips are read from the audio history. Bomb adds a bomb together with its blast for the
 * tests that need one. Expected velocities are an impulse divided by the body's mass and are read
 * right after the contact, before another step lets physics change them. One test writes the
 * static hurtStick.Instance, and the shared xUnit collection keeps these classes from running in
 * parallel.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The hurdles that act on contact (bombs, springs, moving blocks, gym balls, gears, soft bodies) and the blast.</summary>
[Collection(RagdollCollection.Name)]
public sealed class HazardContactTests
{
    /// <summary>
    /// Puts the hurdle and the explosion on one object and steps a frame before returning both, so
    /// a contact on the first can be checked through didExplode on the second. The body is
    /// kinematic, so gravity does not move the bomb while a test steps.
    /// </summary>
    private static (Hurdle Bomb, Explosion Blast) Bomb(HazardWorld h, Vector2 at, float radius = 2f)
    {
        var go = h.World.CreateObject("bomb", new Vector3(at, 0f));
        var body = go.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        go.AddComponent<CircleCollider>(c => c.Radius = 0.3f);
        var blast = go.AddComponent<Explosion>(e => e.radius = radius);
        var bomb = go.AddComponent<Hurdle>(hd => { hd.hurdleType = HurdleType.Bomb; hd.rigidBody2D = body; });
        h.Step();
        return (bomb, blast);
    }

    [Theory]
    [InlineData(GameModes.Dismount, 2)]
    [InlineData(GameModes.Parkour, 0)]
    public void A_bomb_counts_a_hurdle_hit_once_per_stickman_in_a_row_and_explodes_once(int mode, int counted)
    {
        var h = new HazardWorld(mode);
        var (bomb, blast) = Bomb(h, new Vector2(0f, 0f));
        var a = h.Stickman(x: 20f);
        var b = h.Stickman(x: -20f);
        // Touches come in the order a, a, b. In Dismount the second touch by a adds nothing and b
        // adds one, which gives 2; in Parkour none of the three counts, yet the bomb still goes
        // off.
        bomb.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(HazardWorld.Part(a, "head"))));
        bomb.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(HazardWorld.Part(a, "footFar"))));
        bomb.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(HazardWorld.Part(b, "head"))));
        Assert.Equal(counted, h.Hazards.Count(nameof(IHazardLevel.HurdleHitting)));
        Assert.True(blast.didExplode);
        Assert.Equal(1, h.Plays("explosion"));
    }

    [Fact]
    public void A_vehicle_counts_in_every_mode_sets_the_bomb_off_and_its_rider_is_let_go()
    {
        // Parkour is the mode in which a stickman's touch counts 0 hits, so the single hit below
        // can only come from the vehicle.
        var h = new HazardWorld(GameModes.Parkour);
        var (bomb, blast) = Bomb(h, new Vector2(0f, 0f));
        var cart = h.Body("vehicle", new Vector2(30f, 0f));
        var rider = h.Stickman(x: 30f, y: 2f);
        // The rider becomes a child of the cart, so the null parent at the end shows that the bomb
        // released it although only the cart touched.
        rider.Transform.SetParent(cart.Transform, true);
        bomb.ContactBegan(HazardContact.With(cart.GetComponent<Collider>()!));
        bomb.ContactBegan(HazardContact.With(cart.GetComponent<Collider>()!));
        Assert.Equal(1, h.Hazards.Count(nameof(IHazardLevel.HurdleHitting)));
        Assert.True(blast.didExplode);
        Assert.Null(rider.Transform.Parent);
    }

    [Fact]
    public void A_bomb_on_ground_explodes_only_when_allowed_and_other_things_leave_it_alone()
    {
        var h = new HazardWorld();
        var (bomb, blast) = Bomb(h, Vector2.Zero);
        // One bomb serves all three contacts, which works only because the first two leave it
        // unexploded. The first is refused with the flag at its default because of the tag, the
        // second because the flag is off, and the third differs from the second only in the flag.
        bomb.ContactBegan(HazardContact.With(h.W.Ground(top: -5f, tag: "Obstacle").GetComponent<Collider>()!));
        Assert.False(blast.didExplode);
        bomb.canBombExplodeOnGround = false;
        bomb.ContactBegan(HazardContact.With(h.W.Ground(top: -10f).GetComponent<Collider>()!));
        Assert.False(blast.didExplode);
        bomb.canBombExplodeOnGround = true;
        bomb.ContactBegan(HazardContact.With(h.W.Ground(top: -15f).GetComponent<Collider>()!));
        Assert.True(blast.didExplode);
    }

    [Fact]
    public void The_blast_throws_free_bodies_in_reach_away_once_and_leaves_hazards_far_bodies_and_itself()
    {
        var h = new HazardWorld();
        var (_, blast) = Bomb(h, Vector2.Zero, radius: 4f);
        var near = h.Body("Obstacle", new Vector2(2f, 0f));
        near.Constraints = RigidbodyConstraints.FreezeAll;
        // The box is 1 wide, so its nearest edge is at 4.5 and the whole body lies outside the
        // radius of 4.
        var far = h.Body("Obstacle", new Vector2(5f, 0f));
        // This second bomb stands only 1 from the centre, well within reach, so its zero velocity
        // and unexploded state come from being a hazard and not from distance.
        var (_, otherBlast) = Bomb(h, new Vector2(-1f, 0f));
        var otherBody = otherBlast.GetComponent<Rigidbody>()!;
        blast.Explode();
        // The repeated call must do nothing: a second push would double the 100 expected on the
        // near body and play the clip again.
        blast.Explode();
        // Half way out: half the power along a vector as long as the radius, on 2 kg.
        Assert.Equal(new Vector2(100f * 0.5f * 4f / 2f, 0f), near.Velocity);
        Assert.Equal(RigidbodyConstraints.None, near.Constraints);
        Assert.Equal(Vector2.Zero, far.Velocity);
        Assert.Equal(Vector2.Zero, otherBody.Velocity);
        Assert.False(otherBlast.didExplode);
        Assert.Equal(RigidbodyType.Static, blast.rigidBody2D!.BodyType);
        Assert.False(blast.collider2D!.Enabled);
        Assert.True(h.Hazards.vehiclePlayerFall);
        Assert.Equal(1, h.Plays("explosion"));
    }

    [Fact]
    public void A_spring_throws_a_segment_up_but_not_a_vehicle_and_bounces_again_once_its_animation_is_over()
    {
        var h = new HazardWorld();
        var coil = h.World.CreateObject("coil");
        // Two yoyo loops of 0.1 s squash the coil and bring it back in 0.2 s.
        var anim = coil.AddComponent<TweenAnimation>(a => { a.Kind = TweenAnimationKind.Scale; a.EndValue = new Vector3(1f, 0.5f, 1f); a.Duration = 0.1f; a.Loops = 2; a.LoopType = LoopType.Yoyo; a.AutoPlay = false; });
        // The enabled state of the animation doubles as the spring's busy sign, so completion has
        // to switch it off before another bounce can sound.
        anim.Completed = () => anim.Enabled = false;
        anim.Enabled = false;
        var spring = h.Hazard(HurdleType.Spring, hd => hd.springAnimation = anim, trigger: false);
        var cart = h.Body("vehicle", new Vector2(10f, 0f));
        spring.ContactBegan(HazardContact.With(cart.GetComponent<Collider>()!));
        Assert.Equal(Vector2.Zero, cart.Velocity);
        Assert.Equal(1, h.Plays("boing"));
        Assert.True(anim.Enabled);

        var man = h.Stickman();
        var foot = HazardWorld.Part(man, "footClose");
        // The figure has already fallen for a frame when it is touched, so the impulse is checked
        // as a gain over this speed.
        float vy = foot.Rigidbody!.Velocity.Y;
        spring.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(foot)));
        Assert.Equal(vy + Hurdle.SpringImpulse / foot.Rigidbody.Mass, foot.Rigidbody.Velocity.Y, 3);
        // Only one frame has passed since the cart set the animation going, so the foot is thrown
        // but the clip is not played again.
        Assert.Equal(1, h.Plays("boing"));
        // Waiting 0.3 s outlasts the 0.2 s animation.
        h.StepSeconds(0.3f);
        Assert.False(anim.Enabled);
        spring.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(foot)));
        Assert.Equal(2, h.Plays("boing"));
    }

    [Fact]
    public void A_moving_block_carries_the_stickman_weightless_and_gives_its_gravity_back_when_it_steps_off()
    {
        var h = new HazardWorld();
        var block = h.Hazard(HurdleType.MovingBlock, trigger: false);
        var man = h.Stickman();
        var bodies = man.AllRigidbodies;
        // One body gets a scale unlike its default, so putting the same value back on all of them
        // would fail the last comparison.
        bodies[3].GravityScale = 0.5f;
        // ToArray copies the values now; a lazy query would be read after the contacts and compare
        // the bodies with themselves.
        var before = bodies.Select(b => b.GravityScale).ToArray();
        var foot = HazardWorld.ColliderOf(HazardWorld.Part(man, "footFar"));
        var other = HazardWorld.ColliderOf(HazardWorld.Part(man, "footClose"));
        block.ContactBegan(HazardContact.With(foot));
        block.ContactBegan(HazardContact.With(other));
        Assert.All(bodies, b => Assert.Equal(0f, b.GravityScale));
        Assert.Equal(1, h.Hazards.Count(nameof(IHazardLevel.CollisionManager)));
        // One foot is still on the block, so the figure stays weightless; gravity returns only
        // when the last touching part leaves.
        block.ContactEnded(HazardContact.With(foot));
        Assert.All(bodies, b => Assert.Equal(0f, b.GravityScale));
        block.ContactEnded(HazardContact.With(other));
        Assert.Equal(before, bodies.Select(b => b.GravityScale));
        // A vehicle rides it as it is.
        var cart = h.Body("vehicle", new Vector2(10f, 0f));
        block.ContactBegan(HazardContact.With(cart.GetComponent<Collider>()!));
        Assert.Equal(1, h.Hazards.Count(nameof(IHazardLevel.CollisionManager)));
    }

    [Fact]
    public void A_gym_ball_bumped_by_a_vehicle_throws_what_is_near_but_never_the_vehicle_a_bomb_or_a_hazard()
    {
        var h = new HazardWorld();
        var ball = h.Hazard(HurdleType.GymBall, hd => hd.GymBallForce = 40, trigger: false, at: new Vector2(0f, -3f));
        var cart = h.Body("vehicle", new Vector2(1f, 0f));
        var rider = h.Stickman(x: 1f, y: 1.5f);
        rider.Transform.SetParent(cart.Transform, true);
        var crate = h.Body("Obstacle", new Vector2(-2f, 0f));
        var (_, blast) = Bomb(h, new Vector2(2f, 0f));
        var spikes = h.Hazard(HurdleType.Spikes, trigger: false, at: new Vector2(-1f, 2f));
        // Without gravity the spikes' body stays at rest through the step below, so any velocity
        // found later would come from the ball.
        var spikeBody = spikes.GameObject.AddComponent<Rigidbody>(b => b.GravityScale = 0f);
        h.Step();
        ball.ContactBegan(HazardContact.With(cart.GetComponent<Collider>()!, new Vector2(0.5f, 0f)));
        Assert.Equal(Vector2.Zero, cart.Velocity);
        // The force of 40 on the crate's 2 kg gives 20, straight up although the crate lies to the
        // left of the contact point.
        Assert.Equal(new Vector2(0f, 20f), crate.Velocity);
        Assert.Equal(Vector2.Zero, blast.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Vector2.Zero, spikeBody.Velocity);
        Assert.Null(rider.Transform.Parent);
        Assert.True(rider.isLimitReset);
        Assert.Equal(1, h.Plays("boing"));
    }

    [Fact]
    public void The_soft_body_contact_judges_the_segment_that_touches_not_the_one_made_last()
    {
        var h = new HazardWorld(GameModes.Killer);
        var soft = h.Hazard(HurdleType.GymBall, hd => hd.GymBallForce = 10, trigger: false, at: new Vector2(0f, -5f));
        var enemy = h.Stickman(StickmanKind.Enemy);
        var arm = HazardWorld.Part(enemy, "armLowerFar");
        var leg = HazardWorld.Part(enemy, "legLowerFar");
        // Makes sure the static instance is not an arm; otherwise the refused arm contact below
        // would prove nothing about which segment was judged.
        Assert.NotEqual(PartsBreakDown.Arm, hurtStick.Instance!.partsBreakDown);
        var armBefore = arm.Rigidbody!.Velocity;
        soft.SoftBodyContact(HazardContact.With(HazardWorld.ColliderOf(arm), arm.Rigidbody!.WorldCenterOfMass));
        Assert.Equal(0, h.Hazards.Count(nameof(IHazardLevel.CollisionManager)));
        Assert.Equal(armBefore, arm.Rigidbody.Velocity);

        // Now the static instance is the arm, which was just refused, while a leg touches. A
        // contact judged by the instance would leave the leg alone and the count at 0.
        hurtStick.Instance = arm;
        float vy = leg.Rigidbody!.Velocity.Y;
        soft.SoftBodyContact(HazardContact.With(HazardWorld.ColliderOf(leg), leg.Rigidbody.WorldCenterOfMass));
        Assert.Equal(1, h.Hazards.Count(nameof(IHazardLevel.CollisionManager)));
        Assert.Equal(vy + 10f / leg.Rigidbody.Mass, leg.Rigidbody.Velocity.Y, 3);
        Assert.False(h.Hazards.vehiclePlayerFall);

        // A soft ball's touch is judged once, as a soft contact, not again as a hard bounce.
        var art = h.World.CreateObject("art", soft.Transform);
        var squashy = soft.GameObject.AddComponent<SoftBodySprite>(s => s.art = art.Transform);
        h.Step();
        // Read again because the step has let the leg move on since the last contact.
        vy = leg.Rigidbody.Velocity.Y;
        squashy.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(leg), leg.Rigidbody.WorldCenterOfMass));
        // Both components receive the same touch, as they share one object. The leg must gain 10
        // divided by its mass once, not twice, and the level's count goes from 1 to 2.
        soft.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(leg), leg.Rigidbody.WorldCenterOfMass));
        Assert.Equal(vy + 10f / leg.Rigidbody.Mass, leg.Rigidbody.Velocity.Y, 3);
        Assert.Equal(2, h.Hazards.Count(nameof(IHazardLevel.CollisionManager)));
        Assert.NotEqual(Vector3.One, art.Transform.LocalScale);
    }

    [Theory]
    [InlineData(ForceDirectionForGear.Right, 1f)]
    [InlineData(ForceDirectionForGear.Left, -1f)]
    public void A_gear_kicks_every_body_of_the_stickman_up_and_to_its_side(ForceDirectionForGear side, float sign)
    {
        var h = new HazardWorld();
        var gear = h.Hazard(HurdleType.Gear, hd => hd.verticalForceDirection = side, trigger: false);
        var man = h.Stickman();
        // Clears the speed gained in falling, so each velocity below is the kick alone: an impulse
        // of 1 up and 1 sideways, which would be 0.5 each way for a 2 kg body. Only the head
        // touches, yet every body must show it.
        foreach (var b in man.AllRigidbodies) b.Velocity = Vector2.Zero;
        gear.ContactBegan(HazardContact.With(HazardWorld.ColliderOf(HazardWorld.Part(man, "head"))));
        foreach (var b in man.AllRigidbodies)
        {
            Assert.Equal(1f / b.Mass, b.Velocity.Y, 3);
            Assert.Equal(sign / b.Mass, b.Velocity.X, 3);
        }
    }
}
