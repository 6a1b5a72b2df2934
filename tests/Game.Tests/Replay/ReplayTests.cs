using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

public sealed class ReplayTests
{
    [Theory]
    [InlineData(GameModes.Parkour)]
    [InlineData(GameModes.Killer)]
    [InlineData(GameModes.Dismount)]
    public void A_replay_of_stage_one_ends_with_the_runs_bodies_bit_for_bit_and_writes_nothing(int mode)
    {
        using var log = new LogLines();
        using var play = new ReplayPlay(mode, 1);
        var run = play.PlayLive();
        Assert.NotEmpty(run.FinalBodies);
        int writes = play.Store.Writes.Count;
        int events = play.Analytics.Events.Count;
        int currency = GameData.Instance.Currency;

        var player = play.Replay();

        Assert.True(player.Matched, string.Join("\n", log.Texts.Where(t => t.StartsWith("Replay"))));
        Assert.Equal(run.FinalBodies, player.ResultBodies);
        // The replayed run paid out again, into the replay's own store only.
        Assert.True(ReplayGuard.Overlay!.Writes > 0);
        Assert.Equal(writes, play.Store.Writes.Count);
        Assert.Equal(events, play.Analytics.Events.Count);

        player.Exit();
        play.Host.Step();
        Assert.False(ReplayGuard.Active);
        Assert.Null(play.World.FrameDriver);
        Assert.Equal(currency, GameData.Instance.Currency);
        Assert.Same(play.Store, GameData.Instance.Store);
    }
}
