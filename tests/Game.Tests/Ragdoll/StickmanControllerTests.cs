/*
 * Checks how a CharacterScript changes the ragdoll it sits on: sprites, joint limits, motors, body
 * material and the staged deaths by fire, acid and electricity. Most tests take a ready world, a
 * recording level and the script from Make, choose a stunt or game mode through w.Data, call one
 * controller method and then let simulated time pass with Host.StepSeconds, because holds, turns
 * and deaths finish on later steps. Results are read from the joints and bodies themselves, or
 * from the calls and flags kept by RecordingLevel. Expected angles come from
 * RagdollContent.Default.Stunts, where entry 0 is the rest pose and entry n belongs to stunt n.
 * Some state is static, such as the drawn enemy skin and the bone counter, so it outlives a single
 * test.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>The stickman controller: skins, rest limits, stunts and the hazard deaths.</summary>
[Collection(RagdollCollection.Name)]
public sealed class StickmanControllerTests
{
    /// <summary>
    /// The eleven joints whose limits a reset rewrites. The hips and the feet are left out because
    /// a reset must not touch them. Each name serves both as a key into bodyParts and as an
    /// argument to ForPart, so it has to exist in both.
    /// </summary>
    private static readonly string[] LimitParts =
    {
        "head", "bodyUpper1", "bodyUpper2", "armUpperFar", "armLowerFar", "armUpperClose", "armLowerClose",
        "legUpperFar", "legLowerFar", "legUpperClose", "legLowerClose",
    };

    /// <summary>
    /// The character number goes into the data before the stickman is built, and the level exists
    /// before it too. The root's rigidbody is stored as the level's temp_rb, which the acid test
    /// later expects to find frozen. One step runs before the script is handed out.
    /// </summary>
    private static (RagdollWorld W, RecordingLevel Level, CharacterScript Cs) Make(StickmanKind kind = StickmanKind.Player, int character = 0)
    {
        var w = new RagdollWorld();
        w.Data.Character = character;
        var level = w.AddLevel(jumped: true);
        var go = w.Stickman(kind, new Vector3(0f, 300f, 0f));
        level.temp_rb = go.GetComponent<Rigidbody>();
        w.Host.Step();
        return (w, level, go.GetComponent<CharacterScript>()!);
    }

    private static HingeJoint Hinge(CharacterScript cs, string part) => cs.bodyParts[part]!.GetComponent<HingeJoint>()!;

    /// <summary>
    /// Takes a snapshot of the limits by part name. Tests compare one taken before an action with
    /// one taken after it, so a change in any of the eleven joints shows up.
    /// </summary>
    private static Dictionary<string, JointLimits> Limits(CharacterScript cs) => LimitParts.ToDictionary(p => p, p => Hinge(cs, p).Limits);

    [Theory]
    [InlineData(0, "stickman")]
    [InlineData(1, "pirate")]
    [InlineData(2, "minecraft")]
    [InlineData(3, "wader")]
    [InlineData(4, "hitman")]
    [InlineData(5, "spider")]
    [InlineData(6, "stickman")]   // above 5: the ragdoll keeps its own pictures
    public void The_chosen_character_dresses_the_ragdoll_and_the_runner(int character, string look)
    {
        var (w, _, cs) = Make(character: character);
        var runner = AnimatedStickmanBuilder.Build(w.World).GetComponent<StickmanAnimatedScript>()!;
        // The runner is a separate figure from its own builder, so its parts have to be passed in.
        // The ragdoll and the runner must then show the same picture for each checked part;
        // character 6 expects the same look as character 0.
        cs.ReadyCharacter(runner.bodyParts);
        foreach (var part in CharacterParts.Names.Skip(1))
        {
            Assert.Equal($"stickman/{look}/{part}", cs.bodyParts[part]!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.Equal($"stickman/{look}/{part}", runner.bodyParts[part]!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        }
    }

    [Fact]
    public void The_skin_mapping_crosses_over_on_the_trunk()
    {
        var sprites = RagdollContent.Default.Skins.pirate;
        var parts = CharacterParts.Find(StickmanBuilder.BuildRagdoll(new RagdollWorld().World, StickmanKind.Player));
        // The script is created bare, without a game object, so the assignment has to work from
        // its two arguments alone. The part names and sprite names deliberately differ on the
        // trunk: the part bodyUpper2 gets the bodyLower sprite, and the part bodyLower gets
        // bodyMiddle.
        new CharacterScript().AssignSkinPlayer(parts, sprites);
        Assert.Same(sprites.bodyUpper, parts.bodyUpper1!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(sprites.bodyLower, parts.bodyUpper2!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(sprites.bodyMiddle, parts.bodyLower!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(sprites.footFar, parts.footFar!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Every_enemy_of_a_level_wears_the_one_look_drawn_for_it()
    {
        var w = new RagdollWorld(seed: 7);
        w.AddLevel();
        var a = w.Stickman(StickmanKind.Enemy, new Vector3(0f, 50f, 0f));
        var b = w.Stickman(StickmanKind.Enemy, new Vector3(5f, 50f, 0f));
        w.Host.Step();
        Assert.InRange(CharacterScript._assaginedSkin, 1, 4);
        // The empty first entry keeps the array in step with the skin number, which runs from 1 to
        // 4. A draw of 3, for example, expects "stickman/enemyRedStickman/head" on both enemies.
        string[] names = { "", "enemyStickman", "enemyGreenStickman", "enemyRedStickman", "enemyBlackStickman" };
        string expected = $"stickman/{names[CharacterScript._assaginedSkin]}/head";
        Assert.Equal(expected, a.Transform.FindDeep("head")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(expected, b.Transform.FindDeep("head")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(a.GetComponent<CharacterScript>()!.isEnemy);
    }

    [Fact]
    public void An_enemy_rest_range_is_the_players_with_both_signs_flipped()
    {
        var (_, _, enemy) = Make(StickmanKind.Enemy);
        var rest = RagdollContent.Default.Stunts[0];
        // The enemy's reset is called right after TurnCanResetLimitsOn, here and in the perch
        // test, with no time passing in between. The player tests let 0.6 seconds go by before
        // they reset.
        enemy.TurnCanResetLimitsOn();
        enemy.ResetJointLimits();
        foreach (var part in LimitParts)
        {
            // Negation swaps which bound is the smaller one. A rest pair of (-30, 10) becomes 30
            // and -10, so the expected limits are built from -Y first and -X second, giving (-10,
            // 30).
            var pair = rest.ForPart(part)!.Value;
            // The mirrored figure keeps the flipped pair lower first, so its joints stay free inside the range.
            Assert.Equal(new JointLimits(-pair.Y, -pair.X), Hinge(enemy, part).Limits);
        }
        Assert.True(enemy.isLimitReset);
        Assert.False(enemy.canDoStunt);
    }

    [Fact]
    public void An_enemy_stands_stiff_on_its_perch_until_a_reset_lets_it_fall()
    {
        var w = new RagdollWorld();
        w.AddLevel();
        w.Ground();
        var enemy = w.Stickman(StickmanKind.Enemy, new Vector3(0f, 1.05f, 0f));
        var cs = enemy.GetComponent<CharacterScript>()!;
        var head = cs.bodyParts.head!.Transform;
        w.Host.StepSeconds(3f);
        // The two height checks leave a wide gap: above 1.5 while the enemy is stiff, below 0.6
        // once it is relaxed. Equal waits of three seconds before and after the reset make the
        // reset the only thing that can explain the fall.
        Assert.True(head.Position.Y > 1.5f, $"the enemy's head sank to {head.Position.Y}");

        cs.TurnCanResetLimitsOn();
        cs.ResetJointLimits();
        w.Host.StepSeconds(3f);
        Assert.True(head.Position.Y < 0.6f, $"the relaxed enemy still holds its head at {head.Position.Y}");
    }

    [Fact]
    public void Resetting_gives_the_rest_limits_back_and_ends_the_stunt_but_keeps_the_hips_and_feet()
    {
        var (w, level, cs) = Make();
        // Hip and foot limits are recorded before the stunt, because the rest table is not what
        // they are checked against. They must come through both the stunt and the reset unchanged.
        var hips = cs.bodyParts.main!.GetComponent<HingeJoint>()!.Limits;
        var foot = Hinge(cs, "footFar").Limits;
        w.Data.SelectedStunt = 1;
        // A stunt runs first so that the reset has something to undo: changed limits, running
        // motors, a stunt number and the stunt button.
        cs.PerformStunt();
        w.Host.StepSeconds(0.6f);
        cs.ResetJointLimits();

        var rest = RagdollContent.Default.Stunts[0];
        foreach (var part in LimitParts)
            Assert.Equal(new JointLimits(rest.ForPart(part)!.Value.X, rest.ForPart(part)!.Value.Y), Hinge(cs, part).Limits);
        Assert.Equal(hips, cs.bodyParts.main!.GetComponent<HingeJoint>()!.Limits);
        Assert.Equal(foot, Hinge(cs, "footFar").Limits);
        Assert.Equal(0, cs.stuntPerforming);
        Assert.All(LimitParts, p => Assert.False(Hinge(cs, p).UseMotor));
        Assert.False(level.StuntButton);
    }

    [Fact]
    public void Hanging_on_a_rope_a_reset_holds_the_arms_up_and_keeps_the_stunt_available()
    {
        var (w, level, cs) = Make();
        w.Host.StepSeconds(0.6f);
        // The rope flag must be set before the reset, since it decides which limits the reset
        // writes. Equal bounds leave a joint no swing, so -180 to -180 pins the upper arm and 0 to
        // 0 pins the leg.
        level.attachedToRope = true;
        cs.ResetJointLimits();
        Assert.Equal(new JointLimits(-180f, -180f), Hinge(cs, "armUpperClose").Limits);
        Assert.Equal(new JointLimits(0f, 0f), Hinge(cs, "legUpperFar").Limits);
        Assert.True(cs.canDoStunt);
    }

    [Fact]
    public void A_stunt_starts_once_and_not_after_the_stunt_was_used_up()
    {
        var (w, level, cs) = Make();
        w.Data.SelectedStunt = 2;
        cs.PerformStunt();
        var limits = Limits(cs);
        var mat = level.physicMaterialForStunts!;
        // The friction of 0.9 is a marker. Starting stunt 2 writes 0.02, so if the second call ran
        // the stunt again the marker would be lost.
        mat.Friction = 0.9f;
        cs.PerformStunt();
        Assert.Equal(0.9f, mat.Friction);
        Assert.Equal(limits, Limits(cs));

        // With canDoStunt off, even a different selection must be ignored: stuntPerforming stays
        // at 2, and the bounce flag that stunt 5 would raise stays down.
        cs.canDoStunt = false;
        w.Data.SelectedStunt = 5;
        cs.PerformStunt();
        Assert.Equal(2, cs.stuntPerforming);
        Assert.False(level.canBounce);
    }

    [Fact]
    public void Stunt_0_only_resets_the_stunt_material_and_flying()
    {
        var (w, level, cs) = Make();
        w.Data.SelectedStunt = 3;
        cs.PerformStunt();
        Assert.True(level.canFly);
        // Limits and motors are recorded while stunt 3 is active, not at rest. Choosing stunt 0
        // clears the stunt number, the flying flag and the material values, yet it must leave the
        // joints as stunt 3 set them; only ResetJointLimits brings them back.
        var limits = Limits(cs);
        var motors = LimitParts.Select(p => Hinge(cs, p).UseMotor).ToArray();

        w.Data.SelectedStunt = 0;
        cs.PerformStunt();
        Assert.Equal(0, cs.stuntPerforming);
        Assert.False(level.canFly);
        Assert.Equal(0.2f, level.physicMaterialForStunts!.Friction);
        Assert.Equal(0f, level.physicMaterialForStunts.Bounciness);
        Assert.Equal(limits, Limits(cs));
        Assert.Equal(motors, LimitParts.Select(p => Hinge(cs, p).UseMotor).ToArray());
    }

    [Theory]
    [InlineData(1, 0.1f, 0.2f)]
    [InlineData(2, 0.02f, 0.3f)]
    [InlineData(3, 0.2f, 0.3f)]
    [InlineData(4, 0.1f, 0.1f)]
    [InlineData(5, 0.2f, 3f)]     // a weak jumper bounces three times as hard
    public void Each_stunt_tunes_the_stunt_material_and_gives_it_to_every_body(int stunt, float friction, float bounciness)
    {
        var (w, level, cs) = Make();
        w.Data.SelectedStunt = stunt;
        // The jump multiplier is set before the stunt starts, since stunt 5 works its bounciness
        // out from it: 0.3 must give 3.
        w.Data.JumpPowerMultiplier = 0.3f;
        cs.PerformStunt();
        var mat = level.physicMaterialForStunts!;
        Assert.Equal(friction, mat.Friction);
        Assert.Equal(bounciness, mat.Bounciness);
        // Every body must hold the very same material object, not an equal one, so that a later
        // change to the level's material reaches the whole ragdoll.
        Assert.All(cs.allRigidbodies, rb => Assert.Same(mat, rb.Material));
        Assert.Equal(stunt == 5, level.canBounce);
        Assert.Equal(stunt == 3, level.canFly);
        // Only stunt 5 halves gravity. Its row therefore expects canBounce on, canFly off and a
        // scale of 0.5, while stunt 3 expects canFly on and a scale of 1.
        Assert.All(cs.allRigidbodies, rb => Assert.Equal(stunt == 5 ? 0.5f : 1f, rb.GravityScale));
    }

    [Fact]
    public void A_stunt_drives_each_joint_towards_its_target_and_the_trunk_motors_stay_off()
    {
        var (w, _, cs) = Make();
        w.Data.SelectedStunt = 1;
        cs.PerformStunt();
        var rest = RagdollContent.Default.Stunts[0];
        var curl = RagdollContent.Default.Stunts[1];
        // Straight from the standing pose each joint sits at 0: it turns towards the side with more room.
        foreach (var part in new[] { "armLowerClose", "legLowerFar" })
        {
            var h = Hinge(cs, part);
            var r = rest.ForPart(part)!.Value;
            float t = curl.ForPart(part)!.Value.X;
            // The direction is asked of the controller itself, and the limits and the motor's sign
            // must both agree with that answer. With a rest range of (-20, 120) and a target of
            // 90, turning up keeps the lower bound and gives (-20, 90) at speed 100; turning down
            // puts the target in the lower bound, keeps the upper one and runs at -100.
            bool up = cs.ShouldRotateClockwise(0f, r);
            Assert.Equal(up ? new JointLimits(r.X, t) : new JointLimits(t, r.Y), h.Limits);
            Assert.Equal(up ? 100f : -100f, h.Motor.Speed);
            Assert.Equal(200f, h.Motor.MaxTorque);
            Assert.True(h.UseMotor);
        }
        Assert.False(Hinge(cs, "bodyUpper1").UseMotor);
        Assert.False(Hinge(cs, "bodyUpper2").UseMotor);
        Assert.Equal(Hinge(cs, "bodyUpper1").Limits, Hinge(cs, "bodyUpper2").Limits);
    }

    [Fact]
    public void Holding_a_stunt_narrows_the_limits_five_degrees_past_the_target_and_lets_the_motors_go()
    {
        var (w, _, cs) = Make();
        w.Data.SelectedStunt = 1;
        cs.PerformStunt();
        // By 1.55 seconds the drive phase is over and the hold has replaced its limits, so the
        // motors must be off as well.
        w.Host.StepSeconds(1.55f);
        var curl = RagdollContent.Default.Stunts[1];
        foreach (var part in LimitParts)
        {
            float t = curl.ForPart(part)!.Value.X;
            var l = Hinge(cs, part).Limits;
            // Which form is right depends on the side the joint came from, so both are accepted.
            // For a target of 90 these are a lower bound of 95 with an upper bound of 90, or 90 to
            // 95. The && binds before the ||, so the check on l.Upper belongs to the first form
            // only.
            Assert.True(l == new JointLimits(t + 5f, l.Upper) && l.Upper == t || l == new JointLimits(t, t + 5f), $"{part}: {l}");
            Assert.False(Hinge(cs, part).UseMotor);
        }
    }

    [Fact]
    public void A_contact_early_in_a_stunt_cancels_its_hold_and_later_contacts_reset_nothing()
    {
        var (w, level, cs) = Make();
        w.Host.StepSeconds(0.6f);
        w.Data.SelectedStunt = 4;
        cs.PerformStunt();
        w.Host.StepSeconds(0.5f);
        var arm = RagdollWorld.Segment(cs.GameObject, "armUpperFar");
        // The contact lands half a second into the stunt, before its hold has begun, which is why
        // it resets the limits at once.
        arm.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 2f));
        Assert.True(cs.isLimitReset);
        var restLimits = Limits(cs);

        // The wait runs past the moments when the hold and the turn would have come. Limits that
        // are still at rest afterwards show that the pending steps were cancelled, not just
        // delayed.
        w.Host.StepSeconds(2.5f);
        Assert.Equal(restLimits, Limits(cs));
        Assert.Equal(0, cs.stuntPerforming);
        // The turn onto the back never came.
        Assert.False(cs.bodyParts.footFar!.GetComponent<Rigidbody>()!.FreezeRotation);

        // Once reset, a contact leaves whatever limits the joints have.
        Hinge(cs, "head").Limits = new JointLimits(-1f, 1f);
        // The range of -1 to 1 is a marker set by hand; another reset would replace it with the
        // head's rest range.
        arm.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 2f));
        Assert.Equal(new JointLimits(-1f, 1f), Hinge(cs, "head").Limits);
    }

    [Fact]
    public void The_soldier_lies_down_and_shoots_forward_after_a_second()
    {
        var (w, level, cs) = Make();
        w.Data.SelectedStunt = 4;
        cs.PerformStunt();
        var main = cs.bodyParts.main!.GetComponent<Rigidbody>()!;
        // The wait stops just short of one second, so the feet are still free and the velocity
        // read next is the speed before the shot. The following 1.1 seconds cover both the turn
        // and the push.
        w.Host.StepSeconds(0.95f);
        Assert.False(cs.bodyParts.footFar!.GetComponent<Rigidbody>()!.FreezeRotation);
        var before = main.Velocity;
        w.Host.StepSeconds(1.1f);
        Assert.True(cs.bodyParts.footFar.GetComponent<Rigidbody>()!.FreezeRotation);
        // The turn ends at 90°; the body is free again once it has.
        Assert.InRange(FlipRules.WholeDegrees(cs.bodyParts.main.Transform.Rotation), 80, 100);
        Assert.True(main.Velocity.X > before.X + 5f, $"vx {before.X} -> {main.Velocity.X}");
    }

    [Fact]
    public void The_squat_stays_through_later_contacts()
    {
        var (w, _, cs) = Make();
        w.Data.SelectedStunt = 2;
        cs.PerformStunt();
        w.Host.StepSeconds(1.6f);
        // Once the squat is held, canResetLimit is off, and that is what makes the contact below
        // harmless to the limits. In stunt 4 an early contact does reset them.
        Assert.False(cs.canResetLimit);
        var held = Limits(cs);
        RagdollWorld.Segment(cs.GameObject, "footFar").ContactBegan(RagdollWorld.HeadOn(w.Thing(), 2f));
        Assert.Equal(held, Limits(cs));
    }

    [Fact]
    public void Burning_an_enemy_reports_it_once_and_a_second_fire_only_screams_and_darkens()
    {
        var (w, level, enemy) = Make(StickmanKind.Enemy);
        enemy.Burn();
        Assert.True(enemy.isDead);
        Assert.Single(level.Killed);
        Assert.True(enemy.fire!.IsPlaying);
        // Death and the report to the level come within the Burn call itself, before any step; the
        // blackening takes until about three seconds later.
        w.Host.StepSeconds(3.1f);
        Assert.All(enemy.spriteRenderers, sr => Assert.Equal(Color.Black, sr.Color));
        // Assert.All also passes on an empty list, so the count of 14 makes sure that there were
        // sprites to check.
        Assert.Equal(14, enemy.spriteRenderers.Count);
        Assert.Equal(1, level.Count("PlayScreamingSound(0.4)"));

        // The sprites are painted white again so that the second fire has to darken them itself.
        // The sounds then count two, while the list of kills still holds one.
        foreach (var sr in enemy.spriteRenderers) sr.Color = Color.White;
        enemy.Burn();
        w.Host.StepSeconds(3.1f);
        Assert.Single(level.Killed);
        Assert.Equal(2, level.Count("PlayBurningSound(0.5)"));
        Assert.Equal(2, level.Count("PlayScreamingSound(0.4)"));
        Assert.All(enemy.spriteRenderers, sr => Assert.Equal(Color.Black, sr.Color));
    }

    [Fact]
    public void Acid_turns_the_player_cyan_and_ends_a_Parkour_level()
    {
        var (w, level, cs) = Make();
        // Mode 1 is Parkour, the mode in which a hazard death also fails the level. The death
        // comes in two stages: by 3.05 seconds the player is dead and frozen, and by 5.15 the
        // failure screen has been asked for once.
        w.Data.GameMode = 1;
        cs.InAcid();
        Assert.Equal(1, level.Count("PlayWaterSplashSound(1)"));
        Assert.Equal(1, level.Count(nameof(IRagdollTime.DoSlowMotion)));
        w.Host.StepSeconds(3.05f);
        Assert.All(cs.spriteRenderers, sr => Assert.Equal(new Color(0, 255, 255), sr.Color));
        Assert.True(level.isPlayerDead);
        Assert.True(level.temp_rb!.FreezeRotation);
        w.Host.StepSeconds(2.1f);
        Assert.Equal(1, level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Outside_Parkour_a_hazard_death_leaves_the_outcome_to_the_mode(int mode)
    {
        var (w, level, cs) = Make();
        w.Data.GameMode = mode;
        cs.Burn();
        // The wait of 5.5 seconds outlasts the 5.15 at which the Parkour test sees the failure
        // screen, so its absence is not a matter of stopping too early.
        w.Host.StepSeconds(5.5f);
        Assert.False(level.isPlayerDead);
        Assert.Equal(0, level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
    }

    [Fact]
    public void An_electrocution_runs_once_and_reports_the_enemy_when_it_has_turned_black()
    {
        var (w, level, enemy) = Make(StickmanKind.Enemy);
        var hips = enemy.bodyParts.bodyLower!.GetComponent<Rigidbody>()!;
        enemy.Electrocute();
        // The second call comes while the first is still running and must add nothing, not even a
        // second sound.
        enemy.Electrocute();
        Assert.Equal(1, level.Count("PlayHighVoltageSound(0.5)"));
        Assert.True(hips.IsKinematic);
        Assert.True(enemy.isLimitReset);
        // The two waits bracket the end of the shock: at 1.9 seconds nothing is reported, at 2.1
        // the kill is in and the hips, held kinematic until then, move freely again.
        w.Host.StepSeconds(1.9f);
        Assert.Empty(level.Killed);
        w.Host.StepSeconds(0.2f);
        Assert.Single(level.Killed);
        Assert.True(enemy.isDead);
        Assert.False(hips.IsKinematic);
        Assert.False(enemy.beingElectrocuted);
    }

    [Fact]
    public void An_electrocuted_player_flashes_every_bone()
    {
        var (w, level, cs) = Make();
        // The counter is static and other tests may already have raised it, so only the increase
        // of 14 is checked.
        int before = hurtStick.boneBeaking;
        cs.Electrocute();
        Assert.Equal(before + 14, hurtStick.boneBeaking);
        Assert.All(cs.hurtSticks, s => Assert.True(s.bone!.ActiveSelf));
        Assert.Equal(1, level.Count(nameof(IRagdollTime.ZoomInOutShort)));
        Assert.Equal(0, level.Count(nameof(IRagdollTime.DoSlowMotion)));
        w.Host.StepSeconds(2.1f);
        Assert.All(cs.hurtSticks, s => Assert.False(s.bone!.ActiveSelf));
    }
}
