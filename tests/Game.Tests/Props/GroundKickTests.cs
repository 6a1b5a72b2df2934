using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>
/// The kick off the ground: a stage that holds one kicks the player's figure up when it lands,
/// as many landings as it allows; a stage without one keeps its figure and its rest check as they were.
/// </summary>
public sealed class GroundKickTests
{
    private static object Kick(float upForce, int kicks) =>
        new { prefab = "ground-kick", name = "kick", position = new[] { 0f, 0f }, @params = new { upForce, kicks } };

    /// <summary>Pushes the rider off its post and returns how far the chest climbs back up after coming down, with the kicks given.</summary>
    private static (float Rise, int Kicks, LevelPlay Play) DropAndWatch(TestStages stages, params object[] props)
    {
        var play = PropStage.Open(stages, PropStage.Json(2f, 3f, props));
        PropStage.PushOff(play, 0.05f);
        var chest = play.Level.temp_rb!;
        // The figure slides off the post and comes down on the floor: the rise is the chest's
        // greatest climb above the lowest point it had reached before.
        float low = chest.Position.Y, rise = 0f;
        for (int i = 0; i < 240; i++)
        {
            play.Step();
            float y = chest.Position.Y;
            low = MathF.Min(low, y);
            rise = MathF.Max(rise, y - low);
        }
        play.StepSeconds(3f);
        int kicks = play.Level.characterScript!.GetComponent<EffactorsManager>()?.kicksGiven ?? 0;
        return (rise, kicks, play);
    }

    [Fact]
    public void A_stage_with_the_kick_throws_the_figure_up_on_landing_once_and_without_it_nothing_is_fitted()
    {
        using var plainStages = new TestStages();
        var (plainRise, plainKicks, plain) = DropAndWatch(plainStages);
        using (plain)
        {
            var figure = plain.Level.characterScript!;
            Assert.Null(figure.GetComponent<EffactorsManager>());
            Assert.Empty(figure.GameObject.GetComponentsInChildren<GroundContactRelay>(true));
            // The rest check watches what it always watched: the lower body, not the whole figure.
            Assert.DoesNotContain(figure.bodyParts.head!.GetComponent<Rigidbody>()!, plain.Level.allRigidbodiesNeedsToStop);
            Assert.Equal(0, plainKicks);
        }

        using var kickStages = new TestStages();
        var (kickRise, kicks, kicked) = DropAndWatch(kickStages, Kick(8f, 1));
        using (kicked)
        {
            var figure = kicked.Level.characterScript!;
            var manager = figure.GetComponent<EffactorsManager>()!;
            Assert.NotNull(manager);
            Assert.Same(manager, EffactorsManager.Instance);
            Assert.Equal(figure.AllRigidbodies.Length, figure.GameObject.GetComponentsInChildren<GroundContactRelay>(true).Length);
            Assert.All(figure.AllRigidbodies, rb => Assert.Contains(rb, kicked.Level.allRigidbodiesNeedsToStop));
            // Each limb that comes down after the first belongs to the same landing: one kick.
            Assert.Equal(1, kicks);
        }
        Assert.True(plainRise < 0.5f, $"without the kick the figure stays down: rose {plainRise} m");
        Assert.True(kickRise > 1f, $"the kick throws the figure up: rose {kickRise} m (without: {plainRise} m)");
    }

    [Fact]
    public void The_stage_sets_how_many_landings_are_kicked_and_bounds_it()
    {
        using var stages = new TestStages();
        var (_, kicks, play) = DropAndWatch(stages, Kick(8f, 3));
        using (play) Assert.Equal(3, kicks);

        using var bad = new TestStages();
        bad.Add(GameModes.Dismount, 1, PropStage.Json(2f, 3f, Kick(8f, 50)));
        StageLibrary.UseRoot(bad.Folder);
        try
        {
            var result = StageLibrary.Load(GameModes.Dismount, 0);
            Assert.False(result.Ok);
            Assert.Contains("kicks", result.Describe());
        }
        finally
        {
            StageLibrary.UseRoot(null);
        }
    }
}
