/*
 * Drives the real game window through one booster flight, once per booster. Click positions are
 * worked out first from the game's own layout, then a prepared profile is written and the game is
 * started on a Dismount stage. The test opens the booster menu, picks a booster, holds and
 * releases the start ring, and fires with the boost key while taking screenshots. Changes in the
 * menu's area prove the menu steps; the flight itself is checked only for a drawn last frame, a
 * running process and a log without errors.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// A booster picked from the Dismount booster menu with the mouse and fired in flight with the
/// boost key, in the real window; the flight is saved under e2e-shots/booster-flight-*/ to be looked at.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class BoosterFlightScreenshotTests(VirtualScreen screen)
{
    [Theory]
    [InlineData("bamboocopter")]
    [InlineData("rocket")]
    public void A_booster_fired_with_the_boost_key_flies_the_rider(string booster)
    {
        EndToEndTests.NeedTools();
        const int stage = 2;
        var menuButton = PlayScreenMap.Rect(GameModes.Dismount, stage, ui => ui.btn_boosterMenu?.GameObject);
        // The pick buttons sit inside the menu, so the layout is measured with the menu toggled
        // open.
        var pick = PlayScreenMap.Rect(GameModes.Dismount, stage, ui => (booster == "rocket" ? ui.btn_rocket : ui.btn_bambocopter)?.GameObject,
            ui => ui.BoostSelectionToggle());
        var ring = PlayScreenMap.Rect(GameModes.Dismount, stage, ui => ui.startButton?.GameObject);

        using var host = new DesktopHost();
        using (var profile = ProfileStore.Open(host.ProfilePath))
        {
            // Marks the lessons and the first play as done, so that none of them covers the stage
            // and takes the clicks. This must be stored before the game starts and reads the
            // profile.
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
        }
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("booster-flight-" + booster), "--mode", "dismount", "--stage", stage.ToString());
        Assert.True(game.WaitForLog($"Stage {stage} of dismount picked", EndToEndTests.Short), game.Output + game.Log);
        Thread.Sleep(7000);
        var menu = PlayScreenMap.Rect(GameModes.Dismount, stage, ui => ui.btn_boosterMenu?.Transform.GetChild(0).GameObject, ui => ui.BoostSelectionToggle());
        var (before, opened) = SideColumnWindowTests.TapUntilChanged(game, PlayScreenMap.Center(menuButton), menu, "0-menu");
        Assert.True(SideColumnWindowTests.Changed(before, opened, menu) > 0.5, "the booster menu did not open");
        game.Tap(PlayScreenMap.Center(pick));
        Thread.Sleep(600);
        // Picking closes the menu.
        var fitted = game.Shot("0-fitted");
        // Compared with the open menu, not with the picture before it: over half of the area must
        // change again, which shows the menu has gone.
        Assert.True(SideColumnWindowTests.Changed(opened, fitted, menu) > 0.5, $"the {booster} was not picked");

        game.Press(PlayScreenMap.Center(ring));
        // The ring is held for 900 ms, and the release ends the hold; the booster is fired half a
        // second later, in flight.
        Thread.Sleep(900);
        game.Release();
        Thread.Sleep(500);
        // The rocket is fired once, the other booster as many times as the game allows. Three
        // shots 250 ms apart put at least 750 ms between key presses.
        int bursts = booster == "rocket" ? 1 : Boosters.BambooBursts;
        for (int b = 1; b <= bursts; b++)
        {
            game.Key("b");
            for (int i = 1; i <= 3; i++)
            {
                Thread.Sleep(250);
                game.Shot($"1-burst{b}-{i}");
            }
        }
        Thread.Sleep(600);
        var last = game.Shot("2-after");
        EndToEndTests.AssertDrawn(last);
        Assert.False(game.HasExited, game.Output);
        // Any log line containing "error", in any case, fails the test, even a harmless one.
        Assert.DoesNotContain("error", game.Log, StringComparison.OrdinalIgnoreCase);
    }
}
