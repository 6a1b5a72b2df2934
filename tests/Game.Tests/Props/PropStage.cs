using System.Text.Json;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// A Dismount stage for one prop: the rider starts on a post and, pushed off gently, drops onto
/// the floor where the prop stands. Extra objects are written as JSON objects.
/// </summary>
internal static class PropStage
{
    public static string Json(float startX, float startY, params object[] props)
    {
        var objects = new List<object>
        {
            new { prefab = "block", name = "floor", position = new[] { 20f, 0f }, @params = new { width = 80, height = 4 } },
            new { prefab = "block", name = "post", position = new[] { startX - 0.5f, startY }, @params = new { width = 1.2, height = 0.6, style = "stone" } },
            new { prefab = "point", name = "start", position = new[] { startX - 0.5f, startY } },
        };
        objects.AddRange(props);
        var stage = new Dictionary<string, object>
        {
            ["format"] = 1,
            ["mode"] = "dismount",
            ["stage"] = 1,
            ["name"] = "Prop",
            ["startPoint"] = "start",
            ["objective"] = new { bonesBreaks = 1 },
            ["objects"] = objects,
        };
        return JsonSerializer.Serialize(stage);
    }

    public static LevelPlay Open(TestStages stages, string json)
    {
        stages.Add(GameModes.Dismount, 1, json);
        var play = new LevelPlay(GameModes.Dismount, 1, stages);
        Assert.True(play.Opened, "the prop stage opens");
        return play;
    }

    public static void PushOff(LevelPlay play, float power)
    {
        play.Data.Power = power;
        play.Level.StartButton(true);
        play.Level.StartButton(false);
        play.Step();
    }
}
