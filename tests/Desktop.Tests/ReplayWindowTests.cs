using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The instant replay in the real window: Killer stage 1 thrown with the keyboard, the replay
/// opened with R, stepped at 1/4x, looked at from the wide camera, played to its end, where it
/// must have made the same run bit for bit, and closed. Screens saved under e2e-shots/replay.
/// </summary>
[Collection(FifthScreenCollection.Name)]
public sealed class ReplayWindowTests(VirtualScreen screen, Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Throw = TimeSpan.FromSeconds(30);

    [Fact]
    public void Killer_stage_1_replayed_at_a_quarter_speed_makes_the_same_run_and_leaves_the_profile_alone()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = new SqliteKeyValueStore(host.ProfilePath))
        {
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
            foreach (var lesson in new[] { GameData.pref_tutorialKiller, GameData.pref_tutorialParkour, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(lesson, 1);
        }
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("replay"), "--mode", "killer", "--stage", "1");
        Assert.True(game.WaitForLog("Stage 1 of killer picked", EndToEndTests.Short), game.Output + game.Log);

        // A throw each time the ring is back, until the stage has its result.
        bool ready = false;
        for (int i = 0; i < 4 && !ready; i++)
        {
            Thread.Sleep(4000);
            game.Key("space");
            ready = game.WaitForLog("Replay ready", Throw);
        }
        Assert.True(ready, game.Log);
        int currency = game.ReadProfile(p => p.GetInt(GameData.pref_currency));
        Thread.Sleep(1500);
        EndToEndTests.AssertDrawn(game.Shot("01-result-with-replay"));
        // SAVE, right of centre under the card (150 of the 1920-wide layout, 62 up from the bottom).
        game.Tap(new Microsoft.Xna.Framework.Vector2(EndToEndSession.WindowWidth / 2f + 150f * 2f / 3f, EndToEndSession.WindowHeight - 62f * 2f / 3f));
        Assert.True(game.WaitForLog("Replay saved to", EndToEndTests.Short), game.Log);
        var saved = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(host.ProfilePath)!, "replays"), "killer-stage1-*.json");
        Assert.Single(saved);
        long size = new FileInfo(saved[0]).Length;
        output.WriteLine($"saved replay: {size} bytes");
        // A frame's real time is kept as it was, about 20 bytes a frame where frames differ.
        Assert.InRange(size, 200, 256 * 1024);
        Thread.Sleep(500);
        EndToEndTests.AssertDrawn(game.Shot("01b-saved"));

        game.Key("r");
        Assert.True(game.WaitForLog("Replay of killer stage 1", EndToEndTests.Short), game.Log);
        game.Key("1");
        Thread.Sleep(1500);
        EndToEndTests.AssertDrawn(game.Shot("02-quarter-speed"));
        game.Key("space");
        for (int i = 0; i < 3; i++) game.Key("Right");
        EndToEndTests.AssertDrawn(game.Shot("03-paused-stepped"));
        game.Key("c");
        game.Key("4");
        game.Key("space");
        Thread.Sleep(1500);
        EndToEndTests.AssertDrawn(game.Shot("04-wide-2x"));

        Assert.True(game.WaitForLog("Replay matched the run", TimeSpan.FromSeconds(60)), game.Log);
        Assert.DoesNotContain("Replay diverged", game.Log);
        game.Key("Escape");
        Assert.True(game.WaitForLog("Replay closed", EndToEndTests.Short), game.Log);
        Assert.Equal(currency, game.ReadProfile(p => p.GetInt(GameData.pref_currency)));
    }
}
