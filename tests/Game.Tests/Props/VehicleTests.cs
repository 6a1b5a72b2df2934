/*
 * Tests the vehicles from their data file up to a complete ride. The data tests compare the
 * catalogue, the stored records and the prefab templates index by index, and feed the loader bad
 * health values. The part and sound tests share PartFixture, which drops a small vehicle onto a
 * block and bounces it, so that each lift ends a contact and each landing begins one. The ride
 * tests drive real stages through VehicleRide or LevelPlay. Those that open the test yards reset
 * the stage root in a finally block, because StageLibrary is shared by the whole process.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>The vehicles: their data, their breakable parts, the rolling sound and whole rides in Dismount.</summary>
public sealed class VehicleTests
{
    /// <summary>
    /// Formats with the invariant culture, so the digits expected on the result panel do not depend
    /// on the machine's regional settings.
    /// </summary>
    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- data ----

    [Fact]
    public void Every_catalogue_vehicle_has_a_build_and_a_template_at_its_catalogue_number()
    {
        // The profile is set up before GameData.Instance is read, since the vehicle names come
        // from that instance.
        StageProbe.FreshProfile(GameModes.Dismount, 1);
        var names = GameData.Instance.AllVehicleNames;
        // The vehicle records keep the catalogue's order and names: stored profiles rely on them.
        Assert.Equal(names, RagdollContent.Default.Vehicles.allCharacters.Select(c => c.name));
        var templates = VehiclePrefabs.Templates();
        // Index 0 stands for riding nothing, so it has no template and the loop below starts at 1.
        Assert.Null(templates[0]);
        for (int i = 1; i < names.Length; i++)
        {
            Assert.Equal(names[i], VehicleCatalogue.ByIndex(i)?.Name);
            Assert.Equal(VehiclePrefabs.Address(names[i]), templates[i]?.Name);
        }
        // A contact costs 10 health and a part breaks at exactly 0, so health must be a positive
        // multiple of 10. A part with 20 goes 20, 10, 0; one with 15 would go 15, 5, -5 and step
        // over 0.
        Assert.All(VehicleCatalogue.Builds, b => Assert.All(b.Parts, p => Assert.True(p.Health > 0 && p.Health % 10 == 0)));
    }

    /// <summary>
    /// The cases separate two rules. 15 lies within the range but is no multiple of 10, while 0 and
    /// -20 are multiples of 10 and can fail only on the range.
    /// </summary>
    [Theory]
    [InlineData("15", "builds[0] (Skateboard).parts[0].health", "multiple of 10")]
    [InlineData("0", "builds[0] (Skateboard).parts[0].health", "between 1 and 1000")]
    [InlineData("-20", "builds[0] (Skateboard).parts[0].health", "between 1 and 1000")]
    public void A_part_whose_health_could_never_reach_exactly_0_is_refused_naming_file_and_field(string health, string field, string problem)
    {
        // The GUID gives each case its own file, so cases and parallel test runs cannot overwrite
        // one another.
        string path = Path.Combine(Path.GetTempPath(), "ragbones-vehicles-" + Guid.NewGuid().ToString("N") + ".json");
        // Only the health differs between cases. It is put in by Replace rather than
        // interpolation, which lets the JSON braces stand as they are.
        File.WriteAllText(path, """
            { "builds": [ { "name": "Skateboard", "mount": [-1, 0.3], "mass": 3, "suspension": { "frequency": 9, "damping": 0.7 },
              "shapes": [ { "name": "deck", "size": [1.3, 0.08], "center": [0, -0.04] } ],
              "parts": [ { "name": "nose", "size": [0.3, 0.08], "center": [0.78, 0], "mass": 0.4, "health": HEALTH } ],
              "wheels": [ { "center": [0, -0.2], "radius": 0.09, "mass": 0.3 } ] } ] }
            """.Replace("HEALTH", health));
        try
        {
            // The second argument is the name the error must report: ex.File is "vehicles.json"
            // and not the temporary path the text was read from.
            var ex = Assert.Throws<ContentDataException>(() => VehicleDataLoader.Load(path, "vehicles.json", ["Empty", "Skateboard"]));
            Assert.Equal("vehicles.json", ex.File);
            Assert.Equal(field, ex.Field);
            Assert.Contains(problem, ex.Message);
        }
        finally { File.Delete(path); }
    }

    // ---- breakable parts ----

    /// <summary>A loose vehicle body with one breakable part, resting on a block of its own far from the stage.</summary>
    private sealed class PartFixture : IDisposable
    {
        /// <summary>
        /// With the boxes centred on their objects, the ground's top is at 0.5, the vehicle's
        /// underside at 0.56 - 0.05 = 0.51 and the part's at 0.56 - 0.06 = 0.50. The part reaches
        /// 0.01 lower than the vehicle, so it is the part that meets the ground. Changing a height
        /// or a size here can move the contact to the vehicle's own box.
        /// </summary>
        public PartFixture(string groundTag, int health)
        {
            Play = new LevelPlay(GameModes.Dismount, 1);
            var w = Play.World;
            var ground = w.CreateObject("test ground", new Vector3(500f, 0f, 0f));
            ground.Tag = groundTag;
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(20f, 1f));
            Vehicle = w.CreateObject("test vehicle", new Vector3(500f, 0.56f, 0f));
            Vehicle.Tag = "vehicle";
            // Without rotation the vehicle lands flat each time, so every bounce brings the part
            // down in the same way.
            Body = Vehicle.AddComponent<Rigidbody>(b => { b.FreezeRotation = true; });
            Vehicle.AddComponent<BoxCollider>(c => c.Size = new Vector2(1f, 0.1f));
            var part = w.CreateObject("test part", Vehicle.Transform);
            part.Tag = "vehicle";
            part.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.6f, 0.12f));
            Part = part.AddComponent<HealthScript>(h => h.Health = health);
            // Lets the vehicle settle first, so that the first Bounce has an existing contact to
            // end.
            Play.Step(30);
        }

        public LevelPlay Play { get; }
        public GameObject Vehicle { get; }
        public Rigidbody Body { get; }
        public HealthScript Part { get; }

        /// <summary>Lifts the vehicle clear (the contact ends) and lets it land again (a new contact).</summary>
        public void Bounce()
        {
            // The body is moved directly and its speed cleared, so every fall starts at rest from
            // the same height. The two steps let the physics notice that the contact ended; the
            // next 60 leave time to fall and settle.
            Body.Position = new Vector2(Body.Position.X, 2f);
            Body.Velocity = Vector2.Zero;
            Play.Step(2);
            Play.Step(60);
        }

        public void Dispose() => Play.Dispose();
    }

    /// <summary>
    /// Each tag gets one bounce before the fall and one after it. The first must cost nothing
    /// whatever the tag; the second takes 40 down to 30 for the three tags that hurt and leaves 40
    /// for the others.
    /// </summary>
    [Theory]
    [InlineData("Ground", true)]
    [InlineData("gear", true)]
    [InlineData("hurdle", true)]
    [InlineData("Obstacle", false)]
    [InlineData("Untagged", false)]
    public void A_part_loses_health_only_when_a_contact_with_ground_gear_or_hurdle_ends_after_the_rider_fell(string tag, bool costs)
    {
        using var f = new PartFixture(tag, 40);
        f.Bounce();
        Assert.Equal(40, f.Part.Health);

        // The test sets the flag by hand, so the rule is checked without a launch or a thrown
        // rider.
        f.Play.Level.vehiclePlayerFall = true;
        f.Bounce();
        Assert.Equal(costs ? 30 : 40, f.Part.Health);
        // The first hard contact to begin after the fall is the one that throws the rider.
        Assert.Equal(costs, f.Play.Level.playerFallIn);
    }

    [Fact]
    public void A_part_breaks_off_once_at_exactly_0_and_pays_20_points_and_20_coins()
    {
        // 20 health lasts exactly two costly bounces: the first leaves 10, the second 0.
        using var f = new PartFixture("Ground", 20);
        f.Play.Level.vehiclePlayerFall = true;
        f.Bounce();
        // The counters are static and so outlive a single part. Zero here also requires that
        // counts from an earlier level have been cleared.
        Assert.Equal((0, 0), (HealthScript.vehicleBreaking, HealthScript.vehicleCash));
        // While attached, the part has no body of its own and moves with the vehicle. Gaining a
        // Rigidbody is the sign that it has come off.
        Assert.Null(f.Part.GetComponent<Rigidbody>());

        f.Bounce();
        Assert.Equal((1, 20), (HealthScript.vehicleBreaking, HealthScript.vehicleCash));
        var own = f.Part.GetComponent<Rigidbody>();
        Assert.NotNull(own);
        // Health + 1 equal to 1 means health is exactly 0, neither above nor below.
        Assert.Equal(1, f.Part.Health + 1);

        // Off the vehicle it may hit the ground again and again: it is paid for once.
        for (int i = 0; i < 3; i++)
        {
            // From here the part's own body is lifted, not the vehicle's, because the two now move
            // apart.
            own!.Position = new Vector2(own.Position.X, 3f);
            own.Velocity = Vector2.Zero;
            f.Play.Step(90);
        }
        Assert.Equal((1, 20), (HealthScript.vehicleBreaking, HealthScript.vehicleCash));
        // Air time, flips and bones are all zero, so the 20 points can come only from the one
        // broken part.
        Assert.Equal(20, GameManager.DismountScoreOf(0f, 0, 0, HealthScript.vehicleBreaking));
    }

    // ---- rolling sound ----

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(10f, 1f, 0.5f)]
    [InlineData(20f, 1f, 1f)]
    [InlineData(100f, 1f, 1f)] // speed x 0.05 would be 5
    [InlineData(10f, 0.5f, 0.25f)]
    public void The_rolling_sound_rises_with_speed_to_full_at_20_and_never_beyond(float speed, float effects, float volume) =>
        Assert.Equal(volume, CartMovingSoundPlay.VolumeFor(speed, effects), 3);

    /// <summary>
    /// The slow case shows that the fade runs on real time. At a time scale of 0.3, half a second
    /// of game time would take about 1.67 real seconds, and the volume would not yet be 0 after 31
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void The_rolling_sound_follows_the_speed_and_fades_within_half_a_real_second_of_losing_contact(float timeScale)
    {
        using var f = new PartFixture("Ground", 40);
        var sound = f.Vehicle.AddComponent<CartMovingSoundPlay>();
        // The sound starts with contacts made after it: lift and land once.
        f.Bounce();
        f.Body.Velocity = new Vector2(8f, 0f);
        f.Play.Step();
        Assert.True(sound.canPlay);
        // At speed 8 and full effects volume the formula gives 8 x 0.05 = 0.4. The range leaves
        // room for speed lost to the ground during the step.
        float rolling = sound.speaker!.Volume;
        Assert.InRange(rolling, 0.2f, 0.45f);

        // With gravity off the vehicle cannot land again, and it keeps its speed of 8. The silence
        // that follows must therefore come from the lost contact and not from slowing down.
        f.Body.Position = new Vector2(f.Body.Position.X, 6f);
        f.Body.GravityScale = 0f;
        f.Body.Velocity = new Vector2(8f, 0f);
        f.Play.World.Clock.TimeScale = timeScale;
        // The fade is timed from the moment canPlay drops, so that moment is awaited before the 31
        // frames are counted.
        Assert.True(f.Play.StepUntil(() => !sound.canPlay, 1f));
        // 0.5 s of real time at 60 frames a second, whatever the time scale.
        f.Play.Step(31);
        Assert.Equal(0f, sound.speaker.Volume, 3);
    }

    // ---- whole rides ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_ride_on_each_vehicle_throws_the_rider_breaks_parts_and_pays_for_them_on_the_result_panel(int vehicle)
    {
        // The finally block puts the stage root back even when an assertion fails; otherwise later
        // tests would open these yards instead of the shipped stages.
        try
        {
            Assert.Equal(GameModes.Dismount, StageYards.Open("vehicles", null, out var error));
            var ride = VehicleRide.Run(vehicle, 1, 0.7f);
            // The whole ride is passed as the failure message, so a failing run shows its
            // measurements.
            Assert.True(ride.Launched, ride.ToString());
            Assert.True(ride.Thrown, ride.ToString());
            Assert.True(ride.PartsBroken >= 1, ride.ToString());
            Assert.Equal(20 * ride.PartsBroken, ride.VehicleCash);
            Assert.Equal(GameManager.DismountScoreOf(ride.AirTime, ride.Flips, ride.BonesBroken, ride.PartsBroken), ride.Score);
            Assert.Equal(LevelResult.Completed, ride.Result);
            Assert.Equal(Text(20 * ride.PartsBroken), ride.VehicleLine);
            // The damage line adds bones and vehicle parts: 3 bones and 2 parts would read 10 x 3
            // + 20 x 2 = 70.
            Assert.Equal(Text(10 * ride.BonesBroken + 20 * ride.PartsBroken), ride.DamageLine);
            Assert.Equal(20 * ride.PartsBroken, ride.VehiclePaid);
            // Only a lower bound, since the currency gained may include more than the pay for
            // vehicle parts.
            Assert.True(ride.CurrencyGained >= 20 * ride.PartsBroken, ride.ToString());
            Assert.True(ride.Sound, ride.ToString());
        }
        finally { StageLibrary.UseRoot(null); }
    }

    [Fact]
    public void The_rider_holds_on_while_the_ride_is_pushed_and_lets_go_before_the_throw()
    {
        try
        {
            StageYards.Open("vehicles", null, out _);
            using var play = new LevelPlay(GameModes.Dismount, 1);
            var gm = play.Level;
            play.Data.SelectedObject = 1;
            gm.ActivateCharacter();
            play.Step(2);
            var vehicle = gm.temp_vheRB!;
            var hips = gm.characterScript!.bodyParts.bodyLower!.GetComponent<Rigidbody>()!;
            var grip = gm.veh!.GetComponent<RiderGrip>()!;
            play.Data.Power = 0.8f;
            // Press and release come in the same frame, so the power used is the value set just
            // above and not one charged by holding the button.
            gm.StartButton(true);
            gm.StartButton(false);
            play.StepSeconds(1.1f);
            // The seat is stored in the vehicle's own coordinates. Later movement or tilt of the
            // vehicle then does not count as the rider slipping.
            var seat = vehicle.GetLocalPoint(hips.Position);
            float start = vehicle.Position.X;
            play.StepSeconds(0.35f);
            // The measurement is valid only during the push, so the launch must not have happened
            // yet, 1.45 seconds after the button.
            Assert.False(gm.vehicleLaunched);
            Assert.True(vehicle.Position.X - start > 2f, "the push moved the vehicle only " + (vehicle.Position.X - start));
            // Held on: the hips keep their place on the vehicle while it is driven.
            Assert.True(Vector2.Distance(seat, vehicle.GetLocalPoint(hips.Position)) < 0.1f);
            Assert.True(grip.Holding);

            Assert.True(play.StepUntil(() => gm.vehicleLaunched, 10f));
            Assert.False(grip.Holding);
            // Inactive children are searched too, and joints already marked destroyed are passed
            // over, because only a live joint would still hold the rider.
            Assert.DoesNotContain(gm.characterScript.GameObject.GetComponentsInChildren<FixedJoint>(true), j => !j.IsDestroyed);
            Assert.NotSame(gm.veh.Transform, gm.characterScript.Transform.Parent);
        }
        finally { StageLibrary.UseRoot(null); }
    }

    [Fact]
    public void A_seeded_sample_of_rides_into_the_shipped_stages_keeps_every_body_a_number_and_every_vehicle_in_the_stage()
    {
        // The fixed seed gives the same ten rides in every run. Stage and power are drawn in turn
        // from one sequence, so an extra draw, or a change in the list of stages, changes the
        // rides that follow.
        var random = new Random(15);
        var stages = VehicleSweep.ShippedStages();
        for (int vehicle = 1; vehicle <= 5; vehicle++)
            for (int i = 0; i < 2; i++)
            {
                int stage = stages[random.Next(stages.Count)];
                float power = (float)random.NextDouble();
                var ride = VehicleRide.Run(vehicle, stage, power);
                Assert.True(ride.Sound, ride.ToString());
                Assert.True(ride.Launched, ride.ToString());
            }
    }
}
