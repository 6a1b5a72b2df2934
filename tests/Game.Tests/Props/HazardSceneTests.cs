/*
 * Whole levels are opened through LevelPlay on stages supplied by TestStages, to check that
 * hazards reach the stage's lists, the camera, the objective count and the HUD. One test uses the
 * stage written here; the other edits a stage file from the library in memory. In both, the play
 * is declared after the stages and so is disposed before them.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>Hazards in a mode scene: the stage lists them, the camera frames them only in its overview, a hit counts in Dismount.</summary>
public sealed class HazardSceneTests
{
    /// <summary>
    /// The fire is a child of the crate, which is how the test gets from the flames to the burning
    /// body. The saw stands in the stage as well but must not appear among its hurdles, where only
    /// the fire is expected.
    /// </summary>
    private const string KillerStage = """
        { "format": 1, "mode": "killer", "stage": 1, "name": "Burning",
          "objects": [
            { "prefab": "block", "name": "wall behind", "position": [-9, 40], "params": { "width": 4, "height": 44, "style": "stone" } },
            { "prefab": "block", "name": "ground", "position": [10, 0], "params": { "width": 40, "height": 8 } },
            { "prefab": "block", "name": "wall ahead", "position": [29, 40], "params": { "width": 4, "height": 44, "style": "stone" } },
            { "prefab": "crate", "name": "burning crate", "position": [8, 0.5], "children": [ { "prefab": "fire", "name": "flames", "params": { "width": 0.8, "height": 0.6 } } ] },
            { "prefab": "saw", "name": "saw", "position": [14, 0.5] },
            { "prefab": "enemy", "name": "enemy", "position": [20, 1.025] }
          ] }
        """;

    [Fact]
    public void A_killer_stage_lists_its_hazards_watches_a_burning_body_and_the_camera_lets_the_hazards_go_after_its_overview()
    {
        using var stages = new TestStages().Add(GameModes.Killer, 1, KillerStage);
        using var play = new LevelPlay(GameModes.Killer, 1, stages);
        Assert.True(play.Opened);
        var stage = play.Level.selectedLevel!;
        var fire = Assert.Single(stage.Hurdles);
        Assert.Equal(HurdleType.Fire, fire.hurdleType);
        var crate = fire.Transform.Parent!.GameObject.GetComponent<Rigidbody>()!;
        Assert.Contains(crate, play.Level.allRigidbodiesNeedsToStop);
        var camera = play.Level.cameraController!;
        Assert.Contains(fire, camera.hurdles);
        // The camera still holds the fire as a hurdle, but no longer among the targets it frames.
        Assert.DoesNotContain(fire.Transform, camera.targets);
    }

    [Fact]
    public void A_bomb_the_dismount_rider_hits_counts_towards_the_hurdles_objective_and_ticks_it_on_the_hud()
    {
        string text = File.ReadAllText(Path.Combine(StageLibrary.DefaultRoot, StageLoader.RelativePath(GameModes.Dismount, 0)));
        var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Replaces the stage's own objective with a single hurdle hit, so one touch of the added
        // bomb is enough to meet it.
        doc["objective"] = System.Text.Json.Nodes.JsonNode.Parse("""{ "hurdlesHit": 1 }""");
        doc["objects"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{ "prefab": "bomb", "name": "bomb", "position": [60, 40] }"""));
        using var stages = new TestStages().Add(GameModes.Dismount, 1, doc.ToJsonString());
        using var play = new LevelPlay(GameModes.Dismount, 1, stages);
        Assert.True(play.Opened);
        var bomb = play.World.FindObjectsOfType<Hurdle>().Single(h => h.hurdleType == HurdleType.Bomb);
        var head = play.Level.characterScript!.bodyParts.head!.GetComponent<Collider>()!;
        // Only active rows are searched, and Single fails unless exactly one shows the hurdle
        // objective.
        var row = play.Ui.objectiveUIs.Single(u => u.GameObject.ActiveSelf && u.objectiveType == ObjectiveUI.ObjectiveType.HurdleHit);
        Assert.False(row.checkMark!.ActiveSelf);
        bomb.ContactBegan(HazardContact.With(head));
        // The same head touches again, and the count must stay at 1.
        bomb.ContactBegan(HazardContact.With(head));
        Assert.Equal(1, play.Level.hurdlesHit);
        Assert.True(play.Level.HurdleHit);
        Assert.True(row.checkMark.ActiveSelf);
        Assert.True(bomb.GetComponent<Explosion>()!.didExplode);
    }
}
