using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The boosters yard in the real window: in Dismount the rider is pushed off past the guns, the
/// pad and the catapult; in Parkour the figure runs and jumps into the pads, fans and glove. The
/// screens go to e2e-shots/boosters-*/ to be looked at.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class BoosterScreenshotTests(VirtualScreen screen)
{
    [Theory]
    [InlineData("dismount", GameModes.Dismount, 900)]
    [InlineData("parkour", GameModes.Parkour, 500)]
    public void The_props_yard_plays_in_the_window(string name, int mode, int holdMs)
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = ProfileStore.Open(host.ProfilePath))
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("boosters-" + name), "--yard", "boosters", "--mode", name);
        Assert.True(game.WaitForLog($"Stage 1 of {name} picked", EndToEndTests.Short), game.Output + game.Log);
        EndToEndTests.DeclineAdsIfAsked(game);
        Thread.Sleep(9000);
        // The yard's Dismount stage is an even one, where the vehicle offer covers the ring.
        if (mode == GameModes.Dismount)
        {
            game.Tap(ScreenMap.Level(mode, ui => ui.panel_vehicleTrail?.Child("Card/NoThanks"), ui => ui.panel_vehicleTrail));
            Thread.Sleep(800);
        }
        game.Shot("0-ready");

        var ring = ScreenMap.Level(mode, ui => ui.startButton?.GameObject);
        game.Press(ring);
        Thread.Sleep(holdMs);
        game.Release();
        if (mode != GameModes.Dismount)
        {
            Thread.Sleep(1700);
            game.Tap(ring);
        }
        for (int i = 1; i <= 10; i++)
        {
            Thread.Sleep(450);
            game.Shot($"1-flight-{i:00}");
        }
        Assert.False(game.HasExited, game.Output);
        Assert.DoesNotContain("error", game.Log, StringComparison.OrdinalIgnoreCase);
    }
}
