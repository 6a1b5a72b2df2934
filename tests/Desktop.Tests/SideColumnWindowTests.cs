/*
 * Starts the game in a window twice, once in a Killer stage and once in a Dismount stage, and
 * clicks a side button in each. PlayScreenMap supplies the rectangles to tap and to watch, Open
 * prepares the profile and waits for the stage, and TapUntilChanged grabs the screen before and
 * after the click. Changed then turns the two grabs into a share of altered pixels, which decides
 * whether the page or menu opened.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The play screen's side column clicked with the mouse in the real window: STUNT opens the stunt
/// page in a Killer stage, the booster button opens its menu in a Dismount stage.
/// </summary>
[Collection(FourthScreenCollection.Name)]
public sealed class SideColumnWindowTests(VirtualScreen screen)
{
    /// <summary>
    /// The caller owns the returned session and disposes it before the host, whose profile it uses.
    /// </summary>
    private static EndToEndSession Open(DesktopHost host, VirtualScreen screen, string name, string mode, int stage)
    {
        // The profile is written and closed before the game starts, so the game finds the lessons
        // marked as done and the consent question answered.
        using (var profile = ProfileStore.Open(host.ProfilePath))
        {
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
        }
        var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots(name), "--mode", mode, "--stage", stage.ToString());
        Assert.True(game.WaitForLog($"Stage {stage} of {mode} picked", EndToEndTests.Short), game.Output + game.Log);
        return game;
    }

    /// <summary>The share of pixels of <paramref name="r"/> that differ clearly between two grabs.</summary>
    internal static double Changed(PngImage a, PngImage b, Rectangle r)
    {
        // Every second pixel of every second row is sampled, about a quarter of the area. The
        // three channel differences are summed: 20 in each gives 60 and doesn't count, 21 in each
        // gives 63 and does. The rectangle must lie inside both images and not be empty, or the
        // share is 0 / 0.
        int changed = 0, all = 0;
        for (int y = r.Top; y < r.Bottom; y += 2)
            for (int x = r.Left; x < r.Right; x += 2)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                all++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
            }
        return (double)changed / all;
    }

    /// <summary>Taps until the widget's region changes: the HUD may still be sliding in when the first tap lands.</summary>
    internal static (PngImage before, PngImage after) TapUntilChanged(EndToEndSession game, Vector2 at, Rectangle watched, string shot)
    {
        // This grab stays the reference for all three attempts, so a late change still counts.
        // After the last attempt the pair is returned even if nothing changed, and the caller's
        // assertion reports it.
        var before = game.Shot(shot + "-before");
        var after = before;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            game.Tap(at);
            Thread.Sleep(900);
            after = game.Shot(shot + "-after");
            if (Changed(before, after, watched) > 0.5) break;
        }
        return (before, after);
    }

    [Fact]
    public void STUNT_in_a_Killer_stage_and_the_booster_button_in_a_Dismount_stage_answer_the_mouse()
    {
        EndToEndTests.NeedTools();

        // The rectangles are worked out before the window opens. Those on the selection page need
        // the STUNT click first, hence pressStunt.
        var stunt = PlayScreenMap.Rect(GameModes.Killer, 2, ui => ui.stuntButton);
        Action<UIController> pressStunt = ui => ui.stuntButton!.GetComponent<Button>()!.Click();
        var card = PlayScreenMap.Rect(GameModes.Killer, 2, ui => ui.panel_selection?.Transform.Find("Card")?.GameObject, pressStunt);
        var stuntsTab = PlayScreenMap.Rect(GameModes.Killer, 2, ui => ui.panel_selection?.Transform.Find("Tabs/" + SelectionLayout.StuntsTab)?.GameObject, pressStunt);
        var skinsTab = PlayScreenMap.Rect(GameModes.Killer, 2, ui => ui.panel_selection?.Transform.Find("Tabs/" + SelectionLayout.CharactersTab)?.GameObject, pressStunt);
        using (var host = new DesktopHost())
        using (var game = Open(host, screen, "side-column-killer", "killer", 2))
        {
            Thread.Sleep(7000);
            var (before, after) = TapUntilChanged(game, PlayScreenMap.Center(stunt), card, "1-stunt");
            double share = Changed(before, after, card);
            Assert.True(share > 0.5, $"STUNT at {stunt} did not open the stunt page: {share:P0} of its card changed.\n{game.Log}");
            // The stunt page, not the skins beside it: its tab is the lit one.
            static bool Lit(byte r, byte g, byte b) => b > 200 && r < 120;
            // The share of a tab in the lit blue. Comparing both tabs tells the stunt page from
            // the characters page, since either would change the card.
            double Share(Rectangle t) => (double)after.Count(t.X, t.Y, t.Width, t.Height, Lit) / (t.Width * t.Height);
            Assert.True(Share(stuntsTab) > 0.4 && Share(skinsTab) < 0.2, $"the stunt page is not the one open: stunts tab {Share(stuntsTab):P0} lit, characters tab {Share(skinsTab):P0}");
        }

        var boosters = PlayScreenMap.Rect(GameModes.Dismount, 2, ui => ui.btn_boosterMenu?.GameObject);
        // The menu is the button's first child, measured after the toggle has opened it.
        var menu = PlayScreenMap.Rect(GameModes.Dismount, 2, ui => ui.btn_boosterMenu?.Transform.GetChild(0).GameObject,
            ui => ui.BoostSelectionToggle());
        using (var host = new DesktopHost())
        using (var game = Open(host, screen, "side-column-dismount", "dismount", 2))
        {
            Thread.Sleep(7000);
            var (before, after) = TapUntilChanged(game, PlayScreenMap.Center(boosters), menu, "2-boosters");
            double share = Changed(before, after, menu);
            Assert.True(share > 0.5, $"The booster button at {boosters} did not open its menu at {menu}: {share:P0} of it changed.\n{game.Log}");
            Assert.False(game.HasExited, game.Output);
        }
    }
}
