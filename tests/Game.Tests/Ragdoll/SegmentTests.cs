/*
 * Drives body segments by hand: a test builds a figure, passes made-up contacts to
 * hurtStick.ContactBegan and reads the outcome from the segment, the CharacterScript, the profile
 * and the RecordingLevel. The Player and Enemy helpers set the game mode, then add the level, then
 * the figure, since segments look for their controllers when they are made. Figures hang 300 units
 * up in a world without ground, so the contacts judged are the ones a test supplies. Static fields
 * of hurtStick are shared between figures, hence the serial collection.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>How a body segment judges contacts: cracks, breaks, deaths, sounds, blood, flips and air time.</summary>
[Collection(RagdollCollection.Name)]
public sealed class SegmentTests
{
    private static readonly Color Red = new(255, 0, 0);

    /// <summary>
    /// Mode 3 builds the Dismount figure, the other modes the normal player. The profile is filled
    /// in before the figure exists, and the single step lets its components start before a test
    /// touches them.
    /// </summary>
    private static (RagdollWorld W, RecordingLevel Level, GameObject Man) Player(int mode = 1, bool jumped = true, int selectedObject = 0)
    {
        var w = new RagdollWorld();
        w.Data.GameMode = mode;
        w.Data.SelectedObject = selectedObject;
        var level = w.AddLevel(jumped);
        var man = w.Stickman(mode == 3 ? StickmanKind.Dismount : StickmanKind.Player, new Vector3(0f, 300f, 0f));
        level.temp_rb = man.GetComponent<Rigidbody>();
        w.Host.Step();
        return (w, level, man);
    }

    /// <summary>
    /// The level counts as already launched. Enemies skip the ReadyCharacter call that
    /// RagdollWorld.Stickman makes for the other kinds.
    /// </summary>
    private static (RagdollWorld W, RecordingLevel Level, GameObject Enemy) Enemy()
    {
        var w = new RagdollWorld();
        w.Data.GameMode = 2;
        var level = w.AddLevel(jumped: true);
        var enemy = w.Stickman(StickmanKind.Enemy, new Vector3(0f, 300f, 0f));
        w.Host.Step();
        return (w, level, enemy);
    }

    [Theory]
    [InlineData(10f, "Untagged", false)]   // exactly at the crack speed: nothing
    [InlineData(10.5f, "Untagged", true)]
    [InlineData(0f, "gear", true)]         // a gear cracks at any speed
    public void A_bone_cracks_above_its_crack_speed_or_on_a_gear(float speed, string tag, bool cracks)
    {
        var (w, level, man) = Player();
        var arm = RagdollWorld.Segment(man, "armLowerClose");
        arm.ContactBegan(RagdollWorld.HeadOn(w.Thing(tag), speed));
        // The colour changes over time, so the world has to run until the tween has ended; the
        // check below wants exact red.
        w.Host.StepSeconds(0.4f);

        Assert.Equal(cracks, arm.Sprite!.Color == Red);
        Assert.True(arm.Hinge!.Enabled, "a crack alone breaks nothing");
        // Points come with breaks, not cracks: 10.5 is past the crack speed of 10 but short of the
        // break speed of 20.
        Assert.Equal(0, w.Data.BonesBreakPoints);
        // The generic crack hit sound goes with a crack, never with a gear.
        Assert.Equal(cracks && tag != "gear" ? 1 : 0, level.Count("Hit(0.4)"));
    }

    [Fact]
    public void A_gear_always_draws_blood_even_where_blood_is_held_back()
    {
        var (w, _, enemy) = Enemy();
        // With PlayOnAwake off the effect starts empty, so live particles can only come from the
        // contacts below.
        var blood = w.World.CreateObject("blood").AddComponent<ParticleEffect>(p => { p.PlayOnAwake = false; p.MaxParticles = 50; });
        w.Data.BloodParticleObject = blood;
        var leg = RagdollWorld.Segment(enemy, "legUpperFar");
        // An enemy's counter starts at 100, which holds blood back: the plain contact at speed 5
        // draws none, while the gear draws five particles even at speed 0.
        Assert.Equal(100, leg.bloodCounter);

        leg.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 5f));
        Assert.Equal(0, blood.LiveCount);
        leg.ContactBegan(RagdollWorld.HeadOn(w.Thing("gear"), 0f));
        Assert.Equal(5, blood.LiveCount);
        // This is the contact point that HeadOn puts into every contact.
        Assert.Equal(new Vector3(1f, 2f, 0f), blood.Transform.Position);
    }

    [Fact]
    public void Before_the_launch_player_segments_ignore_contacts_but_Dismount_still_tracks_the_ground()
    {
        var (w, level, man) = Player(mode: 3, jumped: false);
        var cs = man.GetComponent<CharacterScript>()!;
        var head = RagdollWorld.Segment(man, "head");
        // Half a second is long enough to be counted as air time, so the landing must report it
        // and set the clock back to zero.
        cs.currentTimeInAir = 0.5f;

        head.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 200f));
        w.Host.StepSeconds(0.4f);

        // A speed of 200 would crack and tear off the head after the launch. Here the contact only
        // marks the segment as grounded.
        Assert.NotEqual(Red, head.Sprite!.Color);
        Assert.True(head.Hinge!.Enabled);
        Assert.False(head.inAir);
        Assert.Equal(0f, cs.currentTimeInAir);
        Assert.Equal(1, level.Count(nameof(IRagdollLevel.AirTimeCount)));
    }

    [Fact]
    public void A_red_or_black_segment_neither_tweens_again_nor_counts_towards_an_enemy_death()
    {
        var (w, level, enemy) = Enemy();
        var cs = enemy.GetComponent<CharacterScript>()!;
        var arm = RagdollWorld.Segment(enemy, "armUpperFar");
        // Painted beforehand, because speed 9 is above an enemy's crack speed of 8.5 and would
        // otherwise turn the arm red and raise the count.
        arm.Sprite!.Color = Color.Black;
        arm.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 9f));
        w.Host.StepSeconds(0.4f);
        Assert.Equal(Color.Black, arm.Sprite.Color);
        Assert.Equal(0, cs.numberOfPartsRed);
        Assert.Empty(level.Killed);
    }

    [Fact]
    public void The_seventh_red_segment_kills_an_enemy_once()
    {
        var (w, level, enemy) = Enemy();
        var cs = enemy.GetComponent<CharacterScript>()!;
        // Hit power 0 is raised to 0.3, so enemy bones crack above 10 × 0.85 = 8.5 and break above 17.
        Assert.Equal(8.5f, RagdollWorld.Segment(enemy, "armUpperFar").boneCrackVelocity, 4);
        // Eight limbs for a limit of seven: six leave the enemy alive, the seventh kills it, and
        // the eighth shows that the death isn't reported twice. Speed 9 lies between 8.5 and 17,
        // so every hit cracks and none breaks.
        string[] parts = { "armUpperFar", "armLowerFar", "armUpperClose", "armLowerClose", "legUpperFar", "legLowerFar", "legUpperClose", "legLowerClose" };
        for (int i = 0; i < 6; i++) RagdollWorld.Segment(enemy, parts[i]).ContactBegan(RagdollWorld.HeadOn(w.Thing(), 9f));
        Assert.False(cs.isDead);
        Assert.Equal(6, cs.numberOfPartsRed);

        RagdollWorld.Segment(enemy, parts[6]).ContactBegan(RagdollWorld.HeadOn(w.Thing(), 9f));
        RagdollWorld.Segment(enemy, parts[7]).ContactBegan(RagdollWorld.HeadOn(w.Thing(), 9f));
        Assert.True(cs.isDead);
        Assert.Equal(new[] { cs }, level.Killed);
        Assert.True(cs.isLimitReset, "a killed enemy goes limp");
    }

    [Fact]
    public void A_crack_on_a_living_enemys_head_kills_it()
    {
        var (w, level, enemy) = Enemy();
        // One crack is enough here; on the limbs it takes seven.
        RagdollWorld.Segment(enemy, "head").ContactBegan(RagdollWorld.HeadOn(w.Thing(), 9f));
        Assert.Single(level.Killed);
        Assert.True(enemy.GetComponent<CharacterScript>()!.isDead);
    }

    /// <summary>
    /// Breaking and coming off are separate outcomes in this mode. An arm hit at 99 is broken but
    /// its hinge holds; at 100 the hinge is disabled too. The trunk row at 129 shows its higher
    /// limit from below, the head row at 130 from above.
    /// </summary>
    [Theory]
    [InlineData("armUpperClose", 20f, false, false)]   // at the break speed: a crack only
    [InlineData("armUpperClose", 99f, true, false)]    // broken, not off
    [InlineData("armUpperClose", 100f, true, true)]    // a limb comes off at 100
    [InlineData("bodyUpper1", 129f, true, false)]      // the trunk holds on up to 130
    [InlineData("head", 130f, true, true)]
    public void In_Dismount_a_bone_breaks_at_the_break_speed_and_comes_off_only_at_the_separation_speed(string part, float speed, bool breaks, bool comesOff)
    {
        var (w, level, man) = Player(mode: 3);
        foreach (var rb in RagdollWorld.Bodies(man)) rb.IsKinematic = false;
        var segment = RagdollWorld.Segment(man, part);
        // The counter is static, so the test compares it with its value before the hit rather than
        // with zero.
        int before = hurtStick.boneBeaking;
        segment.ContactBegan(RagdollWorld.HeadOn(w.Thing(), speed));

        Assert.Equal(breaks, hurtStick.boneBeaking > before);
        Assert.Equal(comesOff, !segment.Hinge!.Enabled);
        // A broken bone leaves its parent transform even while its hinge still holds it, so code
        // that walks the hierarchy from the root no longer reaches it.
        Assert.Equal(breaks, segment.Transform.Parent == null);
        Assert.False(level.isPlayerDead, "a Dismount head break never kills");
        // Cash and the BoneBoke call also come with a mere crack: the row at speed 20 breaks
        // nothing and still expects 5 and one call.
        Assert.Equal(part == "head" ? 10 : 5, level.dismountCash);
        Assert.Equal(1, level.Count(nameof(IRagdollLevel.BoneBoke)));
    }

    [Fact]
    public void Outside_Dismount_a_head_break_kills_and_the_failed_panel_follows_two_seconds_later_once()
    {
        var (w, level, man) = Player(mode: 1);
        var head = RagdollWorld.Segment(man, "head");
        // Speed 25 is just past the break speed of 20. Outside Dismount that already disables the
        // hinge, with no separate speed for coming off.
        head.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 25f));

        Assert.True(level.isPlayerDead);
        Assert.False(head.Hinge!.Enabled);
        Assert.Equal(w.Data.HeadBoneBreakPoints, w.Data.BonesBreakPoints);
        Assert.Equal(1, level.Count("pickup(1)"));
        // Steps of 1.9 and 0.2 seconds bracket the two-second delay: no panel at 1.9, one at 2.1.
        w.Host.StepSeconds(1.9f);
        Assert.Equal(0, level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
        Assert.True(w.Data.GameOver);

        // A second head-like break (the limb already off) and the panel called again change nothing.
        head.ShowLevelNotClearPanel();
        RagdollWorld.Segment(man, "legLowerFar").ContactBegan(RagdollWorld.HeadOn(w.Thing(), 25f));
        Assert.Equal(1, level.Count(nameof(IRagdollInterface.ShowLevelFailed)));
        Assert.Equal(1, level.Count(nameof(IRagdollLevel.LevelEnd)));
        // The leg broken after the death still adds its own points; only the panel and the level
        // end are held to one.
        Assert.Equal(w.Data.HeadBoneBreakPoints + w.Data.NormalBoneBreakPoints, w.Data.BonesBreakPoints);
    }

    [Fact]
    public void A_heavy_impact_makes_every_player_bone_break_at_any_hit()
    {
        var (w, level, man) = Player(mode: 1);
        // The impact on one leg sets the static weak flag and raises the head's mass to 100, so
        // its effect reaches segments that weren't hit.
        RagdollWorld.Segment(man, "legUpperClose").ContactBegan(RagdollWorld.HeadOn(w.Thing(), 31f));
        Assert.True(hurtStick.weak);
        Assert.Equal(100f, man.Transform.FindDeep("head")!.GameObject.GetComponent<Rigidbody>()!.Mass);

        var foot = RagdollWorld.Segment(man, "footFar");
        // Speed 1.5 is far below the normal crack speed of 10, so only the weakened state can
        // explain the foot coming off.
        foot.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 1.5f));
        Assert.False(foot.Hinge!.Enabled);
    }

    [Fact]
    public void With_an_object_selected_the_hit_sound_plays_on_every_fourth_contact()
    {
        var (w, level, man) = Player(mode: 1, selectedObject: 1);
        var leg = RagdollWorld.Segment(man, "legUpperClose");
        for (int i = 1; i <= 8; i++)
        {
            // The static flag is raised again before every contact so that it can't silence a
            // sound; the contact count alone decides. Eight contacts then give two sounds, on the
            // fourth and the eighth.
            hurtStick.canPlaySound = true;
            leg.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 5f));
        }
        Assert.Equal(2, level.Count("GetHit(0.5)"));
    }

    [Fact]
    public void A_flip_is_counted_when_the_Dismount_head_comes_back_upright()
    {
        var (w, level, man) = Player(mode: 3);
        var head = RagdollWorld.Segment(man, "head");
        // The first five angles make a full turn, and 359 closes it as upright. That same mark
        // opens the second flip, a half turn and back through 88, 182 and 95 to 2. CheckFlip is
        // called directly, with no physics step to disturb the angle just set.
        foreach (var angle in new[] { 0f, 90f, 180f, 270f, 359f, 88f, 182f, 95f, 2f })
        {
            head.Transform.Rotation = angle;
            head.CheckFlip();
        }
        Assert.Equal(2, level.Count(nameof(IRagdollLevel.FlipsCount)));
        Assert.Equal(2, level.Count(nameof(IRagdollInterface.ShowFlipPopup)));
    }

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(0.3f, true)]
    public void Air_time_under_a_fifth_of_a_second_is_discarded(float flight, bool counted)
    {
        var (w, level, man) = Player(mode: 3);
        var cs = man.GetComponent<CharacterScript>()!;
        cs.ColliderExitGround();
        Assert.True(cs.currentTimeInAir > 0f);
        // One frame is taken off because leaving the ground already puts the clock above zero. The
        // rows end up on either side of the 0.2 second limit.
        w.Host.StepSeconds(flight - 1f / 60f);
        // Read before landing, since ColliderEnterGround sets the clock to zero whether or not the
        // flight counts.
        float flown = cs.currentTimeInAir;
        cs.ColliderEnterGround();

        Assert.Equal(0f, cs.currentTimeInAir);
        Assert.Equal(counted ? 1 : 0, level.Count(nameof(IRagdollLevel.AirTimeCount)));
        Assert.Equal(counted ? flown : 0f, level.totalTimeInAir, 4);
    }

    [Fact]
    public void The_air_clock_starts_only_when_every_segment_is_off_the_ground()
    {
        var (w, _, man) = Player(mode: 3);
        var cs = man.GetComponent<CharacterScript>()!;
        var foot = RagdollWorld.Segment(man, "footClose");
        // A gentle touch grounds one foot. ColliderExitGround then can't start the clock while
        // that foot is down; ending the foot's contact does, as it was the last one.
        foot.ContactBegan(RagdollWorld.HeadOn(w.Thing(), 0.5f));
        cs.ColliderExitGround();
        Assert.Equal(0f, cs.currentTimeInAir);
        foot.ContactEnded();
        Assert.True(cs.currentTimeInAir > 0f);
    }

    [Fact]
    public void The_velocity_clamp_keeps_every_component_within_a_hundred()
    {
        var (w, _, man) = Player();
        // A limb on its own, so no joint passes speed to or from it; without the clamp the
        // solver's own step limit would still let it fly at 120.
        var foot = RagdollWorld.Segment(man, "footFar");
        foot.Hinge!.Enabled = false;
        foot.Rigidbody!.Velocity = new Vector2(400f, -300f);
        w.Host.StepSeconds(0.12f);
        Assert.InRange(foot.Rigidbody.Velocity.X, -100f, 100f);
        // The lower bound has half a unit of slack, because gravity can add downward speed after
        // the clamp has run.
        Assert.InRange(foot.Rigidbody.Velocity.Y, -100.5f, 100f);
    }
}
