/*
 * Checks the ragdoll content files from two sides: the shipped set must load and agree with the
 * profile, the body's joint limits and the art, and a damaged set must be refused with a message
 * naming the file and field. Tests of shipped content read RagdollContent.DefaultDataFolder
 * directly. Fault tests work on a private copy in the temp folder, made by the constructor and
 * deleted by Dispose; they damage one file there, call RagdollContent.Load on the copy and compare
 * the start of the ContentDataException message.
 */
using System.Text.Json.Nodes;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

[Collection(RagdollCollection.Name)]
public sealed class RagdollDataTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so the GUID gives each case its own
    /// folder and damage done by one case can't reach the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragbones-data-" + Guid.NewGuid().ToString("N"));

    public RagdollDataTests()
    {
        Directory.CreateDirectory(_folder);
        // Only top-level .json files are copied. The copy starts out complete, so a later load
        // failure comes from the damage the test itself did.
        foreach (var f in Directory.GetFiles(RagdollContent.DefaultDataFolder, "*.json"))
            File.Copy(f, Path.Combine(_folder, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        // A file still held open raises IOException, and a leftover temp folder is no reason to
        // fail a test that has passed. Other exception types still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Shipped_content_covers_the_catalogue()
    {
        // The empty store goes in before Instance is read, so the names compared below don't
        // depend on a saved profile.
        GameData.UseStore(new InMemoryKeyValueStore());
        var profile = GameData.Instance;
        var content = RagdollContent.Load(RagdollContent.DefaultDataFolder);

        // Compares order as well as names: a stunt is picked by its number, which indexes this
        // array, so two swapped records would play the wrong stunt.
        Assert.Equal(profile.StuntNames, content.Stunts.Select(s => s.name));
        Assert.Equal(9, content.Poses.Length);
        foreach (var name in profile.AllCharacterNames) Assert.NotNull(content.Characters.GetByName(name));
        foreach (var name in profile.AllVehicleNames) Assert.NotNull(content.Vehicles.GetByName(name));
        Assert.Equal(14, content.Body.Parts.Count);
    }

    [Fact]
    public void Every_pose_keeps_its_joints_inside_the_rest_limits()
    {
        var content = RagdollContent.Load(RagdollContent.DefaultDataFolder);
        foreach (var pose in content.Poses)
            for (int k = 1; k < StickmanPose.VectorNames.Length; k++)
            {
                // Vector 0 is skipped by the loop and vector 1 is looked up as "head"; the rest
                // share their name with the body part. A name without a part would give null and
                // fail on the next use.
                string part = k == 1 ? "head" : StickmanPose.VectorNames[k];
                var spec = content.Body.Part(part)!;
                // A hinge's angle grows as the part turns clockwise, against the transform's counter-clockwise rotation.
                float angle = -pose.Vector(k).Z;
                // Both ends of the range are allowed. A pose Z of 30 becomes joint angle -30,
                // which passes for limits (-30, 45) but not for (-20, 45).
                Assert.True(angle >= spec.Limits.X && angle <= spec.Limits.Y, $"pose {pose.name}: {part} at joint angle {angle} is outside ({spec.Limits.X}, {spec.Limits.Y})");
                // Parts keep their hinge positions; a pose only turns them.
                Assert.Equal(spec.Pivot, new Microsoft.Xna.Framework.Vector2(pose.Vector(k).X, pose.Vector(k).Y));
            }
    }

    [Fact]
    public void GetByName_matches_exactly_or_gives_null()
    {
        var data = RagdollContent.Load(RagdollContent.DefaultDataFolder).Characters;
        Assert.Equal("Pirate", data.GetByName("Pirate")!.name);
        Assert.Null(data.GetByName("pirate"));
        Assert.Null(data.GetByName(""));
        Assert.Null(data.GetByName(null));
    }

    /// <summary>
    /// Each row holds the file to damage, the edit made on its parsed tree, and the start of the
    /// expected message. An edit plants one fault, so the message can't come from another. Indexes
    /// in the messages count from zero: removing item 5 of the six stunts leaves five, and
    /// stunts[1] is the second record. Where a record's name helps, the message adds it in
    /// brackets, as in "allCharacters[3] (Wader)".
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Faults => new()
    {
        { RagdollDataLoader.StuntsFile, n => n["stunts"]!.AsArray().RemoveAt(5), "stunts.json: stunts: expected 6 records, found 5" },
        { RagdollDataLoader.StuntsFile, n => n["stunts"]![1]!["name"] = "SQUAT", "stunts.json: stunts[1].name: record 1 must be CURL" },
        { RagdollDataLoader.StuntsFile, n => n["stunts"]![2]!["JL_head"] = new JsonArray(10), "stunts.json: stunts[2].JL_head: expected two numbers" },
        { RagdollDataLoader.StuntsFile, n => n["stunts"]![3]!["JL_legLowerFar"] = new JsonArray(-40, 0), "stunts.json: stunts[3].JL_legLowerFar: target -40 lies outside the rest limits" },
        { RagdollDataLoader.StuntsFile, n => n["stunts"]![0]!["JL_head"] = new JsonArray(45, -30), "stunts.json: stunts[0].JL_head: lower limit exceeds upper limit" },
        { RagdollDataLoader.StuntsFile, n => n["stunts"]![4]!.AsObject().Remove("PR_main"), "stunts.json: stunts[4].PR_main: is missing" },
        { RagdollDataLoader.PosesFile, n => n["poses"]![8]!["footClose"] = new JsonArray(0, "a", 0), "poses.json: poses[8].footClose[1]: expected a finite number" },
        { RagdollDataLoader.CharactersFile, n => n["allCharacters"]![2]!["name"] = "Pirate", "characters.json: allCharacters[2].name: 'Pirate' appears twice" },
        { RagdollDataLoader.CharactersFile, n => n["allCharacters"]![3]!["hitPower"] = 1.5, "characters.json: allCharacters[3] (Wader).hitPower: must lie between 0 and 1" },
        { RagdollDataLoader.VehiclesFile, n => n["allCharacters"]![1]!["stars"] = 2.5, "vehicles.json: allCharacters[1] (Skateboard).stars: expected a whole number" },
        { RagdollDataLoader.BodyFile, n => n["parts"]!.AsArray().RemoveAt(13), "stickman-body.json: parts: expected 14 parts, found 13" },
        { RagdollDataLoader.BodyFile, n => n["parts"]![1]!["parent"] = "head", "stickman-body.json: parts[1] (bodyUpper1).parent: 'head' must be 'main' or a part listed earlier" },
        { RagdollDataLoader.BodyFile, n => n["parts"]![3]!["size"] = new JsonArray(0.1, 0.1), "stickman-body.json: parts[3] (head): needs exactly one of 'size'" },
        { RagdollDataLoader.BodyFile, n => n["parts"]![5]!["limits"] = new JsonArray(-150, -10), "stickman-body.json: parts[5] (armLowerFar).limits: must include 0" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_faulty_file_is_refused_with_its_file_and_field(string file, Action<JsonNode> spoil, string expected)
    {
        var path = Path.Combine(_folder, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        spoil(node);
        // The loader reads from disk, so the edited tree must be written back before Load is
        // called.
        File.WriteAllText(path, node.ToJsonString());

        var ex = Assert.Throws<ContentDataException>(() => RagdollContent.Load(_folder));
        // Only the start is compared, because some rows give just the file, the field and the
        // first words of a longer message.
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_name_the_file()
    {
        File.WriteAllText(Path.Combine(_folder, RagdollDataLoader.PosesFile), "{ \"poses\": [ \n { oops } ] }");
        var ex = Assert.Throws<ContentDataException>(() => RagdollContent.Load(_folder));
        Assert.StartsWith("poses.json: line 2: is not valid JSON", ex.Message);

        File.Delete(Path.Combine(_folder, RagdollDataLoader.VehiclesFile));
        // Puts the good poses file back over the broken one. Otherwise two faults would be present
        // and the load could stop at the poses again instead of at the missing vehicles file.
        File.Copy(Path.Combine(RagdollContent.DefaultDataFolder, RagdollDataLoader.PosesFile), Path.Combine(_folder, RagdollDataLoader.PosesFile), true);
        ex = Assert.Throws<ContentDataException>(() => RagdollContent.Load(_folder));
        Assert.StartsWith("vehicles.json: (file): cannot be read", ex.Message);
    }

    [Fact]
    public void Every_skin_has_a_picture_for_every_part_with_its_pivot_on_the_hinge()
    {
        var content = RagdollContent.Load(RagdollContent.DefaultDataFolder);
        string art = Path.Combine(AppContext.BaseDirectory, "Content", "Art");
        foreach (var set in CharacterSkins.Names)
            foreach (var spec in content.Body.Parts)
            {
                var sprite = content.Skins[set]!.ForPart(spec.Name)!;
                Assert.Equal($"stickman/{set}/{spec.Name}", sprite.Name);
                Assert.True(File.Exists(Path.Combine(art, sprite.Name + ".svg")), sprite.Name + ".svg is missing");
                // Pivot is a fraction of the picture's size, and Art.X and Art.Y place the
                // picture's corner relative to the hinge, so the sum must be zero. For a size of
                // (0.2, 0.4) and a pivot of (0.5, 0.75) the offset is (0.1, 0.3), and Art must
                // start at (-0.1, -0.3). The small tolerance below absorbs float rounding.
                var hinge = sprite.Pivot * sprite.Size + new Microsoft.Xna.Framework.Vector2(spec.Art.X, spec.Art.Y);
                Assert.True(hinge.Length() < 1e-5f, $"{sprite.Name}: pivot misses the hinge by {hinge}");
            }
    }
}
