/*
 * Plays parkour stages in the running mode scene to see that one damaged file, or one body out of
 * bounds, does not spoil the rest. The first test copies two shipped stages into a folder of its
 * own, spoils the first and opens the second. The other two put a hand-made body in the list a
 * throw waits on, set jumped, and step the world to see whether GameOver comes.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>Damaged stage files and throws that leave a stage, seen from the mode scene.</summary>
public sealed class StageFaultPlayTests
{
    [Fact]
    public void A_stage_file_with_bytes_that_are_no_text_is_refused_and_the_other_stages_play()
    {
        using var stages = new TestStages();
        foreach (int number in new[] { 1, 2 })
        {
            string relative = StageLoader.RelativePath(GameModes.Parkour, number - 1);
            string target = Path.Combine(stages.Folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(StageLibrary.DefaultRoot, relative), target);
        }
        string first = Path.Combine(stages.Folder, StageLoader.RelativePath(GameModes.Parkour, 0));
        var bytes = File.ReadAllBytes(first).ToList();
        // The character index found here serves below as a byte offset, which holds only while the
        // text before the name is ASCII.
        int name = System.Text.Encoding.UTF8.GetString(bytes.ToArray()).IndexOf("\"name\": \"", StringComparison.Ordinal);
        Assert.True(name > 0, "the shipped first stage has a name to spoil");
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, so the file stops
        // being text while its JSON quotes stay in place.
        bytes.InsertRange(name + "\"name\": \"".Length, new byte[] { 0xC3, 0x28 });
        File.WriteAllBytes(first, bytes.ToArray());

        using var play = new LevelPlay(GameModes.Parkour, 2, stages);

        Assert.True(play.Opened, "the second stage did not open beside the refused first");
        Assert.NotNull(play.Level.selectedLevel);
        var refused = play.World.FindObjectsOfType<LevelData>(includeInactive: true).Single(d => d.loadError != null);
        Assert.Contains("parkour/01.json", refused.loadError);
        Assert.Contains("not valid UTF-8", refused.loadError);
    }

    [Fact]
    public void A_body_that_leaves_the_stage_sideways_ends_the_throw_at_once()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var gm = play.Level;
        var bounds = gm.selectedLevel!.GetComponent<StageBounds>()!.bounds;
        // Past the last piece and high above the fall line: it would fall for seconds before the line is reached.
        var gone = play.World.CreateObject("gone", new Vector3(bounds.Max.X + 5f, bounds.Max.Y - 20f, 0f)).AddComponent<Rigidbody>();
        gone.Velocity = new Vector2(20f, 0f);
        // Whatever the scene had listed is dropped, so the added body alone decides how the throw
        // ends.
        gm.allRigidbodiesNeedsToStop.Clear();
        gm.allRigidbodiesNeedsToStop.Add(gone);
        gm.jumped = true;

        Assert.True(play.StepUntil(() => play.Data.GameOver, 1.5f), $"the throw was still open with the body at {gone.Position}");
        Assert.False(gone.Simulated);
        Assert.Equal(1, gm.selectedLevel.GetComponent<StageBounds>()!.TakenOut);
    }

    [Fact]
    public void A_body_inside_the_stage_is_left_to_the_rest_check()
    {
        using var play = new LevelPlay(GameModes.Parkour, 1);
        var gm = play.Level;
        var bounds = gm.selectedLevel!.GetComponent<StageBounds>()!.bounds;
        var flying = play.World.CreateObject("flying", new Vector3((bounds.Min.X + bounds.Max.X) / 2f, bounds.Max.Y - StageBounds.TopMargin + 10f, 0f)).AddComponent<Rigidbody>();
        flying.Velocity = new Vector2(0f, 5f);
        gm.allRigidbodiesNeedsToStop.Clear();
        gm.allRigidbodiesNeedsToStop.Add(flying);
        gm.jumped = true;

        // The same 1.5 s within which the throw above must have ended, so a body wrongly taken out
        // would show here.
        play.StepSeconds(1.5f);

        Assert.True(flying.Simulated);
        Assert.False(play.Data.GameOver);
    }
}
