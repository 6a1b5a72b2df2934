/*
 * Checks how StageLoader turns stage JSON into either a stage or a list of errors, without opening
 * the game scene. Many tests take a valid stage from the Parkour helper and add one field or
 * object to it, so that a single change causes the fault under test. They pass the text to Parse
 * and compare the object, field and words of the errors. The test of missing and oversized files
 * goes through LoadFile and needs real files on disk.
 */
using Microsoft.Xna.Framework;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class StageLoaderTests
{
    /// <summary>
    /// Besides valid fields this holds a // comment and a comma after the last object, both outside
    /// strict JSON, so reading it also shows that the loader lets them pass. The flag is a child of
    /// the second block, which puts the endPoint one level down.
    /// </summary>
    private const string GoodParkour = """
        {
          // designers leave notes in stage files
          "format": 1, "mode": "parkour", "stage": 2, "name": "Gap",
          "endPoint": "goal",
          "objects": [
            { "prefab": "block", "name": "floor", "position": [0, -1], "params": { "width": 20, "height": 2 } },
            { "prefab": "block", "position": [30, -1], "params": { "width": 10, "height": 2, "style": "stone" },
              "children": [ { "prefab": "flag", "name": "goal", "position": [0, 1] } ] },
          ],
        }
        """;

    [Fact]
    public void A_good_file_is_read_with_defaults_filled_and_nested_objects_named()
    {
        var result = StageLoader.Parse(GoodParkour, "parkour/02.json", expectedMode: 1, expectedNumber: 2);

        Assert.True(result.Ok, result.Describe());
        var stage = result.Stage!;
        // Number counts from 1 as the file name does, Index from 0, so stage 2 has index 1.
        Assert.Equal((1, 2, 1, "Gap", "goal"), (stage.Mode, stage.Number, stage.Index, stage.Name, stage.EndPoint));
        Assert.Null(stage.Objective);
        // The text gives this block no tag, scale, friction or style; the values expected for them
        // below are defaults filled in by the loader.
        var floor = stage.Objects[0];
        Assert.Equal(("floor", "Ground", new Vector2(0, -1), Vector2.One), (floor.Name, floor.Tag, floor.Position, floor.Scale));
        Assert.Equal((20f, 0.6f, "ground"), (floor.Params.Number("width"), floor.Params.Number("friction"), floor.Params.Text("style")));
        var tower = stage.Objects[1];
        // An object without a name gets its prefab and its path in the file as its name.
        Assert.Equal("block@objects[1]", tower.Name);
        Assert.Equal(("goal", "Finish"), (tower.Children[0].Name, tower.Children[0].Tag));
    }

    /// <summary>
    /// Rows built with extra expect objects[2], since the helper already holds the floor at 0 and
    /// the goal at 1. An object with a usable name is shown with it, as in object 'floor'
    /// (objects[2]). The field is empty when the fault is the entry as a whole. Rows for another
    /// mode spell out the whole text, because the helper is a complete parkour stage.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        // stage JSON, object named in the error, field named in the error, words of the message
        { """{ "format": 1, "mode": "parkour", "stage": 2, "objects": [ """, "stage", "", "not valid JSON at line 1" },
        { """[1, 2]""", "stage", "", "one JSON object" },
        { Parkour("\"nmae\": \"x\","), "stage", "nmae", "not a field here" },
        { Parkour("\"name\": \"a\", \"name\": \"b\","), "stage", "name", "given twice" },
        { """{ "format": 2, "mode": "parkour", "stage": 2, "objects": [] }""", "stage", "format", "must be 1" },
        { Parkour("").Replace("\"parkour\"", "\"killer\""), "stage", "mode", "lies in the \"parkour\" folder" },
        { Parkour("").Replace("\"stage\": 2", "\"stage\": 3"), "stage", "stage", "named for stage 2" },
        { Parkour("\"stuntNeeded\": 3,"), "stage", "stuntNeeded", "only Killer" },
        { Parkour("\"objective\": { \"flips\": 1 },"), "stage", "objective", "only Dismount" },
        { Parkour("\"price\": -5,"), "stage", "price", "from 0 to 1000000" },
        { Parkour("").Replace("\"goal\" }", "\"goal2\" }"), "stage", "endPoint", "no object of the stage has that name" },
        { Parkour("", extra: """{ "prefab": "blok" }"""), "objects[2]", "prefab", "not a stage prefab" },
        { Parkour("", extra: """{ "prefab": "block", "params": { "height": 1 } }"""), "objects[2]", "params.width", "needs it" },
        { Parkour("", extra: """{ "prefab": "block", "params": { "width": -3, "height": 1 } }"""), "objects[2]", "params.width", "not -3" },
        { Parkour("", extra: """{ "prefab": "block", "params": { "width": 3, "height": 1, "colour": "red" } }"""), "objects[2]", "params.colour", "no such parameter" },
        { Parkour("", extra: """{ "prefab": "block", "params": { "width": 3, "height": 1, "style": "glass" } }"""), "objects[2]", "params.style", "one of \"ground\"" },
        { Parkour("", extra: """{ "prefab": "point", "name": "floor" }"""), "object 'floor' (objects[2])", "name", "unique" },
        { Parkour("", extra: """{ "prefab": "point", "name": "a/b" }"""), "objects[2]", "name", "not a usable name" },
        { Parkour("", extra: """{ "prefab": "point", "tag": "Grund" }"""), "objects[2]", "tag", "not a tag of the game" },
        { Parkour("", extra: """{ "prefab": "flag", "tag": "Ground" }"""), "objects[2]", "tag", "always tagged \"Finish\"" },
        { Parkour("", extra: """{ "prefab": "point", "position": [1e400, 0] }"""), "objects[2]", "position", "pair [x, y]" },
        { Parkour("", extra: """{ "prefab": "point", "position": [1, 2, 3] }"""), "objects[2]", "position", "pair [x, y]" },
        { Parkour("", extra: """{ "prefab": "point", "scale": [0, 1] }"""), "objects[2]", "scale", "none nearer 0" },
        { Parkour("", extra: """{ "prefab": "point", "layer": 32 }"""), "objects[2]", "layer", "from 0 to 31" },
        { Parkour("", extra: """{ "prefab": "point", "children": [] }"""), "objects[2]", "children", "holds no children" },
        { Parkour("", extra: """{ "prefab": "enemy" }"""), "objects[2]", "prefab", "cannot be placed in a parkour stage" },
        { Parkour("", extra: "7"), "objects[2]", "", "must be a JSON object" },
        { """{ "format": 1, "mode": "parkour", "stage": 2, "endPoint": "p", "objects": [ { "prefab": "point", "name": "p" } ] }""", "stage", "objects", "needs a \"flag\"" },
        { """{ "format": 1, "mode": "killer", "stage": 2, "objects": [ { "prefab": "point" } ] }""", "stage", "objects", "at least one \"enemy\"" },
        { """{ "format": 1, "mode": "dismount", "stage": 2, "startPoint": "s", "objects": [ { "prefab": "point", "name": "s" } ] }""", "stage", "objective", "needs its objectives" },
        { """{ "format": 1, "mode": "dismount", "stage": 2, "objective": {}, "objects": [ { "prefab": "point" } ] }""", "stage", "startPoint", "where the stickman starts" },
        { """{ "format": 1, "mode": "dismount", "stage": 2, "startPoint": "s", "objective": { "isFlagLevel": true }, "objects": [ { "prefab": "point", "name": "s" } ] }""", "stage", "objects", "no \"flag\"" },
        { """{ "format": 1, "mode": "dismount", "stage": 2, "startPoint": "s", "objective": { "flips": 1.5 }, "objects": [ { "prefab": "point", "name": "s" } ] }""", "objective", "flips", "whole number" },
        { """{ "format": 1, "mode": "dismount", "stage": 2, "startPoint": "s", "objective": { "useDifferentPose": true, "isFlagLevel": true }, "objects": [ { "prefab": "point", "name": "s" }, { "prefab": "flag" } ] }""", "objective", "useDifferentPose", "does not judge the pose" },
    };

    /// <summary>
    /// Builds a complete parkour stage 2. The caller's fields go in before endPoint, so a non-empty
    /// value must end with a comma; extra gets its comma here and must not bring one. An extra of
    /// 7, for example, makes the list block, flag, 7.
    /// </summary>
    private static string Parkour(string fields, string? extra = null) =>
        "{ \"format\": 1, \"mode\": \"parkour\", \"stage\": 2, " + fields + """
         "endPoint": "goal", "objects": [
           { "prefab": "block", "name": "floor", "params": { "width": 20, "height": 2 } },
           { "prefab": "flag", "name": "goal" }
        """ + (extra != null ? ", " + extra : "") + "] }";

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_file_object_and_field(string json, string obj, string field, string words)
    {
        var result = StageLoader.Parse(json, "parkour/02.json", expectedMode: 1, expectedNumber: 2);

        Assert.False(result.Ok);
        Assert.Null(result.Stage);
        // Single with a filter lets other errors stand beside the expected one. The killer and
        // dismount rows need that: they are parsed as a parkour file, so their mode is reported
        // too.
        var error = Assert.Single(result.Errors, e => e.Object == obj && e.Field == field);
        Assert.Equal("parkour/02.json", error.File);
        Assert.Contains(words, error.Message);
        Assert.StartsWith("parkour/02.json: " + obj, error.ToString());
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_at_once()
    {
        // Four faults in one file: a width of 0, a misspelt field, an endPoint that names no
        // object, and no flag among the objects. The parser has to go on after the first to find
        // the others.
        string json = """
            { "format": 1, "mode": "parkour", "stage": 2, "endPoint": "nowhere", "objects": [
              { "prefab": "block", "name": "a", "params": { "width": 0 , "height": 1 } },
              { "prefab": "block", "name": "b", "params": { "width": 1 , "height": 1 }, "rotaton": 5 } ] }
            """;

        var result = StageLoader.Parse(json, "parkour/02.json");

        // Sorted before comparing, so the order in which the loader finds the faults is free, but
        // a missing or additional one fails.
        Assert.Equal(
            ["object 'a' (objects[0]):params.width", "object 'b' (objects[1]):rotaton", "stage:endPoint", "stage:objects"],
            result.Errors.Select(e => e.Object + ":" + e.Field).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Files_that_are_missing_or_too_large_are_load_errors_not_exceptions()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragbones-stage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var missing = StageLoader.LoadFile(Path.Combine(dir, "01.json"), "killer/01.json");
            Assert.Contains("does not exist", Assert.Single(missing.Errors).Message);

            string big = Path.Combine(dir, "02.json");
            // The pad string alone holds MaxFileBytes one-byte characters and the JSON around it
            // adds 11, so the file is just over the limit.
            File.WriteAllText(big, "{\"pad\": \"" + new string('x', StageLoader.MaxFileBytes) + "\"}");
            var huge = StageLoader.LoadFile(big, "killer/02.json");
            Assert.Contains("at most", Assert.Single(huge.Errors).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Deep_nesting_and_huge_object_counts_are_refused()
    {
        string nested = """{ "prefab": "group" }""";
        // The loop wraps the inner group MaxDepth + 1 times, which makes MaxDepth + 2 groups one
        // inside the other.
        for (int i = 0; i < StageLoader.MaxDepth + 1; i++) nested = """{ "prefab": "group", "children": [ """ + nested + " ] }";
        var deep = StageLoader.Parse(Parkour("", extra: nested), "parkour/02.json");
        Assert.Contains(deep.Errors, e => e.Field == "children" && e.Message.Contains("nest at most"));

        // MaxObjects points come on top of the helper's floor and goal, so the stage holds two
        // more than the limit.
        string many = string.Join(",", Enumerable.Repeat("""{ "prefab": "point" }""", StageLoader.MaxObjects));
        var wide = StageLoader.Parse(Parkour("", extra: many), "parkour/02.json");
        Assert.Contains(wide.Errors, e => e.Message.Contains($"at most {StageLoader.MaxObjects} objects"));
    }
    /// <summary>
    /// 0xC3 0x28 breaks off a two-byte sequence, 0xFF occurs nowhere in UTF-8, and 0xED 0xA0 0x80
    /// would encode a surrogate, which UTF-8 forbids. The last row is plain ASCII and passes as
    /// UTF-8, but its escape stands for half a surrogate pair, which makes no valid string, so
    /// other words are expected.
    /// </summary>
    public static TheoryData<string, byte[], string> TextsTheReaderCannotRead => new()
    {
        // where, the bytes put there, words of the one error
        { "name", [0xC3, 0x28], "not valid UTF-8 text" },
        { "key", [0xFF], "not valid UTF-8 text" },
        { "value", [0xED, 0xA0, 0x80], "not valid UTF-8 text" },
        { "name", "\\ud800"u8.ToArray(), "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(TextsTheReaderCannotRead))]
    public void Bytes_that_are_no_text_are_one_error_of_the_file_not_an_exception(string where, byte[] bad, string words)
    {
        // A C# string cannot carry the bad bytes, so a marker holds their place until the text has
        // become bytes. The stage text is ASCII, so the marker's character index is also its byte
        // index.
        string marker = "@@";
        string json = where switch
        {
            "name" => Parkour("\"name\": \"Ga" + marker + "p\","),
            "key" => Parkour("\"n" + marker + "\": 1,"),
            _ => Parkour("", extra: "{ \"prefab\": \"sign\", \"params\": { \"text\": \"hi" + marker + "\" } }"),
        };
        var bytes = System.Text.Encoding.UTF8.GetBytes(json).ToList();
        int at = json.IndexOf(marker, StringComparison.Ordinal);
        bytes.RemoveRange(at, marker.Length);
        bytes.InsertRange(at, bad);

        var result = StageLoader.Parse(bytes.ToArray(), "parkour/02.json", expectedMode: 1, expectedNumber: 2);

        Assert.False(result.Ok);
        // No second error, such as a missing flag, may follow from text that could not be read.
        var error = Assert.Single(result.Errors);
        Assert.Contains(words, error.Message);
        Assert.StartsWith("parkour/02.json: stage", error.ToString());
    }

    [Fact]
    public void A_byte_order_mark_before_the_text_is_accepted()
    {
        // 0xEF 0xBB 0xBF is the UTF-8 byte order mark that some editors write first. The rest is
        // the good file, so a refusal could come only from the mark.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(GoodParkour)];

        var result = StageLoader.Parse(bytes, "parkour/02.json", expectedMode: 1, expectedNumber: 2);

        Assert.True(result.Ok, result.Describe());
    }

    [Theory]
    [InlineData("top")]
    [InlineData("object")]
    [InlineData("params")]
    public void A_huge_unknown_field_name_is_cut_in_its_error(string where)
    {
        string key = new('k', 600_000);
        string json = where switch
        {
            "top" => Parkour($"\"{key}\": 1,"),
            "object" => Parkour("", extra: $$"""{ "prefab": "point", "{{key}}": 1 }"""),
            _ => Parkour("", extra: $$"""{ "prefab": "block", "params": { "width": 1, "height": 1, "{{key}}": 1 } }"""),
        };

        var result = StageLoader.Parse(json, "parkour/02.json", expectedMode: 1, expectedNumber: 2);

        var error = Assert.Single(result.Errors);
        // The field is cut and ends in dots, and the whole line, with file, object and message,
        // must stay within 400 characters.
        Assert.EndsWith("...", error.Field);
        Assert.InRange(error.ToString().Length, 1, 400);
    }

    /// <summary>
    /// The block reaches 250 m either side of its centre, so scale 2.1 takes it to 525 m and 1.9 to
    /// 475 m. In the last row three shifts of 100 m and a y of 10 add up to at most 310 m, whatever
    /// the turning.
    /// </summary>
    [Theory]
    // groups nested 7 deep, each scaled 100: every field in range, the piece 10^14 m out
    [InlineData(7, 100, 0, 1, false)]
    // a point at the per-field limit, alone
    [InlineData(0, 1, 0, 10000, false)]
    // a block 500 m wide in a group scaled past 2 reaches past 500 m either side
    [InlineData(1, 2.1, 0, 0, false)]
    [InlineData(1, 1.9, 0, 0, true)]
    // groups that turn and shift still compose to what the stage shows
    [InlineData(3, 1, 100, 10, true)]
    public void The_whole_stage_must_lie_near_the_origin_once_its_groups_are_composed(int depth, double scale, double shift, double y, bool ok)
    {
        // A y of 0 inside a group asks for the wide block: a point there would stay at the origin
        // however much the group is scaled.
        string piece = depth == 0
            ? $$"""{ "prefab": "point", "name": "far", "position": [0, {{y}}] }"""
            : y == 0
                ? """{ "prefab": "block", "name": "far", "params": { "width": 500, "height": 1 } }"""
                : $$"""{ "prefab": "point", "name": "far", "position": [0, {{y}}] }""";
        // Wraps from the inside out, so scales multiply: 7 groups of 100 turn a y of 1 into 10^14.
        // Groups turn by 30 degrees only when they also shift.
        for (int i = 0; i < depth; i++)
            piece = $$"""{ "prefab": "group", "position": [{{shift}}, 0], "rotation": {{(shift == 0 ? 0 : 30)}}, "scale": [{{scale}}, {{scale}}], "children": [ {{piece}} ] }""";

        var result = StageLoader.Parse(Parkour("", extra: piece), "parkour/02.json", expectedMode: 1, expectedNumber: 2);

        if (ok) Assert.True(result.Ok, result.Describe());
        else
        {
            // One error on position, even when it was a group's scale that carried the piece out
            // of reach.
            var error = Assert.Single(result.Errors);
            Assert.Equal("position", error.Field);
            Assert.Contains($"within {StageLoader.MaxWorldReach} m of the origin", error.Message);
        }
    }
}
