/*
 * Checks that a recorded run survives the trip to a JSON file and back, and that files which are
 * damaged or do not fit the game are refused with a reason. Killer plays one stage live and
 * returns its recording; ReplayFile saves, loads or parses it, and a ReplaySystem in a fresh world
 * plays the loaded copy to see whether it matches. The refusal table edits one shared JSON text
 * through Change and passes the result to Parse. The remaining tests cover saving from the result
 * screen and the checks made on the file itself.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, so each gets a folder name of its own. Only
    /// the name is made here; the folder appears when a test or a save creates it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragbones-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The refusal cases never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One Killer run's file, made once for the table of refusals.</summary>
    private static readonly Lazy<string> KillerJson = new(() => ReplayFile.ToJson(Killer()));

    private static ThrowRecording Killer()
    {
        // The live play is disposed as the method returns, so callers hold only the recording and
        // no running world.
        using var play = new ReplayPlay(GameModes.Killer, 1);
        return play.PlayLive();
    }

    [Fact]
    public void A_saved_replay_reads_back_whole_and_plays_the_same_run_in_a_new_world()
    {
        var run = Killer();
        string path = ReplayFile.Save(run, folder);
        Assert.StartsWith(folder, path);
        Assert.True(new FileInfo(path).Length < 16 * 1024, "a replay of one Killer stage should be a few KiB");

        var back = ReplayFile.Load(path, out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        // Without this check the comparison of Draws below could pass as zero against zero and
        // prove nothing.
        Assert.True(run.Draws > 0, "the menu before the stage drew random numbers");
        Assert.Equal(run.Draws, back!.Draws);
        Assert.Equal((run.Mode, run.Stage, run.Seed, run.FrameCount, run.ViewStart, run.FinalHash, run.StageHash),
            (back!.Mode, back.Stage, back.Seed, back.FrameCount, back.ViewStart, back.FinalHash, back.StageHash));
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.Inputs, back.Inputs);
        Assert.Equal(run.Clock, back.Clock);
        Assert.Equal(run.Setup.OwnedStunts, back.Setup.OwnedStunts);
        // Record equality would compare these collections by reference, and a loaded copy has new
        // ones. They are emptied on both sides so that the remaining fields compare by value;
        // OwnedStunts has its own check above.
        Assert.Equal(run.Setup with { OwnedStunts = [], Lessons = [] }, back.Setup with { OwnedStunts = [], Lessons = [] });

        // Played as the command line does: a new world whose first scene is the replay's.
        StageProbe.FreshProfile(GameModes.Killer, 1);
        // This world has its own seed of 99, so the match has to come from the seed and the draw
        // count carried by the replay.
        var world = new World(seed: 99);
        var host = new HeadlessHost(world);
        GameScenes.Register(world);
        var replays = ReplaySystem.Of(world);
        replays.Start(back);
        world.LoadSceneNow(back.Mode);
        var player = replays.Player!;
        player.SetSpeed(3);
        // The limit of twice the frame count ends the loop if the player never reaches its end;
        // the test then fails on Matched instead of hanging.
        for (int i = 0; i < back.FrameCount * 2 && !player.AtEnd; i++) host.Step();
        Assert.True(player.Matched, "the replay from the file came out different from the run");
        player.Exit();
        host.Step();
        // The roots are copied first because destroying objects changes the list being walked. One
        // destruction may take another root with it, hence the check inside the loop.
        foreach (var r in new List<GameObject>(world.Roots))
            if (!r.IsDestroyed) world.DestroyImmediate(r);
    }

    /// <summary>
    /// Each row holds a label for the failure message, an edit for Change to apply and a fragment
    /// that the error must contain. Rows such as "outside 0 to" stop before the upper bound, so
    /// that limit can move without breaking them.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "damaged JSON", "cut", "not valid replay JSON" },
        { "not an object", "array", "no replay object" },
        { "another version of the game", "game=0.0.1-other", "made by version 0.0.1-other" },
        { "a stage that changed", "stageHash=0000", "has changed since the replay was made" },
        { "another format", "format=2", "format 2" },
        { "a mode that does not exist", "mode=9", "mode is 9, outside 1 to 3" },
        { "a stage past the mode's last", "stage=500", "stage is 500, outside 0 to" },
        { "a seed that is no number", "seed=\"x\"", "seed is not a whole number" },
        { "a missing field", "-finalHash", "finalHash is missing" },
        { "a frame time out of bounds", "frame=5", "a frame's time is 5, outside" },
        { "a frame time too large for a float", "frame=1e39", "a frame's time is 1E+39" },
        { "frames that do not add up", "frameCount+1", "frame runs add up to" },
        { "an input of an unknown kind", "kind=99", "kind 99" },
        { "an input value out of range", "pose=7", "outside -1 to 1" },
        { "inputs out of frame order", "unordered", "not in frame order" },
        { "a stunt that does not exist", "selectedStunt=40", "selectedStunt is 40" },
        { "too many frames", "frameCount=9999999", "frameCount is 9999999" },
        { "a random sequence wound too far", "draws=99999999999", "draws is 99999999999, outside 0 to" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_replay_is_refused_with_its_reason(string why, string change, string message)
    {
        // The shared text is parsed anew for each row, so one row's edit cannot leak into the
        // next.
        var json = JsonNode.Parse(KillerJson.Value)!;
        string text = Change(json, change);
        var rec = ReplayFile.Parse(Encoding.UTF8.GetBytes(text), out var error);
        Assert.True(rec == null, $"{why}: the file was accepted");
        Assert.Contains(message, error);
    }

    private static string Change(JsonNode json, string change)
    {
        var o = json.AsObject();
        // The exact names must stand before the two patterns at the end. "frame=5", for one,
        // contains an equals sign and would otherwise only set a field called "frame".
        switch (change)
        {
            case "cut": return json.ToJsonString()[..40];
            case "array": return "[1,2,3]";
            case "frameCount+1": o["frameCount"] = o["frameCount"]!.GetValue<int>() + 1; break;
            case "frame=5": o["frames"]![0]![0] = 5; break;
            case "frame=1e39": return json.ToJsonString().Replace("\"frames\":[[", "\"frames\":[[1e39,1],[");
            case "kind=99": o["inputs"]![0]![2] = 99; break;
            case "pose=7":
                // The pose goes on the last frame, frameCount - 1, so the inputs stay in order and
                // the value 7 is the only thing to refuse. The "unordered" case does the reverse:
                // a frame 0 entry at the end of the list.
                o["inputs"]!.AsArray().Add(new JsonArray(o["frameCount"]!.GetValue<int>() - 1, 1, (int)ThrowInputKind.Pose, 7));
                break;
            case "unordered":
                var inputs = o["inputs"]!.AsArray();
                inputs.Add(new JsonArray(0, 0, (int)ThrowInputKind.Stunt, 0));
                break;
            case "selectedStunt=40": o["setup"]!["selectedStunt"] = 40; break;
            case var c when c.StartsWith('-'): o.Remove(c[1..]); break;
            case var c when c.Contains('='):
                string name = c[..c.IndexOf('=')], value = c[(c.IndexOf('=') + 1)..];
                // Plain digits become a JSON number, text already in quotes passes as it is, and
                // the rest is quoted: "mode=9" gives 9, while "game=0.0.1-other" gives a string.
                // "0000" is singled out because JSON allows no number with leading zeros.
                o[name] = JsonNode.Parse(char.IsDigit(value[0]) && !value.Contains('.') && !value.Contains('-') && value != "0000" ? value : value.StartsWith('"') ? value : "\"" + value + "\"");
                break;
        }
        return json.ToJsonString();
    }

    [Fact]
    public void SAVE_on_the_result_writes_the_run_into_the_replay_folder_and_says_where()
    {
        using var play = new ReplayPlay(GameModes.Parkour, 1);
        play.PlayLive();
        // The target folder must be set before the click, or the save would not land in the folder
        // this test inspects and deletes.
        play.Replays.SaveDirectory = folder;
        play.Host.Step();
        // Single fails unless exactly one set of buttons is active, so inactive copies in the
        // scene do no harm.
        var buttons = play.World.FindObjectsOfType<ReplayResultButtons>().Single(b => b.GameObject.ActiveInHierarchy);
        Assert.True(LevelPlay.Shown(buttons.row));
        Assert.True(buttons.btn_save!.Click());
        var file = Assert.Single(Directory.GetFiles(folder, "*" + ReplayFile.Extension));
        Assert.StartsWith("parkour-stage1-", Path.GetFileName(file));
        Assert.Equal(ReplayResultButtons.SavedPrefix + Path.GetFileName(file), buttons.txt_status!.Content);
        Assert.NotNull(ReplayFile.Load(file, out _));
    }

    [Fact]
    public void A_huge_file_is_refused_before_it_is_read()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "huge.json");
        // SetLength makes the file one byte larger than allowed without writing any content, and
        // the using block closes it before Load opens it. The content is no JSON, so an error
        // about size shows that the length was checked first.
        using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxFileBytes + 1);
        Assert.Null(ReplayFile.Load(path, out var error));
        Assert.Contains("a replay is at most", error);
        // A missing file must also come back as null with a reason, not as an exception.
        Assert.Null(ReplayFile.Load(Path.Combine(folder, "none.json"), out error));
        Assert.Contains("no such file", error);
    }
}
