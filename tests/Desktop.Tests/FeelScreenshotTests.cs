using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// A hard throw in the real window, seen close: Killer stage 1 thrown at full power into the
/// enemy, with a burst of screens around the impact (the freeze, the shake, the camera punching
/// in), and the first Dismount stage pushed off its tower. Whatever the camera does, the bottom
/// of the view shows land or earth, never the sky's colour. Screens go to e2e-shots/feel-*/.
/// </summary>
[Collection(FifthScreenCollection.Name)]
public sealed class FeelScreenshotTests(VirtualScreen screen)
{
    [Theory]
    [InlineData("killer", GameModes.Killer, 700, 250)]
    [InlineData("killer-high", GameModes.Killer, 700, 700)]   // over the enemy, far and high
    [InlineData("dismount", GameModes.Dismount, 1300, 0)]
    public void A_hard_throw_is_seen_close_with_ground_to_the_bottom_of_the_view(string shots, int mode, int holdMs, int raiseMs)
    {
        string name = StageLoader.ModeName(mode).ToLowerInvariant();
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = ProfileStore.Open(host.ProfilePath))
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("feel-" + shots), "--mode", name, "--stage", "1");
        Assert.True(game.WaitForLog($"Stage 1 of {name} picked", EndToEndTests.Short), game.Output + game.Log);
        EndToEndTests.DeclineAdsIfAsked(game);
        Thread.Sleep(7500);
        var sky = ModeScene.Skies[mode - 1];
        AssertGroundAtTheBottom(game.Shot("0-ready"), sky);

        var ring = ScreenMap.Level(mode, ui => ui.startButton?.GameObject);
        game.Press(ring);
        Thread.Sleep(holdMs);
        game.Release();
        if (mode != GameModes.Dismount)
        {
            // Into the aim, the arrow raised a little, then the jump: head first into the enemy.
            Thread.Sleep(1700);
            var up = ScreenMap.Level(mode, ui => ui.rotateLeft?.GameObject);
            game.Press(up);
            Thread.Sleep(raiseMs);
            game.Release();
            game.Tap(ring);
        }
        for (int i = 1; i <= 6; i++)
        {
            Thread.Sleep(60);
            AssertGroundAtTheBottom(game.Shot("1-impact-" + i), sky);
        }
        for (int i = 1; i <= 3; i++)
        {
            Thread.Sleep(700);
            AssertGroundAtTheBottom(game.Shot("2-after-" + i), sky);
        }
        Assert.False(game.HasExited, game.Output);
    }

    private static void AssertGroundAtTheBottom(PngImage shot, Microsoft.Xna.Framework.Color sky)
    {
        EndToEndTests.AssertDrawn(shot);
        int rows = 6;
        int open = shot.Count(0, shot.Height - rows, shot.Width, rows,
            (r, g, b) => Math.Abs(r - sky.R) <= 2 && Math.Abs(g - sky.G) <= 2 && Math.Abs(b - sky.B) <= 2);
        Assert.True(open == 0, $"{open} pixels of open sky along the bottom of the view");
    }
}
