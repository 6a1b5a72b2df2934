using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The boosters yard in the real window: the rider straps on the bamboocopter or the rocket
/// from the booster menu, pushes off and fires it in flight past the guns and the props. The
/// screens go to e2e-shots/boosters-*/ to be looked at; each must show the play drawn.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class BoosterScreenshotTests(VirtualScreen screen)
{
    [Theory]
    [InlineData("copter", 3)]
    [InlineData("rocket", 1)]
    public void A_booster_is_picked_fitted_and_fired_in_flight(string booster, int presses)
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = ProfileStore.Open(host.ProfilePath))
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("boosters-" + booster), "--yard", "boosters", "--mode", "dismount");
        Assert.True(game.WaitForLog("Stage 1 of dismount picked", EndToEndTests.Short), game.Output + game.Log);
        EndToEndTests.DeclineAdsIfAsked(game);
        Thread.Sleep(7500);

        game.Tap(ScreenMap.Level(GameModes.Dismount, ui => ui.btn_boosterMenu?.GameObject));
        Thread.Sleep(400);
        var pick = ScreenMap.Level(GameModes.Dismount,
            ui => (booster == "copter" ? ui.btn_bambocopter : ui.btn_rocket)?.GameObject,
            ui => ui.btn_boosterMenu?.Transform.GetChild(0).GameObject);
        game.Shot("0-menu");
        game.Tap(pick);
        Thread.Sleep(500);
        game.Shot("1-fitted");

        game.Press(ScreenMap.Level(GameModes.Dismount, ui => ui.startButton?.GameObject));
        Thread.Sleep(700);
        game.Release();
        Thread.Sleep(700);
        var boost = ScreenMap.Level(GameModes.Dismount, ui => ui.btn_boost?.GameObject);
        for (int i = 0; i < presses; i++)
        {
            game.Tap(boost);
            Thread.Sleep(350);
            game.Shot($"2-burn-{i + 1}");
            Thread.Sleep(900);
        }
        for (int i = 1; i <= 6; i++)
        {
            Thread.Sleep(600);
            game.Shot($"3-after-{i}");
        }
        Assert.False(game.HasExited, game.Output);
    }
}
