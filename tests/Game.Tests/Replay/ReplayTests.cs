/*
 * Plays a stage live through ReplayPlay, replays the recording that run left, and compares the two
 * by their final bodies and by the player's Matched and Diverged flags. PlayLive has to come
 * first, because Replay starts from the system's last recording. The tests differ in what the
 * recording holds: a booster, a stunt, a stage picked from the list, or inputs altered after the
 * run. One test also seeks back, and another checks that the live store, analytics and currency
 * come through untouched.
 */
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
        // The baselines are taken after the live run, which may write and report freely, so a
        // later difference can only come from the replay.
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

        // Leaving takes the Exit call and one more host step, the same pair ReplayPlay.Dispose
        // uses. Only then are the guard, the frame driver, the currency and the live store
        // expected back as they were.
        player.Exit();
        play.Host.Step();
        Assert.False(ReplayGuard.Active);
        Assert.Null(play.World.FrameDriver);
        Assert.Equal(currency, GameData.Instance.Currency);
        Assert.Same(play.Store, GameData.Instance.Store);
    }

    [Fact]
    public void A_Dismount_run_with_the_bamboocopter_replays_its_pick_and_every_boost()
    {
        using var log = new LogLines();
        using var play = new ReplayPlay(GameModes.Dismount, 1);
        // The flight hook counts from 0 and runs before each host step, so the boosts fall on
        // flight frames 20, 95 and 170. The flight must last beyond frame 170 for all three to be
        // recorded.
        var run = play.PlayLive(
            beforeThrow: () => play.Ui.btn_bambocopter!.OnClick.Invoke(),
            eachFlightFrame: f => { if (f is 20 or 95 or 170) play.Ui.btn_boost!.OnClick.Invoke(); });
        Assert.Contains(run.Inputs, i => i.Kind == ThrowInputKind.PickBooster && i.Value == 1);
        Assert.Equal(3, run.Inputs.Count(i => i.Kind == ThrowInputKind.Boost));

        var player = play.Replay();

        Assert.True(player.Matched, string.Join("\n", log.Texts.Where(t => t.StartsWith("Replay"))));
        Assert.Equal(run.FinalBodies, player.ResultBodies);
    }

    [Fact]
    public void A_stunt_chosen_on_the_stage_before_the_throw_is_chosen_again_in_the_replay()
    {
        using var log = new LogLines();
        using var play = new ReplayPlay(GameModes.Killer, 1);
        // Choosing brings the stickman on again: new bodies the replay must make on the same frame.
        var run = play.PlayLive(beforeThrow: () => { if (GameData.Instance.SelectedStunt != 1) play.Ui.StuntSelected(1); });
        Assert.Contains(run.Inputs, i => i.Kind == ThrowInputKind.Choose && i.Value % 8 == 1);
        // The setup keeps stunt 0, as it was before the choice, so the replay can reach stunt 1
        // only through the recorded Choose input.
        Assert.Equal(0, run.Setup.SelectedStunt);

        var player = play.Replay();

        Assert.True(player.Matched, string.Join("\n", log.Texts.Where(t => t.StartsWith("Replay"))));
        Assert.Equal(run.FinalBodies, player.ResultBodies);
    }

    [Fact]
    public void Going_back_on_the_time_bar_makes_the_run_again_up_to_that_moment()
    {
        using var play = new ReplayPlay(GameModes.Killer, 1);
        var run = play.PlayLive();
        var player = play.Replay();
        Assert.True(player.Matched);

        player.SeekFraction(0.5f);
        play.Host.Step();
        // The frames before the spot are run through unwatched, a few host frames' worth.
        for (int i = 0; i < 600 && player.CatchingUp; i++) play.Host.Step();
        // The bar spans ViewStart to the last frame, FrameCount - 1. With ViewStart 100 and 501
        // frames, half is 100 + 400 / 2 = 300, and one frame either side is accepted for rounding.
        int half = run.ViewStart + (run.FrameCount - run.ViewStart - 1) / 2;
        Assert.InRange(player.Frame, half - 1, half + 1);
        // The first replay already reached the result, so seeking back has to clear that mark.
        Assert.False(player.ResultSeen);
        player.TogglePlay();
        player.SetSpeed(3);
        for (int i = 0; i < run.FrameCount && !player.AtEnd; i++) play.Host.Step();
        Assert.True(player.Matched);
        Assert.Equal(run.FinalBodies, player.ResultBodies);
    }

    [Fact]
    public void A_replay_that_comes_out_different_says_so_in_the_log()
    {
        using var log = new LogLines();
        using var play = new ReplayPlay(GameModes.Parkour, 1);
        var run = play.PlayLive();
        // The same inputs a frame later make another throw.
        var inputs = run.Inputs.ToArray();
        // The list is edited in place because Replay plays this same recording object. Only RingUp
        // moves, by 6 frames, so a ring held for 34 frames is let go after 40.
        run.Inputs.Clear();
        foreach (var i in inputs) run.Inputs.Add(i.Kind == ThrowInputKind.RingUp ? i with { Frame = i.Frame + 6 } : i);

        var player = play.Replay();

        Assert.True(player.Diverged);
        Assert.False(player.Matched);
        Assert.Contains(log.Texts, t => t.StartsWith("Replay diverged from the run"));
    }

    [Fact]
    public void A_stage_picked_from_the_list_is_picked_again_on_its_frame()
    {
        using var play = new ReplayPlay(GameModes.Parkour, 1, fromList: true);
        var run = play.PlayLive();
        // The recorded value counts from zero, so stage 1 is 0, matching the child index
        // ReplayPlay taps in the grid.
        Assert.Contains(run.Inputs, i => i.Kind == ThrowInputKind.PickStage && i.Value == 0);
        Assert.False(run.Setup.AutoStart);

        var player = play.Replay();

        Assert.True(player.Matched);
        Assert.Equal(run.FinalBodies, player.ResultBodies);
    }
}
