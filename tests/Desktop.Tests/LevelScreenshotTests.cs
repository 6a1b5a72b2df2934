using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The first stage of each mode in the real window, opened from the command line and played
/// through the pointer: the camera's preview, the aim with the arrow (or the pose before the
/// push), the stickman in flight, and the result panel. The screens are saved under
/// e2e-shots/level-*/ to be looked at.
/// </summary>
[Collection(SecondScreenCollection.Name)]
public sealed class LevelScreenshotTests(VirtualScreen screen)
{
    public static TheoryData<string, int> Modes => new()
    {
        { "parkour", GameModes.Parkour },
        { "killer", GameModes.Killer },
        { "dismount", GameModes.Dismount },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Stage_1_from_the_command_line_previews_aims_flies_and_ends_on_a_result_panel(string name, int mode)
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        // A player past the lessons: the stage plays as it does every day, not as the guided first run.
        using (var profile = ProfileStore.Open(host.ProfilePath))
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("level-" + name), "--mode", name, "--stage", "1");
        Assert.True(game.WaitForLog($"Stage 1 of {name} picked", EndToEndTests.Short), game.Output + game.Log);
        EndToEndTests.DeclineAdsIfAsked(game);

        Thread.Sleep(1500);
        AssertDrawn(game.Shot("1-intro"));
        // The preview ends on the HUD by itself within a few seconds.
        Thread.Sleep(6000);

        var ring = ScreenMap.Level(mode, ui => ui.startButton?.GameObject);
        game.Press(ring);
        Thread.Sleep(mode == GameModes.Dismount ? 700 : 380);
        game.Release();
        if (mode != GameModes.Dismount)
        {
            // The run-up, then the slow-motion aim with the arrow over the stickman.
            Thread.Sleep(1800);
            AssertDrawn(game.Shot("2-aim"));
            game.Tap(ring);
            Thread.Sleep(120);
        }
        else
        {
            Thread.Sleep(150);
            AssertDrawn(game.Shot("2-push"));
            Thread.Sleep(500);
        }
        AssertDrawn(game.Shot("3-flight"));

        // Rest or flag, the countdown where the mode has one, then the panel.
        Thread.Sleep(mode == GameModes.Parkour ? 9000 : 14000);
        AssertDrawn(game.Shot("4-result"));
        Assert.False(game.HasExited, game.Output);
    }

    private static void AssertDrawn(PngImage shot) => EndToEndTests.AssertDrawn(shot);
}
