using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// A player's first session in the real window, driven through the X pointer: the first start,
/// the menu, a locked mode, the Killer lesson stage to its result and on to the next stage.
/// </summary>
[Collection(ThirdScreenCollection.Name)]
public sealed class EndToEndFirstSessionTests(VirtualScreen screen)
{
    [Fact]
    public void A_new_player_goes_from_the_menu_through_the_Killer_lesson_to_its_result_and_the_next_stage()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("first-session"));
        Assert.True(game.WaitForLog("Main menu ready", EndToEndTests.Short), game.Output + game.Log);
        Thread.Sleep(1500);
        game.Shot("01-first-start");
        EndToEndTests.DeclineAdsIfAsked(game);
        Thread.Sleep(1500);
        var menu = game.Shot("02-menu");
        EndToEndTests.AssertDrawn(menu);

        // A locked mode says why, and the message goes away again.
        game.Tap(ScreenMap.Menu("Modes/" + MainMenuLayout.ParkourCard));
        Thread.Sleep(500);
        game.Shot("03-parkour-locked");
        game.Tap(ScreenMap.Menu("CompleteFiveKillerLevels/Card/Ok"));
        Thread.Sleep(300);

        WinKillerLesson(game);

        int mark = game.Log.Length;
        game.Tap(ScreenMap.Level(GameModes.Killer, ui => ui.panel_levelComplete?.Child("Card/Buttons/Next")));
        Assert.True(game.WaitForLog("Stage 2 of killer picked", EndToEndTests.Short, mark), "Next did not start stage 2.\n" + game.Log);
        Thread.Sleep(2500);
        game.Shot("10-next-stage");
    }

    /// <summary>From the menu into Killer, through the lesson stage to its completion panel.</summary>
    internal static void WinKillerLesson(EndToEndSession game)
    {
        int mark = game.Log.Length;
        game.Tap(ScreenMap.Menu("Modes/" + MainMenuLayout.KillerCard));
        Assert.True(game.WaitForLog("killer stage list", EndToEndTests.Short, mark), game.Log);
        Assert.True(game.WaitForLog("Stage 1 of killer picked as the lesson", TimeSpan.FromSeconds(3), mark),
            "A new player should meet the Killer lesson first.\n" + game.Log);
        Thread.Sleep(2500);
        game.Shot("04-lesson-power");

        // The launch lesson: hold the ring until the lesson's power stops it.
        var ring = ScreenMap.Level(GameModes.Killer, ui => ui.startButton?.GameObject);
        game.Press(ring);
        Thread.Sleep(1500);
        game.Release();
        // The run, the slow aim, then the direction lesson lifts the arrows.
        Thread.Sleep(4000);
        game.Shot("05-lesson-aim");
        var up = ScreenMap.Level(GameModes.Killer, ui => ui.rotateLeft?.GameObject);
        game.Press(up);
        Thread.Sleep(3000);
        game.Release();
        Thread.Sleep(800);
        game.Shot("06-lesson-jump");
        game.Tap(ring);
        Thread.Sleep(1500);
        game.Shot("07-flight");

        // The lesson stage ends with its banner and then the completion panel.
        bool finished = game.WaitForProfile(p => p.GetInt(GameData.pref_tutorialKiller) == 1, TimeSpan.FromSeconds(40));
        if (!finished) game.Shot("08-lesson-not-finished");
        Assert.True(finished, "The Killer lesson did not finish.\n" + game.Log);
        Thread.Sleep(600);
        game.Shot("08-lesson-complete");
        Thread.Sleep(3000);
        game.Shot("09-result");
        Assert.StartsWith("2,1", game.ReadProfile(p => p.GetString(GameData.pref_killerStages)));
    }
}
