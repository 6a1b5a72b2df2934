using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// The room the stage's bounds give each hazard and booster against what its builder really
/// lays out, over a few seconds of its motion: nothing it shows or collides with lies outside
/// the room, and the room is not much larger.
/// </summary>
[Collection(RagdollCollection.Name)]
public sealed class PropExtentTests
{
    /// <summary>Slack allowed between the measured piece and its room on any side.</summary>
    private const float Slack = 0.6f;

    public static TheoryData<string, string, float> Pieces() => new()
    {
        { "fire", "{ \"width\": 4, \"height\": 2 }", 0f },
        { "acid", "{}", 0f },
        { "fence", "{ \"width\": 5 }", 0f },
        { "spikes", "{}", 0f },
        { "laser", "{ \"length\": 9 }", 0f },
        { "bomb", "{ \"size\": 1.5 }", 0f },
        { "spring", "{}", 0f },
        { "movingBlock", "{ \"travelX\": 4, \"travelY\": 2, \"period\": 2 }", 0f },
        { "gymBall", "{}", 0f },
        { "fan", "{ \"reach\": 9 }", 0f },
        { "gear", "{}", 0f },
        { "spikeJaws", "{}", 0f },
        { "pendulum", "{}", 0f },
        { "pendulum", "{ \"length\": 3, \"speed\": 4 }", 0f },
        { "saw", "{}", 0f },
        { "grinder", "{}", 0f },
        { "jointBreaker", "{}", 0f },
        { "glass", "{ \"width\": 6, \"panes\": 3 }", 0f },
        { "boost-pad", "{}", 0f },
        { "airstream", "{ \"height\": 12 }", 0f },
        { "fan-booster", "{}", 0f },
        { "catapult", "{}", 0f },
        { "updraft", "{}", 0f },
        { "gun", "{}", 0f },
        { "glove", "{ \"reach\": 3, \"period\": 1 }", 0f },
        { "glove", "{}", 90f },
        { "exercise-ball", "{}", 0f },
        { "bowl", "{}", 0f },
        { "bowl", "{ \"shape\": \"dome\", \"radius\": 5 }", 0f },
        { "edge-walls", "{ \"width\": 30, \"height\": 10 }", 0f },
    };

    private static StageFile Stage(string prefab, string parameters, float rotation)
    {
        // The gun is a Dismount prop; the rest may stand in any stage.
        bool dismount = prefab == "gun";
        string header = dismount
            ? "\"mode\": \"dismount\", \"startPoint\": \"start\", \"objective\": { \"bonesBreaks\": 1 }"
            : "\"mode\": \"parkour\", \"endPoint\": \"goal\"";
        var json = $$"""
            { "format": 1, {{header}}, "stage": 1, "name": "Room",
              "objects": [
                { "prefab": "flag", "name": "goal", "position": [60, 30] },
                { "prefab": "point", "name": "start", "position": [60, 30] },
                { "prefab": "{{prefab}}", "name": "piece", "position": [10, 20], "rotation": {{rotation}}, "params": {{parameters}} } ] }
            """;
        var result = dismount
            ? StageLoader.Parse(System.Text.Encoding.UTF8.GetBytes(json), "dismount/01.json", GameModes.Dismount, 1)
            : StageLoader.Parse(System.Text.Encoding.UTF8.GetBytes(json), "parkour/01.json", GameModes.Parkour, 1);
        Assert.True(result.Ok, result.Describe());
        return result.Stage!;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_pieces_room_holds_all_it_shows_and_touches_while_it_moves_and_little_more(string prefab, string parameters, float rotation)
    {
        var stage = Stage(prefab, parameters, rotation);
        var placed = stage.Objects.Single(o => o.Name == "piece");
        var room = StageExtent.Affine.Identity.Then(placed.Position, placed.Rotation, placed.Scale).Apply(StageExtent.LocalBox(placed.Prefab, placed.Params));

        var h = new HazardWorld();
        var root = StageBuilder.Build(h.World, stage, null);
        root.SetActive(true);
        var piece = root.Transform.Find("piece")!.GameObject;
        var seen = StageBox.Empty;
        for (int frame = 0; frame <= 300; frame++)
        {
            if (frame % 5 == 0) seen = seen.Union(Measured(piece, laidOut: frame == 0));
            h.Step();
        }
        Assert.False(seen.IsEmpty);
        string Describe() => $"{prefab} {parameters}: room {room.Min}..{room.Max}, built {seen.Min}..{seen.Max}";
        // The physics pads each collider's box by a skin of about a centimetre.
        const float tolerance = 0.05f;
        Assert.True(room.Min.X <= seen.Min.X + tolerance && room.Min.Y <= seen.Min.Y + tolerance
            && room.Max.X >= seen.Max.X - tolerance && room.Max.Y >= seen.Max.Y - tolerance, "outside its room: " + Describe());
        Assert.True(seen.Min.X - room.Min.X < Slack && seen.Min.Y - room.Min.Y < Slack
            && room.Max.X - seen.Max.X < Slack && room.Max.Y - seen.Max.Y < Slack, "room too large: " + Describe());
    }

    [Fact]
    public void The_stage_bounds_reach_the_top_of_a_tall_draught_and_the_bottom_of_a_pendulum()
    {
        var fan = StageExtent.Measure(Stage("fan", "{ \"size\": 2, \"reach\": 20 }", 0f));
        Assert.Equal(42f, fan.Max.Y, 2);
        var pendulum = StageExtent.Measure(Stage("pendulum", "{ \"length\": 10, \"ballRadius\": 1 }", 0f));
        Assert.Equal(20f - 11.25f, pendulum.Min.Y, 2);
    }

    /// <summary>
    /// The world box of the piece's live colliders, and of its drawn sprites as first laid out.
    /// A loose body is counted only where it starts (it is free to roll away); shots in their
    /// barrel are hidden.
    /// </summary>
    private static StageBox Measured(GameObject piece, bool laidOut)
    {
        var box = StageBox.Empty;
        foreach (var c in piece.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            if (!c.Enabled || (!laidOut && c.AttachedRigidbody is { BodyType: RigidbodyType.Dynamic })) continue;
            var b = c.Bounds;
            box = box.Union(new StageBox(b.Min, b.Max));
        }
        // The art as laid out: spinning discs turned later would only add their square's corners.
        if (!laidOut) return box;
        foreach (var r in piece.GetComponentsInChildren<SpriteRenderer>(includeInactive: false))
        {
            if (!r.Enabled || r.Sprite == null) continue;
            var b = r.Bounds;
            box = box.Union(new StageBox(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y)));
        }
        return box;
    }
}
